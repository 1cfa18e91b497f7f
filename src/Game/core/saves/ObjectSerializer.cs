using Engine;

namespace Kernel;

/// <summary>Saves one record per name in <c>&lt;persistent data folder&gt;/&lt;name&gt;.save</c> (<see cref="BinarySaveFile"/>).</summary>
public static class ObjectSerializer
{
    public static string GetSavePath(string name) => Path.Combine(Application.PersistentDataPath, name + ".save");

    /// <summary>Writes <paramref name="o"/> (null allowed) to a temporary file that replaces the save; errors reach the caller.</summary>
    public static void Save(string name, object? o) => BinarySaveFile.Save(GetSavePath(name), o);

    /// <summary>
    /// The stored record; null when the stored object was absent; a new T when there is no file or it cannot be
    /// read as a T (damaged, or holding another type).
    /// </summary>
    public static T? Load<T>(string name)
        where T : class, new()
    {
        var path = GetSavePath(name);
        if (SafeFile.Inspect(path) == FileKind.Missing)
        {
            return new T();
        }
        return BinarySaveFile.TryLoad<T>(path, out var value) ? value : new T();
    }
}
