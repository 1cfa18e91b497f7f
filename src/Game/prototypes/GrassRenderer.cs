using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Prototypes;

/// <summary>
/// Scatters instances of one mesh over a <see cref="Size"/> rectangle centred on the component (x along world
/// x, y along world z) from <see cref="Seed"/> on the first frame, and draws them every frame in one
/// instanced draw. The instances stay where they were made in world space.
/// </summary>
public sealed class GrassRenderer : Component
{
    /// <summary>Most instances one instanced draw takes.</summary>
    public const int MaxInstances = 1023;

    public PrimitiveMesh Mesh = PrimitiveMesh.Cube;

    public Material? Material;

    /// <summary>Seed of the scatter. Generating re-seeds the one global generator, so later draws follow from it.</summary>
    public int Seed = 1;

    public Vector2 Size;

    /// <summary>Instances per square unit.</summary>
    public float Density = 10f;

    /// <summary>Per-axis range of each instance's rotation, degrees.</summary>
    public Vector3 RotationMin;

    public Vector3 RotationMax;

    public Vector3 ScaleMin = Vector3.One;

    public Vector3 ScaleMax = Vector3.One;

    /// <summary>Instance transforms, rebuilt on the first frame.</summary>
    public List<Matrix4x4> matrices = new();

    [NotCopied]
    private Matrix4x4[] drawBuffer = [];

    protected override void Start()
    {
        matrices = new List<Matrix4x4>();
        Generate();
        if (Material is null && matrices.Count > 0)
        {
            Log.Warning($"GrassRenderer on '{Entity.Name}': no Material set; the grass is not drawn.");
        }
    }

    protected override void Update()
    {
        if (Material is null || matrices.Count == 0)
        {
            return;
        }
        if (drawBuffer.Length != matrices.Count)
        {
            // Only after the list was edited from outside; generation fills the buffer itself.
            drawBuffer = matrices.ToArray();
        }
        Graphics.DrawMeshInstanced(Mesh, Material, drawBuffer, Math.Min(drawBuffer.Length, MaxInstances));
    }

    /// <summary>Re-seeds the global generator and appends the scatter to <see cref="matrices"/>.</summary>
    public void Generate()
    {
        var random = Runtime.Current.Random;
        random.InitState(Seed);
        var area = Size.X * Size.Y;
        var count = (int)MathF.Floor(area * Density);
        if (count >= MaxInstances + 1)
        {
            var recommended = (int)MathF.Floor(MaxInstances / area);
            Log.Warning($"Grass number {count} exceeded. Max {MaxInstances}. Recommended density = {recommended}");
            count = MaxInstances;
        }
        if (count <= 0)
        {
            drawBuffer = matrices.ToArray();
            return;
        }
        var origin = Transform.Position;
        for (var i = 0; i < count; i++)
        {
            var u = random.Range(-0.5f, 0.5f);
            var w = random.Range(-0.5f, 0.5f);
            var sx = random.Range(ScaleMin.X, ScaleMax.X);
            var sy = random.Range(ScaleMin.Y, ScaleMax.Y);
            var sz = random.Range(ScaleMin.Z, ScaleMax.Z);
            var rx = random.Range(RotationMin.X, RotationMax.X);
            var ry = random.Range(RotationMin.Y, RotationMax.Y);
            var rz = random.Range(RotationMin.Z, RotationMax.Z);
            var position = origin + new Vector3(Size.X * u, 0f, Size.Y * w);
            var rotation = MathEx.Euler(rx, ry, rz);
            // Row-vector order of System.Numerics: scale, then rotate, then translate.
            matrices.Add(Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));
        }
        drawBuffer = matrices.ToArray();
    }
}
