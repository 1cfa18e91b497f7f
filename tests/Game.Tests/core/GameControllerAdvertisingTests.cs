/*
 * Checks when GameController shows an interstitial before loading a level, and that the load
 * follows just once. Boot builds a boot scene with controller, loader and ad objects and runs it
 * to the start menu. HoldingProvider counts the shows and keeps the interstitial open until a test
 * calls Close, so the time between request and end can be examined. The gate is open when the
 * globals' flag and the caller's argument are both true.
 */
using Controllers;
using Engine;
using Kernel;
using Kernel.Advertising;
using Models;

namespace Game.Tests.Core;

public sealed class GameControllerAdvertisingTests : IDisposable
{
    private readonly TestWorld world = new();
    private GameController controller = null!;
    private GameModel model = null!;
    private HoldingProvider provider = null!;
    /// <summary>
    /// Scene loads seen since Boot finished; the start-up load is not included.
    /// </summary>
    private int loads;

    public void Dispose() => world.Dispose();

    /// <summary>Shows interstitials until the test closes them.</summary>
    private sealed class HoldingProvider : AdProviderBase
    {
        public int Shown;

        public override void ShowInterstitial() => Shown++;

        /// <summary>
        /// Raises the end of the interstitial by hand. A test may call it again later to prove that
        /// no handler is left.
        /// </summary>
        public void Close() => OnInterstitialShown();
    }

    private void Boot(bool interstitials)
    {
        var scenes = world.Runtime.Scenes;
        scenes.Register(new SceneDefinition("Scenes/Boot", _ =>
        {
            var root = new Entity("Boot");
            // The root stays inactive while references are assigned, so components wake with their
            // fields filled when it is activated at the end.
            root.SetActive(false);
            model = DataAssets.GetOrCreate<GameModel>("GameModel");
            controller = new Entity("GameController", root.Transform).AddComponent<GameController>();
            controller.gameModel = model;
            controller.globals = DataAssets.GetOrCreate<GlobalsModel>("GlobalsModel");
            controller.globals.InterstitialEnabled = interstitials;
            var loader = new Entity("Loader", root.Transform).AddComponent<HyperLoader>();
            loader.Levels = [new SceneWrapper { ix = 1, cycle = true }, new SceneWrapper { ix = 2, order = 1, cycle = true }];
            var rewardedEntity = new Entity("Rewarded", root.Transform);
            var rewarded = rewardedEntity.AddComponent<Rewarded>();
            // With a period of zero, two requests in a row both reach the provider, which the
            // double-request test relies on.
            rewarded.InterstitialPeriodSec = 0;
            provider = new Entity("Provider", rewardedEntity.Transform).AddComponent<HoldingProvider>();
            rewarded.Provider = provider;
            new Entity("HyperRewarded", root.Transform).AddComponent<HyperRewarded>();
            root.SetActive(true);
        }));
        scenes.Register(new SceneDefinition("Levels/A", s => _ = new Entity(s.Name)));
        scenes.Register(new SceneDefinition("Levels/B", s => _ = new Entity(s.Name)));
        scenes.LoadScene(0);
        scenes.SceneLoaded += (_, _) => loads++;
        // Ten frames carry the game from the boot scene to the start menu; the counter is then
        // cleared so that tests count their own loads.
        world.Runtime.Frames(10);
        Assert.Equal(GameState.StartMenu, model.State);
        Assert.NotNull(controller.Rewarded);
        Assert.NotNull(controller.HyperRewarded);
        loads = 0;
    }

    /// <summary>
    /// Leaves the model in LevelCompleted with the level raised from 0 to 1, ready for NextLevel.
    /// </summary>
    private void Win()
    {
        controller.BeginGame();
        controller.FinishLevel(true, 1);
    }

    /// <summary>
    /// Three of the four combinations of flag and argument close the gate; the open one, true with
    /// true, has its own tests.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void ClosedGate_LoadsAtOnceWithoutAnInterstitial(bool enabled, bool asked)
    {
        Boot(enabled);
        Win();
        controller.NextLevel(asked);
        Assert.Equal(GameState.Loading, model.State);
        // The state is already Loading, so this second request is ignored and the load count stays
        // at 1.
        controller.RestartLevel(asked);
        world.Runtime.Frames(10);
        Assert.Equal(0, provider.Shown);
        Assert.Equal(1, loads);
    }

    [Fact]
    public void OpenGate_WaitsForTheInterstitialThenLoadsOnce()
    {
        Boot(true);
        Win();
        controller.NextLevel(true);
        world.Runtime.Frames(10);
        // Ten frames pass with the interstitial open, yet the state stays LevelCompleted and
        // nothing loads.
        Assert.Equal((1, GameState.LevelCompleted, 0), (provider.Shown, model.State, loads));

        provider.Close();
        Assert.Equal(GameState.Loading, model.State);
        world.Runtime.Frames(10);
        Assert.Equal((GameState.StartMenu, 1), (model.State, loads));

        // The handler removed itself: a later interstitial end starts nothing.
        provider.Close();
        world.Runtime.Frames(10);
        Assert.Equal(1, loads);
    }

    [Fact]
    public void TwoRequestsBeforeTheEnd_SubscribeTwiceButLoadOnce()
    {
        Boot(true);
        Win();
        controller.NextLevel(true);
        controller.NextLevel(true);
        Assert.Equal(2, provider.Shown);
        // One raise runs both handlers: the second finds the state Loading; both have removed themselves.
        provider.Close();
        world.Runtime.Frames(10);
        Assert.Equal(1, loads);
        provider.Close();
        world.Runtime.Frames(10);
        Assert.Equal(1, loads);
    }

    [Fact]
    public void RestartWithOpenGate_ReloadsTheSameLevelAfterTheInterstitial()
    {
        Boot(true);
        controller.BeginGame();
        controller.FinishLevel(false, 0);
        // A loss leaves the level at 0, so the restart must bring back Levels/A, and not before
        // the interstitial ends.
        controller.RestartLevel(true);
        Assert.Equal(GameState.LevelFailed, model.State);
        provider.Close();
        world.Runtime.Frames(10);
        Assert.Equal((0, "Levels/A", 1), (model.Level, world.Runtime.Scenes.ActiveScene.Path, loads));
    }

    [Fact]
    public void Revive_NeverShowsAnInterstitial()
    {
        Boot(true);
        controller.BeginGame();
        controller.FinishLevel(false, 0);
        // Revive skips the gate even though the flag is on, and moves from level 0 to level 1,
        // which is Levels/B.
        controller.Revive();
        world.Runtime.Frames(10);
        Assert.Equal((0, 1, "Levels/B"), (provider.Shown, model.Level, world.Runtime.Scenes.ActiveScene.Path));
    }
}
