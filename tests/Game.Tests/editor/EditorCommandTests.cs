/*
 * Tests editing commands by writing a small level into a TestFolder, opening it with Open, and
 * sending keys, clicks and text through the Editor helper before checking the document, session
 * and view. Input counts only once a frame has run, so the helpers set it, run a frame, release it
 * and run another. Ground points become pointer positions through ScreenAt, which depends on the
 * current view, so they must be worked out after any change of zoom. Tests name objects by their
 * index in Level: 0 is the finish, 1 and 2 the walls, 3 the pad.
 */
using System.Numerics;
using App;
using Content.Editor;
using Content.Levels;
using Engine;

namespace Game.Tests.Editor;

/// <summary>The editing commands of the editor, driven headless by the keys and the pointer a designer uses.</summary>
[Collection(nameof(GameHost))]
public class EditorCommandTests
{
    private sealed class Editor
    {
        public required Runtime Runtime;
        public required ScriptedInput Input;
        public required EditorView View;
        public required string Content;

        /// <summary>
        /// Read through the view each time, so it is usable only after Open has filled View in.
        /// </summary>
        public LevelDocument Doc => View.Document;

        public EditorSession Session => View.Session!;

        public void Frame(int n = 1)
        {
            for (var i = 0; i < n; i++)
            {
                Runtime.Frame(1f / 60f);
            }
        }

        /// <summary>
        /// The modifiers go down in the same frame as the key, so the command sees the whole chord
        /// at once. The second frame lets the editor see the keys up; without it, pressing the same
        /// key again would look like one long hold.
        /// </summary>
        public void Key(Key key, bool ctrl = false, bool shift = false)
        {
            Input.SetKey(Engine.Key.LeftControl, ctrl);
            Input.SetKey(Engine.Key.LeftShift, shift);
            Input.SetKey(key, true);
            Frame();
            Input.SetKey(key, false);
            Input.SetKey(Engine.Key.LeftControl, false);
            Input.SetKey(Engine.Key.LeftShift, false);
            Frame();
        }

        /// <summary>
        /// Press and release fall in separate frames, because a button pressed and released before
        /// a frame ran would not be seen as down.
        /// </summary>
        public void Click(Vector2 at)
        {
            Input.MoveTo(at.X, at.Y);
            Input.Press();
            Frame();
            Input.Release();
            Frame();
        }

        /// <summary>
        /// The text is offered for one frame and then cleared, or each later frame would type it
        /// again.
        /// </summary>
        public void Type(string text)
        {
            Input.TypedText = text;
            Frame();
            Input.TypedText = "";
        }

        /// <summary>
        /// Tells whether a ground point is on screen and not hidden by the palette on the left or
        /// the panel on the right. The 1280 and 800 must match the window size given in Open.
        /// </summary>
        public bool InFreeView(Vector2 ground)
        {
            var p = View.ScreenAt(ground);
            return p.X >= EditorPanel.PaletteWidth && p.X <= 1280 - EditorPanel.PanelWidth && p.Y >= 0 && p.Y <= 800;
        }
    }

    /// <summary>A level with a finish at z 80, walls at (-3, 10) and (3, 12), a pad at (0, 20).</summary>
    private static string Level(TestFolder folder, string name = "Mine")
    {
        // NewLevel brings a finish of its own as object 0, so it is moved rather than added. The
        // order of the Add calls fixes the indices the tests use. The second number of each
        // Vector2 is the z along the lane.
        var level = LevelWriter.NewLevel(name);
        level.Objects[0].Position = new Vector2(0f, 80f);
        level.Objects.Add(LevelWriter.NewObject("wall", new Vector2(-3f, 10f)));
        level.Objects.Add(LevelWriter.NewObject("wall", new Vector2(3f, 12f)));
        level.Objects.Add(LevelWriter.NewObject("pad", new Vector2(0f, 20f)));
        var file = folder.PathOf(name + ".json");
        File.WriteAllText(file, LevelWriter.Write(level));
        return file;
    }

    private static Editor Open(TestFolder folder, string file)
    {
        // An empty content folder of the test's own, so that prefabs and catalogue entries written
        // by a command stay out of the shipped content.
        var content = Directory.CreateDirectory(folder.PathOf("content")).FullName;
        var options = new RunOptions { Headless = true, Edit = file, DataDir = folder.PathOf("data"), Width = 1280, Height = 800, Content = content };
        var runtime = App.Startup.Boot.CreateRuntime(options);
        Assert.True(App.Startup.Boot.LoadFirstScene(runtime, options));
        // View stays null until the two frames below have run, so Doc and Session must not be used
        // before Open returns.
        var e = new Editor { Runtime = runtime, Input = (ScriptedInput)runtime.Input, View = null!, Content = content };
        e.Frame(2);
        e.View = EngineObject.FindFirst<EditorView>()!;
        return e;
    }

    [Fact]
    public void Copy_cut_and_paste_go_through_the_clipboard_as_the_files_json_within_a_level_and_into_another()
    {
        using var folder = new TestFolder();
        var e = Open(folder, Level(folder));
        e.Doc.Select(1, 2);
        e.Key(Key.C, ctrl: true);
        // Each runtime has its own clipboard, which is why the text is carried over by hand to the
        // second editor further down.
        var text = Clipboard.Of(e.Runtime).Text;
        Assert.Contains("\"objects\"", text, StringComparison.Ordinal);
        Assert.Equal(2, e.Doc.ReadGroup(text, "clipboard", out _)!.Count);

        // Pasted about the pointer, snapped: the pair keeps its shape (6 apart across, 2 along).
        e.Input.MoveTo(e.View.ScreenAt(new Vector2(0f, 40f)).X, e.View.ScreenAt(new Vector2(0f, 40f)).Y);
        e.Key(Key.V, ctrl: true);
        Assert.Equal(6, e.Doc.Level.Objects.Count);
        Assert.Equal([4, 5], e.Doc.Selection);
        // The walls stood at (-3, 10) and (3, 12), and 3 - -3 = 6 and 12 - 10 = 2.
        Assert.Equal(new Vector2(6f, 2f), e.Doc.Level.Objects[5].Position - e.Doc.Level.Objects[4].Position);
        // The middle of the pair was at z 11, so with the pointer at z 40 the first wall belongs
        // near 40 - 1 = 39. The range leaves room for the rounding to pixels and to the grid.
        Assert.InRange(e.Doc.Level.Objects[4].Position.Y, 38.5f, 40f);

        // Cut: gone from the level, on the clipboard.
        e.Doc.Select(3);
        e.Key(Key.X, ctrl: true);
        Assert.Equal(5, e.Doc.Level.Objects.Count);
        Assert.Contains("\"pad\"", Clipboard.Of(e.Runtime).Text, StringComparison.Ordinal);

        // Into another level: a second editor reads the same text.
        var cut = Clipboard.Of(e.Runtime).Text;
        using var other = new TestFolder();
        var f = Open(other, Level(other, "Other"));
        Clipboard.Of(f.Runtime).Text = cut;
        f.Key(Key.V, ctrl: true);
        // Four objects of its own and the pasted pad, which is added last and so gets index 4.
        Assert.Equal(5, f.Doc.Level.Objects.Count);
        Assert.IsType<PadObject>(f.Doc.Level.Objects[4]);

        // Text that is no group of objects changes nothing and says so.
        Clipboard.Of(f.Runtime).Text = "hello";
        f.Key(Key.V, ctrl: true);
        Assert.Equal(5, f.Doc.Level.Objects.Count);
        Assert.StartsWith("Not pasted: clipboard: not a group", f.Session.Status, StringComparison.Ordinal);
    }

    [Fact]
    public void Arrows_nudge_by_the_snap_step_and_ten_with_shift_select_all_and_Esc_and_the_header_follows()
    {
        using var folder = new TestFolder();
        var e = Open(folder, Level(folder));
        e.Doc.Select(1);
        e.Key(Key.RightArrow);
        // One snap step is 0.5, so x goes from -3 to -2.5. With shift it is ten steps, 5, which
        // takes z from 10 to 15 below.
        Assert.Equal(new Vector2(-2.5f, 10f), e.Doc.Level.Objects[1].Position);
        e.Key(Key.UpArrow, shift: true);
        Assert.Equal(new Vector2(-2.5f, 15f), e.Doc.Level.Objects[1].Position);
        e.Doc.Select(0);
        e.Key(Key.LeftArrow);
        // The finish stays where it was, although a wall would have gone to x -0.5.
        Assert.Equal(new Vector2(0f, 80f), e.Doc.Level.Objects[0].Position);

        e.Key(Key.A, ctrl: true);
        Assert.Equal([0, 1, 2, 3], e.Doc.Selection);
        Assert.StartsWith("4 objects", HeaderText(e), StringComparison.Ordinal);
        e.Key(Key.Escape);
        Assert.Empty(e.Doc.Selection);
        Assert.StartsWith("Level: Mine.json", HeaderText(e), StringComparison.Ordinal);
    }

    private static string HeaderText(Editor e) => e.View.Panel.Header;

    [Fact]
    public void F_frames_the_level_Shift_F_the_selection_and_a_new_length_refits_the_view()
    {
        using var folder = new TestFolder();
        var e = Open(folder, Level(folder));
        e.Key(Key.F);
        // A new level is 120 long, so a point just before the start and one just short of the end
        // stand for the whole corridor.
        Assert.True(e.InFreeView(new Vector2(0f, -2f)) && e.InFreeView(new Vector2(0f, 119f)), "the whole corridor is in view");
        e.Doc.Select(3);
        e.Key(Key.F, shift: true);
        Assert.True(e.Session.ViewSize < 10f, $"view size {e.Session.ViewSize}");
        var middle = e.View.ScreenAt(new Vector2(0f, 20f));
        // The bounds are wide because the view sits between a palette and a panel, so its middle
        // need not be the window's middle, 640.
        Assert.InRange(middle.X, 500, 760);

        // With nothing selected the panel shows the level's own fields, so the selection must go
        // before the length field can be clicked.
        e.Key(Key.Escape);
        e.Click(e.View.Panel.FieldPoint("length"));
        e.Type("300");
        e.Key(Key.Enter);
        Assert.Equal(300f, e.Doc.Level.Length);
        Assert.True(e.InFreeView(new Vector2(0f, 299f)), "the new end is in view");
    }

    [Fact]
    public void A_field_shared_by_the_selection_is_shown_and_set_for_all_of_them()
    {
        using var folder = new TestFolder();
        var e = Open(folder, Level(folder));
        e.Doc.Select(1, 2);
        // Gives the panel time to lay out the fields of the new selection before one of them is
        // looked up by name.
        e.Frame(2);
        e.Click(e.View.Panel.FieldPoint("height"));
        e.Type("3");
        e.Key(Key.Enter);
        Assert.All(new[] { e.Doc.Level.Objects[1], e.Doc.Level.Objects[2] }, o => Assert.Equal(3f, ((WallObject)o).Height));
        // A wall and the pad have no common text for this field, so the marker stands in its
        // place.
        Assert.Equal(LevelDocument.Mixed, e.Doc.FieldTextOfAll([1, 3], EditorFields.For("wall")[0]));
        // A value the reader refuses for one of them changes none.
        e.Click(e.View.Panel.FieldPoint("height"));
        e.Type("-4");
        e.Key(Key.Enter);
        // The 3 set above is still there, so the refused value did not reach even the first wall
        // of the selection.
        Assert.Equal(3f, ((WallObject)e.Doc.Level.Objects[1]).Height);
    }

    /// <summary>
    /// In the first row the wall's left edge is near x 3, so a width of 10 would end at 13 and is
    /// cut at the side wall, leaving about 3. In the second the left edge is near -3 and a width of
    /// 4 ends near 1, which fits, so no warning is due.
    /// </summary>
    [Theory]
    [InlineData(4f, 10f, "clamped")] // from its left edge near x 3 to the right wall at 6
    [InlineData(-2f, 4f, null)]
    public void A_resize_keeps_the_opposite_corner_and_stays_inside_the_corridor(float x, float width, string? warning)
    {
        using var folder = new TestFolder();
        var e = Open(folder, Level(folder));
        var doc = e.Doc;
        doc.Select(1);
        // MoveSelection takes a distance and not a target, hence the subtraction.
        doc.MoveSelection(new Vector2(x, 10f) - doc.Level.Objects[1].Position);
        var wall = (WallObject)doc.Level.Objects[1];
        var left = wall.Position.X - (wall.Size.X * 0.5f);
        // The last argument is the corner that stays put, here the one with the smaller x and z.
        // Position is the middle of the wall, so half the size is taken off.
        Assert.True(doc.Resize(1, new Vector2(width, wall.Size.Y), new Vector2(left, wall.Position.Y - (wall.Size.Y * 0.5f))));
        // Read from the document again, since the resize may have put a new object at this index.
        wall = (WallObject)doc.Level.Objects[1];
        Assert.Equal(left, wall.Position.X - (wall.Size.X * 0.5f), 2);
        if (warning is null)
        {
            Assert.Null(doc.Warning);
            Assert.Equal(width, wall.Size.X, 2);
        }
        else
        {
            Assert.Contains(warning, doc.Warning, StringComparison.Ordinal);
            Assert.InRange(wall.Position.X + (wall.Size.X * 0.5f), 5.8f, 6.01f);
        }
    }

    [Fact]
    public void A_group_saved_as_a_prefab_is_a_file_beside_the_levels_and_is_placed_from_the_palette()
    {
        using var folder = new TestFolder();
        var e = Open(folder, Level(folder));
        e.Doc.Select(1, 2);
        e.Click(e.View.Panel.ItemPoint("Save as prefab"));
        var file = PrefabShelf.PathOf(e.Content, "prefab-01");
        Assert.True(File.Exists(file), e.Session.Status);
        Assert.Equal(2, e.Doc.ReadGroup(File.ReadAllText(file), "prefab-01.json", out _)!.Count);

        // The click on the palette item only picks the prefab; the click on the ground places it.
        e.Click(e.View.Panel.ItemPoint("prefab-01"));
        e.Click(e.View.ScreenAt(new Vector2(0f, 50f)));
        Assert.Equal(6, e.Doc.Level.Objects.Count);
        Assert.Equal([4, 5], e.Doc.Selection);
        // The group is placed by its middle. The walls at z 10 and 12 have it at 11, so around z
        // 50 the first lands at 50 - 1 = 49, and x stays at 0 - 3.
        Assert.Equal(new Vector2(-3f, 49f), e.Doc.Level.Objects[4].Position);
        Assert.Null(e.Doc.Problem);
    }

    [Fact]
    public void Problems_are_marked_at_their_objects_and_a_click_in_the_list_selects_the_object()
    {
        using var folder = new TestFolder();
        var e = Open(folder, Level(folder));
        e.Doc.Select(0);
        e.Doc.Duplicate();
        e.Doc.Select(1);
        // Moves the wall from x -3 to 37, far outside the corridor, whose side wall is at 6.
        e.Doc.Nudge(new Vector2(40f, 0f));
        e.Frame(2);
        var problems = e.Doc.Problems;
        // The wall pushed past the side wall, and both finishes.
        Assert.Equal([1, 0, 4], problems.Select(p => p.Index));
        // The marks in the view and the lines in the panel must agree with the document's list,
        // one for each problem.
        Assert.Equal(3, e.View.MarkedProblems);
        Assert.Equal(3, e.View.Panel.ProblemLines.Count);
        Assert.Contains("object 1 (wall)", e.View.Panel.ProblemLines[0], StringComparison.Ordinal);
        e.Click(e.View.Panel.ProblemPoint(2));
        Assert.Equal([4], e.Doc.Selection);
        // The click left the second finish selected, so this deletes it, which settles the problem
        // of both finishes. The nudge back by -40 settles the third.
        e.Doc.Delete();
        e.Doc.Select(1);
        e.Doc.Nudge(new Vector2(-40f, 0f));
        e.Frame(2);
        Assert.Empty(e.Doc.Problems);
        Assert.Equal(0, e.View.MarkedProblems);
        Assert.Empty(e.View.Panel.ProblemLines);
    }

    /// <summary>
    /// Escape cancels, so the editor stays open and the file is untouched. Enter saves and quits. D
    /// quits and leaves the file as it was.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape, false, false)]
    [InlineData(Key.Enter, true, true)]
    [InlineData(Key.D, true, false)]
    public void Closing_with_unsaved_changes_asks_to_save_discard_or_cancel(Key answer, bool quits, bool saved)
    {
        using var folder = new TestFolder();
        var file = Level(folder);
        var before = File.ReadAllText(file);
        var e = Open(folder, file);
        Assert.True(e.Runtime.App.CloseRequested(), "nothing to lose: the window closes at once");
        e.Doc.Select(1);
        e.Key(Key.RightArrow);
        // Kept aside a little after the change, as a crash or a kill would leave it.
        e.Frame(60 * 3);
        var copy = EditorSession.UnsavedCopyPath(e.Runtime.App.PersistentDataPath, file);
        Assert.True(File.Exists(copy));

        Assert.False(e.Runtime.App.CloseRequested());
        Assert.Contains("unsaved changes", e.Session.Question!.Text, StringComparison.Ordinal);
        e.Key(answer);
        Assert.Null(e.Session.Question);
        Assert.Equal(quits, e.Runtime.App.QuitRequested);
        // Raised by hand, since no window does it here. In the Escape row the changes are still
        // unsaved at this point, which is why the copy must outlast it.
        e.Runtime.App.RaiseQuitting();
        Assert.Equal(saved, File.ReadAllText(file) != before);
        // Saved or thrown away, nothing is left to offer; cancelled, the copy stays until the editor closes.
        Assert.Equal(!quits, File.Exists(copy));
    }

    [Fact]
    public void Adding_to_the_catalogue_asks_for_world_and_place_and_can_be_undone()
    {
        using var folder = new TestFolder();
        var e = Open(folder, Level(folder, "Level16"));
        var catalogue = Path.Combine(e.Content, "Resources", "levels.json");
        Directory.CreateDirectory(Path.GetDirectoryName(catalogue)!);
        // The content folder made by Open is empty, so the test supplies the catalogue that the
        // command will edit.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Content", "Resources", "levels.json"), catalogue);
        var before = File.ReadAllText(catalogue);

        // These buttons carry their current value as label and step on with each click, so every
        // click has to name the label left by the one before. The world goes from 0 to 1, and the
        // place from the end to 1 and then to 2.
        e.Click(e.View.Panel.ItemPoint("World: 0"));
        e.Click(e.View.Panel.ItemPoint("Place: the end"));
        e.Click(e.View.Panel.ItemPoint("Place: 1"));
        e.Click(e.View.Panel.ItemPoint("Add to catalogue"));
        Assert.Contains("world 1, at place 2 of", e.Session.Question!.Text, StringComparison.Ordinal);
        e.Click(e.View.Panel.AnswerPoint(0));
        Assert.Contains("world 1", e.Session.Status, StringComparison.Ordinal);
        var entries = Kernel.JsonHelper.FromJson<Kernel.SceneWrapper>(File.ReadAllText(catalogue)).Where(w => w.world == 1).ToList();
        // Place 2 within the world is index 1 in the filtered list.
        Assert.Equal("Level16", entries[1].scene);
        Assert.True(File.Exists(Path.Combine(e.Content, "Levels", "Level16.json")));

        // Undo has to take back both effects: the catalogue returns to its exact former text, and
        // the level file that was added beside it goes away.
        e.Click(e.View.Panel.ItemPoint("Undo the add"));
        Assert.Equal(before, File.ReadAllText(catalogue));
        Assert.False(File.Exists(Path.Combine(e.Content, "Levels", "Level16.json")));
    }

    [Fact]
    public void The_grid_is_drawn_at_the_snap_step_and_a_drag_reads_out_its_distance()
    {
        using var folder = new TestFolder();
        var e = Open(folder, Level(folder));
        Assert.Equal(e.Doc.Grid, e.View.GridStep);
        Assert.True(e.View.GridLinesShown > 20, $"{e.View.GridLinesShown} lines");
        e.Session.ViewSize = 300f;
        e.Frame(2);
        // Zoomed far out, the lines are drawn further apart, but only at whole multiples of the
        // snap step, so each drawn line is still a place objects snap to.
        Assert.True(e.View.GridStep > e.Doc.Grid && e.View.GridStep % e.Doc.Grid == 0f);

        // Brings the view back before the two screen points are worked out; taken at the old zoom
        // they would point elsewhere.
        e.Key(Key.F);
        var from = e.View.ScreenAt(new Vector2(0f, 20f));
        var to = e.View.ScreenAt(new Vector2(3f, 24f));
        e.Input.MoveTo(from.X, from.Y);
        e.Input.Press();
        e.Frame();
        for (var i = 1; i <= 4; i++)
        {
            var p = Vector2.Lerp(from, to, i / 4f);
            e.Input.MoveTo(p.X, p.Y);
            e.Frame();
        }
        // Read while the button is still down. The pointer went 3 across and 4 along, a distance
        // of 5; the pattern also takes slightly smaller figures, such as 2.5 and 3.5 with 4.3, as
        // pixels and the grid round the way.
        Assert.Matches(@"Moving 1 object: x \+[23]\.\d+, z \+[34]\.\d+, distance [45]\.\d+", e.Session.Status);
        e.Input.Release();
        e.Frame();
    }
}
