/*
 * Checks that the chosen shop items come back after a restart, which is played by booting two
 * fixtures one after the other on the same folder. Two files take part: InventoryModel.save holds
 * the state of each selected item without its name, and InventoryModel.selection holds names keyed
 * by item type. The name decides when it is usable; without that file, a state that fits one owned
 * item is enough, and otherwise the default item applies.
 */
using Controllers;
using Models;

namespace Game.Tests.Ui;

public sealed class SelectionRestoreTests
{
    /// <summary>
    /// Single throws on a missing or repeated name, so a misspelt asset fails the test at once.
    /// </summary>
    private static ItemModel Item(ShopController shop, string asset) => shop.Model!.Items.Single(i => i.Name == asset);

    /// <summary>
    /// Fully unlocks an item and buys it, which also selects it; among several of one type, the
    /// last one claimed ends up selected. Claimed items share the same three saved values, and the
    /// tests below rely on that likeness.
    /// </summary>
    private static void Claim(ShopController shop, string asset)
    {
        var item = Item(shop, asset);
        item.UnlockProgress = 100;
        item.UnlockSuggested = true;
        shop.PurchaseItem(item);
    }

    [Fact]
    public void TheSelectionOfEachType_SurvivesARestart_EvenAmongOwnedItemsWithTheSameSavedState()
    {
        using var folder = new TestFolder();
        var dir = folder.Path;
        string inventoryText;
        // The inner block disposes the first game before the second one opens the same folder.
        using (var first = new BootFixture(dir))
        {
            var shop = first.Find<ShopController>();
            Claim(shop, "Item_Ball_Snow");
            Claim(shop, "Item_Ball_Lime");
            Claim(shop, "Item_Skin_Coral");
            // Snow and Lime now write the same state; choosing the earlier one shows that the restore is by name.
            shop.SaveSelectedItem(Item(shop, "Item_Ball_Snow"));
            inventoryText = File.ReadAllText(Path.Combine(dir, "InventoryModel.save"));
        }
        // The keys are item type numbers, 0 for the runner skin and 1 for the ball. No entry
        // carries a name, so this text would be the same with Lime selected.
        Assert.Equal(
            "{\"SelectedItems\":{\"0\":{\"IsPurchased\":true,\"UnlockProgress\":100,\"UnlockSuggested\":true},"
            + "\"1\":{\"IsPurchased\":true,\"UnlockProgress\":100,\"UnlockSuggested\":true}}}",
            inventoryText);

        using (var second = new BootFixture(dir))
        {
            var shop = second.Find<ShopController>();
            Assert.Equal("Item_Ball_Snow", shop.GetAppliedItem(ItemTypes.Ball)?.Name);
            Assert.Equal("Item_Skin_Coral", shop.GetAppliedItem(ItemTypes.RunnerSkin)?.Name);
            // GetAppliedItem could also answer with a fallback, so the selection itself is
            // checked, and it must be the catalogue's own object.
            Assert.Same(Item(shop, "Item_Ball_Snow"), shop.Model!.GetSelectedItem(ItemTypes.Ball));
        }
        // Restoring must not alter the model's file.
        Assert.Equal(inventoryText, File.ReadAllText(Path.Combine(dir, "InventoryModel.save")));
    }

    [Fact]
    public void WithoutASelectionFile_AnEntryOfTheModelsFile_IsRestoredWhenOneOwnedItemHasItsState()
    {
        using var folder = new TestFolder();
        var dir = folder.Path;
        using (var first = new BootFixture(dir))
        {
            var shop = first.Find<ShopController>();
            Claim(shop, "Item_Ball_Snow");
            Claim(shop, "Item_Ball_Lime");
            Claim(shop, "Item_Skin_Coral");
            shop.SaveSelectedItem(Item(shop, "Item_Ball_Snow"));
        }
        // Progress saved before the selection file existed has only the model's own file.
        File.Delete(Path.Combine(dir, "InventoryModel.selection"));
        using (var second = new BootFixture(dir))
        {
            var shop = second.Find<ShopController>();
            // Coral is found by its state alone, as no other owned skin has the same one.
            Assert.Equal("Item_Skin_Coral", shop.Model!.GetSelectedItem(ItemTypes.RunnerSkin)?.Name);
            // Snow and Lime share their saved state: which one was chosen cannot be told, so the default shows.
            Assert.Null(shop.Model.GetSelectedItem(ItemTypes.Ball));
            // With no selection, the applied ball is the one owned by default.
            Assert.Equal("Item_Ball_Flame", shop.GetAppliedItem(ItemTypes.Ball)?.Name);
        }
    }

    /// <summary>
    /// The last three cases are a number in place of a name, an array in place of an object, and
    /// JSON that breaks off. An exception while loading any of them would fail the test.
    /// </summary>
    [Theory]
    [InlineData("{\"1\":\"Item_Ball_Galaxy\"}")] // in the catalogue, not owned
    [InlineData("{\"1\":\"Item_Skin_Azure\"}")] // owned, of the other type
    [InlineData("{\"1\":\"Item_Ball_Gone\"}")] // not in the catalogue
    [InlineData("{\"1\":7}")]
    [InlineData("[\"Item_Ball_Flame\"]")]
    [InlineData("{\"1\":")]
    public void ASelectionNamingNoOwnedItemOfItsType_FallsBackToTheDefault(string selectionText)
    {
        using var folder = new TestFolder();
        var dir = folder.Path;
        // Written before the fixture boots, because the shop reads the file while it is being
        // created.
        File.WriteAllText(Path.Combine(dir, "InventoryModel.selection"), selectionText);
        using (var fx = new BootFixture(dir))
        {
            var shop = fx.Find<ShopController>();
            Assert.Null(shop.Model!.GetSelectedItem(ItemTypes.Ball));
            Assert.Equal("Item_Ball_Flame", shop.GetAppliedItem(ItemTypes.Ball)?.Name);
            // No case has an entry for type 0, so the skin falls back to its default as well.
            Assert.Equal("Item_Skin_Azure", shop.GetAppliedItem(ItemTypes.RunnerSkin)?.Name);
        }
    }
}
