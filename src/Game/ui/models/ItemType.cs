namespace Models;

/// <summary>
/// An item's category, the key of the inventory's selection. It has no named members on purpose: the
/// catalogue decides which numbers exist (see <see cref="ItemTypes"/> for the ones this game uses), and the
/// inventory file writes the numbers as keys.
/// </summary>
#pragma warning disable CA1008 // no named zero: the category numbers belong to the catalogue
public enum ItemType
#pragma warning restore CA1008
{
}

/// <summary>The item categories of this game's catalogue.</summary>
public static class ItemTypes
{
    /// <summary>Runner skins: the selected one colours the runner.</summary>
    public const ItemType RunnerSkin = 0;

    /// <summary>Balls: the selected one colours the ball and its trail.</summary>
    public const ItemType Ball = (ItemType)1;
}
