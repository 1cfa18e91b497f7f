/*
 * Registers the screens tour as a scene whose builder puts the ScreensTour component on a new
 * entity.
 */
using Engine;

namespace Content;

public static partial class SceneCatalog
{
    public const string ScreensTourPath = "Demos/screens-tour";

    private static void RegisterScreensTour(SceneManager scenes) =>
        scenes.Register(new SceneDefinition(ScreensTourPath, _ => new Entity("ScreensTour").AddComponent<Content.Ui.ScreensTour>()));
}
