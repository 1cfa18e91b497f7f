using System.Numerics;
using System.Text.Json;
using Gameplay;

namespace Content.Levels;

/// <summary>
/// Turns the JSON text of a level file into a checked <see cref="LevelData"/>, or refuses it with a
/// <see cref="LevelFormatException"/> naming the file, the object and the field. docs/levels.md describes the format.
/// </summary>
public static class LevelReader
{
    /// <summary>Vibration kinds a target's "haptic" may name, in the order of their numbers.</summary>
    public static readonly string[] HapticNames =
        ["Selection", "Success", "Warning", "Failure", "LightImpact", "MediumImpact", "HeavyImpact"];

    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 16,
    };

    public static LevelData ReadFile(string path)
    {
        var name = Path.GetFileName(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFormatException($"{name}: the file cannot be read: {e.Message}", e);
        }
        return Read(text, name);
    }

    public static LevelData Read(string json, string file)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw new LevelFormatException($"{file}: not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
        using (doc)
        {
            return ReadLevel(new JsonFields(doc.RootElement, file, "level"));
        }
    }

    private static LevelData ReadLevel(JsonFields f)
    {
        var level = new LevelData
        {
            Name = f.String("name"),
            Length = f.Float("length", 120f, 30f, 1000f),
            Width = f.Float("width", 12f, 4f, 40f),
        };
        if (f.OptionalObject("runner", "runner") is { } r)
        {
            level.Runner.Speed = r.Float("speed", level.Runner.Speed, 0.5f, 40f);
            level.Runner.ZoneWidth = r.OptionalFloat("zoneWidth", 0f, 20f);
            level.Runner.Sens = r.Float("sens", level.Runner.Sens, 0f, 10000f);
            level.Runner.Paddle = r.Bool("paddle", level.Runner.Paddle);
            r.RejectUnknown();
        }
        if (f.OptionalObject("ball", "ball") is { } b)
        {
            level.Ball.Speed = b.Float("speed", level.Ball.Speed, 1f, 60f);
            level.Ball.Start = b.Vec2("start", level.Ball.Start);
            level.Ball.LostBehind = b.Bool("lostBehind", level.Ball.LostBehind);
            b.RejectUnknown();
        }
        if (f.OptionalObject("camera", "camera") is { } c)
        {
            level.Camera.LoseDistance = c.Float("loseDistance", level.Camera.LoseDistance, -50f, 50f);
            level.Camera.Distance = c.Float("distance", level.Camera.Distance, 1f, 60f);
            level.Camera.Height = c.Float("height", level.Camera.Height, 1f, 60f);
            c.RejectUnknown();
            if (level.Camera.LoseDistance >= level.Camera.Distance)
            {
                throw c.Error("loseDistance", "must be smaller than \"distance\", or the level is lost at once");
            }
        }
        if (f.OptionalObject("aim", "aim") is { } a)
        {
            level.Aim.Enabled = a.Bool("enabled", true);
            level.Aim.AngleRange = a.Float("angleRange", level.Aim.AngleRange, 0f, 89f);
            level.Aim.Frequancy = a.Float("frequancy", level.Aim.Frequancy, 0f, 20f);
            a.RejectUnknown();
        }
        if (f.OptionalObject("look", "look") is { } l)
        {
            level.Look.SkyTop = l.Color("skyTop", level.Look.SkyTop);
            level.Look.SkyBottom = l.Color("skyBottom", level.Look.SkyBottom);
            level.Look.Floor = l.Color("floor", level.Look.Floor);
            level.Look.Walls = l.Color("walls", level.Look.Walls);
            l.RejectUnknown();
        }
        var finishes = 0;
        if (f.OptionalArray("objects") is { } objects)
        {
            var i = 0;
            foreach (var element in objects)
            {
                var obj = ReadObject(element, f.File, i++);
                finishes += obj is FinishObject ? 1 : 0;
                level.Objects.Add(obj);
            }
        }
        f.RejectUnknown();
        if (finishes != 1)
        {
            throw f.Error("objects", $"a level needs exactly one \"finish\", found {finishes}");
        }
        foreach (var obj in level.Objects)
        {
            var limit = level.Width * 0.5f;
            if (MathF.Abs(obj.Position.X) > limit || obj.Position.Y < -4f || obj.Position.Y > level.Length)
            {
                throw new LevelFormatException(
                    $"{f.File}: {obj.Label}: field \"position\": ({obj.Position.X}, {obj.Position.Y}) lies outside the corridor (x within ±{limit}, z within -4..{level.Length}).");
            }
        }
        return level;
    }

    private static LevelObject ReadObject(JsonElement element, string file, int index)
    {
        var type = element.ValueKind == JsonValueKind.Object && element.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String
            ? t.GetString()!
            : "?";
        var f = new JsonFields(element, file, $"object {index} ({type})");
        f.String("type");
        LevelObject obj = type switch
        {
            "wall" => new WallObject { Size = f.Vec2("size", new Vector2(1f, 1f), 0.05f), Height = f.Float("height", 1.5f, 0.1f, 20f), Color = f.OptionalColor("color") },
            "pad" => new PadObject { Kind = f.Enum("kind", Pad.BounceTypes.Forward), Size = f.Vec2("size", new Vector2(3f, 0.6f), 0.05f), Activator = f.Bool("activator", false) },
            "bricks" => ReadBricks(f),
            "target" => ReadTarget(f, 4f),
            "coins" => new CoinsObject { Count = f.Int("count", 5, 1, 300), Spacing = f.Float("spacing", 1.5f, 0.2f, 20f), Columns = f.Int("columns", 1, 1, 20), CollectDistance = f.Float("collectDistance", 2.5f, 0f, 50f) },
            "ball" => new BallObject(),
            "gate" => new GateObject { Width = f.Float("width", 4f, 0.5f, 40f) },
            "collectible" => new CollectibleObject { Color = f.Color("color", Engine.Color.FromHtml("#38e8ff")) },
            "stop" => new StopObject { Size = f.Vec2("size", new Vector2(3f, 2f), 0.1f) },
            "finish" => ReadFinish(f),
            _ => throw f.Error("type", $"unknown object type \"{type}\" (wall, pad, bricks, target, coins, ball, gate, collectible, stop, finish)"),
        };
        obj.Label = f.Where;
        obj.Position = type == "finish" ? new Vector2(0f, f.Float("z", 0f, -4f, 1000f)) : f.Vec2("position");
        obj.Rotation = f.Float("rotation", 0f, -360f, 360f);
        if (f.OptionalObject("move", "move") is { } m)
        {
            obj.Move = new MoveSettings(m.Vec2("offset"), m.Float("period", 3f, 0.1f, 120f), m.Float("phase", 0f, 0f, 1f));
            m.RejectUnknown();
            if (obj is not (WallObject or PadObject or TargetObject or StopObject))
            {
                throw f.Error("move", $"a {type} cannot move (walls, pads, targets and stops can)");
            }
        }
        f.RejectUnknown();
        return obj;
    }

    private static BricksObject ReadBricks(JsonFields f)
    {
        var bricks = new BricksObject
        {
            Count = f.Int("count", 4, 1, 20),
            Padding = f.Float("padding", 1f, 0f, 10f),
            Margin = f.Float("margin", 0.5f, 0f, 10f),
            Colors = f.Colors("colors"),
        };
        if (bricks.Colors.Count == 0)
        {
            if (f.Has("colors"))
            {
                throw f.Error("colors", "needs at least one colour");
            }
            bricks.Colors.Add(Engine.Color.FromHtml("#ff7a59"));
            bricks.Colors.Add(Engine.Color.FromHtml("#ffd166"));
        }
        return bricks;
    }

    private static TargetObject ReadTarget(JsonFields f, float defaultCollect)
    {
        var target = new TargetObject
        {
            Shape = f.Enum("shape", TargetShape.Cube),
            Size = f.OptionalVec3("size", 0.1f) ?? new Vector3(2f, 2f, 2f),
            Color = f.Color("color", Engine.Color.FromHtml("#ff6b6b")),
            Blink = f.OptionalColor("blink"),
            BlinkDuration = f.Float("blinkDuration", 0.05f, 0.01f, 5f),
            Haptic = f.OptionalString("haptic"),
            Inertia = f.OptionalFloat("inertia", 0f, 10f),
            ScaleTo = f.OptionalVec3("scaleTo", 0.05f),
            ScaleHits = f.Int("scaleHits", 4, 1, 1000),
            Coins = f.Int("coins", 0, 0, 50),
            CollectDistance = f.Float("collectDistance", defaultCollect, 0f, 50f),
            DestroyBall = f.Bool("destroyBall", false),
        };
        if (target.Haptic is not null && Array.IndexOf(HapticNames, target.Haptic) < 0)
        {
            throw f.Error("haptic", $"expected one of {string.Join(", ", HapticNames)}, found \"{target.Haptic}\"");
        }
        return target;
    }

    private static FinishObject ReadFinish(JsonFields f)
    {
        var finish = new FinishObject { Depth = f.Float("depth", 8f, 2f, 50f) };
        if (f.OptionalArray("targets") is { } targets)
        {
            var i = 0;
            foreach (var element in targets)
            {
                var tf = new JsonFields(element, f.File, $"{f.Where} target {i++}");
                var target = ReadTarget(tf, 0f);
                target.Label = tf.Where;
                target.Position = tf.Vec2("position");
                tf.RejectUnknown();
                finish.Targets.Add(target);
            }
        }
        return finish;
    }
}
