/*
 * Sets an earlier balance pass against the current one to find win rates that moved further than
 * their intervals allow. Read turns the text of a balance.csv into wins and runs keyed by level
 * and profile, Compare looks the new summaries up in that dictionary, and InWords renders the
 * outcome as Markdown. BalanceCommand calls Read before the new pass is written, because by
 * default the old table lies at the very path the new one replaces.
 */
using System.Globalization;
using Content.Balance;

namespace App.Balance;

/// <summary>One level and profile whose win rate moved between two passes by more than chance explains.</summary>
internal sealed record BaselineChange(string Level, string Profile, ProfileResult Before, ProfileResult After);

/// <summary>
/// Two passes side by side: the wins and runs of each level and profile from an earlier pass's balance.csv against
/// this pass; a change is flagged when the two 95 % intervals no longer overlap.
/// </summary>
internal sealed class BaselineComparison
{
    private BaselineComparison(string file, int compared, List<BaselineChange> changes)
    {
        File = file;
        Compared = compared;
        Changes = changes;
    }

    public string File { get; }

    /// <summary>Level and profile pairs found in both passes.</summary>
    public int Compared { get; }

    public IReadOnlyList<BaselineChange> Changes { get; }

    /// <summary>The wins and runs per level and profile of a balance.csv; a file without those columns throws <see cref="FormatException"/>.</summary>
    public static Dictionary<(string Level, string Profile), ProfileResult> Read(string csvText)
    {
        // Trimming also takes the carriage return off Windows line endings, without which the last
        // header name would not match.
        var lines = csvText.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (lines.Length == 0)
        {
            throw new FormatException("the file is empty.");
        }
        var header = lines[0].Split(',');
        var level = Array.IndexOf(header, "level");
        // Profiles come from the header and not from BalanceProfile.All, so a table with other
        // profiles still reads: a column wins_abc yields the profile abc.
        var profiles = header.Where(h => h.StartsWith("wins_", StringComparison.Ordinal)).Select(h => h["wins_".Length..]).ToList();
        if (level < 0 || profiles.Count == 0)
        {
            throw new FormatException("it is not a balance table (no level and wins_PROFILE columns).");
        }
        var result = new Dictionary<(string, string), ProfileResult>();
        foreach (var line in lines.Skip(1))
        {
            var cells = line.Split(',');
            foreach (var p in profiles)
            {
                var wins = Array.IndexOf(header, "wins_" + p);
                var runs = Array.IndexOf(header, "runs_" + p);
                // NumberStyles.None admits digits only, so signs and decimal points are refused,
                // as are more wins than runs; 0 of 0 passes here and is skipped in Compare.
                if (runs < 0 || Math.Max(wins, runs) >= cells.Length
                    || !int.TryParse(cells[wins], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                    || !int.TryParse(cells[runs], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || w > n)
                {
                    throw new FormatException($"the row of {cells[Math.Min(level, cells.Length - 1)]} has no wins and runs of {p}.");
                }
                // A repeated level and profile overwrites the earlier row.
                result[(cells[level], p)] = new ProfileResult(p, w, n);
            }
        }
        return result;
    }

    public static BaselineComparison Compare(string file, IReadOnlyDictionary<(string Level, string Profile), ProfileResult> before, IReadOnlyList<LevelSummary> after)
    {
        var changes = new List<BaselineChange>();
        var compared = 0;
        foreach (var l in after)
        {
            foreach (var p in l.Profiles)
            {
                // Without runs there is no rate to compare. The loop follows the new pass, so
                // pairs only the earlier one holds go unreported.
                if (!before.TryGetValue((l.Level, p.Profile), out var old) || old.Runs == 0 || p.Runs == 0)
                {
                    continue;
                }
                compared++;
                var now = new ProfileResult(p.Profile, p.Wins, p.Runs);
                if (WinInterval.Apart(old.Interval, now.Interval))
                {
                    changes.Add(new BaselineChange(l.Level, p.Profile, old, now));
                }
            }
        }
        return new BaselineComparison(file, compared, changes);
    }

    public string InWords()
    {
        var head = string.Create(CultureInfo.InvariantCulture, $"Compared with {Path.GetFileName(File)}: {Compared} level and profile pairs, ");
        if (Changes.Count == 0)
        {
            return head + "no win rate moved beyond its interval.";
        }
        var lines = Changes.Select(c => string.Create(CultureInfo.InvariantCulture,
            $"- **{c.Level}, {c.Profile}**: {Rate(c.Before)} → {Rate(c.After)}"));
        // BalanceCommand.BaselineText flattens this text for the terminal by replacing the blank
        // line, the line breaks and the asterisks, so a new layout here needs a change there.
        return head + $"{Changes.Count} changed beyond their intervals:\n\n" + string.Join("\n", lines);
    }

    private static string Rate(ProfileResult r)
    {
        var (low, high) = r.Interval;
        // A rate of 0.75 with the interval 0.53 to 0.89 from 15 wins in 20 runs prints as "75%
        // (53–89%, 15/20)".
        return string.Create(CultureInfo.InvariantCulture, $"{r.Rate * 100:0}% ({low * 100:0}–{high * 100:0}%, {r.Wins}/{r.Runs})");
    }
}
