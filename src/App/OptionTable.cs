using System.Globalization;

namespace App;

/// <summary>
/// Every command-line option of the executable, once: its name and help, which values it takes, where its value
/// goes in <see cref="RunOptions"/>, and whether the common start's scan (<see cref="WindowFirst"/>) may read it.
/// The parser (<see cref="AppCommandLine"/>) is built from this table and the scan reads it, so the two cannot
/// disagree on a name, a range or a field. It holds no parser type: the scan must not load the parser. To add an
/// option, add a line here, in the order the help lists them.
/// </summary>
internal static class OptionTable
{
    /// <summary>One option: its name, its help and the field it sets.</summary>
    internal abstract record Entry(string Name, string Description)
    {
        /// <summary>The word for its value in the help (N, DIR, ...); null for a switch.</summary>
        public string? HelpName { get; init; }

        /// <summary>The common start's scan reads it; any other option sends the start to the parser.</summary>
        public bool Early { get; init; }

        /// <summary>The value as the scan takes it: only a value the parser reads the same way, else null.</summary>
        public abstract Func<RunOptions, RunOptions>? Scan(string? value);
    }

    /// <summary>A switch without a value.</summary>
    internal sealed record Flag(string Name, string Description, Func<RunOptions, bool, RunOptions> Set) : Entry(Name, Description)
    {
        public override Func<RunOptions, RunOptions>? Scan(string? value) => value is null ? o => Set(o, true) : null;
    }

    /// <summary>A whole number in [<see cref="Min"/>, <see cref="Max"/>]; with a <see cref="Default"/> it always has a value.</summary>
    internal sealed record Number(string Name, string Description, Func<RunOptions, int?, RunOptions> Set) : Entry(Name, Description)
    {
        public int Min { get; init; } = int.MinValue;

        public int Max { get; init; } = int.MaxValue;

        /// <summary>What a value outside the range is told; null when every whole number is taken.</summary>
        public string? RangeMessage { get; init; }

        public int? Default { get; init; }

        public override Func<RunOptions, RunOptions>? Scan(string? value) =>
            value is not null && Whole(value) is { } v && v >= Min && v <= Max ? o => Set(o, v) : null;
    }

    /// <summary>One of a few whole numbers, written exactly as listed.</summary>
    internal sealed record Choice(string Name, string Description, string[] Values, Func<RunOptions, int?, RunOptions> Set) : Entry(Name, Description)
    {
        public override Func<RunOptions, RunOptions>? Scan(string? value) =>
            value is not null && Array.IndexOf(Values, value) >= 0 && Whole(value) is { } v ? o => Set(o, v) : null;
    }

    /// <summary>A text (a path, a name); never blank unless <see cref="MayBeBlank"/>.</summary>
    internal sealed record Text(string Name, string Description, Func<RunOptions, string?, RunOptions> Set) : Entry(Name, Description)
    {
        /// <summary>The option checks its value itself (--levels, whose value depends on --balance).</summary>
        public bool MayBeBlank { get; init; }

        public override Func<RunOptions, RunOptions>? Scan(string? value) => value is not null ? o => Set(o, value) : null;
    }

    /// <summary>A whole number as the parser reads one: an optional sign and digits, nothing else.</summary>
    internal static int? Whole(string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : null;

    public static readonly Entry[] All =
    [
        new Flag("--headless", "Run without a window: fixed 1/60 s frames, nothing drawn.", static (o, v) => o with { Headless = v }),
        new Number("--frames", "Stop after N frames (without it: until the game quits; headless at most one hour of game time).", static (o, v) => o with { Frames = v })
        {
            HelpName = "N", Min = 0, RangeMessage = "--frames must be 0 or more.", Early = true,
        },
        new Text("--data-dir", "Folder for saves, the log and screenshots.", static (o, v) => o with { DataDir = v }) { HelpName = "DIR", Early = true },
        new Number("--seed", "Seed of the global random generator.", static (o, v) => o with { Seed = v }) { HelpName = "N", Early = true },
        new Text("--scene", "Open the named scene (e.g. engine-demo) instead of the boot scene.", static (o, v) => o with { Scene = v }) { HelpName = "NAME", Early = true },
        new Text("--screenshot", "With --frames: write a PNG of the last frame.", static (o, v) => o with { Screenshot = v }) { HelpName = "FILE" },
        new Text("--audio-file", "Write what the mixer plays (16-bit PCM WAV, its rate and channels) to FILE, also headless or without a sound device (the mixer then runs on the game's clock).", static (o, v) => o with { AudioFile = v }) { HelpName = "FILE.wav" },
        new Number("--fps", "Frames per second to aim for in the window (0 = no cap; default 60).", static (o, v) => o with { Fps = v })
        {
            HelpName = "N", Min = 0, Max = 1000, RangeMessage = "--fps must be between 0 and 1000.", Early = true,
        },
        new Flag("--console", "Enable the developer console: tap the top-left corner to open it; keys W (win level), L (lose level) and S (open the shop).", static (o, v) => o with { Console = v })
        {
            Early = true,
        },
        new Choice("--msaa", "Anti-aliasing samples, 0 or 4 (default: 4 on a hardware GL driver, 0 on a software one).", ["0", "4"], static (o, v) => o with { Msaa = v })
        {
            HelpName = "0|4", Early = true,
        },
        new Number("--width", "Window width in pixels.", static (o, v) => o with { Width = v ?? 0 })
        {
            HelpName = "PX", Min = 64, Max = 16384, RangeMessage = "--width must be between 64 and 16384 pixels.", Default = RunOptions.DefaultWidth,
        },
        new Number("--height", "Window height in pixels.", static (o, v) => o with { Height = v ?? 0 })
        {
            HelpName = "PX", Min = 64, Max = 16384, RangeMessage = "--height must be between 64 and 16384 pixels.", Default = RunOptions.DefaultHeight,
        },
        new Flag("--autoplay", "A bot plays the levels through the pointer, moving on (or restarting) at each level end.", static (o, v) => o with { Autoplay = v }),
        new Text("--levels", "With --autoplay: stop after N finished levels and print the results. With --balance: the levels to measure (1,3,5-7 or Level03; default all).", static (o, v) => o with
        {
            Levels = int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null,
            LevelsText = v,
        })
        {
            HelpName = "N|LIST", MayBeBlank = true,
        },
        new Text("--edit", "Open the level editor on level file NAME (a path, a level name such as Level04, or \"new\").", static (o, v) => o with { Edit = v }) { HelpName = "NAME" },
        new Flag("--watch", "With --scene LevelNN or --scene FILE.json: reload the level whenever its file changes on disk.", static (o, v) => o with { Watch = v }),
        new Text("--content", "Content folder (Levels/, Resources/) that the game, the editor, the lab and replays read and write (default: the checkout's src/Content/Data when run from one, else the build's own).", static (o, v) => o with { Content = v is null ? null : Path.GetFullPath(v) })
        {
            HelpName = "DIR",
        },
        new Text("--replay", "Play a recording (from the data folder's replays/) back and check it reproduces the run.", static (o, v) => o with { Replay = v }) { HelpName = "FILE" },
        new Flag("--force", "With --replay: play a recording of another build or other level content anyway, and say where the replay leaves it.", static (o, v) => o with { Force = v }),
        new Flag("--balance", "Balance lab: the bot plays every level (or --levels LIST) with --seeds K seeds and three skill profiles (sharp, sloppy, novice) on --jobs N threads, headless; writes a table, CSVs and a report with charts into the data folder's balance/ and exits 1 when a level breaks its rules.", static (o, v) => o with { Balance = v }),
        // Ten thousand seeds is some 450,000 runs, hours on every core; a pass with more says nothing more.
        new Number("--seeds", "With --balance: seeds per level and profile (default 20).", static (o, v) => o with { Seeds = v })
        {
            HelpName = "K", Min = 1, Max = 10_000, RangeMessage = "--seeds must be between 1 and 10000.",
        },
        new Number("--jobs", "With --balance: runs played at once (default: the number of processors).", static (o, v) => o with { Jobs = v })
        {
            HelpName = "N", Min = 1, Max = 1024, RangeMessage = "--jobs must be between 1 and 1024.",
        },
        new Text("--baseline", "With --balance: an earlier pass's balance.csv to compare with (default: the previous pass kept in the data folder); changes beyond the win rates' intervals are flagged.", static (o, v) => o with { Baseline = v })
        {
            HelpName = "FILE",
        },
    ];

    /// <summary>The option named <paramref name="name"/>, or null.</summary>
    public static Entry? Find(string name)
    {
        foreach (var e in All)
        {
            if (e.Name == name)
            {
                return e;
            }
        }
        return null;
    }
}
