using Engine;

namespace Kernel;

/// <summary>
/// The data assets of the current run by name: content code makes each one once and every later request gets
/// the same object. A fresh <see cref="Runtime"/> starts with none.
/// </summary>
public static class DataAssets
{
    private sealed class Registry : Dictionary<string, DataAsset>
    {
        public Registry()
            : base(StringComparer.Ordinal)
        {
        }
    }

    private static Registry Table => Runtime.Current.Local<Registry>();

    /// <summary>The asset named <paramref name="name"/>, made on first request.</summary>
    /// <exception cref="InvalidOperationException">An asset of another type already has that name.</exception>
    public static T GetOrCreate<T>(string name)
        where T : DataAsset, new()
    {
        var table = Table;
        if (table.TryGetValue(name, out var existing))
        {
            return existing as T ?? throw new InvalidOperationException(
                $"Data asset '{name}' is a {existing.GetType().Name}, not a {typeof(T).Name}.");
        }
        var asset = DataAsset.Create<T>(name);
        table.Add(name, asset);
        return asset;
    }

    /// <summary>The asset with that name and type, or null.</summary>
    public static T? Find<T>(string name)
        where T : DataAsset => Table.TryGetValue(name, out var a) ? a as T : null;

    /// <summary>Every asset of type T, in the order they were made.</summary>
    public static List<T> FindAll<T>()
        where T : DataAsset
    {
        var list = new List<T>();
        foreach (var a in Table.Values)
        {
            if (a is T t)
            {
                list.Add(t);
            }
        }
        return list;
    }
}
