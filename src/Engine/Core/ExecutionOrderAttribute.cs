namespace Engine;

/// <summary>
/// Orders a component type's callbacks relative to other types: lower runs first, default 0.
/// Ties run in creation order. When a hierarchy is switched on, its components are also created (Awake, then
/// OnEnable) in this order, ties in hierarchy order; a component added to an active entity is created at once.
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
