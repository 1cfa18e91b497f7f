using System.Text;
using Content.Levels;
using CsCheck;

namespace Game.Tests.Gameplay;

/// <summary>
/// Random, generated and mutated level texts: the reader either returns a level within every range and budget of
/// <see cref="LevelLimits"/>, or refuses the text with its own <see cref="LevelFormatException"/> naming the file.
/// Small fixed budget, fixed seeds.
/// </summary>
public sealed class LevelReaderFuzzTests
{
    private const int Budget = 400;

    private static readonly string[] Shipped =
        [.. LevelFiles.Names.Select(n => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "Levels", n + ".json")))];

    /// <summary>Values that have broken readers (huge, tiny, negative, fractional where whole, of the wrong kind) and plain ones.</summary>
    private static readonly string[] Values =
    [
        "0", "-1", "1", "2.5", "20", "300", "1e9", "-1e9", "1e39", "1e400", "-0", "1e-45", "2147483648", "-2147483649",
        "true", "null", "\"x\"", "\"Zone\"", "\"Sphere\"", "\"LightImpact\"", "\"#ff0000\"", "\"Forward, Zone\"", "[]", "{}",
        "[1]", "[0, 10]", "[1, 1]", "[1e9, 1]", "[1, 1, 1]", "[\"#ff0000\"]", "[{ \"position\": [0, 1] }]", "{ \"offset\": [1, 0] }",
    ];

    /// <summary>The fields of each part of a level and each object type, with a value each part accepts.</summary>
    private static readonly Dictionary<string, (string Key, string Plain)[]> Parts = new()
    {
        ["level"] = [("length", "200"), ("width", "14"), ("look", "{ \"floor\": \"#ffffff\" }"), ("aim", "{ \"angleRange\": 30 }")],
        ["runner"] = [("speed", "6"), ("zoneWidth", "4"), ("sens", "300"), ("paddle", "false")],
        ["ball settings"] = [("speed", "12"), ("start", "[0, 3]"), ("lostBehind", "true")],
        ["wall"] = [("size", "[2, 1]"), ("height", "2"), ("color", "\"#ff0000\""), ("rotation", "45"), ("move", "{ \"offset\": [1, 0], \"period\": 2 }")],
        ["pad"] = [("kind", "\"Zone\""), ("size", "[3, 1]"), ("activator", "true"), ("move", "{ \"offset\": [2, 0] }")],
        ["bricks"] = [("count", "6"), ("padding", "1.2"), ("margin", "0.4"), ("colors", "[\"#ff0000\", \"#00ff00\"]")],
        ["target"] =
        [
            ("shape", "\"Sphere\""), ("size", "[1, 2, 1]"), ("blink", "\"#ffffff\""), ("haptic", "\"LightImpact\""), ("inertia", "0.5"),
            ("scaleTo", "[1.5, 1.5, 1.5]"), ("scaleHits", "3"), ("coins", "4"), ("collectDistance", "3"), ("destroyBall", "true"),
        ],
        ["coins"] = [("count", "12"), ("spacing", "1.2"), ("columns", "3"), ("collectDistance", "2")],
        ["ball"] = [("rotation", "10")],
        ["gate"] = [("width", "5")],
        ["collectible"] = [("color", "\"#38e8ff\"")],
        ["stop"] = [("size", "[3, 2]"), ("move", "{ \"offset\": [0, 3], \"period\": 4 }")],
        ["finish"] = [("depth", "10"), ("targets", "[{ \"position\": [0, 4], \"coins\": 3 }]")],
        ["lava"] = [("heat", "1")],
    };

    /// <summary>The object types but the finish, which each generated level has once, at its end.</summary>
    private static readonly string[] Types = [.. LevelLimits.ObjectTypes.Where(t => t != "finish")];

    // A lone surrogate is in the mutations' alphabet only: in a random text nearly every case would be refused for it.
    private const string Alphabet = "{}[]\":,.-+eE0123456789 /#abcdefnulrstyp\u00e9\0\n";

    private static readonly Gen<string> RandomText = Gen.String[Gen.Char[Alphabet], 0, 200];

    /// <summary>
    /// Up to three fields of one part: mostly a value the part accepts, sometimes one from the list above or a
    /// field the part does not have, so that most levels are read and each refusal is one fault deep.
    /// </summary>
    private static Gen<string> Fields(string part)
    {
        var keys = Parts[part];
        var field = Gen.Select(Gen.Int[0, keys.Length - 1], Gen.Int[0, 39], Gen.OneOf(Values), (k, roll, odd) =>
            roll switch
            {
                0 => $"\"bogus\": {odd}, ",
                < 3 => $"\"{keys[k].Key}\": {odd}, ",
                _ => $"\"{keys[k].Key}\": {keys[k].Plain}, ",
            });
        return field.Array[0, 3].Select(string.Concat);
    }

    private static readonly Gen<string> Object =
        Gen.Frequency((30, Gen.OneOf(Types)), (1, Gen.Const("lava"))).SelectMany(type => Gen.Select(Gen.Int[-5, 5], Gen.Int[-4, 150], Fields(type), (x, z, fields) =>
            $$"""{ {{fields}}"type": "{{type}}", "position": [{{x}}, {{z}}] }"""));

    /// <summary>A level shaped like a real one, each part filled with fields and values from the lists above.</summary>
    private static readonly Gen<string> Generated =
        Gen.Select(Fields("level"), Fields("runner"), Fields("ball settings"), Object.Array[0, 8], Fields("finish"), (level, runner, ball, objects, finish) =>
            $$"""{ {{level}}"name": "F", "runner": { {{runner.TrimEnd(' ', ',')}} }, "ball": { {{ball.TrimEnd(' ', ',')}} }, "objects": [ {{string.Concat(objects.Select(o => o + ", "))}}{ {{finish}}"type": "finish", "z": 60 } ] }""");

    /// <summary>
    /// A shipped level with a few edits: a character inserted, replaced or deleted, a number swapped for one of the
    /// values above, or an object repeated up to 300 times after itself.
    /// </summary>
    private static readonly Gen<string> Mutated =
        Gen.Select(
            Gen.Int[0, Shipped.Length - 1],
            Gen.Select(Gen.Frequency((1, Gen.Int[0, 2]), (4, Gen.Const(3)), (2, Gen.Const(4))), Gen.Int[0, 100000], Gen.Char[Alphabet + "\ud800"], Gen.OneOf(Values)).Array[1, 3],
            (file, edits) =>
            {
                var sb = new StringBuilder(Shipped[file]);
                foreach (var (kind, at, c, value) in edits)
                {
                    var i = sb.Length == 0 ? 0 : at % sb.Length;
                    switch (kind)
                    {
                        case 0:
                            sb.Insert(i, c);
                            break;
                        case 1 when sb.Length > 0:
                            sb[i] = c;
                            break;
                        case 2 when sb.Length > 0:
                            sb.Remove(i, 1);
                            break;
                        case 3:
                            ReplaceNumber(sb, i, value);
                            break;
                        default:
                            RepeatObject(sb, i, 1 + (at % 300));
                            break;
                    }
                }
                return sb.ToString();
            });

    private static void ReplaceNumber(StringBuilder sb, int from, string value)
    {
        var start = from;
        while (start < sb.Length && !(char.IsAsciiDigit(sb[start]) || sb[start] == '-'))
        {
            start++;
        }
        var end = start;
        while (end < sb.Length && (char.IsAsciiDigit(sb[end]) || sb[end] is '-' or '.' or 'e' or 'E' or '+'))
        {
            end++;
        }
        sb.Remove(start, end - start).Insert(start, value);
    }

    /// <summary>Repeats the object that opens at the first '{' from <paramref name="from"/> (none: nothing).</summary>
    private static void RepeatObject(StringBuilder sb, int from, int times)
    {
        var text = sb.ToString();
        var open = text.IndexOf('{', from);
        if (open < 0)
        {
            return;
        }
        var depth = 0;
        for (var i = open; i < text.Length; i++)
        {
            depth += text[i] == '{' ? 1 : text[i] == '}' ? -1 : 0;
            if (depth == 0)
            {
                var copy = ", " + text[open..(i + 1)];
                sb.Insert(i + 1, string.Concat(Enumerable.Repeat(copy, times)));
                return;
            }
        }
    }

    [Fact]
    public void Random_texts_are_read_or_refused_by_the_reader_only() =>
        RandomText.Sample(ReadsOrRefuses, iter: Budget, threads: 1, seed: "0N0XIzNsQ0L1");

    [Fact]
    public void Generated_levels_are_read_or_refused_by_the_reader_only() =>
        Generated.Sample(ReadsOrRefuses, iter: Budget, threads: 1, seed: "0N0XIzNsQ0L2");

    [Fact]
    public void Mutated_shipped_levels_are_read_or_refused_by_the_reader_only() =>
        Mutated.Sample(ReadsOrRefuses, iter: Budget, threads: 1, seed: "0N0XIzNsQ0L3");

    private static void ReadsOrRefuses(string text)
    {
        LevelData level;
        try
        {
            level = LevelReader.Read(text, "Fuzz.json");
        }
        catch (LevelFormatException e)
        {
            Assert.StartsWith("Fuzz.json: ", e.Message, StringComparison.Ordinal);
            return;
        }
        WithinLimits(level);
    }

    /// <summary>What the reader returns keeps to the table: the ranges that bound the builder's work and the budget.</summary>
    private static void WithinLimits(LevelData level)
    {
        Assert.True(LevelLimits.Length.Allows(level.Length) && LevelLimits.Width.Allows(level.Width));
        Assert.InRange(level.Objects.Count, 1, LevelLimits.MaxObjects);
        Assert.Single(level.Objects, o => o is FinishObject);
        Assert.InRange(level.Objects.OfType<BricksObject>().Sum(b => b.Count), 0, LevelLimits.MaxBricks);
        Assert.InRange(level.Objects.OfType<CoinsObject>().Sum(c => c.Count), 0, LevelLimits.MaxBlockCoins);
        Assert.InRange(level.Objects.Count(o => o is BallObject), 0, LevelLimits.MaxRestingBalls);
        foreach (var o in level.Objects)
        {
            Assert.Null(LevelLimits.OutsideCorridor(o.Position, level.Width, level.Length));
            var sizes = o switch
            {
                WallObject w => (LevelLimits.WallSize, w.Size.X, w.Size.Y),
                PadObject p => (LevelLimits.PadSize, p.Size.X, p.Size.Y),
                StopObject s => (LevelLimits.StopSize, s.Size.X, s.Size.Y),
                GateObject g => (LevelLimits.GateWidth, g.Width, g.Width),
                TargetObject t => (LevelLimits.TargetSize, MathF.Max(t.Size.X, MathF.Max(t.Size.Y, t.Size.Z)), MathF.Min(t.Size.X, MathF.Min(t.Size.Y, t.Size.Z))),
                _ => (LevelLimits.Rotation, o.Rotation, o.Rotation),
            };
            Assert.True(sizes.Item1.Allows(sizes.Item2) && sizes.Item1.Allows(sizes.Item3), $"{o.Label}: {sizes}");
            if (o is FinishObject f)
            {
                Assert.InRange(f.Targets.Count, 0, (int)LevelLimits.FinishTargets.Max);
            }
        }
    }
}
