/*
 * Turns a level in memory into JSON text by building a tree of nodes and printing it by hand,
 * which keeps the line breaks under its control. Write takes the head fields from LevelNode and
 * one node per object from ObjectNode, then prints them through Inline. Both compare with the
 * shared Base, whose values come from running tiny JSON texts through LevelReader and, for
 * objects, back through FullNode. NewObject and NewLevel go the other way: they compose JSON and
 * let the reader make the result. Keys, type names and number texts therefore have to match what
 * the reader accepts.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Content.Levels;
using Engine;

namespace Content.Editor;

/// <summary>
/// Writes a <see cref="LevelData"/> as the JSON that <see cref="LevelReader"/> reads: fields in a fixed order, a
/// field left out when it holds the reader's own default, one object per line so a change shows as one line in a
/// diff. Defaults come from reading minimal files through the reader, so they follow the reader if it changes.
/// </summary>
public static class LevelWriter
{
    /// <summary>The object types in the order the palette shows them.</summary>
    public static readonly string[] Types = ["wall", "pad", "bricks", "target", "coins", "ball", "gate", "collectible", "stop", "finish"];

    /// <summary>
    /// Built on first use, then shared. Nothing its constructor calls may ask for Base.Value,
    /// because a Lazy made this way throws when its own factory requests the value again.
    /// </summary>
    private static readonly Lazy<Defaults> Base = new(() => new Defaults());

    /// <summary>The whole file.</summary>
    public static string Write(LevelData level)
    {
        var head = LevelNode(level);
        var sb = new StringBuilder();
        sb.Append("{\n");
        foreach (var (key, value) in head)
        {
            // A comma can follow each head field unchecked because "objects" is still to come. The
            // key goes in unescaped, so LevelNode has to stick to plain names.
            sb.Append("  \"").Append(key).Append("\": ").Append(Inline(value)).Append(",\n");
        }
        sb.Append("  \"objects\": [");
        for (var i = 0; i < level.Objects.Count; i++)
        {
            // The separator goes before an object rather than after it, so the last one leaves no
            // trailing comma, which strict JSON forbids.
            sb.Append(i == 0 ? "\n" : ",\n").Append("    ").Append(Inline(ObjectNode(level.Objects[i])));
        }
        // An empty list closes on the same line and gives "objects": [], while a filled one closes
        // on a line of its own.
        sb.Append(level.Objects.Count == 0 ? "]\n" : "\n  ]\n");
        sb.Append("}\n");
        return sb.ToString();
    }

    /// <summary>The level's own fields (everything but "objects"), defaults left out.</summary>
    public static JsonObject LevelNode(LevelData level, bool keepDefaults = false)
    {
        var d = Base.Value.Level;
        // Adds a field unless it is null or equals the fallback. A null fallback matches no real
        // value, so a field given one is written whenever it is set. keepDefaults skips the
        // comparison but still leaves nulls out.
        void Put(JsonObject o, string key, JsonNode? value, JsonNode? fallback)
        {
            if (value is not null && (keepDefaults || !JsonNode.DeepEquals(value, fallback)))
            {
                o[key] = value;
            }
        }

        var o = new JsonObject { ["name"] = level.Name };
        Put(o, "length", Num(level.Length), Num(d.Length));
        Put(o, "width", Num(level.Width), Num(d.Width));
        var runner = new JsonObject();
        Put(runner, "speed", Num(level.Runner.Speed), Num(d.Runner.Speed));
        Put(runner, "zoneWidth", level.Runner.ZoneWidth is { } z ? Num(z) : null, null);
        Put(runner, "sens", Num(level.Runner.Sens), Num(d.Runner.Sens));
        Put(runner, "paddle", level.Runner.Paddle, d.Runner.Paddle);
        Section(o, "runner", runner);
        var ball = new JsonObject();
        Put(ball, "speed", Num(level.Ball.Speed), Num(d.Ball.Speed));
        Put(ball, "start", Vec(level.Ball.Start), Vec(d.Ball.Start));
        Put(ball, "lostBehind", level.Ball.LostBehind, d.Ball.LostBehind);
        Section(o, "ball", ball);
        var camera = new JsonObject();
        Put(camera, "distance", Num(level.Camera.Distance), Num(d.Camera.Distance));
        Put(camera, "height", Num(level.Camera.Height), Num(d.Camera.Height));
        Put(camera, "loseDistance", Num(level.Camera.LoseDistance), Num(d.Camera.LoseDistance));
        Section(o, "camera", camera);
        var aim = new JsonObject();
        // An "aim" object switches the arrow on unless it says otherwise.
        Put(aim, "enabled", level.Aim.Enabled, level.Aim.Enabled && !keepDefaults ? true : null);
        Put(aim, "angleRange", Num(level.Aim.AngleRange), Num(d.Aim.AngleRange));
        Put(aim, "frequancy", Num(level.Aim.Frequancy), Num(d.Aim.Frequancy));
        // With the arrow off, aim already holds "enabled": false, so a count above 1 means another
        // field differs from its default and has to be kept. With it on and the rest at default,
        // aim is empty but is still written as {}, because its presence turns the arrow on.
        // Section would drop that empty object, so it is not used here.
        if (level.Aim.Enabled || aim.Count > 1 || keepDefaults)
        {
            o["aim"] = aim;
        }
        var look = new JsonObject();
        Put(look, "skyTop", Col(level.Look.SkyTop), Col(d.Look.SkyTop));
        Put(look, "skyBottom", Col(level.Look.SkyBottom), Col(d.Look.SkyBottom));
        Put(look, "floor", Col(level.Look.Floor), Col(d.Look.Floor));
        Put(look, "walls", Col(level.Look.Walls), Col(d.Look.Walls));
        Section(o, "look", look);
        return o;
    }

    /// <summary>One object as the file holds it, defaults left out.</summary>
    public static JsonObject ObjectNode(LevelObject obj)
    {
        var type = TypeOf(obj);
        var o = new JsonObject { ["type"] = type };
        var all = FullNode(obj);
        var defaults = Base.Value.Objects[type];
        foreach (var (key, value) in all)
        {
            // The position is kept even at the origin, where it would equal the template's and
            // otherwise vanish from the file.
            if (key is "position" || !JsonNode.DeepEquals(value, defaults[key]))
            {
                // A JsonNode can have only one parent and value already belongs to all, so a copy
                // is attached. A null that differs from the template is written as null, not
                // dropped.
                o[key] = value?.DeepClone();
            }
        }
        return o;
    }

    /// <summary>Every field of the object, defaults included, in the file's order.</summary>
    public static JsonObject FullNode(LevelObject obj)
    {
        // JsonObject keeps insertion order, so the order of assignments here is the order of keys
        // in the file. Unset optional fields go in as null, which lets ObjectNode compare them
        // like the others.
        var o = new JsonObject();
        if (obj is FinishObject)
        {
            // A finish stores only its distance along the level, which is the Y of the 2D
            // position.
            o["z"] = Num(obj.Position.Y);
        }
        else
        {
            o["position"] = Vec(obj.Position);
        }
        o["rotation"] = Num(obj.Rotation);
        // A ball has no case of its own: only its position and rotation are written.
        switch (obj)
        {
            case WallObject w:
                o["size"] = Vec(w.Size);
                o["height"] = Num(w.Height);
                o["color"] = w.Color is { } wc ? Col(wc) : null;
                break;
            case PadObject p:
                o["kind"] = p.Kind.ToString();
                o["size"] = Vec(p.Size);
                o["activator"] = p.Activator;
                break;
            case BricksObject b:
                o["count"] = b.Count;
                o["padding"] = Num(b.Padding);
                o["margin"] = Num(b.Margin);
                var colors = new JsonArray();
                b.Colors.ForEach(bc => colors.Add(Col(bc)));
                o["colors"] = colors;
                break;
            case TargetObject t:
                TargetFields(o, t);
                break;
            case CoinsObject c:
                o["count"] = c.Count;
                o["spacing"] = Num(c.Spacing);
                o["columns"] = c.Columns;
                o["collectDistance"] = Num(c.CollectDistance);
                break;
            case GateObject g:
                o["width"] = Num(g.Width);
                break;
            case CollectibleObject c:
                o["color"] = Col(c.Color);
                break;
            case StopObject s:
                o["size"] = Vec(s.Size);
                break;
            case FinishObject f:
                o["depth"] = Num(f.Depth);
                var targets = new JsonArray();
                // The loop reads Base.Value, so FullNode must not meet a finish with targets while
                // Defaults is being constructed. The template finish made by NewObject lists none.
                foreach (var t in f.Targets)
                {
                    var td = Base.Value.FinishTarget;
                    var full = new JsonObject { ["position"] = Vec(t.Position) };
                    TargetFields(full, t);
                    var node = new JsonObject();
                    foreach (var (key, value) in full)
                    {
                        // Same filter as in ObjectNode, but against the defaults of a target
                        // nested in a finish, not those of a free-standing one.
                        if (key is "position" || !JsonNode.DeepEquals(value, td[key]))
                        {
                            node[key] = value?.DeepClone();
                        }
                    }
                    targets.Add(node);
                }
                o["targets"] = targets;
                break;
        }
        // Only these four types carry a "move" key. One that stands still gets null, which
        // ObjectNode drops when the template has no move either.
        if (obj is WallObject or PadObject or TargetObject or StopObject)
        {
            o["move"] = obj.Move is { } m
                ? new JsonObject { ["offset"] = Vec(m.Offset), ["period"] = Num(m.Period), ["phase"] = Num(m.Phase) }
                : null;
        }
        return o;
    }

    /// <summary>
    /// Shared by free-standing targets, targets inside a finish and the FinishTarget template, so a
    /// field added here reaches all three and is compared with its default without further work.
    /// </summary>
    private static void TargetFields(JsonObject o, TargetObject t)
    {
        o["shape"] = t.Shape.ToString();
        o["size"] = Vec(t.Size);
        o["color"] = Col(t.Color);
        o["blink"] = t.Blink is { } b ? Col(b) : null;
        o["blinkDuration"] = Num(t.BlinkDuration);
        o["haptic"] = t.Haptic;
        o["inertia"] = t.Inertia is { } i ? Num(i) : null;
        o["scaleTo"] = t.ScaleTo is { } s ? Vec(s) : null;
        o["scaleHits"] = t.ScaleHits;
        o["coins"] = t.Coins;
        o["collectDistance"] = Num(t.CollectDistance);
        o["destroyBall"] = t.DestroyBall;
    }

    /// <summary>
    /// The names returned here must also be in Types, because Defaults builds its templates from
    /// that list and ObjectNode looks them up by this name. A missing entry would make that lookup
    /// throw.
    /// </summary>
    public static string TypeOf(LevelObject obj) => obj switch
    {
        WallObject => "wall",
        PadObject => "pad",
        BricksObject => "bricks",
        TargetObject => "target",
        CoinsObject => "coins",
        BallObject => "ball",
        GateObject => "gate",
        CollectibleObject => "collectible",
        StopObject => "stop",
        FinishObject => "finish",
        _ => throw new ArgumentException("unknown object " + obj.GetType().Name, nameof(obj)),
    };

    /// <summary>A new object of <paramref name="type"/> with the reader's defaults, at <paramref name="at"/>.</summary>
    public static LevelObject NewObject(string type, Vector2 at)
    {
        // The type is pasted into the JSON as it is, so it should be one of Types. A finish takes
        // only at.Y. For the others a finish is added after the requested object, which leaves
        // that object at index 0. For a wall at (1.5, 20) the text holds "position": [1.5, 20].
        var json = type == "finish"
            ? $$"""{ "name": "n", "length": 1000, "width": 40, "objects": [ { "type": "finish", "z": {{Text(at.Y)}} } ] }"""
            : $$"""{ "name": "n", "length": 1000, "width": 40, "objects": [ { "type": "{{type}}", "position": [{{Text(at.X)}}, {{Text(at.Y)}}] }, { "type": "finish", "z": 0 } ] }""";
        return LevelReader.Read(json, "new.json").Objects[0];
    }

    /// <summary>A level with nothing but a finish, as <c>--edit new</c> starts.</summary>
    public static LevelData NewLevel(string name) =>
        LevelReader.Read($$"""{ "name": {{JsonValue.Create(name).ToJsonString()}}, "objects": [ { "type": "finish", "z": 100 } ] }""", "new.json");

    /// <summary>The object written on one line, as the file holds it.</summary>
    public static string Inline(JsonNode? node)
    {
        // Recurses through objects and arrays without ever adding a line break, which is what
        // keeps one object on one line. Plain values fall to the default case and print
        // themselves.
        switch (node)
        {
            case JsonObject o:
                if (o.Count == 0)
                {
                    return "{}";
                }
                var sb = new StringBuilder("{ ");
                var first = true;
                foreach (var (key, value) in o)
                {
                    sb.Append(first ? "" : ", ").Append(JsonValue.Create(key).ToJsonString()).Append(": ").Append(Inline(value));
                    first = false;
                }
                return sb.Append(" }").ToString();
            case JsonArray a:
                var parts = new string[a.Count];
                for (var i = 0; i < a.Count; i++)
                {
                    parts[i] = Inline(a[i]);
                }
                return "[" + string.Join(", ", parts) + "]";
            case null:
                return "null";
            default:
                return node.ToJsonString();
        }
    }

    /// <summary>The shortest text that reads back as the same float.</summary>
    public static string Text(float f) => f.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Parsing the short text keeps it as the number's printed form, so 0.1f is written as 0.1 and
    /// not with the extra digits of a double. NaN and infinity have no JSON number form, so Parse
    /// throws on them.
    /// </summary>
    internal static JsonNode Num(float f) => JsonNode.Parse(Text(f))!;

    internal static JsonArray Vec(Vector2 v) => [Num(v.X), Num(v.Y)];

    internal static JsonArray Vec(Vector3 v) => [Num(v.X), Num(v.Y), Num(v.Z)];

    /// <summary>
    /// Gives #rrggbb, or #rrggbbaa when the colour is not fully opaque. (1, 0.5, 0) with alpha 1
    /// becomes #ff8000, and with alpha 0.5 it becomes #ff800080. Channels are rounded to 255 steps,
    /// so colours closer than that count as equal when compared with a default.
    /// </summary>
    internal static string Col(Color c)
    {
        // The clamp keeps each channel at two hex digits, so a brightness above 1 is written as
        // ff.
        static int B(float f) => Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
        var rgb = string.Create(CultureInfo.InvariantCulture, $"#{B(c.r):x2}{B(c.g):x2}{B(c.b):x2}");
        return B(c.a) == 255 ? rgb : rgb + B(c.a).ToString("x2", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Leaves out a section in which no field differed from its default, so the file has no empty
    /// objects.
    /// </summary>
    private static void Section(JsonObject o, string key, JsonObject section)
    {
        if (section.Count > 0)
        {
            o[key] = section;
        }
    }

    /// <summary>What the reader fills in for fields a file leaves out.</summary>
    private sealed class Defaults
    {
        /// <summary>
        /// Names only what the file gives, so length, width, runner, ball, camera, aim and look are
        /// all the reader's own choice.
        /// </summary>
        public readonly LevelData Level = LevelReader.Read("""{ "name": "d", "objects": [ { "type": "finish", "z": 50 } ] }""", "defaults.json");
        public readonly Dictionary<string, JsonObject> Objects = new(StringComparer.Ordinal);
        public readonly JsonObject FinishTarget;

        public Defaults()
        {
            foreach (var type in Types)
            {
                // Templates sit at the origin and hold the full set of fields, keyed by type name,
                // ready for ObjectNode to compare with.
                Objects[type] = FullNode(NewObject(type, Vector2.Zero));
            }
            // A target nested in a finish is read separately, since its defaults need not be those
            // of a free-standing one.
            var finish = (FinishObject)LevelReader.Read("""{ "name": "d", "objects": [ { "type": "finish", "z": 50, "targets": [ { "position": [0, 0] } ] } ] }""", "defaults.json").Objects[0];
            FinishTarget = new JsonObject { ["position"] = Vec(Vector2.Zero) };
            TargetFields(FinishTarget, finish.Targets[0]);
        }
    }
}
