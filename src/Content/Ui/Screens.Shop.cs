/*
 * Builds the shop screen: a backdrop, a close button and one tab with its button for each entry in
 * a small table. The cell, page and dot are made once as templates under the inactive Templates
 * entity, so they are not shown themselves, and BuildTab hands the same three to each tab. No
 * items are laid out here: a tab gets the shop controller, its item type and the templates to do
 * that itself. Tabs and their button images are added to the view in the same order, so one index
 * serves both lists.
 */
using System.Numerics;
using Content.Ui.Art;
using Engine;
using Engine.UI;
using Models;
using Views;

namespace Content.Ui;

public static partial class Screens
{
    /// <summary>
    /// Shared by the page template, the viewport and the scrolled content, so that one page fills
    /// the viewport exactly. Change it together with the cell spacing in BuildTab.
    /// </summary>
    private const float PageWidth = 480f;

    private static void BuildShop(Context ctx)
    {
        var (view, content) = View<ShopView>(ctx, "ShopView");
        var s = ctx.Ui.Sprites;
        var bg = UiFactory.Stretch(content, "Backdrop");
        // Covers the whole window and takes touches, so this screen needs no scrim of its own.
        UiFactory.Image(bg, s.Gradient("shop", 8, 256, Palette.Night, Palette.NightDeep), Color.White, raycast: true);
        UiFactory.Text(content, "Title", Top, new(0, -60), new(300, 80), "SHOP", 60, Color.White);
        // The same two colours are given to the tab buttons below, where the first tab starts in
        // the active one.
        view.ActiveTabColor = Palette.Orange;
        view.InactiveTabColor = Palette.Blue;
        // Top-right, above the coin counter: the top-left corner belongs to the developer console's control.
        view.CloseButton = ctx.Ui.Button(content, "Close", TopRight, new(-60, -54), new(76, 76), Palette.Red, "", 10, view.ButtonClose_Clicked, null);
        UiFactory.Image(view.CloseButton.Entity, "X", Centre, new(0, 3), new(40, 40), s.Cross(40), Color.White);

        // The templates must exist before the loop, since each tab keeps references to them.
        var cellTemplate = BuildCellTemplate(ctx);
        var pageTemplate = UiFactory.Rect(ctx.Templates, "Page", Centre, Vector2.Zero, new(PageWidth, 360)).Entity;
        var dotTemplate = UiFactory.Image(ctx.Templates, "Dot", Centre, Vector2.Zero, new(16, 16), s.Circle(16), Color.White with { a = 0.8f }).Entity;

        var tabs = new (string Caption, ItemType Type)[] { ("SKINS", ItemTypes.RunnerSkin), ("BALLS", ItemTypes.Ball) };
        var buttons = UiFactory.Rect(content, "TabButtons", Centre, new(0, 262), new(440, 80));
        for (var i = 0; i < tabs.Length; i++)
        {
            // A copy for the click handler. The loop variable is shared by all the handlers and
            // would be 2 by the time of a click, one past the last tab.
            var index = i;
            var tab = BuildTab(ctx, content, tabs[i].Caption, tabs[i].Type, cellTemplate, pageTemplate, dotTemplate);
            view.Tabs.Add(tab);
            // With two tabs the centres are at -107.5 and 107.5, which leaves 15 between buttons
            // 200 wide. The 0.5 centres exactly two; a third would land at 322.5, outside the
            // 440-wide row.
            var button = ctx.Ui.Button(buttons.Entity, tabs[i].Caption, Centre, new((i - 0.5f) * 215f, 0), new(200, 72),
                i == 0 ? Palette.Orange : Palette.Blue, tabs[i].Caption, 32, () => view.ShowTab(index));
            view.TabButtonImages.Add(button.GetComponent<Image>()!);
            var tabView = button.Entity.AddComponent<TabView>();
            tabView.TabButton = button;
            tabView.AutoAddClickEvent = true;
        }
    }

    /// <summary>
    /// Each tab gets the same rectangle, so the tabs lie on top of one another and the view has to
    /// choose which one is seen.
    /// </summary>
    private static ShopTabViewBase BuildTab(Context ctx, Entity content, string name, ItemType type, ShopItemView cell, Entity page, Entity dot)
    {
        var s = ctx.Ui.Sprites;
        var holder = UiFactory.Rect(content, name + "Tab", Centre, new(0, -50), new(500, 520));
        UiFactory.Image(holder.Entity, "Card", Centre, Vector2.Zero, new(500, 500), s.Panel(500, 500, 40), Color.White with { a = 0.12f });
        // Spans y 220 to -180 inside the card, which leaves the strip below free for the page dots
        // at -220.
        var viewport = UiFactory.Rect(holder.Entity, "Viewport", Centre, new(0, 20), new(PageWidth, 400));
        var scrollContent = UiFactory.Rect(viewport.Entity, "Pages", Centre, Vector2.Zero, new(PageWidth, 400));
        var scroll = viewport.Entity.AddComponent<ScrollView>();
        scroll.Content = scrollContent;
        scroll.Viewport = viewport;
        // An invisible surface on the viewport itself, so a drag that starts in a gap between
        // cells still has something to hit. The pages are its children and lie in front.
        UiFactory.Image(viewport, null, Color.Clear, raycast: true);
        var dots = UiFactory.Rect(holder.Entity, "Paginator", Centre, new(0, -220), new(300, 24));

        var tab = holder.Entity.AddComponent<ShopTabViewBase>();
        tab.Controller = ctx.Shop;
        tab.ItemType = type;
        tab.ItemsPerPage = 6;
        tab.Columns = 3;
        // Six items in three columns make two rows. Measured from centre to centre, the 150×170
        // selection frames take 2 × 152 + 150 = 454 of the page's 480 width and 176 + 170 = 346 of
        // its 360 height, so neighbouring frames do not touch.
        tab.CellSpacing = new Vector2(152f, 176f);
        tab.Content = scrollContent.Entity;
        tab.PaginatorContainer = dots.Entity;
        tab.ScrollContainer = scroll;
        tab.ItemViewTemplate = cell;
        tab.ShopPageViewTemplate = page;
        tab.PaginatorItemTemplate = dot;
        return tab;
    }

    /// <summary>
    /// Creates every layer a cell can show, back to front; the item view gets references to them.
    /// The order matters: the Hidden cover must come after the thumbnail and the lock to conceal
    /// them, and the unlock line comes last to stay readable over it.
    /// </summary>
    private static ShopItemView BuildCellTemplate(Context ctx)
    {
        var s = ctx.Ui.Sprites;
        var cell = UiFactory.Rect(ctx.Templates, "ItemCell", Centre, Vector2.Zero, new(140, 160));
        var view = cell.Entity.AddComponent<ShopItemView>();
        // Larger than the 136×156 background in front of it, so a selected cell shows a green
        // frame 7 units wide on each side.
        view.SelectedImage = UiFactory.Image(cell.Entity, "Selected", Centre, Vector2.Zero, new(150, 170), s.Panel(150, 170, 30), Palette.Green);
        view.UnlockedImage = UiFactory.Image(cell.Entity, "Background", Centre, Vector2.Zero, new(136, 156), s.Panel(136, 156, 26), Palette.Card);
        // Gives the cell a surface that takes touches.
        view.UnlockedImage.RaycastTarget = true;
        view.ThumbImage = UiFactory.Image(cell.Entity, "Thumb", Centre, new(0, 4), new(116, 116), null, Color.White);
        // Top-right corner: the unlock line covers the bottom of the cell, and an unclaimed item shows both.
        view.LockedImage = UiFactory.Image(cell.Entity, "Locked", Centre, new(44, 54), new(44, 44), s.Circle(44), Palette.Orange);
        UiFactory.Image(view.LockedImage.Entity, "Lock", Centre, Vector2.Zero, new(30, 30), s.Lock(30), Color.White);
        view.HiddenImage = UiFactory.Image(cell.Entity, "Hidden", Centre, Vector2.Zero, new(136, 156), s.Panel(136, 156, 26), Palette.GreyDark);
        UiFactory.Text(view.HiddenImage.Entity, "Mark", Centre, new(0, 4), new(120, 120), "?", 80, Color.White);
        view.LockedColor = new Color(0.35f, 0.36f, 0.45f, 1f);
        // Spans y -78 to -34, so its lower edge meets the background's, and it stays clear of the
        // lock badge, which starts at 32.
        var linePill = UiFactory.Rect(cell.Entity, "UnlockLine", Centre, new(0, -56), new(132, 44));
        UiFactory.Image(linePill, s.Panel(132, 44, 16), Palette.Track with { a = 0.8f });
        // Sits on the cell beside the item view, not on the pill, and gets both the view and the
        // label it writes to.
        var line = cell.Entity.AddComponent<ShopUnlockLine>();
        line.Cell = view;
        line.CurrentColor = Palette.Gold;
        line.Text = UiFactory.Text(linePill.Entity, "Text", Centre, Vector2.Zero, new(124, 42), "", 16, Color.White, shadow: false);
        cell.Entity.AddComponent<BumpOnClick>().DownScale = 0.92f;
        return view;
    }
}
