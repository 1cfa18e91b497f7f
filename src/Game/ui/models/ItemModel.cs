using Engine;
using Engine.Rendering;
using Kernel;

namespace Models;

/// <summary>
/// One cosmetic item of the shop: catalogue values set on the asset, and the player's progress with it
/// (purchase, progressive unlock, whether it was offered), saved to the item's own file.
/// </summary>
public class ItemModel : HyperModel
{
    public string ItemName = string.Empty;

    public ItemRarity Rarity;

    public ItemType Type;

    /// <summary>Picture in the shop grid.</summary>
    public Sprite? Thumb;

    /// <summary>Picture shown under the unlock fill on the victory screen.</summary>
    public Sprite? UnlockEmpty;

    /// <summary>Picture filled by the unlock progress, and shown on the unlock screen.</summary>
    public Sprite? UnlockFull;

    public Material? SkinMaterial;

    /// <summary>The colour the selected item gives the runner or the ball (and its trail).</summary>
    public Color SkinColor = Color.White;

    public int Cost;

    public Currency Currency;

    public int RewardedDiscountPercent;

    /// <summary>Position in the shop; lower first.</summary>
    public int Order;

    /// <summary>Owned from the start (purchased after every reset).</summary>
    public bool IsDefault;

    /// <summary>Takes part in the progressive unlock.</summary>
    public bool Unlockable;

    /// <summary>Position in the unlock sequence; lower first.</summary>
    public int UnlockOrder;

    /// <summary>Percentage points gained per won level while this is the current unlockable item.</summary>
    public int UnlockAmount;

    [SaveMe]
    public bool IsPurchased;

    [SaveMe]
    public bool UnlockSuggested;

    /// <summary>Unlock progress in percent, 0 to 100.</summary>
    [SaveMe]
    public int UnlockProgress;

    /// <summary>Highlighted in the shop grid; memory only.</summary>
    public bool ViewSelected;

    public bool IsUnlocked => UnlockProgress >= 100 || IsDefault;

    /// <summary>Unlock progress is a percentage; a file beyond it is read as the nearest end.</summary>
    public override string? BringIntoRange()
    {
        var what = new List<string>();
        UnlockProgress = Clamped(nameof(UnlockProgress), UnlockProgress, 0, 100, what);
        return what.Count > 0 ? string.Join(", ", what) : null;
    }

    public override void Reset()
    {
        UnlockProgress = 0;
        UnlockSuggested = false;
        ViewSelected = false;
        IsPurchased = IsDefault;
    }
}
