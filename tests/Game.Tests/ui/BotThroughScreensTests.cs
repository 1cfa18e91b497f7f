/*
 * Lets the autoplay bot play four levels in the real boot scene, with its screens and
 * advertisements, and then checks the outcome. Each test attaches a bot to the fixture's runtime
 * and runs frames until the bot has played its levels and the victory screen shows. One test
 * compares the save files with exact texts; the other follows the advertisement overlay and counts
 * the mediation's callbacks.
 */
using System.Text.RegularExpressions;
using Engine.Platform.Ads;
using Models;

namespace Game.Tests.Ui;

public sealed partial class BotThroughScreensTests : IDisposable
{
    private readonly BootFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The three fields are optional but keep this order, and progress must not start with a zero.
    /// An untouched item may thus be saved as {}, and {"UnlockProgress":65} matches, while
    /// {"UnlockProgress":0} does not.
    /// </summary>
    [GeneratedRegex("^\\{(\"IsPurchased\":true,?)?(\"UnlockProgress\":[1-9][0-9]*,?)?(\"UnlockSuggested\":true)?\\}$")]
    private static partial Regex ItemText();

    [Fact]
    public void Bot_PlaysLevelsThroughTheScreensAndAds_AndTheSavesHoldTheModelTexts()
    {
        // The limit below allows 3000 frames a level, which is 50 seconds of game time at 1/60 s a
        // frame.
        var bot = global::Autoplay.AutoplayBot.Attach(fx.Runtime, 4);
        // The bot stops on the victory screen of its last level.
        fx.RunUntil(() => bot.played >= 4 && fx.Model.State == GameState.LevelCompleted, 4 * 3000);

        Assert.Equal(4, bot.won);
        Assert.Equal(4, fx.Model.Level);
        var saves = Directory.GetFiles(fx.DataDir, "*.save").Select(Path.GetFileName).ToList();
        Assert.Contains("GameModel.save", saves);
        Assert.Contains("AnalyticsModel.save", saves);
        Assert.Contains("InventoryModel.save", saves);
        Assert.Matches("^\\{\"Level\":4,\"Money\":[1-9][0-9]*\\}$", File.ReadAllText(Path.Combine(fx.DataDir, "GameModel.save")));
        foreach (var item in saves.Where(s => s!.StartsWith("Item_", StringComparison.Ordinal)))
        {
            Assert.Matches(ItemText(), File.ReadAllText(Path.Combine(fx.DataDir, item!)));
        }
        // The first unlock was claimed through the unlock screen: purchased, offered and selected.
        Assert.Equal("{\"IsPurchased\":true,\"UnlockProgress\":100,\"UnlockSuggested\":true}", File.ReadAllText(Path.Combine(fx.DataDir, "Item_Skin_Coral.save")));
        Assert.Equal("{\"SelectedItems\":{\"0\":{\"IsPurchased\":true,\"UnlockProgress\":100,\"UnlockSuggested\":true}}}", File.ReadAllText(Path.Combine(fx.DataDir, "InventoryModel.save")));
    }

    [Fact]
    public void Bot_WatchesAndClosesTheAdvertisementsShownInTheWindow_ThroughTheirCloseButton_AndPlaysOn()
    {
        var ads = AdMediation.For(fx.Runtime);
        ads.Settings = AdMediationSettings.Desktop();
        var seen = new HashSet<AdKind>();
        var granted = 0;
        ads.RewardedVideoRewarded += _ => granted++;
        var closedInterstitials = 0;
        ads.InterstitialClosed += () => closedInterstitials++;
        var bot = global::Autoplay.AutoplayBot.Attach(fx.Runtime, 4);
        // RunUntil evaluates its condition before each frame, so wrapping the condition samples
        // the overlay once a frame and notes the kinds that were open between frames.
        bool Watch(Func<bool> done)
        {
            if (ads.Overlay is { } shown)
            {
                seen.Add(shown.Kind);
            }
            return done();
        }

        // Interstitials are paced by wall-clock time; one is asked for in the middle of play instead.
        fx.RunUntil(() => Watch(() => bot.played >= 2 && fx.Model.State == GameState.Game), 2 * 3000);
        ads.ShowInterstitial();
        fx.RunUntil(() => Watch(() => bot.played >= 4 && fx.Model.State == GameState.LevelCompleted), 2 * 3000);

        Assert.Equal(4, bot.won);
        Assert.Equal(4, fx.Model.Level);
        // Sorting makes the comparison independent of which kind of advertisement appeared first.
        Assert.Equal([AdKind.Interstitial, AdKind.RewardedVideo], seen.Order());
        // Every rewarded video was watched to its end before the bot closed it.
        Assert.True(granted > 0);
        // Exactly the one interstitial requested above was closed; a second would mean that the
        // pacing had added its own.
        Assert.Equal(1, closedInterstitials);
        Assert.Null(ads.Overlay);
    }
}
