using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Fx;

/// <summary>
/// A scene's sky and light: the gradient sky material, ambient colour, the reflection cube map captured from the
/// sky, and the shadow colour. Re-applied whenever the active scene changes, so the level that becomes active
/// shows its own sky.
/// </summary>
public sealed class LightSettings : Component
{
    public Material? skyCacheMat;
    public Cubemap? skyCacheCube;

    // Sky
    public Color ambient = new(0.5f, 0.5f, 0.55f);
    public Color skyTop = new(0.35f, 0.6f, 0.95f);
    public Color skyBottom = new(0.95f, 0.85f, 0.75f);
    public float intensity = 1f;
    public float exponent = 1f;

    // Shadows
    public Color shadows = new(0, 0, 0, 0.35f);

    protected override void Start()
    {
        Entity.Runtime.Scenes.ActiveSceneChanged += OnActiveSceneChanged;
        UpdateSkyBox();
        Shader.SetGlobalColor("_ShadowColor", shadows);
    }

    protected override void OnDestroy() => Entity.Runtime.Scenes.ActiveSceneChanged -= OnActiveSceneChanged;

    /// <summary>What an editor calls after a change of the sky or shadow values.</summary>
    public void OnValueChangedCallback() => UpdateSkyBox();

    private void OnActiveSceneChanged(Scene previous, Scene next) => UpdateSkyBox();

    public void UpdateSkyBox()
    {
        skyCacheMat ??= new Material("Sky", Shader.Sky);
        skyCacheMat.SetSkyGradient(skyBottom, skyTop, intensity, exponent);
        RenderSettings.Skybox = skyCacheMat;
        RenderSettings.AmbientLight = ambient;

        var cameraEntity = new Entity("CubemapCamera");
        cameraEntity.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        var camera = cameraEntity.AddComponent<Camera>();
        camera.CullingMask = 0;
        skyCacheCube ??= new Cubemap();
        skyCacheCube.Capture(camera);
        DestroyImmediate(cameraEntity);

        RenderSettings.CustomReflection = skyCacheCube;
        RenderSettings.AmbientLight = ambient;
    }
}
