using Engine.Rendering;

namespace Content.Ui.Art;

/// <summary>Turns painted pictures into engine sprites.</summary>
public static class ArtBook
{
    /// <summary>A sprite over a new texture holding the picture (flipped: textures keep the bottom row first).</summary>
    public static Sprite ToSprite(PixelCanvas canvas, string name, System.Numerics.Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        // Clamped: a repeating texture would bleed its opposite edge into a stretched picture's border.
        var texture = new Texture2D(canvas.Width, canvas.Height, name) { wrapMode = TextureWrapMode.Clamp };
        var flipped = new Engine.Color[canvas.Pixels.Length];
        for (var y = 0; y < canvas.Height; y++)
        {
            Array.Copy(canvas.Pixels, y * canvas.Width, flipped, (canvas.Height - 1 - y) * canvas.Width, canvas.Width);
        }
        texture.SetPixels(flipped);
        texture.Apply();
        return Named(Sprite.Create(texture, border), name);
    }

    private static Sprite Named(Sprite sprite, string name)
    {
        sprite.name = name;
        return sprite;
    }
}
