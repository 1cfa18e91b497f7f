using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Kernel;

public static partial class EntityEx
{
    /// <summary>
    /// The world-space box around the entity: starts as a point at its position, then encloses the bounds of every
    /// active mesh renderer and then every active collider on it and its descendants. Inactive ones are ignored.
    /// </summary>
    public static Bounds GetBounds(this Entity entity)
    {
        var box = new Bounds(entity.Transform.Position, Vector3.Zero);
        foreach (var r in entity.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.IsActiveAndEnabled)
            {
                box.Encapsulate(RendererBounds(r));
            }
        }
        foreach (var c in entity.GetComponentsInChildren<Collider>())
        {
            if (c.IsActiveAndEnabled)
            {
                box.Encapsulate(c.bounds);
            }
        }
        return box;
    }

    /// <summary>The mesh's local box (sizes as <see cref="PrimitiveMesh"/> gives them) carried to world space.</summary>
    private static Bounds RendererBounds(MeshRenderer renderer)
    {
        var half = renderer.Mesh switch
        {
            PrimitiveMesh.Cylinder or PrimitiveMesh.Capsule => new Vector3(0.5f, 1f, 0.5f),
            PrimitiveMesh.Plane => new Vector3(5f, 0f, 5f),
            PrimitiveMesh.Quad => new Vector3(0.5f, 0.5f, 0f),
            _ => new Vector3(0.5f),
        };
        var m = renderer.Transform.LocalToWorldMatrix;
        var first = true;
        var box = default(Bounds);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var p = Vector3.Transform(corner, m);
            if (first)
            {
                box = new Bounds(p, Vector3.Zero);
                first = false;
            }
            else
            {
                box.Encapsulate(p);
            }
        }
        return box;
    }
}
