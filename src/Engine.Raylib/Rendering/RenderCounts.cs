namespace Engine.Raylib.Rendering;

/// <summary>
/// What one frame of <see cref="SceneRenderer"/> asked of raylib: draw calls (mesh, instanced mesh, billboard, text,
/// rectangle; a trail's triangles count one), the shader values it set, and material switches (a texture, a colour
/// and the material's values applied before a draw).
/// </summary>
internal struct RenderCounts
{
    public int Draws;
    public int Uniforms;
    public int Materials;

    public override readonly string ToString() => $"{Draws} draws, {Uniforms} uniforms, {Materials} material switches";
}
