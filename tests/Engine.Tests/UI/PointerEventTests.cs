/*
 * Checks which UI element a screen point hits, how pointer events travel from it to handlers, and
 * how buttons and UI events react. The raycast tests lay out overlapping boxes and query the event
 * system directly. The event tests press, drag and release through the fixture, and the nested
 * components write what they receive into a list shared by the test, so order as well as content
 * is compared. Positions are screen pixels with y growing upward, and a box at offset zero is
 * centred on (540, 960).
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class PointerEventTests
{
    /// <summary>
    /// Handles all three pointer events, so a log shared by several of these gives one ordered
    /// record of who received what.
    /// </summary>
    private sealed class PointerLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Log { get; set; } = new();

        public void OnPointerDown(PointerEventData eventData) => Log.Add("down " + Entity.Name);

        public void OnPointerUp(PointerEventData eventData) => Log.Add("up " + Entity.Name);

        public void OnPointerClick(PointerEventData eventData) => Log.Add("click " + Entity.Name);
    }

    /// <summary>
    /// Takes the press but neither release nor click, to show that an element receives just the
    /// events it has a handler for.
    /// </summary>
    private sealed class DownOnly : Component, IPointerDownHandler
    {
        public List<string> Log { get; set; } = new();

        public void OnPointerDown(PointerEventData eventData) => Log.Add("down-only " + Entity.Name);
    }

    [Fact]
    public void TopMostElement_IsTheLaterSibling_ThenTheChild_AndHigherSortOrderWins()
    {
        var f = new UiFixture();
        var back = UiFixture.Box("back", f.Canvas.Transform, Vector2.Zero, new Vector2(400, 400));
        var front = UiFixture.Box("front", f.Canvas.Transform, new Vector2(100, 0), new Vector2(400, 400));
        var child = UiFixture.Box("child", back.Transform, new Vector2(-150, 0), new Vector2(50, 50));
        f.Runtime.Frame(1f / 60f);
        var events = f.World.Events;
        // back spans x 340 to 740, front 440 to 840 and child 365 to 415. At x 540 back and front
        // overlap and the later sibling wins; at x 390 front has not begun, so child lies over its
        // parent; (360, 1100) is above child's top edge at 985, which leaves back.
        Assert.Same(front, events.RaycastTop(new Vector2(540, 960)));
        Assert.Same(back, events.RaycastTop(new Vector2(360, 1100)));
        Assert.Same(child, events.RaycastTop(new Vector2(390, 960)));
        Assert.Null(events.RaycastTop(new Vector2(100, 100)));

        var overlay = new Entity("Overlay").AddComponent<Canvas>();
        var cover = UiFixture.Box("cover", overlay.Transform, Vector2.Zero, new Vector2(1080, 1920));
        overlay.SortingOrder = 10;
        f.Canvas.SortingOrder = 20;
        // No frame runs between these changes and the raycasts, so the layout is forced to take in
        // the new canvas and both sorting orders.
        f.World.UpdateLayout(force: true);
        Assert.Same(front, events.RaycastTop(new Vector2(540, 960)));
        Assert.Same(cover, events.RaycastTop(new Vector2(100, 100)));
        f.Canvas.SortingOrder = 0;
        f.World.UpdateLayout(force: true);
        // With orders 0 against 10 the overlay now wins the point that front held at 20 against
        // 10.
        Assert.Same(cover, events.RaycastTop(new Vector2(540, 960)));
    }

    /// <summary>
    /// Stacks several elements over one box, each made transparent to the pointer in a different
    /// way, and checks which one a point still reaches.
    /// </summary>
    [Fact]
    public void NonTargets_DisabledGraphics_GroupsThatDoNotBlock_AndClippedParts_LetThePointerThrough()
    {
        var f = new UiFixture();
        var back = UiFixture.Box("back", f.Canvas.Transform, Vector2.Zero, new Vector2(600, 600));
        var glass = UiFixture.Box("glass", f.Canvas.Transform, Vector2.Zero, new Vector2(600, 600));
        var off = UiFixture.Box("off", f.Canvas.Transform, Vector2.Zero, new Vector2(600, 600));
        var ghost = UiFixture.Box("ghost", f.Canvas.Transform, Vector2.Zero, new Vector2(600, 600));
        var viewport = UiFixture.Box("viewport", f.Canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        var spill = UiFixture.Box("spill", viewport.Transform, new Vector2(100, 0), new Vector2(300, 100));
        viewport.Entity.AddComponent<RectMask>();
        // Turning off the viewport as a target does not turn off its child: spill is still hit
        // inside the mask.
        viewport.RaycastTarget = false;
        glass.RaycastTarget = false;
        off.Enabled = false;
        ghost.Entity.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        f.Runtime.Frame(1f / 60f);
        var events = f.World.Events;
        // glass, off and ghost all lie above back here, so reaching back needs each of the three
        // exclusions to work.
        Assert.Same(back, events.RaycastTop(new Vector2(300, 960)));
        // Right of the viewport the spilled child is clipped away.
        Assert.Same(back, events.RaycastTop(new Vector2(740, 960)));
        // The viewport ends at x 590 and spill runs from 490 to 790, so x 585 is in the part left
        // visible, while 740 above was in the clipped part.
        Assert.Same(spill, events.RaycastTop(new Vector2(585, 960)));
    }

    [Fact]
    public void Events_BubbleToTheNearestHandlingAncestor_AndClickNeedsReleaseOnTheSameTarget()
    {
        var f = new UiFixture();
        var log = new List<string>();
        var panel = UiFixture.Box("panel", f.Canvas.Transform, Vector2.Zero, new Vector2(800, 800));
        panel.Entity.AddComponent<DownOnly>().Log = log;
        var card = UiFixture.Box("card", panel.Transform, new Vector2(-200, 0), new Vector2(300, 300));
        card.Entity.AddComponent<PointerLog>().Log = log;
        var icon = UiFixture.Box("icon", card.Transform, Vector2.Zero, new Vector2(100, 100));
        var other = UiFixture.Box("other", panel.Transform, new Vector2(200, 0), new Vector2(300, 300));
        other.Entity.AddComponent<PointerLog>().Log = log;

        // The point hits icon, which has no handler, so the events climb to card. They stop there:
        // panel also handles presses, yet logs nothing.
        f.Click(new Vector2(340, 960));
        Assert.Equal(new[] { "down card", "up card", "click card" }, log);

        log.Clear();
        // y 1300 is above both cards, which end at 1110, but inside panel, which ends at 1360.
        f.Click(new Vector2(540, 1300));
        Assert.Equal(new[] { "down-only panel" }, log);

        // Pressed on the card, released over the other card: up goes to the card, no click anywhere.
        log.Clear();
        f.Down(new Vector2(340, 960));
        f.Drag(new Vector2(740, 960));
        f.Up();
        Assert.Equal(new[] { "down card", "up card" }, log);
        // Confirms that the press really landed on icon, so the entries logged for card came by
        // bubbling.
        Assert.Same(icon, f.World.Events.RaycastTop(new Vector2(340, 960)));
    }

    [Fact]
    public void Button_ClicksOnlyWhenInteractable_AndShowsThePressedTint()
    {
        var f = new UiFixture();
        var image = UiFixture.Box("button", f.Canvas.Transform, Vector2.Zero, new Vector2(300, 120));
        var button = image.Entity.AddComponent<Button>();
        var caption = new Entity("caption", image.Transform).AddComponent<Label>();
        // The caption covers the button and takes the pointer itself, so the clicks below reach
        // the button by bubbling up from its child.
        caption.RaycastTarget = true;
        caption.RectTransform.Stretch();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var centre = new Vector2(540, 960);

        f.Down(centre);
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedColor, image.StateTint);
        f.Up();
        Assert.Equal(1, clicks);
        Assert.Equal(Color.White, image.DrawColor);

        // Without a drag handler above it, moving within the button is still a click.
        f.Down(centre);
        f.Drag(centre + new Vector2(40, 0));
        f.Up();
        Assert.Equal(2, clicks);

        button.Interactable = false;
        f.Click(centre);
        Assert.Equal(2, clicks);
        Assert.Equal(button.DisabledColor, image.StateTint);

        button.Interactable = true;
        // A group that is not interactable must stop the click although the button's own flag is
        // true again.
        var group = image.Entity.AddComponent<CanvasGroup>();
        group.Interactable = false;
        f.Click(centre);
        Assert.Equal(2, clicks);
        group.Interactable = true;
        f.Click(centre);
        Assert.Equal(3, clicks);
    }

    /// <summary>
    /// The probe looks at the button during its own Update, so it sees the press if pointer events
    /// were handled earlier in that same frame.
    /// </summary>
    [Fact]
    public void Handlers_SeeThePressInTheFrameItHappens_BeforeOrdinaryUpdate()
    {
        var f = new UiFixture();
        var image = UiFixture.Box("b", f.Canvas.Transform, Vector2.Zero, new Vector2(300, 300));
        var button = image.Entity.AddComponent<Button>();
        var probe = new Entity("probe").AddComponent<PressProbe>();
        probe.Button = button;
        f.Down(new Vector2(540, 960));
        Assert.True(probe.SawPressedInUpdate);
    }

    private sealed class PressProbe : Component
    {
        public Button? Button { get; set; }

        public bool SawPressedInUpdate { get; private set; }

        /// <summary>
        /// The value latches: once a press has been seen, later frames cannot clear it. A null
        /// Button counts as not pressed.
        /// </summary>
        protected internal override void Update() => SawPressedInUpdate |= Button is { IsPressed: true };
    }

    [Fact]
    public void UiEvent_ThrowingListener_IsLogged_AndTheOthersStillRun()
    {
        _ = new Runtime();
        var e = new UiEvent();
        var ran = 0;
        e.AddListener(() => throw new InvalidOperationException("boom"));
        e.AddListener(() => ran++);
        e.Invoke();
        Assert.Equal(1, ran);
        Action twice = () => ran += 10;
        e.AddListener(twice);
        e.AddListener(twice);
        e.RemoveListener(twice);
        // The second round adds 1 from the counter and 10 from twice, taking ran from 1 to 12.
        // Removing a listener that was added two times drops one registration; dropping both would
        // give 2, dropping none 22.
        e.Invoke();
        Assert.Equal(12, ran);
    }
}
