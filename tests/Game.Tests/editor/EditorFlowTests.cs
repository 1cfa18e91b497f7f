/*
 * Follows whole working sessions of the level editor: building and saving a level, play-testing
 * it, checking it against rules, closing and reopening, and reloading a watched file. Open boots a
 * runtime from RunOptions and wraps its ScriptedInput in a Driver, which runs frames around every
 * input. Entering or leaving a play test swaps the scene, so an EditorView found earlier must be
 * looked up again, while its session carries the selection, view and result across.
 * LevelCheckTests at the end runs the level check directly, without an editor.
 */
using System.Numerics;
using App;
using Autoplay;
using Content.Editor;
using Content.Levels;
using Engine;
using Gameplay;

namespace Game.Tests.Editor;

/// <summary>The editor driven headless through the same pointer and keys a designer uses.</summary>
// Runs of the host share the process-wide log file; they must not overlap.
[Collection(nameof(GameHost))]
public class EditorFlowTests
{
    /// <summary>The editor on <paramref name="file"/>, with the data folder and a content folder of its own in <paramref name="dataDir"/>.</summary>
    private static RunOptions EditorOptions(string file, string dataDir) =>
        new() { Headless = true, Edit = file, DataDir = dataDir, Width = 1280, Height = 800, Content = Directory.CreateDirectory(Path.Combine(dataDir, "content")).FullName };

    /// <summary>Opens the editor headless as the command line would and lets it settle for two frames.</summary>
    private static Driver Open(RunOptions options, out Runtime runtime)
    {
        runtime = App.Startup.Boot.CreateRuntime(options);
        Assert.True(App.Startup.Boot.LoadFirstScene(runtime, options));
        var d = new Driver(runtime, (ScriptedInput)runtime.Input);
        d.Frame(2);
        return d;
    }

    /// <summary>
    /// Keeps the ScriptedInput it was made with. While a bot drives the runtime, what is set here
    /// does not steer it, so tests put this input back into the runtime when the bot is gone.
    /// </summary>
    private sealed class Driver(Runtime runtime, ScriptedInput input)
    {
        public void Frame(int n = 1)
        {
            for (var i = 0; i < n; i++)
            {
                runtime.Frame(1f / 60f);
            }
        }

        public void Click(Vector2 at)
        {
            input.MoveTo(at.X, at.Y);
            input.Press();
            Frame();
            input.Release();
            Frame();
        }

        /// <summary>
        /// Moves in eight steps with a frame each, so the editor sees a drag in progress and not
        /// one jump. The button goes up only after the last step has been seen at the target.
        /// </summary>
        public void Drag(Vector2 from, Vector2 to, int button = 0)
        {
            input.MoveTo(from.X, from.Y);
            input.SetButton(button, true);
            Frame();
            for (var i = 1; i <= 8; i++)
            {
                var p = Vector2.Lerp(from, to, i / 8f);
                input.MoveTo(p.X, p.Y);
                Frame();
            }
            input.SetButton(button, false);
            Frame();
        }

        public void Key(Key key, bool ctrl = false, bool shift = false)
        {
            input.SetKey(Engine.Key.LeftControl, ctrl);
            input.SetKey(Engine.Key.LeftShift, shift);
            input.SetKey(key, true);
            Frame();
            input.SetKey(key, false);
            input.SetKey(Engine.Key.LeftControl, false);
            input.SetKey(Engine.Key.LeftShift, false);
            Frame();
        }

        public void Type(string text)
        {
            input.TypedText = text;
            Frame();
            input.TypedText = "";
        }

        /// <summary>
        /// The delta is cleared after one frame, or the view would go on scrolling in each frame
        /// that follows.
        /// </summary>
        public void Scroll(Vector2 at, float delta)
        {
            input.MoveTo(at.X, at.Y);
            input.ScrollDelta = delta;
            Frame();
            input.ScrollDelta = 0f;
        }
    }

    [Fact]
    public void A_level_made_from_nothing_with_the_pointer_is_saved_play_tested_and_won_by_the_bot()
    {
        using var folder = new TestFolder();
        var dir = folder.Path;
        var file = Path.Combine(dir, "Mine.json");
        var options = EditorOptions(file, dir);
        var d = Open(options, out var runtime);
        var input = (ScriptedInput)runtime.Input;
        var view = EngineObject.FindFirst<EditorView>()!;
        var doc = view.Document;

        d.Click(view.Panel.ItemPoint("pad"));
        d.Click(view.ScreenAt(new Vector2(2.2f, 15.1f)));
        d.Click(view.Panel.ItemPoint("coins"));
        d.Click(view.ScreenAt(new Vector2(0f, 25f)));
        Assert.Equal(["finish", "pad", "coins"], doc.Level.Objects.Select(LevelWriter.TypeOf));
        // The click at (2.2, 15.1) was snapped to the grid, whose step is 0.5.
        Assert.Equal(new Vector2(2f, 15f), doc.Level.Objects[1].Position);

        // A new level opens with the whole corridor in view, its one finish included.
        Assert.InRange(view.ScreenAt(new Vector2(0, 104)).Y, 100, 800);
        Assert.InRange(view.ScreenAt(new Vector2(0, 0)).Y, 80, 800);
        // The finish starts with its middle at z 100 and is grabbed at 104. A drag moves it by the
        // pointer's distance, 104 - 49 = 55, so it ends at 45 and not under the pointer.
        d.Drag(view.ScreenAt(new Vector2(0f, 104f)), view.ScreenAt(new Vector2(0f, 49f)));
        Assert.Equal(45f, doc.Level.Objects[0].Position.Y);

        // The level's length in the panel: a refused value shows the reader's objection and changes nothing.
        d.Key(Key.Escape);
        d.Click(view.Panel.FieldPoint("length"));
        d.Type("20");
        // Index -1 asks about the level itself instead of an object. Check only reports the
        // objection and sets nothing, so the refusal by Enter is still tested on its own below.
        Assert.Contains("outside 30..1000", doc.Check(-1, EditorFields.Level[1], "20"), StringComparison.Ordinal);
        d.Key(Key.Enter);
        Assert.Equal(120f, doc.Level.Length);
        d.Click(view.Panel.FieldPoint("length"));
        d.Type("60");
        d.Key(Key.Enter);
        // 60 is accepted because it is within 30..1000, and the finish, moved to 45 before, still
        // lies inside the shortened level. That is why the drag comes first.
        Assert.Equal(60f, doc.Level.Length);

        d.Key(Key.S, ctrl: true);
        // Read back with the reader, so the test covers what the file says and not just what the
        // document holds.
        var saved = LevelReader.ReadFile(file);
        LevelDocumentTests.AssertSame(doc.Build(), saved, "saved");

        d.Click(view.ScreenAt(new Vector2(2f, 15f)));
        Assert.Equal([1], doc.Selection);
        // Remembered now, to be compared once the play test has been left.
        var centre = view.Session!.ViewCentre;
        d.Key(Key.F5);
        d.Frame(2);
        // The play test has replaced the editor's scene. The old view variable is still good for
        // reaching the session, which lives on.
        Assert.Null(EngineObject.FindFirst<EditorView>());
        var bot = AutoplayBot.Attach(runtime, 1);
        var won = false;
        // Gives the bot at most 60 seconds of game time, so a level it cannot finish fails the
        // test and does not hang it.
        for (var i = 0; i < 60 * 60 && !won; i++)
        {
            d.Frame();
            won = EngineObject.FindFirst<CharPlayer>()?.isFinished == true;
        }
        Assert.True(won, "the bot did not reach the finish");
        EngineObject.Destroy(bot.Entity);
        d.Frame();
        // The bot had the runtime's input, so the scripted one must return, after the bot is gone,
        // before the R and Escape keys below can work.
        runtime.Input = input;
        var result = view.Session.Result!;
        Assert.NotNull(result.Outcome);
        Assert.True(result.Outcome.Won);
        Assert.InRange(result.Outcome.Seconds, 1f, 60f);
        Assert.InRange(result.Outcome.BallInPlayShare, 0.01f, 1f);
        Assert.True(result.Outcome.Coins > 0, result.Outcome.ToString());

        // R plays again from the start: a new level, no result yet.
        d.Key(Key.R);
        d.Frame(2);
        // A replay makes a new result object, so one kept from the earlier run goes on showing the
        // earlier outcome.
        Assert.NotSame(result, view.Session.Result);
        Assert.Null(view.Session.Result!.Outcome);
        Assert.False(EngineObject.FindFirst<LevelController>()!.launched);
        d.Key(Key.Escape);
        d.Frame(2);
        // The view from before the play test went with its scene. This is a new one, and the
        // selection and view centre must have been carried over by the session.
        view = EngineObject.FindFirst<EditorView>()!;
        Assert.NotNull(view);
        Assert.Equal([1], view.Document.Selection);
        Assert.Equal(centre, view.Session!.ViewCentre);
    }

    /// <summary>A copy of the shipped content (levels, catalogue, balance rules) to build a level into.</summary>
    private static string CopyOfContent(TestFolder folder)
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "Content");
        var content = folder.PathOf("content");
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            // The path relative to the shipped folder keeps the subfolders in place. File.Copy
            // throws if the target exists, so this can run only once per test folder.
            var target = Path.Combine(content, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return content;
    }

    [Fact]
    public void A_level_built_from_nothing_with_a_prefab_is_play_tested_to_its_result_checked_by_the_rules_and_measured_by_the_lab()
    {
        using var folder = new TestFolder();
        var content = CopyOfContent(folder);
        // "--edit new" takes the next free number after the shipped levels.
        var name = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Level{LevelFiles.Names.Length + 1:00}");
        // A rule the new level cannot keep: the sharp player must nearly always lose it.
        var rulesFile = Path.Combine(content, "Resources", "balance.json");
        // The rule is put in as text, right after the opening of "levels". It allows the sharp
        // player to win at most 5% of the time, which an easy level like this one must break. If
        // that opening were spelled differently in the file, Replace would change nothing and the
        // check below would find no broken rule.
        File.WriteAllText(rulesFile, File.ReadAllText(rulesFile).Replace("\"levels\": {", "\"levels\": { \"" + name + "\": { \"winRate\": { \"sharp\": [0.0, 0.05] } },", StringComparison.Ordinal));
        var options = new RunOptions { Headless = true, Edit = "new", DataDir = folder.PathOf("data"), Width = 1280, Height = 800, Content = content };
        var d = Open(options, out var runtime);
        var input = (ScriptedInput)runtime.Input;
        var view = EngineObject.FindFirst<EditorView>()!;
        var session = view.Session!;
        var doc = view.Document;
        Assert.Equal(Path.Combine(content, "Levels", name + ".json"), doc.File);
        // A new level holds its finish and nothing else, so the objects placed next get the
        // indices 1 and 2.
        Assert.Single(doc.Level.Objects);

        // A pad and a row of coins, kept as a prefab and placed again further on.
        d.Click(view.Panel.ItemPoint("pad"));
        d.Click(view.ScreenAt(new Vector2(2f, 15f)));
        d.Click(view.Panel.ItemPoint("coins"));
        d.Click(view.ScreenAt(new Vector2(0f, 22f)));
        // A drag that starts on empty ground selects what lies in the rectangle. From z 12 to 24
        // it takes in the pad at 15 and the coins at 22, but not the finish.
        d.Drag(view.ScreenAt(new Vector2(-5f, 12f)), view.ScreenAt(new Vector2(5f, 24f)));
        Assert.Equal([1, 2], doc.Selection);
        d.Click(view.Panel.ItemPoint("Save as prefab"));
        d.Click(view.Panel.ItemPoint("prefab-01"));
        d.Click(view.ScreenAt(new Vector2(0f, 55f)));
        // The prefab's two objects are added at the end in their old order, as indices 3 and 4.
        Assert.Equal(["finish", "pad", "coins", "pad", "coins"], doc.Level.Objects.Select(LevelWriter.TypeOf));
        Assert.Empty(doc.Problems);
        d.Key(Key.S, ctrl: true);
        Assert.True(File.Exists(doc.File), session.Status);

        // Play-tested by the bot to its result panel.
        d.Key(Key.F5);
        d.Frame(2);
        var bot = AutoplayBot.Attach(runtime, 1);
        // Waits for the outcome, which comes with the result and not at the moment the finish is
        // crossed.
        for (var i = 0; i < 60 * 60 && session.Result?.Outcome is null; i++)
        {
            d.Frame();
        }
        EngineObject.Destroy(bot.Entity);
        d.Frame();
        runtime.Input = input;
        Assert.True(session.Result!.Outcome!.Won, session.Result.Outcome.ToString());
        d.Key(Key.Escape);
        d.Frame(2);
        view = EngineObject.FindFirst<EditorView>()!;

        // Checked by the content's rules: it breaks the one written for it.
        d.Key(Key.F6);
        // The editor goes on drawing frames while the check plays on the pool, as in the window.
        for (var i = 0; i < 2 * 60 * 20 && !session.Check!.Finished; i++)
        {
            d.Frame();
            Thread.Sleep(50);
        }
        Assert.True(session.Check!.Finished);
        Assert.Contains(name + " breaks its rules", session.Check.Summary, StringComparison.Ordinal);
        Assert.Contains("sharp", session.Check.Summary, StringComparison.Ordinal);
        // Kept as a number, because the next key press may put another check in session.Check.
        var checkRuns = session.Check.Runs;
        d.Key(Key.F6, shift: true);
        Assert.Equal(checkRuns + EditorView.MoreSeeds, session.Check!.Runs);
        // Only the number of runs matters here, so the longer check is stopped and does not keep
        // the pool busy after the test.
        session.Check.Cancel();

        // Into the catalogue, then measured by the lab from the same content folder.
        d.Click(view.Panel.ItemPoint("Add to catalogue"));
        d.Key(Key.Enter);
        Assert.Contains(name + " is in the catalogue", session.Status, StringComparison.Ordinal);
        var names = LevelCatalogue.InPlayOrder(Path.Combine(content, "Resources", "levels.json"));
        // ParseLevels returns an error text, or null when the name is known, so this also proves
        // that the new level can be found in the catalogue.
        Assert.Null(App.Balance.BalanceCommand.ParseLevels(name, names, out var levels));
        var result = App.Balance.BalanceCommand.Measure(levels, 2, 2, App.Balance.BalanceProfile.All, content, Content.Balance.BalanceRules.Load(content), out var errors);
        Assert.Equal(0, errors);
        Assert.Equal(name, result[0].Level);
        // The lab reads the same balance.json, so the rule written at the top must mark the level
        // here just as it did in the editor's check.
        Assert.True(result[0].Flagged);
    }

    [Fact]
    public void Closing_the_editor_with_unsaved_changes_keeps_them_in_the_data_folder_and_the_next_session_says_where()
    {
        using var folder = new TestFolder();
        var dir = folder.Path;
        var file = Path.Combine(dir, "Mine.json");
        var options = EditorOptions(file, dir);
        var d = Open(options, out var runtime);
        var view = EngineObject.FindFirst<EditorView>()!;
        d.Click(view.Panel.ItemPoint("pad"));
        d.Click(view.ScreenAt(new Vector2(2f, 15f)));
        Assert.True(view.Document.Dirty);
        // Taken before quitting, as the text that the copy must match exactly.
        var json = view.Document.ToJson();

        // Goes straight to quitting without asking for a close, so no question is put and the copy
        // is all that keeps the work.
        runtime.App.RaiseQuitting();

        var copy = EditorSession.UnsavedCopyPath(dir, file);
        Assert.Equal(json, File.ReadAllText(copy));
        // The level was never saved, and quitting must not create the file on its own.
        Assert.False(File.Exists(file));
        // The next session offers the copy back; restoring it is one step that Ctrl+Z takes back.
        var next = App.Startup.Boot.CreateRuntime(options);
        Assert.True(App.Startup.Boot.LoadFirstScene(next, options));
        next.Frame(1f / 60f);
        // The lookup goes to the current runtime, which is now the second one, so this is the new
        // editor's view.
        var session = EngineObject.FindFirst<EditorView>()!.Session!;
        Assert.Contains(copy, session.Question!.Text, StringComparison.Ordinal);
        // The first choice is the one that restores the copy. The document is dirty afterwards,
        // since its contents are still not in the level file.
        session.Answer(session.Question.Choices[0]);
        Assert.Equal(json, session.Document.ToJson());
        Assert.True(session.Document.Dirty);

        // Saved since: the copy is old news and the next session does not offer it.
        Assert.Null(session.Document.Save());
        // Quitting with everything saved must leave no copy worth offering, and the third session
        // shows that by asking nothing.
        next.App.RaiseQuitting();
        var third = App.Startup.Boot.CreateRuntime(options);
        Assert.True(App.Startup.Boot.LoadFirstScene(third, options));
        third.Frame(1f / 60f);
        Assert.Null(EngineObject.FindFirst<EditorView>()!.Session!.Question);
    }

    [Fact]
    public void A_level_that_is_not_json_opens_with_the_readers_message_and_is_replaced_only_by_a_second_save()
    {
        using var folder = new TestFolder();
        var file = folder.PathOf("Broken.json");
        File.WriteAllText(file, "this is no level {");
        var d = Open(EditorOptions(file, folder.Path), out _);
        var view = EngineObject.FindFirst<EditorView>()!;
        Assert.Contains("Broken.json: not valid JSON", view.Session!.Status, StringComparison.Ordinal);
        d.Key(Key.S, ctrl: true);
        // The first Ctrl+S only warns, so that the text a person may still want to repair is not
        // lost to a single key.
        Assert.Equal("this is no level {", File.ReadAllText(file));
        Assert.Contains("Ctrl+S again", view.Session.Status, StringComparison.Ordinal);
        d.Key(Key.S, ctrl: true);
        // There is no assertion here: the call is the check, and it fails the test by throwing if
        // the file still cannot be read.
        LevelReader.ReadFile(file);
    }

    /// <summary>A level whose runner runs into a stop across the whole lane at z 15.</summary>
    private static string StoppedLevel(TestFolder folder)
    {
        var level = LevelWriter.NewLevel("Stopped");
        // As wide as the level, so the runner cannot get round it. It comes after the finish and
        // is therefore object 1, the number that the loss message names.
        level.Objects.Add(new StopObject { Position = new Vector2(0f, 15f), Size = new Vector2(level.Width, 2f) });
        var file = folder.PathOf("Stopped.json");
        File.WriteAllText(file, LevelWriter.Write(level));
        return file;
    }

    [Fact]
    public void A_lost_play_test_says_what_held_the_runner_and_Shift_F5_starts_where_the_view_is()
    {
        using var folder = new TestFolder();
        var d = Open(EditorOptions(StoppedLevel(folder), folder.Path), out _);
        var session = EngineObject.FindFirst<EditorView>()!.Session!;
        d.Key(Key.F5);
        d.Frame(2);
        // The play test waits for a launch, so without this key the loop below would run its full
        // 30 seconds with no outcome.
        d.Key(Key.Space);
        for (var i = 0; i < 60 * 30 && session.Result!.Outcome is null; i++)
        {
            d.Frame();
        }
        var lost = session.Result!.Outcome!;
        Assert.False(lost.Won);
        Assert.Contains("held by the stop barrier (object 1, at z 15)", lost.Why, StringComparison.Ordinal);
        d.Key(Key.Escape);
        d.Frame(2);

        // From the view: past the stop, the runner starts at the middle of the view.
        session.ViewCentre = new Vector2(0f, 40f);
        Assert.True(session.Play(fromView: true));
        d.Frame(2);
        // The runner starts at exactly the z of the view's middle, 40, which is past the stop at
        // 15, so this second run can be won.
        Assert.Equal(40f, EngineObject.FindFirst<CharPlayer>()!.Transform.Position.Z);
        d.Key(Key.Space);
        for (var i = 0; i < 60 * 60 && session.Result!.Outcome is null; i++)
        {
            d.Frame();
        }
        Assert.True(session.Result!.Outcome!.Won, session.Result.Outcome.ToString());
    }

    [Fact]
    public void A_level_opened_on_its_own_ends_with_the_result_and_R_plays_it_again()
    {
        using var folder = new TestFolder();
        var file = StoppedLevel(folder);
        // Edit is not set: the level file itself is the scene, and there is no editor session to
        // ask for the result.
        var options = new RunOptions { Headless = true, DataDir = folder.Path, Scene = file, Watch = true };
        var runtime = App.Startup.Boot.CreateRuntime(options);
        Assert.True(App.Startup.Boot.LoadFirstScene(runtime, options));
        var input = (ScriptedInput)runtime.Input;
        runtime.Frame(1f / 60f);
        Assert.Equal("Watch/Stopped", runtime.Scenes.ActiveScene.Path);
        EngineObject.FindFirst<LevelController>()!.Launch();
        PlayTestResult? result = null;
        for (var i = 0; i < 60 * 30 && result?.Outcome is null; i++)
        {
            runtime.Frame(1f / 60f);
            // Looked up again each frame, and null for as long as the scene has no result.
            result = EngineObject.FindFirst<PlayTestResult>();
        }
        Assert.False(result!.Outcome!.Won);
        input.SetKey(Key.R, true);
        runtime.Frame(1f / 60f);
        input.SetKey(Key.R, false);
        // The further frames let the level load anew after the key; the lookups below must find
        // the new scene's objects.
        runtime.Frame(1f / 60f);
        runtime.Frame(1f / 60f);
        Assert.Null(EngineObject.FindFirst<PlayTestResult>()!.Outcome);
        Assert.False(EngineObject.FindFirst<LevelController>()!.launched);
    }

    [Fact]
    public void A_play_test_starts_with_Space_and_steers_with_the_arrows_as_the_game_does()
    {
        using var folder = new TestFolder();
        var dir = folder.Path;
        var file = Path.Combine(dir, "Level01.json");
        // Works on a copy in the test folder, so the shipped level is not the file being edited.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Content", "Levels", "Level01.json"), file);
        var options = EditorOptions(file, dir);
        var d = Open(options, out var runtime);
        var input = (ScriptedInput)runtime.Input;
        d.Key(Key.F5);
        d.Frame(2);
        var level = EngineObject.FindFirst<LevelController>()!;
        Assert.False(level.launched);
        d.Key(Key.Space);
        Assert.True(level.launched);

        var player = EngineObject.FindFirst<CharPlayer>()!;
        var x = player.Transform.Position.X;
        input.SetKey(Key.RightArrow, true);
        // Twenty frames are a third of a second, in which the held arrow has to move the runner
        // more than 0.5 to the right.
        d.Frame(20);
        input.SetKey(Key.RightArrow, false);
        d.Frame();
        Assert.True(player.Transform.Position.X > x + 0.5f, $"the runner stayed at x {player.Transform.Position.X} (from {x})");
    }

    [Fact]
    public void A_watched_level_reloads_when_its_file_changes_and_keeps_the_last_good_level_when_the_file_breaks()
    {
        using var folder = new TestFolder();
        var dir = folder.Path;
        var options = new RunOptions { Headless = true, DataDir = dir, Scene = "Level04" };
        var runtime = App.Startup.Boot.CreateRuntime(options);
        Assert.True(App.Startup.Boot.LoadFirstScene(runtime, options));
        var file = Path.Combine(dir, "Level04.json");
        File.Copy(LevelFiles.PathOf("Level04"), file);
        // The scene comes from the shipped Level04, but the watcher is given the copy, so the test
        // can rewrite it freely.
        var watcher = LevelWatcher.Attach(runtime.Scenes, "Level04", file);
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                runtime.Frame(1f / 60f);
            }
        }
        void Write(string text)
        {
            File.WriteAllText(file, text);
            // Sets the write time ahead, so that each change differs clearly from the last one
            // even where the file system keeps coarse times. With no reloads yet it is 5 seconds
            // on, after the first one 6.
            File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddSeconds(watcher.Reloads + 5));
            // Two thirds of a second of frames, to give the watcher time to notice the file and
            // reload the scene.
            Frames(40);
        }
        Frames(40);
        // Forty frames with an untouched file: attaching the watcher must not count as a change.
        Assert.Equal(0, watcher.Reloads);

        var level = LevelReader.ReadFile(file);
        level.Width = 16f;
        level.Objects.Add(LevelWriter.NewObject("gate", new Vector2(0, 60)));
        Write(LevelWriter.Write(level));
        Assert.Equal(1, watcher.Reloads);
        Assert.Null(watcher.Problem);
        Assert.Equal("Watch/Level04", runtime.Scenes.ActiveScene.Path);
        Assert.NotNull(EngineObject.FindFirst<BallMultiplier>());

        Write(File.ReadAllText(file).Replace("\"width\": 16", "\"width\": 99", StringComparison.Ordinal));
        // The count stays at 1, so the refused file did not touch the scene. The gate's multiplier
        // is still there, and watcher.Level still has the width 16.
        Assert.Equal(1, watcher.Reloads);
        Assert.Contains("\"width\": 99 is outside 4..40", watcher.Problem, StringComparison.Ordinal);
        Assert.Equal(16f, watcher.Level!.Width);
        Assert.NotNull(EngineObject.FindFirst<BallMultiplier>());

        // Written from the level object, which never had the width 99, so the file is good again.
        // Turning the gate into a wall makes the reload visible, as the multiplier must disappear,
        // and the problem must be cleared.
        Write(LevelWriter.Write(level).Replace("gate", "wall", StringComparison.Ordinal));
        Assert.Equal(2, watcher.Reloads);
        Assert.Null(watcher.Problem);
        Assert.Null(EngineObject.FindFirst<BallMultiplier>());
    }
}

public class LevelCheckTests
{
    [Fact]
    public async Task The_check_plays_the_level_with_several_seeds_off_the_calling_thread_and_sums_them_up()
    {
        var data = Path.Combine(AppContext.BaseDirectory, "Content");
        var json = File.ReadAllText(Path.Combine(data, "Levels", "Level01.json"));
        // Takes the level as text, so it can check a level that has not been saved. The content
        // folder is passed along for the rest of the data.
        var check = LevelCheck.Start(json, data, runs: 2);
        await check.Task;
        Assert.Null(check.Failure);
        Assert.Equal(2, check.Results.Count);
        Assert.All(check.Results, r =>
        {
            // Both runs must win, which is also where the 2 and the 100% in the summary come from.
            Assert.Equal(Models.GameState.LevelCompleted, r.Outcome);
            Assert.InRange(r.BallInPlayShare, 0.01f, 1f);
        });
        Assert.StartsWith("Check (done, 2/2 runs): won 2 (100%)", check.Summary, StringComparison.Ordinal);
    }

    [Fact]
    public void A_check_run_writes_no_error_into_the_editors_log()
    {
        var data = Path.Combine(AppContext.BaseDirectory, "Content");
        var level = LevelReader.Read(File.ReadAllText(Path.Combine(data, "Levels", "Level01.json")), "check.json");
        // Opened before the run, so that it catches what is logged while the level loads and
        // plays.
        using var log = new TestSupport.LogCapture();
        var stats = LevelCheck.PlayOnce(level, data, seed: 1);
        Assert.Equal(Models.GameState.LevelCompleted, stats.Outcome);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }
}
