using Engine.Rendering;

namespace Content.Ui.Art;

/// <summary>Turns painted pictures into engine sprites.</summary>
public static class ArtBook
{
    public static Sprite ToSprite(PixelCanvas canvas, string name)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        throw new NotImplementedException(name);
    }
}
