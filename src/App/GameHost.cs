using Engine;
using Engine.Raylib;

namespace App;

/// <summary>Sets up one run (runtime, data folder, log, scenes) and drives it headless or in the window.</summary>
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
        var folder = Path.GetFullPath(options.DataDir ?? AppInfo.DefaultDataPath(DataFolderName));
        (RunOptions?, int?) BootWith(BootState state) => (options, Boot(options, folder, prepare, startProfile, state));
        if (options.Headless)
        {
            return Host(BootWith, null, null, null);
        }
        // Opening the window is mostly waiting for the display server and takes about as long as the boot, so the
        // two run side by side: the boot on a thread of its own (it makes no GL calls and nothing else touches the
        // runtime meanwhile), the window on this one, which then runs the game.
        var trace = StartTrace.IsOn ? new FirstFramesTrace("drawn") : null;
        return Host(BootWith, () => new GameWindow(WindowSettingsFor(options, folder, trace) with { Playback = playback }), null, trace);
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
        var trace = StartTrace.IsOn ? new FirstFramesTrace("drawn") : null;
        return Host(
            state => (plan.Options, Boot(plan.Options, folder, null, startProfile: true, state)),
            () => new GameWindow(WindowSettingsFor(plan.Options, folder, trace)),
            // The window opened with the pick read for it; the run's settings keep it.
            (options, opened) => WindowSettingsFor(options, opened.Msaa, opened.Place, trace),
            trace);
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
        FirstFramesTrace? trace)
    {
        GameWindow? window = null;
        var state = new BootState();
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
                var booting = Task.Factory.StartNew(
                    () =>
                    {
                        Volatile.Write(ref bootThread, Environment.CurrentManagedThreadId);
                        return boot(state);
                    },
                    CancellationToken.None,
                    TaskCreationOptions.LongRunning,
                    TaskScheduler.Default);
                Exception? notOpened = null;
                try
                {
                    window = makeWindow();
                    // Only now: the driver's loading holds the process's library lock for a while, and starting
                    // the boot thread or loading a library of its own would wait for it.
                    GlDriver.LoadSoon();
                    window.Open();
                    window.Prepare(() => !booting.IsCompleted);
                }
                catch (Exception e)
                {
                    notOpened = e;
                }
                try
                {
                    booted = booting.GetAwaiter().GetResult();
                }
                finally
                {
                    // The boot thread is gone and its id may be reused by another thread, whose errors are not the run's.
                    Volatile.Write(ref bootThread, hostThread);
                    // From here this thread runs the game, and ends it even when the boot failed.
                    state.Runtime?.MakeCurrent();
                }
                if (notOpened is not null)
                {
                    System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(notOpened);
                }
            }
            var options = booted.Options;
            if (options is not null && window is not null && state.InUse is { } message && ShowsAlreadyRunningWindow(options))
            {
                ShowAlreadyRunning(message, window);
            }
            if (booted.Refused is { } refused)
            {
                return refused;
            }
            var code = Play(options!, state, window, window is null ? null : runSettings?.Invoke(options!, window.Settings), trace);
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
            CrashReport.Write(e, Program.Banner, Console.Error);
            return ExitCodes.Failure;
        }
        finally
        {
            window?.Close();
            state.Runtime?.App.RaiseQuitting();
            state.Recording?.SaveRun();
            if (state.Profile is { } profile)
            {
                JitProfile.Finish(profile.Folder, profile.Headless);
            }
            Log.Written -= CountErrors;
            Log.CloseFile();
            state.FolderLock?.Dispose();
        }
    }

    /// <summary>Plays a booted run headless or in the window, with the bot when asked for.</summary>
    private static int Play(RunOptions options, BootState state, GameWindow? window, WindowSettings? settings, FirstFramesTrace? trace)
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
        var code = window is null ? RunHeadless(runtime, options) : RunWindow(runtime, options, window, settings);
        return bot?.Finish(code) ?? code;
    }

    /// <summary>What the boot made, for the run and for its end.</summary>
    private sealed class BootState
    {
        public DataFolderLock? FolderLock;
        public Runtime? Runtime;
        public Replay.RunRecording? Recording;

        /// <summary>Where the start profile is being recorded, and for which kind of run; written at the run's end.</summary>
        public (string Folder, bool Headless)? Profile;

        /// <summary>Why the start was refused, when another run holds the data folder.</summary>
        public string? InUse;

        /// <summary>Why the data folder could not be locked, when the run plays without the lock.</summary>
        public string? LockProblem;
    }

    /// <summary>The player sees it, not only the terminal: a folder without its lock, or the lock taken by another copy later.</summary>
    private static void TellLockProblems(Runtime runtime, BootState state)
    {
        if (state.LockProblem is not null)
        {
            Log.Warning($"The data folder cannot be locked ({state.LockProblem}); a second copy of the game could start beside this one.");
            runtime.App.ShowNotice(DataFolderLock.UnlockedNotice);
        }
        state.FolderLock?.Lost += runtime.App.ShowNotice;
    }

    /// <summary>
    /// Takes the data folder, makes the runtime and loads the first scene into <paramref name="state"/> (in a window
    /// run also plays the first frames, see <see cref="PlayBootFrames"/>); an exit code when the run cannot go on (with its message written),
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
            state.LockProblem = e.Message;
        }
        if (startProfile && state.FolderLock is not null)
        {
            if (JitProfile.Start(folder, options.Headless))
            {
                state.Profile = (folder, options.Headless);
            }
        }
        StartTrace.Mark("data folder locked");
        try
        {
            var runtime = CreateRuntime(options, folder);
            state.Runtime = runtime;
            TellLockProblems(runtime, state);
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
        PlayBootFrames(state.Runtime, options);
        return null;
    }

    /// <summary>The most frames a boot plays while the game is still loading its first screen.</summary>
    internal const int MaxBootFrames = 30;

    /// <summary>
    /// The frames a window run plays during its boot, undrawn, while the window is still opening: the first, which
    /// starts the first level's load (the start's largest piece of work), and then those the game spends loading
    /// its first screen. Nobody could see them, and the window's first picture is then the start menu instead of
    /// a loading screen. The window goes on from the next frame, so frame N is still the game's frame N. Returns
    /// how many were played.
    /// </summary>
    internal static int PlayBootFrames(Runtime runtime, RunOptions options)
    {
        var limit = BootFrameLimit(options);
        var played = 0;
        while (played < limit && (played == 0 || LoadsFirstScreen(runtime)) && !runtime.App.QuitRequested)
        {
            runtime.Frame(HeadlessFrameTime);
            played++;
        }
        if (played > 0)
        {
            StartTrace.Mark($"{played} frame(s) played at the boot");
        }
        return played;
    }

    /// <summary>
    /// How many frames the boot may play: none with the bot, which acts from the first frame on the window's input
    /// and clock, none in a replay, and never the last frame asked for, which the window draws (and takes a
    /// screenshot of).
    /// </summary>
    internal static int BootFrameLimit(RunOptions options) =>
        options.Headless || options.Autoplay || options.Replay is not null ? 0 : Math.Min(MaxBootFrames, (options.Frames ?? int.MaxValue) - 1);

    /// <summary>The game is still loading the screen it starts on (a scene without the game, such as a demo, is not).</summary>
    private static bool LoadsFirstScreen(Runtime runtime) => GameStateOf(runtime) == Models.GameState.Loading;

    /// <summary>The game's state, or null in a scene without the game.</summary>
    private static Models.GameState? GameStateOf(Runtime runtime) =>
        runtime.Scenes.FindFirst<Controllers.GameController>()?.gameModel?.State;

    /// <summary>
    /// A refused start says so in a window when a person started it: not headless, not a scripted run (bot, replay,
    /// a frame count or a screenshot), which would wait there for a key nobody presses.
    /// </summary>
    internal static bool ShowsAlreadyRunningWindow(RunOptions options) =>
        !options.Headless && !options.Autoplay && options.Replay is null && options.Frames is null && options.Screenshot is null;

    /// <summary>The already-running notice, in the window opened for the game, on a runtime that never touches the data folder.</summary>
    private static void ShowAlreadyRunning(string message, GameWindow window)
    {
        var scratch = SafeFile.CreateTempFolder("ricochet-run-notice-");
        try
        {
            var runtime = new Runtime();
            runtime.App.DataFolderName = DataFolderName;
            runtime.App.PersistentDataPath = scratch;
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
                SafeFile.DeleteFolder(scratch);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>A runtime for <paramref name="options"/>, its data in <paramref name="folder"/> (the host's, read once before the boot), else in the options' folder or the default.</summary>
    internal static Runtime CreateRuntime(RunOptions options, string? folder = null)
    {
        var runtime = new Runtime();
        runtime.App.DataFolderName = DataFolderName;
        if ((folder ?? options.DataDir) is { } data)
        {
            runtime.App.PersistentDataPath = data;
        }
        Log.OpenFile(Path.Combine(runtime.App.PersistentDataPath, "log.txt"), Program.Banner);
        runtime.App.DataPath = Content.Levels.ContentFolder.Resolve(options.Content);
        if (options.Replay is null)
        {
            // The first line of a game or editor run (a replay's command has said it already).
            Log.Info(Content.Levels.ContentFolder.Describe(options.Content));
        }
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
            Content.Editor.EditorSession.Register(runtime.Scenes, Content.Editor.EditorSession.Resolve(edit, runtime.App.DataPath), Balance.BalanceJudge.For(runtime.App.DataPath));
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
        else if (options.Scene is { } file && options.Watch && Content.Editor.LevelWatcher.IsLevelFile(file))
        {
            // A level file of its own, in the catalogue or not yet.
            var path = Path.GetFullPath(file);
            Content.Editor.LevelWatcher.Attach(scenes, Path.GetFileNameWithoutExtension(path), path).LoadNow();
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
                Content.Editor.LevelWatcher.Attach(scenes, level, Content.Levels.LevelFiles.PathIn(runtime.App.DataPath, level));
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
        var traced = StartTrace.IsOn ? new FirstFramesTrace("done") : null;
        for (var i = 0; i < frames && !runtime.App.QuitRequested; i++)
        {
            runtime.Frame(HeadlessFrameTime);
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

    /// <summary>
    /// How the window opens, known before the boot: the anti-aliasing comes from --msaa or else from the
    /// settings file, read ahead of the boot that loads it properly.
    /// </summary>
    internal static WindowSettings WindowSettingsFor(RunOptions options, string dataFolder, FirstFramesTrace? trace = null) =>
        WindowSettingsFor(options, options.Msaa ?? Kernel.PlayerSettings.PeekMsaa(dataFolder), RemembersPlace(options) ? Kernel.PlayerSettings.PeekWindow(dataFolder) : null, trace);

    /// <summary>The game's own window remembers its place; a window of a given size, the editor's, a replay's or a screenshot's does not.</summary>
    internal static bool RemembersPlace(RunOptions options) =>
        options is { Edit: null, Replay: null, Screenshot: null, Width: RunOptions.DefaultWidth, Height: RunOptions.DefaultHeight };

    /// <summary>The window's settings for <paramref name="options"/>, with the anti-aliasing pick already made.</summary>
    internal static WindowSettings WindowSettingsFor(RunOptions options, int? msaa, WindowPlace? place, FirstFramesTrace? trace) => new()
    {
        Width = place?.Width ?? options.Width,
        Height = place?.Height ?? options.Height,
        Place = place,
        RemembersPlace = RemembersPlace(options),
        Frames = options.Frames,
        ScreenshotPath = options.Screenshot is null ? null : Path.GetFullPath(options.Screenshot),
        TargetFps = options.Fps,
        Msaa = msaa,
        // A picture of frame N should show the same moment on every machine.
        FixedFrameTime = options.Screenshot is not null,
        FrameShown = trace is null ? null : trace.Frame,
    };

    /// <summary>
    /// The start trace's marks for the first frames and for the first frame that shows the start menu. The loader's
    /// callback moves the game to the start menu at the end of a frame, after its drawing, so the menu is first on
    /// screen in the frame after the one that ends in that state.
    /// </summary>
    internal sealed class FirstFramesTrace(string done)
    {
        private bool reached;
        private bool shown;

        /// <summary>Where the traced frames start from: a boot may have played some already.</summary>
        public void StartFrom(Runtime runtime) => reached = AtStartMenu(runtime);

        public void Frame(int frame)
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
            reached = AtStartMenu(Runtime.Current);
        }

        private static bool AtStartMenu(Runtime runtime) => GameStateOf(runtime) == Models.GameState.StartMenu;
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

    private static int RunWindow(Runtime runtime, RunOptions options, GameWindow window, WindowSettings? settings)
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
