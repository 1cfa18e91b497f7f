/*
 * Condenses single runs into one LevelSummary per level and renders those as aligned text, CSV or
 * Markdown. Summarise does the arithmetic and checks each level against its rule; Table, Csv and
 * Markdown only format what it found and return strings, leaving the writing to the caller. All
 * three look win rates up by profile name, so they need profiles that Summarise was also given. A
 * figure that does not exist travels as NaN and is shown as a dash by Pct and Num.
 */
using System.Globalization;
using System.Text;

namespace App.Balance;

/// <summary>What the runs of one level add up to, and the rules it breaks.</summary>
internal sealed record LevelSummary(
    int Index,
    string Level,
    int Runs,
    double WinRate,
    IReadOnlyDictionary<string, double> WinRateByProfile,
    double CoinsMedian,
    double CoinsLow,
    double CoinsHigh,
    double FinishSecondsMedian,
    int PeakBalls,
    double BallInPlayShare,
    double StopZoneHitsPerRun,
    IReadOnlyList<string> Flags,
    double LongestHoldSeconds)
{
    public bool Flagged => Flags.Count > 0;
}

/// <summary>
/// Sums balance runs up per level and writes them out: a table for the terminal, "balance.csv", and "balance.md"
/// with its charts (difficulty across the level sequence, the coin curve). The files hold no times of day or
/// machine figures, so equal runs give equal files.
/// </summary>
internal static class BalanceReport
{
    /// <summary>
    /// Keeps the decimal point whatever the machine's culture; a decimal comma would split a CSV
    /// field in two.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static List<LevelSummary> Summarise(IReadOnlyList<BalanceRun> runs, BalanceRules rules, IReadOnlyList<BalanceProfile> profiles)
    {
        var summaries = new List<LevelSummary>();
        // Runs are grouped by index and sorted, so the summaries follow play order. A level
        // without runs gets no summary.
        foreach (var group in runs.GroupBy(r => r.Index).OrderBy(g => g.Key))
        {
            var list = group.ToList();
            var level = list[0].Level;
            var byProfile = new SortedDictionary<string, double>(StringComparer.Ordinal);
            foreach (var p in profiles)
            {
                var mine = list.Where(r => r.Profile == p.Name).ToList();
                // A profile without runs on this level counts as 0, where the division would give
                // NaN.
                byProfile[p.Name] = mine.Count == 0 ? 0 : mine.Count(r => r.Won) / (double)mine.Count;
            }
            // Sorted because Quantile relies on it. Coins take in lost runs too, whereas the
            // finish time below is drawn from won runs alone, since a lost run has no finish.
            var coins = list.Select(r => (double)r.Coins).Order().ToArray();
            var won = list.Where(r => r.Won).Select(r => (double)r.Seconds).Order().ToArray();
            // Pools the profiles: 20 of 20 wins for one and 10 of 20 for another give 30 / 40 =
            // 0.75, and this pooled rate is what the rule's band is held against.
            var winRate = list.Count(r => r.Won) / (double)list.Count;
            var share = list.Average(r => (double)r.BallInPlayShare);
            // Looked up by exact, case-sensitive name; a level without an entry of its own gets
            // the default rule.
            var rule = rules.For(level);
            var flags = new List<string>();
            // The small tolerance keeps a rate that sits right on a bound from being flagged
            // through floating-point rounding.
            if (winRate < rule.WinRateMin - 1e-9 || winRate > rule.WinRateMax + 1e-9)
            {
                flags.Add($"win rate {Pct(winRate)} outside {Pct(rule.WinRateMin)}–{Pct(rule.WinRateMax)}");
            }
            if (share < rule.BallInPlayMin - 1e-9)
            {
                flags.Add($"ball in play {Pct(share)} below {Pct(rule.BallInPlayMin)}");
            }
            // Without a single win there is no finish time to take a median of, so NaN is stored.
            // Peak balls and longest hold are the worst case over the runs, not averages.
            summaries.Add(new LevelSummary(
                group.Key, level, list.Count, winRate, byProfile,
                Quantile(coins, 0.5), Quantile(coins, 0.25), Quantile(coins, 0.75),
                won.Length == 0 ? double.NaN : Quantile(won, 0.5),
                list.Max(r => r.PeakBalls), share, list.Average(r => (double)r.StopZoneHits), flags,
                list.Max(r => (double)r.LongestHoldSeconds)));
        }
        return summaries;
    }

    /// <summary>Linear interpolation between the closest ranks of sorted values.</summary>
    public static double Quantile(double[] sorted, double q)
    {
        if (sorted.Length == 0)
        {
            return double.NaN;
        }
        // The rank may fall between two values: for 10, 20, 40, 80 and q = 0.25 it is 0.75, so the
        // result lies three quarters of the way from 10 to 20, at 17.5.
        var pos = q * (sorted.Length - 1);
        var lo = (int)Math.Floor(pos);
        // Stops at the last element, so q = 1 or a single value does not read past the end.
        var hi = Math.Min(sorted.Length - 1, lo + 1);
        return sorted[lo] + ((sorted[hi] - sorted[lo]) * (pos - lo));
    }

    public static string Table(IReadOnlyList<LevelSummary> levels, IReadOnlyList<BalanceProfile> profiles)
    {
        var sb = new StringBuilder();
        // The cells of each row below must match this header in number and order: the width step
        // indexes every row by the header's columns, and a shorter row would throw.
        var header = new List<string> { "level", "runs", "win" };
        header.AddRange(profiles.Select(p => "win " + p.Name));
        header.AddRange(["coins med", "coins p25-p75", "finish s", "peak balls", "in play", "longest hold s", "stops/run", "flags"]);
        var rows = new List<string[]> { header.ToArray() };
        foreach (var l in levels)
        {
            var row = new List<string> { l.Level, l.Runs.ToString(Inv), Pct(l.WinRate) };
            row.AddRange(profiles.Select(p => Pct(l.WinRateByProfile[p.Name])));
            row.AddRange([
                Num(l.CoinsMedian), $"{Num(l.CoinsLow)}-{Num(l.CoinsHigh)}", Num(l.FinishSecondsMedian, "0.0"),
                l.PeakBalls.ToString(Inv), Pct(l.BallInPlayShare), Num(l.LongestHoldSeconds, "0.0"), Num(l.StopZoneHitsPerRun, "0.00"),
                l.Flagged ? "FLAGGED: " + string.Join("; ", l.Flags) : "ok",
            ]);
            rows.Add(row.ToArray());
        }
        var widths = Enumerable.Range(0, header.Count).Select(c => rows.Max(r => r[c].Length)).ToArray();
        foreach (var r in rows)
        {
            // The last column is left unpadded, as a long flag text would otherwise fill every
            // other line with blanks.
            sb.AppendLine(string.Join("  ", r.Select((cell, c) => c == r.Length - 1 ? cell : cell.PadRight(widths[c]))).TrimEnd());
        }
        return sb.ToString();
    }

    public static string Csv(IReadOnlyList<LevelSummary> levels, IReadOnlyList<BalanceProfile> profiles)
    {
        var sb = new StringBuilder();
        sb.Append("level,index,runs,win_rate");
        foreach (var p in profiles)
        {
            sb.Append(",win_rate_").Append(p.Name);
        }
        sb.AppendLine(",coins_median,coins_p25,coins_p75,finish_seconds_median,peak_balls,ball_in_play_share,longest_hold_seconds,stop_zone_hits_per_run,flags");
        foreach (var l in levels)
        {
            // The index is written from 1, matching the positions that the level option accepts.
            // Passing Inv makes the interpolated numbers culture-independent.
            sb.Append(Inv, $"{l.Level},{l.Index + 1},{l.Runs},{l.WinRate:0.####}");
            foreach (var p in profiles)
            {
                sb.Append(Inv, $",{l.WinRateByProfile[p.Name]:0.####}");
            }
            // Flags share one quoted field, split by semicolons, and leave it empty when the level
            // keeps its rules. The finish time goes through Num, so a level never won has a dash
            // there, which a reader of the column must expect.
            sb.AppendLine(string.Create(Inv,
                $",{l.CoinsMedian:0.##},{l.CoinsLow:0.##},{l.CoinsHigh:0.##},{Num(l.FinishSecondsMedian, "0.##")},{l.PeakBalls},{l.BallInPlayShare:0.####},{l.LongestHoldSeconds:0.##},{l.StopZoneHitsPerRun:0.####},\"{string.Join("; ", l.Flags)}\""));
        }
        return sb.ToString();
    }

    /// <summary>
    /// The two chart arguments go into the image links as they are, so they have to be paths
    /// relative to where the text is saved.
    /// </summary>
    public static string Markdown(IReadOnlyList<LevelSummary> levels, IReadOnlyList<BalanceProfile> profiles, int seeds, string difficultyChart, string coinChart)
    {
        var sb = new StringBuilder();
        var flagged = levels.Where(l => l.Flagged).ToList();
        sb.AppendLine("# Balance report");
        sb.AppendLine();
        sb.AppendLine(string.Create(Inv, $"{levels.Count} levels × {seeds} seeds × {profiles.Count} bot profiles ({string.Join(", ", profiles.Select(p => $"{p.Name}: reacts every {p.ReactionFrames} frames, misses by up to {p.AimError:0.##} m"))}), headless."));
        sb.AppendLine();
        sb.AppendLine(flagged.Count == 0 ? "No level breaks its rules." : $"**{flagged.Count} level(s) break their rules:** " + string.Join(", ", flagged.Select(l => $"{l.Level} ({string.Join("; ", l.Flags)})")) + ".");
        sb.AppendLine();
        sb.AppendLine($"![Difficulty across the level sequence]({difficultyChart})");
        sb.AppendLine();
        sb.AppendLine($"![Coin curve]({coinChart})");
        sb.AppendLine();
        sb.Append("| level | win |");
        foreach (var p in profiles)
        {
            sb.Append(" win ").Append(p.Name).Append(" |");
        }
        sb.AppendLine(" coins (median, p25–p75) | finish s | peak balls | ball in play | longest hold s | stop-zone hits per run | rules |");
        // The separator row needs as many cells as the header: two fixed ones, one per profile,
        // then seven. A new column has to be added to the header, here and to the rows.
        sb.Append("|---|---|");
        sb.Append(string.Concat(Enumerable.Repeat("---|", profiles.Count)));
        sb.AppendLine("---|---|---|---|---|---|---|");
        foreach (var l in levels)
        {
            sb.Append(Inv, $"| {l.Level} | {Pct(l.WinRate)} |");
            foreach (var p in profiles)
            {
                sb.Append(Inv, $" {Pct(l.WinRateByProfile[p.Name])} |");
            }
            sb.AppendLine(string.Create(Inv,
                $" {Num(l.CoinsMedian)} ({Num(l.CoinsLow)}–{Num(l.CoinsHigh)}) | {Num(l.FinishSecondsMedian, "0.0")} | {l.PeakBalls} | {Pct(l.BallInPlayShare)} | {l.LongestHoldSeconds:0.0} | {l.StopZoneHitsPerRun:0.00} | {(l.Flagged ? "**" + string.Join("; ", l.Flags) + "**" : "ok")} |"));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Takes a share, not a percentage, and rounds to whole percent: 0.754 becomes "75%".
    /// </summary>
    private static string Pct(double v) => double.IsNaN(v) ? "-" : string.Create(Inv, $"{v * 100:0}%");

    private static string Num(double v, string format = "0") => double.IsNaN(v) ? "-" : v.ToString(format, Inv);
}
