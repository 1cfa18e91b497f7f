/*
 * Describes which JSON fields can be edited and converts between their values and the text a
 * person types. The tables give the property panel its rows; Parse turns typed text into a node
 * and Show does the reverse. Get and Set reach a value through a path with at most one section,
 * such as "move.offset". Parse does not reject malformed text but keeps it as a JSON string, so
 * that the later check can object to it, and Problem shortens that objection for display.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Content.Levels;

namespace Content.Editor;

/// <summary>How the panel turns typed text into a JSON value before the reader checks it.</summary>
public enum FieldKind
{
    Text,
    Number,
    Flag,
    Pair,
    Triple,
    Colour,
    Colours,
    Choice,
    Json,
}

/// <summary>One field the panel edits: its path in the file ("runner.speed", "move.offset") and how it is typed.</summary>
public sealed record EditorField(string Path, FieldKind Kind, string? Hint = null);

/// <summary>The fields of the level and of each object type, in the file's order.</summary>
public static class EditorFields
{
    /// <summary>
    /// The order here is the order of the panel's rows. With 20 entries this is the longest table,
    /// and EditorPanel has 22 rows, so a longer one needs a higher MaxRows there.
    /// </summary>
    public static readonly EditorField[] Level =
    [
        new("name", FieldKind.Text), new("length", FieldKind.Number), new("width", FieldKind.Number),
        new("runner.speed", FieldKind.Number), new("runner.zoneWidth", FieldKind.Number, "width/2 - 1"), new("runner.sens", FieldKind.Number),
        new("runner.paddle", FieldKind.Flag),
        new("ball.speed", FieldKind.Number), new("ball.start", FieldKind.Pair), new("ball.lostBehind", FieldKind.Flag),
        new("camera.distance", FieldKind.Number), new("camera.height", FieldKind.Number), new("camera.loseDistance", FieldKind.Number),
        new("aim.enabled", FieldKind.Flag), new("aim.angleRange", FieldKind.Number), new("aim.frequancy", FieldKind.Number),
        new("look.skyTop", FieldKind.Colour), new("look.skyBottom", FieldKind.Colour), new("look.floor", FieldKind.Colour), new("look.walls", FieldKind.Colour),
    ];

    /// <summary>
    /// Static fields are initialised in textual order, so this array and TargetOwn must stay above
    /// Objects, which spreads them into its entries.
    /// </summary>
    private static readonly EditorField[] Move = [new("move.offset", FieldKind.Pair), new("move.period", FieldKind.Number), new("move.phase", FieldKind.Number)];

    private static readonly EditorField[] TargetOwn =
    [
        new("shape", FieldKind.Choice, "Cube, Cylinder, Sphere"), new("size", FieldKind.Triple), new("color", FieldKind.Colour),
        new("blink", FieldKind.Colour), new("blinkDuration", FieldKind.Number), new("haptic", FieldKind.Choice, string.Join(", ", LevelReader.HapticNames)),
        new("inertia", FieldKind.Number), new("scaleTo", FieldKind.Triple), new("scaleHits", FieldKind.Number), new("coins", FieldKind.Number),
        new("collectDistance", FieldKind.Number), new("destroyBall", FieldKind.Flag),
    ];

    private static readonly Dictionary<string, EditorField[]> Objects = new(StringComparer.Ordinal)
    {
        ["wall"] = [.. Placed(), new("size", FieldKind.Pair), new("height", FieldKind.Number), new("color", FieldKind.Colour), .. Move],
        ["pad"] = [.. Placed(), new("kind", FieldKind.Choice, "Forward, Movement, Zone"), new("size", FieldKind.Pair), new("activator", FieldKind.Flag), .. Move],
        ["bricks"] = [.. Placed(), new("count", FieldKind.Number), new("padding", FieldKind.Number), new("margin", FieldKind.Number), new("colors", FieldKind.Colours)],
        ["target"] = [.. Placed(), .. TargetOwn, .. Move],
        ["coins"] = [.. Placed(), new("count", FieldKind.Number), new("spacing", FieldKind.Number), new("columns", FieldKind.Number), new("collectDistance", FieldKind.Number)],
        ["ball"] = Placed(),
        ["gate"] = [.. Placed(), new("width", FieldKind.Number)],
        ["collectible"] = [.. Placed(), new("color", FieldKind.Colour)],
        ["stop"] = [.. Placed(), new("size", FieldKind.Pair), .. Move],
        ["finish"] = [new("z", FieldKind.Number), new("rotation", FieldKind.Number), new("depth", FieldKind.Number), new("targets", FieldKind.Json)],
    };

    private static EditorField[] Placed() => [new("position", FieldKind.Pair), new("rotation", FieldKind.Number)];

    /// <summary>
    /// Returns the stored array itself, the same one on each call for a type; EditorPanel.Refresh
    /// compares it by reference. An unknown type throws KeyNotFoundException, and the match is
    /// case-sensitive.
    /// </summary>
    public static EditorField[] For(string type) => Objects[type];

    /// <summary>The JSON value typed text stands for; null when the text is empty (the field goes back to its default).</summary>
    public static JsonNode? Parse(FieldKind kind, string text)
    {
        var t = text.Trim();
        if (t.Length == 0)
        {
            return null;
        }
        switch (kind)
        {
            case FieldKind.Number:
            case FieldKind.Flag:
            case FieldKind.Json:
                // The kind is not enforced here: "12" becomes a number and "true" a boolean in any
                // of these three kinds. Text that is not JSON, such as "abc", becomes a string,
                // and so does "null", because TryJson returns null for it.
                return TryJson(t) ?? JsonValue.Create(t);
            case FieldKind.Pair:
            case FieldKind.Triple:
                // Brackets are optional: "1, 2" and "[1, 2]" both give a two-item array. The
                // number of items is not checked, and "1, x" fails to parse and is kept as a
                // string.
                return TryJson("[" + t.TrimStart('[').TrimEnd(']') + "]") ?? JsonValue.Create(t);
            case FieldKind.Colours:
                var list = new JsonArray();
                // Colours are typed without quotes, so the list is split by hand instead of parsed
                // as JSON. Empty parts are dropped, and quotes around a part are removed.
                foreach (var part in t.TrimStart('[').TrimEnd(']').Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                {
                    list.Add(JsonValue.Create(part.Trim('"')));
                }
                return list;
            default:
                // Text, Colour and Choice stay strings even when they look like JSON, so a name
                // typed as 12 is stored as "12".
                return JsonValue.Create(t);
        }
    }

    /// <summary>The text the panel shows for a value.</summary>
    public static string Show(JsonNode? node) => node switch
    {
        null => "",
        JsonArray a => string.Join(", ", a.Select(v => v is JsonValue s && s.GetValueKind() == JsonValueKind.String ? s.GetValue<string>() : LevelWriter.Inline(v))),
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
        _ => LevelWriter.Inline(node),
    };

    /// <summary>The value at a dotted path, or null.</summary>
    public static JsonNode? Get(JsonObject o, string path)
    {
        // Only the first dot splits the path, so sections do not nest: "a.b.c" would look for the
        // key "b.c" inside "a".
        var dot = path.IndexOf('.', StringComparison.Ordinal);
        if (dot < 0)
        {
            return o[path];
        }
        return o[path[..dot]] is JsonObject inner ? inner[path[(dot + 1)..]] : null;
    }

    /// <summary>Sets (or with null removes) the value at a dotted path, making or dropping the section as needed.</summary>
    public static void Set(JsonObject o, string path, JsonNode? value)
    {
        var dot = path.IndexOf('.', StringComparison.Ordinal);
        if (dot < 0)
        {
            Put(o, path, value);
            return;
        }
        var section = path[..dot];
        // A missing section, or one that is not an object, is replaced by a new object when there
        // is a value to store. When removing, it is left as it is.
        if (o[section] is not JsonObject inner)
        {
            if (value is null)
            {
                return;
            }
            inner = new JsonObject();
            o[section] = inner;
        }
        Put(inner, path[(dot + 1)..], value);
        // Removing the last key drops the section too: clearing "move.offset" when it is the only
        // entry also removes "move".
        if (inner.Count == 0)
        {
            o.Remove(section);
        }
    }

    private static void Put(JsonObject o, string key, JsonNode? value)
    {
        // Assigning null would keep the key with a JSON null, so the key is removed instead. A
        // node can have only one parent, so the value must not already belong to another tree.
        if (value is null)
        {
            o.Remove(key);
        }
        else
        {
            o[key] = value;
        }
    }

    private static JsonNode? TryJson(string text)
    {
        try
        {
            // The result is null both for invalid text and for the JSON literal null; callers
            // cannot tell the two apart.
            return JsonNode.Parse(text);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// What a reader message says is wrong, for showing beside the field at <paramref name="path"/>: just the
    /// problem when it is about that field, the other field's name and the problem when it is about another.
    /// </summary>
    public static string Problem(string message, string path)
    {
        // For the path "runner.speed", a message ending in field "speed": must be positive. gives
        // "must be positive". For the path "length" the same message gives "speed": must be
        // positive, with the name still in quotes. The last match is used when a message names
        // several fields, and a message without this pattern is returned unchanged.
        var at = message.LastIndexOf("field \"", StringComparison.Ordinal);
        if (at >= 0)
        {
            var end = message.IndexOf("\": ", at + 7, StringComparison.Ordinal);
            if (end >= 0)
            {
                var name = message[(at + 7)..end];
                var leaf = path[(path.LastIndexOf('.') + 1)..];
                return (name == leaf ? message[(end + 3)..] : message[(at + 6)..]).TrimEnd('.');
            }
        }
        return message;
    }

    /// <summary>
    /// JSON needs a decimal point, which the current culture might write as a comma.
    /// </summary>
    internal static string Invariant(float f) => f.ToString(CultureInfo.InvariantCulture);
}
