/*
 * Checks that LevelReader enforces the ranges and budgets of LevelLimits, and that its refusals
 * name the file and the faulty place. Each test writes a level as JSON text, reads it, and expects
 * either success or a LevelFormatException with a given message. The range test walks the whole
 * LevelLimits table, with LevelWith and Value turning a limit and a number into a level that is
 * valid apart from that number. The budget tests repeat one object many times through Objects.
 * Messages and several numbers are spelled out, so changing a limit or its wording means changing
 * them too.
 */
using System.Globalization;
using Content.Levels;

namespace Game.Tests.Gameplay;

public class LevelLimitsTests
{
    /// <summary>
    /// A level with one value set for the limit's field, every other field at a value that passes whatever the
    /// tested value is (a long corridor, a camera that never loses at once).
    /// </summary>
    private static string LevelWith(FieldLimit limit, float value)
    {
        // Round-trip format and invariant culture, so that the reader parses exactly this float
        // and the decimal point does not depend on the machine.
        var v = value.ToString("R", CultureInfo.InvariantCulture);
        var field = $"\"{limit.Field}\": {Value(limit, v)}";
        const string Finish = """{ "type": "finish", "z": 25 }""";
        // The owner decides where the field goes: a part of the level, a wall for fields shared by
        // objects or moves, or, in the last arm, an object whose type is the owner itself. In
        // these strings single braces are JSON and double braces insert a value. The tested field
        // comes last because the companions from Unless bring their own trailing comma.
        return limit.Owner switch
        {
            "level" => $$"""{ "name": "T", {{field}}, "objects": [ {{Finish}} ] }""",
            "camera" => $$"""{ "name": "T", "camera": { {{Unless(limit, "loseDistance", "-50")}} {{Unless(limit, "distance", "60")}} {{field}} }, "objects": [ {{Finish}} ] }""",
            "runner" or "ball" or "aim" => $$"""{ "name": "T", "{{limit.Owner}}": { {{field}} }, "objects": [ {{Finish}} ] }""",
            "object" => $$"""{ "name": "T", "objects": [ { "type": "wall", "position": [0, 10], {{field}} }, {{Finish}} ] }""",
            "move" => $$"""{ "name": "T", "objects": [ { "type": "wall", "position": [0, 10], "move": { {{Unless(limit, "offset", "[1, 0]")}} {{field}} } }, {{Finish}} ] }""",
            "finish" => $$"""{ "name": "T", "length": 1000, "objects": [ { "type": "finish", {{Unless(limit, "z", "25")}} {{field}} } ] }""",
            _ => $$"""{ "name": "T", "objects": [ { "type": "{{limit.Owner}}", "position": [0, 10], {{field}} }, {{Finish}} ] }""",
        };
    }

    /// <summary>A companion field, left out when it is the field under test.</summary>
    private static string Unless(FieldLimit limit, string field, string value) => limit.Field == field ? "" : $"\"{field}\": {value},";

    /// <summary>
    /// Gives the number the JSON shape its field needs: a list with that many entries, a vector
    /// with the number in one slot and 1 in the others, or the bare number. A wall size of 1000
    /// becomes [1, 1000]. The target arm must stay above the general size arm, since a target's
    /// size takes three numbers.
    /// </summary>
    private static string Value(FieldLimit limit, string v)
    {
        // Clamped because Enumerable.Repeat throws on a negative count. A value below zero
        // therefore ends up as an empty list.
        var count = (int)MathF.Max(0f, float.Parse(v, CultureInfo.InvariantCulture));
        return (limit.Owner, limit.Field) switch
        {
            ("bricks", "colors") => "[" + string.Join(", ", Enumerable.Repeat("\"#ff0000\"", count)) + "]",
            ("finish", "targets") => "[" + string.Join(", ", Enumerable.Repeat("""{ "position": [0, 1] }""", count)) + "]",
            ("target", "size" or "scaleTo") => $"[{v}, 1, 1]",
            (_, "size" or "offset") => $"[1, {v}]",
            _ => v,
        };
    }

    /// <summary>
    /// A whole-number limit steps by 1, others by one percent of the bound but at least 0.01: a
    /// minimum of 0.1 gives 0.09. The percentage keeps the step from vanishing at large bounds, as
    /// floats near a million lie 0.0625 apart.
    /// </summary>
    private static float Below(FieldLimit l) => l.Whole ? l.Min - 1f : l.Min - MathF.Max(0.01f, MathF.Abs(l.Min) * 0.01f);

    /// <summary>
    /// Mirrors Below at the upper end: a maximum of 40 gives 40.4, one of 1000 gives 1010.
    /// </summary>
    private static float Above(FieldLimit l) => l.Whole ? l.Max + 1f : l.Max + MathF.Max(0.01f, MathF.Abs(l.Max) * 0.01f);

    /// <summary>
    /// Hands over owner and field as strings, which the test uses to look the limit up again, so a
    /// row added to the table is tested without a change here.
    /// </summary>
    public static TheoryData<string, string> EveryLimit()
    {
        var data = new TheoryData<string, string>();
        foreach (var l in LevelLimits.All)
        {
            data.Add(l.Owner, l.Field);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryLimit))]
    public void Each_range_admits_its_ends_and_refuses_just_beyond_naming_the_field(string owner, string field)
    {
        // Single also fails the test when two rows share the same owner and field.
        var limit = LevelLimits.All.Single(l => l.Owner == owner && l.Field == field);
        // No assertion is needed for the two ends: a refusal throws and fails the test.
        LevelReader.Read(LevelWith(limit, limit.Min), "Edge.json");
        LevelReader.Read(LevelWith(limit, limit.Max), "Edge.json");
        // A list cannot be shorter than empty.
        var outside = field == "targets" ? [Above(limit)] : new[] { Below(limit), Above(limit) };
        foreach (var value in outside)
        {
            var e = Assert.Throws<LevelFormatException>(() => LevelReader.Read(LevelWith(limit, value), "Edge.json"));
            Assert.StartsWith("Edge.json: ", e.Message, StringComparison.Ordinal);
            Assert.Contains($"field \"{field}\"", e.Message, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// A null problem means that the value is allowed. The last two checks pin down that Find
    /// returns null for a pair it does not know.
    /// </summary>
    [Theory]
    [InlineData("level", "length", 500f, null)]
    [InlineData("target", "coins", 2.5f, "expected a whole number, found 2.5")]
    [InlineData("stop", "size", 1e9f, "1E+09 is outside 0.1..40")]
    [InlineData("wall", "rotation", 10f, null)]
    [InlineData("ball", "rotation", 10f, null)]
    public void The_table_finds_a_field_and_words_its_problem_as_the_reader_does(string owner, string field, float value, string? problem)
    {
        var limit = LevelLimits.Find(owner, field);
        Assert.NotNull(limit);
        Assert.Equal(problem, limit.Problem(value));
        Assert.Null(LevelLimits.Find("level", "rotation"));
        Assert.Null(LevelLimits.Find("wall", "color"));
    }

    /// <summary>
    /// Leaves a comma after every copy, the last one included, so the caller must put another
    /// object behind it.
    /// </summary>
    private static string Objects(string one, int times) =>
        string.Concat(Enumerable.Repeat(one + ",", times));

    /// <summary>
    /// Budgets are refused at the object that oversteps them, not with the total of the file.
    /// Bricks in blocks of 20 reach 400 with object 19, so object 20 is named with 420; the third
    /// block of 300 coins is object 2 and makes 900.
    /// </summary>
    public static TheoryData<string, string> OverBudget() => new()
    {
        // The faults that hung the game or ran it out of memory, and their neighbours.
        { Objects("""{ "type": "stop", "position": [0, 10], "size": [1e9, 2] }""", 1), "object 0 (stop): field \"size\": 1E+09 is outside 0.1..40" },
        { Objects("""{ "type": "wall", "position": [0, 10], "size": [1e9, 1] }""", 1), "object 0 (wall): field \"size\": 1E+09 is outside 0.05..1000" },
        { Objects("""{ "type": "bricks", "position": [0, 10], "count": 20 }""", 1000), "object 20 (bricks): field \"count\": the level's bricks would number 420, at most 400" },
        { Objects("""{ "type": "coins", "position": [0, 10], "count": 300 }""", 1000), "object 2 (coins): field \"count\": the level's coins in blocks would number 900, at most 600" },
        { Objects("""{ "type": "ball", "position": [0, 10] }""", 17), "object 16 (ball): field \"type\": the level's resting balls would number 17, at most 16" },
        { Objects("""{ "type": "gate", "position": [0, 10] }""", 1000), "level: field \"objects\": more than 200 objects" },
        { Objects("""{ "type": "wall", "position": [0, 10], "move": { "offset": [1e9, 0] } }""", 1), "object 0 (wall) move: field \"offset\": 1E+09 is outside -100..100" },
        { Objects("""{ "type": "wall", "position": [0, 1e39] }""", 1), "object 0 (wall): field \"position\": the number is too large" },
        { Objects("""{ "type": "wall", "position": [0, 1e400] }""", 1), "object 0 (wall): field \"position\": the number is too large" },
        { Objects("""{ "type": "coins", "position": [0, 10], "count": 1e3 }""", 1), "object 0 (coins): field \"count\": expected a whole number, found 1e3" },
        { Objects("""{ "type": "target", "position": [0, 10], "scaleTo": [1, 1e9, 1] }""", 1), "object 0 (target): field \"scaleTo\": 1E+09 is outside 0.05..10" },
    };

    [Theory]
    [MemberData(nameof(OverBudget))]
    public void A_level_over_its_budget_or_out_of_range_is_refused_naming_object_and_field(string objects, string expected)
    {
        // The finish both completes the level and takes up the trailing comma left by Objects.
        var json = $$"""{ "name": "T", "objects": [ {{objects}} { "type": "finish", "z": 50 } ] }""";
        var e = Assert.Throws<LevelFormatException>(() => LevelReader.Read(json, "Big.json"));
        // The whole message is compared, closing full stop included, so any second complaint would
        // show.
        Assert.Equal("Big.json: " + expected + ".", e.Message);
    }

    /// <summary>
    /// These texts carry no comma of their own, as Objects adds it; the single extra objects in the
    /// table below are written with one.
    /// </summary>
    private const string Gate = """{ "type": "gate", "position": [0, 10] }""";
    private const string Bricks20 = """{ "type": "bricks", "position": [0, 10], "count": 20 }""";
    private const string Coins300 = """{ "type": "coins", "position": [0, 10], "count": 300 }""";
    private const string Ball = """{ "type": "ball", "position": [0, 10] }""";

    /// <summary>Each budget at its very end (the finish is one of the objects), and one more.</summary>
    public static TheoryData<string, string, string> AtTheBudget() => new()
    {
        { Objects(Gate, LevelLimits.MaxObjects - 1), Objects(Gate, LevelLimits.MaxObjects), "level: field \"objects\": more than 200 objects" },
        { Objects(Bricks20, 20), Objects(Bricks20, 20) + """{ "type": "bricks", "position": [0, 10], "count": 1 },""", "the level's bricks would number 401, at most 400" },
        { Objects(Coins300, 2), Objects(Coins300, 2) + """{ "type": "coins", "position": [0, 10], "count": 1 },""", "the level's coins in blocks would number 601, at most 600" },
        { Objects(Ball, LevelLimits.MaxRestingBalls), Objects(Ball, LevelLimits.MaxRestingBalls + 1), "the level's resting balls would number 17, at most 16" },
    };

    /// <summary>
    /// The full levels land exactly on the limit: 199 gates and the finish are 200 objects, 20
    /// blocks of 20 are 400 bricks, 2 blocks of 300 are 600 coins. One gate, brick, coin or ball
    /// more must be refused.
    /// </summary>
    [Theory]
    [MemberData(nameof(AtTheBudget))]
    public void A_level_at_its_budget_is_read_and_one_more_is_refused(string atBudget, string overBudget, string expected)
    {
        static string Level(string objects) => $$"""{ "name": "T", "objects": [ {{objects}} { "type": "finish", "z": 50 } ] }""";
        var level = LevelReader.Read(Level(atBudget), "Edge.json");
        Assert.NotEmpty(level.Objects);
        var e = Assert.Throws<LevelFormatException>(() => LevelReader.Read(Level(overBudget), "Edge.json"));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A finish target's position counts from its finish, so 30 ahead of z 110 is reported as 140.
    /// The long haptic text must come back cut off with an ellipsis.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "T", "ball": { "start": [0, -9] }, "objects": [ { "type": "finish", "z": 50 } ] }""", "level ball: field \"start\": (0, -9) lies outside the corridor")]
    [InlineData("""{ "name": "T", "objects": [ { "type": "finish", "z": 110, "targets": [ { "position": [0, 30] } ] } ] }""", "object 0 (finish) target 0: field \"position\": (0, 140) lies outside the corridor")]
    [InlineData("""{ "name": "T", "objects": [ { "type": "finish" } ] }""", "object 0 (finish): field \"z\": missing")]
    [InlineData("""{ "name": "T", "objects": [ { "type": "finish", "z": 50, "targets": [ { "position": [0, 1], "haptic": "xxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxx" } ] } ] }""", "found \"xxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxx…\".")]
    public void Places_outside_the_corridor_and_long_texts_are_refused_or_shortened(string json, string expected)
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelReader.Read(json, "Bad.json"));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_long_name_and_a_file_over_a_mebibyte_are_refused()
    {
        // One character over the limit of 100.
        var longName = $$"""{ "name": "{{new string('n', 101)}}", "objects": [ { "type": "finish", "z": 50 } ] }""";
        Assert.Contains("level: field \"name\": 101 characters, at most 100", Assert.Throws<LevelFormatException>(() => LevelReader.Read(longName, "N.json")).Message, StringComparison.Ordinal);

        using var folder = new TestFolder();
        var path = folder.PathOf("Huge.json");
        // Trailing spaces are valid JSON and take one byte each, so the text stays a readable
        // level and only its size, the limit plus the level itself, can be the reason for the
        // refusal.
        File.WriteAllText(path, """{ "name": "T", "objects": [ { "type": "finish", "z": 50 } ] }""" + new string(' ', (int)LevelLimits.MaxFileBytes));
        var e = Assert.Throws<LevelFormatException>(() => LevelReader.ReadFile(path));
        // The message must open with the bare file name, without the folder.
        Assert.StartsWith(Path.GetFileName(path) + ": the file has ", e.Message, StringComparison.Ordinal);
    }
}
