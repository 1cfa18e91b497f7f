using App;
using Engine.Raylib;
using Engine.Raylib.Ui;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace App.Tests;

[Collection(nameof(GameHost))]
public sealed class FontAtlasTests
{
    // Atlases are baked off the window's thread with raylib's own steps; the text must look exactly as when
    // raylib loads the font itself. Without a window raylib's loader makes the glyphs but no texture, which is
    // all there is to compare: each glyph's picture is its cut of the atlas.
    [Theory]
    [InlineData(false, 24)]
    [InlineData(true, 96)]
    public unsafe void A_baked_atlas_holds_the_glyphs_and_places_raylibs_loader_makes(bool bold, int size)
    {
        var path = SystemFonts.Find(bold);
        // No TrueType face installed: the UI uses raylib's built-in font and nothing is baked. After a window
        // test in this process raylib's own loader would upload to the closed window's context.
        if (path is null || GameWindow.OpenedInThisProcess)
        {
            return;
        }
        var codepoints = SystemFonts.Codepoints();
        var baked = FontAtlases.Bake(path, size, codepoints);
        Assert.NotNull(baked);
        var reference = RL.LoadFontEx(path, size, codepoints, codepoints.Length);
        try
        {
            var mine = baked.Glyphs;
            Assert.Equal((reference.BaseSize, reference.GlyphCount, reference.GlyphPadding), (mine.BaseSize, mine.GlyphCount, mine.GlyphPadding));
            for (var i = 0; i < mine.GlyphCount; i++)
            {
                GlyphInfo a = reference.Glyphs[i], b = mine.Glyphs[i];
                Assert.Equal((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX), (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX));
                Assert.Equal(reference.Recs[i], mine.Recs[i]);
                Assert.Equal((a.Image.Width, a.Image.Height, a.Image.Format), (b.Image.Width, b.Image.Height, b.Image.Format));
                var bytes = RL.GetPixelDataSize(a.Image.Width, a.Image.Height, a.Image.Format);
                Assert.True(new ReadOnlySpan<byte>(a.Image.Data, bytes).SequenceEqual(new ReadOnlySpan<byte>(b.Image.Data, bytes)), $"glyph {a.Value}");
            }
        }
        finally
        {
            baked.Free();
            RL.UnloadFontData(reference.Glyphs, reference.GlyphCount);
            RL.MemFree(reference.Recs);
        }
    }

    [WindowFact]
    public void An_atlas_baked_ahead_gets_its_texture_when_text_is_first_drawn_from_it()
    {
        if (SystemFonts.Find(false) is null)
        {
            return;
        }
        var window = new GameWindow(new WindowSettings { Hidden = true, Audio = false, Msaa = 0 });
        var fonts = new UiFonts(FontAtlases.Bake);
        try
        {
            window.Open();
            fonts.Load();
            // Measured from the glyphs alone, and the same once the texture is there.
            var measured = fonts.MeasureWidth("TAP TO PLAY", 40, true);
            Assert.True(measured > 0);
            Assert.Equal(0, fonts.Textures);
            var first = fonts.Pick(true, 40);
            Assert.NotEqual(0u, first.Texture.Id);
            Assert.Equal(first.Texture.Id, fonts.Pick(true, 40).Texture.Id);
            Assert.Equal(1, fonts.Textures);
            Assert.NotEqual(0u, fonts.Pick(false, 200).Texture.Id);
            Assert.Equal(2, fonts.Textures);
            Assert.Equal(measured, fonts.MeasureWidth("TAP TO PLAY", 40, true));
        }
        finally
        {
            fonts.Unload();
            window.Close();
        }
        Assert.Equal(0, fonts.Textures);
    }

    [Fact]
    public void A_face_raylib_would_not_load_as_TrueType_is_left_to_raylib()
    {
        using var folder = new TestFolder();
        var notTrueType = folder.PathOf("face.pcf");
        File.WriteAllBytes(notTrueType, [1, 2, 3]);
        Assert.Null(FontAtlases.Bake(notTrueType, 24, SystemFonts.Codepoints()));
        var broken = folder.PathOf("broken.ttf");
        File.WriteAllBytes(broken, new byte[256]);
        Assert.Null(FontAtlases.Bake(broken, 24, SystemFonts.Codepoints()));
        Assert.Null(FontAtlases.Bake(folder.PathOf("missing.ttf"), 24, SystemFonts.Codepoints()));
    }
}
