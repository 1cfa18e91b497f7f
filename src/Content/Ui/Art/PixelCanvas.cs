using System.Numerics;
using Engine;

namespace Content.Ui.Art;

/// <summary>
/// A signed distance (below 0 inside) with the box outside of which it is surely positive, so that a fill visits
/// only the pixels the shape can touch.
/// </summary>
public readonly record struct Shape(Func<Vector2, float> Distance, Vector2 Min, Vector2 Max)
{
    /// <summary>
    /// A box of pixel centres that are surely a pixel or more inside (full coverage, no distance needed); empty
    /// unless the shape knows one.
    /// </summary>
    public Vector2 InnerMin { get; init; } = new(float.PositiveInfinity);

    public Vector2 InnerMax { get; init; } = new(float.NegativeInfinity);

    /// <summary>A distance without a known box: every pixel is visited.</summary>
    public static Shape Anywhere(Func<Vector2, float> distance) =>
        new(distance, new Vector2(float.NegativeInfinity), new Vector2(float.PositiveInfinity));

    public float this[Vector2 p] => Distance(p);
}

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
    public void Fill(Func<Vector2, float> distance, Func<Vector2, Color> colour) => Fill(Shape.Anywhere(distance), colour);

    public void Fill(Func<Vector2, float> distance, Color colour) => Fill(Shape.Anywhere(distance), colour);

    /// <inheritdoc cref="Fill(Func{Vector2, float}, Func{Vector2, Color})"/>
    public void Fill(Shape shape, Func<Vector2, Color> colour)
    {
        ArgumentNullException.ThrowIfNull(colour);
        Bounds(shape, out var x0, out var y0, out var x1, out var y1);
        var distance = shape.Distance;
        for (var y = y0; y < y1; y++)
        {
            var row = y * Width;
            for (var x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var coverage = Math.Clamp(0.5f - distance(p), 0f, 1f);
                if (coverage > 0f)
                {
                    var c = colour(p);
                    Blend(ref Pixels[row + x], c.r, c.g, c.b, c.a * coverage);
                }
            }
        }
    }

    /// <inheritdoc cref="Fill(Func{Vector2, float}, Func{Vector2, Color})"/>
    public void Fill(Shape shape, Color colour)
    {
        Bounds(shape, out var x0, out var y0, out var x1, out var y1);
        var distance = shape.Distance;
        for (var y = y0; y < y1; y++)
        {
            var row = y * Width;
            Inner(shape, y, x0, x1, out var i0, out var i1);
            for (var x = x0; x < x1; x++)
            {
                if (x == i0)
                {
                    // Inside by more than the soft edge: full coverage, as the distance would give.
                    for (; x < i1; x++)
                    {
                        Blend(ref Pixels[row + x], colour.r, colour.g, colour.b, colour.a);
                    }
                    if (x >= x1)
                    {
                        break;
                    }
                }
                var coverage = Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                if (coverage > 0f)
                {
                    Blend(ref Pixels[row + x], colour.r, colour.g, colour.b, colour.a * coverage);
                }
            }
        }
    }

    /// <summary>The columns of row <paramref name="y"/> whose centres lie in the shape's inner box, or an empty range.</summary>
    private static void Inner(Shape shape, int y, int x0, int x1, out int i0, out int i1)
    {
        i0 = i1 = -1;
        var cy = y + 0.5f;
        if (cy < shape.InnerMin.Y || cy > shape.InnerMax.Y)
        {
            return;
        }
        // Centres x + 0.5 within [InnerMin.X, InnerMax.X].
        var first = Math.Max(x0, (int)MathF.Ceiling(shape.InnerMin.X - 0.5f));
        var last = Math.Min(x1 - 1, (int)MathF.Floor(shape.InnerMax.X - 0.5f));
        if (first <= last)
        {
            i0 = first;
            i1 = last + 1;
        }
    }

    public void Blend(int x, int y, Color src) => Blend(ref Pixels[(y * Width) + x], src.r, src.g, src.b, src.a);

    private static void Blend(ref Color dst, float r, float g, float b, float alpha)
    {
        // Most pixels are either fully covered or land on clear ones: both are a plain copy.
        if (alpha >= 1f || dst.a <= 0f)
        {
            dst = alpha <= 0f ? Color.Clear : new Color(r, g, b, alpha);
            return;
        }
        var keep = dst.a * (1f - alpha);
        var a = alpha + keep;
        dst = new Color(((r * alpha) + (dst.r * keep)) / a, ((g * alpha) + (dst.g * keep)) / a, ((b * alpha) + (dst.b * keep)) / a, a);
    }

    /// <summary>The pixel range a shape can touch: its box grown by the soft edge, clipped to the picture.</summary>
    private void Bounds(Shape shape, out int x0, out int y0, out int x1, out int y1)
    {
        ArgumentNullException.ThrowIfNull(shape.Distance);
        x0 = Clip(shape.Min.X - 1f, Width);
        y0 = Clip(shape.Min.Y - 1f, Height);
        x1 = Clip(shape.Max.X + 2f, Width);
        y1 = Clip(shape.Max.Y + 2f, Height);
    }

    private static int Clip(float v, int size) => v <= 0f ? 0 : v >= size ? size : (int)v;

    /// <summary>Signed distance to a rounded rectangle given by its centre, half size and corner radius.</summary>
    public static Shape RoundedRect(Vector2 centre, Vector2 half, float radius)
    {
        // The band between the straight top and bottom edges, a pixel in from every edge, is all inside.
        var inner = new Vector2(half.X - 1f, half.Y - MathF.Max(radius, 0f) - 1f);
        float Distance(Vector2 p)
        {
            var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        }
        return new(Distance, centre - half, centre + half) { InnerMin = centre - inner, InnerMax = centre + inner };
    }

    public static Shape Circle(Vector2 centre, float radius)
    {
        // The square inscribed in the circle a pixel in from its edge.
        var inner = new Vector2((radius - 1f) / MathF.Sqrt(2f));
        return new(p => Vector2.Distance(p, centre) - radius, centre - new Vector2(radius), centre + new Vector2(radius))
        {
            InnerMin = centre - inner,
            InnerMax = centre + inner,
        };
    }

    public static Shape Ring(Vector2 centre, float radius, float thickness)
    {
        var outer = new Vector2(radius + (thickness / 2f));
        return new(p => MathF.Abs(Vector2.Distance(p, centre) - radius) - (thickness / 2f), centre - outer, centre + outer);
    }

    /// <summary>Signed distance to a convex polygon with its corners in either winding.</summary>
    public static Shape Polygon(params Vector2[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var c in corners)
        {
            min = Vector2.Min(min, c);
            max = Vector2.Max(max, c);
        }
        return new(p => PolygonDistance(corners, p), min, max);
    }

    private static float PolygonDistance(Vector2[] corners, Vector2 p)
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
    }

    /// <summary>A thick segment with round ends.</summary>
    public static Shape Capsule(Vector2 a, Vector2 b, float radius) => new(p =>
    {
        var e = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, e) / e.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (e * t)) - radius;
    }, Vector2.Min(a, b) - new Vector2(radius), Vector2.Max(a, b) + new Vector2(radius));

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
