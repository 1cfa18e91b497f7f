/*
 * Compares the layout kept between frames with one computed from scratch, on a small tree of
 * elements under two canvases. Tree builds the scene and lets it settle, Changes holds the named
 * edits that the theory applies one at a time, and Snapshot writes the layout state out as text so
 * that two states can be compared whole. World.CanvasLayouts counts canvases laid out, and its
 * difference tells the last two tests how much work was done. A kept state must be captured before
 * a forced pass, which replaces it.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>The kept layout: redone only where something changed, and then the same as a pass from scratch.</summary>
public sealed class LayoutUpdateTests
{
    /// <summary>
    /// Two canvases: a faded panel with two boxes, a masked view with a box, and an entity without a rectangle
    /// carrying a box; a second canvas on top with one box.
    /// </summary>
    private sealed class Tree
    {
        public Tree()
        {
            // The width ratio 600 / 1080 is about 0.56 and the height ratio 0.5. They have to
            // differ, or changing the match setting would leave the scale as it is and the change
            // would not show.
            F = new UiFixture(600, 960);
            Panel = UiFixture.Box("panel", F.Canvas.Transform, new Vector2(0, 100), new Vector2(800, 1200));
            Group = Panel.Entity.AddComponent<CanvasGroup>();
            // Not 1, so that disabling the group later shows up in the alpha of the draw list.
            Group.Alpha = 0.8f;
            A = UiFixture.Box("a", Panel.Transform, new Vector2(-200, 300), new Vector2(200, 100));
            B = UiFixture.Box("b", Panel.Transform, new Vector2(200, 300), new Vector2(200, 100));
            View = UiFixture.Rect("view", Panel.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -200), new Vector2(600, 300));
            Mask = View.Entity.AddComponent<RectMask>();
            // Reaches from 150 to 350 in a view that ends at 300, so the mask really cuts
            // something off.
            C = UiFixture.Box("c", View.Transform, new Vector2(250, 0), new Vector2(200, 200));
            Holder = new Entity("holder", Panel.Transform).Transform;
            D = UiFixture.Box("d", Holder, new Vector2(0, -500), new Vector2(100, 100));
            Top = new Entity("Top").AddComponent<Canvas>();
            Top.SortingOrder = 1;
            E = UiFixture.Box("e", Top.Transform, new Vector2(0, 600), new Vector2(300, 100));
            // Lets the freshly built tree settle, so that a test's baseline does not include the
            // work of setting it up.
            F.Runtime.Frames(2);
        }

        public UiFixture F { get; }

        public Image Panel { get; }

        public CanvasGroup Group { get; }

        public Image A { get; }

        public Image B { get; }

        public RectTransform View { get; }

        public RectMask Mask { get; }

        public Image C { get; }

        public Transform Holder { get; }

        public Image D { get; }

        public Canvas Top { get; }

        public Image E { get; }

        /// <summary>What both users of the layout read: each active element's rectangle, matrix and bounds, and the draw list.</summary>
        public List<string> Snapshot()
        {
            var list = new List<string>();
            foreach (var canvas in new[] { F.Canvas, Top })
            {
                foreach (var rt in canvas.GetComponentsInChildren<RectTransform>())
                {
                    list.Add($"{rt.Entity.Name}: {rt.LayoutRect} {rt.LayoutMatrix} {rt.LayoutBounds}");
                }
            }
            // The list order is part of the snapshot, so a change of sibling or sorting order is
            // seen even when no rectangle moves.
            foreach (var item in F.World.DrawList)
            {
                list.Add($"draw {item.Graphic.Entity.Name} on {item.Canvas.Entity.Name} clip {item.Clipped} {item.ClipRect} alpha {item.Alpha} rays {item.Raycastable}");
            }
            return list;
        }
    }

    /// <summary>
    /// One edit for each kind of input the layout depends on. An entry must alter the snapshot, or
    /// its test case fails; a new property that affects layout needs an entry here to be covered.
    /// </summary>
    private static readonly Dictionary<string, Action<Tree>> Changes = new()
    {
        ["anchored position"] = t => t.A.RectTransform.AnchoredPosition += new Vector2(30, -10),
        ["anchors"] = t => t.A.RectTransform.SetAnchors(Vector2.Zero, new Vector2(1f, 0.5f)),
        ["pivot"] = t => t.A.RectTransform.Pivot = new Vector2(0f, 1f),
        ["size of a parent"] = t => t.Panel.RectTransform.SizeDelta = new Vector2(700, 1000),
        ["offsets"] = t => t.B.RectTransform.OffsetMin = new Vector2(-20, -20),
        ["parent moves"] = t => t.Panel.Transform.LocalPosition = new Vector3(40, 0, 0),
        ["scale"] = t => t.Panel.Transform.LocalScale = new Vector3(0.5f, 0.75f, 1f),
        ["rotation"] = t => t.A.Transform.LocalEulerAngles = new Vector3(0, 0, 30),
        ["entity without a rectangle moves"] = t => t.Holder.LocalPosition = new Vector3(0, 80, 0),
        ["new parent"] = t => t.B.Transform.SetParent(t.View.Transform, false),
        ["moved to the other canvas"] = t => t.B.Transform.SetParent(t.Top.Transform, false),
        ["sibling order"] = t => t.A.Transform.SetAsLastSibling(),
        ["deactivated"] = t => t.A.Entity.SetActive(false),
        ["parent deactivated"] = t => t.View.Entity.SetActive(false),
        ["moved while inactive, then shown"] = t =>
        {
            // The passes in between are the point: the element changes canvas while it is hidden
            // and skipped by the layout, so the move must still be noticed once it is shown again.
            t.C.Entity.SetActive(false);
            t.F.World.UpdateLayout();
            t.C.Transform.SetParent(t.Top.Transform, false);
            t.F.World.UpdateLayout();
            t.C.Entity.SetActive(true);
        },
        ["graphic disabled"] = t => t.B.Enabled = false,
        ["graphic added"] = t => UiFixture.Box("new", t.View.Transform, Vector2.Zero, new Vector2(50, 50)),
        ["destroyed"] = t =>
        {
            EngineObject.Destroy(t.A.Entity);
            t.F.Runtime.Frame(1f / 60f);
        },
        ["mask disabled"] = t => t.Mask.Enabled = false,
        ["masked view moves"] = t => t.View.AnchoredPosition = new Vector2(0, -100),
        ["group alpha"] = t => t.Group.Alpha = 0.3f,
        ["group stops raycasts"] = t => t.Group.BlocksRaycasts = false,
        ["group disabled"] = t => t.Group.Enabled = false,
        ["scale mode"] = t => t.F.Canvas.ScaleMode = CanvasScaleMode.Expand,
        ["reference resolution"] = t => t.F.Canvas.ReferenceResolution = new Vector2(720, 1280),
        ["match width or height"] = t => t.F.Canvas.MatchWidthOrHeight = 0f,
        ["canvas pivot"] = t => t.F.Canvas.RectTransform.Pivot = Vector2.Zero,
        ["sorting order"] = t => t.Top.SortingOrder = -1,
        ["screen size"] = t => t.F.Input.ScreenWidth = 960,
        ["canvas disabled"] = t => t.Top.Enabled = false,
        ["canvas nested under the other"] = t => t.Top.Transform.SetParent(t.A.Transform, false),
    };

    /// <summary>
    /// Only the names are handed to the theory. They label the test cases, and the edit itself is
    /// looked up by name in the test.
    /// </summary>
    public static TheoryData<string> ChangeNames => new(Changes.Keys);

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void AfterEachKindOfChange_TheKeptLayoutEqualsAPassFromScratch(string change)
    {
        var t = new Tree();
        var before = t.Snapshot();
        var passes = t.F.World.CanvasLayouts;

        Changes[change](t);
        t.F.World.UpdateLayout();
        // Taken between the normal and the forced update, while the state is still the one
        // produced by updating only what changed.
        var kept = t.Snapshot();
        t.F.World.UpdateLayout(force: true);

        Assert.Equal(t.Snapshot(), kept);
        // Guards the comparison above: if the edit had no effect, a layout that was never updated
        // would pass as well.
        Assert.NotEqual(before, kept);
        Assert.True(t.F.World.CanvasLayouts > passes, "the change was not noticed");
    }

    [Fact]
    public void FramesWithoutChange_LayNothingOut_EvenWithThePointerMovingAndPressing_OrAHiddenElementMoving()
    {
        var t = new Tree();
        // Hiding the view is itself a change, so it is laid out before the count is read.
        t.View.Entity.SetActive(false);
        t.F.World.UpdateLayout();
        var passes = t.F.World.CanvasLayouts;
        // Pointer input reads the layout for hit testing but changes nothing in it, so press, drag
        // and release must not cause a pass.
        t.F.Down(new Vector2(300, 480));
        t.F.Drag(new Vector2(330, 500));
        t.F.Up();
        for (var i = 0; i < 5; i++)
        {
            // A pulse left running on an element of a hidden screen.
            t.C.Transform.LocalScale = new Vector3(1f + (i * 0.1f), 1f, 1f);
            // The box sits under the hidden view. Its scale and size do change on each turn, but
            // nothing visible depends on them.
            t.C.RectTransform.SizeDelta = new Vector2(200 + i, 200);
            t.F.Runtime.Frame(1f / 60f);
            // The window's drawer asks again after the frame's updates.
            t.F.World.UpdateLayout();
        }
        // Equal values written again are no change either.
        t.A.RectTransform.SizeDelta = t.A.RectTransform.SizeDelta;
        // The same alpha that Tree set, so the write must be recognised as no change.
        t.Group.Alpha = 0.8f;
        t.F.World.UpdateLayout();

        Assert.Equal(passes, t.F.World.CanvasLayouts);
    }

    [Fact]
    public void AChangeInOneCanvas_LaysOutThatCanvasOnly_AndTheDrawListKeepsTheOthers()
    {
        var t = new Tree();
        var passes = t.F.World.CanvasLayouts;
        t.E.RectTransform.AnchoredPosition = new Vector2(10, 10);
        t.F.World.UpdateLayout();

        // Exactly one more: the changed canvas is laid out, the other is left alone.
        Assert.Equal(passes + 1, t.F.World.CanvasLayouts);
        // Parents come before children, siblings follow their order, and the canvas with the
        // higher sorting order is last. The view and the holder are missing because they carry no
        // graphic of their own.
        Assert.Equal(new Graphic[] { t.Panel, t.A, t.B, t.C, t.D, t.E }, t.F.World.DrawList.ConvertAll(i => i.Graphic));
    }
}
