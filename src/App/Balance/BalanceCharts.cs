/*
 * Turns per-level summaries into two PNG charts. Each public method builds a plot of its own, sets
 * its series over the x values from Positions, and passes the plot to Finish, which adds ticks,
 * titles and legend and writes the file. The summaries are drawn in the order given, and nothing
 * is kept between calls.
 */
using ScottPlot;

namespace App.Balance;

/// <summary>The report's two charts, drawn with ScottPlot: difficulty across the level sequence and the coin curve.</summary>
internal static class BalanceCharts
{
    private const int Width = 1000;
    private const int Height = 460;

    /// <summary>Win rate per profile and the ball-in-play share, level by level.</summary>
    public static void Difficulty(IReadOnlyList<LevelSummary> levels, IReadOnlyList<BalanceProfile> profiles, string path)
    {
        var plot = new Plot();
        var xs = Positions(levels);
        foreach (var p in profiles)
        {
            // The lookup throws for a profile the summaries were not built with, so pass the same
            // list that Summarise got.
            var line = plot.Add.Scatter(xs, levels.Select(l => l.WinRateByProfile[p.Name]).ToArray());
            line.LegendText = "win rate, " + p.Name;
            line.LineWidth = 2;
            line.MarkerSize = 7;
        }
        var share = plot.Add.Scatter(xs, levels.Select(l => l.BallInPlayShare).ToArray());
        share.LegendText = "ball in play";
        share.LinePattern = LinePattern.Dashed;
        share.LineWidth = 2;
        foreach (var l in levels.Where(l => l.Flagged))
        {
            var mark = plot.Add.VerticalLine(l.Index + 1);
            mark.Color = Colors.Red.WithAlpha(0.35);
            mark.LineWidth = 6;
        }
        // The room above 1 keeps the markers of levels won every time clear of the top edge.
        plot.Axes.SetLimitsY(0, 1.05);
        Finish(plot, levels, "Difficulty across the level sequence (red: flagged)", "share of runs / of time", path, Alignment.LowerLeft);
    }

    /// <summary>Median coins per level with the middle half of the runs around it, and the running total of the medians.</summary>
    public static void Coins(IReadOnlyList<LevelSummary> levels, string path)
    {
        var plot = new Plot();
        var xs = Positions(levels);
        var bars = plot.Add.Bars(xs, levels.Select(l => l.CoinsMedian).ToArray());
        bars.LegendText = "coins per level (median)";
        var low = plot.Add.Scatter(xs, levels.Select(l => l.CoinsLow).ToArray());
        low.LegendText = "p25";
        low.LinePattern = LinePattern.Dotted;
        var high = plot.Add.Scatter(xs, levels.Select(l => l.CoinsHigh).ToArray());
        high.LegendText = "p75";
        high.LinePattern = LinePattern.Dotted;
        var total = 0.0;
        // The lambda adds to total as it goes, so it has to run once and in level order, which
        // ToArray does: medians 10, 20 and 15 give 10, 30 and 45.
        var cumulative = levels.Select(l => total += l.CoinsMedian).ToArray();
        var curve = plot.Add.Scatter(xs, cumulative);
        curve.LegendText = "running total (right axis)";
        curve.LineWidth = 2;
        // The total outgrows the single-level values; on the left axis it would squash the bars.
        curve.Axes.YAxis = plot.Axes.Right;
        plot.Axes.Right.Label.Text = "coins so far";
        Finish(plot, levels, "Coin curve", "coins", path, Alignment.UpperLeft);
    }

    /// <summary>
    /// Goes by the level's own index, not its place in the list: indices 0 and 4 land at 1 and 5,
    /// with a gap between.
    /// </summary>
    private static double[] Positions(IReadOnlyList<LevelSummary> levels) => levels.Select(l => (double)(l.Index + 1)).ToArray();

    private static void Finish(Plot plot, IReadOnlyList<LevelSummary> levels, string title, string yLabel, string path, Alignment legend)
    {
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(Positions(levels), levels.Select(l => l.Level).ToArray());
        plot.Title(title);
        plot.XLabel("level");
        plot.YLabel(yLabel);
        plot.ShowLegend(legend);
        plot.SavePng(path, Width, Height);
    }
}
