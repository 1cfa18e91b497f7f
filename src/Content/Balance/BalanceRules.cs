using System.Globalization;
using System.Text.Json;
using Engine;

namespace Content.Balance;

/// <summary>A closed range of shares, 0 to 1.</summary>
public readonly record struct Band(double Min, double Max)
{
    public static readonly Band All = new(0, 1);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Min * 100:0}–{Max * 100:0}%");
}

/// <summary>A closed range of seconds.</summary>
public readonly record struct SecondsBand(double Min, double Max)
{
    public bool Holds(double seconds) => seconds >= Min - 1e-9 && seconds <= Max + 1e-9;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Min:0.#}–{Max:0.#} s");
}

/// <summary>
/// The rules one level is held to: a win-rate band per bot profile (a profile the rules do not name may win
/// anything), a floor for the share of time a ball is in play, and optionally a ceiling for the longest time a
/// ball stays held in one spot and a band for the median time of a won run.
/// </summary>
public sealed class LevelRule
{
    private readonly Dictionary<string, Band> winRate;

    public LevelRule(IReadOnlyDictionary<string, Band>? winRate = null, double ballInPlayMin = 0, double? longestHoldMax = null, SecondsBand? time = null)
    {
        this.winRate = winRate is null ? new(StringComparer.Ordinal) : new(winRate, StringComparer.Ordinal);
        BallInPlayMin = ballInPlayMin;
        LongestHoldMax = longestHoldMax;
        Time = time;
    }

    /// <summary>The band the median time of the level's won runs must lie in; null when the level is not held to one.</summary>
    public SecondsBand? Time { get; }

    public double BallInPlayMin { get; }

    /// <summary>Seconds; null when the level is not held to one.</summary>
    public double? LongestHoldMax { get; }

    /// <summary>The profiles with a band of their own, by name.</summary>
    public IReadOnlyDictionary<string, Band> WinRates => winRate;

    /// <summary>The profile's band: its own, else the one given for every profile ("*"), else any rate.</summary>
    public Band WinRate(string profile) =>
        winRate.TryGetValue(profile, out var band) || winRate.TryGetValue("*", out band) ? band : Band.All;

    internal LevelRule With(IReadOnlyDictionary<string, Band>? bands, double? ballInPlayMin, double? longestHoldMax, bool holdGiven, SecondsBand? time)
    {
        var merged = new Dictionary<string, Band>(winRate, StringComparer.Ordinal);
        foreach (var (profile, band) in bands ?? new Dictionary<string, Band>())
        {
            merged[profile] = band;
        }
        return new LevelRule(merged, ballInPlayMin ?? BallInPlayMin, holdGiven ? longestHoldMax : LongestHoldMax, time ?? Time);
    }
}

/// <summary>How one profile did on one level: wins out of runs.</summary>
public sealed record ProfileResult(string Profile, int Wins, int Runs)
{
    public double Rate => Runs == 0 ? double.NaN : Wins / (double)Runs;

    /// <summary>The 95 % Wilson interval of the win rate.</summary>
    public (double Low, double High) Interval => WinInterval.Wilson(Wins, Runs);
}

/// <summary>What a level's runs add up to, as far as the rules look at it; the median time is NaN when no run was won.</summary>
public sealed record LevelResult(string Level, IReadOnlyList<ProfileResult> Profiles, double BallInPlayShare, double LongestHoldSeconds = 0, double MedianWinSeconds = double.NaN);

/// <summary>One level of a campaign as the campaign's rules look at it: whether it is a bonus level and its coins per run.</summary>
public sealed record CampaignLevel(string Level, bool Bonus, double Coins);

/// <summary>Which way a broken rule leans.</summary>
public enum RuleBreak
{
    /// <summary>A profile wins less than its band allows, even at the top of its interval.</summary>
    TooHard,

    /// <summary>A profile wins more than its band allows, even at the bottom of its interval.</summary>
    TooEasy,

    /// <summary>The ball spends too little time in play, or stays held too long.</summary>
    BallHeld,

    /// <summary>The median won run is shorter or longer than the level's time band.</summary>
    OffPace,

    /// <summary>A rule of the whole campaign (the bonus levels' share of the coins) is broken.</summary>
    Campaign,
}

/// <summary>One rule a level breaks, and why in words ("sloppy wins 100% (84–100%), above its band 55–75%").</summary>
public sealed record BrokenRule(string Level, RuleBreak Kind, string? Profile, string Reason);

/// <summary>The 95 % confidence interval of a share observed as k of n.</summary>
public static class WinInterval
{
    /// <summary>z of the two-sided 95 % interval.</summary>
    public const double Z95 = 1.959963984540054;

    /// <summary>
    /// The Wilson score interval: unlike the normal approximation it stays inside 0–1 and is not zero-wide at
    /// 0 or n wins, which matters here because most levels are won by most runs. (0, 1) for no runs.
    /// </summary>
    public static (double Low, double High) Wilson(int wins, int runs, double z = Z95)
    {
        if (runs <= 0)
        {
            return (0, 1);
        }
        var p = wins / (double)runs;
        var z2 = z * z;
        var denominator = 1 + (z2 / runs);
        var centre = (p + (z2 / (2 * runs))) / denominator;
        var half = z * Math.Sqrt((p * (1 - p) / runs) + (z2 / (4.0 * runs * runs))) / denominator;
        return (Math.Max(0, centre - half), Math.Min(1, centre + half));
    }

    /// <summary>True when two intervals share no point.</summary>
    public static bool Apart((double Low, double High) a, (double Low, double High) b) => a.High < b.Low - 1e-12 || b.High < a.Low - 1e-12;
}

/// <summary>
/// The balance rules of the level catalogue, read from "Resources/balance.json" beside "levels.json": defaults for
/// every level and overrides by level name. A win-rate band is given per bot profile, or as one band for every
/// profile. The file is optional (no file = nothing flagged).
/// <code>
/// { "default": { "winRate": { "sharp": [0.9, 1.0], "sloppy": [0.5, 1.0] }, "ballInPlayMin": 0.5, "bonusCoinShareMax": 0.4 },
///   "levels": { "Level05": { "winRate": { "sloppy": [0.55, 0.75] }, "longestHoldMax": 1.0, "time": [10, 14] } } }
/// </code>
/// A level is flagged for a profile when the 95 % interval of its win rate lies wholly outside the band: with
/// few runs the interval is wide and only a clear miss is flagged; more runs narrow it. "time" is a band of
/// seconds for the median won run (every profile's wins together). "bonusCoinShareMax", in "default" or at the
/// top level, is a campaign rule: the bonus levels' share of the coins a run of every level pays.
/// </summary>
public sealed class BalanceRules
{
    private readonly Dictionary<string, LevelRule> byLevel = new(StringComparer.Ordinal);

    public LevelRule Default { get; private set; } = new();

    /// <summary>The largest share of the campaign's coins its bonus levels may pay; null when not limited.</summary>
    public double? BonusCoinShareMax { get; private set; }

    public LevelRule For(string level) => byLevel.TryGetValue(level, out var r) ? r : Default;

    public static string PathIn(string contentPath) => Path.Combine(contentPath, "Resources", "balance.json");

    /// <summary>The largest rules file read; a real one is a few kilobytes.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>
    /// Reads the rules from the content folder; a file that is not valid throws <see cref="FormatException"/> naming
    /// the problem. A link is followed to a plain file; a directory, a pipe, a device or a file over
    /// <see cref="MaxFileBytes"/> at the path throws <see cref="UnsafeFileException"/> naming it (never waited on,
    /// nothing of it read): that is a mistake to be told, not a reason to measure against no rules at all.
    /// </summary>
    public static BalanceRules Load(string contentPath)
    {
        var path = PathIn(contentPath);
        return ReadPlainFile(path, MaxFileBytes) is { } bytes ? Parse(System.Text.Encoding.UTF8.GetString(bytes), path) : new BalanceRules();
    }

    /// <summary>
    /// The bytes of the plain file at <paramref name="path"/>, or null when nothing is there: how the lab reads the
    /// files it is given or keeps (these rules, an earlier pass). A link is followed to a plain file; a directory, a
    /// pipe, a device, a dangling or looping link, or a file over <paramref name="maxBytes"/> throws
    /// <see cref="UnsafeFileException"/> naming it, without waiting on it or reading any of it.
    /// </summary>
    public static byte[]? ReadPlainFile(string path, long maxBytes)
    {
        var target = path;
        if (SafeFile.Inspect(path) == FileKind.SymbolicLink)
        {
            FileSystemInfo? final;
            try
            {
                final = File.ResolveLinkTarget(path, returnFinalTarget: true);
            }
            catch (IOException e)
            {
                throw new UnsafeFileException(path, $"is a link that cannot be followed ({e.Message})");
            }
            target = final?.FullName ?? path;
            if (SafeFile.Inspect(target) == FileKind.Missing)
            {
                throw new UnsafeFileException(path, $"is a link to '{target}', which does not exist");
            }
        }
        var kind = SafeFile.Inspect(target);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            throw new UnsafeFileException(path, target == path ? SafeFile.Describe(kind) : $"is a link to '{target}', which {SafeFile.Describe(kind)}");
        }
        return SafeFile.ReadAll(target, maxBytes);
    }

    /// <summary>Reads rules from their JSON text; <paramref name="where"/> names the file in messages.</summary>
    public static BalanceRules Parse(string json, string where)
    {
        var rules = new BalanceRules();
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.TryGetProperty("default", out var d))
            {
                rules.Default = Read(d, rules.Default, "default");
                if (d.TryGetProperty("bonusCoinShareMax", out var share))
                {
                    rules.BonusCoinShareMax = Share(share, "default: bonusCoinShareMax");
                }
            }
            if (root.TryGetProperty("bonusCoinShareMax", out var top))
            {
                rules.BonusCoinShareMax = Share(top, "bonusCoinShareMax");
            }
            if (root.TryGetProperty("levels", out var levels))
            {
                foreach (var level in levels.EnumerateObject())
                {
                    rules.byLevel[level.Name] = Read(level.Value, rules.Default, level.Name);
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            throw new FormatException($"{where}: {e.Message}", e);
        }
        return rules;
    }

    /// <summary>
    /// The one check of results against these rules, for the lab and the editor alike: every rule each level
    /// breaks, with the reason, in the order of the results and then of their profiles.
    /// </summary>
    public IReadOnlyList<BrokenRule> Evaluate(IReadOnlyList<LevelResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var broken = new List<BrokenRule>();
        foreach (var result in results)
        {
            var rule = For(result.Level);
            foreach (var p in result.Profiles)
            {
                if (p.Runs == 0)
                {
                    continue;
                }
                var band = rule.WinRate(p.Profile);
                var (low, high) = p.Interval;
                var observed = string.Create(CultureInfo.InvariantCulture, $"{p.Profile} wins {p.Rate * 100:0}% ({low * 100:0}–{high * 100:0}% of {p.Runs} runs)");
                if (high < band.Min - 1e-9)
                {
                    broken.Add(new BrokenRule(result.Level, RuleBreak.TooHard, p.Profile, $"{observed}, below its band {band}"));
                }
                else if (low > band.Max + 1e-9)
                {
                    broken.Add(new BrokenRule(result.Level, RuleBreak.TooEasy, p.Profile, $"{observed}, above its band {band}"));
                }
            }
            if (result.BallInPlayShare < rule.BallInPlayMin - 1e-9)
            {
                broken.Add(new BrokenRule(result.Level, RuleBreak.BallHeld, null,
                    string.Create(CultureInfo.InvariantCulture, $"ball in play {result.BallInPlayShare * 100:0}% of the time, below {rule.BallInPlayMin * 100:0}%")));
            }
            if (rule.LongestHoldMax is { } hold && result.LongestHoldSeconds >= hold)
            {
                broken.Add(new BrokenRule(result.Level, RuleBreak.BallHeld, null,
                    string.Create(CultureInfo.InvariantCulture, $"a ball held in one spot for {result.LongestHoldSeconds:0.0} s, {hold:0.0} s allowed")));
            }
            // Without a won run there is no time to judge; the win-rate bands already say the level is lost.
            if (rule.Time is { } time && !double.IsNaN(result.MedianWinSeconds) && !time.Holds(result.MedianWinSeconds))
            {
                broken.Add(new BrokenRule(result.Level, RuleBreak.OffPace, null,
                    string.Create(CultureInfo.InvariantCulture, $"median finish {result.MedianWinSeconds:0.0} s, {(result.MedianWinSeconds < time.Min ? "below" : "above")} its band {time}")));
            }
        }
        return broken;
    }

    /// <summary>
    /// The campaign's own rule: the bonus levels pay at most <see cref="BonusCoinShareMax"/> of the coins of a run of
    /// every level (each level's mean coins per run). Null when it holds, when there is no such rule or no coins.
    /// Only meaningful for every level of the catalogue: a part of it has another share.
    /// </summary>
    public BrokenRule? EvaluateCampaign(IReadOnlyList<CampaignLevel> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        if (BonusCoinShareMax is not { } max)
        {
            return null;
        }
        var (all, bonus) = CoinTotals(levels);
        if (all <= 0 || bonus / all <= max + 1e-9)
        {
            return null;
        }
        return new BrokenRule("campaign", RuleBreak.Campaign, null,
            string.Create(CultureInfo.InvariantCulture, $"the bonus levels pay {bonus:0} of {all:0} coins ({bonus / all * 100:0.#} %), above the {max * 100:0} % allowed"));
    }

    /// <summary>All the coins of the levels and those of the bonus levels.</summary>
    public static (double All, double Bonus) CoinTotals(IReadOnlyList<CampaignLevel> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        double all = 0, bonus = 0;
        foreach (var l in levels)
        {
            all += l.Coins;
            bonus += l.Bonus ? l.Coins : 0;
        }
        return (all, bonus);
    }

    private static LevelRule Read(JsonElement e, LevelRule basis, string where)
    {
        Dictionary<string, Band>? bands = null;
        if (e.TryGetProperty("winRate", out var w))
        {
            bands = new Dictionary<string, Band>(StringComparer.Ordinal);
            if (w.ValueKind == JsonValueKind.Array)
            {
                // One band for every profile the rules know, and for those they do not.
                var band = ReadBand(w, where);
                foreach (var profile in basis.WinRates.Keys)
                {
                    bands[profile] = band;
                }
                bands["*"] = band;
            }
            else if (w.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in w.EnumerateObject())
                {
                    bands[p.Name] = ReadBand(p.Value, $"{where}: {p.Name}");
                }
            }
            else
            {
                throw new FormatException($"{where}: winRate needs [min, max] or {{ \"profile\": [min, max] }}.");
            }
        }
        double? floor = e.TryGetProperty("ballInPlayMin", out var f) ? Share(f, where) : null;
        var holdGiven = e.TryGetProperty("longestHoldMax", out var h);
        double? hold = holdGiven ? h.GetDouble() : null;
        if (hold is < 0)
        {
            throw new FormatException($"{where}: longestHoldMax must be 0 or more.");
        }
        SecondsBand? time = e.TryGetProperty("time", out var tb) ? ReadSeconds(tb, where) : null;
        return basis.With(bands, floor, hold, holdGiven, time);
    }

    private static SecondsBand ReadSeconds(JsonElement band, string where)
    {
        if (band.ValueKind != JsonValueKind.Array || band.GetArrayLength() != 2)
        {
            throw new FormatException($"{where}: time needs [min, max] in seconds.");
        }
        var b = new SecondsBand(band[0].GetDouble(), band[1].GetDouble());
        if (b.Min < 0 || !double.IsFinite(b.Max))
        {
            throw new FormatException($"{where}: time needs seconds of 0 or more.");
        }
        return b.Min <= b.Max ? b : throw new FormatException($"{where}: time's min is above its max.");
    }

    private static Band ReadBand(JsonElement band, string where)
    {
        if (band.ValueKind != JsonValueKind.Array || band.GetArrayLength() != 2)
        {
            throw new FormatException($"{where}: winRate needs [min, max].");
        }
        var b = new Band(Share(band[0], where), Share(band[1], where));
        return b.Min <= b.Max ? b : throw new FormatException($"{where}: winRate's min is above its max.");
    }

    private static double Share(JsonElement e, string where)
    {
        var v = e.GetDouble();
        return v is >= 0 and <= 1 ? v : throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"{where}: {v} is not a share between 0 and 1."));
    }
}
