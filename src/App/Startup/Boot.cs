using Engine;

namespace App.Startup;

/// <summary>
/// The boot, once the data folder is taken: the runtime, the run's recording, the first scene, and in a window run
/// the first frames, played undrawn while the window opens. It makes no GL calls, so it runs beside the window.
/// </summary>
internal static class Boot
{
    /// <summary>
    /// Makes the runtime and loads the first scene into <paramref name="state"/> (in a window run also plays the
    /// first frames, see <see cref="PlayBootFrames"/>); an exit code when the run cannot go on (with its message
    /// written), else null.
    /// </summary>
    public static int? Run(RunOptions options, string folder, Action<Runtime>? prepare, BootState state)
    {
        try
        {
            var runtime = CreateRuntime(options, folder);
            state.Runtime = runtime;
            FolderLock.TellProblems(runtime, state);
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
        if (options.AudioFile is { } audioFile && !AudioFile.Start(state, audioFile))
        {
            return ExitCodes.BadArguments;
        }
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
            runtime.Frame(GameHost.HeadlessFrameTime);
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
    internal static Models.GameState? GameStateOf(Runtime runtime) =>
        runtime.Scenes.FindFirst<Controllers.GameController>()?.gameModel?.State;

    /// <summary>A runtime for <paramref name="options"/>, its data in <paramref name="folder"/> (the host's, read once before the boot), else in the options' folder or the default.</summary>
    internal static Runtime CreateRuntime(RunOptions options, string? folder = null)
    {
        var runtime = new Runtime();
        runtime.App.DataFolderName = GameHost.DataFolderName;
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

    /// <summary>Real advertisement overlays in a window run, set at its boot; headless runs keep the SDK's instant mode (a replay keeps the recorded run's).</summary>
    private static void UseDesktopAds(Runtime runtime, RunOptions options)
    {
        if (options.Replay is null)
        {
            Engine.Platform.Ads.AdMediation.For(runtime).Settings = Engine.Platform.Ads.AdMediationSettings.Desktop();
        }
    }
}
