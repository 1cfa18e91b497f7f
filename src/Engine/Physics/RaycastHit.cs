using System.Numerics;

namespace Engine.Physics;

/// <summary>The nearest surface a ray met.</summary>
public struct RaycastHit
{
    internal RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        this.Point = point;
        this.normal = normal;
        this.Distance = distance;
        this.Collider = collider;
    }

    /// <summary>World point where the ray met the surface.</summary>
    public Vector3 Point { get; set; }

    /// <summary>Unit surface normal at the hit, in world space.</summary>
    public Vector3 normal { get; set; }

    /// <summary>Distance from the ray origin to <see cref="Point"/>.</summary>
    public float Distance { get; set; }

    /// <summary>The collider hit; null on a default (no hit) value.</summary>
    public Collider? Collider { get; set; }

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    public readonly Transform? transform => Collider?.Entity.Transform;
}
