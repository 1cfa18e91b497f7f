namespace Models;

/// <summary>Rarity class of a shop item; catalogue data that no rule reads.</summary>
public enum ItemRarity
{
    Common = 0,
    Uncommon = 1,
    Rare = 2,
    Epic = 3,
    Legendary = 4,
    Relic = 5,
}

/// <summary>The currency of an item's price; catalogue data without behaviour.</summary>
public enum Currency
{
    Soft = 0,
    Rewarded = 1,
}
