/*
 * Tests generated pictures, argument checks, sampling and textures with a paint callback. Such a
 * texture runs its callback when its pixels are first needed, and only once even if several
 * threads ask together. Apply raises Version without painting, and both Version and IsOpaque
 * describe the last applied state rather than later pixel writes.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class TextureTests
{
    [Theory]
    [InlineData(IconShape.Circle)]
    [InlineData(IconShape.Star)]
    [InlineData(IconShape.Heart)]
    [InlineData(IconShape.Check)]
    [InlineData(IconShape.Play)]
    public void Icons_AreInkedInside_ClearAtTheCorner_AndSoftAtTheEdge(IconShape shape)
    {
        var t = TextureFactory.Icon(shape, 64);
        Assert.Equal(0f, t.GetPixel(0, 0).a);
        var alphas = t.Pixels.ToArray().Select(c => c.a).ToArray();
        Assert.Contains(alphas, a => a == 1f);
        // At least one partly covered pixel shows that the edge is smoothed and not cut hard.
        Assert.Contains(alphas, a => a is > 0.05f and < 0.95f);
        Assert.True(t.Version > 0);
    }

    [Fact]
    public void RoundedRect_HasClearCorners_AndAFilledMiddle()
    {
        var t = TextureFactory.RoundedRect(40, 20, 8, Color.White);
        Assert.Equal(0f, t.GetPixel(0, 0).a);
        Assert.Equal(1f, t.GetPixel(20, 10).a);
        // Row 10 lies on the straight part of the left side, between the corners of radius 8. One
        // decimal leaves room for a slightly soft edge.
        Assert.Equal(1f, t.GetPixel(0, 10).a, 1);
    }

    [Fact]
    public void BadSizesAndRects_AreRefusedWithTheTextureName()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(0, 4, "Zero"));
        var t = new Texture2D(8, 8, "Small");
        // The rect ends at 4 + 8 = 12, past the texture size of 8.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(t, new Rect(4, 4, 8, 8), new Vector2(0.5f)));
        Assert.Contains("Small", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixel(8, 0));
        Assert.Throws<ArgumentException>(() => t.SetPixels(new Color[3]));
    }

    [Fact]
    public void GradientAndBilinear_RunBottomToTop()
    {
        // Row 0 is the bottom. With 11 rows, row 5 is the exact middle and has the value 5/10 =
        // 0.5.
        var t = TextureFactory.VerticalGradient(2, 11, Color.Black, Color.White);
        Assert.Equal(0f, t.GetPixel(0, 0).r, 3);
        Assert.Equal(1f, t.GetPixel(0, 10).r, 3);
        Assert.Equal(0.5f, t.GetPixelBilinear(0.5f, 0.5f).r, 2);
    }

    /// <summary>
    /// Each name selects a case of the switch below, and Bilinear relies on the default. A new name
    /// without its own case would silently test bilinear access again.
    /// </summary>
    public static TheoryData<string> FirstTouches => ["GetPixel", "SetPixel", "Pixels", "GetPixels", "SetPixels", "Bilinear"];

    [Theory]
    [MemberData(nameof(FirstTouches))]
    public void DeferredTexture_IsPaintedOnce_ByWhicheverAccessComesFirst_AndNotBefore(string first)
    {
        var paints = 0;
        var t = new Texture2D(4, 2, "Deferred", pixels =>
        {
            paints++;
            pixels.Fill(Color.Red);
        });
        // Apply alone must not trigger the painting, and the painting later must not raise
        // Version, which is still 1 at the end.
        t.Apply();
        Assert.False(t.IsPainted);
        Assert.Equal(1, t.Version);

        switch (first)
        {
            case "GetPixel": Assert.Equal(Color.Red, t.GetPixel(3, 1)); break;
            case "SetPixel": t.SetPixel(0, 0, Color.Blue); break;
            case "Pixels": Assert.Equal(Color.Red, t.Pixels[7]); break;
            case "GetPixels": Assert.All(t.GetPixels(), c => Assert.Equal(Color.Red, c)); break;
            case "SetPixels": t.SetPixels(new Color[8]); break;
            default: Assert.Equal(Color.Red, t.GetPixelBilinear(0.5f, 0.5f)); break;
        }

        Assert.True(t.IsPainted);
        // What was written goes over the painted picture, never under a later painting.
        Assert.Equal(first switch { "SetPixel" => Color.Blue, "SetPixels" => default, _ => Color.Red }, t.GetPixel(0, 0));
        // SetPixel touched only (0, 0), so red here shows that the painting filled the rest first.
        // SetPixels replaced all 8 pixels.
        Assert.Equal(first == "SetPixels" ? default : Color.Red, t.GetPixel(1, 1));
        Assert.Equal(1, paints);
        Assert.Equal(1, t.Version);
    }

    [Fact]
    public void DeferredTexture_SharedByThreads_IsPaintedOnce_AndEveryThreadSeesTheWholePicture()
    {
        var paints = 0;
        var t = new Texture2D(64, 64, "Shared", pixels =>
        {
            Interlocked.Increment(ref paints);
            // Holds the painting open so that other threads can arrive meanwhile. A reader that
            // did not wait would get an unpainted colour, and a second painting would raise the
            // count.
            Thread.Sleep(20);
            pixels.Fill(Color.Green);
        });

        var seen = new Color[8];
        Parallel.For(0, seen.Length, new ParallelOptions { MaxDegreeOfParallelism = seen.Length }, i => seen[i] = t.GetPixel(63, 63));

        Assert.Equal(1, paints);
        Assert.All(seen, c => Assert.Equal(Color.Green, c));
    }

    [Fact]
    public void Opacity_is_that_of_the_pixels_as_last_applied_and_a_deferred_picture_is_painted_to_tell()
    {
        var t = new Texture2D(2, 2, "Swatch");
        // The last alpha is 254.6 on a scale of 255 and rounds to 255, so it counts as opaque. The
        // 0.99 used below gives about 252 and does not.
        t.SetPixels([Color.White, Color.White, Color.White, Color.White with { a = 1f - (0.4f / 255f) }]);
        t.Apply();
        Assert.True(t.IsOpaque);
        // Not applied yet: the GPU copy is still the opaque one.
        t.SetPixel(0, 0, Color.White with { a = 0.99f });
        Assert.True(t.IsOpaque);
        t.Apply();
        Assert.False(t.IsOpaque);

        var deferred = new Texture2D(2, 1, "Deferred", pixels => pixels.Fill(Color.White));
        // Asking for opacity needs the pixels, so it counts as a first access and paints them.
        Assert.True(deferred.IsOpaque);
        Assert.True(deferred.IsPainted);
    }
}
