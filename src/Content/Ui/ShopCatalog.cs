using Content.Ui.Art;
using Engine;
using Engine.Rendering;
using Kernel;
using Models;

namespace Content.Ui;

/// <summary>
/// The shop's items: runner skins and balls, with their shop order, unlock sequence and amounts. The first
/// item of each type is owned from the start. Pictures are generated from each item's colour.
/// </summary>
public static class ShopCatalog
{
    /// <summary>Asset name of the inventory, and so of its save file.</summary>
    public const string InventoryName = "InventoryModel";

    /// <summary>One catalogue row; the asset name is the item's save file name.</summary>
    public sealed record Entry(string Asset, string Name, ItemType Type, string Colour, ItemRarity Rarity, int Order,
        bool IsDefault, int UnlockOrder, int UnlockAmount, int Cost);

    public static readonly IReadOnlyList<Entry> Entries =
    [
        new("Item_Skin_Azure", "Azure", ItemTypes.RunnerSkin, "#2f8cff", ItemRarity.Common, 0, true, 0, 0, 0),
        new("Item_Skin_Coral", "Coral", ItemTypes.RunnerSkin, "#ff6b5e", ItemRarity.Common, 1, false, 0, 50, 500),
        new("Item_Skin_Mint", "Mint", ItemTypes.RunnerSkin, "#34d399", ItemRarity.Uncommon, 2, false, 2, 34, 750),
        new("Item_Skin_Sunny", "Sunny", ItemTypes.RunnerSkin, "#ffc83d", ItemRarity.Uncommon, 3, false, 4, 25, 1000),
        new("Item_Skin_Grape", "Grape", ItemTypes.RunnerSkin, "#9b5cff", ItemRarity.Rare, 4, false, 6, 25, 1500),
        new("Item_Skin_Bubblegum", "Bubblegum", ItemTypes.RunnerSkin, "#ff5fb7", ItemRarity.Rare, 5, false, 8, 20, 2000),
        new("Item_Skin_Shadow", "Shadow", ItemTypes.RunnerSkin, "#3b3f55", ItemRarity.Epic, 6, false, 10, 20, 3000),
        new("Item_Ball_Flame", "Flame", ItemTypes.Ball, "#ff7a1a", ItemRarity.Common, 0, true, 0, 0, 0),
        new("Item_Ball_Snow", "Snow", ItemTypes.Ball, "#f4f7ff", ItemRarity.Common, 1, false, 1, 50, 500),
        new("Item_Ball_Lime", "Lime", ItemTypes.Ball, "#a3e635", ItemRarity.Uncommon, 2, false, 3, 34, 750),
        new("Item_Ball_Ocean", "Ocean", ItemTypes.Ball, "#22c3ee", ItemRarity.Uncommon, 3, false, 5, 25, 1000),
        new("Item_Ball_Ruby", "Ruby", ItemTypes.Ball, "#e11d48", ItemRarity.Rare, 4, false, 7, 25, 1500),
        new("Item_Ball_Gold", "Gold", ItemTypes.Ball, "#f5b301", ItemRarity.Epic, 5, false, 9, 20, 2500),
        new("Item_Ball_Galaxy", "Galaxy", ItemTypes.Ball, "#6d28d9", ItemRarity.Legendary, 6, false, 11, 20, 4000),
    ];

    /// <summary>Makes the inventory asset with one item asset per row, pictures included.</summary>
    public static InventoryModel Build()
    {
        var inventory = DataAsset.Create<InventoryModel>(InventoryName);
        foreach (var e in Entries)
        {
            var item = DataAsset.Create<ItemModel>(e.Asset);
            item.ItemName = e.Name;
            item.Type = e.Type;
            item.Rarity = e.Rarity;
            item.SkinColor = Color.FromHtml(e.Colour);
            item.Order = e.Order;
            item.IsDefault = e.IsDefault;
            item.Unlockable = !e.IsDefault;
            item.UnlockOrder = e.UnlockOrder;
            item.UnlockAmount = e.UnlockAmount;
            item.Cost = e.Cost;
            item.Currency = Currency.Soft;
            item.SkinMaterial = new Material(e.Asset) { color = item.SkinColor };
            ItemPictures.Apply(item);
            item.Reset();
            inventory.Items.Add(item);
        }
        return inventory;
    }
}
