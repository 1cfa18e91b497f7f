using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

public enum FillMethod
{
    /// <summary>Shows the part of the image from <see cref="Image.FillOrigin"/> across <see cref="Image.FillAmount"/> of its width.</summary>
    Horizontal,

    /// <summary>A pie from 12 o'clock, clockwise unless <see cref="Image.FillClockwise"/> is false.</summary>
    Radial360,
}

public enum FillOrigin
{
    Left,
    Right,
}

/// <summary>
/// A sprite, or a plain colour when there is none, stretched over the element's rectangle and tinted by
/// <see cref="Graphic.color"/>. A sprite with borders stretches by nine-slice. <see cref="FillAmount"/> below 1
/// shows only part of it, horizontally or as a pie.
/// </summary>
public class Image : Graphic
{
    public Sprite? Sprite;

    public FillMethod FillMethod = FillMethod.Horizontal;

    public FillOrigin FillOrigin = FillOrigin.Left;

    public bool FillClockwise = true;

    /// <summary>Keeps the sprite's proportions inside the rectangle (centred) instead of stretching it.</summary>
    public bool PreserveAspect;

    private float fill = 1f;

    /// <summary>Adds a tinted image to the rectangle's entity (the one line content builders need).</summary>
    public static Image AddTo(RectTransform rect, Sprite? sprite, Color color)
    {
        var image = rect.Entity.AddComponent<Image>();
        image.Sprite = sprite;
        image.color = color;
        return image;
    }

    /// <summary>How much of the image shows, clamped to 0..1 (NaN counts as 0).</summary>
    public float FillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// The rectangle the sprite is drawn into, in the element's local space: the whole rectangle, or with
    /// <see cref="PreserveAspect"/> the largest centred one with the sprite's proportions.
    /// </summary>
    public Rect GetDrawRect()
    {
        var r = RectTransform.Rect;
        return PreserveAspect ? FitAspect(r) : r;
    }

    /// <summary>Like <see cref="GetDrawRect"/>, from the layout pass's rectangle (what the drawer uses).</summary>
    public Rect GetLayoutDrawRect()
    {
        var r = RectTransform.LayoutRect;
        return PreserveAspect ? FitAspect(r) : r;
    }

    /// <summary>
    /// For a horizontal fill, the visible part of <paramref name="drawRect"/> and the matching normalised
    /// horizontal span of the sprite (<paramref name="u0"/>..<paramref name="u1"/>).
    /// </summary>
    public Rect GetHorizontalFillRect(Rect drawRect, out float u0, out float u1)
    {
        var w = drawRect.Width * fill;
        if (FillOrigin == FillOrigin.Right)
        {
            u0 = 1f - fill;
            u1 = 1f;
            return new Rect(drawRect.XMax - w, drawRect.y, w, drawRect.Height);
        }
        u0 = 0f;
        u1 = fill;
        return new Rect(drawRect.x, drawRect.y, w, drawRect.Height);
    }

    /// <summary>
    /// For a radial fill, the visible pie as angles in degrees clockwise from 12 o'clock:
    /// from <paramref name="startDegrees"/> over <paramref name="sweepDegrees"/> (negative = anticlockwise).
    /// </summary>
    public void GetRadialFill(out float startDegrees, out float sweepDegrees)
    {
        startDegrees = 0f;
        sweepDegrees = (FillClockwise ? 360f : -360f) * fill;
    }

    /// <summary>Sets the size to the sprite's pixel size (no change without a sprite).</summary>
    public void SetNativeSize()
    {
        if (Sprite is not null)
        {
            RectTransform.SizeDelta = new Vector2(Sprite.Rect.Width, Sprite.Rect.Height);
        }
    }

    private Rect FitAspect(Rect r)
    {
        if (Sprite is null || Sprite.Rect.Height <= 0 || r.Height <= 0)
        {
            return r;
        }
        var aspect = Sprite.Rect.Width / Sprite.Rect.Height;
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new Rect(r.Center.X - (w * 0.5f), r.y, w, r.Height);
        }
        var h = r.Width / aspect;
        return new Rect(r.x, r.Center.Y - (h * 0.5f), r.Width, h);
    }
}
