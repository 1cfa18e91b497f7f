/*
 * Sets up shop tests that need no scene: a TestWorld supplies the runtime and data folder, static
 * helpers build items, an inventory and a controller, and two methods read and write save files by
 * asset name. Save files that a controller should load must be written before Controller is
 * called.
 */
using Controllers;
using Engine;
using Kernel;
using Models;

namespace Game.Tests.Ui;

/// <summary>A fresh runtime with its own data folder, and helpers to make shop items and a shop controller.</summary>
internal sealed class ShopFixture : IDisposable
{
    /// <summary>
    /// Owned here; Runtime and DataDir come from it, and Dispose ends it.
    /// </summary>
    private readonly TestWorld world = new(shippedContent: true);

    public ShopFixture()
    {
        Runtime = world.Runtime;
        DataDir = world.DataDir;
    }

    public Runtime Runtime { get; }

    public string DataDir { get; }

    public static ItemModel Item(string name, ItemType type = default, int order = 0, bool unlockable = true,
        int unlockOrder = 0, int amount = 25, bool isDefault = false)
    {
        var item = DataAsset.Create<ItemModel>(name);
        item.Type = type;
        item.Order = order;
        item.Unlockable = unlockable;
        item.UnlockOrder = unlockOrder;
        item.UnlockAmount = amount;
        item.IsDefault = isDefault;
        // Comes after the fields are set, so that the reset works on the finished item.
        item.Reset();
        return item;
    }

    public static InventoryModel Inventory(params ItemModel[] items)
    {
        // The asset name decides the save file, InventoryModel.save, which tests read by that
        // name.
        var inventory = DataAsset.Create<InventoryModel>("InventoryModel");
        inventory.Items.AddRange(items);
        return inventory;
    }

    /// <summary>A shop controller whose creation step (loading the models) runs with the given inventory.</summary>
    public static ShopController Controller(InventoryModel inventory)
    {
        var entity = new Entity("Shop");
        // While the entity is inactive, the component's creation step waits. Activating it after
        // Model is set lets that step load the given inventory; on an active entity it would run
        // before there was one.
        entity.SetActive(false);
        var shop = entity.AddComponent<ShopController>();
        shop.Model = inventory;
        entity.SetActive(true);
        return shop;
    }

    public string ReadSave(string assetName)
    {
        var path = Path.Combine(DataDir, assetName + ".save");
        // A marker text lets tests compare a missing file like any other, and tells it apart from
        // an empty one.
        return File.Exists(path) ? File.ReadAllText(path) : "(none)";
    }

    public void WriteSave(string assetName, string text) => File.WriteAllText(Path.Combine(DataDir, assetName + ".save"), text);

    public void Dispose() => world.Dispose();
}
