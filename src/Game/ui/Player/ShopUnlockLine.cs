using Controllers;
using Engine;
using Engine.UI;
using Models;

namespace Views;

/// <summary>
/// One line under a shop cell that says how the item is won: items come only from the progressive unlock, so
/// the item being unlocked shows its progress and the others what it takes. Owned items show nothing.
/// </summary>
public sealed class ShopUnlockLine : Component
{
    public const string WinLevels = "Win levels to unlock";
    public const string NotClaimed = "Not claimed";

    public ShopItemView? Cell;
    public Label? Text;

    /// <summary>The colour of the line of the item being unlocked; the others keep the label's own.</summary>
    public Color CurrentColor = Color.white;

    private Color otherColor;

    private ShopController? controller;
    private int shownKey = -1;

    /// <summary>The line for <paramref name="item"/> given the item the unlock works on now.</summary>
    public static string LineFor(ItemModel? item, ItemModel? current)
    {
        if (item is null || item.IsPurchased)
        {
            return "";
        }
        if (item.IsUnlocked)
        {
            return NotClaimed;
        }
        if (ReferenceEquals(item, current))
        {
            return $"{item.UnlockProgress}% unlocked";
        }
        return item.Unlockable ? WinLevels : "";
    }

    protected override void Start()
    {
        controller = FindFirst<ShopController>();
        otherColor = Text?.color ?? Color.white;
    }

    protected override void LateUpdate()
    {
        var item = Cell?.Model;
        if (Text is null || item is null)
        {
            return;
        }
        var current = controller?.GetCurrentUnlockableItem();
        // The text is rebuilt only when what it says changes, not every frame.
        var key = (item.IsPurchased ? 1 : 0) | (item.IsUnlocked ? 2 : 0) | (ReferenceEquals(item, current) ? 4 : 0) | (item.UnlockProgress << 3);
        if (key == shownKey)
        {
            return;
        }
        shownKey = key;
        var line = LineFor(item, current);
        Text.text = line;
        Text.color = ReferenceEquals(item, current) ? CurrentColor : otherColor;
        Text.Entity.Transform.Parent?.Entity.SetActive(line.Length > 0);
    }
}
