namespace Engine.Rendering;

public enum FilterMode
{
    Point,
    Bilinear,
}

public enum TextureWrapMode
{
    /// <summary>Tiles (scrolling offsets, repeated patterns).</summary>
    Repeat,

    /// <summary>Edge pixels extend (UI pictures, so bilinear edges never pick up the opposite side).</summary>
    Clamp,
}

/// <summary>
/// An RGBA picture made in code. Pixels are stored bottom row first (y up, like the screen's pointer space).
/// Call <see cref="Apply"/> after changing pixels so the backend uploads them again.
/// </summary>
public sealed class Texture2D
{
    private Color[]? pixels;
    private Action<Span<Color>>? paint;
    private object? paintLock;

    public Texture2D(int width, int height, string name = "Texture")
        : this(width, height, name, null)
    {
    }

    /// <summary>
    /// A texture whose pixels <paramref name="paint"/> fills (bottom row first) when they are first read or
    /// written: a picture that is never shown costs nothing, and one that is shows the same pixels. Threads may
    /// share it; the painting happens once.
    /// </summary>
    public Texture2D(int width, int height, string name, Action<Span<Color>>? paint)
    {
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{name}': size {width}×{height} is outside 1..8192.");
        }
        this.Width = width;
        this.Height = height;
        this.name = name;
        if (paint is null)
        {
            pixels = new Color[width * height];
        }
        else
        {
            this.paint = paint;
        }
    }

    public readonly int Width;

    public readonly int Height;

    public string name;

    public FilterMode FilterMode = FilterMode.Bilinear;

    public TextureWrapMode WrapMode = TextureWrapMode.Repeat;

    /// <summary>Bumped by <see cref="Apply"/>; the backend re-uploads when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>False while a deferred texture's pixels are still to be painted.</summary>
    public bool IsPainted => Volatile.Read(ref pixels) is not null;

    /// <summary>Paints a deferred texture now (an idle thread can, ahead of its first drawing).</summary>
    public void EnsurePainted() => _ = Painted;

    public Color GetPixel(int x, int y) => Painted[Index(x, y)];

    public void SetPixel(int x, int y, Color c) => Painted[Index(x, y)] = c;

    /// <summary>All pixels, bottom row first.</summary>
    public Color[] GetPixels() => (Color[])Painted.Clone();

    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        var target = Painted;
        if (colors.Length != target.Length)
        {
            throw new ArgumentException($"Texture '{name}' has {target.Length} pixels, got {colors.Length}.", nameof(colors));
        }
        colors.CopyTo(target);
    }

    /// <summary>Read-only view of the pixels for the backend.</summary>
    public ReadOnlySpan<Color> Pixels => Painted;

    private Color[] Painted => Volatile.Read(ref pixels) ?? Paint();

    private Color[] Paint()
    {
        lock (LazyInitializer.EnsureInitialized(ref paintLock))
        {
            if (pixels is null)
            {
                var painted = new Color[Width * Height];
                paint!(painted);
                paint = null;
                Volatile.Write(ref pixels, painted);
            }
            return pixels;
        }
    }

    public void Apply() => Version++;

    /// <summary>An alpha that a byte per channel stores as 255: the GPU shows nothing through it.</summary>
    public const float OpaqueAlpha = 1f - (0.5f / 255f);

    private int opaqueVersion = -1;
    private bool opaque;

    /// <summary>
    /// Whether every pixel is opaque as the GPU stores it (alpha rounds to 255), for the texture as last applied:
    /// worked out once per <see cref="Version"/>, on the thread that draws.
    /// </summary>
    public bool IsOpaque
    {
        get
        {
            if (opaqueVersion != Version)
            {
                opaque = AllOpaque(Painted);
                opaqueVersion = Version;
            }
            return opaque;
        }
    }

    private static bool AllOpaque(Color[] colors)
    {
        for (var i = 0; i < colors.Length; i++)
        {
            if (!(colors[i].a >= OpaqueAlpha))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Bilinear sample at texture coordinates (0..1, clamped).</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        var x = Math.Clamp(u, 0, 1) * (Width - 1);
        var y = Math.Clamp(v, 0, 1) * (Height - 1);
        int x0 = (int)x, y0 = (int)y;
        int x1 = Math.Min(x0 + 1, Width - 1), y1 = Math.Min(y0 + 1, Height - 1);
        float fx = x - x0, fy = y - y0;
        var a = Color.LerpUnclamped(GetPixel(x0, y0), GetPixel(x1, y0), fx);
        var b = Color.LerpUnclamped(GetPixel(x0, y1), GetPixel(x1, y1), fx);
        return Color.LerpUnclamped(a, b, fy);
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside texture '{name}' ({Width}×{Height}).");
        }
        return y * Width + x;
    }

    public override string ToString() => $"{name} {Width}×{Height}";
}
