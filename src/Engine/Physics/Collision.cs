using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// What <c>OnCollisionEnter</c>/<c>OnCollisionExit</c> receive: the other object and, on enter, the contact
/// points of the pair after the physics step that found them. An exit carries no contact points.
/// With <see cref="Physics.ReuseCollisionCallbacks"/> one instance is refilled for every callback, so it is
/// valid only during the callback that received it.
/// </summary>
public sealed class Collision
{
    private static readonly ContactPoint[] NoContacts = [];
    private ContactPoint[] contactPoints;
    private int count;

    internal Collision(Collider other, Rigidbody? otherBody, ContactPoint[]? contacts, Vector3 impulse, Vector3 relativeVelocity)
    {
        Collider = other;
        Rigidbody = otherBody;
        contactPoints = contacts ?? NoContacts;
        count = contactPoints.Length;
        this.Impulse = impulse;
        this.RelativeVelocity = relativeVelocity;
    }

    /// <summary>Refills a reused instance; its point buffer grows as needed and is never shrunk.</summary>
    internal void Reset(Collider other, Rigidbody? otherBody, int points, Vector3 impulse, Vector3 relativeVelocity)
    {
        Collider = other;
        Rigidbody = otherBody;
        if (contactPoints.Length < points)
        {
            contactPoints = new ContactPoint[Math.Max(points, 4)];
        }
        count = points;
        this.Impulse = impulse;
        this.RelativeVelocity = relativeVelocity;
    }

    internal void SetContact(int index, ContactPoint point) => contactPoints[index] = point;

    /// <summary>The other collider's entity.</summary>
    public Entity Entity => Collider.Entity;

    public Transform transform => Collider.Entity.Transform;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; }

    /// <summary>The other collider's body when the event was raised; null for a static collider.</summary>
    public Rigidbody? Rigidbody { get; private set; }

    public int ContactCount => count;

    public IReadOnlyList<ContactPoint> Contacts => count == contactPoints.Length ? contactPoints : new ArraySegment<ContactPoint>(contactPoints, 0, count);

    /// <summary>
    /// Total impulse (N·s) the other object applied to the receiver in the step that reported the contact: the sum
    /// over the points of normal × normal impulse. Its length is the strength of the hit.
    /// </summary>
    public Vector3 Impulse { get; private set; }

    /// <summary>Velocity of the other object relative to the receiver when the contact began (units/s).</summary>
    public Vector3 RelativeVelocity { get; private set; }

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

    public override string ToString() => $"Collision with {Collider}";
}
