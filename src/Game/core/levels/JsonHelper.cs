using Engine.Json;

namespace Kernel;

/// <summary>JSON arrays of records, written and read by the engine's JSON utility through a wrapper with one member <c>Items</c>.</summary>
public static class JsonHelper
{
    public static string ToJson<T>(T[] array) => ToJson(array, false);

    public static string ToJson<T>(T[] array, bool prettyPrint) => JsonUtility.ToJson(new Wrapper<T> { Items = array }, prettyPrint);

    /// <summary>The wrapper's <c>Items</c>; an empty array when the text has none.</summary>
    /// <exception cref="FormatException">The text is not JSON of the wrapper's shape (the message names where).</exception>
    public static T[] FromJson<T>(string json) => JsonUtility.FromJson<Wrapper<T>>(json)?.Items ?? [];

    [Serializable]
    public sealed class Wrapper<T>
    {
        public T[]? Items;
    }
}
