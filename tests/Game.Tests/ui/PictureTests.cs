/*
 * Checks how painted canvases become sprites and textures: orientation, soft edges, equal results
 * from both ways of filling a shape, and painting that is put off until needed. Shapes are signed
 * distances, negative inside, which Fill turns into coverage and blends over what is already
 * there. Textures can be made from a finished canvas or from a size and a paint function that runs
 * on first read, through PaintRest or on the thread pool.
 */
using Content.Ui.Art;
using Engine;
using Engine.Rendering;

namespace Game.Tests.Ui;

public sealed class PictureTests
{
    [Fact]
    public void Sprites_KeepThePaintedPictureUpright_WithSoftEdges()
    {
        _ = new Runtime();
        var canvas = new PixelCanvas(20, 10);
        // Top half painted red.
        canvas.Fill(p => p.Y - 5f, Color.Red);

        var sprite = ArtBook.ToSprite(canvas, "half");

        // The canvas counts rows from the top and the texture from the bottom, so the painted rows
        // 0 to 4 end up as texture rows 5 to 9, and row 0 stays clear.
        Assert.Equal(Color.Red, sprite.Texture.GetPixel(3, 9));
        Assert.Equal(0f, sprite.Texture.GetPixel(3, 0).a);
        Assert.Equal("half", sprite.name);
    }

    [Fact]
    public void Circle_IsOpaqueInside_ClearOutside_AndPartlyCoveredOnItsEdge()
    {
        var canvas = new PixelCanvas(32, 32);
        canvas.Fill(PixelCanvas.Circle(new(16, 16), 10.3f), Color.White);
        Assert.Equal(1f, canvas.Pixels[(16 * 32) + 16].a);
        Assert.Equal(0f, canvas.Pixels[0].a);
        // The circle reaches x = 16 + 10.3 = 26.3, so the pixel from 26 to 27 is covered only in
        // part. Pixels are indexed as row times width plus column.
        var edge = canvas.Pixels[(16 * 32) + 26].a;
        Assert.InRange(edge, 0.01f, 0.99f);
    }

    /// <summary>
    /// A circle radius of 0 selects the rounded rectangle. The cases include odd sizes, square
    /// corners, a circle nearly as wide as its canvas and one smaller than a pixel in radius.
    /// </summary>
    [Theory]
    [InlineData(60, 40, 12f, 0f)]
    [InlineData(41, 17, 8.5f, 0f)]
    [InlineData(30, 30, 0f, 0f)]
    [InlineData(33, 33, 0f, 15.7f)]
    [InlineData(9, 9, 0f, 0.8f)]
    public void ShapesWithAKnownInside_PaintTheSamePixels_AsTheirDistanceAlone(int w, int h, float corner, float circle)
    {
        // Half-transparent over a gradient, so that a skipped or doubled pixel shows in the blend.
        var shape = circle > 0f
            ? PixelCanvas.Circle(new(w / 2f + 0.3f, h / 2f - 0.2f), circle)
            : PixelCanvas.RoundedRect(new(w / 2f, h / 2f), new(w / 2f - 1.5f, h / 2f - 2.25f), corner);
        var colour = new Color(0.2f, 0.6f, 0.9f, 0.7f);
        var fast = new PixelCanvas(w, h);
        var plain = new PixelCanvas(w, h);
        foreach (var c in new[] { fast, plain })
        {
            // A constant distance of -1 lies inside everywhere, so both canvases start with the
            // same full gradient.
            c.Fill(_ => -1f, c.Vertical(Color.Red, Color.White with { a = 0.5f }));
        }

        // The first call passes the shape itself, with its known inside, and the second only its
        // distance function, so any shortcut taken for the inside must not change a pixel.
        fast.Fill(shape, colour);
        plain.Fill(shape.Distance, colour);

        Assert.Equal(plain.Pixels, fast.Pixels);
    }

    [Fact]
    public void EmptyPicture_IsRefusedWithItsSize()
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new PixelCanvas(0, 5));
        Assert.Contains("0x5", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void PictureMadeBeforeItIsPainted_ShowsTheSamePixels_AndRefusesAPaintingOfAnotherSize()
    {
        static PixelCanvas Paint(int w, int h)
        {
            var canvas = new PixelCanvas(w, h);
            canvas.Fill(p => p.Y - 5f, Color.Red);
            canvas.Fill(PixelCanvas.Circle(new(6, 3), 2.6f), Color.Blue with { a = 0.5f });
            return canvas;
        }

        var now = ArtBook.ToTexture(Paint(20, 10), "now");
        var later = ArtBook.ToTexture(20, 10, "later", () => Paint(20, 10));

        // Only size and name are known at this point; reading Pixels below is what runs the paint
        // function.
        Assert.False(later.IsPainted);
        Assert.Equal(TextureWrapMode.Clamp, later.WrapMode);
        Assert.Equal(now.Version, later.Version);
        Assert.Equal(now.Pixels.ToArray(), later.Pixels.ToArray());

        var ahead = ArtBook.ToTexture(20, 10, "ahead", () => Paint(20, 10));
        // Paints what is still waiting, without any pixel having been read.
        ArtBook.PaintRest();
        Assert.True(ahead.IsPainted);
        Assert.Equal(now.Pixels.ToArray(), ahead.Pixels.ToArray());

        // The height differs, 12 against 10, but this shows only when the first read runs the
        // painting. The error carries the texture's name so that the picture can be found.
        var wrong = ArtBook.ToTexture(20, 12, "wrong", () => Paint(20, 10));
        var e = Assert.Throws<InvalidOperationException>(() => wrong.GetPixel(0, 0));
        Assert.Contains("wrong", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_first_screens_pictures_are_painted_ahead_on_the_thread_pool()
    {
        using var fx = new BootFixture();
        Content.Ui.Screens.PaintFirstScreensSoon(fx.Runtime);
        var pictures = new List<Texture2D>();
        foreach (var view in new Engine.Component[] { fx.Find<Views.LoadingView>(), fx.Find<Views.StartView>(), fx.Find<Views.TutorialHintView>() })
        {
            foreach (var image in view.GetComponentsInChildren<Engine.UI.Image>(includeInactive: true))
            {
                if (image.Sprite is { } sprite)
                {
                    pictures.Add(sprite.Texture);
                }
            }
        }
        Assert.NotEmpty(pictures);
        var deadline = DateTime.UtcNow.AddSeconds(30);
        // Polls IsPainted alone, because reading pixels would paint the picture on this thread and
        // hide a pool that did nothing. The 30 seconds are real time and only limit a failing run.
        while (pictures.Exists(t => !t.IsPainted) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
        }
        Assert.All(pictures, t => Assert.True(t.IsPainted, t.name));
    }
}
