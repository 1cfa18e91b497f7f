using System.Numerics;
using Engine;

namespace Gameplay;

/// <summary>
/// Drives a ball at one constant speed in the ground plane. Contacts that begin between two physics steps are
/// gathered; the next step reflects the direction once about their summed normal (or takes the direction a pad
/// imposed) and then forces the body's velocity back onto the line, whatever the solver did meanwhile.
/// </summary>
public sealed partial class BallMovement : Component
{
    /// <summary>Raised after a reflection step with the new direction of travel.</summary>
    public event Action<Vector3>? OnBounce;

    /// <summary>Only contacts with entities on these layers steer the ball.</summary>
    public int bounceMask = ~0;

    /// <summary>Units per second.</summary>
    public float maxSpeed = 12f;

    public Vector3 velocity;
    public Vector3 contactNormal;
    public int steepContactCount;
    public int lastSteepContactCount;
    public bool overrideDirection;

    private Vector3 desired;

    /// <summary>Direction of travel; zero means at rest.</summary>
    public Vector3 desiredDirection
    {
        get => desired;
        set => Move(value);
    }

    protected override void Awake() => AwakeBody();

    protected override void OnEnable() => EnableBody();

    protected override void FixedUpdate() => ApplyVelocity(Step());

    partial void AwakeBody();

    partial void EnableBody();

    partial void ApplyVelocity(Vector3 value);

    private partial Vector3 TouchedNormal();

    /// <summary>A direction with a NaN or infinite part is refused: it would reach the body as its velocity.</summary>
    public void Move(Vector3 direction)
    {
        if (BounceMath.IsFinite(direction))
        {
            desired = direction;
        }
    }

    /// <summary>Halts the ball at the next physics step; the ball stays launched.</summary>
    public void Stop() => desired = Vector3.Zero;

    public Vector3 Bounce(Vector3 forward, Vector3 collisionNormal) => BounceMath.Bounce(forward, collisionNormal);

    /// <summary>
    /// First half of a contact evaluation: the layer test and the imposed direction. Returns true when the
    /// contact's points must be gathered with <see cref="AddContactPoint"/>.
    /// </summary>
    public bool BeginContact(Entity hit)
    {
        if (!BounceMath.InMask(bounceMask, hit.Layer))
        {
            return false;
        }
        var imposer = hit.GetComponent<IOverrideBounceNormal>();
        if (imposer is not null)
        {
            overrideDirection = true;
            Move(imposer.GetBounceNormal(Transform.Position));
            return false;
        }
        return true;
    }

    public void AddContactPoint(Vector3 normal)
    {
        // One bad normal would spoil the whole sum and, through the reflection, the direction.
        if (!BounceMath.IsFinite(normal))
        {
            return;
        }
        contactNormal += normal;
        steepContactCount++;
    }

    /// <summary>
    /// An imposed direction that points into a surface the ball touches (a pad met together with a wall or target,
    /// or while pressed against one) is reflected about that surface: taken as given, the solver would hold the ball
    /// against the surface for good, since a contact that goes on never reflects it again.
    /// </summary>
    public static Vector3 AwayFromTouched(Vector3 imposed, Vector3 touchedNormal)
    {
        var normal = BounceMath.Normalize(touchedNormal);
        return Vector3.Dot(imposed, normal) < 0f ? BounceMath.Bounce(imposed, normal) : imposed;
    }

    /// <summary>The per-step work before the simulation advances; returns the velocity to give the body.</summary>
    public Vector3 Step()
    {
        var bounced = steepContactCount >= 1 && lastSteepContactCount == 0;
        if (bounced && !overrideDirection)
        {
            desired = BounceMath.Bounce(desired, BounceMath.Normalize(contactNormal));
        }
        else if (overrideDirection)
        {
            desired = AwayFromTouched(desired, contactNormal + TouchedNormal());
        }
        if (bounced)
        {
            OnBounce?.Invoke(desired);
        }
        velocity = desired * maxSpeed;
        overrideDirection = false;
        contactNormal = Vector3.Zero;
        lastSteepContactCount = steepContactCount;
        steepContactCount = 0;
        return velocity;
    }
}
