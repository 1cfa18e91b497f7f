namespace App.Balance;

/// <summary>
/// The lab's chart step as the rest of the lab sees it: the charts' names and the call that draws them. The
/// drawing, with its chart libraries, is in BalanceCharts.cs, which the player build leaves out; there the call
/// draws nothing and the report still names the charts a developer's pass draws.
/// </summary>
internal static partial class BalanceCharts
{
    /// <summary>The charts' file names, relative to the report.</summary>
    internal sealed record Files(string Difficulty, string Times, string Coins)
    {
        public static readonly Files Default = new("balance-difficulty.png", "balance-times.png", "balance-coins.png");

        public string Ends(string level) => "ends-" + level + ".png";
    }

    /// <summary>Draws every chart of the report into <paramref name="folder"/> (nothing in the player build).</summary>
    public static void WriteAll(IReadOnlyList<LevelSummary> levels, IReadOnlyList<BalanceProfile> profiles, string folder, Files files) =>
        Draw(levels, profiles, folder, files);

    static partial void Draw(IReadOnlyList<LevelSummary> levels, IReadOnlyList<BalanceProfile> profiles, string folder, Files files);
}
