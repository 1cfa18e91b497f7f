using Kernel;

namespace Models;

/// <summary>Game-wide tuning values; a plain data asset, never saved.</summary>
public sealed class GlobalsModel : DataAsset
{
    /// <summary>The coin multiplier offered for a rewarded advertisement on the victory screen.</summary>
    public int WinMul = 3;

    /// <summary>Whether interstitial advertisements may be shown between levels.</summary>
    public bool InterstitialEnabled;
}
