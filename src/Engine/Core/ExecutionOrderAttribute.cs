namespace Engine;

/// <summary>
/// Orders a component type's callbacks relative to other types: lower runs first, default 0.
/// Ties run in creation order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute : Attribute
{
    public ExecutionOrderAttribute(int order) => Order = order;

    public int Order { get; }
}

/// <summary>Marks a component field that template copies leave at its default (not copied).</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class NotCopiedAttribute : Attribute;
