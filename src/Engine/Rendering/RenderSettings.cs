namespace Engine.Rendering;

/// <summary>Scene-wide look of the current runtime: ambient light, sky material and fog.</summary>
public static class RenderSettings
{
    private static RenderSettingsData D => RenderWorld.Current.Settings;

    /// <summary>Light that reaches every surface regardless of direction.</summary>
    public static Color AmbientLight
    {
        get => D.AmbientLight;
        set => D.AmbientLight = value;
    }

    /// <summary>Sky material (shader <see cref="Shader.Sky"/>); null leaves the camera's background colour.</summary>
    public static Material? Skybox
    {
        get => D.Skybox;
        set => D.Skybox = value;
    }

    /// <summary>Reflection cube map of the scene; null reflects the sky material directly.</summary>
    public static Cubemap? CustomReflection
    {
        get => D.CustomReflection;
        set => D.CustomReflection = value;
    }

    public static bool Fog
    {
        get => D.Fog;
        set => D.Fog = value;
    }

    public static Color FogColor
    {
        get => D.FogColor;
        set => D.FogColor = value;
    }

    /// <summary>Linear fog: fully clear before this distance from the camera.</summary>
    public static float FogStartDistance
    {
        get => D.FogStart;
        set => D.FogStart = value;
    }

    /// <summary>Linear fog: fully fogged beyond this distance.</summary>
    public static float FogEndDistance
    {
        get => D.FogEnd;
        set => D.FogEnd = value;
    }
}

/// <summary>The values behind <see cref="RenderSettings"/>.</summary>
public sealed class RenderSettingsData
{
    public Color AmbientLight { get; set; } = new(0.45f, 0.47f, 0.55f);

    public Material? Skybox { get; set; }

    public Cubemap? CustomReflection { get; set; }

    public bool Fog { get; set; }

    public Color FogColor { get; set; } = new(0.8f, 0.85f, 0.95f);

    public float FogStart { get; set; } = 30f;

    public float FogEnd { get; set; } = 120f;
}
