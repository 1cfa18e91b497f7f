using Engine.UI;
using Raylib_cs;

namespace Engine.Raylib.Ui;

/// <summary>
/// The UI's fonts: a regular and a bold TrueType face from the system (DejaVu Sans on Debian), each loaded at a
/// few atlas sizes so text is drawn from the atlas nearest its size on screen; raylib's built-in font when no
/// TrueType font is found (bold is then imitated by drawing twice). Also the measurer that the labels lay out
/// with, so wrapping and alignment match what is drawn. Main thread only.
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
    private Font builtIn;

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
            if (ownsFont[i])
            {
                RL.UnloadFont(regular[i]);
            }
            if (ownsFont[AtlasSizes.Length + i])
            {
                RL.UnloadFont(bold[i]);
            }
        }
        Array.Clear(ownsFont);
    }

    /// <summary>The atlas to draw <paramref name="pixelSize"/>-pixel text from: the smallest one at least about as large.</summary>
    public Font Pick(bool isBold, float pixelSize)
    {
        var set = isBold ? bold : regular;
        for (var i = 0; i < AtlasSizes.Length; i++)
        {
            if (AtlasSizes[i] >= pixelSize * 0.9f)
            {
                return set[i];
            }
        }
        return set[^1];
    }

    /// <summary>True when bold has to be imitated (no bold face loaded).</summary>
    public bool FakeBold(bool isBold) => isBold && !HasBold;

    public float MeasureWidth(ReadOnlySpan<char> text, float size, bool isBold)
    {
        var font = (isBold ? bold : regular)[MeasureAtlas];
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
            var f = FontAtlases.Load(path, AtlasSizes[i], codepoints);
            if (f.Texture.Id == 0 || f.GlyphCount == 0)
            {
                Log.Warning($"Could not load the UI font '{path}' at {AtlasSizes[i]} px");
                for (var k = 0; k < i; k++)
                {
                    RL.UnloadFont(into[k]);
                    ownsFont[ownOffset + k] = false;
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
