/*
 * Builds the kit's screen tree in code from nested KitUi rectangles and hands back the manager
 * that sits on its root. Build makes the root and calls one private builder per region; each
 * builder adds a component to the rectangle it made and then assigns the labels, transforms or bar
 * that component works with, so these links are references set here. Panel holds the layout shared
 * by the two result screens, and Hint the one shared by the three tutorials. Control comes back
 * through the result buttons, whose handlers look up ProtoUIManager.Instance. Confetti is also
 * open to callers that want a burst under a parent of their own.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using QuillonProtoUI.Core;

namespace Content.UiKit;

/// <summary>
/// The kit's ready-made template object: a canvas holding the manager, the result and tutorial screens, the
/// confetti, the coin counter, the level progress and the message. The tree is built inactive and activated
/// last, so the manager finds its screens when it is created.
/// </summary>
public static class ProtoUITemplate
{
    public static ProtoUIManager Build(Transform? parent = null)
    {
        var root = new Entity("ProtoUI", parent);
        // Switched off before the first component is added, so the fields assigned after each
        // AddComponent are in place by the time the tree wakes.
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        // A portrait layout: the sizes and offsets in the builders below are in units of this 1080
        // by 1920 canvas.
        canvas.ReferenceResolution = new Vector2(1080, 1920);
        canvas.SortingOrder = 10;
        var safe = KitUi.Stretch(root.Transform, "SafeArea");
        safe.Entity.AddComponent<SafeArea>();

        BuildTopBar(safe.Transform);
        BuildSuccess(safe.Transform);
        BuildFail(safe.Transform);
        BuildTutorials(safe.Transform);
        BuildMessage(safe.Transform);

        // Hangs under the root and not under the safe area, so the inset for screen edges does not
        // move it.
        Confetti(root.Transform, new Color(1f, 0.45f, 0.7f));

        var manager = root.AddComponent<ProtoUIManager>();
        // The same pink as the burst above, but written out separately: a change of colour has to
        // be made in both places.
        manager.confettiMaterial = new Material("Confetti", Shader.Unlit) { color = new Color(1f, 0.45f, 0.7f) };
        manager.defaultMessageOptions = new ProtoUIFontOptions(72f, Color.White);
        root.SetActive(true);
        return manager;
    }

    /// <summary>The kit's confetti: a burst in front of the camera it is put under, in one colour.</summary>
    public static ParticleSystem Confetti(Transform parent, Color colour, int count = 160, float size = 0.16f)
    {
        var confetti = new Entity("Confetti", parent);
        confetti.Transform.LocalPosition = new Vector3(0, 1.5f, 6f);
        var ps = confetti.AddComponent<ParticleSystem>();
        // The burst waits to be played by a caller instead of going off when the tree is
        // activated.
        ps.PlayOnAwake = false;
        ps.count = count;
        ps.speed = 7f;
        ps.Lifetime = 2.2f;
        ps.size = size;
        ps.Gravity = 0.35f;
        ps.UpwardBias = 0.9f;
        ps.Additive = false;
        ps.color = colour;
        return ps;
    }

    private static void BuildTopBar(Transform parent)
    {
        var coins = KitUi.Rect(parent, "CoinCounter", new Vector2(1, 1), new Vector2(-40, -40), new Vector2(300, 110));
        Image.AddTo(coins, SpriteFactory.RoundedPanel(40), new Color(0, 0, 0, 0.35f));
        var icon = KitUi.Rect(coins.Transform, "Coin", new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(80, 80));
        Image.AddTo(icon, SpriteFactory.Icon(IconShape.Circle), KitUi.Accent);
        var text = KitUi.Text(coins.Transform, "Value", "0", 60, Color.White, TextAnchor.MiddleRight);
        // Pulls the label's right edge in by 30 units, so right-aligned digits keep clear of the
        // panel's rounded end and grow leftwards, towards the coin.
        text.RectTransform.OffsetMax = new Vector2(-30, 0);
        var counter = coins.Entity.AddComponent<CoinCounter>();
        counter.currencyText = text;

        var progress = KitUi.Rect(parent, "LevelProgress", new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(560, 130));
        var levelText = KitUi.Text(progress.Transform, "Level", "Level 1", 50, Color.White, TextAnchor.UpperCenter);
        var track = KitUi.Rect(progress.Transform, "Track", new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(540, 44));
        Image.AddTo(track, SpriteFactory.RoundedPanel(22), new Color(0, 0, 0, 0.35f));
        var bar = track.Entity.AddComponent<MultiImageProgressbar>();
        // Left edge of the first segment, measured from the track's centre: half of the 540 wide
        // track is 270, and 6 units are left as a margin.
        var x = -270f + 6f;
        foreach (var (width, colour) in new[] { (176f, KitUi.Good), (176f, new Color(0.25f, 0.7f, 0.95f)), (176f, KitUi.Accent) })
        {
            var seg = KitUi.Rect(track.Transform, "Segment", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, 32));
            // With the pivot on the left edge, x is where the segment starts; the position is set
            // again on the next line because it is measured to the pivot.
            seg.Pivot = new Vector2(0, 0.5f);
            seg.AnchoredPosition = new Vector2(x, 0);
            // One unit of gap between segments: they span -264 to -88, -87 to 89 and 90 to 266,
            // which leaves 4 units before the track's right edge at 270. Changing a width or the
            // track's size means redoing this sum.
            x += width + 1f;
            var image = Image.AddTo(seg, SpriteFactory.RoundedPanel(16), colour);
            image.FillMethod = FillMethod.Horizontal;
            // Appended in the order of the loop, so the list runs from the left segment to the
            // right one.
            bar.images.Add(image);
        }
        var level = progress.Entity.AddComponent<LevelProgress>();
        level.progressbar = bar;
        level.levelText = levelText;
    }

    /// <summary>
    /// The card behind both result screens: a near-white panel with a coloured band across its top.
    /// Callers fetch the band by the name "Band" to put their title on it, so renaming it here
    /// breaks them when the tree is built.
    /// </summary>
    private static RectTransform Panel(Transform parent, string name, Color colour)
    {
        var panel = KitUi.Rect(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0, -250), new Vector2(860, 760));
        Image.AddTo(panel, SpriteFactory.RoundedPanel(48), new Color(1, 1, 1, 0.96f));
        var band = KitUi.Rect(panel.Transform, "Band", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(860, 200));
        Image.AddTo(band, SpriteFactory.RoundedPanel(48), colour);
        return panel;
    }

    private static void BuildSuccess(Transform parent)
    {
        var panel = Panel(parent, "ScreenSuccess", KitUi.Good);
        KitUi.Text(panel.Transform.Find("Band")!, "Title", "LEVEL COMPLETED", 72, Color.White);
        var level = KitUi.Text(panel.Transform, "Level", "Level 1", 90, KitUi.Ink);
        var screen = panel.Entity.AddComponent<ScreenSuccess>();
        screen.levelText = level;
        // The manager is looked up when the button is pressed, not now: at this point Build has
        // not added it yet.
        KitUi.Button(panel.Transform, "Next", "NEXT", new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(460, 150), KitUi.Good,
            () => ProtoUIManager.Instance.NextButtonHit());
    }

    private static void BuildFail(Transform parent)
    {
        var panel = Panel(parent, "ScreenFail", KitUi.Bad);
        KitUi.Text(panel.Transform.Find("Band")!, "Title", "LEVEL FAILED", 72, Color.White);
        // Starts empty; the label is handed to ScreenFail below through reasonText.
        var reason = KitUi.Text(panel.Transform, "Reason", "", 64, KitUi.Ink);
        var screen = panel.Entity.AddComponent<ScreenFail>();
        screen.reasonText = reason;
        KitUi.Button(panel.Transform, "Restart", "RETRY", new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(460, 150), KitUi.Bad,
            () => ProtoUIManager.Instance.RestartButtonHit());
    }

    /// <summary>
    /// Hint gives all three the same place and size, so they overlap whenever more than one is
    /// shown.
    /// </summary>
    private static void BuildTutorials(Transform parent)
    {
        var slide = Hint(parent, "TutorialSlide", out var slideText, out var slideHand);
        var s = slide.Entity.AddComponent<ScreenTutorialSlide>();
        s.tutorialText = slideText;
        s.target = slideHand;
        s.amplitude = 220;

        var swerve = Hint(parent, "TutorialSwerve", out var swerveText, out var swerveHand);
        var w = swerve.Entity.AddComponent<ScreenTutorialSwerve>();
        w.tutorialText = swerveText;
        w.target = swerveHand;
        w.radius = 140;
        w.speed = 2;

        var swipe = Hint(parent, "TutorialSwipe", out var swipeText, out var swipeHand);
        var p = swipe.Entity.AddComponent<ScreenTutorialSwipe>();
        p.tutorialText = swipeText;
        p.target = swipeHand;
        p.amplitude = 420;
    }

    private static RectTransform Hint(Transform parent, string name, out Label text, out Transform hand)
    {
        var area = KitUi.Rect(parent, name, new Vector2(0.5f, 0), new Vector2(0, 260), new Vector2(900, 420));
        text = KitUi.Text(area.Transform, "Text", "", 64, Color.White, TextAnchor.UpperCenter);
        var handRect = KitUi.Rect(area.Transform, "Hand", new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(130, 130));
        Image.AddTo(handRect, SpriteFactory.Icon(IconShape.Circle), new Color(1, 1, 1, 0.9f));
        // A child of the hand, so the accent dot travels with it when a tutorial moves its target.
        var inner = KitUi.Rect(handRect.Transform, "Dot", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60));
        Image.AddTo(inner, SpriteFactory.Icon(IconShape.Circle), KitUi.Accent);
        hand = handRect.Transform;
        return area;
    }

    private static void BuildMessage(Transform parent)
    {
        var rt = KitUi.Rect(parent, "Message", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 200));
        rt.AnchorMin = new Vector2(0, 0);
        rt.AnchorMax = new Vector2(1, 1);
        // With the anchors stretched to the parent's corners, this is added to the parent's size
        // and replaces the 1000 by 200 given above: a 1080 by 1920 parent yields 1000 by 320. A
        // parent no taller than 1600 leaves the label no height.
        rt.SizeDelta = new Vector2(-80, -1600);
        var label = rt.Entity.AddComponent<Label>();
        label.Bold = true;
        label.FontSize = 72;
        rt.Entity.AddComponent<SimpleMessage>();
    }
}
