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
        var most = Math.Max(Math.Max(Math.Max(Uv, Color2), Math.Max(LightDir, LightColor)), Math.Max(Math.Max(Ambient, RimDir), Math.Max(RimColor, ViewPos)));
        most = Math.Max(most, Math.Max(Math.Max(Gloss, Unlit), Math.Max(Math.Max(FogColor, Fog), Outline)));
        held = new Vector4[most + 1];
        heldSet = new bool[most + 1];
        Material = RL.LoadMaterialDefault();
        Material.Shader = Shader;
        DefaultTexture = Material.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    /// <summary>raylib's 1×1 white texture, restored before unloading so it is never freed.</summary>
    public readonly Texture2D DefaultTexture;

    /// <summary>The value each of the shader's locations holds, as last set here (not yet set: false in <see cref="heldSet"/>).</summary>
    private readonly Vector4[] held;
    private readonly bool[] heldSet;

    public Shader Shader;
    public Material Material;
    public readonly int Uv, Color2, LightDir, LightColor, Ambient, RimDir, RimColor, ViewPos, Gloss, Unlit, FogColor, Fog, Outline;

    public bool IsValid => RL.IsShaderValid(Shader);

    /// <summary>Shader values set so far (the renderer's per-frame counts read it).</summary>
    public int Uploads { get; private set; }

    public void Set(int loc, float v) => Set(loc, new Vector4(v, 0, 0, 0), 1);

    public void Set(int loc, Vector2 v) => Set(loc, new Vector4(v, 0, 0), 2);

    public void Set(int loc, Vector3 v) => Set(loc, new Vector4(v, 0), 3);

    public void Set(int loc, Vector4 v) => Set(loc, v, 4);

    /// <summary>
    /// Sets a value unless the program already holds it: most materials share most values (no overlay, the same
    /// gloss, no outline), and the frame's light and fog rarely change, so most uploads are repeats.
    /// </summary>
    private void Set(int loc, Vector4 v, int size)
    {
        if (loc < 0)
        {
            return;
        }
        if (loc < held.Length)
        {
            if (heldSet[loc] && held[loc].Equals(v))
            {
                return;
            }
            held[loc] = v;
            heldSet[loc] = true;
        }
        Uploads++;
        switch (size)
        {
            case 1:
                RL.SetShaderValue(Shader, loc, v.X, ShaderUniformDataType.Float);
                break;
            case 2:
                RL.SetShaderValue(Shader, loc, new Vector2(v.X, v.Y), ShaderUniformDataType.Vec2);
                break;
            case 3:
                RL.SetShaderValue(Shader, loc, new Vector3(v.X, v.Y, v.Z), ShaderUniformDataType.Vec3);
                break;
            default:
                RL.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4);
                break;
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
