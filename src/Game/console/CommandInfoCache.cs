using System.Reflection;
using Engine;

namespace Kernel;

/// <summary>
/// One discovered console member, through which the panel calls, reads and writes the member without knowing
/// its type. Entries keep their component even after it is destroyed.
/// </summary>
public class CommandInfoCache
{
    public string Name = "";
    public ConsoleCommand Command = null!;
    public Component Owner = null!;

    public virtual void Invoke()
    {
    }

    public virtual object? GetValue() => null;

    public virtual void SetValue(object? value)
    {
    }

    /// <summary>True for a button whose method returns a value: its row shows that value.</summary>
    public virtual bool IsLabel() => false;

    public virtual string? GetLabel() => null;
}

public sealed class MethodInfoCache : CommandInfoCache
{
    public readonly MethodInfo Method;

    public MethodInfoCache(MethodInfo method) => Method = method;

    public override void Invoke() => Method.Invoke(Owner, null);

    public override object? GetValue() => Method.Invoke(Owner, null);

    public override bool IsLabel() => Method.ReturnType.Name != "Void";
}

public sealed class PropertyInfoCache : CommandInfoCache
{
    public readonly PropertyInfo Property;

    public PropertyInfoCache(PropertyInfo property) => Property = property;

    public override object? GetValue() => Property.GetValue(Owner);

    public override void SetValue(object? value) => Property.SetValue(Owner, value);

    /// <summary>Calls the parameterless method named by the marker's Selector; null when it gives no selector list.</summary>
    public ISelectorList? GetSelectorValues()
    {
        if (Command.Selector is null)
        {
            return null;
        }
        var method = Owner.GetType().GetMethod(
            Command.Selector,
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
            Type.EmptyTypes);
        return method?.Invoke(Owner, null) as ISelectorList;
    }
}

/// <summary>A field entry; discovery never makes one, but the panel can drive it like the others.</summary>
public sealed class FieldInfoCache : CommandInfoCache
{
    public readonly FieldInfo Field;

    public FieldInfoCache(FieldInfo field) => Field = field;

    public override object? GetValue() => Field.GetValue(Owner);

    public override void SetValue(object? value) => Field.SetValue(Owner, value);
}
