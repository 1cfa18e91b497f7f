namespace Kernel;

/// <summary>Marks a public field or writable property of a persistent model as saved to its file.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false, Inherited = true)]
public sealed class SaveMeAttribute : Attribute;

/// <summary>A marker kept for content that carries it; nothing reads it.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class ResetOnPlay : Attribute;

public interface IResetable
{
    void Reset();
}
