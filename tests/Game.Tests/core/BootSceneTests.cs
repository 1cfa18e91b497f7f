/*
 * Loads the real boot scene with the shipped level catalogue and checks both its wiring and its
 * first frames. The constructor registers the scenes of SceneCatalog in the test world's runtime,
 * and each test then loads build index 0. One test inspects the objects right after loading; the
 * other runs frames and follows the game model's states and the log up to the start menu.
 */
using System.Diagnostics;
using System.Reflection;
using Content;
using Controllers;
using Engine;
using Kernel;
using Models;

namespace Game.Tests.Core;

public sealed class BootSceneTests : IDisposable
{
    // The shipped catalogue is copied beside the test assembly.
    private readonly TestWorld world = new(shippedContent: true);

    /// <summary>
    /// Registration must come before the tests load index 0, because it fills the build list they
    /// use.
    /// </summary>
    public BootSceneTests() => SceneCatalog.RegisterAll(world.Runtime);

    public void Dispose() => world.Dispose();

    [Fact]
    public void BootScene_IsBuildIndexZeroAndHoldsTheCoreWithTheShippedCatalogue()
    {
        var scenes = world.Runtime.Scenes;
        Assert.Equal(SceneCatalog.BootPath, scenes.BuildList[0].Path);
        scenes.LoadScene(0);

        var controller = EngineObject.FindFirst<GameController>()!;
        Assert.Same(DataAssets.Find<GameModel>("GameModel"), controller.gameModel);
        Assert.Same(DataAssets.Find<GlobalsModel>("GlobalsModel"), controller.globals);
        Assert.Equal("GameModel", controller.GameModel.Name);
        // The developer flag follows the build: on in a Debug build, off in an optimised (Release) one.
        var debugBuild = typeof(SceneCatalog).Assembly.GetCustomAttribute<DebuggableAttribute>() is { IsJITOptimizerDisabled: true };
        Assert.Equal(debugBuild, EngineObject.FindFirst<HyperCore>()!.Debug);
        var loader = controller.LevelLoader!;
        Assert.NotEmpty(loader.Levels);
        // The order values must equal the list positions 0, 1, 2 and so on, without gaps or
        // repeats.
        Assert.Equal(Enumerable.Range(0, loader.Levels.Count), loader.Levels.Select(e => e.order));
        // Index 0 is the boot scene, so a level's index runs from 1 to the last build index; the
        // next check forbids two entries from sharing a scene.
        Assert.All(loader.Levels, e => Assert.InRange(e.ix, 1, scenes.BuildList.Count - 1));
        Assert.Equal(loader.Levels.Count, loader.Levels.Select(e => e.ix).Distinct().Count());
    }

    [Fact]
    public void BootScene_ReachesTheStartMenuWithTheFirstLevelBesideIt()
    {
        var scenes = world.Runtime.Scenes;
        scenes.LoadScene(0);
        var model = EngineObject.FindFirst<GameController>()!.GameModel;
        var states = new List<GameState>();
        // Subscribing after LoadScene misses nothing: the change from Unknown to Loading happens
        // in the frames below.
        model.StateChangedEvent += () => states.Add(model.State);
        var log = TestWorld.CaptureLog(() => world.Runtime.Frames(30));
        Assert.Equal([GameState.Loading, GameState.StartMenu], states.Take(2));
        Assert.Equal(GameState.StartMenu, model.State);
        // The boot scene stays loaded in first place while the level becomes the active scene
        // beside it.
        Assert.Equal(SceneCatalog.BootPath, scenes.LoadedScenes[0].Path);
        Assert.StartsWith("Levels/", scenes.ActiveScene.Path, StringComparison.Ordinal);
        Assert.Contains((LogLevel.Info, "Game state: Unknown -> Loading"), log);
        Assert.Contains((LogLevel.Info, "Game state: Loading -> StartMenu"), log);
        Assert.DoesNotContain(log, e => e.Level == LogLevel.Error);
    }
}
