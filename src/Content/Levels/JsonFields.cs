/*
 * Wraps one JSON object so that a level reader can pull out typed, checked values. The typed
 * readers look a field up through TryGet, which also records its name. They then check the JSON
 * type and any FieldLimit, and throw the exception built by Error when a check fails.
 * RejectUnknown compares the object's fields with the recorded names, so call it after the last
 * read. Nested objects get a JsonFields of their own and need their own call.
 */
using System.Numerics;
using System.Text.Json;
using Engine;

namespace Content.Levels;

/// <summary>
/// Reads the fields of one JSON object of a level file, checking types and ranges. Every failure names the file,
/// the object (by its place in the file) and the field. Unknown fields are refused too, so a typo is not lost.
/// </summary>
internal readonly struct JsonFields
{
    private readonly JsonElement element;
    private readonly string file;
    private readonly string where;
    /// <summary>
    /// Names asked for so far, whether or not the file has them. Copies of this struct share the
    /// one set, so a read through a copy counts for all. A default instance has no set and cannot
    /// be read from.
    /// </summary>
    private readonly HashSet<string> known;

    public JsonFields(JsonElement element, string file, string where)
    {
        this.file = file;
        this.where = where;
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new LevelFormatException($"{file}: {where}: expected an object, found {Describe(element)}.");
        }
        this.element = element;
        known = new HashSet<string>(StringComparer.Ordinal);
    }

    public string Where => where;

    public string File => file;

    /// <summary>
    /// Returns the exception rather than throwing it, so callers can write "throw Error(...)"
    /// inside an expression. The full stop is added here; pass the problem without one.
    /// </summary>
    public LevelFormatException Error(string field, string problem) =>
        new($"{file}: {where}: field \"{field}\": {problem}.");

    private bool TryGet(string field, out JsonElement value)
    {
        // Recorded before the lookup, so a field that is present but null still counts as known.
        // An explicit null is then treated like an absent field, and the caller's fallback
        // applies.
        known.Add(field);
        if (element.TryGetProperty(field, out value) && value.ValueKind != JsonValueKind.Null)
        {
            return true;
        }
        value = default;
        return false;
    }

    /// <summary>
    /// Asking also marks the field as known, so RejectUnknown lets it pass even if its value is
    /// never read.
    /// </summary>
    public bool Has(string field)
    {
        known.Add(field);
        return element.TryGetProperty(field, out var v) && v.ValueKind != JsonValueKind.Null;
    }

    /// <summary>Refuses fields that no reader asked for.</summary>
    public void RejectUnknown()
    {
        foreach (var p in element.EnumerateObject())
        {
            // The comparison is case-sensitive: "Speed" is refused when the reader asked for
            // "speed".
            if (!known.Contains(p.Name))
            {
                throw new LevelFormatException($"{file}: {where}: field \"{Clip(p.Name)}\": unknown field.");
            }
        }
    }

    /// <summary>
    /// Without a fallback the field is required, and absence or null throws. A value of another
    /// type throws even when there is a fallback.
    /// </summary>
    public string String(string field, string? fallback = null)
    {
        if (!TryGet(field, out var v))
        {
            return fallback ?? throw Error(field, "missing");
        }
        if (v.ValueKind != JsonValueKind.String)
        {
            throw Error(field, $"expected a string, found {Describe(v)}");
        }
        return v.GetString()!;
    }

    public string? OptionalString(string field)
    {
        if (!TryGet(field, out var v))
        {
            return null;
        }
        return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Error(field, $"expected a string, found {Describe(v)}");
    }

    /// <summary>
    /// The limit supplies both the field's name and its range. The fallback is returned as given,
    /// without a range check.
    /// </summary>
    public float Float(FieldLimit limit, float fallback) =>
        TryGet(limit.Field, out var v) ? Number(limit.Field, v, limit) : fallback;

    /// <summary>
    /// Null lets the caller tell an absent field from an explicit 0, as a derived default such as
    /// the runner's zone width needs.
    /// </summary>
    public float? OptionalFloat(FieldLimit limit) =>
        TryGet(limit.Field, out var v) ? Number(limit.Field, v, limit) : null;

    public int Int(FieldLimit limit, int fallback)
    {
        var field = limit.Field;
        if (!TryGet(field, out var v))
        {
            return fallback;
        }
        // TryGetInt32 accepts only integer notation within int's range, so 4.0 and 1e2 are refused
        // along with 4.5.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i))
        {
            throw Error(field, $"expected a whole number, found {Describe(v)}");
        }
        // The pattern matches only when Problem returns a message. With a range of 1 to 20, a
        // value of 21 gives "21 is outside 1..20".
        if (limit.Problem(i) is { } problem)
        {
            throw Error(field, problem);
        }
        return i;
    }

    public bool Bool(string field, bool fallback)
    {
        if (!TryGet(field, out var v))
        {
            return fallback;
        }
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error(field, $"expected true or false, found {Describe(v)}"),
        };
    }

    /// <summary>A required <c>[x, z]</c> with no range of its own (positions: the corridor is checked later).</summary>
    public Vector2 Vec2(string field)
    {
        if (!TryGet(field, out var v))
        {
            throw Error(field, "missing");
        }
        // A null limit skips only the range; the two numbers must still be finite.
        var a = Numbers(field, v, 2, null);
        return new Vector2(a[0], a[1]);
    }

    public Vector2 Vec2(FieldLimit limit, Vector2 fallback)
    {
        if (!TryGet(limit.Field, out var v))
        {
            return fallback;
        }
        // The one limit applies to each component separately, not to the vector's length.
        var a = Numbers(limit.Field, v, 2, limit);
        return new Vector2(a[0], a[1]);
    }

    public Vector3? OptionalVec3(FieldLimit limit)
    {
        if (!TryGet(limit.Field, out var v))
        {
            return null;
        }
        var a = Numbers(limit.Field, v, 3, limit);
        return new Vector3(a[0], a[1], a[2]);
    }

    public Color Color(string field, Color fallback) => OptionalColor(field) ?? fallback;

    public Color? OptionalColor(string field)
    {
        if (!TryGet(field, out var v))
        {
            return null;
        }
        return ParseColor(field, v);
    }

    /// <summary>A list of colours whose length lies within <paramref name="limit"/>; empty when the field is absent.</summary>
    public List<Color> Colors(FieldLimit limit)
    {
        var field = limit.Field;
        var list = new List<Color>();
        if (!TryGet(field, out var v))
        {
            return list;
        }
        if (v.ValueKind != JsonValueKind.Array)
        {
            throw Error(field, $"expected an array of colours, found {Describe(v)}");
        }
        var count = v.GetArrayLength();
        // Only a present array is measured. With a minimum of 1, an empty array throws, while an
        // absent field has already returned an empty list.
        if (count < limit.Min)
        {
            throw Error(field, "needs at least one colour");
        }
        if (count > limit.Max)
        {
            throw Error(field, $"{count} colours, at most {LevelLimits.Text(limit.Max)}");
        }
        foreach (var item in v.EnumerateArray())
        {
            list.Add(ParseColor(field, item));
        }
        return list;
    }

    public T Enum<T>(string field, T fallback)
        where T : struct, Enum
    {
        if (!TryGet(field, out var v))
        {
            return fallback;
        }
        // Names match in any letter case. Enum.TryParse also takes digits, so "1" would pass as
        // the second TargetShape; the int.TryParse test refuses such text, and IsDefined refuses
        // values without a name.
        if (v.ValueKind == JsonValueKind.String && System.Enum.TryParse<T>(v.GetString(), true, out var parsed)
            && System.Enum.IsDefined(parsed) && !int.TryParse(v.GetString(), out _))
        {
            return parsed;
        }
        throw Error(field, $"expected one of {string.Join(", ", System.Enum.GetNames<T>())}, found {Describe(v)}");
    }

    public JsonFields? OptionalObject(string field, string label)
    {
        if (!TryGet(field, out var v))
        {
            return null;
        }
        if (v.ValueKind != JsonValueKind.Object)
        {
            throw Error(field, $"expected an object, found {Describe(v)}");
        }
        // The label is appended to this object's place, so "level" with the label "runner" reports
        // as "level runner". The new reader starts with an empty set of known names.
        return new JsonFields(v, file, $"{where} {label}");
    }

    /// <summary>
    /// Null means the field is absent, whereas an empty array gives an enumerator with no items.
    /// Neither the items nor their number is checked here; that is left to the caller.
    /// </summary>
    public JsonElement.ArrayEnumerator? OptionalArray(string field)
    {
        if (!TryGet(field, out var v))
        {
            return null;
        }
        if (v.ValueKind != JsonValueKind.Array)
        {
            throw Error(field, $"expected an array, found {Describe(v)}");
        }
        return v.EnumerateArray();
    }

    private float Number(string field, JsonElement v, FieldLimit? limit)
    {
        if (v.ValueKind != JsonValueKind.Number)
        {
            throw Error(field, $"expected a number, found {Describe(v)}");
        }
        // Numbers beyond double's range fail to convert; they are as refused as those beyond float's.
        var f = v.TryGetDouble(out var d) ? (float)d : float.PositiveInfinity;
        // A value such as 1e39 fits a double but turns into infinity as a float. The test stands
        // here, ahead of the limit's own, because positions come without a limit.
        if (!float.IsFinite(f))
        {
            throw Error(field, "the number is too large");
        }
        if (limit?.Problem(f) is { } problem)
        {
            throw Error(field, problem);
        }
        return f;
    }

    private float[] Numbers(string field, JsonElement v, int count, FieldLimit? limit)
    {
        // The length must match exactly, so no component is silently dropped or filled in with
        // zero.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count)
        {
            throw Error(field, $"expected an array of {count} numbers, found {Describe(v)}");
        }
        var result = new float[count];
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            result[i++] = Number(field, item, limit);
        }
        return result;
    }

    private Color ParseColor(string field, JsonElement v)
    {
        var text = v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
        // Accepts "#" with six or eight hex digits, such as "#ff8800" or "#ff8800cc"; the short
        // form "#f80" is refused. The length is tested first, so text[0] is not read from an empty
        // string.
        if (text.Length is 7 or 9 && text[0] == '#' && IsHex(text.AsSpan(1)))
        {
            // The namespace is spelled out because the Color method of this struct hides the
            // type's name here.
            return Engine.Color.FromHtml(text);
        }
        throw Error(field, $"expected a colour like \"#ff8800\", found {Describe(v)}");
    }

    private static bool IsHex(ReadOnlySpan<char> s)
    {
        foreach (var c in s)
        {
            if (!char.IsAsciiHexDigit(c))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Numbers are quoted from the file's raw text, so one that fits no numeric type can still be
    /// shown in the message.
    /// </summary>
    internal static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"\"{Clip(v.GetString()!)}\"",
        JsonValueKind.Number => Clip(v.GetRawText()),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => "null",
    };

    /// <summary>A file's own text, shortened for a message: a huge string must not become a huge log line.</summary>
    internal static string Clip(string text) => text.Length <= 40 ? text : string.Concat(text.AsSpan(0, 40), "…");
}
