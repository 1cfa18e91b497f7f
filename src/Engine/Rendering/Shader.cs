using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Shader names and the global shader values of the current runtime. The standard shader reads "_RimDir"
/// (a vector: the rim light comes from this world direction; w unused), "_RimColor" and "_ShadowColor"
/// (the colour of blob shadows, alpha = darkness).
/// </summary>
public static class Shader
{
    public const string Standard = "Standard";
    public const string Unlit = "Unlit";
    public const string Sky = "Sky";

    private static ShaderGlobals G => RenderWorld.Current.Globals;

    public static void SetGlobalColor(string name, Color value) => G.Colors[name] = value;

    public static Color GetGlobalColor(string name) => G.Colors.TryGetValue(name, out var c) ? c : Color.Clear;

    public static void SetGlobalVector(string name, Vector4 value) => G.Vectors[name] = value;

    public static Vector4 GetGlobalVector(string name) => G.Vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public static void SetGlobalFloat(string name, float value) => G.Floats[name] = value;

    public static float GetGlobalFloat(string name) => G.Floats.TryGetValue(name, out var f) ? f : 0f;
}

/// <summary>The global shader values of one runtime.</summary>
public sealed class ShaderGlobals
{
    internal ShaderGlobals()
    {
        Colors["_ShadowColor"] = new Color(0.1f, 0.12f, 0.2f, 0.45f);
        Colors["_RimColor"] = new Color(1f, 1f, 1f, 0.35f);
        Vectors["_RimDir"] = new Vector4(-0.3f, 0.4f, 1f, 0f);
    }

    public Dictionary<string, Color> Colors { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, Vector4> Vectors { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, float> Floats { get; } = new(StringComparer.Ordinal);
}
