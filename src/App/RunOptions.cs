namespace App;

/// <summary>What one run of the executable was asked to do, read from the command line.</summary>
internal sealed record RunOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int EditorWidth = 1280;
    public const int EditorHeight = 800;

    /// <summary>No window: fixed 1/60 s frames, nothing drawn.</summary>
    public bool Headless { get; init; }

    /// <summary>Stop after this many frames; null runs until the game quits or the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Persistent data folder (saves, log, screenshots); null keeps the platform default.</summary>
    public string? DataDir { get; init; }

    public int? Seed { get; init; }

    /// <summary>Scene name or path from the build list; null loads build index 0.</summary>
    public string? Scene { get; init; }

    /// <summary>PNG written from the last frame (needs <see cref="Frames"/>).</summary>
    public string? Screenshot { get; init; }

    /// <summary>A WAV file that gets what the mixer plays over the run (absolute).</summary>
    public string? AudioFile { get; init; }

    /// <summary>Window frame-rate target; null keeps the game's own (60), 0 removes the cap.</summary>
    public int? Fps { get; init; }

    /// <summary>The developer console is enabled in the boot scene.</summary>
    public bool Console { get; init; }

    /// <summary>Anti-aliasing samples (0 or 4); null decides by the GL driver.</summary>
    public int? Msaa { get; init; }

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>A bot plays through the pointer (see <c>Autoplay.AutoplayBot</c>).</summary>
    public bool Autoplay { get; init; }

    /// <summary>With <see cref="Autoplay"/>: finished levels after which the run ends.</summary>
    public int? Levels { get; init; }

    /// <summary>Level file the editor opens (given as a path, a level name, or "new"; read as the file's absolute path); null runs the game.</summary>
    public string? Edit { get; init; }

    /// <summary>With <see cref="Scene"/>: reload the level when its file changes.</summary>
    public bool Watch { get; init; }

    /// <summary>The content folder given with --content (absolute), or null for the default (see <c>Content.Levels.ContentFolder</c>).</summary>
    public string? Content { get; init; }
    /// <summary>A recording to play back instead of playing (see <c>App.Replay.ReplayRun</c>).</summary>
    public string? Replay { get; init; }

    /// <summary>With <see cref="Replay"/>: play a recording that this build would refuse (another build, other level content).</summary>
    public bool Force { get; init; }

    /// <summary>The text given to --levels: a count with <see cref="Autoplay"/>, a list with <see cref="Balance"/>.</summary>
    public string? LevelsText { get; init; }

    /// <summary>Run the balance lab (see <c>App.Balance.BalanceCommand</c>) instead of the game.</summary>
    public bool Balance { get; init; }

    public int? Seeds { get; init; }

    public int? Jobs { get; init; }

    /// <summary>With --balance: an earlier pass's balance.csv to compare with (absolute); null: the pass the data folder kept.</summary>
    public string? Baseline { get; init; }

    /// <summary>
    /// These options with every path in them absolute, against the working directory as it is now. Done once, as
    /// the command line is read and before any thread starts, so no later change of the working directory and no
    /// other thread can move a file somewhere else. A level name given to --edit becomes the file it names.
    /// </summary>
    public RunOptions WithAbsolutePaths() => this with
    {
        DataDir = Absolute(DataDir),
        Screenshot = Absolute(Screenshot),
        AudioFile = Absolute(AudioFile),
        Replay = Absolute(Replay),
        Content = Absolute(Content),
        Baseline = Absolute(Baseline),
        Edit = Edit is null ? null : global::Content.Editor.EditorSession.Resolve(Edit, global::Content.Levels.ContentFolder.Resolve(Content)),
        Scene = Scene is { } file && Watch && global::Content.Editor.LevelWatcher.IsLevelFile(file) ? Path.GetFullPath(file) : Scene,
    };

    private static string? Absolute(string? path) => path is null ? null : Path.GetFullPath(path);

    /// <summary>The frames the run's recording keeps (not a command-line option: tests set it short).</summary>
    public int RecordingMaxFrames { get; init; } = App.Replay.RunRecording.DefaultMaxFrames;
}
