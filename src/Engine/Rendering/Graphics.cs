using System.Numerics;

namespace Engine.Rendering;

/// <summary>Draw calls issued from game code, drawn with this frame's scene.</summary>
public static class Graphics
{
    /// <summary>Most instances one call draws.</summary>
    public const int MaxInstances = 1023;

    /// <summary>
    /// Draws <paramref name="count"/> copies of <paramref name="mesh"/> in this frame, one per world matrix
    /// (System.Numerics layout: scale, rotate, then translate). Call it every frame the copies should show; the
    /// matrices are copied at the call.
    /// </summary>
    public static void DrawMeshInstanced(PrimitiveMesh mesh, Material material, Matrix4x4[] matrices, int count)
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(matrices);
        if (count < 0 || count > matrices.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, $"count must be between 0 and the {matrices.Length} matrices given.");
        }
        if (count > MaxInstances)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, $"One instanced draw takes at most {MaxInstances} instances.");
        }
        RenderWorld.Current.Instanced.Add(mesh, material, matrices.AsSpan(0, count));
    }

    public static void DrawMeshInstanced(PrimitiveMesh mesh, Material material, Matrix4x4[] matrices) =>
        DrawMeshInstanced(mesh, material, matrices, Math.Min(matrices.Length, MaxInstances));
}

/// <summary>One instanced draw of a frame.</summary>
public sealed class InstancedDraw
{
    internal InstancedDraw()
    {
    }

    public PrimitiveMesh Mesh { get; internal set; }

    public Material Material { get; internal set; } = null!;

    public Matrix4x4[] Matrices { get; } = new Matrix4x4[Graphics.MaxInstances];

    public int Count { get; internal set; }
}

/// <summary>The instanced draws of the current frame. Pooled: no allocation once warmed up.</summary>
public sealed class InstancedDrawQueue
{
    private readonly List<InstancedDraw> pool = new();
    private int used;
    private int frame = -1;

    internal InstancedDrawQueue()
    {
    }

    public int Count => used;

    public InstancedDraw this[int index] => index < used ? pool[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Draws issued in frame <paramref name="frameCount"/>; older ones are dropped.</summary>
    public int CountFor(int frameCount)
    {
        if (frame != frameCount)
        {
            used = 0;
        }
        return used;
    }

    internal void Add(PrimitiveMesh mesh, Material material, ReadOnlySpan<Matrix4x4> matrices)
    {
        var now = Runtime.Current.Clock.FrameCount;
        if (frame != now)
        {
            frame = now;
            used = 0;
        }
        if (used == pool.Count)
        {
            pool.Add(new InstancedDraw());
        }
        var d = pool[used++];
        d.Mesh = mesh;
        d.Material = material;
        d.Count = matrices.Length;
        matrices.CopyTo(d.Matrices);
    }
}
