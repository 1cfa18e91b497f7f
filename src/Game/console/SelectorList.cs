using System.Collections;

namespace Kernel;

/// <summary>Pairs of (display name, value) a selector row steps through.</summary>
public interface ISelectorList : IEnumerable<(string Name, object? Value)>;

public sealed class SelectorList<T> : ISelectorList
{
    private readonly List<(string Name, T Value)> _values = new();

    public int Count => _values.Count;

    /// <summary>The display name of pair <paramref name="i"/>.</summary>
    public string this[int i] => _values[i].Name;

    public void Add(string displayName, T value) => _values.Add((displayName, value));

    public IEnumerator<(string Name, object? Value)> GetEnumerator()
    {
        foreach (var (name, value) in _values)
        {
            yield return (name, value);
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>The same pairs with untyped values.</summary>
    public static explicit operator SelectorList<object?>(SelectorList<T> list)
    {
        var result = new SelectorList<object?>();
        foreach (var (name, value) in list._values)
        {
            result.Add(name, value);
        }
        return result;
    }
}
