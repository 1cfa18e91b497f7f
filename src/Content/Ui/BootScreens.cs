using Content.Ui;
using Controllers;
using Engine;
using Kernel;
using Models;

namespace Content;

public static partial class SceneCatalog
{
    static partial void AddBootScreens(BootContext boot)
    {
        var inventory = DataAssets.Find<InventoryModel>(ShopCatalog.InventoryName) ?? ShopCatalog.Build();
        var shop = new Entity("ShopController", boot.Root.Transform).AddComponent<ShopController>();
        shop.Model = inventory;
        new Entity("SkinApplier", boot.Root.Transform).AddComponent<SkinApplier>().Shop = shop;
    }
}
