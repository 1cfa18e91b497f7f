/*
 * Loads the real boot scene and checks that its advertising and analytics parts are wired to each
 * other and to the SDKs. The constructor puts in a manual wall clock, registers the scenes and
 * loads scene 0, so each test starts from a freshly booted game. The longer test then plays
 * through the controller, using RunUntil to pass the frames that loading and the ad need, and
 * reads the result from the events file.
 */
using System.Text.Json;
using Content;
using Controllers;
using Engine;
using Engine.Platform.Analytics;
using Game.Tests.Core;
using Kernel.Advertising;
using Kernel.Analysis;
using Models;

namespace Game.Tests.Services;

public sealed class BootServicesTests : IDisposable
{
    private readonly TestWorld world = new(shippedContent: true);
    private readonly ManualWallClock clock = new();

    public BootServicesTests()
    {
        // The clock is replaced before the scene loads, so components read the manual time from
        // their start.
        world.Runtime.WallClock = clock;
        SceneCatalog.RegisterAll(world.Runtime);
        world.Runtime.Scenes.LoadScene(0);
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void Boot_scene_wires_the_release_providers_to_the_game_controller()
    {
        var controller = EngineObject.FindFirst<GameController>()!;
        var rewarded = EngineObject.FindFirst<Rewarded>()!;
        var analytics = EngineObject.FindFirst<Analytics>()!;
        Assert.Same(rewarded, controller.Rewarded);
        Assert.Same(EngineObject.FindFirst<HyperRewarded>(), controller.HyperRewarded);
        Assert.False(rewarded.Debug);
        Assert.False(analytics.Debug);
        Assert.IsType<VelmoraProvider>(rewarded.Provider);
        Assert.IsType<GaAnalyticsProvider>(analytics.ProviderBase);
        Assert.Equal("AnalyticsModel", analytics.Model!.Name);
        Assert.Same(analytics, EngineObject.FindFirst<HyperAnalytics>()!.Analytics);
        Assert.True(AnalyticsSdk.For(world.Runtime).IsInitialized);
    }

    [Fact]
    public void A_won_level_and_an_interstitial_before_the_next_one_reach_the_sdks()
    {
        var controller = EngineObject.FindFirst<GameController>()!;
        var model = controller.GameModel;
        // Both this switch and the true passed to NextLevel are needed for an interstitial
        // request.
        controller.Globals.InterstitialEnabled = true;
        RunUntil(() => model.State == GameState.StartMenu);
        // 50 s before the level and 8 s in it take the request past the 45 s interstitial period,
        // so the ad is really shown.
        clock.AdvanceSeconds(50);
        controller.BeginGame();
        clock.AdvanceSeconds(8);
        controller.WinLevel_Cmd();
        controller.NextLevel(true);
        // The level is not loaded yet, because the controller waits for the mediated ad, which
        // ends in a later frame.
        Assert.Equal(GameState.LevelCompleted, model.State);
        RunUntil(() => model.State == GameState.StartMenu);
        // Quitting sends the last event, Session:0:Played, so it has to come before the file is
        // read.
        world.Runtime.App.RaiseQuitting();

        Assert.Equal(1, Engine.Platform.Ads.AdMediation.For(world.Runtime).ShownCount);
        var ids = File.ReadAllLines(world.PathOf(AnalyticsSdk.EventsFileName))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.TryGetProperty("event_id", out _))
            .Select(e => e.GetProperty("event_id").GetString())
            .ToList();
        Assert.Equal(
            new[]
            {
                "GameLaunched", "Session:0:Started", "Start:Level 0", "Levels:0:Started", "Complete:Level 0",
                "Levels:0:Completed", "Interstitials:ShowSucceeded", "Session:0:Played",
            },
            ids);
    }

    /// <summary>
    /// Checks the condition before each frame, so one that already holds runs none. It gives up
    /// after 120 frames, 2 s of game time at 1/60 s each, and the final assert then fails the test
    /// where it would otherwise hang.
    /// </summary>
    private void RunUntil(Func<bool> condition)
    {
        for (var i = 0; i < 120 && !condition(); i++)
        {
            world.Runtime.Frame(1f / 60f);
        }
        Assert.True(condition());
    }
}
