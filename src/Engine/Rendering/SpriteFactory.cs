using System.Numerics;

namespace Engine.Rendering;

/// <summary>Sprites over <see cref="TextureFactory"/> pictures, cached by their parameters (UI set-up calls them often).</summary>
public static class SpriteFactory
{
    private static readonly Dictionary<(string Kind, int A, int B, int C), Sprite> Cache = new();
    private static readonly Lock Gate = new();

    /// <summary>A white rounded panel that stretches by nine-slice (corners keep <paramref name="radius"/>).</summary>
    public static Sprite RoundedPanel(int radius = 16) =>
        Cached(("panel", radius, 0, 0), () =>
        {
            var size = radius * 2 + 4;
            var tex = TextureFactory.RoundedRect(size, size, radius, Color.White, name: "RoundedPanel");
            tex.WrapMode = TextureWrapMode.Clamp;
            return Sprite.Create(tex, new Vector4(radius + 1));
        });

    /// <summary>A plain white square (tinted flat colour fills).</summary>
    public static Sprite White() => Cached(("white", 0, 0, 0), () => Sprite.Create(TextureFactory.Solid(4, 4, Color.White, "White")));

    public static Sprite Icon(IconShape shape, int size = 64) =>
        Cached(("icon", (int)shape, size, 0), () => Sprite.Create(TextureFactory.Icon(shape, size)));

    /// <summary>A disc icon with a letter or glyph drawn over it by the UI.</summary>
    public static Sprite Letter(string glyph, IconShape background = IconShape.Circle, int size = 64)
    {
        var s = Sprite.Create(TextureFactory.Icon(background, size));
        s.Glyph = glyph;
        s.name = "Letter " + glyph;
        return s;
    }

    public static Sprite VerticalGradient(Color bottom, Color top, int height = 64) =>
        Sprite.Create(TextureFactory.VerticalGradient(4, height, bottom, top));

    private static Sprite Cached((string, int, int, int) key, Func<Sprite> make)
    {
        lock (Gate)
        {
            if (!Cache.TryGetValue(key, out var s))
            {
                s = make();
                Cache[key] = s;
            }
            return s;
        }
    }
}
