using System.Numerics;

namespace Engine.Physics;

/// <summary>One point of a contact, as seen by the collider receiving the report.</summary>
public readonly struct ContactPoint
{
    internal ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider)
    {
        this.Point = point;
        this.normal = normal;
        this.Separation = separation;
        this.ThisCollider = thisCollider;
        this.OtherCollider = otherCollider;
    }

    /// <summary>World position, halfway between the two surfaces.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit normal in world space, pointing from the other object towards the receiver.</summary>
    public Vector3 normal { get; }

    /// <summary>Distance between the surfaces along the normal: negative while they overlap.</summary>
    public float Separation { get; }

    public Collider ThisCollider { get; }

    public Collider OtherCollider { get; }
}
