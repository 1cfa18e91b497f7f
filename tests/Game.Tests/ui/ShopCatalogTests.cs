/*
 * Checks the shipped shop catalogue for the rules that saving and unlocking depend on.
 */
using Content.Ui;
using Engine;
using Models;

namespace Game.Tests.Ui;

public sealed class ShopCatalogTests
{
    [Fact]
    public void Catalogue_HasUniqueSaveNames_ADefaultPerType_AndOneUnlockSequenceThatCanComplete()
    {
        _ = new Runtime();
        var inventory = ShopCatalog.Build();
        var items = inventory.Items;

        Assert.True(items.Count >= 12);
        // An item's name is also its save file's name, so two names that differ in case alone
        // could share one file on some systems.
        Assert.Equal(items.Count, items.Select(i => i.Name).Distinct(StringComparer.OrdinalIgnoreCase).Count());
        foreach (var type in new[] { ItemTypes.RunnerSkin, ItemTypes.Ball })
        {
            Assert.Contains(items, i => i.Type == type && i.IsDefault && i.IsPurchased);
            Assert.True(items.Count(i => i.Type == type) >= 6);
        }
        var unlockable = items.Where(i => i.Unlockable).ToList();
        Assert.All(unlockable, i => Assert.False(i.IsDefault));
        // An amount of 0 would never bring progress to 100.
        Assert.All(unlockable, i => Assert.InRange(i.UnlockAmount, 1, 100));
        // Distinct orders leave no ties about which item unlocks next.
        Assert.Equal(unlockable.Count, unlockable.Select(i => i.UnlockOrder).Distinct().Count());
    }
}
