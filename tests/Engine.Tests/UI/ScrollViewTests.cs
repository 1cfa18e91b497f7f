/*
 * Checks a scroll view that shows one page at a time: page layout, jumps and slides, snapping
 * after a drag, the mouse wheel and removal of pages. Make builds the view with a button in the
 * middle of each page and returns it with a list that collects page changes. ScrollPosition counts
 * in pages, so 1 means one viewport width of 600, while CurrentPage is the whole page chosen.
 * Slides take time, so tests run extra frames before they check the resting position.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ScrollViewTests
{
    /// <summary>
    /// Needs at least one page, since FirstCell is null without any.
    /// </summary>
    private static (UiFixture F, ScrollView View, List<int> Pages, Button FirstCell) Make(int pages = 3)
    {
        var f = new UiFixture();
        // A 600×400 view in the middle of the screen: x 240..840, y 760..1160.
        var background = UiFixture.Box("scroll", f.Canvas.Transform, Vector2.Zero, new Vector2(600, 400));
        background.color = Color.Clear;
        var view = background.Entity.AddComponent<ScrollView>();
        var content = UiFixture.Rect("content", background.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        view.Content = content;
        Button? first = null;
        for (var i = 0; i < pages; i++)
        {
            var page = new Entity("page" + i, content.Transform).AddComponent<RectTransform>();
            var cell = UiFixture.Box("cell" + i, page.Transform, Vector2.Zero, new Vector2(200, 200));
            var button = cell.Entity.AddComponent<Button>();
            first ??= button;
        }
        var changes = new List<int>();
        // Listening starts before the first frame, so the exact lists compared later also show
        // that the first layout reports no change.
        view.OnPageChanged.AddListener(changes.Add);
        f.Runtime.Frame(1f / 60f);
        return (f, view, changes, first!);
    }

    [Fact]
    public void Pages_AreLaidOutSideBySide_OneViewportWideEach()
    {
        var (_, view, _, _) = Make();
        var content = view.Content!;
        Assert.Equal(3, view.PageCount);
        Assert.Equal(1800f, content.Rect.Width);
        var page1 = content.Transform.GetChild(1).Entity.GetComponent<RectTransform>()!;
        // The viewport starts at x 240, so the second page begins one width further, at 840. Three
        // pages of 600 make the content 1800 wide.
        Assert.Equal(new Rect(840, 760, 600, 400), page1.GetScreenRect());
    }

    [Fact]
    public void GoToPage_Jumps_OrSlidesAndSnapsExactly_ClampsTheIndex_AndReportsTheChange()
    {
        var (f, view, pages, _) = Make();
        view.GoToPage(2, animate: false);
        Assert.Equal(2f, view.ScrollPosition);
        // Showing page 2 moves the content left by two widths, 2 × 600.
        Assert.Equal(-1200f, view.Content!.AnchoredPosition.X);

        view.GoToPage(0);
        // CurrentPage takes the target at once, while ScrollPosition is still on its way five
        // frames later.
        Assert.Equal(0, view.CurrentPage);
        f.Runtime.Frames(5);
        Assert.InRange(view.ScrollPosition, 0.01f, 1.99f);
        f.Runtime.Frames(30);
        Assert.Equal(0f, view.ScrollPosition);
        Assert.False(view.IsSnapping);

        view.GoToPage(9, animate: false);
        Assert.Equal(2, view.CurrentPage);
        view.GoToPage(-4, animate: false);
        Assert.Equal(0, view.CurrentPage);
        view.GoToPage(0, animate: false);
        // The indexes 9 and -4 are reported as the clamped 2 and 0, and the last call, to the page
        // already shown, adds no entry.
        Assert.Equal(new[] { 2, 0, 2, 0 }, pages);
    }

    /// <summary>
    /// The drags are 0.25, 0.1, 0.7 and -0.33 of a page. A quarter already turns the page, which
    /// rounding to the nearest would not do, a tenth falls back, and pulling before the first page
    /// returns to it.
    /// </summary>
    [Theory]
    [InlineData(-150f, 1)]
    [InlineData(-60f, 0)]
    [InlineData(-420f, 1)]
    [InlineData(200f, 0)]
    public void ReleasingADrag_SnapsToAWholePage(float dragPixels, int expectedPage)
    {
        var (f, view, _, _) = Make();
        var start = new Vector2(540, 960);
        f.Down(start);
        f.Drag(start + new Vector2(dragPixels * 0.5f, 0));
        f.Drag(start + new Vector2(dragPixels, 0));
        Assert.True(view.IsDragging);
        f.Up();
        f.Runtime.Frames(30);
        Assert.Equal(expectedPage, view.CurrentPage);
        Assert.Equal(expectedPage, view.ScrollPosition);
    }

    [Fact]
    public void DraggingOverACell_ScrollsInsteadOfClickingIt()
    {
        var (f, view, pages, cell) = Make();
        var clicks = 0;
        cell.OnClick.AddListener(() => clicks++);
        var start = new Vector2(540, 960);
        f.Down(start);
        Assert.True(cell.IsPressed);
        // The button had the press, but once the view takes over the drag it must lose it, or the
        // release would count as a click.
        f.Drag(start + new Vector2(-200, 0));
        f.Drag(start + new Vector2(-400, 0));
        f.Up();
        f.Runtime.Frames(30);
        Assert.Equal(0, clicks);
        Assert.False(cell.IsPressed);
        // Compared before the jump back to page 0, which would add another entry.
        Assert.Equal(new[] { 1 }, pages);

        view.GoToPage(0, animate: false);
        f.Click(start);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void TheWheelOverTheView_TurnsOnePagePerNotch()
    {
        var (f, view, _, _) = Make();
        f.MoveTo(new Vector2(540, 960));
        f.Input.ScrollDelta = -1f;
        f.Runtime.Frame(1f / 60f);
        // The delta is cleared after one frame so that it stands for a single notch.
        f.Input.ScrollDelta = 0f;
        f.Runtime.Frames(30);
        Assert.Equal(1f, view.ScrollPosition);
        f.MoveTo(new Vector2(540, 100));
        // y 100 is below the view, whose lower edge is at 760, so the wheel must not turn it. The
        // delta stays at 1, and once the pointer is back over the view it turns to page 0 and
        // stays there.
        f.Input.ScrollDelta = 1f;
        f.Runtime.Frames(30);
        Assert.Equal(1, view.CurrentPage);
        f.MoveTo(new Vector2(540, 960));
        f.Runtime.Frames(60);
        Assert.Equal(0, view.CurrentPage);
    }

    [Fact]
    public void RemovingPagesUnderTheView_ShowsTheLastPageLeft()
    {
        var (f, view, _, _) = Make();
        view.GoToPage(2, animate: false);
        EngineObject.Destroy(view.Content!.Transform.GetChild(2).Entity);
        f.Runtime.Frames(2);
        Assert.Equal(2, view.PageCount);
        // Index 2 no longer exists with two pages, so the view falls back to index 1 and rests
        // exactly on it.
        Assert.Equal(1, view.CurrentPage);
        Assert.Equal(1f, view.ScrollPosition);
    }
}
