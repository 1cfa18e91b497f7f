using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// What <c>OnCollisionEnter</c>/<c>OnCollisionExit</c> receive: the other object and, on enter, the contact
/// points of the pair after the physics step that found them. An exit carries no contact points.
/// </summary>
public sealed class Collision
{
    private static readonly ContactPoint[] NoContacts = [];
    private readonly ContactPoint[] contactPoints;

    internal Collision(Collider other, Rigidbody? otherBody, ContactPoint[]? contacts, Vector3 impulse, Vector3 relativeVelocity)
    {
        collider = other;
        rigidbody = otherBody;
        contactPoints = contacts ?? NoContacts;
        this.impulse = impulse;
        this.relativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider's entity.</summary>
    public Entity entity => collider.Entity;

    public Transform transform => collider.Entity.Transform;

    /// <summary>The other collider.</summary>
    public Collider collider { get; }

    /// <summary>The other collider's body when the event was raised; null for a static collider.</summary>
    public Rigidbody? rigidbody { get; }

    public int contactCount => contactPoints.Length;

    public IReadOnlyList<ContactPoint> contacts => contactPoints;

    /// <summary>
    /// Total impulse (N·s) the other object applied to the receiver in the step that reported the contact: the sum
    /// over the points of normal × normal impulse. Its length is the strength of the hit.
    /// </summary>
    public Vector3 impulse { get; }

    /// <summary>Velocity of the other object relative to the receiver when the contact began (units/s).</summary>
    public Vector3 relativeVelocity { get; }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)contactPoints.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The collision has {contactPoints.Length} contact points.");
        }
        return contactPoints[index];
    }

    /// <summary>Copies the contact points into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int GetContacts(List<ContactPoint> results)
    {
        results.Clear();
        results.AddRange(contactPoints);
        return contactPoints.Length;
    }

    public override string ToString() => $"Collision with {collider}";
}
