/*
 * Tests the document behind the level editor together with the level reader and writer. Most tests
 * start from a new level that holds only a finish at index 0, edit it by index or through the
 * selection, and compare the JSON text or the objects that result. The text serves as the snapshot
 * of a state: undo, redo and refused edits are judged by whether it comes back unchanged. Index -1
 * means the level itself, and SetField and Save return null on success or the objection as text.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Content.Editor;
using Content.Levels;
using Engine;
using Engine.Tests.IO;

namespace Game.Tests.Editor;

public class LevelDocumentTests
{
    private static LevelDocument Empty() => new(LevelWriter.NewLevel("T"), "T.json");

    /// <summary>Every public field, recursively: a writer that drops or bends one field fails here.</summary>
    internal static void AssertSame(object? expected, object? actual, string path)
    {
        // Once either side is null, both must be, and the walk ends here because there is nothing
        // further to reflect on.
        if (expected is null || actual is null)
        {
            Assert.True(expected is null && actual is null, $"{path}: {expected} vs {actual}");
            return;
        }
        // Checked before anything else is read, so a wall read back as another object type fails
        // here, and the cast to IList below cannot fail.
        Assert.Equal(expected.GetType(), actual.GetType());
        // These are compared whole and exactly, with no tolerance for floats, so a number the
        // writer rounds is reported with its path.
        if (expected is string || expected.GetType().IsPrimitive || expected.GetType().IsEnum || expected is Vector2 or Vector3 or Color)
        {
            Assert.True(Equals(expected, actual), $"{path}: {expected} vs {actual}");
            return;
        }
        // Lists are walked by item before the reflection below, which would otherwise compare
        // properties such as Capacity that may differ between equal lists.
        if (expected is IList list)
        {
            var other = (IList)actual;
            Assert.True(list.Count == other.Count, $"{path}: {list.Count} items vs {other.Count}");
            for (var i = 0; i < list.Count; i++)
            {
                AssertSame(list[i], other[i], $"{path}[{i}]");
            }
            return;
        }
        // Recursion keeps no record of visited objects, so the compared graph must have no cycles.
        // The growing path, such as Name.Objects[2].Size, tells which value differs.
        foreach (var f in expected.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            AssertSame(f.GetValue(expected), f.GetValue(actual), path + "." + f.Name);
        }
        foreach (var p in expected.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // An indexer cannot be read without arguments, so GetValue would throw on it.
            if (p.GetIndexParameters().Length == 0 && p.DeclaringType != typeof(object) && p.Name != "EqualityContract")
            {
                AssertSame(p.GetValue(expected), p.GetValue(actual), path + "." + p.Name);
            }
        }
    }

    [Fact]
    public void Every_shipped_level_written_out_reads_back_as_the_same_level_and_the_same_text()
    {
        using var world = new TestWorld(shippedContent: true);
        foreach (var name in LevelFiles.Names)
        {
            var level = LevelFiles.Load(name);
            var text = LevelWriter.Write(level);
            var again = LevelReader.Read(text, name + ".json");
            // The two checks catch different failures: the object comparison finds a value lost on
            // the way, and the text comparison finds output that changes from one round trip to
            // the next.
            AssertSame(level, again, name);
            Assert.Equal(text, LevelWriter.Write(again));
            // Opened in the editor and saved without a change: the same text.
            Assert.Equal(text, new LevelDocument(level, name + ".json").ToJson());
        }
    }

    [Fact]
    public void The_written_file_keeps_one_object_per_line_and_leaves_defaults_out()
    {
        var doc = Empty();
        var wall = doc.Place("wall", new Vector2(1, 10));
        Assert.Null(doc.SetField(wall, new EditorField("height", FieldKind.Number), "3"));
        doc.SetField(-1, new EditorField("runner.speed", FieldKind.Number), "7.5");
        var lines = doc.ToJson().Split('\n');
        // Whole lines are matched, commas included: the finish line ends with a comma and the wall
        // line does not, which also fixes the wall as the last object.
        Assert.Contains("""  "runner": { "speed": 7.5 },""", lines);
        Assert.Contains("""    { "type": "finish", "z": 100 },""", lines);
        Assert.Contains("""    { "type": "wall", "position": [1, 10], "height": 3 }""", lines);
    }

    [Fact]
    public void Each_edit_is_one_step_that_undo_takes_back_and_redo_puts_again()
    {
        var doc = Empty();
        var texts = new List<string> { doc.ToJson() };
        // Stores the text after each edit, so texts[0] is the start and texts[n] the state after
        // the nth edit.
        void Step(Action edit)
        {
            edit();
            texts.Add(doc.ToJson());
        }
        Step(() => doc.Place("pad", new Vector2(0.3f, 20.2f)));
        // No Select comes first: Place leaves the new object selected, and the move and the
        // rotation act on that selection.
        Step(() => doc.MoveSelection(new Vector2(1.2f, 0.9f)));
        Step(() => doc.RotateSelection(15f));
        Step(() => doc.Resize(1, new Vector2(4.2f, 1.1f)));
        Step(() => doc.Duplicate());
        Step(() => doc.SetField(2, new EditorField("kind", FieldKind.Choice), "Zone"));
        Step(() => doc.Place("coins", new Vector2(-2, 30)));
        // Select and Delete share one Step because selecting must not add an undo entry. If it
        // did, the undo loop below would get the same text twice and fall out of line with the
        // list.
        Step(() => { doc.Select(0, 3); doc.Delete(); });
        // An edit that left the text unchanged would make its undo impossible to tell from doing
        // nothing.
        Assert.Equal(texts.Count, texts.Distinct().Count());

        // Before the delete the order was finish 0, pad 1, copy 2, coins 3. Removing 0 and 3
        // shifts the pad to 0 and its copy to 1.
        var pad = Assert.IsType<PadObject>(doc.Level.Objects[0]);
        Assert.Equal(new Vector2(1.5f, 21f), pad.Position); // the place and the move both land on the 0.5 grid
        Assert.Equal(15f, pad.Rotation);
        // The size snaps to the same grid: 4.2 becomes 4 and 1.1 becomes 1.
        Assert.Equal(new Vector2(4f, 1f), pad.Size);
        var copy = Assert.IsType<PadObject>(doc.Level.Objects[1]);
        // The copy lands one unit further along both axes than the pad at (1.5, 21), and setting
        // kind on index 2 changed it alone.
        Assert.Equal(new Vector2(2.5f, 22f), copy.Position);
        Assert.Equal(global::Gameplay.Pad.BounceTypes.Zone, copy.Kind);

        // The last text is the current state, so the first undo must give the one before it.
        for (var i = texts.Count - 2; i >= 0; i--)
        {
            Assert.True(doc.Undo());
            Assert.Equal(texts[i], doc.ToJson());
        }
        Assert.False(doc.Undo());
        for (var i = 1; i < texts.Count; i++)
        {
            Assert.True(doc.Redo());
            Assert.Equal(texts[i], doc.ToJson());
        }
        Assert.False(doc.Redo());
        // Leaves one step waiting to be redone, without which the last check would pass trivially.
        doc.Undo();
        doc.Place("ball", new Vector2(0, 5));
        Assert.False(doc.Redo()); // a new edit after undo drops the undone future
    }

    [Fact]
    public void Undo_brings_back_the_selection_of_its_step_and_a_long_session_undoes_to_the_start()
    {
        var doc = Empty();
        var start = doc.ToJson();
        doc.Place("wall", new Vector2(0, 10));
        doc.Place("stop", new Vector2(2, 20));
        doc.Select(0, 1);
        doc.Delete();
        Assert.Empty(doc.Selection);
        doc.Undo();
        Assert.Equal([0, 1], doc.Selection);

        // A move of 0.25 is smaller than the 0.5 grid, so snapping has to be off for these steps
        // to take effect.
        doc.Snap = false;
        doc.Select(1);
        // The moves cancel out in pairs, and 0.25 is exact in binary, so no rounding error builds
        // up.
        for (var i = 0; i < 20000; i++)
        {
            doc.MoveSelection(new Vector2(0f, i % 2 == 0 ? 0.25f : -0.25f));
        }
        while (doc.Undo())
        {
        }
        // Had the history dropped its oldest steps, undo would stop with the wall or the stop
        // still placed, and the text would differ from the start.
        Assert.Equal(start, doc.ToJson());
    }

    [Fact]
    public void Snapping_off_keeps_the_exact_point_and_rotation_wraps()
    {
        var doc = Empty();
        doc.Snap = false;
        doc.Place("gate", new Vector2(0.3f, 20.2f));
        Assert.Equal(new Vector2(0.3f, 20.2f), doc.Level.Objects[1].Position);
        doc.Select(1);
        doc.SetRotation(170f);
        doc.RotateSelection(30f);
        // 170 + 30 = 200, which wraps to 200 - 360 = -160.
        Assert.Equal(-160f, doc.Level.Objects[1].Rotation);
        doc.Snap = true;
        doc.SetRotation(38f);
        // Rotation snaps to steps of 15 degrees: 38 / 15 is about 2.5, just above the middle, so
        // it goes up to 45.
        Assert.Equal(45f, doc.Level.Objects[1].Rotation);
        // Fails only if Resize reports success while the gate's Width is not 8. A gate has a width
        // to set, so the 3 is not checked.
        Assert.False(doc.Resize(1, new Vector2(8f, 3f)) && doc.Level.Objects[1] is not GateObject { Width: 8f });
    }

    [Fact]
    public void Picking_uses_the_rotated_footprint_and_a_box_selects_what_it_holds()
    {
        var doc = Empty();
        doc.Place("wall", new Vector2(0, 20));
        doc.Resize(1, new Vector2(6f, 1f));
        doc.Select(1);
        // The wall is 6 by 1 around (0, 20), so it reaches x = 3 and 2.5 is inside. Turned by 90
        // degrees it reaches only 0.5 sideways but 3 forward, so the same point misses and (0,
        // 22.5) hits.
        Assert.Equal(1, doc.HitTest(new Vector2(2.5f, 20f)));
        doc.SetRotation(90f);
        Assert.Equal(-1, doc.HitTest(new Vector2(2.5f, 20f)));
        Assert.Equal(1, doc.HitTest(new Vector2(0f, 22.5f)));
        Assert.Equal(0, doc.HitTest(new Vector2(0f, 103f))); // the finish zone reaches forward from its line
        doc.Place("coins", new Vector2(3, 40));
        doc.Place("ball", new Vector2(-3, 60));
        // The box spans x -5 to 5 and z 15 to 45: it takes the wall at 20 and the coins at 40, and
        // leaves out the ball at 60 and the finish at 100.
        doc.SelectInBox(new Vector2(-5, 15), new Vector2(5, 45));
        Assert.Equal([1, 2], doc.Selection);
    }

    /// <summary>
    /// Some rows depend on more than their own value. Setting move.period alone creates a move
    /// without its offset and is refused, while move.offset alone is accepted. Empty text clears an
    /// optional field such as the stop's size, but a required one such as name is then missing.
    /// </summary>
    public static TheoryData<string, string, string, string?> Fields => new()
    {
        // object type ("" for the level), field, typed text, a piece of the reader's objection (null: accepted)
        { "", "length", "200", null },
        { "", "length", "20", "outside 30..1000" },
        { "", "width", "wide", "expected a number" },
        { "", "runner.speed", "0", "outside 0.5..40" },
        { "", "runner.paddle", "maybe", "expected true or false" },
        { "", "ball.start", "1, 2", null },
        { "", "ball.start", "1", "expected an array of 2 numbers" },
        { "", "camera.loseDistance", "20", "must be smaller than \"distance\"" },
        { "", "aim.angleRange", "95", "outside 0..89" },
        { "", "look.floor", "#12345", "expected a colour" },
        { "", "name", "", "missing" },
        { "wall", "size", "2, 0.01", "0.01 is outside 0.05..1000" },
        { "wall", "position", "30, 10", "lies outside the corridor" },
        { "wall", "move.period", "2", "\"offset\": missing" },
        { "wall", "move.offset", "2, 0", null },
        { "pad", "kind", "Sideways", "expected one of Forward, Movement, Zone" },
        { "bricks", "count", "21", "outside 1..20" },
        { "bricks", "colors", "#ff0000, #00ff00", null },
        { "bricks", "colors", "#ff0000, red", "expected a colour" },
        { "target", "haptic", "Buzz", "expected one of Selection" },
        { "target", "size", "1, 2", "expected an array of 3 numbers" },
        { "target", "coins", "2.5", "expected a whole number" },
        { "coins", "count", "301", "outside 1..300" },
        { "gate", "width", "0.1", "outside 0.5..40" },
        { "collectible", "color", "#38e8ff80", null },
        { "stop", "size", "", null },
        { "ball", "rotation", "400", "outside -360..360" },
        { "finish", "depth", "1", "outside 2..50" },
        { "finish", "targets", """[{ "position": [0, 4], "coins": 3 }]""", null },
        { "finish", "targets", """[{ "coins": 3 }]""", "\"position\": missing" },
    };

    [Theory]
    [MemberData(nameof(Fields))]
    public void Each_field_is_checked_by_the_reader_and_only_an_accepted_value_is_applied(string type, string path, string text, string? problem)
    {
        var doc = Empty();
        // The new level already has its finish at 0, so that type is not placed again; for the
        // others, Place returns the index of the new object.
        var index = type switch
        {
            "" => -1,
            "finish" => 0,
            _ => doc.Place(type, new Vector2(0, 10)),
        };
        var fields = index < 0 ? EditorFields.Level : EditorFields.For(type);
        var field = Assert.Single(fields, f => f.Path == path);
        // Taken after the object is placed, so the comparison below covers only the effect of
        // SetField.
        var before = doc.ToJson();
        var error = doc.SetField(index, field, text);
        // Check must give the same verdict as SetField. After a refusal it judges the same state,
        // and after an acceptance one that already holds the value.
        Assert.Equal(error, doc.Check(index, field, text));
        if (problem is null)
        {
            Assert.Null(error);
            Assert.Null(doc.Problem);
            // Reads the complete written text again, because a value accepted alone must also
            // leave a file that can be opened.
            LevelReader.Read(doc.ToJson(), "T.json");
        }
        else
        {
            Assert.NotNull(error);
            Assert.Contains(problem, error, StringComparison.Ordinal);
            Assert.Equal(before, doc.ToJson());
        }
    }

    [Fact]
    public void The_panel_shows_values_in_force_and_an_edit_shows_back_as_typed()
    {
        var doc = Empty();
        var i = doc.Place("target", new Vector2(1, 10));
        // Nothing was typed for size, so the panel shows the default in force, while haptic has
        // none and shows as empty.
        Assert.Equal("2, 2, 2", doc.FieldText(i, Field("target", "size")));
        Assert.Equal("", doc.FieldText(i, Field("target", "haptic")));
        Assert.Null(doc.SetField(i, Field("target", "scaleTo"), "1.5, 1.5, 1.5"));
        Assert.Equal("1.5, 1.5, 1.5", doc.FieldText(i, Field("target", "scaleTo")));
        Assert.Equal("16", doc.FieldText(-1, Assert.Single(EditorFields.Level, f => f.Path == "ball.speed")));
        // Empty text removes the value, and the writer then leaves the key out instead of writing
        // the default.
        Assert.Null(doc.SetField(i, Field("target", "scaleTo"), ""));
        Assert.DoesNotContain("scaleTo", doc.ToJson(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Fails unless exactly one field of the type has this path, so a misspelt path cannot pass
    /// unnoticed. Level fields have no type name and are looked up in EditorFields.Level instead.
    /// </summary>
    private static EditorField Field(string type, string path) => Assert.Single(EditorFields.For(type), f => f.Path == path);

    [Fact]
    public void A_level_the_reader_refuses_is_not_saved_and_a_good_one_saves_and_opens_equal()
    {
        using var folder = new TestFolder();
        var dir = folder.Path;
        var path = Path.Combine(dir, "Mine.json");
        var doc = LevelDocument.New(path);
        // Removing the only finish is allowed as an edit; the rule of exactly one is enforced when
        // the document is saved.
        doc.Select(0);
        doc.Delete();
        var why = doc.Save();
        Assert.Contains("exactly one \"finish\"", why, StringComparison.Ordinal);
        Assert.False(File.Exists(path));
        doc.Undo();
        doc.Place("wall", new Vector2(2, 30));
        // A second finish placed moves the one there is.
        Assert.Equal(0, doc.Place("finish", new Vector2(3, 60)));
        // Only the forward part of the point is used: asked for (3, 60), the finish goes to (0,
        // 60) and stays centred.
        Assert.Equal((1, new Vector2(0, 60)), (doc.Level.Objects.Count(o => o is FinishObject), doc.Level.Objects[0].Position));
        // A warning does not block saving, since the save further down succeeds without the finish
        // being moved again.
        Assert.NotNull(doc.Warning);
        // The finish is still selected from the Place above, so the duplicate makes a second one
        // and the save is refused.
        doc.Duplicate();
        Assert.Contains("found 2", doc.Save(), StringComparison.Ordinal);
        doc.Undo();
        Assert.Null(doc.Save());
        Assert.False(doc.Dirty);
        AssertSame(doc.Build(), LevelDocument.Open(path).Level, "Mine");
    }

    [Fact]
    public void The_copy_kept_aside_is_the_latest_state_the_reader_accepts()
    {
        var doc = LevelDocument.New("Mine.json");
        doc.Place("wall", new Vector2(2, 30));
        var good = doc.ToJson();
        Assert.Equal(good, doc.LastReadableJson());
        // Takes the wall from x = 2 to x = 22, where the reader objects. Unlike a refused
        // SetField, the move stays in the document and shows up in Problem, so the readable copy
        // must come from the state before it.
        doc.Nudge(new Vector2(20f, 0f));
        Assert.NotNull(doc.Problem);
        Assert.Equal(good, doc.LastReadableJson());
    }

    [Fact]
    public void A_save_the_disk_refuses_says_why_and_keeps_the_work_unsaved()
    {
        using var folder = new TestFolder();
        var dir = folder.Path;
        // A folder that cannot be made (a file stands in its place), and a file name taken by a folder.
        var blocker = Path.Combine(dir, "blocker");
        File.WriteAllText(blocker, "");
        Directory.CreateDirectory(Path.Combine(dir, "Taken.json"));
        // The first path fails because its parent is a file, the second because a folder already
        // has the name.
        foreach (var path in new[] { Path.Combine(blocker, "Mine.json"), Path.Combine(dir, "Taken.json") })
        {
            var doc = LevelDocument.New(path);
            doc.Place("wall", new Vector2(2, 30));
            var why = doc.Save();
            // The message starts with the full path, so the user sees which file was meant, and
            // the reason follows.
            Assert.StartsWith("Not saved: " + path, why, StringComparison.Ordinal);
            Assert.True(doc.Dirty);
            // A failed save must not leave a temporary sibling behind.
            Assert.False(File.Exists(path + ".tmp"));
        }
    }

    [UnixTheory]
    [InlineData(Plant.LinkToFile)]
    [InlineData(Plant.DanglingLink)]
    [InlineData(Plant.NamedPipe)]
    [InlineData(Plant.LinkToDevZero)]
    public void A_save_over_a_link_pipe_or_device_is_refused_naming_it_and_nothing_outside_is_written(Plant kind)
    {
        using var folder = new TestFolder();
        // The planted entry takes the place of the level file, and what it may point to is kept in
        // a separate folder, so a write that follows a link can be noticed.
        var planted = Planted.At(kind, folder.PathOf("levels", "Mine.json"), folder.PathOf("outside"));
        var doc = LevelDocument.New(planted.Path);
        doc.Place("wall", new Vector2(2, 30));
        // Opening a named pipe can wait forever for the other end, so the save runs under a guard
        // that fails the test instead of hanging it.
        var why = Planted.NeverBlocks(() => doc.Save());
        Assert.StartsWith($"Not saved: {planted.Path}: '{planted.Path}' is ", why, StringComparison.Ordinal);
        Assert.True(doc.Dirty);
        // The planted entry must still be there: a save that replaced it with a regular file would
        // also count as a failure.
        Assert.NotEqual(FileKind.Regular, SafeFile.Inspect(planted.Path));
        Assert.Equal(FileKind.Missing, SafeFile.Inspect(planted.Path + ".tmp"));
        planted.AssertTargetUntouched();
        // Lists the whole folder because a write through the dangling link would create a new file
        // there, which checking the existing target alone would not show.
        Assert.Equal(["passwd-copy"], Directory.GetFileSystemEntries(folder.PathOf("outside")).Select(Path.GetFileName));
    }
}
