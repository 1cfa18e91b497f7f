using Engine;
using Engine.Raylib;

namespace App;

/// <summary>Sets up one run (runtime, data folder, log, scenes) and drives it headless or in the window.</summary>
internal static class GameHost
{
    public const float HeadlessFrameTime = 1f / 60f;

    /// <summary>The game's folder under the user's data folder when no --data-dir is given.</summary>
    internal const string DataFolderName = "ricochet-run";

    /// <summary>
    /// Runs the game; <paramref name="prepare"/> (tests, tools) can add scenes after the catalogue is registered.
    /// <paramref name="startProfile"/> (the game's own process only) records and plays back the start profile.
    /// </summary>
    public static int Run(RunOptions options, Action<Runtime>? prepare = null, bool startProfile = false)
    {
        if (!options.Headless && !DisplayProbe.IsAvailable(out var why))
        {
            Console.Error.WriteLine($"No display available ({why}): run with --headless, or under a virtual display (e.g. xvfb-run).");
            return ExitCodes.BadArguments;
        }
        if (!options.Headless)
        {
            SystemFonts.FindSoon();
        }
        var folder = Path.GetFullPath(options.DataDir ?? AppInfo.DefaultDataPath(DataFolderName));
        var boot = new BootState();
        var errors = 0;
        var hostThread = Environment.CurrentManagedThreadId;
        var bootThread = hostThread;
        // Only this run's threads: the log is process-wide and tests run hosts side by side.
        void CountErrors(LogLevel level, string message)
        {
            var thread = Environment.CurrentManagedThreadId;
            if (level == LogLevel.Error && (thread == hostThread || thread == Volatile.Read(ref bootThread)))
            {
                Interlocked.Increment(ref errors);
            }
        }
        Log.Written += CountErrors;
        GameWindow? window = null;
        try
        {
            int? refused;
            if (options.Headless)
            {
                refused = Boot(options, folder, prepare, startProfile, boot);
            }
            else
            {
                // Opening the window is mostly waiting for the display server and takes longer than the boot, so
                // the two run side by side: the boot on a thread of its own (it makes no GL calls and nothing
                // else touches the runtime meanwhile), the window on this one, which then runs the game.
                var booting = Task.Factory.StartNew(
                    () =>
                    {
                        Volatile.Write(ref bootThread, Environment.CurrentManagedThreadId);
                        return Boot(options, folder, prepare, startProfile, boot);
                    },
                    CancellationToken.None,
                    TaskCreationOptions.LongRunning,
                    TaskScheduler.Default);
                window = new GameWindow(WindowSettingsFor(options, folder));
                Exception? notOpened = null;
                try
                {
                    window.Open();
                }
                catch (Exception e)
                {
                    notOpened = e;
                }
                try
                {
                    refused = booting.GetAwaiter().GetResult();
                }
                finally
                {
                    // The boot thread is gone and its id may be reused by another thread, whose errors are not the run's.
                    Volatile.Write(ref bootThread, hostThread);
                    // From here this thread runs the game, and ends it even when the boot failed.
                    boot.Runtime?.MakeCurrent();
                }
                if (notOpened is not null)
                {
                    System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(notOpened);
                }
                if (boot.InUse is { } message && ShowsAlreadyRunningWindow(options))
                {
                    ShowAlreadyRunning(message, window);
                }
            }
            if (refused is { } code0)
            {
                return code0;
            }
            var runtime = boot.Runtime!;
            // The window shows it; a headless run would only idle to its frame cap.
            if (options.Headless && EngineObject.FindFirst<Kernel.HyperLoader>()?.NothingToPlay() is { } nothing)
            {
                Console.Error.WriteLine(nothing);
                return ExitCodes.Failure;
            }
            Bot.BotRun? bot = null;
            if (options.Autoplay && (bot = Bot.BotRun.Start(runtime, options)) is null)
            {
                return ExitCodes.Failure;
            }
            var code = window is null ? RunHeadless(runtime, options) : RunWindow(runtime, options, window);
            code = bot?.Finish(code) ?? code;
            // A component that threw is logged and the frame goes on; the run still counts as failed.
            if (code == ExitCodes.Success && errors > 0)
            {
                Console.Error.WriteLine($"The run logged {errors} error(s); see {Log.FilePath}.");
                return ExitCodes.Failure;
            }
            return code;
        }
        catch (Exception e)
        {
            Log.Exception(e, "The run failed");
            Console.Error.WriteLine($"Ricochet Run failed: {e.Message}");
            return ExitCodes.Failure;
        }
        finally
        {
            window?.Close();
            boot.Runtime?.App.RaiseQuitting();
            boot.Recording?.SaveRun();
            Log.Written -= CountErrors;
            Log.CloseFile();
            boot.FolderLock?.Dispose();
        }
    }

    /// <summary>What the boot made, for the run and for its end.</summary>
    private sealed class BootState
    {
        public DataFolderLock? FolderLock;
        public Runtime? Runtime;
        public Replay.RunRecording? Recording;

        /// <summary>Why the start was refused, when another run holds the data folder.</summary>
        public string? InUse;
    }

    /// <summary>
    /// Takes the data folder, makes the runtime and loads the first scene into <paramref name="state"/> (in a window
    /// run also plays the first frame, below); an exit code when the run cannot go on (with its message written),
    /// else null.
    /// </summary>
    private static int? Boot(RunOptions options, string folder, Action<Runtime>? prepare, bool startProfile, BootState state)
    {
        // One game per data folder, taken before the log file so a refused start leaves the other run's log alone.
        try
        {
            state.FolderLock = DataFolderLock.Acquire(folder);
        }
        catch (DataFolderInUseException e)
        {
            Console.Error.WriteLine(e.Message);
            state.InUse = e.Message;
            return ExitCodes.BadArguments;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!Directory.Exists(folder))
            {
                Console.Error.WriteLine($"Cannot use the data folder '{options.DataDir}': {e.Message}");
                return ExitCodes.BadArguments;
            }
            // A folder that cannot take the lock file cannot take saves either: two runs cannot overwrite each
            // other there, and the game plays with its progress in memory.
            Console.Error.WriteLine($"warning: the data folder '{folder}' cannot be locked ({e.Message}); playing without it.");
        }
        if (startProfile && state.FolderLock is not null)
        {
            JitProfile.Start(folder, options.Headless);
        }
        StartTrace.Mark("data folder locked");
        try
        {
            var runtime = CreateRuntime(options);
            state.Runtime = runtime;
            // Every run is recorded except a replay itself (which sets its own frame tap in prepare).
            if (options.Replay is null)
            {
                state.Recording = Replay.RunRecording.Start(runtime, options);
            }
            prepare?.Invoke(runtime);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing ran yet: the run ends without its quitting step or a recording.
            state.Runtime = null;
            state.Recording = null;
            Console.Error.WriteLine($"Cannot use the data folder '{options.DataDir}': {e.Message}");
            return ExitCodes.BadArguments;
        }
        StartTrace.Mark("runtime made");
        if (!LoadFirstScene(state.Runtime, options))
        {
            return ExitCodes.BadArguments;
        }
        StartTrace.Mark("boot scene loaded");
        if (!options.Headless)
        {
            UseDesktopAds(state.Runtime, options);
            Content.Ui.Screens.PaintFirstScreensSoon(state.Runtime);
        }
        if (PlaysFirstFrameAtBoot(options))
        {
            // The first frame starts the first level's load, the start's largest piece of work; the window is
            // still opening, so it runs here, undrawn, and the window goes on from the second frame. Nobody sees
            // frame 0: the window's first picture is still the loading screen, a frame later.
            state.Runtime.Frame(HeadlessFrameTime);
            StartTrace.Mark("first frame played");
        }
        return null;
    }

    /// <summary>
    /// Whether a window run plays its first frame during the boot: not with the bot, which acts from the first frame
    /// on the window's input and clock, not in a replay, and not when one frame is all that was asked for.
    /// </summary>
    internal static bool PlaysFirstFrameAtBoot(RunOptions options) =>
        !options.Headless && !options.Autoplay && options.Replay is null && options.Frames is null or > 1;

    /// <summary>
    /// A refused start says so in a window when a person started it: not headless, not a scripted run (bot, replay,
    /// a frame count or a screenshot), which would wait there for a key nobody presses.
    /// </summary>
    internal static bool ShowsAlreadyRunningWindow(RunOptions options) =>
        !options.Headless && !options.Autoplay && options.Replay is null && options.Frames is null && options.Screenshot is null;

    /// <summary>The already-running notice, in the window opened for the game, on a runtime that never touches the data folder.</summary>
    private static void ShowAlreadyRunning(string message, GameWindow window)
    {
        var scratch = Directory.CreateTempSubdirectory("ricochet-run-notice-");
        try
        {
            var runtime = new Runtime();
            runtime.App.DataFolderName = DataFolderName;
            runtime.App.PersistentDataPath = scratch.FullName;
            Content.Levels.AlreadyRunningNotice.Build(message);
            window.Run(runtime);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The terminal has the message already; a window that cannot open must not turn the refusal into a crash.
            Console.Error.WriteLine($"(the notice window could not open: {e.Message})");
        }
        finally
        {
            try
            {
                scratch.Delete(true);
            }
            catch (IOException)
            {
            }
        }
    }

    internal static Runtime CreateRuntime(RunOptions options)
    {
        var runtime = new Runtime();
        runtime.App.DataFolderName = DataFolderName;
        if (options.DataDir is not null)
        {
            runtime.App.PersistentDataPath = options.DataDir;
        }
        Log.OpenFile(Path.Combine(runtime.App.PersistentDataPath, "log.txt"));
        if (options.Seed is { } seed)
        {
            runtime.Random.InitState(seed);
        }
        if (runtime.Input is ScriptedInput scripted)
        {
            scripted.ScreenWidth = options.Width;
            scripted.ScreenHeight = options.Height;
        }
        if (options.Console)
        {
            runtime.App.Switches.Add(Content.SceneCatalog.ConsoleSwitch);
        }
        Content.SceneCatalog.RegisterAll(runtime);
        if (options.Edit is { } edit)
        {
            Content.Editor.EditorSession.Register(runtime.Scenes, Content.Editor.EditorSession.Resolve(edit));
        }
        return runtime;
    }

    /// <summary>The named scene, else build index 0, else an empty scene. False (with a message) for an unknown name.</summary>
    internal static bool LoadFirstScene(Runtime runtime, RunOptions options)
    {
        var scenes = runtime.Scenes;
        if (options.Edit is not null)
        {
            scenes.LoadScene(Content.Editor.EditorSession.EditScene);
        }
        else if (options.Scene is { } name)
        {
            var def = scenes.FindDefinition(name) ?? FindBySuffix(scenes, name);
            if (def is null)
            {
                var known = string.Join(", ", scenes.BuildList.Select(d => d.Name));
                Console.Error.WriteLine($"No scene named '{name}'. Known scenes: {(known.Length == 0 ? "none" : known)}.");
                return false;
            }
            scenes.LoadScene(def.BuildIndex);
            if (options.Watch)
            {
                var level = def.Path[(def.Path.LastIndexOf('/') + 1)..];
                Content.Editor.LevelWatcher.Attach(scenes, level, Content.Editor.LevelWatcher.FileOf(level));
            }
        }
        else if (scenes.BuildList.Count > 0)
        {
            scenes.LoadScene(0);
        }
        else
        {
            scenes.SetActiveScene(scenes.CreateScene("Empty"));
        }
        Log.Info($"Scene '{scenes.ActiveScene.Name}' loaded.");
        return true;
    }

    private static SceneDefinition? FindBySuffix(SceneManager scenes, string name)
    {
        foreach (var d in scenes.BuildList)
        {
            if (d.Path.EndsWith("/" + name, StringComparison.OrdinalIgnoreCase) || string.Equals(d.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return d;
            }
        }
        return null;
    }

    /// <summary>Without --frames a headless run lasts until the game quits, but never past an hour of game time.</summary>
    public const int HeadlessFrameCap = 60 * 60 * 60;

    private static int RunHeadless(Runtime runtime, RunOptions options)
    {
        var frames = options.Frames ?? (options.Autoplay ? Bot.BotRun.FrameCap(options, HeadlessFrameCap) : HeadlessFrameCap);
        var traced = StartTrace.IsOn ? TraceFirstFrames("done") : null;
        for (var i = 0; i < frames && !runtime.App.QuitRequested; i++)
        {
            runtime.Frame(HeadlessFrameTime);
            traced?.Invoke(i);
        }
        if (options.Frames is null && !runtime.App.QuitRequested)
        {
            Log.Warning($"Headless run stopped at the cap of {HeadlessFrameCap} frames without the game quitting.");
        }
        Log.Info($"Headless run ended after {runtime.Clock.FrameCount} frames.");
        return ExitCodes.Success;
    }

    private static readonly TimeSpan PaintRestAfter = TimeSpan.FromSeconds(1);

    /// <summary>
    /// How the window opens, known before the boot: the anti-aliasing comes from --msaa or else from the
    /// settings file, read ahead of the boot that loads it properly.
    /// </summary>
    internal static WindowSettings WindowSettingsFor(RunOptions options, string dataFolder) => new()
    {
        Width = options.Width,
        Height = options.Height,
        Frames = options.Frames,
        ScreenshotPath = options.Screenshot is null ? null : Path.GetFullPath(options.Screenshot),
        TargetFps = options.Fps,
        Msaa = options.Msaa ?? Kernel.PlayerSettings.PeekMsaa(dataFolder),
        // A picture of frame N should show the same moment on every machine.
        FixedFrameTime = options.Screenshot is not null,
        FrameShown = StartTrace.IsOn ? TraceFirstFrames("drawn") : null,
    };

    /// <summary>
    /// The start trace's marks for the first frames and for the first frame that shows the start menu. The loader's
    /// callback moves the game to the start menu at the end of a frame, after its drawing, so the menu is first on
    /// screen in the frame after the one that ends in that state.
    /// </summary>
    private static Action<int> TraceFirstFrames(string done)
    {
        var reached = false;
        var shown = false;
        return frame =>
        {
            if (frame < 10)
            {
                StartTrace.Mark($"frame {frame} {done}");
            }
            if (shown)
            {
                return;
            }
            if (reached)
            {
                shown = true;
                StartTrace.Mark(StartMenuShown);
            }
            reached = Runtime.Current.Scenes.FindFirst<Controllers.GameController>()?.gameModel?.State == Models.GameState.StartMenu;
        };
    }

    /// <summary>The start trace's mark for the start menu's first frame on screen.</summary>
    public const string StartMenuShown = "start menu shown";

    /// <summary>Real advertisement overlays in a window run, set at its boot; headless runs keep the SDK's instant mode (a replay keeps the recorded run's).</summary>
    private static void UseDesktopAds(Runtime runtime, RunOptions options)
    {
        if (options.Replay is null)
        {
            Engine.Platform.Ads.AdMediation.For(runtime).Settings = Engine.Platform.Ads.AdMediationSettings.Desktop();
        }
    }

    private static int RunWindow(Runtime runtime, RunOptions options, GameWindow window)
    {
        // The start paints only the pictures its screens show; the rest are painted on a pool thread once the
        // start menu is up, so the first opening of the shop or a level's end does not paint them in its frame.
        _ = Task.Delay(PaintRestAfter).ContinueWith(static _ => Content.Ui.Art.ArtBook.PaintRest(), TaskScheduler.Default);
        if (!window.Run(runtime))
        {
            Console.Error.WriteLine($"The screenshot '{options.Screenshot}' could not be written (see the log).");
            return ExitCodes.Failure;
        }
        return ExitCodes.Success;
    }
}
