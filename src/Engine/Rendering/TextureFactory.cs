using System.Numerics;

namespace Engine.Rendering;

/// <summary>The shapes <see cref="TextureFactory"/> draws as icons.</summary>
public enum IconShape
{
    Circle,
    Ring,
    Star,
    Heart,
    Check,
    Cross,
    Play,
    Diamond,
}

/// <summary>
/// Pictures made in code (no binary art in the repository): solid fills, rounded panels, gradients, soft discs
/// and simple icons, drawn with signed distances so their edges are anti-aliased. White shapes are meant to be
/// tinted by the image or material colour.
/// </summary>
public static class TextureFactory
{
    public static Texture2D Solid(int width, int height, Color color, string name = "Solid")
    {
        var t = new Texture2D(width, height, name);
        Fill(t, (_, _) => color);
        return t;
    }

    /// <summary>A rounded rectangle filling the texture; <paramref name="outline"/> pixels of the edge in <paramref name="outlineColor"/>.</summary>
    public static Texture2D RoundedRect(int width, int height, float radius, Color fill, float outline = 0, Color outlineColor = default, string name = "RoundedRect")
    {
        var t = new Texture2D(width, height, name);
        var half = new Vector2(width, height) * 0.5f;
        Fill(t, (x, y) =>
        {
            var d = RoundedBox(new Vector2(x, y) - half, half, radius);
            var c = outline > 0 && d > -outline ? Color.LerpUnclamped(fill, outlineColor, Coverage(-(d + outline))) : fill;
            return c.WithAlpha(c.a * Coverage(d));
        });
        return t;
    }

    /// <summary>A vertical gradient, <paramref name="bottom"/> to <paramref name="top"/>.</summary>
    public static Texture2D VerticalGradient(int width, int height, Color bottom, Color top, string name = "Gradient")
    {
        var t = new Texture2D(width, height, name);
        Fill(t, (_, y) => Color.LerpUnclamped(bottom, top, height == 1 ? 0 : (y - 0.5f) / (height - 1)));
        return t;
    }

    /// <summary>A disc that fades from <paramref name="inner"/> in the centre to <paramref name="outer"/> at the rim (blob shadows, glows).</summary>
    public static Texture2D RadialGradient(int size, Color inner, Color outer, string name = "Radial")
    {
        var t = new Texture2D(size, size, name);
        var c = size * 0.5f;
        Fill(t, (x, y) =>
        {
            var r = Math.Clamp(Vector2.Distance(new Vector2(x, y), new Vector2(c, c)) / c, 0, 1);
            return Color.LerpUnclamped(inner, outer, r);
        });
        return t;
    }

    /// <summary>A white icon shape on transparent, inset by a small margin.</summary>
    public static Texture2D Icon(IconShape shape, int size = 64, Color? color = null, string? name = null)
    {
        var t = new Texture2D(size, size, name ?? shape.ToString());
        var ink = color ?? Color.White;
        var s = size * 0.5f;
        Fill(t, (x, y) =>
        {
            // Shape space: centre 0, ±1 at the texture's edge; distances are scaled back to pixels for coverage.
            var p = new Vector2(x - s, y - s) / s;
            var d = Distance(shape, p) * s;
            return ink.WithAlpha(ink.a * Coverage(d));
        });
        return t;
    }

    private static float Distance(IconShape shape, Vector2 p) => shape switch
    {
        IconShape.Circle => p.Length() - 0.9f,
        IconShape.Ring => MathF.Abs(p.Length() - 0.72f) - 0.16f,
        IconShape.Star => Star(p, 0.92f, 0.42f),
        IconShape.Heart => Heart(p),
        IconShape.Check => MathF.Min(Segment(p, new(-0.6f, 0.05f), new(-0.18f, -0.45f)), Segment(p, new(-0.18f, -0.45f), new(0.65f, 0.55f))) - 0.14f,
        IconShape.Cross => MathF.Min(Segment(p, new(-0.6f, -0.6f), new(0.6f, 0.6f)), Segment(p, new(-0.6f, 0.6f), new(0.6f, -0.6f))) - 0.14f,
        IconShape.Play => Triangle(p, new(-0.5f, -0.7f), new(0.75f, 0f), new(-0.5f, 0.7f)),
        IconShape.Diamond => (MathF.Abs(p.X) + MathF.Abs(p.Y) - 0.85f) * 0.7071f,
        _ => 1f,
    };

    private static void Fill(Texture2D t, Func<float, float, Color> pixel)
    {
        var buffer = new Color[t.Width * t.Height];
        for (var y = 0; y < t.Height; y++)
        {
            for (var x = 0; x < t.Width; x++)
            {
                buffer[y * t.Width + x] = pixel(x + 0.5f, y + 0.5f);
            }
        }
        t.SetPixels(buffer);
        t.Apply();
    }

    /// <summary>Pixel coverage of a shape edge at signed distance <paramref name="d"/> pixels (negative inside).</summary>
    private static float Coverage(float d) => Math.Clamp(0.5f - d, 0, 1);

    private static float RoundedBox(Vector2 p, Vector2 half, float r)
    {
        r = Math.Min(r, Math.Min(half.X, half.Y));
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
        return (pa - ba * h).Length();
    }

    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var d = MathF.Min(Segment(p, a, b), MathF.Min(Segment(p, b, c), Segment(p, c, a)));
        float e0 = Cross(b - a, p - a), e1 = Cross(c - b, p - b), e2 = Cross(a - c, p - c);
        var inside = (e0 <= 0 && e1 <= 0 && e2 <= 0) || (e0 >= 0 && e1 >= 0 && e2 >= 0);
        return inside ? -d : d;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static float Star(Vector2 p, float outer, float inner)
    {
        // Five-pointed star as a polygon of ten corners, first point straight up.
        Span<Vector2> v = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? outer : inner;
            v[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        var d = float.MaxValue;
        var inside = false;
        for (int i = 0, j = 9; i < 10; j = i++)
        {
            d = MathF.Min(d, Segment(p, v[j], v[i]));
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
            {
                inside = !inside;
            }
        }
        return inside ? -d : d;
    }

    private static float Heart(Vector2 p)
    {
        // Two discs and a triangle: compact and good enough at icon sizes.
        var a = Vector2.Distance(p, new Vector2(-0.4f, 0.25f)) - 0.45f;
        var b = Vector2.Distance(p, new Vector2(0.4f, 0.25f)) - 0.45f;
        var c = Triangle(p, new(-0.82f, 0.12f), new(0f, -0.85f), new(0.82f, 0.12f));
        return MathF.Min(MathF.Min(a, b), c);
    }
}
