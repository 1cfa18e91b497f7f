using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Content;

public static partial class SceneCatalog
{
    public const string EngineDemoPath = "Demos/engine-demo";

    private static void RegisterEngineDemo(SceneManager scenes) =>
        scenes.Register(new SceneDefinition(EngineDemoPath, EngineDemo.Build));
}

/// <summary>
/// A scene that shows the whole backend at once: sky, light, ground with blob shadows, boxes and spheres,
/// trails, particle bursts, an instanced ring, a 3D label, and a UI panel.
/// </summary>
internal static class EngineDemo
{
    public static void Build(Scene scene)
    {
        var sky = new Material("Sky", Shader.Sky);
        sky.SetSkyGradient(new Color(0.98f, 0.86f, 0.74f), new Color(0.32f, 0.52f, 0.92f), 1f, 0.35f);
        RenderSettings.Skybox = sky;
        RenderSettings.AmbientLight = new Color(0.42f, 0.45f, 0.58f);
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(0.98f, 0.86f, 0.74f);
        RenderSettings.FogStartDistance = 18f;
        RenderSettings.FogEndDistance = 70f;
        Shader.SetGlobalColor("_ShadowColor", new Color(0.12f, 0.1f, 0.25f, 0.55f));
        Shader.SetGlobalVector("_RimDir", new Vector4(0.2f, 0.5f, 1f, 0f));
        // BurstOnImpact reads the collision only inside its callback, so one refilled object serves every contact.
        Physics.ReuseCollisionCallbacks = true;

        var camera = new Entity("Main Camera") { Tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        camera.Transform.Position = new Vector3(0, 7.5f, -12.5f);
        camera.Transform.LookAt(new Vector3(0, -0.6f, 3f));

        var sun = new Entity("Sun");
        var light = sun.AddComponent<Light>();
        light.intensity = 0.95f;
        sun.Transform.Rotation = MathEx.Euler(50f, -35f, 0f);

        var groundMat = new Material("Ground") { color = new Color(0.46f, 0.7f, 0.45f) };
        groundMat.SetFloat("_Glossiness", 0.05f);
        var ground = Box(null, "Ground", PrimitiveMesh.Plane, new Vector3(0, 0, 20f), new Vector3(8f, 1f, 8f), groundMat);
        ground.GetComponent<MeshRenderer>()!.CastShadow = false;
        // The plane is 10×10 local units; a slab under it is the floor the bodies land on.
        var floor = ground.AddComponent<BoxCollider>();
        floor.size = new Vector3(10f, 1f, 10f);
        floor.Center = new Vector3(0, -0.5f, 0);

        // Handedness check: red stands on the right (+x), blue on the left (−x).
        Box(null, "Right (+x)", PrimitiveMesh.Cube, new Vector3(3.2f, 0.5f, 0), Vector3.One, Solid("Red", new Color(0.92f, 0.25f, 0.25f)));
        Box(null, "Left (-x)", PrimitiveMesh.Cube, new Vector3(-3.2f, 0.5f, 0), Vector3.One, Solid("Blue", new Color(0.25f, 0.45f, 0.95f)));

        var demo = new Entity("Demo");
        var driver = demo.AddComponent<EngineDemoDriver>();
        EngineDemoPanel.Build(driver);

        var title = new Entity("Title");
        title.Transform.Position = new Vector3(0, 5.2f, 5f);
        var label = title.AddComponent<TextLabel3D>();
        label.text = "Ricochet Run";
        label.size = 0.9f;
        label.color = new Color(1f, 0.95f, 0.6f);
        _ = scene;
    }

    internal static Material Solid(string name, Color color) => new(name) { color = color };

    internal static Entity Box(Transform? parent, string name, PrimitiveMesh mesh, Vector3 position, Vector3 scale, Material material)
    {
        var e = new Entity(name, parent);
        e.Transform.Position = position;
        e.Transform.LocalScale = scale;
        var r = e.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return e;
    }
}
