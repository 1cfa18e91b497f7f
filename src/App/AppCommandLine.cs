using System.CommandLine;
using System.CommandLine.Help;
using System.Globalization;

namespace App;

/// <summary>
/// Every command-line option of the executable, in one place. To add one: declare it below, add it in
/// <see cref="Build"/>, and copy its value into <see cref="RunOptions"/> in <see cref="Read"/>.
/// </summary>
internal sealed class AppCommandLine
{
    private readonly Option<bool> headless = new("--headless") { Description = "Run without a window: fixed 1/60 s frames, nothing drawn." };
    private readonly Option<int?> frames = new("--frames") { Description = "Stop after N frames (without it: until the game quits; headless at most one hour of game time).", HelpName = "N" };
    private readonly Option<string?> dataDir = new("--data-dir") { Description = "Folder for saves, the log and screenshots.", HelpName = "DIR" };
    private readonly Option<int?> seed = new("--seed") { Description = "Seed of the global random generator.", HelpName = "N" };
    private readonly Option<string?> scene = new("--scene") { Description = "Open the named scene (e.g. engine-demo) instead of the boot scene.", HelpName = "NAME" };
    private readonly Option<string?> screenshot = new("--screenshot") { Description = "With --frames: write a PNG of the last frame.", HelpName = "FILE" };
    private readonly Option<int?> fps = new("--fps") { Description = "Frames per second to aim for in the window (0 = no cap; default 60).", HelpName = "N" };
    private readonly Option<int?> msaa = new("--msaa") { Description = "Anti-aliasing samples, 0 or 4 (default: 4 on a hardware GL driver, 0 on a software one).", HelpName = "0|4" };
    private readonly Option<bool> console = new("--console") { Description = "Enable the developer console: tap the top-left corner to open it; keys W (win level), L (lose level) and S (open the shop)." };
    private readonly Option<int> width = new("--width") { HelpName = "PX", Description = "Window width in pixels.", DefaultValueFactory = _ => RunOptions.DefaultWidth };
    private readonly Option<int> height = new("--height") { HelpName = "PX", Description = "Window height in pixels.", DefaultValueFactory = _ => RunOptions.DefaultHeight };

    private readonly Option<bool> autoplay = new("--autoplay") { Description = "A bot plays the levels through the pointer, moving on (or restarting) at each level end." };
    private readonly Option<string?> edit = new("--edit") { Description = "Open the level editor on level file NAME (a path, a level name such as Level04, or \"new\").", HelpName = "NAME" };
    private readonly Option<bool> watch = new("--watch") { Description = "With --scene LevelNN or --scene FILE.json: reload the level whenever its file changes on disk." };
    private readonly Option<string?> content = new("--content") { Description = "Content folder (Levels/, Resources/) that the game, the editor, the lab and replays read and write (default: the checkout's src/Content/Data when run from one, else the build's own).", HelpName = "DIR" };

    private readonly Option<string?> levels = new("--levels") { Description = "With --autoplay: stop after N finished levels and print the results. With --balance: the levels to measure (1,3,5-7 or Level03; default all).", HelpName = "N|LIST" };
    private readonly Option<bool> balance = new("--balance") { Description = "Balance lab: the bot plays every level (or --levels LIST) with --seeds K seeds and three skill profiles (sharp, sloppy, novice) on --jobs N threads, headless; writes a table, CSVs and a report with charts into the data folder's balance/ and exits 1 when a level breaks its rules." };
    private readonly Option<int?> seeds = new("--seeds") { Description = "With --balance: seeds per level and profile (default 20).", HelpName = "K" };
    private readonly Option<string?> baseline = new("--baseline") { Description = "With --balance: an earlier pass's balance.csv to compare with (default: the previous pass kept in the data folder); changes beyond the win rates' intervals are flagged.", HelpName = "FILE" };
    private readonly Option<int?> jobs = new("--jobs") { Description = "With --balance: runs played at once (default: the number of processors).", HelpName = "N" };
    private readonly Option<string?> replay = new("--replay") { Description = "Play a recording (from the data folder's replays/) back and check it reproduces the run.", HelpName = "FILE" };
    private readonly Option<bool> force = new("--force") { Description = "With --replay: play a recording of another build or other level content anyway, and say where the replay leaves it." };

    public AppCommandLine()
    {
        Root = Build();
    }

    /// <summary>The version option that the root command brings.</summary>
    private VersionOption Version => Root.Options.OfType<VersionOption>().Single();

    public RootCommand Root { get; }

    private RootCommand Build()
    {
        var root = new RootCommand("Ricochet Run");
        root.Add(headless);
        root.Add(frames);
        root.Add(dataDir);
        root.Add(seed);
        root.Add(scene);
        root.Add(screenshot);
        root.Add(fps);
        root.Add(console);
        root.Add(msaa);
        msaa.AcceptOnlyFromAmong("0", "4");
        root.Add(width);
        root.Add(height);
        root.Add(autoplay);
        root.Add(levels);
        root.Add(edit);
        root.Add(watch);
        root.Add(content);
        root.Add(replay);
        root.Add(force);
        root.Add(balance);
        root.Add(seeds);
        root.Add(jobs);
        root.Add(baseline);
        foreach (var option in new Option[] { frames, seed, fps, seeds, jobs })
        {
            ((Option<int?>)option).CustomParser = r => WholeNumber(r, option.Name);
        }
        width.CustomParser = r => WholeNumber(r, width.Name) ?? 0;
        height.CustomParser = r => WholeNumber(r, height.Name) ?? 0;
        foreach (var option in new[] { dataDir, scene, screenshot, edit, replay, content, baseline })
        {
            NotBlank(option);
        }
        // A count with --autoplay, a list with --balance.
        levels.Validators.Add(r =>
        {
            if (r.Tokens.Count != 1 || r.GetValue(balance))
            {
                return;
            }
            var text = r.Tokens[0].Value;
            if (!int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var v))
            {
                r.AddError($"--levels takes a whole number (got '{text}').");
            }
            else if (v < 1)
            {
                r.AddError($"--levels must be 1 or more. (got {v})");
            }
        });
        // Ten thousand seeds is some 450,000 runs, hours on every core; a pass with more says nothing more.
        InRange(seeds, 1, 10_000, "--seeds must be between 1 and 10000.");
        InRange(jobs, 1, 1024, "--jobs must be between 1 and 1024.");
        InRange(frames, 0, int.MaxValue, "--frames must be 0 or more.");
        InRange(fps, 0, 1000, "--fps must be between 0 and 1000.");
        InRange(width, 64, 16384, "--width must be between 64 and 16384 pixels.");
        InRange(height, 64, 16384, "--height must be between 64 and 16384 pixels.");
        return root;
    }

    /// <summary>
    /// Reads a whole number in the words of this program: the parser's own message names a .NET type. A bad value
    /// is reported as an error, which stops the run with the bad-arguments code.
    /// </summary>
    private static int? WholeNumber(System.CommandLine.Parsing.ArgumentResult r, string name)
    {
        var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        if (int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var v))
        {
            return v;
        }
        r.AddError($"{name} takes a whole number (got '{text}').");
        return null;
    }

    private static void NotBlank(Option<string?> option) => option.Validators.Add(r =>
    {
        if (r.Tokens.Count == 1 && string.IsNullOrWhiteSpace(r.Tokens[0].Value))
        {
            r.AddError($"{option.Name} needs a value ({option.HelpName}), not an empty text.");
        }
    });

    private static void InRange<T>(Option<T> option, int min, int max, string message)
    {
        option.Validators.Add(r =>
        {
            // A value that is not a number has already been reported by the parser; reading it would throw.
            if (r.Tokens.Count != 1 || !int.TryParse(r.Tokens[0].Value, System.Globalization.CultureInfo.InvariantCulture, out var v))
            {
                return;
            }
            if (v < min || v > max)
            {
                r.AddError($"{message} (got {v})");
            }
        });
    }

    public RunOptions Read(ParseResult result) => new RunOptions
    {
        Headless = result.GetValue(headless),
        Frames = result.GetValue(frames),
        DataDir = result.GetValue(dataDir),
        Seed = result.GetValue(seed),
        Scene = result.GetValue(scene),
        Screenshot = result.GetValue(screenshot),
        Fps = result.GetValue(fps),
        Console = result.GetValue(console),
        Msaa = result.GetValue(msaa),
        Autoplay = result.GetValue(autoplay),
        Levels = int.TryParse(result.GetValue(levels), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null,
        LevelsText = result.GetValue(levels),
        Balance = result.GetValue(balance),
        Seeds = result.GetValue(seeds),
        Jobs = result.GetValue(jobs),
        Baseline = result.GetValue(baseline),
        Edit = result.GetValue(edit),
        Watch = result.GetValue(watch),
        Content = result.GetValue(content) is { } folder ? Path.GetFullPath(folder) : null,
        // The editor wants room for its palette and panel beside the corridor.
        Width = result.GetValue(edit) is not null && result.GetResult(width) is not { Implicit: false } ? RunOptions.EditorWidth : result.GetValue(width),
        Height = result.GetValue(edit) is not null && result.GetResult(height) is not { Implicit: false } ? RunOptions.EditorHeight : result.GetValue(height),
        Replay = result.GetValue(replay),
        Force = result.GetValue(force),
    }.WithAbsolutePaths();

    /// <summary>Cross-option rules; returns a message, or null when the options fit together.</summary>
    public static string? Check(RunOptions o)
    {
        if (o.Screenshot is not null && o.Frames is null)
        {
            return "--screenshot needs --frames N (the picture is taken of the last frame).";
        }
        if (o.Screenshot is not null && o.Headless)
        {
            return "--screenshot needs the window; drop --headless (use a virtual display such as xvfb-run when there is no screen).";
        }
        // Written over at the end: only a plain file or a new name, never a link, device or folder in its place.
        if (o.Screenshot is not null && Engine.SafeFile.Inspect(o.Screenshot) is var kind and not (Engine.FileKind.Missing or Engine.FileKind.Regular))
        {
            return $"--screenshot '{o.Screenshot}' {Engine.SafeFile.Describe(kind)}; name a plain file or a new one.";
        }
        if (o.Replay is not null && (o.Autoplay || o.Scene is not null))
        {
            return "--replay plays the recorded input; it cannot be combined with --autoplay or --scene.";
        }
        if (o.Force && o.Replay is null)
        {
            return "--force goes with --replay.";
        }
        if (o.Balance && (o.Autoplay || o.Replay is not null || o.Scene is not null || o.Edit is not null))
        {
            return "--balance runs its own headless bots; it does not go with --autoplay, --replay, --scene or --edit.";
        }
        if ((o.Seeds is not null || o.Jobs is not null || o.Baseline is not null) && !o.Balance)
        {
            return "--seeds, --jobs and --baseline go with --balance.";
        }
        if (o.LevelsText is not null && !o.Autoplay && !o.Balance)
        {
            return "--levels needs --autoplay (the bot counts the levels it finishes) or --balance (the levels to measure).";
        }
        if (o.Watch && o.Scene is null)
        {
            return "--watch needs --scene LevelNN or --scene FILE.json (the level whose file is watched).";
        }
        if (o.Content is { } folder && Content.Levels.ContentFolder.Problem(folder) is { } noContent)
        {
            return noContent;
        }
        if (o.Edit is not null && (o.Scene is not null || o.Autoplay))
        {
            return "--edit opens the editor; it does not go with --scene or --autoplay.";
        }
        // A folder would open as an empty level named after it, and only the save would say why it cannot be written.
        if (o.Edit is { } edit && Content.Editor.EditorSession.Resolve(edit, Content.Levels.ContentFolder.Resolve(o.Content)) is var file && Directory.Exists(file))
        {
            return $"--edit takes a level file or a level name; '{file}' is a folder.";
        }
        return null;
    }

    public static bool IsHelp(ParseResult result) => result.Action is HelpAction;

    /// <summary>True for --version: the parse result's action then prints the version.</summary>
    public bool IsVersion(ParseResult result) => result.Action is not null && result.Action == Version.Action;
}
