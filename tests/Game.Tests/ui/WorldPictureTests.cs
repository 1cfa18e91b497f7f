using Content.Ui.Art;
using Engine;

namespace Game.Tests.Ui;

/// <summary>The start menu's world pictures tell the worlds apart by their motif, not by colour alone.</summary>
public sealed class WorldPictureTests
{
    /// <summary>Pixels that are nearly white and opaque: the motif's ink on the coloured disc.</summary>
    private static bool[] Ink(PixelCanvas c) => Array.ConvertAll(c.Pixels, p => p.a > 0.8f && p.r > 0.9f && p.g > 0.9f && p.b > 0.9f);

    [Fact]
    public void EveryWorld_HasAMotifOfItsOwn_EvenInOneColour()
    {
        var colour = Color.FromHtml("#c77dff");
        var inks = Enumerable.Range(0, UiSprites.WorldMotifs).Select(i => Ink(UiSprites.PaintWorld(i, colour))).ToList();
        var size = inks[0].Length;
        for (var i = 0; i < inks.Count; i++)
        {
            // Large enough to read at the bar's 66-78 pixels.
            Assert.InRange(inks[i].Count(b => b), size / 20, size / 2);
            for (var j = i + 1; j < inks.Count; j++)
            {
                var differ = inks[i].Zip(inks[j]).Count(p => p.First != p.Second);
                Assert.True(differ > size / 25, $"worlds {i} and {j} differ in only {differ} of {size} pixels");
            }
        }
    }

    [Fact]
    public void WorldsPastTheMotifs_RepeatThemInTurn()
    {
        var colour = Color.FromHtml("#4cc9f0");
        Assert.Equal(UiSprites.PaintWorld(1, colour).Pixels, UiSprites.PaintWorld(1 + UiSprites.WorldMotifs, colour).Pixels);
        Assert.NotEqual(UiSprites.PaintWorld(1, colour).Pixels, UiSprites.PaintWorld(2 + UiSprites.WorldMotifs, colour).Pixels);
    }
}
