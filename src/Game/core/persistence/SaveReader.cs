using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Kernel;

/// <summary>
/// Overwrites an object's fields from a model file's JSON text: each top-level key that names a public field or
/// writable property of a kind the reader holds (integers of any width, floating point, boolean, text) sets it;
/// other keys are ignored; members without a key keep their values. Nothing is changed unless the whole text
/// reads: the text is checked first and only then applied.
/// </summary>
public static class SaveReader
{
    private static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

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
        var unknown = new List<string>();
        ArgumentNullException.ThrowIfNull(target);
        var assignments = new List<(Action<object, object?> Set, object? Value)>();
        if (utf8.StartsWith(Bom))
        {
            utf8 = utf8[Bom.Length..];
        }
        try
        {
            _ = StrictUtf8.GetCharCount(utf8);
        }
        catch (DecoderFallbackException)
        {
            throw new FormatException("the text is not valid UTF-8");
        }
        try
        {
            using var doc = JsonDocument.Parse(utf8.ToArray(), new JsonDocumentOptions { MaxDepth = 64 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"the text is a JSON {doc.RootElement.ValueKind}, not an object");
            }
            var type = target.GetType();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (FindMember(type, p.Name) is not { } member)
                {
                    if (!NamesMember(type, p.Name))
                    {
                        unknown.Add(p.Name);
                    }
                    continue;
                }
                assignments.Add((member.Set, Convert(p.Value, member.Type, p.Name)));
            }
        }
        catch (JsonException e)
        {
            throw new FormatException(e.Message, e);
        }
        catch (InvalidOperationException e)
        {
            // Text with an escaped lone surrogate parses but cannot become a string.
            throw new FormatException(e.Message, e);
        }
        foreach (var (set, value) in assignments)
        {
            set(target, value);
        }
        if (unknownKeys is not null)
        {
            foreach (var key in unknown)
            {
                unknownKeys.Add(key);
            }
        }
    }

    private static bool NamesMember(Type type, string name) =>
        type.GetField(name, BindingFlags.Public | BindingFlags.Instance) is not null
        || type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance) is not null;

    private static (Type Type, Action<object, object?> Set)? FindMember(Type type, string name)
    {
        var f = type.GetField(name, BindingFlags.Public | BindingFlags.Instance);
        if (f is not null && !f.IsInitOnly && IsReadable(f.FieldType))
        {
            return (f.FieldType, f.SetValue);
        }
        var p = type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance);
        if (p is not null && p.CanWrite && p.SetMethod!.IsPublic && p.GetIndexParameters().Length == 0 && IsReadable(p.PropertyType))
        {
            return (p.PropertyType, p.SetValue);
        }
        return null;
    }

    private static bool IsReadable(Type t) =>
        t == typeof(string) || t == typeof(bool) || t == typeof(float) || t == typeof(double)
        || t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(sbyte)
        || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(byte);

    private static object? Convert(JsonElement v, Type t, string name)
    {
        if (t == typeof(string))
        {
            return v.ValueKind switch
            {
                JsonValueKind.String => v.GetString(),
                JsonValueKind.Null => null,
                _ => throw Mismatch(name, "text", v),
            };
        }
        if (t == typeof(bool))
        {
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Mismatch(name, "true or false", v),
            };
        }
        if (v.ValueKind != JsonValueKind.Number)
        {
            throw Mismatch(name, "a number", v);
        }
        if (t == typeof(double))
        {
            return v.TryGetDouble(out var d) && double.IsFinite(d) ? d : throw OutOfRange(name, v);
        }
        if (t == typeof(float))
        {
            return v.TryGetDouble(out var d) && float.IsFinite((float)d) ? (float)d : throw OutOfRange(name, v);
        }
        object? result = Type.GetTypeCode(t) switch
        {
            TypeCode.Int32 => v.TryGetInt32(out var i) ? i : null,
            TypeCode.Int64 => v.TryGetInt64(out var l) ? l : null,
            TypeCode.Int16 => v.TryGetInt16(out var s) ? s : null,
            TypeCode.SByte => v.TryGetSByte(out var sb) ? sb : null,
            TypeCode.UInt32 => v.TryGetUInt32(out var ui) ? ui : null,
            TypeCode.UInt64 => v.TryGetUInt64(out var ul) ? ul : null,
            TypeCode.UInt16 => v.TryGetUInt16(out var us) ? us : null,
            TypeCode.Byte => v.TryGetByte(out var b) ? b : null,
            _ => null,
        };
        return result ?? throw OutOfRange(name, v);
    }

    private static FormatException Mismatch(string name, string expected, JsonElement v) =>
        new($"field '{name}': expected {expected}, found {v.ValueKind}");

    private static FormatException OutOfRange(string name, JsonElement v) =>
        new($"field '{name}': {v.GetRawText()} is not a whole number in range of its type or is out of range");
}
