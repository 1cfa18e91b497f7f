using System.Text.Json;

namespace Kernel;

/// <summary>JSON arrays of records, written and read through a wrapper object with one member <c>Items</c>.</summary>
public static class JsonHelper
{
    private static readonly JsonSerializerOptions Compact = new() { IncludeFields = true };
    private static readonly JsonSerializerOptions Pretty = new() { IncludeFields = true, WriteIndented = true };

    public static string ToJson<T>(T[] array) => ToJson(array, false);

    public static string ToJson<T>(T[] array, bool prettyPrint) =>
        JsonSerializer.Serialize(new Wrapper<T> { Items = array }, prettyPrint ? Pretty : Compact);

    /// <summary>The wrapper's <c>Items</c>; an empty array when the text has none.</summary>
    /// <exception cref="JsonException">The text is not JSON of the wrapper's shape.</exception>
    public static T[] FromJson<T>(string json) =>
        JsonSerializer.Deserialize<Wrapper<T>>(json, Compact)?.Items ?? [];

    [Serializable]
    public sealed class Wrapper<T>
    {
        public T[]? Items;
    }
}
