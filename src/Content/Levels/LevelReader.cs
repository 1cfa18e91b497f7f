/*
 * Reads a level in two stages: ReadFile and Read turn a file or text into a JsonDocument, and
 * ReadLevel walks it, filling LevelData field by field and throwing at the first fault. ReadObject
 * builds one entry of the objects array and hands bricks, targets and the finish to helpers, while
 * Budget adds up counts across the entries. Object positions are checked last, against the level's
 * own width and length. Each JsonFields wraps one JSON object, and its RejectUnknown must follow
 * the last read from it, so a new field has to be read before that call.
 */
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

    /// <summary>
    /// Comments and trailing commas are accepted. Nesting deeper than 16 makes the parse throw a
    /// JsonException, which Read reports as invalid JSON; a finish target sits at depth 5 (level,
    /// objects, finish, targets, target).
    /// </summary>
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
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            // The size is taken from the open stream before any text is read, so an oversized file
            // is refused without loading it. The limit counts bytes, and a file of exactly
            // MaxFileBytes passes.
            if (stream.Length > LevelLimits.MaxFileBytes)
            {
                throw new LevelFormatException($"{name}: the file has {stream.Length} bytes, at most {LevelLimits.MaxFileBytes}.");
            }
            // StreamReader decodes UTF-8 unless a byte order mark says otherwise, and drops the
            // mark, which the JSON parser would refuse at the start of a string.
            using var reader = new StreamReader(stream);
            text = reader.ReadToEnd();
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
        catch (ArgumentException e)
        {
            // A lone half of a surrogate pair: text handed over as a string (an editor's) rather than read from a file.
            throw new LevelFormatException($"{file}: not valid text: {e.Message}", e);
        }
        // The document's elements are unusable once it is disposed, so ReadLevel has to copy what
        // it needs into LevelData and keep no JsonElement.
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
            Length = f.Float(LevelLimits.Length, 120f),
            Width = f.Float(LevelLimits.Width, 12f),
        };
        if (level.Name.Length > LevelLimits.MaxNameLength)
        {
            throw f.Error("name", $"{level.Name.Length} characters, at most {LevelLimits.MaxNameLength}");
        }
        if (f.OptionalObject("runner", "runner") is { } r)
        {
            level.Runner.Speed = r.Float(LevelLimits.RunnerSpeed, level.Runner.Speed);
            level.Runner.ZoneWidth = r.OptionalFloat(LevelLimits.RunnerZoneWidth);
            level.Runner.Sens = r.Float(LevelLimits.RunnerSens, level.Runner.Sens);
            level.Runner.Paddle = r.Bool("paddle", level.Runner.Paddle);
            r.RejectUnknown();
        }
        if (f.OptionalObject("ball", "ball") is { } b)
        {
            level.Ball.Speed = b.Float(LevelLimits.BallSpeed, level.Ball.Speed);
            level.Ball.Start = b.Has("start") ? b.Vec2("start") : level.Ball.Start;
            level.Ball.LostBehind = b.Bool("lostBehind", level.Ball.LostBehind);
            b.RejectUnknown();
            if (LevelLimits.OutsideCorridor(level.Ball.Start, level.Width, level.Length) is { } outside)
            {
                throw b.Error("start", outside);
            }
        }
        if (f.OptionalObject("camera", "camera") is { } c)
        {
            level.Camera.LoseDistance = c.Float(LevelLimits.CameraLoseDistance, level.Camera.LoseDistance);
            level.Camera.Distance = c.Float(LevelLimits.CameraDistance, level.Camera.Distance);
            level.Camera.Height = c.Float(LevelLimits.CameraHeight, level.Camera.Height);
            c.RejectUnknown();
            // Compared after both reads, so a file that sets only one of the two is checked
            // against the starting value of the other. Equal distances are refused too.
            if (level.Camera.LoseDistance >= level.Camera.Distance)
            {
                throw c.Error("loseDistance", "must be smaller than \"distance\", or the level is lost at once");
            }
        }
        if (f.OptionalObject("aim", "aim") is { } a)
        {
            // The fallback is true and not the current value: an "aim" object without "enabled",
            // even an empty one, turns aiming on.
            level.Aim.Enabled = a.Bool("enabled", true);
            level.Aim.AngleRange = a.Float(LevelLimits.AimAngleRange, level.Aim.AngleRange);
            level.Aim.Frequancy = a.Float(LevelLimits.AimFrequancy, level.Aim.Frequancy);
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
        // Stays 0 when there is no "objects" array, so such a level is refused below for want of a
        // finish.
        var finishes = 0;
        if (f.OptionalArray("objects") is { } objects)
        {
            var budget = new Budget(f.File);
            var i = 0;
            foreach (var element in objects)
            {
                // Tested before the entry is read: with a limit of 3, entries 0 to 2 are read and
                // the fourth throws.
                if (i == LevelLimits.MaxObjects)
                {
                    throw f.Error("objects", $"more than {LevelLimits.MaxObjects} objects");
                }
                var obj = ReadObject(element, f.File, i++);
                budget.Spend(obj);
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
            CheckInCorridor(f.File, obj, obj.Position, level);
            if (obj is FinishObject finish)
            {
                foreach (var target in finish.Targets)
                {
                    // Finish targets hold positions relative to the finish, so the two are added
                    // for this check only: a target at (2, 3) in a finish at (0, 100) is tested as
                    // (2, 103).
                    CheckInCorridor(f.File, target, target.Position + obj.Position, level);
                }
            }
        }
        return level;
    }

    private static void CheckInCorridor(string file, LevelObject obj, Vector2 position, LevelData level)
    {
        if (LevelLimits.OutsideCorridor(position, level.Width, level.Length) is { } outside)
        {
            throw new LevelFormatException($"{file}: {obj.Label}: field \"position\": {outside}.");
        }
    }

    /// <summary>What one level's objects have spent so far of the totals allowed per level.</summary>
    private sealed class Budget(string file)
    {
        private int bricks;
        private int coins;
        private int balls;

        /// <summary>
        /// Adds before checking, so the object that crosses the limit is the one named: with a
        /// limit of 10, two blocks of 6 fail at the second with a total of 12. Object types without
        /// a case cost nothing, and a target's own Coins are not counted among the coins in blocks.
        /// </summary>
        public void Spend(LevelObject obj)
        {
            switch (obj)
            {
                case BricksObject b:
                    bricks += b.Count;
                    Check(obj, "count", "bricks", bricks, LevelLimits.MaxBricks);
                    break;
                case CoinsObject c:
                    coins += c.Count;
                    Check(obj, "count", "coins in blocks", coins, LevelLimits.MaxBlockCoins);
                    break;
                case BallObject:
                    balls++;
                    Check(obj, "type", "resting balls", balls, LevelLimits.MaxRestingBalls);
                    break;
            }
        }

        private void Check(LevelObject obj, string field, string what, int total, int max)
        {
            if (total > max)
            {
                throw new LevelFormatException($"{file}: {obj.Label}: field \"{field}\": the level's {what} would number {total}, at most {max}.");
            }
        }
    }

    private static LevelObject ReadObject(JsonElement element, string file, int index)
    {
        // Read from the raw element because the label given to JsonFields includes the type.
        // TryGetProperty throws on anything but an object, hence the ValueKind test first. An
        // entry with no usable type is labelled "?", which only the default arm of the switch
        // takes.
        var type = element.ValueKind == JsonValueKind.Object && element.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String
            ? JsonFields.Clip(t.GetString()!)
            : "?";
        var f = new JsonFields(element, file, $"object {index} ({type})");
        // The value is already in type, so only the call's effect on f counts: without it
        // RejectUnknown would meet a field that nothing had asked for.
        f.String("type");
        // Each arm reads the fields of its own type and no others, so a stray one, such as
        // "spacing" on a wall, is left over for RejectUnknown to refuse. Rotation and move are
        // read after the switch for all types.
        LevelObject obj = type switch
        {
            "wall" => new WallObject { Size = f.Vec2(LevelLimits.WallSize, new Vector2(1f, 1f)), Height = f.Float(LevelLimits.WallHeight, 1.5f), Color = f.OptionalColor("color") },
            "pad" => new PadObject { Kind = f.Enum("kind", Pad.BounceTypes.Forward), Size = f.Vec2(LevelLimits.PadSize, new Vector2(3f, 0.6f)), Activator = f.Bool("activator", false) },
            "bricks" => ReadBricks(f),
            "target" => ReadTarget(f, 4f),
            "coins" => new CoinsObject { Count = f.Int(LevelLimits.CoinCount, 5), Spacing = f.Float(LevelLimits.CoinSpacing, 1.5f), Columns = f.Int(LevelLimits.CoinColumns, 1), CollectDistance = f.Float(LevelLimits.CoinCollectDistance, 2.5f) },
            "ball" => new BallObject(),
            "gate" => new GateObject { Width = f.Float(LevelLimits.GateWidth, 4f) },
            "collectible" => new CollectibleObject { Color = f.Color("color", Engine.Color.FromHtml("#38e8ff")) },
            "stop" => new StopObject { Size = f.Vec2(LevelLimits.StopSize, new Vector2(3f, 2f)) },
            "finish" => ReadFinish(f),
            _ => throw f.Error("type", $"unknown object type \"{type}\" ({string.Join(", ", LevelLimits.ObjectTypes)})"),
        };
        obj.Label = f.Where;
        // A finish has X fixed at 0 and gives "z" instead of "position": a "z" of 90 becomes (0,
        // 90). Has comes first so that a missing "z" is an error and not the fallback 0.
        obj.Position = type == "finish" ? new Vector2(0f, f.Has("z") ? f.Float(LevelLimits.FinishZ, 0f) : throw f.Error("z", "missing")) : f.Vec2("position");
        obj.Rotation = f.Float(LevelLimits.Rotation, 0f);
        if (f.OptionalObject("move", "move") is { } m)
        {
            var offset = m.Has("offset") ? m.Vec2(LevelLimits.MoveOffset, Vector2.Zero) : throw m.Error("offset", "missing");
            obj.Move = new MoveSettings(offset, m.Float(LevelLimits.MovePeriod, 3f), m.Float(LevelLimits.MovePhase, 0f));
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
            Count = f.Int(LevelLimits.BrickCount, 4),
            Padding = f.Float(LevelLimits.BrickPadding, 1f),
            Margin = f.Float(LevelLimits.BrickMargin, 0.5f),
            Colors = f.Colors(LevelLimits.BrickColors),
        };
        // An empty list gets two colours, so a BricksObject leaves this method with at least one.
        if (bricks.Colors.Count == 0)
        {
            bricks.Colors.Add(Engine.Color.FromHtml("#ff7a59"));
            bricks.Colors.Add(Engine.Color.FromHtml("#ffd166"));
        }
        return bricks;
    }

    /// <summary>
    /// Shared by free-standing targets, with a default collect distance of 4, and finish targets,
    /// with 0. It leaves the position and RejectUnknown to the caller, since ReadObject still has
    /// rotation and move to read, while a finish target takes neither.
    /// </summary>
    private static TargetObject ReadTarget(JsonFields f, float defaultCollect)
    {
        var target = new TargetObject
        {
            Shape = f.Enum("shape", TargetShape.Cube),
            Size = f.OptionalVec3(LevelLimits.TargetSize) ?? new Vector3(2f, 2f, 2f),
            Color = f.Color("color", Engine.Color.FromHtml("#ff6b6b")),
            Blink = f.OptionalColor("blink"),
            BlinkDuration = f.Float(LevelLimits.TargetBlinkDuration, 0.05f),
            Haptic = f.OptionalString("haptic"),
            Inertia = f.OptionalFloat(LevelLimits.TargetInertia),
            ScaleTo = f.OptionalVec3(LevelLimits.TargetScaleTo),
            ScaleHits = f.Int(LevelLimits.TargetScaleHits, 4),
            Coins = f.Int(LevelLimits.TargetCoins, 0),
            CollectDistance = f.Float(LevelLimits.TargetCollectDistance, defaultCollect),
            DestroyBall = f.Bool("destroyBall", false),
        };
        // An absent haptic stays null and passes. Names are compared exactly, so "success" is
        // refused where "Success" is accepted.
        if (target.Haptic is not null && Array.IndexOf(HapticNames, target.Haptic) < 0)
        {
            throw f.Error("haptic", $"expected one of {string.Join(", ", HapticNames)}, found \"{JsonFields.Clip(target.Haptic)}\"");
        }
        return target;
    }

    private static FinishObject ReadFinish(JsonFields f)
    {
        var finish = new FinishObject { Depth = f.Float(LevelLimits.FinishDepth, 8f) };
        if (f.OptionalArray("targets") is { } targets)
        {
            var i = 0;
            foreach (var element in targets)
            {
                if (i == (int)LevelLimits.FinishTargets.Max)
                {
                    throw f.Error("targets", $"more than {LevelLimits.Text(LevelLimits.FinishTargets.Max)} targets");
                }
                // The label extends the finish's own, for example "object 3 (finish) target 0",
                // with targets counted from 0.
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
