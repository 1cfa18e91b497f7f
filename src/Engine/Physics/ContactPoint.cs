using System.Numerics;

namespace Engine.Physics;

/// <summary>One point of a contact, as seen by the collider receiving the report.</summary>
public readonly struct ContactPoint
{
    internal ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider)
    {
        this.point = point;
        this.normal = normal;
        this.separation = separation;
        this.thisCollider = thisCollider;
        this.otherCollider = otherCollider;
    }

    /// <summary>World position, halfway between the two surfaces.</summary>
    public Vector3 point { get; }

    /// <summary>Unit normal in world space, pointing from the other object towards the receiver.</summary>
    public Vector3 normal { get; }

    /// <summary>Distance between the surfaces along the normal: negative while they overlap.</summary>
    public float separation { get; }

    public Collider thisCollider { get; }

    public Collider otherCollider { get; }
}
