/*
 * Turns the level summaries of a balance pass into PNG charts. Draw, reached through WriteAll,
 * makes three charts that span the levels and then one for each level. The three share an x axis
 * on which a level stands at its Index + 1, and they end in Finish, which labels that axis; Ends
 * measures x in level units instead and does its own labelling. Both ways lead to Save, which
 * renders and writes the image. No state is kept between charts, but the list of levels must not
 * be empty.
 */
using ScottPlot;

namespace App.Balance;

/// <summary>
/// The report's charts, drawn with ScottPlot: win rates with their intervals across the level sequence, seconds
/// per won run, coins by source with the running total, and per level where runs end with its objects marked.
/// The player build leaves this file and the chart libraries out (see BalanceCharts.Files.cs).
/// </summary>
internal static partial class BalanceCharts
{
    /// <summary>
    /// Pixels. The width holds for all the charts; the height is for those that end in Finish,
    /// while Ends passes a lower one.
    /// </summary>
    private const int Width = 1000;
    private const int Height = 460;

    /// <summary>Bin width along the level, units, of the where-runs-end charts.</summary>
    public const float EndBin = 5f;

    /// <summary>
    /// The folder must exist by now: BalanceCommand.Write creates it before it asks for the charts.
    /// </summary>
    static partial void Draw(IReadOnlyList<LevelSummary> levels, IReadOnlyList<BalanceProfile> profiles, string folder, Files files)
    {
        Difficulty(levels, profiles, Path.Combine(folder, files.Difficulty));
        Times(levels, Path.Combine(folder, files.Times));
        Coins(levels, Path.Combine(folder, files.Coins));
        foreach (var l in levels)
        {
            Ends(l, profiles, Path.Combine(folder, files.Ends(l.Level)));
        }
    }

    /// <summary>Win rate per profile with its 95 % interval, and the ball-in-play share, level by level.</summary>
    public static void Difficulty(IReadOnlyList<LevelSummary> levels, IReadOnlyList<BalanceProfile> profiles, string path)
    {
        var plot = new Plot();
        // The offsets are centred on the level's position: three profiles stand at −0.12, 0 and
        // +0.12 from it, two at −0.06 and +0.06.
        for (var i = 0; i < profiles.Count; i++)
        {
            var name = profiles[i].Name;
            // Side by side, so the intervals of equal rates do not hide each other.
            var xs = levels.Select(l => l.Index + 1 + ((i - ((profiles.Count - 1) / 2.0)) * 0.12)).ToArray();
            var summaries = levels.Select(l => l.Profile(name)).ToArray();
            var ys = summaries.Select(s => s.Rate).ToArray();
            var line = plot.Add.Scatter(xs, ys);
            line.LegendText = "win rate, " + name + " (95 % interval)";
            line.LineWidth = 2;
            line.MarkerSize = 7;
            // Error bars take distances from the point, not end values: a rate of 0.75 with an
            // upper bound of 0.89 reaches up 0.14. The downward reach is set separately, as the
            // interval need not be symmetric about the rate.
            var bars = plot.Add.ErrorBar(xs, ys, summaries.Select(s => s.Interval.High - s.Rate).ToArray());
            bars.YErrorNegative = summaries.Select(s => s.Rate - s.Interval.Low).ToArray();
            bars.Color = line.Color;
            bars.CapSize = 4;
        }
        var share = plot.Add.Scatter(Positions(levels), levels.Select(l => l.BallInPlayShare).ToArray());
        share.LegendText = "ball in play";
        share.LinePattern = LinePattern.Dashed;
        share.LineWidth = 2;
        foreach (var l in levels.Where(l => l.Flagged))
        {
            var mark = plot.Add.VerticalLine(l.Index + 1);
            mark.Color = Colors.Red.WithAlpha(0.35);
            mark.LineWidth = 6;
        }
        // The 0.05 above 1 keeps the markers of a 100 % win rate clear of the upper edge.
        plot.Axes.SetLimitsY(0, 1.05);
        Finish(plot, levels, "Win rates across the level sequence (red: flagged)", "share of runs / of time", path, Alignment.LowerLeft);
    }

    /// <summary>Seconds per won run: the box is the middle half, the whiskers p10 and p90, the line the median.</summary>
    public static void Times(IReadOnlyList<LevelSummary> levels, string path)
    {
        var plot = new Plot();
        var boxes = new List<Box>();
        // A level nobody won has no times to take percentiles of; it gets no box, yet Finish still
        // names it on the axis.
        foreach (var l in levels.Where(l => l.WinSeconds.Count > 0))
        {
            boxes.Add(new Box
            {
                Position = l.Index + 1,
                WhiskerMin = l.Seconds(0.1),
                BoxMin = l.Seconds(0.25),
                BoxMiddle = l.Seconds(0.5),
                BoxMax = l.Seconds(0.75),
                WhiskerMax = l.Seconds(0.9),
            });
        }
        // A pass without a single win has no boxes, and the plot refuses an empty set.
        if (boxes.Count > 0)
        {
            var plotted = plot.Add.Boxes(boxes);
            plotted.LegendText = "seconds per won run (p10, p25, median, p75, p90)";
        }
        // Leaves 15 % above the highest p90 and never shows less than 10 seconds: a p90 of 40
        // gives a limit of 46, a pass without wins gives 10.
        plot.Axes.SetLimitsY(0, Math.Max(10, levels.Max(l => l.WinSeconds.Count == 0 ? 0 : l.Seconds(0.9)) * 1.15));
        Finish(plot, levels, "Time per level", "seconds", path, Alignment.UpperLeft);
    }

    /// <summary>Mean coins per level by source (a bonus level as one bar), and the running total on the right axis.</summary>
    public static void Coins(IReadOnlyList<LevelSummary> levels, string path)
    {
        var plot = new Plot();
        var palette = new[] { Colors.Gold, Colors.SteelBlue, Colors.SeaGreen, Colors.OrangeRed };
        var names = new[] { "rows", "targets", "finish", "bonus level" };
        var bars = new List<Bar>();
        foreach (var l in levels)
        {
            // The four slots follow the order of palette and names, so a new source needs an entry
            // in all three. A bonus level puts its whole mean in the last slot.
            var parts = l.Bonus ? new[] { 0, 0, 0, l.CoinsMean } : new[] { l.CoinsRows, l.CoinsTargets, l.CoinsFinish, 0 };
            var at = 0.0;
            for (var s = 0; s < parts.Length; s++)
            {
                if (parts[s] <= 0)
                {
                    continue;
                }
                // Each part starts where the one below it ended: means of 12, 5 and 8 become bars
                // from 0 to 12, 12 to 17 and 17 to 25.
                bars.Add(new Bar { Position = l.Index + 1, ValueBase = at, Value = at + parts[s], FillColor = palette[s], Size = 0.7 });
                at += parts[s];
            }
        }
        plot.Add.Bars(bars);
        // Colours are set bar by bar within one set, so the legend is filled by hand, one entry
        // per source.
        for (var s = 0; s < names.Length; s++)
        {
            plot.Legend.ManualItems.Add(new LegendItem { LabelText = "coins: " + names[s], FillColor = palette[s] });
        }
        var total = 0.0;
        // The lambda adds to total as it goes, so the sequence must be run just once and in level
        // order; ToArray does that. Means of 25 and 30 give 25 and 55.
        var cumulative = levels.Select(l => total += l.CoinsMean).ToArray();
        var curve = plot.Add.Scatter(Positions(levels), cumulative);
        curve.LineWidth = 2;
        curve.Color = Colors.Black;
        // The total grows far past a single level's coins and would flatten the bars on a shared
        // axis.
        curve.Axes.YAxis = plot.Axes.Right;
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "running total (right axis)", LineColor = Colors.Black, LineWidth = 2 });
        plot.Axes.Right.Label.Text = "coins so far";
        Finish(plot, levels, "Coins per level by source (mean per run)", "coins", path, Alignment.UpperLeft);
    }

    /// <summary>Where along one level lost runs ended, per profile, and where balls were lost, with the level's objects marked.</summary>
    public static void Ends(LevelSummary level, IReadOnlyList<BalanceProfile> profiles, string path)
    {
        var plot = new Plot();
        // A level of unknown length (NaN) is taken to reach as far as its furthest run, and at
        // least 10 units; that case needs at least one run.
        var length = float.IsNaN(level.Length) ? Math.Max(10f, level.Runs.Max(r => r.EndZ)) : level.Length;
        // One bin more than the length fills, for runs that end on or past the finish: a length of
        // 100 gives 21 bins, the last starting at 100.
        var bins = (int)Math.Ceiling(length / EndBin) + 1;
        // Each bin is shared by the profiles plus one empty slot that parts it from the next: with
        // three profiles a slot is 1.25 wide and the bars centre on 1.25, 2.5 and 3.75 into the
        // bin.
        var width = EndBin / (profiles.Count + 1);
        // Starting at 1 keeps the y axis from collapsing to zero height when no run was lost.
        var top = 1.0;
        for (var i = 0; i < profiles.Count; i++)
        {
            var counts = new double[bins];
            foreach (var r in level.Runs)
            {
                if (r.Profile == profiles[i].Name && !r.Won)
                {
                    // An end at 12.3 counts in bin 2 (10 to 15). The clamp puts ends before the
                    // start into the first bin and those beyond the last bin into the last,
                    // instead of indexing outside the array.
                    counts[Math.Clamp((int)(r.EndZ / EndBin), 0, bins - 1)]++;
                }
            }
            top = Math.Max(top, counts.Max());
            var xs = Enumerable.Range(0, bins).Select(b => (double)((b * EndBin) + ((i + 1) * width))).ToArray();
            var bars = plot.Add.Bars(xs, counts);
            bars.LegendText = "runs lost, " + profiles[i].Name;
            foreach (var bar in bars.Bars)
            {
                bar.Size = width * 0.9;
            }
        }
        var balls = new double[bins];
        // Won runs count here too, unlike in the bars, since a run can lose balls and still be
        // won.
        foreach (var z in level.Runs.SelectMany(r => r.BallLossZ))
        {
            balls[Math.Clamp((int)(z / EndBin), 0, bins - 1)]++;
        }
        var ballLine = plot.Add.Scatter(Enumerable.Range(0, bins).Select(b => (b + 0.5) * EndBin).ToArray(), balls);
        ballLine.LegendText = "balls lost (right axis)";
        ballLine.LinePattern = LinePattern.Dotted;
        ballLine.Axes.YAxis = plot.Axes.Right;
        plot.Axes.Right.Label.Text = "balls lost";
        // Remembers the kinds already named, so that a level with many gates gets one legend entry
        // for them.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var m in level.Markers)
        {
            if (m.Kind is "coins" or "wall")
            {
                continue;
            }
            var line = plot.Add.VerticalLine(m.Z);
            line.Color = MarkerColor(m.Kind).WithAlpha(0.8);
            line.LineWidth = m.Kind is "barrier" or "finish" ? 3 : 1.5f;
            line.LinePattern = m.Kind is "barrier" or "finish" ? LinePattern.Solid : LinePattern.Dashed;
            if (seen.Add(m.Kind))
            {
                line.LegendText = m.Kind;
            }
        }
        plot.Axes.SetLimitsX(-2, length + 4);
        // Naming the bottom and left axes keeps the range of the lost runs off the right axis,
        // where the lost balls have their own scale.
        plot.Axes.SetLimits(-2, length + 4, 0, top * 1.2, plot.Axes.Bottom, plot.Axes.Left);
        plot.Title($"{level.Level}: where runs end ({level.Runs.Count(r => !r.Won)} of {level.Runs.Count} lost)");
        plot.XLabel("z along the level");
        plot.YLabel("runs lost");
        // The legend goes beside the plot, where it cannot cover bars or markers.
        plot.ShowLegend(Edge.Right);
        Save(plot, path, 360);
    }

    private static Color MarkerColor(string kind) => kind switch
    {
        "barrier" => Colors.Red,
        "gate" => Colors.Green,
        "pad" => Colors.RoyalBlue,
        "bricks" => Colors.DarkOrange,
        "target" => Colors.Purple,
        "finish" => Colors.Black,
        _ => Colors.Gray,
    };

    /// <summary>
    /// Index is the place in the whole catalogue, so a pass over levels 3 and 7 alone draws them at
    /// 3 and 7 with a gap between. Boxes, bars and flag lines use the same Index + 1 and must move
    /// with it.
    /// </summary>
    private static double[] Positions(IReadOnlyList<LevelSummary> levels) => levels.Select(l => (double)(l.Index + 1)).ToArray();

    private static void Finish(Plot plot, IReadOnlyList<LevelSummary> levels, string title, string yLabel, string path, Alignment legend)
    {
        // Past a dozen levels the names overlap along the axis: the digits of "LevelNN" say as much.
        var names = levels.Select(l => levels.Count > 12 ? ShortName(l.Level) : l.Level).ToArray();
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(Positions(levels), names);
        plot.Title(title);
        plot.XLabel(levels.Count > 12 ? "level (number)" : "level");
        plot.YLabel(yLabel);
        plot.ShowLegend(legend);
        Save(plot, path, Height);
    }

    /// <summary>
    /// "Level03" becomes "03"; a bare "Level" or a name with another beginning stays whole, so no
    /// label ends up empty.
    /// </summary>
    private static string ShortName(string level) => level.StartsWith("Level", StringComparison.Ordinal) && level.Length > 5 ? level[5..] : level;

    /// <summary>
    /// The image is rendered in memory before the write begins, so a failed render leaves an
    /// earlier chart in place.
    /// </summary>
    private static void Save(Plot plot, string path, int height) => Engine.SafeFile.WriteReplace(path, plot.GetImageBytes(Width, height, ImageFormat.Png));
}
