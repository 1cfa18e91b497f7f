/*
 * Checks that the item chosen for each type comes back after a restart, by booting several games
 * in turn over one data folder. Two files are involved: InventoryModel.save holds the state of
 * each selected item without its name, and InventoryModel.selection maps the type's number to the
 * item's name. The name decides when its file is readable; without that file a state that fits
 * exactly one owned item is used, and otherwise the type shows its default. Each game is closed by
 * its using block before a test edits the files or boots the next one.
 */
using Controllers;
using Models;

namespace Game.Tests.Ui;

public sealed class SelectionRestoreTests
{
    /// <summary>
    /// Single throws when the name is missing or appears twice. Items belong to one booted game, so
    /// they are looked up again after each restart.
    /// </summary>
    private static ItemModel Item(ShopController shop, string asset) => shop.Model!.Items.Single(i => i.Name == asset);

    /// <summary>
    /// Gives every claimed item the same saved state, bought with progress 100 and suggested, which
    /// is what makes two balls impossible to tell apart by state. PurchaseItem also selects the
    /// item, so the last claim of a type wins until SaveSelectedItem changes it.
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
        using (var first = new BootFixture(dir))
        {
            var shop = first.Find<ShopController>();
            Claim(shop, "Item_Ball_Snow");
            Claim(shop, "Item_Ball_Lime");
            Claim(shop, "Item_Skin_Coral");
            // Snow and Lime now write the same state; choosing the earlier one shows that the restore is by name.
            shop.SaveSelectedItem(Item(shop, "Item_Ball_Snow"));
            // Read while the game is still running: the choice has to be on disk as soon as it is
            // made, not only at shutdown.
            inventoryText = File.ReadAllText(Path.Combine(dir, "InventoryModel.save"));
        }
        // Key 0 is the runner skin and key 1 the ball. Neither entry names its item, and Lime
        // would have produced the same text as Snow.
        Assert.Equal(
            "{\"SelectedItems\":{\"0\":{\"IsPurchased\":true,\"UnlockProgress\":100,\"UnlockSuggested\":true},"
            + "\"1\":{\"IsPurchased\":true,\"UnlockProgress\":100,\"UnlockSuggested\":true}}}",
            inventoryText);

        using (var second = new BootFixture(dir))
        {
            var shop = second.Find<ShopController>();
            Assert.Equal("Item_Ball_Snow", shop.GetAppliedItem(ItemTypes.Ball)?.Name);
            Assert.Equal("Item_Skin_Coral", shop.GetAppliedItem(ItemTypes.RunnerSkin)?.Name);
            // The selection must be the very object from the catalogue, not a second item built
            // from the saved state.
            Assert.Same(Item(shop, "Item_Ball_Snow"), shop.Model!.GetSelectedItem(ItemTypes.Ball));
        }
        // Loading and closing must leave the file's contents as they were.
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
            // Coral is the only owned skin whose state matches the saved entry, so the state alone
            // identifies it.
            Assert.Equal("Item_Skin_Coral", shop.Model!.GetSelectedItem(ItemTypes.RunnerSkin)?.Name);
            // Snow and Lime share their saved state: which one was chosen cannot be told, so the default shows.
            Assert.Null(shop.Model.GetSelectedItem(ItemTypes.Ball));
            Assert.Equal("Item_Ball_Flame", shop.GetAppliedItem(ItemTypes.Ball)?.Name);
        }
    }

    /// <summary>
    /// The three cases without a note are a number in place of a name, an array in place of an
    /// object, and text that breaks off.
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
        // Written before the first boot into a folder without saved progress, so there is no saved
        // state to fall back on and only the starting items are owned.
        File.WriteAllText(Path.Combine(dir, "InventoryModel.selection"), selectionText);
        using (var fx = new BootFixture(dir))
        {
            var shop = fx.Find<ShopController>();
            Assert.Null(shop.Model!.GetSelectedItem(ItemTypes.Ball));
            Assert.Equal("Item_Ball_Flame", shop.GetAppliedItem(ItemTypes.Ball)?.Name);
            Assert.Equal("Item_Skin_Azure", shop.GetAppliedItem(ItemTypes.RunnerSkin)?.Name);
        }
    }

    /// <summary>
    /// The first value is the message shown on failure. Nearly every case also holds a sound entry
    /// for the skin, and the repeated key even gives the same name twice, so the test shows that a
    /// damaged file is rejected as a whole rather than entry by entry.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedSelections => new()
    {
        { "invalid UTF-8 in a name", [.. "{\"0\":\"Item_Skin_Coral\",\"1\":\"Item_Ball_"u8, 0xC3, 0x28, .. "\"}"u8] },
        { "invalid UTF-8 in a key", [.. "{\"0\":\"Item_Skin_Coral\",\""u8, 0xFF, .. "\":\"Item_Ball_Snow\"}"u8] },
        { "a key twice", "{\"0\":\"Item_Skin_Coral\",\"1\":\"Item_Ball_Snow\",\"1\":\"Item_Ball_Snow\"}"u8.ToArray() },
        { "half a surrogate pair escaped in a name", "{\"0\":\"Item_Skin_Coral\",\"1\":\"Item_Ball_\\ud800\"}"u8.ToArray() },
        { "half a surrogate pair escaped in a key", "{\"0\":\"Item_Skin_Coral\",\"\\udc00\":\"Item_Ball_Snow\"}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(DamagedSelections))]
    public void ADamagedSelectionFile_IsMovedAsideWithAWarning_AndEveryTypeShowsItsDefault(string what, byte[] damaged)
    {
        using var folder = new TestFolder();
        var dir = folder.Path;
        var path = Path.Combine(dir, "InventoryModel.selection");
        using (var first = new BootFixture(dir))
        {
            var shop = first.Find<ShopController>();
            Claim(shop, "Item_Ball_Snow");
            Claim(shop, "Item_Skin_Coral");
            shop.SaveSelectedItem(Item(shop, "Item_Ball_Snow"));
            shop.SaveSelectedItem(Item(shop, "Item_Skin_Coral"));
        }
        // The first game is closed by now, so it cannot write over the damaged bytes.
        File.WriteAllBytes(path, damaged);
        // Capturing has to start before the boot that reads the file, or the warning would be
        // missed.
        using var log = new LogCapture();
        using (var second = new BootFixture(dir))
        {
            var shop = second.Find<ShopController>();
            // Snow and Coral could each be recognised by their saved state, as happens when the
            // selection file is missing. A damaged file does not take that path: nothing is
            // selected and the defaults show.
            Assert.True(shop.Model!.SelectedItems.Count == 0, what);
            Assert.Equal("Item_Ball_Flame", shop.GetAppliedItem(ItemTypes.Ball)?.Name);
            Assert.Equal("Item_Skin_Azure", shop.GetAppliedItem(ItemTypes.RunnerSkin)?.Name);
            Assert.Contains(log.Warnings, w => w.Contains(path, StringComparison.Ordinal) && w.Contains("damaged", StringComparison.Ordinal));
            // The copy set aside keeps the damaged contents byte for byte.
            Assert.Equal(damaged, File.ReadAllBytes(path + ".corrupt"));

            // The next choice writes a fresh, readable file.
            shop.SaveSelectedItem(Item(shop, "Item_Ball_Snow"));
        }
        // A third boot proves that the new choice was written under the normal name and can be
        // read again.
        using (var third = new BootFixture(dir))
        {
            Assert.Equal("Item_Ball_Snow", third.Find<ShopController>().GetAppliedItem(ItemTypes.Ball)?.Name);
        }
    }
}
