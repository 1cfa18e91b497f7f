using System.Numerics;
using Engine.Tweening;

namespace Engine.Rendering;

/// <summary>
/// Named shader properties of a drawn surface. The standard shader reads "_Color" (base colour, alpha blends),
/// "_Color2" (an overlay mixed over the base by its alpha: blinks and flashes), "_MainTex" (texture, with its
/// offset and scale) and "_Glossiness" (0 to 1, the highlight). The sky shader reads "_Color1" (horizon),
/// "_Color2" (zenith), "_Intensity" and "_Exponent". Shared by reference between renderers; a renderer's
/// <see cref="MeshRenderer.material"/> is a private copy.
/// </summary>
public sealed class Material : IColorTweenable
{
    public const string ColorProperty = "_Color";
    public const string MainTexProperty = "_MainTex";

    /// <summary>Colour of a dark edge drawn along the silhouette (its alpha is the strength; clear: none).</summary>
    public const string OutlineProperty = "_Outline";

    private static long nextSerial;

    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> offsets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> scales = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);

    /// <summary>Creation order: a stable key for grouping draws, the same in every run.</summary>
    internal long Serial { get; } = Interlocked.Increment(ref nextSerial);

    public Material(string name = "Material", string shader = Rendering.Shader.Standard)
    {
        Name = name;
        this.Shader = shader;
        colors[ColorProperty] = Color.White;
        if (shader == Rendering.Shader.Sky)
        {
            colors["_Color1"] = new Color(0.85f, 0.9f, 1f);
            colors["_Color2"] = new Color(0.35f, 0.55f, 0.95f);
            floats["_Intensity"] = 1f;
            floats["_Exponent"] = 1f;
        }
        else
        {
            colors["_Color2"] = Color.Clear;
            textures[MainTexProperty] = null;
            floats["_Glossiness"] = 0.3f;
        }
    }

    /// <summary>Sets the four values the sky shader reads: horizon and zenith colours, brightness and the blend exponent.</summary>
    public void SetSkyGradient(Color horizon, Color zenith, float intensity, float exponent)
    {
        SetColor("_Color1", horizon);
        SetColor("_Color2", zenith);
        SetFloat("_Intensity", intensity);
        SetFloat("_Exponent", exponent);
    }

    /// <summary>A copy with the same shader and property values (textures shared).</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Shader = source.Shader;
        RenderQueue = source.RenderQueue;
        foreach (var (k, v) in source.colors)
        {
            colors[k] = v;
        }
        foreach (var (k, v) in source.floats)
        {
            floats[k] = v;
        }
        foreach (var (k, v) in source.vectors)
        {
            vectors[k] = v;
        }
        foreach (var (k, v) in source.offsets)
        {
            offsets[k] = v;
        }
        foreach (var (k, v) in source.scales)
        {
            scales[k] = v;
        }
        foreach (var (k, v) in source.textures)
        {
            textures[k] = v;
        }
    }

    public string Name { get; set; }

    /// <summary>Which backend shader draws it: <see cref="Rendering.Shader.Standard"/>, <see cref="Rendering.Shader.Unlit"/> or <see cref="Rendering.Shader.Sky"/>.</summary>
    public string Shader;

    /// <summary>Larger draws later; transparent colours (alpha &lt; 1) are drawn after opaque ones anyway.</summary>
    public int RenderQueue = 2000;

    /// <summary>"_Color".</summary>
    public Color color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    /// <summary>The "_MainTex" texture.</summary>
    public Texture2D? MainTexture
    {
        get => GetTexture(MainTexProperty);
        set => SetTexture(MainTexProperty, value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTexProperty);
        set => SetTextureOffset(MainTexProperty, value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale(MainTexProperty);
        set => SetTextureScale(MainTexProperty, value);
    }

    /// <summary>True when the shader reads the property or a value was set under that name.</summary>
    public bool HasProperty(string name) =>
        colors.ContainsKey(name) || floats.ContainsKey(name) || vectors.ContainsKey(name) || textures.ContainsKey(name);

    public void SetColor(string name, Color value) => colors[name] = value;

    /// <summary>The colour, or clear when it was never set.</summary>
    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : Color.Clear;

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name) => floats.TryGetValue(name, out var f) ? f : 0f;

    public void SetVector(string name, Vector4 value) => vectors[name] = value;

    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public void SetTexture(string name, Texture2D? texture) => textures[name] = texture;

    public Texture2D? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t : null;

    public void SetTextureOffset(string name, Vector2 offset) => offsets[name] = offset;

    public Vector2 GetTextureOffset(string name) => offsets.TryGetValue(name, out var o) ? o : Vector2.Zero;

    public void SetTextureScale(string name, Vector2 scale) => scales[name] = scale;

    public Vector2 GetTextureScale(string name) => scales.TryGetValue(name, out var s) ? s : Vector2.One;

    Color IColorTweenable.TweenColor
    {
        get => color;
        set => color = value;
    }

    public override string ToString() => $"{Name} ({Shader})";
}
