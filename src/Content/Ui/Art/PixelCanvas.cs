using System.Numerics;
using Engine;

namespace Content.Ui.Art;

/// <summary>
/// A small software painter for the generated pictures: anti-aliased shapes from signed distances, painted
/// over each other with alpha. Rows run top to bottom; (0, 0) is the top-left pixel's corner.
/// </summary>
public sealed class PixelCanvas
{
    public PixelCanvas(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A picture needs a positive size, not {width}x{height}.");
        }
        Width = width;
        Height = height;
        Pixels = new Color[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row-major, top row first, straight (not premultiplied) alpha.</summary>
    public Color[] Pixels { get; }

    /// <summary>Paints every pixel whose centre has a signed distance below 0, with a one-pixel soft edge.</summary>
    public void Fill(Func<Vector2, float> distance, Func<Vector2, Color> colour)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var d = distance(p);
                var coverage = Math.Clamp(0.5f - d, 0f, 1f);
                if (coverage <= 0f)
                {
                    continue;
                }
                var c = colour(p);
                Blend(x, y, c with { a = c.a * coverage });
            }
        }
    }

    public void Fill(Func<Vector2, float> distance, Color colour) => Fill(distance, _ => colour);

    public void Blend(int x, int y, Color src)
    {
        ref var dst = ref Pixels[(y * Width) + x];
        var a = src.a + (dst.a * (1f - src.a));
        if (a <= 0f)
        {
            dst = Color.clear;
            return;
        }
        dst = new Color(
            ((src.r * src.a) + (dst.r * dst.a * (1f - src.a))) / a,
            ((src.g * src.a) + (dst.g * dst.a * (1f - src.a))) / a,
            ((src.b * src.a) + (dst.b * dst.a * (1f - src.a))) / a,
            a);
    }

    /// <summary>Signed distance to a rounded rectangle given by its centre, half size and corner radius.</summary>
    public static Func<Vector2, float> RoundedRect(Vector2 centre, Vector2 half, float radius) => p =>
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    };

    public static Func<Vector2, float> Circle(Vector2 centre, float radius) => p => Vector2.Distance(p, centre) - radius;

    public static Func<Vector2, float> Ring(Vector2 centre, float radius, float thickness) =>
        p => MathF.Abs(Vector2.Distance(p, centre) - radius) - (thickness / 2f);

    /// <summary>Signed distance to a convex polygon with its corners in either winding.</summary>
    public static Func<Vector2, float> Polygon(params Vector2[] corners) => p =>
    {
        var inside = true;
        var best = float.MaxValue;
        var sign = 0f;
        for (var i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            var e = b - a;
            var w = p - a;
            var t = Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, (w - (e * t)).Length());
            var cross = (e.X * w.Y) - (e.Y * w.X);
            if (sign == 0f)
            {
                sign = MathF.Sign(cross);
            }
            else if (MathF.Sign(cross) != sign && cross != 0f)
            {
                inside = false;
            }
        }
        return inside ? -best : best;
    };

    /// <summary>A thick segment with round ends.</summary>
    public static Func<Vector2, float> Capsule(Vector2 a, Vector2 b, float radius) => p =>
    {
        var e = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, e) / e.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (e * t)) - radius;
    };

    /// <summary>A vertical gradient from <paramref name="top"/> to <paramref name="bottom"/> over the picture.</summary>
    public Func<Vector2, Color> Vertical(Color top, Color bottom) => p => Color.Lerp(top, bottom, p.Y / Height);

    /// <summary>A radial light: <paramref name="centreColour"/> at <paramref name="centre"/> fading to <paramref name="edge"/>.</summary>
    public static Func<Vector2, Color> Radial(Vector2 centre, float radius, Color centreColour, Color edge) =>
        p => Color.Lerp(centreColour, edge, Vector2.Distance(p, centre) / radius);

    /// <summary>Pixels as RGBA bytes, top row first.</summary>
    public byte[] ToRgba32()
    {
        var bytes = new byte[Pixels.Length * 4];
        for (var i = 0; i < Pixels.Length; i++)
        {
            var c = Pixels[i];
            bytes[(i * 4) + 0] = ToByte(c.r);
            bytes[(i * 4) + 1] = ToByte(c.g);
            bytes[(i * 4) + 2] = ToByte(c.b);
            bytes[(i * 4) + 3] = ToByte(c.a);
        }
        return bytes;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
