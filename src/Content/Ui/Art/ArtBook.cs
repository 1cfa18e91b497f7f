using System.Collections.Concurrent;
using Engine.Rendering;

namespace Content.Ui.Art;

/// <summary>Turns painted pictures into engine sprites.</summary>
public static class ArtBook
{
    private static readonly ConcurrentQueue<Texture2D> Unpainted = new();

    /// <summary>A sprite over a new texture holding the picture (flipped: textures keep the bottom row first).</summary>
    public static Sprite ToSprite(PixelCanvas canvas, string name, System.Numerics.Vector4 border = default) =>
        ToSprite(ToTexture(canvas, name), name, border);

    /// <summary>A sprite showing the whole of <paramref name="texture"/>.</summary>
    public static Sprite ToSprite(Texture2D texture, string name, System.Numerics.Vector4 border = default)
    {
        var sprite = Sprite.Create(texture, border);
        sprite.name = name;
        return sprite;
    }

    /// <summary>
    /// A new texture of <paramref name="width"/> × <paramref name="height"/> whose picture <paramref name="paint"/>
    /// paints when the pixels are first needed (drawn, read): until then it costs no painting and no memory.
    /// </summary>
    public static Texture2D ToTexture(int width, int height, string name, Func<PixelCanvas> paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        var texture = new Texture2D(width, height, name, pixels =>
        {
            var canvas = paint();
            if (canvas.Width != width || canvas.Height != height)
            {
                throw new InvalidOperationException($"Picture '{name}' was painted {canvas.Width}×{canvas.Height}, made for {width}×{height}.");
            }
            CopyFlipped(canvas, pixels);
        })
        { WrapMode = TextureWrapMode.Clamp };
        texture.Apply();
        Unpainted.Enqueue(texture);
        return texture;
    }

    /// <summary>
    /// Paints <paramref name="textures"/> on the thread pool now, for pictures that a window is about to show: its
    /// frame then only uploads them. A picture whose painting throws is left for its first drawing, which meets
    /// the fault again.
    /// </summary>
    public static void PaintSoon(IReadOnlyList<Texture2D> textures)
    {
        ArgumentNullException.ThrowIfNull(textures);
        ThreadPool.QueueUserWorkItem(static list =>
        {
            foreach (var texture in list)
            {
                try
                {
                    texture.EnsurePainted();
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Engine.Log.Debug($"Picture '{texture.name}' could not be painted ahead: {e.Message}");
                }
            }
        }, textures, preferLocal: false);
    }

    /// <summary>
    /// Paints every picture made by <see cref="ToTexture(int, int, string, Func{PixelCanvas})"/> and not drawn
    /// yet, so that a screen shown later finds its pictures ready instead of painting them in its first frame.
    /// A picture whose painting throws stops it there; its first drawing meets the fault again.
    /// </summary>
    public static void PaintRest()
    {
        while (Unpainted.TryDequeue(out var texture))
        {
            texture.EnsurePainted();
        }
    }

    /// <summary>A new texture holding the picture, bottom row first.</summary>
    public static Texture2D ToTexture(PixelCanvas canvas, string name)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        // Clamped: a repeating texture would bleed its opposite edge into a stretched picture's border.
        var texture = new Texture2D(canvas.Width, canvas.Height, name) { WrapMode = TextureWrapMode.Clamp };
        var size = canvas.Pixels.Length;
        // The flipped copy is only needed until the texture has taken it.
        var flipped = System.Buffers.ArrayPool<Engine.Color>.Shared.Rent(size);
        CopyFlipped(canvas, flipped);
        texture.SetPixels(flipped.AsSpan(0, size));
        System.Buffers.ArrayPool<Engine.Color>.Shared.Return(flipped);
        texture.Apply();
        return texture;
    }

    private static void CopyFlipped(PixelCanvas canvas, Span<Engine.Color> target)
    {
        var rows = canvas.Pixels.AsSpan();
        for (var y = 0; y < canvas.Height; y++)
        {
            rows.Slice(y * canvas.Width, canvas.Width).CopyTo(target.Slice((canvas.Height - 1 - y) * canvas.Width, canvas.Width));
        }
    }
}
