/*
 * Checks how canvas scaling, anchors, offsets and transforms place UI rectangles, and how the
 * screen's safe area is kept. Three spaces occur: Rect is relative to the element's own pivot,
 * GetCanvasRect is in canvas units, and GetScreenRect is in pixels, which are canvas units times
 * ScaleFactor. Screen and canvas rectangles count from the bottom-left corner with y upwards. The
 * canvas refers to 1080 by 1920, which is also the fixture's screen size when none is given, so
 * pixels and units agree there.
 */
using System.Numerics;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class LayoutTests
{
    /// <summary>
    /// Compares position and size separately, so an error in one of the four values cannot be
    /// offset by another.
    /// </summary>
    private static void Near(Rect expected, Rect actual, float tolerance = 0.01f) =>
        Assert.True(
            MathF.Abs(expected.x - actual.x) <= tolerance && MathF.Abs(expected.y - actual.y) <= tolerance
            && MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance,
            $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(1080, 2400, 0f, 1f)]
    [InlineData(1080, 2400, 1f, 1.25f)]
    [InlineData(2160, 960, 0.5f, 1f)]
    public void ScaleFactor_FollowsWidthOrHeightByTheMatchSetting(int w, int h, float match, float expected)
    {
        var f = new UiFixture(w, h);
        f.Canvas.MatchWidthOrHeight = match;
        // Match 0 follows the width and 1 the height: 1080 by 2400 gives 1 or 2400 / 1920 = 1.25.
        // Between them the ratios are blended as factors: at 2160 by 960 they are 2 and 0.5, which
        // cancel to 1, where a plain average would give 1.25.
        Assert.Equal(expected, f.Canvas.ScaleFactor, 4);
        // The canvas measures itself in units, so its size is the pixel size divided by the
        // factor.
        Assert.Equal(w / expected, f.Canvas.size.X, 2);
    }

    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1920, 1080, 0.5625f)]
    [InlineData(1080, 2400, 1f)]
    [InlineData(1400, 1920, 1f)]
    [InlineData(400, 400, 0.208333f)]
    public void Expand_ScalesSoTheWholeReferenceAreaFits_AndTheCanvasGrowsAlongTheLongerSide(int w, int h, float expected)
    {
        var f = new UiFixture(w, h);
        f.Canvas.ScaleMode = CanvasScaleMode.Expand;
        // The smaller of the two ratios wins: 1920 by 1080 gives 1080 / 1920 = 0.5625, not 1920 /
        // 1080.
        Assert.Equal(expected, f.Canvas.ScaleFactor, 4);
        Assert.True(f.Canvas.size.X >= 1080f - 0.01f && f.Canvas.size.Y >= 1920f - 0.01f);
        // One side must match the reference exactly; if both were larger, the content would be
        // scaled down more than needed.
        Assert.True(MathF.Abs(f.Canvas.size.X - 1080f) < 0.01f || MathF.Abs(f.Canvas.size.Y - 1920f) < 0.01f);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    public void AnchoredCorners_LandAtTheSameCanvasPlaces_AtBothScreenSizes(int w, int h)
    {
        var f = new UiFixture(w, h);
        var s = w / 1080f;
        var root = f.Canvas.Transform;
        // Top-right corner, pivot at its own top-right, 20 in from the right and 30 down.
        var topRight = UiFixture.Rect("tr", root, Vector2.One, Vector2.One, Vector2.One, new Vector2(-20, -30), new Vector2(200, 100));
        // Stretched along the bottom with 40 insets left and right, 150 tall, pivot bottom-centre.
        var bar = UiFixture.Rect("bar", root, Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(-80, 150));
        // A child in the bar's left half, centred.
        var half = UiFixture.Rect("half", bar.Transform, Vector2.Zero, new Vector2(0.5f, 1), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

        // The right edge is at 1080 - 20 = 1060 and the top at 1920 - 30 = 1890; taking off the
        // size of 200 by 100 gives 860 and 1790.
        Near(new Rect(860 * s, 1790 * s, 200 * s, 100 * s), topRight.GetScreenRect());
        Near(new Rect(860, 1790, 200, 100), topRight.GetCanvasRect());
        // With the pivot in its top-right corner, the element lies wholly to the left of and below
        // its own origin.
        Near(new Rect(-200, -100, 200, 100), topRight.Rect);
        // On a stretched axis the size is added to the anchored span, so -80 leaves 1080 - 80 =
        // 1000, centred with 40 on either side.
        Near(new Rect(40 * s, 10 * s, 1000 * s, 150 * s), bar.GetScreenRect());
        Assert.Equal(new Vector2(1000, 150), bar.Rect.size);
        // A size of zero between anchors 0 and 0.5 fills exactly that half of the parent: 500 of
        // 1000.
        Near(new Rect(40 * s, 10 * s, 500 * s, 150 * s), half.GetScreenRect());
        Near(new Rect(-250, -75, 500, 150), half.Rect);
    }

    [Fact]
    public void OffsetsMinAndMax_MoveTheEdges_WithoutMovingTheOthers()
    {
        var f = new UiFixture();
        var rt = UiFixture.Rect("panel", f.Canvas.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        rt.OffsetMin = new Vector2(10, 20);
        // The upper offset is measured from the top-right anchor, so negative values pull the
        // edges inwards: 1080 - 10 - 30 = 1040 wide and 1920 - 20 - 40 = 1860 high.
        rt.OffsetMax = new Vector2(-30, -40);
        Near(new Rect(10, 20, 1040, 1860), rt.GetScreenRect());
        Assert.Equal(new Vector2(10, 20), rt.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.OffsetMax);
    }

    [Fact]
    public void TransformScaleAndRotation_ApplyAboutThePivot_AndLeaveTheRectAlone()
    {
        var f = new UiFixture();
        var img = UiFixture.Box("b", f.Canvas.Transform, Vector2.Zero, new Vector2(100, 50));
        img.Transform.LocalScale = new Vector3(2, 2, 1);
        // The centre stays at (540, 960) while both sides double, so the left edge moves from 490
        // to 440.
        Near(new Rect(440, 910, 200, 100), img.RectTransform.GetScreenRect());
        Assert.Equal(new Vector2(100, 50), img.RectTransform.Rect.size);

        img.Transform.LocalScale = Vector3.One;
        img.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        Near(new Rect(515, 910, 50, 100), img.RectTransform.GetScreenRect());
        // This point is 40 above the centre. The unturned box reaches only 25 up, so the hit
        // proves that the test takes the rotation into account.
        Assert.True(img.RectTransform.ContainsScreenPoint(new Vector2(540, 1000)));
        Assert.False(img.RectTransform.ContainsScreenPoint(new Vector2(600, 960)));
    }

    [Fact]
    public void AnchoredPosition_IsTheTransformsLocalPosition_SoPositionTweensMoveTheElement()
    {
        var f = new UiFixture();
        var img = UiFixture.Box("b", f.Canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        img.Transform.LocalMoveTo(new Vector3(200, -100, 0), 0.5f);
        f.Runtime.Frames(40);
        Assert.Equal(new Vector2(200, -100), img.RectTransform.AnchoredPosition);
        // The centre moves to (740, 860), and half the size of 100 is taken off for the corner.
        Near(new Rect(690, 810, 100, 100), img.RectTransform.GetScreenRect());
    }

    [Fact]
    public void LayoutPass_MatchesTheOnDemandRects_AndSkipsInactiveBranches()
    {
        var f = new UiFixture(540, 960);
        var panel = UiFixture.Box("panel", f.Canvas.Transform, new Vector2(100, 0), new Vector2(400, 400));
        var child = UiFixture.Box("child", panel.Transform, new Vector2(50, 50), new Vector2(100, 100));
        var hidden = UiFixture.Box("hidden", panel.Transform, Vector2.Zero, new Vector2(10, 10));
        hidden.Entity.SetActive(false);
        f.World.UpdateLayout(force: true);

        var items = f.World.DrawList;
        Assert.Equal(new Graphic[] { panel, child }, items.ConvertAll(i => i.Graphic));
        // The layout pass stores a rectangle and matrix, while GetScreenRect works on demand; both
        // ways must lead to the same pixels, here on a half-size screen.
        Near(child.RectTransform.GetScreenRect(), UiBounds(child));
    }

    [Fact]
    public void SafeArea_IsTheFullScreenByDefault_AndASetAreaIsKeptOnScreen()
    {
        var f = new UiFixture(1080, 1920);
        Assert.Equal(new Rect(0, 0, 1080, 1920), Engine.UI.Screen.SafeArea);
        Engine.UI.Screen.SafeArea = new Rect(0, 60, 1080, 1800);
        Assert.Equal(new Rect(0, 60, 1080, 1800), Engine.UI.Screen.SafeArea);
        // The set area reaches up to 1860. With the screen cut to 1000 it keeps its lower edge at
        // 60 and loses height, leaving 940.
        f.Input.ScreenHeight = 1000;
        Assert.Equal(new Rect(0, 60, 1080, 940), Engine.UI.Screen.SafeArea);
        Engine.UI.Screen.SetSafeArea(null);
        Assert.Equal(new Rect(0, 0, 1080, 1000), Engine.UI.Screen.SafeArea);
        // The screen is now 1080 by 1000, wider than high, hence landscape.
        Assert.Equal(ScreenOrientation.LandscapeLeft, Engine.UI.Screen.Orientation);
    }

    [Fact]
    public void ASecondRectTransform_IsReportedByEntityName_AndTheFirstStaysInCharge()
    {
        var f = new UiFixture();
        var image = UiFixture.Box("Badge", f.Canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        // Has to be in place before the component is added, since the warning comes from adding
        // it.
        using var log = new LogCapture();
        var extra = image.Entity.AddComponent<RectTransform>();
        // A size that would show up in the final check if the second component had taken over.
        extra.SizeDelta = new Vector2(5, 5);
        Assert.Contains(log.Warnings, w => w.Contains("'Badge' already has a RectTransform", StringComparison.Ordinal));
        Assert.Equal(new Vector2(100, 100), image.RectTransform.Rect.size);
    }

    /// <summary>
    /// Rebuilds screen bounds from what the layout pass stored. Two opposite corners suffice for an
    /// element without rotation, and the minimum and maximum put them in order if a scale has
    /// flipped them.
    /// </summary>
    private static Rect UiBounds(Graphic g)
    {
        var rt = g.RectTransform;
        var m = rt.LayoutMatrix;
        var r = rt.LayoutRect;
        var a = Vector2.Transform(r.min, m);
        var b = Vector2.Transform(r.max, m);
        return Rect.MinMaxRect(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Max(a.X, b.X), Math.Max(a.Y, b.Y));
    }
}
