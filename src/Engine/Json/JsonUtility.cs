using System.Text;
using System.Text.Json;

namespace Engine.Json;

/// <summary>
/// Reads and writes the public instance fields of plain objects as JSON: whole numbers of any width, floating
/// point, booleans, text, enums (as numbers; names are read too), colours, and arrays, lists and nested plain
/// objects of those. Dictionaries, delegates, scene objects, read-only and <c>[NonSerialized]</c> fields are
/// neither read nor written. Text that cannot be read throws <see cref="JsonUtilityException"/> (a
/// <see cref="FormatException"/>) naming the problem and where it is; nothing else is thrown for bad text.
/// </summary>
public static partial class JsonUtility
{
    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 64,
    };

    private static readonly JsonReaderOptions StrictReaderOptions = new() { MaxDepth = 64 };

    /// <summary>
    /// Overwrites the fields of <paramref name="target"/> named by the keys of the JSON object. Keys that name no
    /// readable field are ignored; fields whose key is absent keep their value; nested objects are overwritten in
    /// place when the field already holds one. Text that is refused changes nothing.
    /// </summary>
    public static void FromJsonOverwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var type = target.GetType();
        if (type.IsValueType)
        {
            throw new ArgumentException("Overwriting needs a class instance; a struct would be overwritten as a copy.", nameof(target));
        }
        // A dry run first, so that text refused half-way leaves the target exactly as it was.
        Overwrite(json, target, type, apply: false);
        Overwrite(json, target, type, apply: true);
    }

    /// <summary>
    /// Overwrites the members of <paramref name="target"/> named by the keys of the JSON object in
    /// <paramref name="utf8"/>, by the rules of <paramref name="options"/>: keys that name no member it reads are
    /// skipped, members whose key is absent keep their value, and text that is refused changes nothing. Once the
    /// whole text has read, the keys that name no public member of the target at all are added to
    /// <paramref name="unknownKeys"/>.
    /// </summary>
    /// <exception cref="JsonUtilityException">The text is not JSON, not an object, or a value does not fit its member.</exception>
    public static void FromJsonOverwrite(ReadOnlySpan<byte> utf8, object target, JsonOverwriteOptions options, ICollection<string>? unknownKeys = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(options);
        var type = target.GetType();
        if (type.IsValueType)
        {
            throw new ArgumentException("Overwriting needs a class instance; a struct would be overwritten as a copy.", nameof(target));
        }
        // A dry run first, so that text refused half-way leaves the target exactly as it was.
        Overwrite(utf8, target, options, null, apply: false);
        Overwrite(utf8, target, options, unknownKeys, apply: true);
    }

    private static void Overwrite(ReadOnlySpan<byte> utf8, object target, JsonOverwriteOptions options, ICollection<string>? unknownKeys, bool apply)
    {
        var type = target.GetType();
        var reader = new Utf8JsonReader(utf8, options.Strict ? StrictReaderOptions : ReaderOptions);
        Run(ref reader, type.Name, type, (ref Utf8JsonReader r) =>
        {
            if (r.TokenType != JsonTokenType.StartObject)
            {
                throw Error(ref r, "", $"the text must be a JSON object for {type.Name}, not {Describe(r.TokenType)}");
            }
            ReadMembersInto(ref r, target, options, unknownKeys, apply);
            return target;
        });
    }

    private static void Overwrite(string json, object target, Type type, bool apply)
    {
        var reader = Begin(json);
        Run(ref reader, Excerpt(json), type, (ref Utf8JsonReader r) =>
        {
            if (r.TokenType != JsonTokenType.StartObject)
            {
                throw Error(ref r, "", $"the text must be a JSON object for {type.Name}, not {Describe(r.TokenType)}");
            }
            ReadObjectInto(ref r, target, type, "", apply);
            return target;
        });
    }

    /// <summary>A new <typeparamref name="T"/> with the fields the JSON object names.</summary>
    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T))!;

    /// <summary>A new object of <paramref name="type"/> read from the JSON text (null for the text "null" with a class type).</summary>
    public static object? FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!JsonFieldTable.IsSupported(type))
        {
            throw new ArgumentException($"{type.Name} cannot be read from JSON.", nameof(type));
        }
        var reader = Begin(json);
        return Run(ref reader, Excerpt(json), type, (ref Utf8JsonReader r) => ReadValue(ref r, type, "", null));
    }

    private delegate object? RootReader(ref Utf8JsonReader reader);

    private static Utf8JsonReader Begin(string? json)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            throw new JsonUtilityException("The JSON text is empty.");
        }
        return new Utf8JsonReader(Encoding.UTF8.GetBytes(json), ReaderOptions);
    }

    private static object? Run(ref Utf8JsonReader reader, string excerpt, Type type, RootReader read)
    {
        try
        {
            Next(ref reader, "");
            var result = read(ref reader);
            if (reader.Read())
            {
                throw Error(ref reader, "", "unexpected text after the end of the JSON value");
            }
            return result;
        }
        catch (JsonException e)
        {
            throw new JsonUtilityException($"Malformed JSON for {type.Name}: {e.Message}", e);
        }
        catch (JsonUtilityException)
        {
            throw;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException or OverflowException
            or System.Reflection.TargetInvocationException or MissingMethodException)
        {
            throw new JsonUtilityException($"Cannot read {type.Name} from JSON ({excerpt}): {e.Message}", e);
        }
    }

    private static string Excerpt(string json) => json.Length <= 40 ? json : string.Concat(json.AsSpan(0, 40), "...");

    private static void Next(ref Utf8JsonReader reader, string path)
    {
        if (!reader.Read())
        {
            throw new JsonUtilityException(path.Length == 0 ? "The JSON text ended early." : $"The JSON text ended early in '{path}'.");
        }
    }

    private static JsonUtilityException Error(ref Utf8JsonReader reader, string path, string problem)
    {
        var where = path.Length == 0 ? "" : $"'{path}': ";
        return new JsonUtilityException($"{where}{problem} (at byte {reader.TokenStartIndex}).");
    }

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        _ => token.ToString(),
    };
}
