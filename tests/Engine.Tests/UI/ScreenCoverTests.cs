/*
 * Checks the test that decides whether the UI hides the whole 3D view, in which case drawing the
 * scene can be skipped. Each case builds a full-screen backdrop with a small box on top, applies
 * one named change to the backdrop, runs a frame and asks CoversScreen. A wrong yes would leave a
 * hole where the scene should show, so anything see-through, tilted, clipped or short of an edge
 * must answer no.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>When the UI paints over the whole 3D view, so that the window need not draw the scene under it.</summary>
public sealed class ScreenCoverTests
{
    private const int Width = 540;
    private const int Height = 960;

    /// <summary>
    /// Makes a white sprite in which the last pixel alone has the given alpha. With 4 by 4 pixels,
    /// one in 16 decides whether the sprite is opaque, so a check that samples just the first
    /// pixels would miss it.
    /// </summary>
    private static Sprite SpriteOf(int width, int height, float lastAlpha)
    {
        var texture = new Texture2D(width, height, "Backdrop");
        var pixels = new Color[width * height];
        Array.Fill(pixels, Color.White);
        pixels[^1] = Color.White with { a = lastAlpha };
        texture.SetPixels(pixels);
        texture.Apply();
        return Sprite.Create(texture);
    }

    private static void Change(string change, UiFixture f, Image image)
    {
        var rt = image.RectTransform;
        switch (change)
        {
            case "as built":
                break;
            case "colour alpha 0.99":
                image.color = Color.White with { a = 0.99f };
                break;
            case "colour alpha that rounds to 255":
                // 1 - 0.3/255 is 254.7 in 255ths, which rounds to a full 255 and so counts as
                // opaque. The 0.99 above is about 252.
                image.color = Color.White with { a = 1f - (0.3f / 255f) };
                break;
            case "faded group":
                image.Entity.AddComponent<CanvasGroup>().Alpha = 0.5f;
                break;
            case "half filled":
                image.FillAmount = 0.5f;
                break;
            case "one pixel in from the edges":
                // The anchors stretch with the parent, so SizeDelta is added to the parent's size:
                // -2 leaves a gap of 1 on each side, and 200 below reaches 100 past each edge.
                rt.SizeDelta = new Vector2(-2, -2);
                break;
            case "larger than the screen":
                rt.SizeDelta = new Vector2(200, 200);
                break;
            case "turned a little":
                // One degree is enough to pull the corners off the edges of a rectangle that fits
                // the screen exactly.
                rt.Transform.LocalEulerAngles = new Vector3(0, 0, 1);
                break;
            case "opaque sprite":
                image.Sprite = SpriteOf(4, 4, 1f);
                break;
            case "sprite with one see-through pixel":
                image.Sprite = SpriteOf(4, 4, 0.5f);
                break;
            case "square sprite keeping its aspect":
                image.Sprite = SpriteOf(4, 4, 1f);
                // A square kept in proportion within 540 by 960 is at most 540 high, which leaves
                // 420 rows uncovered although the sprite is opaque.
                image.PreserveAspect = true;
                break;
            case "under a smaller mask":
                var mask = UiFixture.Rect("mask", f.Canvas.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
                mask.Entity.AddComponent<RectMask>();
                rt.Transform.SetParent(mask.Transform, false);
                // The anchors collapse to one point so that SizeDelta becomes the plain size. The
                // image is then far larger than the screen, and the 100 by 100 mask is what keeps
                // it from covering.
                rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f);
                rt.SizeDelta = new Vector2(4000, 4000);
                break;
            case "hidden":
                image.Entity.SetActive(false);
                break;
            case "disabled":
                image.Enabled = false;
                break;
            default:
                // A misspelt case name fails here instead of running as an unchanged backdrop.
                throw new ArgumentException(change);
        }
    }

    [Theory]
    [InlineData("as built", true)]
    [InlineData("colour alpha 0.99", false)]
    [InlineData("colour alpha that rounds to 255", true)]
    [InlineData("faded group", false)]
    [InlineData("half filled", false)]
    [InlineData("one pixel in from the edges", false)]
    [InlineData("larger than the screen", true)]
    [InlineData("turned a little", false)]
    [InlineData("opaque sprite", true)]
    [InlineData("sprite with one see-through pixel", false)]
    [InlineData("square sprite keeping its aspect", false)]
    [InlineData("under a smaller mask", false)]
    [InlineData("hidden", false)]
    [InlineData("disabled", false)]
    public void Only_an_opaque_upright_image_drawn_over_every_pixel_hides_the_3d_view(string change, bool covers)
    {
        var f = new UiFixture(Width, Height);
        // A backdrop stretched over the canvas, as the loading screen has, with a small box on top.
        var backdrop = UiFixture.Rect("backdrop", f.Canvas.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var image = backdrop.Entity.AddComponent<Image>();
        UiFixture.Box("box", f.Canvas.Transform, Vector2.Zero, new Vector2(50, 50));
        // The change is made before the frame and the layout update, so CoversScreen judges the
        // altered state.
        Change(change, f, image);
        f.Runtime.Frames(1);

        f.World.UpdateLayout();

        Assert.Equal(covers, f.World.CoversScreen(Width, Height));
    }
}
