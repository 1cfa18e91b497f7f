using System.Numerics;

namespace Engine.Physics;

/// <summary>The nearest surface a ray met.</summary>
public struct RaycastHit
{
    internal RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        this.point = point;
        this.normal = normal;
        this.distance = distance;
        this.collider = collider;
    }

    /// <summary>World point where the ray met the surface.</summary>
    public Vector3 point { get; set; }

    /// <summary>Unit surface normal at the hit, in world space.</summary>
    public Vector3 normal { get; set; }

    /// <summary>Distance from the ray origin to <see cref="point"/>.</summary>
    public float distance { get; set; }

    /// <summary>The collider hit; null on a default (no hit) value.</summary>
    public Collider? collider { get; set; }

    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;

    public readonly Transform? transform => collider?.Entity.Transform;
}
