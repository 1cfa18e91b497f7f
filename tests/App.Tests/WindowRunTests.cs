/*
 * Runs the game host with real windows and checks exit codes, frame counts and log text, then
 * checks the boot's frame rules without a window. Window tests go through GameHost or GameWindow
 * and are skipped when there is no display; the others call Startup.Boot directly or use a
 * GameWindow that is not opened. The log is process-wide state, so tests that start a run or a
 * runtime in a data folder close its file at the end.
 */
using App;
using Engine;
using Engine.Raylib;

namespace App.Tests;

/// <summary>A fact that opens a window; skipped without a display (run the suite under xvfb-run to include it).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit skips a test whose Skip text is set, so the probe's reason is what the test report
    /// shows.
    /// </summary>
    public WindowFactAttribute()
    {
        if (!DisplayProbe.IsAvailable(out var why))
        {
            Skip = $"needs a display ({why})";
        }
    }
}

/// <summary>Window runs, where the boot runs on a thread of its own while the window opens.</summary>
[Collection(nameof(GameHost))]
public sealed class WindowRunTests
{
    private sealed class ComplainsAtBoot : Component
    {
        /// <summary>
        /// Logs an error without throwing, so the boot itself can go on and the failing exit code
        /// has to come from the logged error.
        /// </summary>
        protected override void Awake() => Log.Error("broken at boot on purpose");
    }

    [WindowFact]
    public void An_error_logged_by_the_boot_fails_the_run_and_an_unknown_scene_closes_the_window()
    {
        using var folder = new TestFolder();
        var console = Log.ConsoleEnabled;
        // Keeps the deliberate errors off the console; the old setting is put back in the finally
        // block, because it is shared by the whole process.
        Log.ConsoleEnabled = false;
        try
        {
            // The scene is registered as Tests/complains and asked for below as plain complains,
            // so the run also relies on the lookup by the last part of the name.
            static void AddComplaining(Runtime rt) =>
                rt.Scenes.Register(new SceneDefinition("Tests/complains", _ => new Entity("Complains").AddComponent<ComplainsAtBoot>()));
            var options = new RunOptions { Frames = 3, Fps = 0, DataDir = folder.Path, Scene = "complains" };
            Assert.Equal(ExitCodes.Failure, GameHost.Run(options, AddComplaining));
            Assert.Contains("broken at boot on purpose", File.ReadAllText(folder.PathOf("log.txt")), StringComparison.Ordinal);

            // The same options without the extra registration: an unknown scene is reported as a
            // bad argument, not as a failed run.
            Assert.Equal(ExitCodes.BadArguments, GameHost.Run(options with { Scene = "no-such-scene" }));
            // A boot that throws on its thread ends the run as a failure, with the window closed again.
            static void AddThrowing(Runtime rt) =>
                rt.Scenes.Register(new SceneDefinition("Tests/throws", _ => throw new InvalidOperationException("no scene on purpose")));
            Assert.Equal(ExitCodes.Failure, GameHost.Run(options with { Scene = "throws" }, AddThrowing));
            // The window of the refused run is closed again: the next run opens its own.
            Assert.Equal(ExitCodes.Success, GameHost.Run(options with { Scene = "engine-demo" }));
        }
        finally
        {
            Log.ConsoleEnabled = console;
            Log.CloseFile();
        }
    }

    [WindowFact]
    public void The_warm_up_draws_only_while_the_boot_is_still_running()
    {
        // Told at once that the game is ready, the window asks once and draws nothing more; left to wait, it warms
        // every mesh and pass up, asking before each draw.
        foreach (var ready in new[] { true, false })
        {
            var window = new GameWindow(new WindowSettings { Hidden = true, Audio = false, Msaa = 0 });
            var asked = 0;
            try
            {
                window.Open();
                // The callback answers whether to keep warming up. With ready true it returns
                // false at the first call, so the count stops at 1. With ready false it keeps
                // returning true, so Prepare has to end by itself once its work is done.
                window.Prepare(() =>
                {
                    asked++;
                    return !ready;
                });
            }
            finally
            {
                window.Close();
            }
            if (ready)
            {
                Assert.Equal(1, asked);
            }
            else
            {
                // A lower bound, because the exact count follows the number of meshes and passes.
                Assert.True(asked > 3, $"asked {asked} times");
            }
        }
    }

    [WindowFact]
    public void A_window_run_plays_the_frames_asked_for_the_first_one_during_the_boot()
    {
        using var folder = new TestFolder();
        try
        {
            Runtime? runtime = null;
            var options = new RunOptions { Frames = 3, Fps = 0, DataDir = folder.Path, Scene = "engine-demo" };
            // The callback hands over the runtime, which is kept so that its clock can be read
            // after the run has ended.
            Assert.Equal(ExitCodes.Success, GameHost.Run(options, rt => runtime = rt));
            // Frames played during the boot count towards the three asked for; they are not added
            // on top.
            Assert.Equal(3, runtime!.Clock.FrameCount);
        }
        finally
        {
            Log.CloseFile();
        }
    }

    [WindowFact]
    public void The_common_start_opens_the_window_while_it_boots_and_shows_the_start_menu()
    {
        using var folder = new TestFolder();
        // Loading takes five boot frames to reach the start menu and the last frame is left to the
        // window, so eight are enough to see the change of state.
        string[] args = ["--frames", "8", "--fps", "0", "--data-dir", folder.Path];
        var plan = WindowFirst.Plan(args);
        Assert.NotNull(plan);
        Assert.Equal(ExitCodes.Success, GameHost.RunWindowFirst(plan));
        var log = File.ReadAllText(folder.PathOf("log.txt"));
        Assert.Contains("Game state: Loading -> StartMenu", log, StringComparison.Ordinal);
    }

    /// <summary>
    /// With a frame count the limit is one less, so 6 gives 5 and 1 gives 0, which leaves the last
    /// frame to the window. Without a count the limit is MaxBootFrames. Headless, bot and replay
    /// runs get none.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, null, Startup.Boot.MaxBootFrames)]
    [InlineData(false, false, false, 6, 5)]
    [InlineData(false, false, false, 2, 1)]
    [InlineData(false, false, false, 1, 0)]
    [InlineData(false, false, false, 0, 0)]
    [InlineData(true, false, false, null, 0)]
    [InlineData(false, true, false, null, 0)]
    [InlineData(false, false, true, null, 0)]
    public void The_boot_plays_frames_only_in_a_plain_window_run_and_never_the_last_one(bool headless, bool bot, bool replay, int? frames, int limit)
    {
        var options = new RunOptions { Headless = headless, Autoplay = bot, Replay = replay ? "run.replay" : null, Frames = frames };
        // A limit below zero means no boot frames, just as zero does, so both are compared as 0.
        Assert.Equal(limit, Math.Max(0, Startup.Boot.BootFrameLimit(options)));
    }

    /// <summary>
    /// With no limit in the way the boot stops after five frames, on the start menu. Three frames
    /// leave room for two, so the game is still loading. The demo scene gets a single boot frame.
    /// </summary>
    [Theory]
    [InlineData(null, null, 5)]
    [InlineData(3, null, 2)]
    [InlineData(null, "engine-demo", 1)]
    public void The_boot_plays_the_loading_frames_so_the_window_starts_on_the_start_menu(int? frames, string? scene, int played)
    {
        using var folder = new TestFolder();
        try
        {
            var options = new RunOptions { Frames = frames, DataDir = folder.Path, Scene = scene };
            var runtime = Startup.Boot.CreateRuntime(options);
            // The first scene has to be loaded before boot frames are played, since those frames
            // advance it.
            Assert.True(Startup.Boot.LoadFirstScene(runtime, options));
            Assert.Equal(played, Startup.Boot.PlayBootFrames(runtime, options));
            Assert.Equal(played, runtime.Clock.FrameCount);
            var state = runtime.Scenes.FindFirst<Controllers.GameController>()?.gameModel?.State;
            if (scene is null)
            {
                Assert.Equal(played == 5 ? Models.GameState.StartMenu : Models.GameState.Loading, state);
            }
        }
        finally
        {
            Log.CloseFile();
        }
    }

    [Fact]
    public void A_window_refuses_run_settings_that_would_open_another_window()
    {
        // The window is not opened and Run throws on the settings, so a plain fact will do without
        // a display.
        var window = new GameWindow(new WindowSettings { Msaa = 0 });
        var runtime = new Runtime();
        Assert.Throws<ArgumentException>(() => window.Run(runtime, new WindowSettings { Msaa = 4 }));
        // Msaa matches here, so the differing width alone has to cause the refusal.
        Assert.Throws<ArgumentException>(() => window.Run(runtime, new WindowSettings { Msaa = 0, Width = 600 }));
    }
}
