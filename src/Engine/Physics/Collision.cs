using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// What <c>OnCollisionEnter</c>/<c>OnCollisionExit</c> receive: the other object and, on enter, the contact
/// points of the pair after the physics step that found them. An exit carries no contact points.
/// With <see cref="Physics.reuseCollisionCallbacks"/> one instance is refilled for every callback, so it is
/// valid only during the callback that received it.
/// </summary>
public sealed class Collision
{
    private static readonly ContactPoint[] NoContacts = [];
    private ContactPoint[] contactPoints;
    private int count;

    internal Collision(Collider other, Rigidbody? otherBody, ContactPoint[]? contacts, Vector3 impulse, Vector3 relativeVelocity)
    {
        collider = other;
        rigidbody = otherBody;
        contactPoints = contacts ?? NoContacts;
        count = contactPoints.Length;
        this.impulse = impulse;
        this.relativeVelocity = relativeVelocity;
    }

    /// <summary>Refills a reused instance; its point buffer grows as needed and is never shrunk.</summary>
    internal void Reset(Collider other, Rigidbody? otherBody, int points, Vector3 impulse, Vector3 relativeVelocity)
    {
        collider = other;
        rigidbody = otherBody;
        if (contactPoints.Length < points)
        {
            contactPoints = new ContactPoint[Math.Max(points, 4)];
        }
        count = points;
        this.impulse = impulse;
        this.relativeVelocity = relativeVelocity;
    }

    internal void SetContact(int index, ContactPoint point) => contactPoints[index] = point;

    /// <summary>The other collider's entity.</summary>
    public Entity entity => collider.Entity;

    public Transform transform => collider.Entity.Transform;

    /// <summary>The other collider.</summary>
    public Collider collider { get; private set; }

    /// <summary>The other collider's body when the event was raised; null for a static collider.</summary>
    public Rigidbody? rigidbody { get; private set; }

    public int contactCount => count;

    public IReadOnlyList<ContactPoint> contacts => count == contactPoints.Length ? contactPoints : new ArraySegment<ContactPoint>(contactPoints, 0, count);

    /// <summary>
    /// Total impulse (N·s) the other object applied to the receiver in the step that reported the contact: the sum
    /// over the points of normal × normal impulse. Its length is the strength of the hit.
    /// </summary>
    public Vector3 impulse { get; private set; }

    /// <summary>Velocity of the other object relative to the receiver when the contact began (units/s).</summary>
    public Vector3 relativeVelocity { get; private set; }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The collision has {count} contact points.");
        }
        return contactPoints[index];
    }

    /// <summary>Copies the contact points into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int GetContacts(List<ContactPoint> results)
    {
        results.Clear();
        for (var i = 0; i < count; i++)
        {
            results.Add(contactPoints[i]);
        }
        return count;
    }

    public override string ToString() => $"Collision with {collider}";
}
