using Engine;

namespace Content;

/// <summary>
/// The build list of the game: the boot scene first (build index 0), then the level scenes, then the demo
/// scenes that <c>--scene NAME</c> opens by the last segment of their path. <see cref="RegisterAll"/> is the
/// whole list; each area's register method sits beside its scenes, so a missing area fails to compile.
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
}
