using System.Numerics;
using Raylib_cs;

namespace Engine.Raylib.Rendering;

/// <summary>A loaded lighting shader with its uniform locations cached.</summary>
internal sealed unsafe class LitShader
{
    public LitShader(string vertex, bool instanced)
    {
        Shader = RL.LoadShaderFromMemory(vertex, ShaderSources.LitFragment);
        if (instanced)
        {
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(Shader, "instanceTransform");
        }
        Uv = Loc("uUv");
        Color2 = Loc("uColor2");
        LightDir = Loc("uLightDir");
        LightColor = Loc("uLightColor");
        Ambient = Loc("uAmbient");
        RimDir = Loc("uRimDir");
        RimColor = Loc("uRimColor");
        ViewPos = Loc("uViewPos");
        Gloss = Loc("uGloss");
        Unlit = Loc("uUnlit");
        FogColor = Loc("uFogColor");
        Fog = Loc("uFog");
        Outline = Loc("uOutline");
        Material = RL.LoadMaterialDefault();
        Material.Shader = Shader;
        DefaultTexture = Material.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    /// <summary>raylib's 1×1 white texture, restored before unloading so it is never freed.</summary>
    public readonly Texture2D DefaultTexture;

    public Shader Shader;
    public Material Material;
    public readonly int Uv, Color2, LightDir, LightColor, Ambient, RimDir, RimColor, ViewPos, Gloss, Unlit, FogColor, Fog, Outline;

    public bool IsValid => RL.IsShaderValid(Shader);

    /// <summary>Shader values set so far (the renderer's per-frame counts read it).</summary>
    public int Uploads { get; private set; }

    public void Set(int loc, float v)
    {
        if (loc >= 0)
        {
            Uploads++;
            RL.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float);
        }
    }

    public void Set(int loc, Vector2 v)
    {
        if (loc >= 0)
        {
            Uploads++;
            RL.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec2);
        }
    }

    public void Set(int loc, Vector3 v)
    {
        if (loc >= 0)
        {
            Uploads++;
            RL.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
        }
    }

    public void Set(int loc, Vector4 v)
    {
        if (loc >= 0)
        {
            Uploads++;
            RL.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4);
        }
    }

    public void Unload()
    {
        // Unloads the shader with it (raylib frees a material's non-default shader and textures).
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = DefaultTexture;
        RL.UnloadMaterial(Material);
    }

    private int Loc(string name) => RL.GetShaderLocation(Shader, name);
}
