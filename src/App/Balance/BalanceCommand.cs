using System.Diagnostics;
using System.Globalization;
using Content.Balance;
using Content.Levels;
using Engine;

namespace App.Balance;

/// <summary>
/// <c>--balance</c>: plays the levels with the bot's skill profiles over many seeds in parallel runtimes, prints a
/// table, writes "balance.csv", "balance.md" and its charts into the data folder's "balance" folder, and exits
/// with 1 when a level breaks the catalogue's balance rules.
/// </summary>
internal static class BalanceCommand
{
    public const int DefaultSeeds = 20;

    public static int Run(RunOptions options)
    {
        if (BalanceProcess.RunAgainWithBlockingCollector() is { } code)
        {
            return code;
        }
        var contentPath = ContentFolder.Resolve(options.Content);
        Console.WriteLine(ContentFolder.Describe(options.Content));
        // The content's catalogue in play order, the levels the editor added included: a level's index is its place there.
        var names = Content.Editor.LevelCatalogue.InPlayOrder(Path.Combine(contentPath, "Resources", "levels.json"));
        if (names.Count == 0)
        {
            names.AddRange(LevelFiles.Names);
        }
        if (ParseLevels(options.LevelsText, names, out var levels) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return ExitCodes.BadArguments;
        }
        BalanceRules rules;
        try
        {
            rules = BalanceRules.Load(contentPath);
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            // The pass would measure against rules nobody wrote: refused before anything is played.
            Console.Error.WriteLine($"The balance rules cannot be read: {e.Message}");
            return ExitCodes.BadArguments;
        }
        var app = new AppInfo { DataFolderName = GameHost.DataFolderName };
        if (options.DataDir is not null)
        {
            app.PersistentDataPath = options.DataDir;
        }
        var folder = Path.Combine(app.PersistentDataPath, "balance");
        if (RefusedReportPath(folder) is { } refused)
        {
            Console.Error.WriteLine($"The balance report cannot be written: {refused}; move it away or give another --data-dir.");
            return ExitCodes.BadArguments;
        }
        var seeds = options.Seeds ?? DefaultSeeds;
        var jobs = options.Jobs ?? Environment.ProcessorCount;
        var profiles = BalanceProfile.All;
        Func<IReadOnlyList<LevelSummary>, BaselineComparison>? baseline;
        try
        {
            baseline = Baseline(options.Baseline, folder);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            return ExitCodes.BadArguments;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"balance: {levels.Count} levels × {seeds} seeds × {profiles.Length} profiles on {jobs} jobs"));
        var watch = Stopwatch.StartNew();
        var result = Measure(levels, seeds, jobs, profiles, contentPath, rules, out var errors);
        watch.Stop();
        var comparison = baseline?.Invoke(result);
        var campaign = BalanceReport.Campaign(result, rules, names.Count);
        try
        {
            Write(result, profiles, seeds, folder, comparison, campaign);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The balance report cannot be written to '{folder}': {e.Message}");
            return ExitCodes.Failure;
        }
        Console.Write(BalanceReport.Table(result, profiles));
        if (comparison is not null)
        {
            Console.WriteLine("balance: " + BaselineText(comparison));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"balance: {levels.Count * seeds * profiles.Length} runs in {watch.Elapsed.TotalSeconds:0.0} s; report {Path.Combine(folder, "balance.md")}, table {Path.Combine(folder, "balance.csv")}"));
        Console.WriteLine("balance: campaign: " + campaign.InWords());
        var flagged = result.Where(l => l.Flagged).Select(l => l.Level).ToList();
        if (campaign.Broken is not null)
        {
            flagged.Add("the campaign");
        }
        if (errors > 0)
        {
            Console.Error.WriteLine($"balance: the runs logged {errors} error(s).");
            return ExitCodes.Failure;
        }
        if (flagged.Count > 0)
        {
            Console.Error.WriteLine($"balance: flagged {string.Join(", ", flagged)}");
            return ExitCodes.Failure;
        }
        return ExitCodes.Success;
    }

    /// <summary>Plays and sums up; the game's own log lines stay off the terminal, its errors are counted.</summary>
    public static List<LevelSummary> Measure(IReadOnlyList<int> levels, int seeds, int jobs, IReadOnlyList<BalanceProfile> profiles, string contentPath, BalanceRules rules, out int errors)
    {
        var count = 0;
        void CountErrors(LogLevel level, string message)
        {
            if (level == LogLevel.Error && BalanceLab.OnLabThread)
            {
                Interlocked.Increment(ref count);
            }
        }
        var console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        Log.Written += CountErrors;
        try
        {
            var runs = BalanceLab.Play(BalanceLab.Jobs(levels, seeds, profiles), jobs, contentPath);
            errors = count;
            return BalanceReport.Summarise(runs, rules, profiles, contentPath);
        }
        finally
        {
            Log.Written -= CountErrors;
            Log.ConsoleEnabled = console;
        }
    }

    /// <summary>The report's files, by name in its folder.</summary>
    public static readonly string[] ReportFiles = ["balance-difficulty.png", "balance-times.png", "balance-coins.png", "balance.csv", "losses.csv", "balance.md"];

    /// <summary>
    /// Why the report could not be written into <paramref name="folder"/>, told before a pass that takes minutes:
    /// the folder or one of its files is something other than a folder or a plain file (a pipe would hang the
    /// write, a link would send it elsewhere). Null when the places are fit or missing.
    /// </summary>
    public static string? RefusedReportPath(string folder)
    {
        var kind = SafeFile.Inspect(folder);
        if (kind is not (FileKind.Missing or FileKind.Directory))
        {
            return $"'{folder}' {SafeFile.Describe(kind)}, not a folder";
        }
        if (kind == FileKind.Missing)
        {
            return null;
        }
        foreach (var name in ReportFiles)
        {
            var path = Path.Combine(folder, name);
            var file = SafeFile.Inspect(path);
            if (file is not (FileKind.Missing or FileKind.Regular))
            {
                return $"'{path}' {SafeFile.Describe(file)}";
            }
        }
        return null;
    }

    public static void Write(IReadOnlyList<LevelSummary> result, IReadOnlyList<BalanceProfile> profiles, int seeds, string folder, BaselineComparison? baseline = null, CampaignVerdict? campaign = null)
    {
        SafeFile.CreateFolder(folder);
        var charts = BalanceCharts.Files.Default;
        BalanceCharts.WriteAll(result, profiles, folder, charts);
        WriteText(Path.Combine(folder, "balance.csv"), BalanceReport.Csv(result, profiles));
        WriteText(Path.Combine(folder, "losses.csv"), BalanceReport.LossesCsv(result));
        WriteText(Path.Combine(folder, "balance.md"), BalanceReport.Markdown(result, profiles, seeds, charts, baseline, campaign));
    }

    private static void WriteText(string path, string text) => SafeFile.WriteReplace(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>The largest earlier pass read: a table of every level and profile is a few kilobytes.</summary>
    public const long MaxBaselineBytes = 16L * 1024 * 1024;

    /// <summary>
    /// The comparison with an earlier pass: the file given, else the pass this folder kept from last time (its
    /// balance.csv, read before this pass replaces it); null when there is none. A file that is given but is
    /// not a balance table throws <see cref="FormatException"/> naming it.
    /// </summary>
    public static Func<IReadOnlyList<LevelSummary>, BaselineComparison>? Baseline(string? given, string folder)
    {
        var path = given ?? Path.Combine(folder, "balance.csv");
        string text;
        try
        {
            // A pipe or a device named as the earlier pass would hang the pass or read without end.
            text = BalanceRules.ReadPlainFile(path, MaxBaselineBytes) is { } bytes
                ? System.Text.Encoding.UTF8.GetString(bytes)
                : throw new FileNotFoundException($"Could not find file '{path}'.", path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (given is null)
            {
                return null;
            }
            throw new FormatException($"--baseline: '{path}' cannot be read: {e.Message}", e);
        }
        Dictionary<(string Level, string Profile), ProfileResult> before;
        try
        {
            before = BaselineComparison.Read(text);
        }
        catch (FormatException) when (given is null)
        {
            // A kept pass from an older lab is not worth failing this one for.
            return null;
        }
        catch (FormatException e)
        {
            throw new FormatException($"--baseline: '{path}': {e.Message}", e);
        }
        return result => BaselineComparison.Compare(path, before, result);
    }

    private static string BaselineText(BaselineComparison c) => c.InWords().Replace("\n\n", " ", StringComparison.Ordinal).Replace("\n", "; ", StringComparison.Ordinal).Replace("**", "", StringComparison.Ordinal);

    /// <summary>
    /// "1,3,5-7" (positions in play order, from 1) or level names ("Level03"), comma-separated; null (no option)
    /// means every level. Returns a message for a list that names no level or one that does not exist.
    /// </summary>
    public static string? ParseLevels(string? text, IReadOnlyList<string> names, out List<int> levels)
    {
        levels = new List<int>();
        if (text is null)
        {
            levels.AddRange(Enumerable.Range(0, names.Count));
            return null;
        }
        var entries = text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (entries.Length == 0)
        {
            return $"--levels: '{text}' names no level (give positions 1 to {names.Count}, ranges such as 3-5, or names such as {names[0]}; leave the option out for every level).";
        }
        foreach (var raw in entries)
        {
            var named = names.ToList().FindIndex(n => string.Equals(n, raw, StringComparison.OrdinalIgnoreCase));
            if (named >= 0)
            {
                levels.Add(named);
                continue;
            }
            var dash = raw.IndexOf('-', 1);
            var (a, b) = dash < 0 ? (raw, raw) : (raw[..dash], raw[(dash + 1)..]);
            if (!int.TryParse(a, NumberStyles.None, CultureInfo.InvariantCulture, out var from) || !int.TryParse(b, NumberStyles.None, CultureInfo.InvariantCulture, out var to)
                || from < 1 || to > names.Count || from > to)
            {
                return $"--levels: '{raw}' is not a level (give positions 1 to {names.Count}, ranges such as 3-5, or names such as {names[0]}).";
            }
            levels.AddRange(Enumerable.Range(from - 1, to - from + 1));
        }
        levels = levels.Distinct().Order().ToList();
        return null;
    }
}
