/*
 * Tests the shop's rules without any screens: sorting, unlock progress, offers, purchase,
 * selection and loading. Each test makes items and an inventory with ShopFixture's static helpers,
 * passes them to a ShopController and checks both the objects in memory and the text of the save
 * files. The fx field supplies the runtime and data folder for the test, so it is created first
 * and disposed last. Saved text leaves out values that are false, which is why the expected
 * strings differ in length.
 */
using Models;

namespace Game.Tests.Ui;

public sealed class ShopControllerTests : IDisposable
{
    private readonly ShopFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void Select_SortsByOrder_KeepingCatalogueOrderOnTies_AndFiltersByType()
    {
        var a = ShopFixture.Item("A", ItemTypes.Ball, order: 2);
        var b = ShopFixture.Item("B", ItemTypes.Ball, order: 1);
        var c = ShopFixture.Item("C", ItemTypes.RunnerSkin, order: 0);
        var d = ShopFixture.Item("D", ItemTypes.Ball, order: 1);
        var shop = ShopFixture.Controller(ShopFixture.Inventory(a, b, c, d));

        // B and D tie on order 1 and stay in the order they were listed; A follows with 2.
        Assert.Equal(new[] { b, d, a }, shop.Select(ItemTypes.Ball));
        Assert.Equal(new[] { c }, shop.Select(ItemTypes.RunnerSkin));
        // A type with no items gives an empty result, neither null nor an exception.
        Assert.Empty(shop.Select((ItemType)7));
    }

    [Fact]
    public void CurrentUnlockable_IsLowestUnlockOrder_FirstInCatalogueOnTies_NeverDefaultOrNonUnlockable()
    {
        // The default and the non-unlockable item have the lowest order, 0, so they would win if
        // the search did not pass over them.
        var def = ShopFixture.Item("Def", unlockOrder: 0, isDefault: true);
        var off = ShopFixture.Item("Off", unlockable: false, unlockOrder: 0);
        var first = ShopFixture.Item("First", unlockOrder: 1);
        var second = ShopFixture.Item("Second", unlockOrder: 1);
        var shop = ShopFixture.Controller(ShopFixture.Inventory(def, off, first, second));

        Assert.True(def.IsUnlocked);
        Assert.Same(first, shop.GetCurrentUnlockableItem());
        // At 100 an item counts as unlocked and the search moves on, here to the item that tied
        // with it.
        first.UnlockProgress = 100;
        Assert.Same(second, shop.GetCurrentUnlockableItem());
        second.UnlockProgress = 100;
        Assert.Null(shop.GetCurrentUnlockableItem());
    }

    [Fact]
    public void IncreaseUnlockProgress_CapsAt100_SavesTheItem_AndMovesOnToTheNextItem()
    {
        var a = ShopFixture.Item("ItemA", unlockOrder: 0, amount: 25);
        var b = ShopFixture.Item("ItemB", unlockOrder: 1, amount: 30);
        var shop = ShopFixture.Controller(ShopFixture.Inventory(a, b));
        // One step adds the item's own amount: 90 + 25 = 115, which is held at 100.
        a.UnlockProgress = 90;

        shop.IncreaseUnlockProgress();

        Assert.Equal(100, a.UnlockProgress);
        Assert.Equal("{\"UnlockProgress\":100}", fx.ReadSave("ItemA"));
        // ItemA is full, so this step goes to ItemB with its amount of 30.
        shop.IncreaseUnlockProgress();
        Assert.Equal(30, b.UnlockProgress);
        Assert.Equal(100, a.UnlockProgress);
    }

    [Fact]
    public void IncreaseUnlockProgress_WithNothingLeft_ChangesAndWritesNothing()
    {
        var a = ShopFixture.Item("ItemA", unlockable: false);
        var shop = ShopFixture.Controller(ShopFixture.Inventory(a));

        shop.IncreaseUnlockProgress();

        Assert.Equal(0, a.UnlockProgress);
        // ReadSave answers "(none)" when there is no file, so this shows that nothing was written.
        Assert.Equal("(none)", fx.ReadSave("ItemA"));
    }

    [Fact]
    public void UnlockedItem_IsOfferedOnce_AndADeclinedItemStaysUnlockedOfferedAndNotPurchased()
    {
        var def = ShopFixture.Item("Def", isDefault: true);
        var a = ShopFixture.Item("ItemA");
        var b = ShopFixture.Item("ItemB");
        var shop = ShopFixture.Controller(ShopFixture.Inventory(def, a, b));
        // Def is unlocked but owned already, so there is nothing to offer.
        Assert.Null(shop.GetLastUnlockedItemToShow());

        a.UnlockProgress = 100;
        b.UnlockProgress = 100;
        Assert.Same(a, shop.GetLastUnlockedItemToShow());
        // Marks the item as offered and saves it. That mark, and not a purchase, keeps ItemA from
        // being offered again, so ItemB is next.
        shop.SuggestUnlock(a);

        Assert.Equal("{\"UnlockProgress\":100,\"UnlockSuggested\":true}", fx.ReadSave("ItemA"));
        Assert.True(a.IsUnlocked);
        Assert.False(a.IsPurchased);
        Assert.Same(b, shop.GetLastUnlockedItemToShow());
    }

    [Fact]
    public void PurchaseItem_SavesItAndReplacesTheSelectionOfItsType_RaisingTheEventOnce()
    {
        var def = ShopFixture.Item("Def", ItemTypes.Ball, isDefault: true);
        var a = ShopFixture.Item("ItemA", ItemTypes.Ball);
        var inventory = ShopFixture.Inventory(def, a);
        var shop = ShopFixture.Controller(inventory);
        // Done before the handler is attached, so the list below records the purchase's event
        // alone.
        shop.SaveSelectedItem(def);
        var raised = new List<ItemModel>();
        inventory.ItemSelectedEvent += raised.Add;
        a.UnlockProgress = 100;

        shop.PurchaseItem(a);

        Assert.Equal(new[] { a }, raised);
        Assert.Same(a, inventory.GetSelectedItem(ItemTypes.Ball));
        Assert.Equal("{\"IsPurchased\":true,\"UnlockProgress\":100}", fx.ReadSave("ItemA"));
        // There is one entry per type: ItemA took the place of Def under key 1.
        Assert.Equal("{\"SelectedItems\":{\"1\":{\"IsPurchased\":true,\"UnlockProgress\":100}}}", fx.ReadSave("InventoryModel"));
    }

    [Fact]
    public void SaveSelectedItem_OfAnItemNotPurchased_LeavesSelectionAndFileUnchanged()
    {
        var a = ShopFixture.Item("ItemA");
        var inventory = ShopFixture.Inventory(a);
        var shop = ShopFixture.Controller(inventory);
        var raised = 0;
        inventory.ItemSelectedEvent += _ => raised++;

        // The item is not owned, so the call must leave without an event, a selection or a file.
        shop.SaveSelectedItem(a);

        Assert.Null(inventory.GetSelectedItem(a.Type));
        Assert.Equal(0, raised);
        Assert.Equal("(none)", fx.ReadSave("InventoryModel"));
    }

    [Fact]
    public void Creation_LoadsEveryItem_AndDefaultItemsComeBackPurchased()
    {
        // Both files have to exist before the controller is made, because its creation reads them.
        fx.WriteSave("ItemA", "{\"UnlockProgress\":40,\"UnlockSuggested\":true}");
        fx.WriteSave("Def", "{}");
        var a = ShopFixture.Item("ItemA");
        var def = ShopFixture.Item("Def", isDefault: true);
        // These flags start as the opposite of what is expected. Def's file says nothing about a
        // purchase, so its ownership has to come from IsDefault.
        def.IsPurchased = false;
        a.ViewSelected = true;

        // The controller is not kept; creating it does the loading.
        ShopFixture.Controller(ShopFixture.Inventory(a, def));

        Assert.Equal(40, a.UnlockProgress);
        Assert.True(a.UnlockSuggested);
        Assert.False(a.ViewSelected);
        Assert.True(def.IsPurchased);
    }

    [Fact]
    public void AppliedItem_IsTheSelection_ElseTheFirstOwnedItemOfTheType()
    {
        var a = ShopFixture.Item("ItemA", ItemTypes.RunnerSkin, order: 1, isDefault: true);
        // ItemB has the lowest order but is not owned, so it is passed over in favour of ItemA.
        var b = ShopFixture.Item("ItemB", ItemTypes.RunnerSkin, order: 0);
        var c = ShopFixture.Item("ItemC", ItemTypes.RunnerSkin, order: 2, isDefault: true);
        var shop = ShopFixture.Controller(ShopFixture.Inventory(a, b, c));

        Assert.Same(a, shop.GetAppliedItem(ItemTypes.RunnerSkin));
        Assert.Null(shop.GetAppliedItem(ItemTypes.Ball));
        // ItemC is owned as a default item, so it can be selected, and the selection then outranks
        // ItemA.
        shop.SaveSelectedItem(c);
        Assert.Same(c, shop.GetAppliedItem(ItemTypes.RunnerSkin));
    }
}
