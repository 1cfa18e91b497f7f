using Engine;

namespace Content;

/// <summary>
/// The build list of the game: the boot scene first (build index 0), then the level scenes, then the demo
/// scenes that <c>--scene NAME</c> opens by the last segment of their path. Each area registers its scenes
/// in its own partial file.
/// </summary>
public static partial class SceneCatalog
{
    public const string BootPath = "Scenes/Boot";

    /// <summary>Fills the runtime's build list in a fixed order.</summary>
    public static void RegisterAll(Runtime runtime)
    {
        var scenes = runtime.Scenes;
        RegisterBoot(scenes);
        RegisterLevels(scenes);
        RegisterEngineDemo(scenes);
        RegisterUiKitDemo(scenes);
        RegisterVehicleDemo(scenes);
        RegisterServicesDemo(scenes);
        RegisterScreensTour(scenes);
    }

    static partial void RegisterBoot(SceneManager scenes);

    static partial void RegisterLevels(SceneManager scenes);

    static partial void RegisterEngineDemo(SceneManager scenes);

    static partial void RegisterUiKitDemo(SceneManager scenes);

    static partial void RegisterVehicleDemo(SceneManager scenes);

    static partial void RegisterServicesDemo(SceneManager scenes);

    static partial void RegisterScreensTour(SceneManager scenes);
}
