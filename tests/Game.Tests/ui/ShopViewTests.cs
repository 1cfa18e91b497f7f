/*
 * Tests the shop screen in the booted scene: how a tab splits items into pages, what a cell shows
 * for each item state, and how touch changes highlight and selection. Paging tests swap a small
 * made-up inventory into the first tab through TabWith, while the cell tests open the shop and use
 * the shipped items. The last tests cover the bump effect on a pressed entity and the reordering
 * of tab buttons.
 */
using System.Numerics;
using Engine;
using Models;
using Views;

namespace Game.Tests.Ui;

public sealed class ShopViewTests : IDisposable
{
    private readonly BootFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Points the scene's first tab at a new controller whose items share one type, and sets the
    /// number of placeholder cells. It does not fill the tab; callers do that with PopulateItems.
    /// </summary>
    private ShopTabViewBase TabWith(int items, int fake = 0)
    {
        var tab = fx.Find<ShopView>().Tabs[0];
        var list = new ItemModel[items];
        for (var i = 0; i < items; i++)
        {
            list[i] = ShopFixture.Item("Paged" + i, (ItemType)5, order: i);
        }
        tab.Controller = ShopFixture.Controller(ShopFixture.Inventory(list));
        tab.ItemType = (ItemType)5;
        tab.NumFakeItems = fake;
        return tab;
    }

    /// <summary>
    /// Content's direct children are the pages, so the result has one cell count per page, in page
    /// order.
    /// </summary>
    private static int[] CellsPerPage(ShopTabViewBase tab) =>
        tab.Content!.Transform.Children.Select(p => p.Entity.GetComponentsInChildren<ShopItemView>(true).Length).ToArray();

    /// <summary>
    /// Placeholders count as cells: 12 items and 2 placeholders make 14, laid out as 6, 6 and 2.
    /// With nothing to show there is no page and no indicator.
    /// </summary>
    [Theory]
    [InlineData(13, 0, new[] { 6, 6, 1 })]
    [InlineData(12, 2, new[] { 6, 6, 2 })]
    [InlineData(6, 0, new[] { 6 })]
    [InlineData(0, 0, new int[0])]
    public void Populate_LaysItemsOutInPagesOfSix_WithOneIndicatorPerPage(int items, int fake, int[] pages)
    {
        var tab = TabWith(items, fake);

        tab.PopulateItems();

        Assert.Equal(pages, CellsPerPage(tab));
        Assert.Equal(pages.Length, tab.PaginatorContainer!.Transform.ChildCount);
    }

    [Fact]
    public void PlaceholderCells_ShowTheHiddenOverlayAndNoPicture()
    {
        var tab = TabWith(12, 2);
        tab.PopulateItems();
        fx.Frames(1);
        // The 12 items fill the first two pages, so the page at index 2 holds just the
        // placeholders.
        var last = tab.Content!.Transform.GetChild(2).Entity.GetComponentsInChildren<ShopItemView>(true);
        Assert.All(last, cell =>
        {
            Assert.True(cell.HiddenImage!.Entity.ActiveSelf);
            Assert.False(cell.LockedImage!.Entity.ActiveSelf);
            Assert.Null(cell.ThumbImage!.Sprite);
        });
    }

    [Fact]
    public void ClearItems_RemovesThePagesButKeepsTheIndicators()
    {
        var tab = TabWith(7);
        tab.PopulateItems();
        tab.ClearItems();
        // The frame lets the removal take effect before the children are counted.
        fx.Frames(1);
        Assert.Equal(0, tab.Content!.Transform.ChildCount);
        // Seven items made two pages, and their two indicators outlive them.
        Assert.Equal(2, tab.PaginatorContainer!.Transform.ChildCount);
    }

    [Fact]
    public void Cells_ShowHiddenLockedOrOwned_WithTheLockedTintOnlyForUnlockedUnownedItems()
    {
        fx.Controller.GotoShop_Cmd();
        fx.Frames(3);
        var cells = fx.Find<ShopView>().Tabs[0].GetComponentsInChildren<ShopItemView>();
        Assert.NotEmpty(cells);
        foreach (var cell in cells)
        {
            var item = cell.Model!;
            // The three looks exclude each other: hidden when neither owned nor unlocked, locked
            // when unlocked but not owned, and no overlay when owned.
            Assert.Equal(!item.IsPurchased && !item.IsUnlocked, cell.HiddenImage!.Entity.ActiveSelf);
            Assert.Equal(!item.IsPurchased && item.IsUnlocked, cell.LockedImage!.Entity.ActiveSelf);
            Assert.Same(item.Thumb, cell.ThumbImage!.Sprite);
        }
        var locked = cells.First(c => !c.Model!.IsDefault);
        locked.Model!.UnlockProgress = 100;
        // The progress was changed directly on the model, so the cell is told to redraw.
        locked.Refresh();
        Assert.Equal(locked.LockedColor, locked.ThumbImage!.color);
        Assert.True(locked.LockedImage!.Entity.ActiveSelf);
        Assert.Equal(Color.White, cells.First(c => c.Model!.IsDefault).ThumbImage!.color);
    }

    [Fact]
    public void TouchingACell_HighlightsOnlyIt_AmongItsType_AndSelectsOnlyPurchasedItems()
    {
        fx.Controller.GotoShop_Cmd();
        fx.Frames(3);
        var view = fx.Find<ShopView>();
        var skins = view.Tabs[0].GetComponentsInChildren<ShopItemView>();
        var owned = skins.First(c => c.Model!.IsPurchased);
        var notOwned = skins.First(c => !c.Model!.IsPurchased);
        var inventory = view.Tabs[0].Controller!.Model!;
        // The ball cell is highlighted on the other tab first, to show later that touches among
        // the skins leave it alone.
        view.ShowTab(1);
        var ball = view.Tabs[1].GetComponentsInChildren<ShopItemView>()[0];
        ball.Select();
        view.ShowTab(0);

        notOwned.OnPointerDown(null!);
        Assert.True(notOwned.SelectedImage!.Entity.ActiveSelf);
        Assert.True(notOwned.Model!.ViewSelected);
        // Touching an item that is not owned highlights it but selects nothing.
        Assert.Null(inventory.GetSelectedItem(ItemTypes.RunnerSkin));

        owned.OnPointerDown(null!);
        Assert.False(notOwned.SelectedImage.Entity.ActiveSelf);
        Assert.False(notOwned.Model.ViewSelected);
        Assert.True(owned.SelectedImage!.Entity.ActiveSelf);
        // An owned item takes over the highlight and becomes the selection as well.
        Assert.Same(owned.Model, inventory.GetSelectedItem(ItemTypes.RunnerSkin));
        // Highlights are kept per item type, so the ball still has its own.
        Assert.True(ball.Model!.ViewSelected);

        // A redraw clears the highlight, even on the item that is selected.
        owned.Refresh();
        Assert.False(owned.SelectedImage.Entity.ActiveSelf);
    }

    [Fact]
    public void BumpOnClick_GrowsByDownScaleWhilePressed_AndSnapsBack()
    {
        var entity = new Entity("Bump");
        // Starting at 2 instead of 1 shows that release restores the entity's own scale and not a
        // fixed one.
        entity.Transform.LocalScale = new Vector3(2f);
        var bump = entity.AddComponent<BumpOnClick>();
        fx.Frames(1);

        bump.OnPointerDown(null!);
        Assert.Equal(new Vector3(2.8f), entity.Transform.LocalScale);
        bump.OnPointerUp(null!);
        // No frame passes between press and release, so both changes happen within the calls.
        Assert.Equal(new Vector3(2f), entity.Transform.LocalScale);
    }

    [Fact]
    public void TabButton_MovesItselfOnePlaceLaterAmongItsSiblings()
    {
        // Starts from the first sibling, which has a place after it to move to.
        var tabView = EngineObject.FindAll<TabView>(true).First(t => t.Transform.GetSiblingIndex() == 0);
        var index = tabView.Transform.GetSiblingIndex();
        tabView.OnButton_Clicked();
        Assert.Equal(index + 1, tabView.Transform.GetSiblingIndex());
    }
}
