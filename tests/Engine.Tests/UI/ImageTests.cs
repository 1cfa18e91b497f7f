/*
 * Checks how an Image turns its fill, aspect and colour settings into the rectangle, sprite span,
 * sweep and colour it is drawn with. Each test places an image on a UiFixture canvas and reads the
 * computed values instead of drawing. Draw rectangles are relative to the pivot, here the centre,
 * so an image 200 wide runs from -100 to 100.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ImageTests
{
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void FillAmount_IsClampedToZeroToOne(float input, float expected)
    {
        var f = new UiFixture();
        var image = UiFixture.Box("i", f.Canvas.Transform, Vector2.Zero, new Vector2(200, 100));
        // NaN needs care: comparisons with it are false, so a plain clamp would let it through. It
        // has to end up as 0.
        image.FillAmount = input;
        Assert.Equal(expected, image.FillAmount);
    }

    [Theory]
    [InlineData(FillOrigin.Left, 0.3f, -100f, 60f, 0f, 0.3f)]
    [InlineData(FillOrigin.Right, 0.3f, 40f, 60f, 0.7f, 1f)]
    [InlineData(FillOrigin.Left, 0f, -100f, 0f, 0f, 0f)]
    public void HorizontalFill_ShowsTheShareFromItsOrigin_WithTheMatchingSpriteSpan(FillOrigin origin, float fill, float x, float width, float u0, float u1)
    {
        var f = new UiFixture();
        var image = UiFixture.Box("i", f.Canvas.Transform, Vector2.Zero, new Vector2(200, 100));
        image.FillOrigin = origin;
        image.FillAmount = fill;
        // With fill 0.3 from the right, 60 of 200 units are shown, starting at 100 - 60 = 40, and
        // the sprite is read from 0.7 to 1. Both must shrink together, or the picture would be
        // squeezed rather than cut off.
        var r = image.GetHorizontalFillRect(image.GetDrawRect(), out var a, out var b);
        Assert.Equal(x, r.x, 4);
        Assert.Equal(width, r.Width, 4);
        Assert.Equal(100f, r.Height);
        Assert.Equal(u0, a, 4);
        Assert.Equal(u1, b, 4);
    }

    [Theory]
    [InlineData(true, 0.75f, 270f)]
    [InlineData(false, 0.25f, -90f)]
    public void RadialFill_SweepsFromTwelveOclock(bool clockwise, float fill, float sweep)
    {
        var f = new UiFixture();
        var image = UiFixture.Box("i", f.Canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        image.FillMethod = FillMethod.Radial360;
        image.FillClockwise = clockwise;
        image.FillAmount = fill;
        image.GetRadialFill(out var start, out var s);
        Assert.Equal(0f, start);
        // The sweep is 360 times the fill, negative when counter-clockwise: 0.75 gives 270, and
        // 0.25 the other way gives -90.
        Assert.Equal(sweep, s, 3);
    }

    [Fact]
    public void PreserveAspect_FitsTheSpriteCentred_AndNativeSizeUsesItsPixels()
    {
        var f = new UiFixture();
        var image = UiFixture.Box("i", f.Canvas.Transform, Vector2.Zero, new Vector2(400, 100));
        image.Sprite = Sprite.Create(TextureFactory.Solid(64, 32, Color.White));
        image.PreserveAspect = true;
        // A sprite of 64 by 32 is twice as wide as high. The height of 100 is the limit, so the
        // width becomes 200, centred within the available 400.
        Assert.Equal(new Rect(-100, -50, 200, 100), image.GetDrawRect());
        image.SetNativeSize();
        Assert.Equal(new Vector2(64, 32), image.RectTransform.SizeDelta);
    }

    [Fact]
    public void ColourTweens_DriveTheImageColour_AndButtonsTintOnTop()
    {
        var f = new UiFixture();
        var image = UiFixture.Box("i", f.Canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        image.color = new Color(1, 0, 0, 1);
        image.FadeTo(0f, 0.5f);
        f.Runtime.Frames(40);
        Assert.Equal(new Color(1, 0, 0, 0), image.color);
        image.StateTint = new Color(0.5f, 0.5f, 0.5f);
        // The tint multiplies the image's own colour without changing it, so red 1 becomes 0.5 and
        // the faded alpha stays 0.
        Assert.Equal(new Color(0.5f, 0, 0, 0), image.DrawColor);
    }
}
