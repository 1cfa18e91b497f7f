/*
 * Keeps one GPU texture per engine texture object and refreshes it lazily. Get compares the cached
 * version with the texture's current one; on a mismatch FillScratch turns the float pixels into
 * vertically flipped RGBA bytes in the shared scratch array, and Get writes those into the
 * existing GPU texture or uploads a new one. UnloadAll releases the GPU side and empties the
 * cache, so a later Get starts afresh.
 */
using Raylib_cs;
using EngineTexture = Engine.Rendering.Texture2D;

namespace Engine.Raylib;

/// <summary>
/// GPU copies of the engine's code-made textures, uploaded on first use and again after <see cref="EngineTexture.Apply"/>.
/// Main thread only (the GL context's thread). The UI drawer uses it for sprites.
/// </summary>
public static class GpuTextures
{
    /// <summary>
    /// Keyed by object identity, so two textures with the same content get separate entries. An
    /// entry also keeps its engine texture reachable until UnloadAll.
    /// </summary>
    private static readonly Dictionary<EngineTexture, (Texture2D Texture, int Version)> Cache = new(ReferenceEqualityComparer.Instance);
    private static byte[] scratch = [];

    /// <summary>The uploaded texture (rows top first, as raylib expects).</summary>
    public static Texture2D Get(EngineTexture texture)
    {
        if (Cache.TryGetValue(texture, out var entry) && entry.Version == texture.Version)
        {
            return entry.Texture;
        }
        var w = texture.Width;
        var h = texture.Height;
        FillScratch(texture);
        Texture2D gpu;
        // A cache miss leaves entry at its default, with Id 0, which forces a new upload. An
        // unchanged size can overwrite in place; a changed size needs the old texture unloaded
        // first.
        if (entry.Texture.Id != 0 && entry.Texture.Width == w && entry.Texture.Height == h)
        {
            gpu = entry.Texture;
            RL.UpdateTexture(gpu, scratch);
        }
        else
        {
            if (entry.Texture.Id != 0)
            {
                RL.UnloadTexture(entry.Texture);
            }
            unsafe
            {
                fixed (byte* p = scratch)
                {
                    var image = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    gpu = RL.LoadTextureFromImage(image);
                }
            }
        }
        // Filter and wrap are set only on this path; the early return above does not look at them.
        RL.SetTextureFilter(gpu, texture.FilterMode == Engine.Rendering.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        RL.SetTextureWrap(gpu, texture.WrapMode == Engine.Rendering.TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        Cache[texture] = (gpu, texture.Version);
        return gpu;
    }

    /// <summary>Frees every uploaded texture (before the window closes).</summary>
    public static void UnloadAll()
    {
        foreach (var (_, e) in Cache)
        {
            RL.UnloadTexture(e.Texture);
        }
        Cache.Clear();
    }

    private static void FillScratch(EngineTexture texture)
    {
        var w = texture.Width;
        var h = texture.Height;
        if (scratch.Length != w * h * 4)
        {
            scratch = new byte[w * h * 4];
        }
        var px = texture.Pixels;
        for (var y = 0; y < h; y++)
        {
            // Source rows run bottom first: with h = 4, output row 0 reads source row 3.
            var src = (h - 1 - y) * w;
            var dst = y * w * 4;
            for (var x = 0; x < w; x++)
            {
                var c = px[src + x];
                scratch[dst++] = ToByte(c.r);
                scratch[dst++] = ToByte(c.g);
                scratch[dst++] = ToByte(c.b);
                scratch[dst++] = ToByte(c.a);
            }
        }
    }

    /// <summary>
    /// Clamps after rounding, so 1.2 gives 306 and is stored as 255.
    /// </summary>
    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
