using System.Text.RegularExpressions;
using Content.Ui;
using Engine;
using Engine.Rendering;
using Gameplay;
using Kernel;
using Models;
using Views;

namespace Game.Tests.Ui;

/// <summary>Every ball and runner skin stands out from every track: by its own contrast, or by the outline it is given.</summary>
public sealed partial class ContrastTests
{
    [Theory]
    [InlineData("#ffffff", "#000000", 21f)]
    [InlineData("#777777", "#ffffff", 4.48f)]
    [InlineData("#f4f7ff", "#e6f1ff", 1.07f)]
    [InlineData("#2f8cff", "#2f8cff", 1f)]
    public void TheRatio_IsTheGuidelinesLuminanceRatio(string a, string b, float expected) =>
        Assert.Equal(expected, Contrast.Ratio(Color.FromHtml(a), Color.FromHtml(b)), 2);

    /// <summary>The floor colour of every shipped level, from its file.</summary>
    private static IEnumerable<string> Tracks() =>
        Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Content", "Levels"), "*.json")
            .Select(f => FloorPattern().Match(File.ReadAllText(f)))
            .Where(m => m.Success)
            .Select(m => m.Groups[1].Value)
            .Distinct();

    public static TheoryData<string, string> SkinsOnTracks()
    {
        var data = new TheoryData<string, string>();
        foreach (var track in Tracks())
        {
            foreach (var item in ShopCatalog.Entries)
            {
                data.Add(item.Name, track);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(SkinsOnTracks))]
    public void EverySkin_StandsOutFromEveryTrack_ByItsColourOrItsOutline(string item, string trackHex)
    {
        var skin = Color.FromHtml(ShopCatalog.Entries.Single(e => e.Name == item).Colour);
        var track = Color.FromHtml(trackHex);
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

    [GeneratedRegex("\"floor\"\\s*:\\s*\"(#[0-9a-fA-F]{6})\"")]
    private static partial Regex FloorPattern();
}
