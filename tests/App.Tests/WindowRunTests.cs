using App;
using Engine;
using Engine.Raylib;

namespace App.Tests;

/// <summary>A fact that opens a window; skipped without a display (run the suite under xvfb-run to include it).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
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
        protected override void Awake() => Log.Error("broken at boot on purpose");
    }

    [WindowFact]
    public void An_error_logged_by_the_boot_fails_the_run_and_an_unknown_scene_closes_the_window()
    {
        using var folder = new TestFolder();
        var console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        try
        {
            static void AddComplaining(Runtime rt) =>
                rt.Scenes.Register(new SceneDefinition("Tests/complains", _ => new Entity("Complains").AddComponent<ComplainsAtBoot>()));
            var options = new RunOptions { Frames = 3, Fps = 0, DataDir = folder.Path, Scene = "complains" };
            Assert.Equal(ExitCodes.Failure, GameHost.Run(options, AddComplaining));
            Assert.Contains("broken at boot on purpose", File.ReadAllText(folder.PathOf("log.txt")), StringComparison.Ordinal);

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
    public void A_window_run_plays_the_frames_asked_for_the_first_one_during_the_boot()
    {
        using var folder = new TestFolder();
        try
        {
            Runtime? runtime = null;
            var options = new RunOptions { Frames = 3, Fps = 0, DataDir = folder.Path, Scene = "engine-demo" };
            Assert.True(GameHost.PlaysFirstFrameAtBoot(options));
            Assert.Equal(ExitCodes.Success, GameHost.Run(options, rt => runtime = rt));
            Assert.Equal(3, runtime!.Clock.FrameCount);
        }
        finally
        {
            Log.CloseFile();
        }
    }

    [Theory]
    [InlineData(false, false, false, null, true)]
    [InlineData(false, false, false, 2, true)]
    [InlineData(false, false, false, 1, false)]
    [InlineData(false, false, false, 0, false)]
    [InlineData(true, false, false, null, false)]
    [InlineData(false, true, false, null, false)]
    [InlineData(false, false, true, null, false)]
    public void The_boot_plays_the_first_frame_only_in_a_plain_window_run_of_more_than_one_frame(bool headless, bool bot, bool replay, int? frames, bool plays)
    {
        var options = new RunOptions { Headless = headless, Autoplay = bot, Replay = replay ? "run.replay" : null, Frames = frames };
        Assert.Equal(plays, GameHost.PlaysFirstFrameAtBoot(options));
    }
}
