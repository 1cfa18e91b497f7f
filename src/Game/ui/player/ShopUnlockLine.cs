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
    public Color CurrentColor = Color.White;

    private Color otherColor;

    private ShopController? controller;
    private bool started;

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
        otherColor = Text?.color ?? Color.White;
        started = true;
        Refresh();
    }

    // Unlock progress only moves after a won level, never while the shop is open: each showing refreshes once.
    protected override void OnEnable()
    {
        if (started)
        {
            Refresh();
        }
    }

    public void Refresh()
    {
        var item = Cell?.Model;
        if (Text is null || item is null)
        {
            return;
        }
        var current = controller?.GetCurrentUnlockableItem();
        var line = LineFor(item, current);
        Text.text = line;
        Text.color = ReferenceEquals(item, current) ? CurrentColor : otherColor;
        Text.Entity.Transform.Parent?.Entity.SetActive(line.Length > 0);
    }
}
