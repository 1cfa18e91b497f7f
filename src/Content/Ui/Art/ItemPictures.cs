using System.Collections.Concurrent;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Models;

namespace Content.Ui.Art;

/// <summary>The shop pictures of an item, painted from its colour: a runner figure or a ball with a streak.</summary>
public static class ItemPictures
{
    private const int Size = 128;

    private static readonly ConcurrentDictionary<string, Lazy<Texture2D>> Textures = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, Lazy<Sprite>> Sprites = new(StringComparer.Ordinal);

    /// <summary>
    /// Sets the item's thumbnail and its empty and full unlock pictures. Each picture is painted once per process
    /// (the thumbnail and the full picture are the same one), when first drawn, and shared by every runtime: they never change.
    /// </summary>
    public static void Apply(ItemModel item)
    {
        ArgumentNullException.ThrowIfNull(item);
        item.Thumb = Picture(item.Type, item.SkinColor, item.Name + ".thumb");
        item.UnlockFull = Picture(item.Type, item.SkinColor, item.Name + ".full");
        item.UnlockEmpty = Picture(item.Type, Palette.Grey, item.Name + ".empty");
    }

    private static Sprite Picture(ItemType type, Color colour, string name)
    {
        var texture = $"{type}-{colour}";
        return Sprites.GetOrAdd($"{name}-{texture}", static (_, made) => new Lazy<Sprite>(() =>
        {
            var pixels = Textures.GetOrAdd(made.texture, static (key, c) => new Lazy<Texture2D>(() => ArtBook.ToTexture(Size, Size, key, () => Paint(c.type, c.colour))), (made.type, made.colour)).Value;
            return ArtBook.ToSprite(pixels, made.name);
        }), (type, colour, name, texture)).Value;
    }

    public static PixelCanvas Paint(ItemType type, Color colour) =>
        type == ItemTypes.Ball ? Ball(colour) : Runner(colour);

    /// <summary>A running figure: head, torso, swinging arms and legs, with a darker far side.</summary>
    public static PixelCanvas Runner(Color colour)
    {
        var c = new PixelCanvas(Size, Size);
        var far = Palette.Darker(colour, 0.3f);
        var outline = Palette.Darker(colour, 0.55f);
        // Far limbs first.
        c.Fill(PixelCanvas.Capsule(new(62, 52), new(40, 70), 8.5f), far);
        c.Fill(PixelCanvas.Capsule(new(60, 80), new(78, 96), 9.5f), far);
        c.Fill(PixelCanvas.Capsule(new(78, 96), new(72, 116), 8.5f), far);
        // Body outline, then body.
        c.Fill(PixelCanvas.Capsule(new(66, 50), new(60, 80), 17f), outline);
        c.Fill(PixelCanvas.Capsule(new(66, 50), new(60, 80), 14f), c.Vertical(Palette.Lighter(colour, 0.25f), colour));
        // Near limbs.
        c.Fill(PixelCanvas.Capsule(new(58, 82), new(44, 100), 9.5f), colour);
        c.Fill(PixelCanvas.Capsule(new(44, 100), new(30, 108), 8.5f), colour);
        c.Fill(PixelCanvas.Capsule(new(68, 54), new(88, 66), 8.5f), colour);
        c.Fill(PixelCanvas.Capsule(new(88, 66), new(100, 50), 7.5f), colour);
        // Head with a highlight.
        c.Fill(PixelCanvas.Circle(new(72, 24), 17f), outline);
        c.Fill(PixelCanvas.Circle(new(72, 24), 14.5f), PixelCanvas.Radial(new(66, 18), 20f, Palette.Lighter(colour, 0.45f), colour));
        return c;
    }

    /// <summary>A shaded ball with a motion streak behind it.</summary>
    public static PixelCanvas Ball(Color colour)
    {
        var c = new PixelCanvas(Size, Size);
        var trail = colour with { a = 0.35f };
        c.Fill(PixelCanvas.Polygon(new Vector2(14, 92), new Vector2(58, 58), new Vector2(74, 80)), trail);
        c.Fill(PixelCanvas.Polygon(new Vector2(26, 104), new Vector2(62, 70), new Vector2(70, 84)), colour with { a = 0.5f });
        var centre = new Vector2(76, 56);
        c.Fill(PixelCanvas.Circle(centre, 36f), Palette.Darker(colour, 0.45f));
        c.Fill(PixelCanvas.Circle(centre, 33f), PixelCanvas.Radial(new(64, 44), 46f, Palette.Lighter(colour, 0.6f), Palette.Darker(colour, 0.25f)));
        c.Fill(PixelCanvas.Circle(new(64, 42), 8f), Color.White with { a = 0.7f });
        return c;
    }
}
