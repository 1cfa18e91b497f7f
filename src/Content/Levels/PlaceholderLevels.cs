using Engine;

namespace Content;

/// <summary>Three empty level scenes that let the game flow run until real levels exist.</summary>
public static partial class SceneCatalog
{
    static partial void RegisterLevels(SceneManager scenes)
    {
        for (var i = 1; i <= 3; i++)
        {
            var path = $"Levels/Level{i:00}";
            scenes.Register(new SceneDefinition(path, scene => _ = new Entity(scene.Name)));
        }
    }
}
