using Content.Ui.Art;
using Engine;

namespace Game.Tests.Ui;

public sealed class PictureTests
{
    [Fact]
    public void Sprites_KeepThePaintedPictureUpright_WithSoftEdges()
    {
        _ = new Runtime();
        var canvas = new PixelCanvas(20, 10);
        // Top half painted red.
        canvas.Fill(p => p.Y - 5f, Color.red);

        var sprite = ArtBook.ToSprite(canvas, "half");

        Assert.Equal(Color.red, sprite.texture.GetPixel(3, 9));
        Assert.Equal(0f, sprite.texture.GetPixel(3, 0).a);
        Assert.Equal("half", sprite.name);
    }

    [Fact]
    public void Circle_IsOpaqueInside_ClearOutside_AndPartlyCoveredOnItsEdge()
    {
        var canvas = new PixelCanvas(32, 32);
        canvas.Fill(PixelCanvas.Circle(new(16, 16), 10.3f), Color.white);
        Assert.Equal(1f, canvas.Pixels[(16 * 32) + 16].a);
        Assert.Equal(0f, canvas.Pixels[0].a);
        var edge = canvas.Pixels[(16 * 32) + 26].a;
        Assert.InRange(edge, 0.01f, 0.99f);
    }

    [Fact]
    public void EmptyPicture_IsRefusedWithItsSize()
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new PixelCanvas(0, 5));
        Assert.Contains("0x5", e.Message, StringComparison.Ordinal);
    }
}
