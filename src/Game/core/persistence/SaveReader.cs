using System.Text;
using System.Text.Json;
using Engine.Json;

namespace Kernel;

/// <summary>
/// Overwrites an object's fields from a model file's JSON text: each top-level key that names a public field or
/// writable property of a kind the reader holds (integers of any width, floating point, boolean, text) sets it;
/// other keys are ignored; members without a key keep their values. Nothing is changed unless the whole text
/// reads: the text is checked first and only then applied. The reading is the engine's JSON overwrite, held to
/// standard JSON, whole numbers written as integers and finite floating point. A text that is not valid UTF-8, or
/// names a key twice in one object (which value the game meant cannot be told), is refused as damaged.
/// </summary>
public static class SaveReader
{
    private static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    private static readonly JsonOverwriteOptions Rules = new()
    {
        Strict = true,
        Properties = true,
        Reads = IsReadable,
    };

    /// <summary>Applies <paramref name="utf8"/> to <paramref name="target"/>.</summary>
    /// <exception cref="FormatException">The text is not JSON, not an object, or a value does not fit its member.</exception>
    public static void Overwrite(ReadOnlySpan<byte> utf8, object target) => Overwrite(utf8, target, null);

    /// <summary>
    /// Applies <paramref name="utf8"/> to <paramref name="target"/> and, once the whole text has read, adds to
    /// <paramref name="unknownKeys"/> the top-level keys that name no public member of the target at all.
    /// </summary>
    /// <exception cref="FormatException">The text is not JSON, not an object, or a value does not fit its member.</exception>
    public static void Overwrite(ReadOnlySpan<byte> utf8, object target, ICollection<string>? unknownKeys)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (utf8.StartsWith(Bom))
        {
            utf8 = utf8[Bom.Length..];
        }
        try
        {
            // The whole text, skipped values too: a file with broken bytes anywhere is damaged.
            _ = StrictUtf8.GetCharCount(utf8);
        }
        catch (DecoderFallbackException)
        {
            throw new FormatException("the text is not valid UTF-8");
        }
        RefuseRepeatedKeys(utf8);
        JsonUtility.FromJsonOverwrite(utf8, target, Rules, unknownKeys);
    }

    /// <summary>
    /// Throws naming the first key that an object of the text holds twice, at any depth (skipped values too). A text
    /// that is not JSON is left to the reader, whose message says where.
    /// </summary>
    private static void RefuseRepeatedKeys(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = 64 });
        var open = new List<HashSet<string>>();
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                        open.Add(new HashSet<string>(StringComparer.Ordinal));
                        break;
                    case JsonTokenType.EndObject:
                        open.RemoveAt(open.Count - 1);
                        break;
                    case JsonTokenType.PropertyName:
                        var name = KeyText(ref reader);
                        if (!open[^1].Add(name))
                        {
                            throw new FormatException($"the key \"{name}\" is there twice");
                        }
                        break;
                }
            }
        }
        catch (JsonException)
        {
        }
    }

    // An escaped half of a surrogate pair decodes to no string: the reader throws InvalidOperationException for it.
    private static string KeyText(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString() ?? "";
        }
        catch (InvalidOperationException)
        {
            throw new FormatException($"a key at byte {reader.TokenStartIndex} is not valid text");
        }
    }

    private static bool IsReadable(Type t) =>
        t == typeof(string) || t == typeof(bool) || t == typeof(float) || t == typeof(double)
        || t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(sbyte)
        || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(byte);
}
