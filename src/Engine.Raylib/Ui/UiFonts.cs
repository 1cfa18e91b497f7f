using Engine.UI;
using Raylib_cs;

namespace Engine.Raylib.Ui;

/// <summary>
/// The UI's fonts: a regular and a bold TrueType face from the system (DejaVu Sans on Debian), each loaded at a
/// few atlas sizes so text is drawn from the atlas nearest its size on screen; raylib's built-in font when no
/// TrueType font is found (bold is then imitated by drawing twice). Also the measurer that the labels lay out
/// with, so wrapping and alignment match what is drawn. An atlas baked ahead is uploaded when text is first drawn
/// from it: the start menu draws from two of the eight, and each upload of a large one costs the window's thread
/// about 2 ms before its first frame. Main thread only.
/// </summary>
internal sealed class UiFonts : ITextMeasurer
{
    internal static readonly int[] AtlasSizes = [24, 40, 64, 96];

    // Widths are measured on this atlas whatever atlas draws the text; integer advances differ slightly
    // between atlases, by well under a pixel a character at the sizes drawn.
    private const int MeasureAtlas = 2;

    private readonly Font[] regular = new Font[AtlasSizes.Length];
    private readonly Font[] bold = new Font[AtlasSizes.Length];
    private readonly bool[] ownsFont = new bool[AtlasSizes.Length * 2];

    // Per slot (regular sizes, then bold): an atlas baked ahead whose texture is not made yet. Its glyphs and
    // rectangles are already in the slot's font, for measuring.
    private readonly FontAtlases.Baked?[] waiting = new FontAtlases.Baked?[AtlasSizes.Length * 2];
    private Font builtIn;

    private readonly Func<string, int, int[], FontAtlases.Baked?> takeBaked;

    /// <summary>Fonts from the atlases baked ahead (<paramref name="takeBaked"/>: the bakery's, or a test's).</summary>
    public UiFonts(Func<string, int, int[], FontAtlases.Baked?>? takeBaked = null) =>
        this.takeBaked = takeBaked ?? FontAtlases.TakeBaked;

    /// <summary>How many atlases have their texture made so far.</summary>
    internal int Textures
    {
        get
        {
            var n = 0;
            foreach (var owned in ownsFont)
            {
                n += owned ? 1 : 0;
            }
            return n;
        }
    }

    public bool HasTrueType { get; private set; }

    public bool HasBold { get; private set; }

    public void Load()
    {
        builtIn = RL.GetFontDefault();
        var codepoints = SystemFonts.Codepoints();
        var regularPath = SystemFonts.Find(false);
        var boldPath = SystemFonts.Find(true);
        HasTrueType = regularPath is not null && LoadFaces(regularPath, codepoints, regular, 0);
        HasBold = HasTrueType && boldPath is not null && LoadFaces(boldPath, codepoints, bold, AtlasSizes.Length);
        if (!HasTrueType)
        {
            Log.Warning("No TrueType font found for the UI; using raylib's built-in font (install fonts-dejavu-core for better text)");
            for (var i = 0; i < AtlasSizes.Length; i++)
            {
                regular[i] = builtIn;
            }
        }
        if (!HasBold)
        {
            Array.Copy(regular, bold, regular.Length);
        }
    }

    public void Unload()
    {
        for (var i = 0; i < AtlasSizes.Length; i++)
        {
            Release(regular, i, 0);
            Release(bold, i, AtlasSizes.Length);
        }
    }

    /// <summary>Frees what slot <paramref name="i"/> holds, made or still waiting for its texture.</summary>
    private void Release(Font[] set, int i, int offset)
    {
        if (waiting[offset + i] is { } baked)
        {
            baked.Free();
            waiting[offset + i] = null;
        }
        else if (ownsFont[offset + i])
        {
            RL.UnloadFont(set[i]);
        }
        ownsFont[offset + i] = false;
    }

    /// <summary>The atlas to draw <paramref name="pixelSize"/>-pixel text from: the smallest one at least about as large.</summary>
    public Font Pick(bool isBold, float pixelSize)
    {
        // Without a bold face the bold slots copy the regular fonts, so the regular slots are the ones to make.
        var useBold = isBold && HasBold;
        var set = useBold ? bold : regular;
        var offset = useBold ? AtlasSizes.Length : 0;
        for (var i = 0; i < AtlasSizes.Length; i++)
        {
            if (AtlasSizes[i] >= pixelSize * 0.9f)
            {
                return Uploaded(set, i, offset);
            }
        }
        return Uploaded(set, AtlasSizes.Length - 1, offset);
    }

    private Font Uploaded(Font[] set, int i, int offset)
    {
        if (waiting[offset + i] is not { } baked)
        {
            return set[i];
        }
        waiting[offset + i] = null;
        var font = baked.Upload();
        if (font.Texture.Id == 0)
        {
            Log.Warning($"Could not make the texture of the UI font at {AtlasSizes[i]} px; using raylib's built-in font for it");
            RL.UnloadFont(font);
            set[i] = builtIn;
            return builtIn;
        }
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        set[i] = font;
        ownsFont[offset + i] = true;
        return font;
    }

    /// <summary>True when bold has to be imitated (no bold face loaded).</summary>
    public bool FakeBold(bool isBold) => isBold && !HasBold;

    public float MeasureWidth(ReadOnlySpan<char> text, float size, bool isBold)
    {
        var font = (isBold && HasBold ? bold : regular)[MeasureAtlas];
        if (font.BaseSize <= 0 || text.IsEmpty)
        {
            return 0f;
        }
        var scale = size / font.BaseSize;
        var width = 0f;
        var widest = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (cp == '\n')
            {
                widest = Math.Max(widest, width);
                width = 0f;
                continue;
            }
            width += Advance(font, cp) * scale;
        }
        return Math.Max(widest, width) + (FakeBold(isBold) ? size * 0.04f : 0f);
    }

    public float LineHeight(float size) => size * 1.2f;

    private static unsafe float Advance(Font font, int codepoint)
    {
        var index = RL.GetGlyphIndex(font, codepoint);
        var glyph = font.Glyphs[index];
        return glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width;
    }

    private bool LoadFaces(string path, int[] codepoints, Font[] into, int ownOffset)
    {
        for (var i = 0; i < AtlasSizes.Length; i++)
        {
            if (takeBaked(path, AtlasSizes[i], codepoints) is { } baked)
            {
                into[i] = baked.Glyphs;
                waiting[ownOffset + i] = baked;
                continue;
            }
            var f = RL.LoadFontEx(path, AtlasSizes[i], codepoints, codepoints.Length);
            if (f.Texture.Id == 0 || f.GlyphCount == 0)
            {
                Log.Warning($"Could not load the UI font '{path}' at {AtlasSizes[i]} px");
                for (var k = 0; k < i; k++)
                {
                    Release(into, k, ownOffset);
                }
                return false;
            }
            RL.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            into[i] = f;
            ownsFont[ownOffset + i] = true;
        }
        return true;
    }
}
