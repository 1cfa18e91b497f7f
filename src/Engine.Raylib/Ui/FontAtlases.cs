using System.Collections.Concurrent;
using Raylib_cs;

namespace Engine.Raylib.Ui;

/// <summary>
/// The fonts' atlases made before the window needs them. Rasterising the glyphs and packing them is CPU work that
/// needs no GL context (about 12 ms for the UI's eight atlases and the labels' one), so <see cref="BakeSoon"/>
/// starts it on the thread pool while the window opens, and the window's thread only uploads each atlas
/// (<see cref="Load"/>). The steps are raylib's own LoadFontEx ones, so the atlases are the same pixels; a face
/// raylib would not load as TrueType, or one that fails, is left to LoadFontEx.
/// </summary>
internal static class FontAtlases
{
    /// <summary>raylib's padding around TrueType glyphs in an atlas.</summary>
    private const int GlyphPadding = 4;

    private static readonly ConcurrentDictionary<(string Path, int Size), Lazy<Baked?>> Pending = new();
    private static int started;

    /// <summary>The sizes the UI and the 3D labels load, regular and bold: see <see cref="UiFonts"/> and the scene renderer.</summary>
    private static IEnumerable<(bool Bold, int Size)> Wanted()
    {
        foreach (var size in UiFonts.AtlasSizes)
        {
            yield return (false, size);
            yield return (true, size);
        }
        yield return (true, Rendering.SceneRenderer.LabelAtlasSize);
    }

    /// <summary>Starts baking every atlas the window's first frames load, once a process, on the thread pool.</summary>
    public static void BakeSoon()
    {
        if (Interlocked.Exchange(ref started, 1) != 0)
        {
            return;
        }
        ThreadPool.QueueUserWorkItem(static _ =>
        {
            var codepoints = SystemFonts.Codepoints();
            var jobs = new List<Lazy<Baked?>>();
            foreach (var (bold, size) in Wanted())
            {
                if (SystemFonts.Find(bold) is { } path)
                {
                    jobs.Add(Pending.GetOrAdd((path, size), key => new Lazy<Baked?>(() => Bake(key.Path, key.Size, codepoints))));
                }
            }
            // Largest first: the 96 px atlases take most of the time.
            Parallel.For(0, jobs.Count, i => _ = jobs[jobs.Count - 1 - i].Value);
        });
    }

    /// <summary>
    /// The font at <paramref name="size"/> from <paramref name="path"/>, with its texture: from a baked atlas when
    /// one was started (waiting for it if it is still being made), else loaded by raylib here. Window thread only.
    /// </summary>
    public static Font Load(string path, int size, int[] codepoints) =>
        TakeBaked(path, size, codepoints) is { } baked ? baked.Upload() : RL.LoadFontEx(path, size, codepoints, codepoints.Length);

    /// <summary>
    /// The atlas baked for <paramref name="path"/> at <paramref name="size"/>, not uploaded yet (waiting for it if it
    /// is still being made); the caller uploads or frees it. Null when none was started for these characters.
    /// </summary>
    public static Baked? TakeBaked(string path, int size, int[] codepoints)
    {
        if (Pending.TryRemove((path, size), out var pending) && pending.Value is { } baked)
        {
            if (baked.Codepoints == codepoints.Length)
            {
                return baked;
            }
            // Baked for another set of characters than asked for now.
            baked.Free();
        }
        return null;
    }

    /// <summary>The atlas for one face and size, made on the calling thread; null when raylib's own loader should do it.</summary>
    internal static unsafe Baked? Bake(string path, int size, int[] codepoints)
    {
        var extension = Path.GetExtension(path);
        if (!extension.Equals(".ttf", StringComparison.OrdinalIgnoreCase) && !extension.Equals(".otf", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }
        // Read into raylib's memory as its loader does: the faces are large, and nine managed copies at once
        // would set off a full collection in the middle of the start.
        var length = 0;
        var data = RL.LoadFileData(path, ref length);
        if (data is null)
        {
            return null;
        }
        try
        {
            return Baked.Make(data, length, size, codepoints);
        }
        finally
        {
            RL.UnloadFileData(data);
        }
    }

    /// <summary>Glyphs, their rectangles and the atlas picture, in raylib's memory until uploaded.</summary>
    internal sealed unsafe class Baked
    {
        private Font font;
        private Image atlas;

        private Baked(Font font, Image atlas)
        {
            this.font = font;
            this.atlas = atlas;
        }

        /// <summary>The font as made so far: glyphs and rectangles, no texture yet.</summary>
        public Font Glyphs => font;

        public int Codepoints => font.GlyphCount;

        public static Baked? Make(byte* file, int length, int size, int[] codepoints)
        {
            GlyphInfo* glyphs;
            fixed (int* cps = codepoints)
            {
                glyphs = RL.LoadFontData(file, length, size, cps, codepoints.Length, FontType.Default);
            }
            if (glyphs is null)
            {
                return null;
            }
            Rectangle* recs = null;
            var atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
            // As raylib does after packing: each glyph's picture becomes its cut of the atlas (grey and alpha).
            for (var i = 0; i < codepoints.Length; i++)
            {
                RL.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = RL.ImageFromImage(atlas, recs[i]);
            }
            var font = new Font { BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding, Glyphs = glyphs, Recs = recs };
            return new Baked(font, atlas);
        }

        /// <summary>The font with its texture made from the atlas; the atlas picture is freed. GL thread only.</summary>
        public Font Upload()
        {
            font.Texture = RL.LoadTextureFromImage(atlas);
            RL.UnloadImage(atlas);
            atlas = default;
            return font;
        }

        /// <summary>Frees what was made, for an atlas that is never uploaded.</summary>
        public void Free()
        {
            RL.UnloadImage(atlas);
            atlas = default;
            RL.UnloadFontData(font.Glyphs, font.GlyphCount);
            RL.MemFree(font.Recs);
            font = default;
        }
    }
}
