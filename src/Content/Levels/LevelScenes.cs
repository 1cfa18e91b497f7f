using Content.Levels;
using Content.Levels.Build;
using Engine;
using Engine.Rendering;

namespace Content;

/// <summary>The level scenes, one per file in Content/Levels, registered in catalogue order after the boot scene.</summary>
public static partial class SceneCatalog
{
    private static void RegisterLevels(SceneManager scenes)
    {
        foreach (var name in LevelFiles.Names)
        {
            var file = name;
            scenes.Register(new SceneDefinition("Levels/" + file, scene => LevelScene.Build(file)));
        }
        // Levels the editor added to the catalogue follow the shipped ones.
        foreach (var name in Editor.LevelCatalogue.ExtraLevels(Kernel.HyperLoader.LevelListPath))
        {
            var file = name;
            scenes.Register(new SceneDefinition("Levels/" + file, scene => LevelScene.Build(file)));
        }
    }
}

/// <summary>Builds one level scene from its file; a refused file becomes a scene that shows the reason.</summary>
public static class LevelScene
{
    public static void Build(string name)
    {
        LevelData data;
        try
        {
            data = LevelFiles.Load(name);
        }
        catch (LevelFormatException e)
        {
            Log.Error("Level refused: " + e.Message);
            BuildRefused(e.Message);
            return;
        }
        var root = LevelBuilder.Build(data);
        if (EngineObject.FindFirst<Controllers.GameController>() is null)
        {
            WearSavedItems();
            // Opened on its own (--scene LevelNN): the end shows the result, and R plays it again.
            var scenes = root.Runtime.Scenes;
            var path = root.Scene.Path;
            Editor.PlayTestResult.Attach(data, () => scenes.LoadSceneAsync(path, LoadSceneMode.Single), null);
        }
    }

    /// <summary>
    /// A level opened on its own (--scene LevelNN) has no boot scene to colour it: the scene gets its own reader of
    /// the saved shop, so the runner and the ball look as they do in the game.
    /// </summary>
    private static void WearSavedItems()
    {
        var holder = new Entity("Saved items");
        holder.SetActive(false);
        var shop = holder.AddComponent<Controllers.ShopController>();
        shop.Model = Kernel.DataAssets.Find<Models.InventoryModel>(Ui.ShopCatalog.InventoryName) ?? Ui.ShopCatalog.Build();
        holder.AddComponent<Controllers.SkinApplier>().Shop = shop;
        holder.SetActive(true);
    }

    private static void BuildRefused(string message)
    {
        var root = new Entity("Refused level");
        var cam = new Entity("Main Camera", root.Transform) { Tag = "MainCamera" };
        cam.Transform.Position = new System.Numerics.Vector3(0f, 0f, -10f);
        cam.AddComponent<Camera>().ClearFlags = CameraClearFlags.SolidColor;
        var label = new Entity("Message", root.Transform).AddComponent<TextLabel3D>();
        label.text = message;
        label.size = 0.3f;
        label.color = Color.FromHtml("#ff5e5b");
    }
}
