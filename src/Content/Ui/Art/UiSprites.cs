using System.Collections.Concurrent;
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Content.Ui.Art;

/// <summary>
/// The generated pictures of the screens, painted once per process and shared by every runtime. Panels and buttons are white so that
/// an image tint gives their colour; buttons carry a darker lip at the bottom.
/// </summary>
public sealed class UiSprites
{
    private const int WorldSize = 96;

    private static readonly ConcurrentDictionary<string, Lazy<Sprite>> Shared = new(StringComparer.Ordinal);

    public Sprite Panel(int w, int h, int radius) =>
        Get($"panel{w}x{h}r{radius}", w, h, () =>
        {
            var c = new PixelCanvas(w, h);
            c.Fill(PixelCanvas.RoundedRect(new(w / 2f, h / 2f), new(w / 2f, h / 2f), radius), Color.White);
            return c;
        });

    /// <summary>A rounded button face with a darker bottom lip and a soft top shine, white for tinting.</summary>
    public Sprite ButtonFace(int w, int h) =>
        Get($"button{w}x{h}", w, h, () =>
        {
            var c = new PixelCanvas(w, h);
            var r = h * 0.42f;
            var lip = MathF.Max(5f, h * 0.1f);
            c.Fill(PixelCanvas.RoundedRect(new(w / 2f, h / 2f), new(w / 2f, h / 2f), r), new Color(0.68f, 0.68f, 0.72f));
            c.Fill(PixelCanvas.RoundedRect(new(w / 2f, (h - lip) / 2f), new(w / 2f, (h - lip) / 2f), r), Color.White);
            c.Fill(PixelCanvas.RoundedRect(new(w / 2f, h * 0.26f), new((w / 2f) - r * 0.6f, h * 0.1f), h * 0.1f), Color.White with { a = 0.35f });
            return c;
        });

    public Sprite Circle(int size) =>
        Get($"circle{size}", size, size, () =>
        {
            var c = new PixelCanvas(size, size);
            c.Fill(PixelCanvas.Circle(new(size / 2f, size / 2f), (size / 2f) - 0.5f), Color.White);
            return c;
        });

    public Sprite Ring(int size, float thickness) =>
        Get($"ring{size}t{thickness}", size, size, () =>
        {
            var c = new PixelCanvas(size, size);
            c.Fill(PixelCanvas.Ring(new(size / 2f, size / 2f), (size / 2f) - (thickness / 2f) - 0.5f, thickness), Color.White);
            return c;
        });

    /// <summary>A gold coin with a rim, an inner disc and a star.</summary>
    public Sprite Coin(int size) =>
        Get($"coin{size}", size, size, () =>
        {
            var c = new PixelCanvas(size, size);
            var m = new Vector2(size / 2f, size / 2f);
            var r = (size / 2f) - 0.5f;
            c.Fill(PixelCanvas.Circle(m, r), Palette.GoldDark);
            c.Fill(PixelCanvas.Circle(m - new Vector2(0, r * 0.06f), r * 0.9f), PixelCanvas.Radial(m - new Vector2(r * 0.3f, r * 0.4f), r * 1.6f, Palette.Lighter(Palette.Gold, 0.4f), Palette.Gold));
            c.Fill(PixelCanvas.Ring(m, r * 0.62f, MathF.Max(1.5f, r * 0.08f)), Palette.GoldDark with { a = 0.6f });
            c.Fill(Star(m, r * 0.4f, r * 0.18f), Palette.Lighter(Palette.GoldDark, 0.1f));
            return c;
        });

    /// <summary>A small film camera with a play triangle: the rewarded-video badge.</summary>
    public Sprite Video(int size) =>
        Get($"video{size}", size, size, () =>
        {
            var c = new PixelCanvas(size, size);
            var s = size / 64f;
            c.Fill(PixelCanvas.RoundedRect(new(26 * s, 32 * s), new(20 * s, 15 * s), 6 * s), Color.White);
            c.Fill(PixelCanvas.Polygon(new Vector2(44 * s, 28 * s), new Vector2(60 * s, 18 * s), new Vector2(60 * s, 46 * s), new Vector2(44 * s, 36 * s)), Color.White);
            c.Fill(PixelCanvas.Polygon(new Vector2(20 * s, 23 * s), new Vector2(34 * s, 32 * s), new Vector2(20 * s, 41 * s)), Palette.GreenDark);
            return c;
        });

    public Sprite Lock(int size) =>
        Get($"lock{size}", size, size, () =>
        {
            var c = new PixelCanvas(size, size);
            var s = size / 64f;
            c.Fill(PixelCanvas.Ring(new(32 * s, 26 * s), 12 * s, 6 * s), Color.White);
            c.Fill(PixelCanvas.RoundedRect(new(32 * s, 42 * s), new(18 * s, 14 * s), 5 * s), Color.White);
            c.Fill(PixelCanvas.Circle(new(32 * s, 40 * s), 4 * s), Palette.GreyDark);
            return c;
        });

    public Sprite Check(int size) =>
        Get($"check{size}", size, size, () =>
        {
            var c = new PixelCanvas(size, size);
            var s = size / 64f;
            c.Fill(PixelCanvas.Capsule(new(16 * s, 34 * s), new(27 * s, 45 * s), 5.5f * s), Color.White);
            c.Fill(PixelCanvas.Capsule(new(27 * s, 45 * s), new(49 * s, 20 * s), 5.5f * s), Color.White);
            return c;
        });

    /// <summary>A green disc with a white check: a level already played.</summary>
    public Sprite Finished(int size) =>
        Get($"finished{size}", size, size, () =>
        {
            var c = new PixelCanvas(size, size);
            var s = size / 64f;
            c.Fill(PixelCanvas.Circle(new(size / 2f, size / 2f), (size / 2f) - 0.5f), Palette.Green);
            c.Fill(PixelCanvas.Capsule(new(19 * s, 34 * s), new(28 * s, 43 * s), 4.5f * s), Color.White);
            c.Fill(PixelCanvas.Capsule(new(28 * s, 43 * s), new(46 * s, 22 * s), 4.5f * s), Color.White);
            return c;
        });

    public Sprite Cross(int size) =>
        Get($"cross{size}", size, size, () =>
        {
            var c = new PixelCanvas(size, size);
            var s = size / 64f;
            c.Fill(PixelCanvas.Capsule(new(18 * s, 18 * s), new(46 * s, 46 * s), 6 * s), Color.White);
            c.Fill(PixelCanvas.Capsule(new(46 * s, 18 * s), new(18 * s, 46 * s), 6 * s), Color.White);
            return c;
        });

    /// <summary>Soft light rays around a glow: the effect behind a completed unlock.</summary>
    public Sprite Burst(int size) =>
        Get($"burst{size}", size, size, () =>
        {
            var c = new PixelCanvas(size, size);
            var m = new Vector2(size / 2f, size / 2f);
            var r = size / 2f;
            for (var i = 0; i < 12; i++)
            {
                var a0 = i * MathF.Tau / 12f;
                var a1 = a0 + (MathF.Tau / 30f);
                c.Fill(PixelCanvas.Polygon(m, m + (new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r), m + (new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r)),
                    p => Color.White with { a = 0.55f * (1f - (Vector2.Distance(p, m) / r)) });
            }
            c.Fill(PixelCanvas.Circle(m, r * 0.55f), p => Color.White with { a = 0.8f * MathF.Max(0f, 1f - (Vector2.Distance(p, m) / (r * 0.55f))) });
            return c;
        });

    /// <summary>The icon of a world (<see cref="PaintWorld"/>), painted once per world and colour.</summary>
    public Sprite World(int index, Color colour) =>
        Get($"world{index}-{colour}", $"world{index}", WorldSize, WorldSize, () => PaintWorld(index, colour));

    /// <summary>The number of world pictures with a motif of their own; later worlds repeat them in turn.</summary>
    public const int WorldMotifs = 6;

    /// <summary>
    /// A world's picture: a shaded disc in the world's colour with the world's own motif in white on it (a ringed
    /// planet, a sun, a pine, peaks, a moon with a star, a crown), so that worlds tell apart by shape and not by
    /// colour alone.
    /// </summary>
    public static PixelCanvas PaintWorld(int index, Color colour)
    {
        const int size = WorldSize;
        var c = new PixelCanvas(size, size);
        var m = new Vector2(48, 48);
        var ink = Color.White with { a = 0.92f };
        var shade = Palette.Darker(colour, 0.35f);
        c.Fill(PixelCanvas.Circle(m, 34f), Palette.Darker(colour, 0.4f));
        c.Fill(PixelCanvas.Circle(m, 31f), PixelCanvas.Radial(new(38, 36), 48f, Palette.Lighter(colour, 0.5f), colour));
        switch (((index % WorldMotifs) + WorldMotifs) % WorldMotifs)
        {
            case 0:
                // A ringed planet: craters and the front half of its ring.
                c.Fill(PixelCanvas.Circle(new(58, 56), 6f), Palette.Darker(colour, 0.2f) with { a = 0.6f });
                c.Fill(PixelCanvas.Circle(new(40, 62), 4f), Palette.Darker(colour, 0.2f) with { a = 0.6f });
                c.Fill(p => Ellipse(p, m, 46f, 11f, 3.5f), Color.White with { a = 0.85f });
                break;
            case 1:
                // A sun: a disc and eight rays.
                for (var i = 0; i < 8; i++)
                {
                    var a = i * MathF.Tau / 8f;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    c.Fill(PixelCanvas.Capsule(m + (d * 16f), m + (d * 24f), 2.6f), ink);
                }
                c.Fill(PixelCanvas.Circle(m, 11f), ink);
                c.Fill(PixelCanvas.Circle(m, 6f), Palette.Lighter(colour, 0.3f));
                break;
            case 2:
                // A pine: three stacked triangles on a trunk.
                c.Fill(PixelCanvas.RoundedRect(new(48, 70), new(3.5f, 6f), 1.5f), ink);
                c.Fill(PixelCanvas.Polygon(new(48, 46), new(66, 66), new(30, 66)), ink);
                c.Fill(PixelCanvas.Polygon(new(48, 34), new(62, 54), new(34, 54)), ink);
                c.Fill(PixelCanvas.Polygon(new(48, 22), new(58, 40), new(38, 40)), ink);
                break;
            case 3:
                // Peaks: two mountains cut at the disc's edge, the nearer one with a snow cap in the world's colour.
                var disc = PixelCanvas.Circle(m, 31f);
                var back = PixelCanvas.Polygon(new(60, 36), new(84, 74), new(40, 74));
                var front = PixelCanvas.Polygon(new(40, 26), new(68, 74), new(12, 74));
                c.Fill(p => MathF.Max(back[p], disc[p]), ink with { a = 0.7f });
                c.Fill(p => MathF.Max(front[p], disc[p]), ink);
                c.Fill(PixelCanvas.Polygon(new(40, 27), new(46, 37), new(40, 34), new(34, 37)), Palette.Lighter(shade, 0.2f));
                break;
            case 4:
                // A crescent moon and a star.
                c.Fill(p => MathF.Max(Vector2.Distance(p, new(44, 50)) - 20f, 15f - Vector2.Distance(p, new(54, 43))), ink);
                c.Fill(Star(new(64, 62), 9f, 4f), ink);
                c.Fill(PixelCanvas.Circle(new(64, 62), 4f), ink);
                break;
            default:
                // A crown with three points and jewels: the last world.
                c.Fill(PixelCanvas.Polygon(new(24, 34), new(40, 56), new(26, 56)), ink);
                c.Fill(PixelCanvas.Polygon(new(48, 24), new(58, 56), new(38, 56)), ink);
                c.Fill(PixelCanvas.Polygon(new(72, 34), new(70, 56), new(56, 56)), ink);
                c.Fill(PixelCanvas.RoundedRect(new(48, 60), new(22f, 8f), 2f), ink);
                c.Fill(PixelCanvas.Circle(new(48, 60), 4f), shade);
                c.Fill(PixelCanvas.Circle(new(24, 38), 3.5f), ink);
                c.Fill(PixelCanvas.Circle(new(48, 26), 3.5f), ink);
                c.Fill(PixelCanvas.Circle(new(72, 38), 3.5f), ink);
                break;
        }
        return c;
    }

    /// <summary>A plain picture (a gradient backdrop): top colour to bottom colour.</summary>
    public Sprite Gradient(string name, int w, int h, Color top, Color bottom) =>
        Get($"gradient-{name}-{w}x{h}-{top}-{bottom}", "gradient-" + name, w, h, () =>
        {
            var c = new PixelCanvas(w, h);
            c.Fill(_ => -1f, c.Vertical(top, bottom));
            return c;
        });

    public static Shape Star(Vector2 centre, float outer, float inner)
    {
        // Five-point star as the union of five triangles' distance (min over wedges).
        var wedges = new Shape[5];
        for (var i = 0; i < 5; i++)
        {
            var a = (-MathF.PI / 2f) + (i * MathF.Tau / 5f);
            var tip = centre + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * outer);
            var l = centre + (new Vector2(MathF.Cos(a - (MathF.PI / 5f)), MathF.Sin(a - (MathF.PI / 5f))) * inner);
            var r = centre + (new Vector2(MathF.Cos(a + (MathF.PI / 5f)), MathF.Sin(a + (MathF.PI / 5f))) * inner);
            wedges[i] = PixelCanvas.Polygon(centre, l, tip, r);
        }
        return new(p =>
        {
            var best = float.MaxValue;
            foreach (var w in wedges)
            {
                best = MathF.Min(best, w[p]);
            }
            return best;
        }, centre - new Vector2(outer), centre + new Vector2(outer));
    }

    private static float Ellipse(Vector2 p, Vector2 centre, float rx, float ry, float thickness)
    {
        var q = (p - centre) / new Vector2(rx, ry);
        // Only the front half of the ring (below the planet's middle) is drawn over the planet.
        var d = MathF.Abs(q.Length() - 1f) * ry - (thickness / 2f);
        return p.Y < centre.Y - 2f && Vector2.Distance(p, centre) < 33f ? MathF.Max(d, 1f) : d;
    }

    /// <summary>A cog with eight teeth and a hole: the settings button's icon.</summary>
    public Sprite Gear(int size) =>
        Get($"gear{size}", size, size, () =>
        {
            var c = new PixelCanvas(size, size);
            var m = new Vector2(size / 2f, size / 2f);
            var r = size / 2f;
            var body = PixelCanvas.Circle(m, r * 0.62f);
            var hole = PixelCanvas.Circle(m, r * 0.26f);
            var teeth = new Shape[8];
            for (var i = 0; i < teeth.Length; i++)
            {
                var a = i * MathF.Tau / teeth.Length;
                teeth[i] = PixelCanvas.Capsule(m, m + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 0.8f), r * 0.14f);
            }
            c.Fill(p =>
            {
                var d = body[p];
                foreach (var t in teeth)
                {
                    d = MathF.Min(d, t[p]);
                }
                return MathF.Max(d, -hole[p]);
            }, Color.White);
            return c;
        });

    /// <summary>Two upright bars: the pause button's icon.</summary>
    public Sprite PauseBars(int size) =>
        Get($"pause{size}", size, size, () =>
        {
            var c = new PixelCanvas(size, size);
            var half = new Vector2(size * 0.11f, size * 0.32f);
            c.Fill(PixelCanvas.RoundedRect(new(size * 0.33f, size / 2f), half, size * 0.06f), Color.White);
            c.Fill(PixelCanvas.RoundedRect(new(size * 0.67f, size / 2f), half, size * 0.06f), Color.White);
            return c;
        });

    /// <summary>A pointing hand (index finger up) with a dark rim, for the drag hint.</summary>
    public Sprite Hand(int size) =>
        Get($"hand{size}", size, size, () =>
        {
            var c = new PixelCanvas(size, size);
            var s = size / 64f;
            var palm = PixelCanvas.RoundedRect(new(34 * s, 46 * s), new(14 * s, 12 * s), 7 * s);
            var finger = PixelCanvas.Capsule(new(27 * s, 36 * s), new(27 * s, 9 * s), 5.5f * s);
            var thumb = PixelCanvas.Capsule(new(20 * s, 44 * s), new(12 * s, 34 * s), 5 * s);
            var knuckle = PixelCanvas.Capsule(new(38 * s, 36 * s), new(46 * s, 34 * s), 4.5f * s);
            Func<Vector2, float> shape = p => MathF.Min(
                MathF.Min(palm[p], finger[p]), MathF.Min(thumb[p], knuckle[p]));
            c.Fill(p => shape(p) - (2.5f * s), Palette.Ink);
            c.Fill(shape, Color.White);
            return c;
        });

    /// <summary>
    /// The picture under <paramref name="key"/>, made once per process and painted when it is first drawn:
    /// pictures never change after painting, so every runtime (tests make many) shares the same sprites and
    /// textures, and the screens that the start does not show cost nothing before they appear.
    /// </summary>
    private static Sprite Get(string key, int width, int height, Func<PixelCanvas> paint) => Get(key, key, width, height, paint);

    private static Sprite Get(string key, string name, int width, int height, Func<PixelCanvas> paint) =>
        Shared.GetOrAdd(key, static (_, made) => new Lazy<Sprite>(() => ArtBook.ToSprite(ArtBook.ToTexture(made.width, made.height, made.name, made.paint), made.name)),
            (paint, name, width, height)).Value;
}
