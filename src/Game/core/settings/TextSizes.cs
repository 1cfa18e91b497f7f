namespace Kernel;

/// <summary>The UI text sizes a player can pick, in percent of the designed size.</summary>
public static class TextSizes
{
    public static readonly int[] All = [100, 125, 150];

    /// <summary>The offered size closest to <paramref name="percent"/> (a hand-edited file may hold anything).</summary>
    public static int Nearest(int percent)
    {
        var best = All[0];
        foreach (var p in All)
        {
            if (Math.Abs(p - percent) < Math.Abs(best - percent))
            {
                best = p;
            }
        }
        return best;
    }

    /// <summary>The size after <paramref name="percent"/>, round to the first.</summary>
    public static int After(int percent)
    {
        var i = Array.IndexOf(All, Nearest(percent));
        return All[(i + 1) % All.Length];
    }
}
