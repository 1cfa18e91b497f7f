using Engine;

namespace Kernel;

/// <summary>Saves one record per name in <c>&lt;persistent data folder&gt;/&lt;name&gt;.save</c> (<see cref="BinarySaveFile"/>).</summary>
public static class ObjectSerializer
{
    public static string GetSavePath(string name) => Path.Combine(Application.persistentDataPath, name + ".save");

    /// <summary>Writes <paramref name="o"/> (null allowed), replacing the file; errors reach the caller.</summary>
    public static void Save(string name, object? o)
    {
        using var stream = new FileStream(GetSavePath(name), FileMode.Create, FileAccess.Write, FileShare.None);
        BinarySaveFile.Write(stream, o);
    }

    /// <summary>
    /// The stored record; null when the stored object was absent; a new T when there is no file or it cannot be
    /// read as a T (damaged, or holding another type).
    /// </summary>
    public static T? Load<T>(string name)
        where T : class, new()
    {
        var path = GetSavePath(name);
        if (!File.Exists(path))
        {
            return new T();
        }
        try
        {
            return BinarySaveFile.TryRead<T>(File.ReadAllBytes(path), out var value) ? value : new T();
        }
        catch (IOException)
        {
            return new T();
        }
        catch (UnauthorizedAccessException)
        {
            return new T();
        }
    }
}
