/*
 * Checks the life cycle of HyperView, from waking through showing and hiding to being hidden in
 * bulk by HyperUI. Each test builds a small entity tree under an inactive root, sets the
 * components up and then activates the root, so that the views wake with their settings in place.
 * TraceView stands in for a real screen and writes down each hook call, along with whether the
 * game model was known by then.
 */
using Controllers;
using Engine;
using Kernel;
using Models;
using Views;

namespace Game.Tests.Core;

public sealed class HyperViewTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    private sealed class TraceView : HyperView
    {
        public List<string> Calls { get; } = new();

        /// <summary>
        /// Shared between several views to record who is hidden first. It stays null until a test
        /// assigns it, so hides during creation are not recorded.
        /// </summary>
        public List<string>? Order;

        public override void Hide()
        {
            // Noted before the base call, so the list shows the order in which the hides begin.
            Order?.Add(Entity.Name);
            base.Hide();
        }

        public override void OnShow() => Calls.Add("show");

        /// <summary>
        /// Tells a hide during creation, when the model has not been found yet, from a later one.
        /// </summary>
        public override void OnHide() => Calls.Add(GameModel is null ? "hide:no-model" : "hide:model");
    }

    private static GameController Controller(Entity root)
    {
        var c = new Entity("GameController", root.Transform).AddComponent<GameController>();
        c.gameModel = new GameModel();
        return c;
    }

    private static (Entity Root, TraceView View) Screen(bool hideOnAwake, bool withChild = true)
    {
        var root = new Entity("UI");
        // While the root is inactive the new components do not wake, which leaves time to set
        // HideOnAwake and gameModel after AddComponent.
        root.SetActive(false);
        var controller = Controller(root);
        var screen = new Entity("Screen", root.Transform);
        if (withChild)
        {
            _ = new Entity("Content", screen.Transform);
            _ = new Entity("Second", screen.Transform);
        }
        var view = screen.AddComponent<TraceView>();
        view.HideOnAwake = hideOnAwake;
        root.SetActive(true);
        // Checked here for each screen: after waking, the view has found both controller and
        // model, even if its first hide ran without them.
        Assert.Same(controller, view.GameController);
        Assert.Same(controller.gameModel, view.GameModel);
        return (root, view);
    }

    [Fact]
    public void Creation_TakesFirstChildHidesBeforeFindingTheModel()
    {
        var (_, view) = Screen(true);
        Assert.Equal("Content", view.View!.Name);
        Assert.Equal(["hide:no-model"], view.Calls);
        Assert.False(view.IsVisible);
        // Hiding touches the first child alone; its sibling "Second" stays active.
        Assert.True(view.View.Transform.Parent!.GetChild(1).Entity.ActiveSelf);
    }

    [Fact]
    public void Creation_WithoutHideOnAwakeKeepsTheContentAsPlaced()
    {
        var (_, view) = Screen(false);
        Assert.Empty(view.Calls);
        Assert.True(view.IsVisible);
    }

    [Fact]
    public void ShowAndHide_RepeatWithoutCheckingVisibility()
    {
        var (_, view) = Screen(true);
        view.Show();
        view.Show();
        view.Hide();
        // Two shows in a row give two OnShow calls, so overrides have to tolerate repeats. The
        // last hide sees the model, unlike the one during creation.
        Assert.Equal(["hide:no-model", "show", "show", "hide:model"], view.Calls);
    }

    [Fact]
    public void IsVisible_IsFalseUnderAnInactiveParent()
    {
        var (root, view) = Screen(false);
        var holder = new Entity("Holder", root.Transform);
        view.View = new Entity("Inner", holder.Transform);
        Assert.True(view.IsVisible);
        holder.SetActive(false);
        // The content's own flag stays true under the inactive holder, so IsVisible must follow
        // the state of the whole hierarchy.
        Assert.True(view.View.ActiveSelf);
        Assert.False(view.IsVisible);
    }

    [Fact]
    public void ViewWithoutContent_IsReportedNotThrown()
    {
        // The checks inside Screen run here as well, so a view without children still finds its
        // controller and model.
        var log = TestWorld.CaptureLog(() => Screen(true, withChild: false));
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Text.Contains("no content", StringComparison.Ordinal));
    }

    [Fact]
    public void HideAllViews_HidesActiveViewsInHierarchyOrder()
    {
        var root = new Entity("UI");
        root.SetActive(false);
        var ui = root.AddComponent<HyperUI>();
        TraceView Add(string name, Transform parent)
        {
            var e = new Entity(name, parent);
            // Created before any nested view, so it is the first child and becomes the view's
            // content.
            _ = new Entity("Content", e.Transform);
            var v = e.AddComponent<TraceView>();
            v.HideOnAwake = false;
            return v;
        }
        var a = Add("A", root.Transform);
        // B hangs under A's entity, next to A's Content, which makes it a nested view of its own.
        var b = Add("B", a.Transform);
        var c = Add("C", root.Transform);
        var off = Add("Off", root.Transform);
        off.Entity.SetActive(false);
        root.SetActive(true);
        Assert.Empty(a.Calls);
        var order = new List<string>();
        a.Order = b.Order = c.Order = off.Order = order;
        ui.HideAllViews();
        // Parents come before their children and siblings follow their placement: A, then B inside
        // it, then C. Off is inactive and is passed over.
        Assert.Equal(["A", "B", "C"], order);
        // This tree has no GameController, so the model stays unknown even after waking.
        Assert.Equal(["hide:no-model"], a.Calls);
        Assert.Equal(["hide:no-model"], b.Calls);
        Assert.Equal(["hide:no-model"], c.Calls);
        Assert.Empty(off.Calls);
    }
}
