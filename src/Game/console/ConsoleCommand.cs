using Engine;

namespace Kernel;

/// <summary>
/// Offers a method (as a button), or a property (as a slider or a selector) of a component in the developer
/// console. Only parameterless methods are bound; a selector names a parameterless method of the same component
/// that returns an <see cref="ISelectorList"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class ConsoleCommand : Attribute
{
    public ConsoleCommand(string name)
    {
        Name = name;
    }

    public ConsoleCommand(string name, Key key)
    {
        Name = name;
        Key = key;
    }

    public ConsoleCommand(string name, float minValue, float maxValue)
    {
        Name = name;
        MinValue = minValue;
        MaxValue = maxValue;
        Type = ConsoleInputType.Slider;
    }

    public ConsoleCommand(string name, string selectorProperty)
    {
        Name = name;
        Selector = selectorProperty;
        Type = ConsoleInputType.Selector;
    }

    public string Name { get; }

    public string? Selector { get; }

    /// <summary>Shortcut key of a button; absent when null.</summary>
    public Key? Key { get; }

    public float MinValue { get; }

    public float MaxValue { get; }

    public ConsoleInputType Type { get; } = ConsoleInputType.Button;
}
