using Controllers;
using Engine;
using Engine.Audio;
using Kernel;
using Models;

namespace Content;

/// <summary>
/// The boot scene (build index 0): the game controller first, then the level loader with the catalogue read from
/// "/Resources/levels.json" and the core services; then, in this order, the services of other areas, the
/// screens and the developer console (each area's builder sits beside its code). Everything is built under an
/// inactive root and activated at the end, so the components are created in hierarchy order with their content
/// already set, the game controller before all others.
/// </summary>
public static partial class SceneCatalog
{
    private static void RegisterBoot(SceneManager scenes) => scenes.Register(new SceneDefinition(BootPath, BuildBoot));

    /// <summary>The developer flag of the boot scene's core: on only in a Debug build of the game.</summary>
#if DEBUG
    internal const bool DebugBuild = true;
#else
    internal const bool DebugBuild = false;
#endif

    /// <summary>
    /// The least of a boot a level needs to be played on its own (the editor's check, level tests): a game controller
    /// with its two models, created (and so resetting the model) before the call returns.
    /// </summary>
    public static GameModel BuildStandInBoot()
    {
        var model = DataAsset.Create<GameModel>("GameModel");
        var boot = new Entity("Boot");
        boot.SetActive(false);
        var controller = boot.AddComponent<GameController>();
        controller.gameModel = model;
        controller.globals = DataAsset.Create<GlobalsModel>("GlobalsModel");
        boot.SetActive(true);
        return model;
    }

    internal static void BuildBoot(Scene scene)
    {
        var root = new Entity("Boot");
        root.SetActive(false);

        var gameModel = DataAssets.GetOrCreate<GameModel>("GameModel");
        var globals = DataAssets.GetOrCreate<GlobalsModel>("GlobalsModel");

        var controller = new Entity("GameController", root.Transform).AddComponent<GameController>();
        controller.gameModel = gameModel;
        controller.globals = globals;

        var loader = new Entity("HyperLoader", root.Transform).AddComponent<HyperLoader>();
        loader.loadLevelList();
        var nothingToPlay = loader.NothingToPlay();
        if (nothingToPlay is not null)
        {
            Log.Error("Boot: " + nothingToPlay);
        }

        AddCoreServices(root);

        var boot = new BootContext(root, gameModel, globals, controller, loader);
        AddBootServices(boot);
        AddBootScreens(boot);
        AddBootConsole(boot);
        if (nothingToPlay is not null)
        {
            Levels.NothingToPlayNotice.Build(root.Transform, nothingToPlay);
        }

        root.SetActive(true);
    }

    private static void AddCoreServices(Entity root)
    {
        var core = new Entity("HyperCore", root.Transform);
        core.AddComponent<AudioSource>().clip = AudioClips.Click;
        core.AddComponent<HyperCore>().Debug = DebugBuild;
        new Entity("PlayerSettings", root.Transform).AddComponent<PlayerSettingsService>();
        new Entity("GameSounds", root.Transform).AddComponent<GameSounds>();
        new Entity("GameHaptics", root.Transform).AddComponent<GameHaptics>();
    }
}

/// <summary>What the boot scene's builders share: the inactive root, the data assets and the core components.</summary>
public sealed record BootContext(Entity Root, GameModel GameModel, GlobalsModel Globals, GameController Controller, HyperLoader Loader);
