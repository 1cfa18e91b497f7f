/*
 * Turns the raw runs of a balance pass into one summary per level and renders those summaries as
 * text. Summarise comes first: it groups the runs by level, reads the level files and the
 * catalogue, and asks BalanceRules which rules are broken. Table, Csv, LossesCsv and Markdown then
 * only read the summaries and return strings, which the caller has to store or print. Campaign
 * judges the pass as a whole, and its CampaignVerdict can be handed to Markdown. Figures that do
 * not exist, such as the winning time of a level never won, travel as NaN until they are
 * formatted. The profiles given to Table, Csv and Markdown must be among those given to Summarise.
 */
using System.Globalization;
using System.Text;
using Content.Balance;
using Content.Levels;
using Kernel;

namespace App.Balance;

/// <summary>How one profile did on one level.</summary>
internal sealed record ProfileSummary(string Profile, int Wins, int Runs, int LostToBarrier, int LostToCamera, int TimedOut, double MeanAttemptSeconds, Band Band)
{
    /// <summary>
    /// The cast keeps the division from being done in integers: 3 wins in 4 runs give 0.75, not 0.
    /// NaN stands for "not played", so that it is not mistaken for a rate of 0.
    /// </summary>
    public double Rate => Runs == 0 ? double.NaN : Wins / (double)Runs;

    /// <summary>
    /// Worked out again at each access from the wins and runs, so it cannot drift from Rate.
    /// </summary>
    public (double Low, double High) Interval => WinInterval.Wilson(Wins, Runs);

    /// <summary>Expected seconds to clear the level, retries included (attempts until a win are geometric); NaN when never won.</summary>
    public double SecondsToClear => Wins == 0 ? double.NaN : MeanAttemptSeconds / Rate;
}

/// <summary>
/// The campaign rule on one pass: whether the pass played the whole catalogue, the coins of a run of its levels,
/// those of the bonus levels, the share allowed (null: none) and the rule broken, if it was judged and broken.
/// </summary>
internal sealed record CampaignVerdict(bool Whole, double Coins, double BonusCoins, double? ShareMax, BrokenRule? Broken)
{
    /// <summary>
    /// A fraction, not a percentage: 30 bonus coins of 120 give 0.25. A pass that paid nothing
    /// counts as 0, which avoids dividing zero by zero.
    /// </summary>
    public double Share => Coins > 0 ? BonusCoins / Coins : 0;

    /// <summary>
    /// Builds one sentence without a closing full stop, because Markdown puts its own text around
    /// it. The ending depends on whether a share is set, then on whether the pass was whole, and
    /// last on whether the rule was broken.
    /// </summary>
    public string InWords()
    {
        // Share is a fraction, so it is scaled here: 30 of 120 coins read "the bonus levels pay 30
        // of 120 coins (25 %)".
        var paid = string.Create(CultureInfo.InvariantCulture, $"the bonus levels pay {BonusCoins:0} of {Coins:0} coins ({Share * 100:0.#} %)");
        if (ShareMax is not { } max)
        {
            return paid + ", with no rule on their share";
        }
        // This has to come before Broken is looked at: Broken is null for a pass that was not
        // judged too, and would otherwise read as "within".
        if (!Whole)
        {
            return paid + string.Create(CultureInfo.InvariantCulture, $"; not judged against the {max * 100:0} % allowed, since the pass played only some of the catalogue's levels");
        }
        // Only a whole pass with a set share gets here, so a null Broken now means that the rule
        // was judged and kept.
        return paid + string.Create(CultureInfo.InvariantCulture, $", {(Broken is null ? "within" : "above")} the {max * 100:0} % allowed");
    }
}

/// <summary>An object of a level at its place along the level, for the charts.</summary>
internal sealed record LevelMarker(string Kind, float Z);

/// <summary>What the runs of one level add up to, the rules it breaks and the verdict.</summary>
internal sealed record LevelSummary(
    int Index,
    string Level,
    bool Bonus,
    float Length,
    IReadOnlyList<LevelMarker> Markers,
    IReadOnlyList<BalanceRun> Runs,
    IReadOnlyList<ProfileSummary> Profiles,
    double CoinsMedian,
    double CoinsLow,
    double CoinsHigh,
    double CoinsRows,
    double CoinsTargets,
    double CoinsFinish,
    IReadOnlyList<double> WinSeconds,
    int PeakBalls,
    double BallInPlayShare,
    double StopZoneHitsPerRun,
    double LongestHoldSeconds,
    IReadOnlyList<BrokenRule> Broken)
{
    /// <summary>The band the median won run is held to, when the rules give one.</summary>
    public SecondsBand? TimeBand { get; init; }

    /// <summary>Where (x, z) the longest hold of any run happened.</summary>
    public System.Numerics.Vector2 LongestHoldAt { get; init; }

    /// <summary>
    /// Depends on the broken rules alone, so a poor win rate does not flag a level unless
    /// BalanceRules reported it.
    /// </summary>
    public bool Flagged => Broken.Count > 0;

    public IEnumerable<string> Flags => Broken.Select(b => b.Reason);

    /// <summary>
    /// Adds up the profile summaries, while WinRate divides by the count of all runs. The two agree
    /// only when the profiles given to Summarise cover the runs: a run of a profile left out would
    /// count as played but not as won.
    /// </summary>
    public int Wins => Profiles.Sum(p => p.Wins);

    public double WinRate => Runs.Count == 0 ? double.NaN : Wins / (double)Runs.Count;

    /// <summary>
    /// Throws InvalidOperationException when no summary has this name. A profile that was
    /// summarised but has no runs is still found, with zero runs.
    /// </summary>
    public ProfileSummary Profile(string name) => Profiles.First(p => p.Profile == name);

    /// <summary>Quantile of the won runs' times.</summary>
    public double Seconds(double q) => BalanceReport.Quantile(WinSeconds, q);

    /// <summary>
    /// The mean over won and lost runs alike. Average throws on an empty sequence, hence the check
    /// for no runs.
    /// </summary>
    public double CoinsMean => Runs.Count == 0 ? 0 : Runs.Average(r => (double)r.Coins);

    /// <summary>
    /// Names the kinds of rule broken, each kind once: if two profiles find the level too hard, it
    /// says "too hard" a single time. The reasons, with their detail, are in Flags. A new RuleBreak
    /// kind needs its own case here, or it will read as "ball held".
    /// </summary>
    public string Verdict => Broken.Count == 0 ? "ok" : string.Join(", ", Broken.Select(b => b.Kind switch
    {
        RuleBreak.TooHard => "too hard",
        RuleBreak.TooEasy => "too easy",
        RuleBreak.OffPace => "off its time",
        _ => "ball held",
    }).Distinct());

    /// <summary>The rules it breaks, or that it keeps them, and where its runs are lost.</summary>
    public string Why
    {
        get
        {
            var rules = Broken.Count == 0 ? "every profile inside its band" : string.Join("; ", Broken.Select(b => b.Reason));
            return rules + "; " + BalanceReport.LossesInWords(this);
        }
    }
}

/// <summary>
/// Sums balance runs up per level and writes them out: a table for the terminal, "balance.csv" (a level a row),
/// "losses.csv" (every lost run and lost ball with its place) and "balance.md" with its charts. The files hold no
/// times of day or machine figures, so equal runs give equal files.
/// </summary>
internal static class BalanceReport
{
    /// <summary>
    /// Keeps the decimal point a point whatever the machine's language; a decimal comma would split
    /// a number into two CSV cells.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The quantiles a level's time is shown by.</summary>
    public static readonly double[] TimeQuantiles = [0.1, 0.25, 0.5, 0.75, 0.9];

    /// <summary>
    /// The runs of one index are taken to belong to one level, since the name is read from the
    /// first of them. Levels without runs get no summary, and an empty list of runs gives an empty
    /// result.
    /// </summary>
    public static List<LevelSummary> Summarise(IReadOnlyList<BalanceRun> runs, BalanceRules rules, IReadOnlyList<BalanceProfile> profiles, string contentPath)
    {
        var bonus = BonusLevels(contentPath);
        var summaries = new List<LevelSummary>();
        // Sorting by index fixes the order of the rows, which the running coin totals in Csv and
        // Markdown build on. GroupBy keeps the runs of a level in the order they came in, so the
        // loss list follows that order too.
        foreach (var group in runs.GroupBy(r => r.Index).OrderBy(g => g.Key))
        {
            var list = group.ToList();
            var level = list[0].Level;
            var byProfile = new List<ProfileSummary>();
            // A profile without runs on this level still gets its entry, so that
            // LevelSummary.Profile finds it later.
            foreach (var p in profiles)
            {
                var mine = list.Where(r => r.Profile == p.Name).ToList();
                // The mean attempt time covers lost runs as well as won ones, because
                // SecondsToClear charges the failed attempts too. It is NaN without runs, where
                // Average would throw.
                byProfile.Add(new ProfileSummary(p.Name, mine.Count(r => r.Won), mine.Count,
                    mine.Count(r => r.Outcome == RunOutcome.LostToBarrier), mine.Count(r => r.Outcome == RunOutcome.LostToCamera),
                    mine.Count(r => r.Outcome == RunOutcome.TimedOut), mine.Count == 0 ? double.NaN : mine.Average(r => (double)r.Seconds),
                    rules.For(level).WinRate(p.Name)));
            }
            // Sorted because Quantile reads by rank and does not sort for itself.
            var coins = list.Select(r => (double)r.Coins).Order().ToArray();
            // A group holds at least one run, so Average, Max and MaxBy over the list need no
            // check for emptiness here.
            var share = list.Average(r => (double)r.BallInPlayShare);
            var hold = list.Max(r => (double)r.LongestHoldSeconds);
            // Won runs only, in rising order. The list may be empty, and then the quantiles taken
            // from it are NaN.
            var won = list.Where(r => r.Won).Select(r => (double)r.Seconds).Order().ToArray();
            // The rules see only these totals: wins and runs per profile, the ball-in-play share,
            // the longest hold and the median winning time, which is NaN for a level never won.
            var result = new LevelResult(level, byProfile.Select(p => new ProfileResult(p.Profile, p.Wins, p.Runs)).ToList(), share, hold, Quantile(won, 0.5));
            var (length, markers) = Map(contentPath, level);
            summaries.Add(new LevelSummary(
                group.Key, level, bonus.Contains(level), length, markers, list, byProfile,
                Quantile(coins, 0.5), Quantile(coins, 0.25), Quantile(coins, 0.75),
                list.Average(r => (double)r.CoinsFromRows), list.Average(r => (double)r.CoinsFromTargets), list.Average(r => (double)r.CoinsFromFinish),
                won,
                list.Max(r => r.PeakBalls), share, list.Average(r => (double)r.StopZoneHits), hold,
                rules.Evaluate([result]))
            {
                // Picks the run by the same figure as the maximum above, so that the place and the
                // duration come from one run. On a tie the first run counts.
                LongestHoldAt = list.MaxBy(r => r.LongestHoldSeconds)!.LongestHoldAt,
                TimeBand = rules.For(level).Time,
            });
        }
        return summaries;
    }

    /// <summary>The level's length (its finish line) and its objects along it; none when its file cannot be read.</summary>
    private static (float Length, List<LevelMarker> Markers) Map(string contentPath, string level)
    {
        var markers = new List<LevelMarker>();
        LevelData data;
        try
        {
            data = LevelReader.ReadFile(Path.Combine(contentPath, "Levels", level + ".json"));
        }
        catch (LevelFormatException)
        {
            // The level is still summarised without its map: NaN as length makes Share leave its
            // cell empty, and the empty list means no markers. Only LevelFormatException is
            // handled like this; other exceptions leave Summarise.
            return (float.NaN, markers);
        }
        // The file's own length serves only until a finish object is met; the place of that object
        // then replaces it.
        var length = data.Length;
        foreach (var o in data.Objects)
        {
            var kind = o switch
            {
                StopObject => "barrier",
                GateObject => "gate",
                PadObject => "pad",
                BricksObject => "bricks",
                TargetObject => "target",
                CoinsObject => "coins",
                WallObject => "wall",
                BallObject => "ball",
                CollectibleObject => "item",
                FinishObject => "finish",
                _ => "object",
            };
            if (o is FinishObject)
            {
                length = o.Position.Y;
            }
            // The second coordinate of an object's position runs along the level, which the report
            // calls z.
            markers.Add(new LevelMarker(kind, o.Position.Y));
        }
        // Sorted by place and then by kind, compared ordinally, so the order does not depend on
        // the machine's language. Markers equal in both keep the order of the level file.
        return (length, markers.OrderBy(m => m.Z).ThenBy(m => m.Kind, StringComparer.Ordinal).ToList());
    }

    /// <summary>
    /// The campaign rule judged on this pass when it played every level of the catalogue (<paramref name="catalogueLevels"/>
    /// of them); a pass of some levels only is not judged, since its share of bonus coins is not the campaign's.
    /// </summary>
    public static CampaignVerdict Campaign(IReadOnlyList<LevelSummary> levels, BalanceRules rules, int catalogueLevels)
    {
        // Each level enters with its mean coins, not its median, because means can be added up to
        // what a run through the levels pays on average.
        var coins = levels.Select(l => new CampaignLevel(l.Level, l.Bonus, l.CoinsMean)).ToList();
        var (all, bonus) = BalanceRules.CoinTotals(coins);
        // Compares counts, not names, so the summaries are expected to come from the catalogue the
        // count was taken from.
        var whole = levels.Count >= catalogueLevels;
        // The totals are filled in for a partial pass as well, but Broken stays null then. Read
        // Whole before taking a null for a rule that was kept.
        return new CampaignVerdict(whole, all, bonus, rules.BonusCoinShareMax, whole ? rules.EvaluateCampaign(coins) : null);
    }

    /// <summary>The bonus levels the catalogue names; none when it cannot be read.</summary>
    private static HashSet<string> BonusLevels(string contentPath)
    {
        var path = Path.Combine(contentPath, "Resources", "levels.json");
        // Names are compared exactly, including case: a scene in the catalogue must be spelled
        // like the level name in the runs to count as a bonus level.
        var bonus = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            foreach (var entry in JsonHelper.FromJson<SceneWrapper>(File.ReadAllText(path)))
            {
                if (entry.bonus)
                {
                    bonus.Add(entry.scene);
                }
            }
        }
        catch (Exception e) when (e is IOException or FormatException)
        {
            // Without a catalogue no level is counted as a bonus level.
        }
        return bonus;
    }

    /// <summary>Linear interpolation between the closest ranks of sorted values.</summary>
    public static double Quantile(IReadOnlyList<double> sorted, double q)
    {
        // The values must be in rising order and q between 0 and 1. No values give NaN, which the
        // callers have to expect for levels never won.
        if (sorted.Count == 0)
        {
            return double.NaN;
        }
        // A rank that may fall between two values. For 10, 20, 40, 80 and q 0.25 it is 0.25 × 3 =
        // 0.75, so the result lies three quarters of the way from 10 to 20: 17.5.
        var pos = q * (sorted.Count - 1);
        var lo = (int)Math.Floor(pos);
        // The limit matters at q = 1 and for a single value, where the rank is the last one and
        // there is no next value to read.
        var hi = Math.Min(sorted.Count - 1, lo + 1);
        return sorted[lo] + ((sorted[hi] - sorted[lo]) * (pos - lo));
    }

    /// <summary>"3 lost: 2 at the barrier at z 44, 1 timed out"; "no run lost".</summary>
    public static string LossesInWords(LevelSummary l)
    {
        var lost = l.Runs.Where(r => !r.Won).ToList();
        if (lost.Count == 0)
        {
            return "no run lost";
        }
        var parts = new List<string>();
        // Places are rounded to whole metres so that runs held by the same barrier fall together:
        // 43.8 and 44.1 both count at z 44. The place with the most losses comes first, and equal
        // counts go by the smaller z.
        foreach (var g in lost.Where(r => r.Outcome == RunOutcome.LostToBarrier).GroupBy(r => MathF.Round(r.HeldAtZ)).OrderByDescending(g => g.Count()).ThenBy(g => g.Key))
        {
            parts.Add(string.Create(Inv, $"{g.Count()} at the barrier at z {g.Key:0}"));
        }
        var camera = lost.Count(r => r.Outcome == RunOutcome.LostToCamera);
        if (camera > 0)
        {
            // The camera can catch a run anywhere, so these losses are not grouped by place but
            // given one median place. The check above ensures there is at least one value.
            parts.Add(string.Create(Inv, $"{camera} caught by the camera at z {Median(lost.Where(r => r.Outcome == RunOutcome.LostToCamera).Select(r => (double)r.EndZ)):0}"));
        }
        var timedOut = lost.Count(r => r.Outcome == RunOutcome.TimedOut);
        if (timedOut > 0)
        {
            parts.Add(string.Create(Inv, $"{timedOut} timed out"));
        }
        return string.Create(Inv, $"{lost.Count} lost: ") + string.Join(", ", parts);
    }

    /// <summary>
    /// Sorts its own copy, so the caller may pass the values in any order.
    /// </summary>
    private static double Median(IEnumerable<double> values) => Quantile(values.Order().ToArray(), 0.5);

    /// <summary>The whole campaign: the sum of the levels' median winning times, and per profile the expected time with retries.</summary>
    public static (double Medians, IReadOnlyList<(string Profile, double Seconds)> ToClear) CampaignTime(IReadOnlyList<LevelSummary> levels, IReadOnlyList<BalanceProfile> profiles)
    {
        // A level never won has no median time and adds 0, so this sum stays a number but leaves
        // that level out.
        var medians = levels.Sum(l => double.IsNaN(l.Seconds(0.5)) ? 0 : l.Seconds(0.5));
        // Here NaN is let through on purpose of the sum: one level a profile never won makes its
        // whole total NaN, which Minutes prints as "- (a level is never won)".
        var clear = profiles.Select(p => (p.Name, levels.Sum(l => l.Profile(p.Name).SecondsToClear))).ToList();
        return (medians, clear);
    }

    /// <summary>
    /// Collects all cells before writing any, since the column widths depend on the longest cell.
    /// The cells of a row must follow the order and number of the headings: two, then one per
    /// profile, then six.
    /// </summary>
    public static string Table(IReadOnlyList<LevelSummary> levels, IReadOnlyList<BalanceProfile> profiles)
    {
        var sb = new StringBuilder();
        var header = new List<string> { "level", "runs" };
        header.AddRange(profiles.Select(p => "win " + p.Name + " (95%)"));
        header.AddRange(["coins med", "finish s p25-p75", "in play", "longest hold s", "at x, z", "verdict"]);
        var rows = new List<string[]> { header.ToArray() };
        foreach (var l in levels)
        {
            var row = new List<string> { l.Level, l.Runs.Count.ToString(Inv) };
            row.AddRange(profiles.Select(p => RateWithInterval(l.Profile(p.Name))));
            row.AddRange([
                Num(l.CoinsMedian), $"{Num(l.Seconds(0.25), "0.0")}-{Num(l.Seconds(0.75), "0.0")}", Pct(l.BallInPlayShare), Num(l.LongestHoldSeconds, "0.0"), Spot(l.LongestHoldAt),
                l.Flagged ? l.Verdict.ToUpperInvariant() + ": " + string.Join("; ", l.Flags) : "ok",
            ]);
            rows.Add(row.ToArray());
        }
        var widths = Enumerable.Range(0, header.Count).Select(c => rows.Max(r => r[c].Length)).ToArray();
        foreach (var r in rows)
        {
            // The last column is not padded, as the verdict can be long and would only add
            // trailing blanks.
            sb.AppendLine(string.Join("  ", r.Select((cell, c) => c == r.Length - 1 ? cell : cell.PadRight(widths[c]))).TrimEnd());
        }
        var (medians, clear) = CampaignTime(levels, profiles);
        sb.AppendLine(string.Create(Inv, $"campaign: {Minutes(medians)} of play at the median; to clear with retries {string.Join(", ", clear.Select(c => $"{c.Profile} {Minutes(c.Seconds)}"))}"));
        return sb.ToString();
    }

    /// <summary>
    /// The heading and the rows are written by separate code, so a column added to one must be
    /// added at the same place in the other. The columns per profile and per time quantile follow
    /// the lists they loop over.
    /// </summary>
    public static string Csv(IReadOnlyList<LevelSummary> levels, IReadOnlyList<BalanceProfile> profiles)
    {
        var sb = new StringBuilder();
        sb.Append("level,index,bonus,runs,win_rate");
        foreach (var p in profiles)
        {
            sb.Append(Inv, $",wins_{p.Name},runs_{p.Name},win_rate_{p.Name},win_low_{p.Name},win_high_{p.Name},lost_barrier_{p.Name},lost_camera_{p.Name},timed_out_{p.Name},seconds_to_clear_{p.Name}");
        }
        sb.Append(",coins_median,coins_p25,coins_p75,coins_mean,coins_rows,coins_targets,coins_finish,coins_running_total");
        foreach (var q in TimeQuantiles)
        {
            sb.Append(Inv, $",finish_seconds_p{q * 100:0}");
        }
        sb.AppendLine(",peak_balls,ball_in_play_share,longest_hold_seconds,stop_zone_hits_per_run,ball_losses_per_run,verdict,flags,longest_hold_x,longest_hold_z");
        var total = 0.0;
        foreach (var l in levels)
        {
            // Added before the row is written, so the running total includes the level's own
            // coins.
            total += l.CoinsMean;
            // The index counts from 0 in the runs and from 1 in the file.
            sb.Append(Inv, $"{l.Level},{l.Index + 1},{(l.Bonus ? 1 : 0)},{l.Runs.Count},{l.WinRate:0.####}");
            foreach (var p in profiles)
            {
                var s = l.Profile(p.Name);
                var (low, high) = s.Interval;
                // The time to clear goes through Num, so a profile that never won gets "-" in that
                // cell.
                sb.Append(Inv, $",{s.Wins},{s.Runs},{s.Rate:0.####},{low:0.####},{high:0.####},{s.LostToBarrier},{s.LostToCamera},{s.TimedOut},{Num(s.SecondsToClear, "0.##")}");
            }
            sb.Append(Inv, $",{l.CoinsMedian:0.##},{l.CoinsLow:0.##},{l.CoinsHigh:0.##},{l.CoinsMean:0.##},{l.CoinsRows:0.##},{l.CoinsTargets:0.##},{l.CoinsFinish:0.##},{total:0.##}");
            foreach (var q in TimeQuantiles)
            {
                sb.Append(',').Append(Num(l.Seconds(q), "0.##"));
            }
            // The place of the longest hold is a two-part vector whose Y is the distance along the
            // level; it fills the longest_hold_z column.
            sb.AppendLine(string.Create(Inv,
                $",{l.PeakBalls},{l.BallInPlayShare:0.####},{l.LongestHoldSeconds:0.##},{l.StopZoneHitsPerRun:0.####},{l.Runs.Average(r => (double)r.BallLossZ.Count):0.####},{l.Verdict},\"{string.Join("; ", l.Flags)}\",{l.LongestHoldAt.X:0.#},{l.LongestHoldAt.Y:0.#}"));
        }
        return sb.ToString();
    }

    /// <summary>Every lost run (its place, time and cause) and every lost ball (its place), run by run in job order.</summary>
    public static string LossesCsv(IReadOnlyList<LevelSummary> levels)
    {
        var sb = new StringBuilder("level,profile,seed,what,z,share_of_length,seconds,cause\n");
        foreach (var l in levels)
        {
            foreach (var r in l.Runs)
            {
                if (!r.Won)
                {
                    // Only lost runs reach this point, so the last case stands for those that ran
                    // out of time.
                    var cause = r.Outcome switch
                    {
                        RunOutcome.LostToBarrier => string.Create(Inv, $"held by the barrier at z {r.HeldAtZ:0.#}"),
                        RunOutcome.LostToCamera => "caught by the camera",
                        _ => "timed out",
                    };
                    sb.AppendLine(string.Create(Inv, $"{l.Level},{r.Profile},{r.Seed},run,{r.EndZ:0.##},{Share(r.EndZ, l.Length)},{r.Seconds:0.##},{cause}"));
                }
                // Outside the check for a lost run, because a run that was won may have lost balls
                // on the way. These rows leave the seconds empty: only the place of a lost ball is
                // at hand.
                foreach (var z in r.BallLossZ)
                {
                    sb.AppendLine(string.Create(Inv, $"{l.Level},{r.Profile},{r.Seed},ball,{z:0.##},{Share(z, l.Length)},,lost"));
                }
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// The place as a fraction of the level: z 44 on a level 176 long gives 0.25. An unknown or
    /// non-positive length gives an empty cell instead of a meaningless number.
    /// </summary>
    private static string Share(float z, float length) => float.IsNaN(length) || length <= 0 ? "" : (z / length).ToString("0.###", Inv);

    /// <summary>
    /// Builds the page from top to bottom. The charts are only linked by the names in charts, not
    /// drawn here. A null baseline or campaign leaves out its part of the page.
    /// </summary>
    public static string Markdown(IReadOnlyList<LevelSummary> levels, IReadOnlyList<BalanceProfile> profiles, int seeds, BalanceCharts.Files charts, BaselineComparison? baseline, CampaignVerdict? campaign = null)
    {
        var sb = new StringBuilder();
        var flagged = levels.Where(l => l.Flagged).ToList();
        sb.AppendLine("# Balance report");
        sb.AppendLine();
        sb.AppendLine(string.Create(Inv, $"{levels.Count} levels × {seeds} seeds × {profiles.Count} bot profiles ({string.Join("; ", profiles.Select(Describe))}), headless. Win rates carry their 95 % Wilson interval; a level is flagged when a profile's interval lies wholly outside its band in balance.json."));
        sb.AppendLine();
        sb.AppendLine(flagged.Count == 0 ? "No level breaks its rules." : $"**{flagged.Count} level(s) break their rules:** {string.Join(", ", flagged.Select(l => l.Level))}.");
        sb.AppendLine();
        if (campaign is not null)
        {
            // A pass that was not judged takes the plain wording as well; InWords then says why
            // there is no judgement.
            sb.AppendLine(campaign.Broken is null ? "Campaign: " + campaign.InWords() + "." : "**Campaign breaks its rule:** " + campaign.InWords() + ".");
            sb.AppendLine();
        }
        sb.AppendLine("| level | verdict | why |");
        sb.AppendLine("|---|---|---|");
        foreach (var l in levels)
        {
            sb.AppendLine($"| {l.Level} | {(l.Flagged ? "**" + l.Verdict + "**" : l.Verdict)} | {l.Why} |");
        }
        sb.AppendLine();
        if (baseline is not null)
        {
            sb.AppendLine("## Against the baseline");
            sb.AppendLine();
            sb.AppendLine(baseline.InWords());
            sb.AppendLine();
        }
        sb.AppendLine("## Win rates");
        sb.AppendLine();
        sb.AppendLine($"![Win rate per profile with 95 % intervals]({charts.Difficulty})");
        sb.AppendLine();
        sb.Append("| level | bonus |");
        foreach (var p in profiles)
        {
            sb.Append(" ").Append(p.Name).Append(" (95 %) | band |");
        }
        sb.AppendLine(" ball in play | longest hold s | at x, z | stop-zone hits per run |");
        // The rule under the heading needs as many cells as the heading: two, two per profile, and
        // four. Markdown readers may not show the table as one if they differ.
        sb.Append("|---|---|").Append(string.Concat(Enumerable.Repeat("---|---|", profiles.Count))).AppendLine("---|---|---|---|");
        foreach (var l in levels)
        {
            sb.Append(Inv, $"| {l.Level} | {(l.Bonus ? "yes" : "")} |");
            foreach (var p in profiles)
            {
                sb.Append(Inv, $" {RateWithInterval(l.Profile(p.Name))} | {BandOf(l, p.Name)} |");
            }
            sb.AppendLine(string.Create(Inv, $" {Pct(l.BallInPlayShare)} | {l.LongestHoldSeconds:0.0} | {Spot(l.LongestHoldAt)} | {l.StopZoneHitsPerRun:0.00} |"));
        }
        sb.AppendLine();
        sb.AppendLine("## Time");
        sb.AppendLine();
        var (medians, clear) = CampaignTime(levels, profiles);
        sb.AppendLine(string.Create(Inv, $"The campaign takes {Minutes(medians)} at the levels' median winning times; with the retries each profile needs, {string.Join(", ", clear.Select(c => $"{c.Profile} {Minutes(c.Seconds)}"))}."));
        sb.AppendLine();
        sb.AppendLine($"![Seconds per won run, level by level]({charts.Times})");
        sb.AppendLine();
        sb.Append("| level |");
        foreach (var q in TimeQuantiles)
        {
            sb.Append(Inv, $" p{q * 100:0} s |");
        }
        sb.Append(" band s | to clear with retries, s: ").Append(string.Join(" / ", profiles.Select(p => p.Name))).AppendLine(" |");
        sb.Append("|---|").Append(string.Concat(Enumerable.Repeat("---|", TimeQuantiles.Length))).AppendLine("---|---|");
        foreach (var l in levels)
        {
            sb.Append($"| {l.Level} |");
            foreach (var q in TimeQuantiles)
            {
                sb.Append(' ').Append(Num(l.Seconds(q), "0.0")).Append(" |");
            }
            // Empty when the rules give the level no time band; otherwise the band, in bold with
            // "(off)" when the level broke it.
            var pace = l.TimeBand is { } tb ? (l.Broken.Any(b => b.Kind == RuleBreak.OffPace) ? $"**{tb} (off)**" : tb.ToString()) : "";
            sb.AppendLine($" {pace} | " + string.Join(" / ", profiles.Select(p => Num(l.Profile(p.Name).SecondsToClear, "0.0"))) + " |");
        }
        sb.AppendLine();
        sb.AppendLine("## Coins");
        sb.AppendLine();
        var all = levels.Sum(l => l.CoinsMean);
        // Means again, so that this share and the running total below add up in the same way.
        var fromBonus = levels.Where(l => l.Bonus).Sum(l => l.CoinsMean);
        sb.AppendLine(string.Create(Inv, $"A run of every level pays {all:0} coins on average; the bonus levels pay {fromBonus:0} of them ({(all > 0 ? fromBonus / all : 0) * 100:0} %). Bricks pay no coins of their own; targets spill them when hit, the finish's targets pay at the line, rows lie loose."));
        sb.AppendLine();
        sb.AppendLine($"![Coins per level by source, and the running total]({charts.Coins})");
        sb.AppendLine();
        sb.AppendLine("| level | median (p25–p75) | mean | rows | targets | finish | bonus level | running total |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|");
        var total = 0.0;
        foreach (var l in levels)
        {
            total += l.CoinsMean;
            sb.AppendLine(string.Create(Inv,
                $"| {l.Level} | {Num(l.CoinsMedian)} ({Num(l.CoinsLow)}–{Num(l.CoinsHigh)}) | {l.CoinsMean:0.0} | {l.CoinsRows:0.0} | {l.CoinsTargets:0.0} | {l.CoinsFinish:0.0} | {(l.Bonus ? l.CoinsMean.ToString("0.0", Inv) : "")} | {total:0} |"));
        }
        sb.AppendLine();
        sb.AppendLine("## Where runs end");
        sb.AppendLine();
        sb.AppendLine("Each chart counts where along the level lost runs ended (by profile) and where balls were lost, with the level's objects marked at their place; every loss is listed in losses.csv.");
        sb.AppendLine();
        foreach (var l in levels)
        {
            sb.AppendLine(string.Create(Inv, $"### {l.Level}"));
            sb.AppendLine();
            // Balls lost are counted over all runs of the level, won ones included, so the number
            // can be above zero beside "no run lost".
            sb.AppendLine(BalanceReport.LossesInWords(l) + string.Create(Inv, $"; {l.Runs.Sum(r => r.BallLossZ.Count)} balls lost."));
            sb.AppendLine();
            sb.AppendLine($"![Where runs end on {l.Level}]({charts.Ends(l.Level)})");
            sb.AppendLine();
        }
        return sb.ToString();
    }

    /// <summary>
    /// The drag part is added only for a profile that misses drags: the novice reads "novice: looks
    /// every 36 frames, misses by up to 2.5 m, misses 40 % of its drags".
    /// </summary>
    private static string Describe(BalanceProfile p)
    {
        var text = string.Create(Inv, $"{p.Name}: looks every {p.ReactionFrames} frames, misses by up to {p.AimError:0.##} m");
        return p.DragMissChance > 0 ? text + string.Create(Inv, $", misses {p.DragMissChance * 100:0} % of its drags") : text;
    }

    /// <summary>
    /// Looks for the first broken rule that names this profile and marks the band with the side the
    /// rate fell on: "above" for TooEasy, "below" for other kinds. Without such a rule the band is
    /// shown plain.
    /// </summary>
    private static string BandOf(LevelSummary l, string profile)
    {
        var band = l.Profile(profile).Band.ToString();
        return l.Broken.FirstOrDefault(b => b.Profile == profile) is { } broken ? $"**{band} ({(broken.Kind == RuleBreak.TooEasy ? "above" : "below")})**" : band;
    }

    /// <summary>
    /// Shared by the table and the page so that both show a rate alike. Without runs it returns
    /// before the interval is asked for.
    /// </summary>
    public static string RateWithInterval(ProfileSummary p)
    {
        if (p.Runs == 0)
        {
            return "-";
        }
        var (low, high) = p.Interval;
        return string.Create(Inv, $"{p.Rate * 100:0}% ({low * 100:0}–{high * 100:0})");
    }

    /// <summary>
    /// 125 seconds read "2 min 05 s". NaN comes from CampaignTime when a profile has a level
    /// without a win.
    /// </summary>
    private static string Minutes(double seconds) =>
        double.IsNaN(seconds) || double.IsInfinity(seconds) ? "- (a level is never won)" : string.Create(Inv, $"{Math.Floor(seconds / 60):0} min {seconds % 60:00} s");

    private static string Spot(System.Numerics.Vector2 at) => string.Create(Inv, $"{at.X:0.#}, {at.Y:0}");

    private static string Pct(double v) => double.IsNaN(v) ? "-" : string.Create(Inv, $"{v * 100:0}%");

    /// <summary>
    /// Keeps NaN and infinity out of the text: both become "-", as for the time quantiles of a
    /// level never won.
    /// </summary>
    private static string Num(double v, string format = "0") => double.IsNaN(v) || double.IsInfinity(v) ? "-" : v.ToString(format, Inv);
}
