using Content.Ui;
using Engine;
using Engine.Rendering;
using Gameplay;
using Kernel;
using Models;
using Views;

namespace Game.Tests.Ui;

/// <summary>Every ball and runner skin stands out from every track: by its own contrast, or by the outline it is given.</summary>
public sealed class ContrastTests
{
    [Theory]
    [InlineData("#ffffff", "#000000", 21f)]
    [InlineData("#777777", "#ffffff", 4.48f)]
    [InlineData("#f4f7ff", "#e6f1ff", 1.07f)]
    [InlineData("#2f8cff", "#2f8cff", 1f)]
    public void TheRatio_IsTheGuidelinesLuminanceRatio(string a, string b, float expected) =>
        Assert.Equal(expected, Contrast.Ratio(Color.FromHtml(a), Color.FromHtml(b)), 2);

    private static string LevelsFolder => Path.Combine(AppContext.BaseDirectory, "Content", "Levels");

    /// <summary>
    /// Every level file that ships, listed when the test runs, so a level added later is covered without a change
    /// here; its floor is read by the level reader, so a level that leaves the floor to the default is covered too.
    /// </summary>
    public static TheoryData<string, string> SkinsOnTracks()
    {
        var data = new TheoryData<string, string>();
        var levels = Directory.GetFiles(LevelsFolder, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal).ToList();
        Assert.True(levels.Count >= 15, $"only {levels.Count} level files in {LevelsFolder}");
        foreach (var level in levels)
        {
            foreach (var item in ShopCatalog.Entries)
            {
                data.Add(item.Name, level);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(SkinsOnTracks))]
    public void EverySkin_StandsOutFromEveryLevelsTrack_ByItsColourOrItsOutline(string item, string level)
    {
        var skin = Color.FromHtml(ShopCatalog.Entries.Single(e => e.Name == item).Colour);
        var track = Content.Levels.LevelReader.ReadFile(Path.Combine(LevelsFolder, level + ".json")).Look.Floor;
        var trackHex = $"{level}'s track";
        var outline = Contrast.OutlineFor(skin, track);
        if (Contrast.Ratio(skin, track) >= Contrast.MinimumRatio)
        {
            Assert.Equal(0f, outline.a);
            return;
        }
        Assert.True(outline.a > 0.9f, $"{item} on {trackHex} ({Contrast.Ratio(skin, track):0.00}:1) has no outline");
        Assert.True(Contrast.Ratio(outline with { a = 1f }, track) >= 3 * Contrast.MinimumRatio, $"the outline does not stand out from {trackHex}");
        Assert.True(Contrast.Ratio(outline with { a = 1f }, skin) >= Contrast.MinimumRatio, $"the outline does not stand out from {item}");
    }

    /// <summary>The real boot scene: the white Snow ball on the first level's pale track is drawn with the outline, the default orange Flame without.</summary>
    [Fact]
    public void TheSnowBall_IsOutlinedOnAPaleTrack_AndFlameIsNot()
    {
        using var fx = new BootFixture();
        fx.Runtime.MakeCurrent();
        var shop = fx.Find<Controllers.ShopController>();
        Color OutlineOfTheBall() => EngineObject.FindFirst<Ball>()!.GetComponentInChildren<MeshRenderer>(true)!.material.GetColor(Material.OutlineProperty);
        var flame = shop.GetAppliedItem(ItemTypes.Ball)!;
        Assert.Equal("Flame", flame.ItemName);
        var track = EngineObject.FindFirst<LevelController>()!.trackColor;
        Assert.Equal(Contrast.OutlineFor(flame.SkinColor, track), OutlineOfTheBall());
        var snow = shop.Model!.Items.Single(i => i.ItemName == "Snow");
        shop.SaveSelectedItem(snow);
        fx.Frames(1);
        Assert.True(Contrast.Ratio(snow.SkinColor, track) < Contrast.MinimumRatio);
        Assert.Equal(Contrast.Outline, OutlineOfTheBall());
    }
}
