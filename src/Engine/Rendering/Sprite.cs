using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A rectangle of a texture shown by UI images. <see cref="Border"/> (left, bottom, right, top, in pixels) marks
/// the edges that keep their size when the image is stretched (nine-slice); zero stretches the whole picture.
/// </summary>
public sealed class Sprite
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, Vector4 border, string name)
    {
        this.Texture = texture;
        this.Rect = rect;
        this.Pivot = pivot;
        this.Border = border;
        this.name = name;
    }

    public Texture2D Texture { get; }

    /// <summary>The sprite's pixels in the texture (bottom-left origin).</summary>
    public Rect Rect { get; }

    /// <summary>Normalised pivot (0.5, 0.5 = centre).</summary>
    public Vector2 Pivot { get; }

    public Vector4 Border { get; }

    public string name { get; set; }

    /// <summary>Optional text drawn over the sprite by the UI (a letter or glyph of an icon).</summary>
    public string? Glyph { get; set; }

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, Vector4 border = default, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.x < 0 || rect.y < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height || rect.Width <= 0 || rect.Height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(rect), $"Sprite rect {rect} is outside texture '{texture.name}' ({texture.Width}×{texture.Height}).");
        }
        return new Sprite(texture, rect, pivot, border, name ?? texture.name);
    }

    /// <summary>The whole texture, centred pivot.</summary>
    public static Sprite Create(Texture2D texture, Vector4 border = default) =>
        Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), border);

    public override string ToString() => name;
}
