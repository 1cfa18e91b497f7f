/*
 * Checks what the level reader makes of good JSON and the exact complaint it raises for bad JSON.
 * Good levels are read from inline text or from the shipped files, and their objects are inspected
 * by type. Bad ones are run as theory rows: a fragment is wrapped by With, or a whole document is
 * passed as it stands, and part of the LevelFormatException message is compared. That message
 * names the file, then the place (the level, one of its sections or an object by index), then the
 * field and the reason. The last tests go through files on disk and a built scene, inside a
 * TestWorld or TestFolder that lives until the test ends.
 */
using Content.Levels;
using Engine;
using Gameplay;

namespace Game.Tests.Gameplay;

public class LevelReaderTests
{
    /// <summary>
    /// A finish is the one object a level cannot do without, so this is enough to be accepted while
    /// leaving the other settings to their defaults.
    /// </summary>
    private const string Minimal = """{ "name": "T", "objects": [ { "type": "finish", "z": 50 } ] }""";

    /// <summary>
    /// Puts the fragment ahead of a valid finish, so the object under test has index 0 and the
    /// finish count does not get in the way. A fragment that is not empty must end in its own
    /// comma, and so must extra. With two dollar signs the single braces are plain JSON and only
    /// the doubled ones are filled in.
    /// </summary>
    private static string With(string objects, string extra = "") =>
        $$"""{ "name": "T", {{extra}} "objects": [ {{objects}} { "type": "finish", "z": 50 } ] }""";

    [Fact]
    public void Every_shipped_level_loads_and_together_they_use_every_mechanic()
    {
        // The shipped content is asked for because the loop below loads the game's own levels by
        // name.
        using var world = new TestWorld(shippedContent: true);
        var kinds = new HashSet<string>();
        foreach (var name in LevelFiles.Names)
        {
            // A shipped level that the reader refuses throws here, so the test fails with the
            // reader's own message.
            var level = LevelFiles.Load(name);
            Assert.Single(level.Objects.OfType<FinishObject>());
            foreach (var o in level.Objects)
            {
                // The first matching arm wins, so the narrower cases must stand before the general
                // ones. A pad that is an activator counts as "activator" and not under its kind,
                // and a target that destroys the ball does not count as "TargetObject". The
                // expected list therefore needs a plain example of both as well.
                kinds.Add(o switch
                {
                    PadObject p when p.Activator => "activator",
                    PadObject p => "pad " + p.Kind,
                    TargetObject d when d.DestroyBall => "ball destroyer",
                    FinishObject f when f.Targets.Count > 0 => "finish targets",
                    _ => o.GetType().Name,
                });
                // Movement and reactions are noted on top of the object's kind, so one moving
                // target can add several names.
                if (o.Move is not null)
                {
                    kinds.Add("moving");
                }
                if (o is TargetObject t)
                {
                    AddReactions(kinds, t);
                }
                if (o is FinishObject fin)
                {
                    // Targets carried by a finish are reached through the finish, and their
                    // reactions count like those of a free-standing target.
                    fin.Targets.ForEach(x => AddReactions(kinds, x));
                }
            }
            if (level.Aim.Enabled)
            {
                kinds.Add("aim");
            }
        }
        string[] expected =
        [
            "WallObject", "pad Forward", "pad Movement", "pad Zone", "activator", "BricksObject", "TargetObject",
            "CoinsObject", "GateObject", "CollectibleObject", "StopObject", "moving", "finish targets", "ball destroyer",
            "blink", "haptic", "inertia", "scale", "coins", "aim", "BallObject",
        ];
        // What is left over is the expected names that no level used, and a failure prints them.
        // Extra kinds, such as a finish without targets, do not matter, but a new mechanic is
        // guarded only once its name is added to the list.
        Assert.Empty(expected.Except(kinds));
    }

    /// <summary>
    /// Adds a name for each reaction the target has. The set swallows repeats, and a coin count of
    /// zero adds nothing.
    /// </summary>
    private static void AddReactions(HashSet<string> kinds, TargetObject t)
    {
        if (t.Blink is not null) { kinds.Add("blink"); }
        if (t.Haptic is not null) { kinds.Add("haptic"); }
        if (t.Inertia is not null) { kinds.Add("inertia"); }
        if (t.ScaleTo is not null) { kinds.Add("scale"); }
        if (t.Coins > 0) { kinds.Add("coins"); }
    }

    [Fact]
    public void Defaults_fill_what_the_file_leaves_out()
    {
        var level = LevelReader.Read(Minimal, "Min.json");
        Assert.Equal("T", level.Name);
        Assert.Equal(120f, level.Length);
        Assert.False(level.Aim.Enabled);
        // A finish gives its distance as "z" in the file, and it comes back as the second
        // coordinate of a flat position: 50 is read from Position.Y.
        Assert.Equal(50f, Assert.IsType<FinishObject>(Assert.Single(level.Objects)).Position.Y);
    }

    [Fact]
    public void A_pad_reads_its_kind_size_and_activator_flag()
    {
        // The kind is written in lower case here and still matches Zone, so its case does not
        // matter to the reader.
        var level = LevelReader.Read(With("""{ "type": "pad", "kind": "zone", "position": [1, 20], "size": [4, 1], "activator": true },"""), "P.json");
        var pad = Assert.IsType<PadObject>(level.Objects[0]);
        Assert.Equal(Pad.BounceTypes.Zone, pad.Kind);
        Assert.Equal(4f, pad.Size.X);
        Assert.True(pad.Activator);
        // The label joins the index in the list and the type as written in the file. The refusal
        // messages below begin with the same text.
        Assert.Equal("object 0 (pad)", pad.Label);
    }

    /// <summary>
    /// Each row is a fragment for With and the piece of message it must cause. The kind "1" is
    /// there because .NET enum parsing accepts numbers as text, which the reader must not. The long
    /// row holds 21 targets, one more than the 20 allowed. The wall followed by lava shows that the
    /// index moves on: the second object is reported as object 1. Rows that bring their own finish
    /// make two in the level, yet the fault inside object 0 is what is reported.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "pad", "kind": "Sideways", "position": [0, 10] },""", "object 0 (pad): field \"kind\": expected one of Forward, Movement, Zone, found \"Sideways\"")]
    [InlineData("""{ "type": "pad", "kind": "1", "position": [0, 10] },""", "object 0 (pad): field \"kind\"")]
    [InlineData("""{ "type": "bricks", "position": [0, 10], "count": 21 },""", "object 0 (bricks): field \"count\": 21 is outside 1..20")]
    [InlineData("""{ "type": "bricks", "position": [0, 10], "colors": [] },""", "object 0 (bricks): field \"colors\": needs at least one colour")]
    [InlineData("""{ "type": "bricks", "position": [0, 10], "colors": ["red"] },""", "object 0 (bricks): field \"colors\": expected a colour like")]
    [InlineData("""{ "type": "wall", "position": [0] },""", "object 0 (wall): field \"position\": expected an array of 2 numbers")]
    [InlineData("""{ "type": "wall" },""", "object 0 (wall): field \"position\": missing")]
    [InlineData("""{ "type": "wall", "position": [30, 10] },""", "object 0 (wall): field \"position\": (30, 10) lies outside the corridor")]
    [InlineData("""{ "type": "wall", "position": [0, 10], "colour": "#ffffff" },""", "object 0 (wall): field \"colour\": unknown field")]
    [InlineData("""{ "type": "wall", "position": [0, 10] }, { "type": "lava", "position": [0, 10] },""", "object 1 (lava): field \"type\": unknown object type \"lava\"")]
    [InlineData("""{ "type": "target", "position": [0, 10], "haptic": "Buzz" },""", "object 0 (target): field \"haptic\": expected one of Selection")]
    [InlineData("""{ "type": "target", "position": [0, 10], "coins": "many" },""", "object 0 (target): field \"coins\": expected a whole number, found \"many\"")]
    [InlineData("""{ "type": "gate", "position": [0, 10], "move": { "offset": [1, 0] } },""", "object 0 (gate): field \"move\": a gate cannot move")]
    [InlineData("""{ "type": "stop", "position": [0, 10], "move": { "offset": [1, 0], "period": -1 } },""", "object 0 (stop) move: field \"period\": -1 is outside 0.1..120")]
    [InlineData("""{ "type": "finish", "z": 20, "targets": [ { "position": [0, 1], "size": [1, 1] } ] },""", "object 0 (finish) target 0: field \"size\": expected an array of 3 numbers")]
    [InlineData("""{ "type": "wall", "position": [0, 10], "move": { "offset": [1, 0], "perod": 2 } },""", "object 0 (wall) move: field \"perod\": unknown field")]
    [InlineData("""{ "type": "bricks", "position": [0, 10], "colors": "#ff0000" },""", "object 0 (bricks): field \"colors\": expected an array of colours, found \"#ff0000\"")]
    [InlineData("""{ "type": "target", "position": [0, 10], "haptic": false },""", "object 0 (target): field \"haptic\": expected a string, found false")]
    [InlineData("""{ "type": "finish", "z": 20, "targets": [ { "position": [0, 1], "hapic": "Success" } ] },""", "object 0 (finish) target 0: field \"hapic\": unknown field")]
    [InlineData("""{ "type": "finish", "z": 20, "targets": [ { "position": [0, 1] }, { "position": [0, 1] }, { "position": [0, 1] }, { "position": [0, 1] }, { "position": [0, 1] }, { "position": [0, 1] }, { "position": [0, 1] }, { "position": [0, 1] }, { "position": [0, 1] }, { "position": [0, 1] }, { "position": [0, 1] }, { "position": [0, 1] }, { "position": [0, 1] }, { "position": [0, 1] }, { "position": [0, 1] }, { "position": [0, 1] }, { "position": [0, 1] }, { "position": [0, 1] }, { "position": [0, 1] }, { "position": [0, 1] }, { "position": [0, 1] } ] },""", "object 0 (finish): field \"targets\": more than 20 targets")]
    [InlineData("42,", "object 0 (?): expected an object, found 42")]
    public void A_bad_object_is_refused_naming_file_object_and_field(string objects, string expected)
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelReader.Read(With(objects), "Bad.json"));
        // The file name must lead the message, while the expected text may stand anywhere after
        // it, so rows can give just the telling part.
        Assert.StartsWith("Bad.json: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// These rows are whole documents. Many have an empty object list, which is itself refused for
    /// want of a finish, yet they expect another message: the faulty field must be reported before
    /// the finish count. 1e40 is a valid JSON number but beyond the largest float, about 3.4e38.
    /// The camera rows with 5 and 6, then 6 and 6, show that the lose distance must be strictly
    /// smaller. The broken document over several lines has its fault on the second, which the
    /// message must name.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "type": "finish", "z": 50 } ] }""", "level: field \"name\": missing")]
    [InlineData("""{ "name": "T", "objects": [] }""", "level: field \"objects\": a level needs exactly one \"finish\", found 0")]
    [InlineData("""{ "name": "T", "length": 1e40, "objects": [] }""", "level: field \"length\": the number is too large")]
    [InlineData("""{ "name": "T", "runner": { "speed": 0 }, "objects": [] }""", "level runner: field \"speed\": 0 is outside 0.5..40")]
    [InlineData("""{ "name": "T", "camera": { "distance": 5, "loseDistance": 6 }, "objects": [] }""", "level camera: field \"loseDistance\": must be smaller than \"distance\"")]
    [InlineData("""{ "name": "T", "aim": true, "objects": [] }""", "level: field \"aim\": expected an object, found true")]
    [InlineData("""{ "name": "T", "camera": { "distance": 6, "loseDistance": 6 }, "objects": [] }""", "level camera: field \"loseDistance\": must be smaller than \"distance\"")]
    [InlineData("""{ "name": 5, "objects": [] }""", "level: field \"name\": expected a string, found 5")]
    [InlineData("""{ "name": "T", "lenght": 50, "objects": [] }""", "level: field \"lenght\": unknown field")]
    [InlineData("""{ "name": "T", "runner": { "sped": 5 }, "objects": [] }""", "level runner: field \"sped\": unknown field")]
    [InlineData("""{ "name": "T", "ball": { "sped": 5 }, "objects": [] }""", "level ball: field \"sped\": unknown field")]
    [InlineData("""{ "name": "T", "camera": { "hight": 5 }, "objects": [] }""", "level camera: field \"hight\": unknown field")]
    [InlineData("""{ "name": "T", "aim": { "enabeld": true }, "objects": [] }""", "level aim: field \"enabeld\": unknown field")]
    [InlineData("""{ "name": "T", "look": { "sky": "#000000" }, "objects": [] }""", "level look: field \"sky\": unknown field")]
    [InlineData("{\n  \"name\": ,\n  \"objects\": []\n}", "Bad.json: not valid JSON (line 2)")]
    [InlineData("""{ "name": "T", "objects": [ """, "Bad.json: not valid JSON")]
    [InlineData("""[1, 2]""", "level: expected an object, found an array")]
    [InlineData("", "Bad.json: not valid JSON")]
    public void A_bad_level_is_refused_with_a_message(string json, string expected)
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelReader.Read(json, "Bad.json"));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Switches_set_to_false_read_false_the_first_haptic_name_is_accepted_and_a_file_of_exactly_a_mebibyte_is_read()
    {
        var level = LevelReader.Read("""
            { "name": "T", "runner": { "paddle": false }, "aim": { "enabled": false },
              "objects": [ { "type": "target", "position": [0, 10], "haptic": "Selection" }, { "type": "finish", "z": 50 } ] }
            """, "Flags.json");
        // An explicit false has to come through as false, not be taken for a field that was left
        // out.
        Assert.False(level.Runner.Paddle);
        Assert.False(level.Aim.Enabled);
        Assert.Equal("Selection", Assert.IsType<TargetObject>(level.Objects[0]).Haptic);

        using var folder = new TestFolder();
        var path = folder.PathOf("Full.json");
        var json = """{ "name": "T", "objects": [ { "type": "finish", "z": 50 } ] }""";
        // Spaces after the closing brace are legal JSON, so they fill the file up without changing
        // the level. The text is plain ASCII and WriteAllText writes UTF-8 without a byte order
        // mark, so one character is one byte and the length comes out exactly at the limit.
        File.WriteAllText(path, json + new string(' ', (int)LevelLimits.MaxFileBytes - json.Length));
        // Confirms that the file really sits on the boundary; if it were shorter, the read below
        // would not show that the limit itself is still allowed.
        Assert.Equal(LevelLimits.MaxFileBytes, new FileInfo(path).Length);
        Assert.Equal("T", LevelReader.ReadFile(path).Name);
    }

    [Fact]
    public void A_missing_file_is_refused_with_its_name()
    {
        using var world = new TestWorld();
        // The level is asked for without an extension, and the message must give the file name
        // with it.
        var e = Assert.Throws<LevelFormatException>(() => LevelFiles.Load("Level99"));
        Assert.StartsWith("Level99.json: the level file is missing", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_refused_level_scene_shows_the_reason_instead_of_crashing()
    {
        using var world = new TestWorld();
        var runtime = world.Runtime;
        Directory.CreateDirectory(Path.Combine(world.AppDir, "Levels"));
        // The file goes where the scene looks for levels by name. It has no finish either, but the
        // unknown pad kind is what must be reported.
        File.WriteAllText(Path.Combine(world.AppDir, "Levels", "LevelBad.json"), """{ "name": "Bad", "objects": [ { "type": "pad", "kind": "Up", "position": [0, 5] } ] }""");
        // Build must not let the reader's exception out, or the test would end here.
        Content.LevelScene.Build("LevelBad");
        runtime.Frames(2);
        var label = Assert.Single(runtime.Scenes.FindAll<Engine.Rendering.TextLabel3D>());
        Assert.Contains("LevelBad.json: object 0 (pad): field \"kind\"", label.text, StringComparison.Ordinal);
        // Without a level controller no play can begin behind the message.
        Assert.Empty(runtime.Scenes.FindAll<LevelController>());
    }
}
