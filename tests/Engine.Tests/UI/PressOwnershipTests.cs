/*
 * Checks whether a pointer press belongs to the UI or to the game world behind it, and that a held
 * press keeps its owner until release. Build lays out one place for each kind of answer, At maps a
 * test case's name to a point there, and Answer reads the three flags after each simulated input.
 * The flags describe the latest frame, so they must be read after each step and before the next.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class PressOwnershipTests
{
    /// <summary>A touch panel whose press also counts for the world behind it.</summary>
    private sealed class PassingPanel : Component, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData eventData) => EventSystem.current.PassPressToWorld();
    }

    private static readonly Vector2 OnButton = new(540, 960);
    private static readonly Vector2 OnPanel = new(540, 300);
    /// <summary>
    /// 960 plus the label's offset of 640 puts its centre at y 1600. The point is on the text, yet
    /// the press goes to the world, because the label is left without RaycastTarget set.
    /// </summary>
    private static readonly Vector2 OnLabel = new(540, 1600);
    private static readonly Vector2 OnNothing = new(100, 1800);

    private static UiFixture Build()
    {
        var f = new UiFixture();
        UiFixture.Box("button", f.Canvas.Transform, Vector2.Zero, new Vector2(300, 120)).Entity.AddComponent<Button>();
        UiFixture.Box("panel", f.Canvas.Transform, new Vector2(0, -660), new Vector2(600, 200)).Entity.AddComponent<PassingPanel>();
        var label = UiFixture.Rect("label", f.Canvas.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 640), new Vector2(600, 100));
        label.Entity.AddComponent<Label>().text = "caption";
        return f;
    }

    /// <summary>
    /// Down is true just in the frame of the press, while Held lasts until release. Both refer to
    /// presses the world owns.
    /// </summary>
    private static (bool Taken, bool Down, bool Held) Answer(UiFixture f)
    {
        var e = f.World.Events;
        return (e.PressTakenByUI, e.WorldPressDown, e.WorldPressHeld);
    }

    public static TheoryData<string, bool> Places => new()
    {
        { "button", true },
        { "panel that passes its press on", false },
        { "caption that takes no pointer", false },
        { "nothing", false },
    };

    /// <summary>
    /// The names must match those in Places, since an unknown one falls through to OnNothing.
    /// </summary>
    private static Vector2 At(string place) => place switch
    {
        "button" => OnButton,
        "panel that passes its press on" => OnPanel,
        "caption that takes no pointer" => OnLabel,
        _ => OnNothing,
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_press_and_its_hold_belong_to_the_ui_only_where_an_element_takes_it(string place, bool taken)
    {
        var f = Build();
        f.Down(At(place));
        Assert.Equal((taken, !taken, !taken), Answer(f));

        // Held and dragged across the other elements: no new press, and the hold keeps its owner.
        f.Drag(OnNothing);
        Assert.Equal((false, false, !taken), Answer(f));
        // A press begun on nothing still counts as held by the world when dragged onto the button;
        // one begun on the button stays out of the world's reach over empty space.
        f.Drag(OnButton);
        Assert.Equal((false, false, !taken), Answer(f));

        f.Up();
        Assert.Equal((false, false, false), Answer(f));
    }

    [Fact]
    public void A_press_under_a_blocking_overlay_is_the_overlay_s_and_its_hold_never_passes_to_the_world()
    {
        var f = Build();
        var overlay = new object();
        f.Runtime.InputBlocker.Block(overlay);
        f.Down(OnNothing);
        Assert.Equal((true, false, false), Answer(f));

        f.Runtime.InputBlocker.Release(overlay);
        // The overlay is gone and no element lies here, but the hold began under the overlay, so
        // the world must not receive it halfway. It takes a release and a new press to hand the
        // pointer over.
        f.Drag(OnNothing);
        Assert.Equal((false, false, false), Answer(f));
        f.Up();

        f.Down(OnNothing);
        Assert.Equal((false, true, true), Answer(f));
    }

    /// <summary>
    /// Uses a bare runtime instead of the fixture, so no canvas exists when the press arrives.
    /// </summary>
    [Fact]
    public void Without_any_canvas_the_answer_is_still_given_and_every_press_is_the_world_s()
    {
        var input = new ScriptedInput();
        var runtime = new Runtime(input);
        input.Press();
        runtime.Frame(1f / 60f);
        Assert.True(UiWorld.Of(runtime).Events.WorldPressDown);
        Assert.False(UiWorld.Of(runtime).Events.PressTakenByUI);
    }
}
