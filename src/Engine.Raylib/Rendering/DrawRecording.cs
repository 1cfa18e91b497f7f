using System.Numerics;
using Raylib_cs;

namespace Engine.Raylib.Rendering;

/// <summary>
/// The draws of one frame as plain raylib arguments, written down by <see cref="SceneRenderer"/> when it has a
/// recording: the render benchmark replays them with bare raylib calls to price the renderer against the library.
/// </summary>
internal sealed class DrawRecording
{
    public readonly record struct MeshDraw(int Mesh, Matrix4x4 Model, RColor Colour, Raylib_cs.Texture2D Texture, bool Transparent);

    public readonly record struct TextDraw(string Text, Vector2 At, float Size, RColor Colour);

    public readonly record struct Billboard(Vector3 Position, float Size, RColor Colour, bool Additive);

    public List<MeshDraw> Meshes { get; } = new();

    public List<(Matrix4x4 Model, RColor Colour)> Blobs { get; } = new();

    public List<(Vector3 Position, RColor Colour)> TrailVertices { get; } = new();

    public List<Billboard> Billboards { get; } = new();

    public List<TextDraw> Texts { get; } = new();

    public bool Sky { get; set; }

    /// <summary>How many of <see cref="Meshes"/> were drawn before the shadows (the see-through ones come after).</summary>
    public int ShadowsAt { get; set; }

    public RColor Background { get; set; }

    public Camera3D View { get; set; }

    public void Clear()
    {
        Meshes.Clear();
        Blobs.Clear();
        TrailVertices.Clear();
        Billboards.Clear();
        Texts.Clear();
        Sky = false;
    }
}
