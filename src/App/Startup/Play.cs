using Engine;
using Engine.Raylib;

namespace App.Startup;

/// <summary>The run itself, once booted: headless or in the window, with the bot when asked for.</summary>
internal static class Play
{
    /// <summary>Plays a booted run headless or in the window, with the bot when asked for.</summary>
    public static int Run(RunOptions options, BootState state, GameWindow? window, WindowSettings? settings, StartWindow.FirstFramesTrace? trace)
    {
        var runtime = state.Runtime!;
        trace?.StartFrom(runtime);
        // The window shows it; a headless run would only idle to its frame cap.
        if (window is null && EngineObject.FindFirst<Kernel.HyperLoader>()?.NothingToPlay() is { } nothing)
        {
            Console.Error.WriteLine(nothing);
            return ExitCodes.Failure;
        }
        Bot.BotRun? bot = null;
        if (options.Autoplay && (bot = Bot.BotRun.Start(runtime, options)) is null)
        {
            return ExitCodes.Failure;
        }
        var audio = AudioFile.Connect(state, window);
        var code = window is null ? Headless(runtime, options, audio) : InWindow(runtime, options, window, settings);
        return bot?.Finish(code) ?? code;
    }

    /// <summary>Without --frames a headless run lasts until the game quits, but never past an hour of game time.</summary>
    public const int HeadlessFrameCap = 60 * 60 * 60;

    /// <summary>The headless loop of fixed frames; <paramref name="audio"/>, the mixer on the game's clock, follows each frame.</summary>
    internal static int Headless(Runtime runtime, RunOptions options, Engine.Audio.ClockedAudioOutput? audio = null)
    {
        var frames = options.Frames ?? (options.Autoplay ? Bot.BotRun.FrameCap(options, HeadlessFrameCap) : HeadlessFrameCap);
        var traced = StartTrace.IsOn ? new StartWindow.FirstFramesTrace("done") : null;
        for (var i = 0; i < frames && !runtime.App.QuitRequested; i++)
        {
            runtime.Frame(GameHost.HeadlessFrameTime);
            audio?.Advance(runtime.Clock.UnscaledDeltaTime);
            traced?.Frame(i);
        }
        if (options.Frames is null && !runtime.App.QuitRequested)
        {
            Log.Warning($"Headless run stopped at the cap of {HeadlessFrameCap} frames without the game quitting.");
        }
        Log.Info($"Headless run ended after {runtime.Clock.FrameCount} frames.");
        return ExitCodes.Success;
    }

    private static readonly TimeSpan PaintRestAfter = TimeSpan.FromSeconds(1);

    private static int InWindow(Runtime runtime, RunOptions options, GameWindow window, WindowSettings? settings)
    {
        // The start paints only the pictures its screens show; the rest are painted on a pool thread once the
        // start menu is up, so the first opening of the shop or a level's end does not paint them in its frame.
        _ = Task.Delay(PaintRestAfter).ContinueWith(static _ => Content.Ui.Art.ArtBook.PaintRest(), TaskScheduler.Default);
        if (!(settings is null ? window.Run(runtime) : window.Run(runtime, settings)))
        {
            Console.Error.WriteLine($"The screenshot '{options.Screenshot}' could not be written (see the log).");
            return ExitCodes.Failure;
        }
        return ExitCodes.Success;
    }
}
