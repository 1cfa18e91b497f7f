using App.Startup;
using Engine;
using Engine.Raylib;

namespace App;

/// <summary>
/// One run of the game, as the list of its stages (in src/App/Startup): the options are read (<see cref="WindowFirst"/>,
/// or the parser), the data folder's path resolved, the folder locked, the start profile begun, the window opened
/// beside the boot, the run played, and the run shut down.
/// </summary>
internal static class GameHost
{
    public const float HeadlessFrameTime = 1f / 60f;

    /// <summary>The game's folder under the user's data folder when no --data-dir is given.</summary>
    internal const string DataFolderName = "Ricochet Run";

    /// <summary>
    /// Runs the game; <paramref name="prepare"/> (tests, tools) can add scenes after the catalogue is registered.
    /// <paramref name="startProfile"/> (the game's own process only) records and plays back the start profile.
    /// A <paramref name="playback"/> (a recording watched in the window) paces the window's frames and draws its overlay.
    /// </summary>
    public static int Run(RunOptions options, Action<Runtime>? prepare = null, bool startProfile = false, IPlayback? playback = null)
    {
        if (!options.Headless && !DisplayProbe.IsAvailable(out var why))
        {
            return NoDisplay(why);
        }
        var folder = FolderPath.Of(options);
        (RunOptions?, int?) BootWith(BootState state) => (options, BootStages(options, folder, prepare, startProfile, state));
        if (options.Headless)
        {
            return Host(BootWith, null, null, null);
        }
        var trace = StartTrace.IsOn ? new StartWindow.FirstFramesTrace("drawn") : null;
        return Host(BootWith, () => new GameWindow(StartWindow.SettingsFor(options, folder, trace) with { Playback = playback }), null, trace);
    }

    /// <summary>Says that no window can open, and why; the run's exit code.</summary>
    public static int NoDisplay(string why)
    {
        Console.Error.WriteLine($"No display available ({why}): run with --headless, or under a virtual display (e.g. xvfb-run).");
        return ExitCodes.BadArguments;
    }

    /// <summary>
    /// The common start of the game's own process (see <see cref="WindowFirst"/>): the window opens at once, as
    /// <paramref name="plan"/> says, while the boot thread boots with the options the plan read. The caller has
    /// found a display.
    /// </summary>
    public static int RunWindowFirst(WindowFirst plan)
    {
        var folder = plan.Folder;
        var trace = StartTrace.IsOn ? new StartWindow.FirstFramesTrace("drawn") : null;
        return Host(
            state => (plan.Options, BootStages(plan.Options, folder, null, startProfile: true, state)),
            () => new GameWindow(StartWindow.SettingsFor(plan.Options, folder, trace)),
            // The window opened with the pick read for it; the run's settings keep it.
            (options, opened) => StartWindow.SettingsFor(options, opened.Msaa, opened.Place, trace),
            trace);
    }

    /// <summary>The stages of the boot thread; an exit code when the run cannot go on, else null.</summary>
    private static int? BootStages(RunOptions options, string folder, Action<Runtime>? prepare, bool startProfile, BootState state)
    {
        if (FolderLock.Take(options, folder, state) is { } refused)
        {
            return refused;
        }
        if (startProfile)
        {
            StartProfile.Begin(options, folder, state);
        }
        StartTrace.Mark("data folder locked");
        return Boot.Run(options, folder, prepare, state);
    }

    /// <summary>
    /// A run: <paramref name="boot"/> reads the options (or has them) and boots, returning an exit code when the
    /// run cannot go on. With a window (<paramref name="makeWindow"/>) the boot runs on its own thread while this
    /// one makes and opens the window; then this thread plays the run and ends it. <paramref name="runSettings"/>
    /// gives the window's settings for the run from the options and those it opened with, when they differ.
    /// </summary>
    private static int Host(
        Func<BootState, (RunOptions? Options, int? Refused)> boot,
        Func<GameWindow>? makeWindow,
        Func<RunOptions, WindowSettings, WindowSettings>? runSettings,
        StartWindow.FirstFramesTrace? trace)
    {
        GameWindow? window = null;
        var state = new BootState();
        var errors = new RunErrors();
        try
        {
            (RunOptions? Options, int? Refused) booted;
            if (makeWindow is null)
            {
                booted = boot(state);
            }
            else
            {
                SystemFonts.FindSoon();
                try
                {
                    booted = SideBySide.Run(
                        () => boot(state),
                        booting =>
                        {
                            window = makeWindow();
                            // Only now: the driver's loading holds the process's library lock for a while, and
                            // starting the boot thread or loading a library of its own would wait for it.
                            GlDriver.LoadSoon();
                            window.Open();
                            window.Prepare(booting);
                        },
                        errors);
                }
                finally
                {
                    // From here this thread runs the game, and ends it even when the boot failed.
                    state.Runtime?.MakeCurrent();
                }
            }
            var options = booted.Options;
            if (options is not null && window is not null && state.InUse is { } message && AlreadyRunning.ShowsWindow(options))
            {
                AlreadyRunning.Show(message, window);
            }
            if (booted.Refused is { } refused)
            {
                return refused;
            }
            var code = Play.Run(options!, state, window, window is null ? null : runSettings?.Invoke(options!, window.Settings), trace);
            if (code == ExitCodes.Success && errors.Count > 0)
            {
                Console.Error.WriteLine($"The run logged {errors.Count} error(s); see {Log.FilePath}.");
                return ExitCodes.Failure;
            }
            return code;
        }
        catch (Exception e)
        {
            Log.Exception(e, "The run failed");
            Console.Error.WriteLine($"Ricochet Run failed: {e.Message}");
            CrashReport.Write(e, Program.Banner, Console.Error);
            return ExitCodes.Failure;
        }
        finally
        {
            Shutdown.Run(window, state, errors);
        }
    }
}
