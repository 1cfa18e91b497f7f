namespace Kernel;

public enum AssertionConditionType
{
    True = 0,
    False = 1,
    Null = 2,
    NonNull = 3,
    Equals = 4,
}

/// <summary>
/// Marks a development switch with the value it must hold in a release build. The game never reads it; a
/// release check may.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class AssertAttribute : Attribute
{
    public AssertAttribute(AssertionConditionType type, object? value = null)
    {
        Type = type;
        Value = value;
    }

    public AssertionConditionType Type { get; }

    public object? Value { get; }
}
