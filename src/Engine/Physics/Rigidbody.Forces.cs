using System.Numerics;

namespace Engine.Physics;

public sealed partial class Rigidbody
{
    // Forces and moves wait for the next physics step, so velocity reads in between still give the current value.
    [NotCopied]
    internal Vector3 PendingImpulse;
    [NotCopied]
    internal Vector3 PendingVelocityChange;
    [NotCopied]
    internal Vector3 PendingAngularImpulse;
    [NotCopied]
    internal Vector3 PendingAngularVelocityChange;
    [NotCopied]
    internal bool HasPendingForces;
    [NotCopied]
    internal bool SleepRequested;
    [NotCopied]
    internal bool WakeRequested;
    [NotCopied]
    internal bool HasMovePosition;
    [NotCopied]
    internal Vector3 MovePositionTarget;
    [NotCopied]
    internal bool HasMoveRotation;
    [NotCopied]
    internal Quaternion MoveRotationTarget;

    /// <summary>
    /// Adds a force for the next physics step. Force and Acceleration act over that one step (the effect on
    /// velocity is force × step / mass); Impulse and VelocityChange apply at its start. Kinematic bodies ignore it.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force, "AddForce"))
        {
            return;
        }
        var dt = Entity.Runtime.Clock.FixedDeltaTime;
        switch (mode)
        {
            case ForceMode.Force:
                PendingImpulse += force * dt;
                break;
            case ForceMode.Acceleration:
                PendingVelocityChange += force * dt;
                break;
            case ForceMode.Impulse:
                PendingImpulse += force;
                break;
            default:
                PendingVelocityChange += force;
                break;
        }
        HasPendingForces = true;
        if (Link is { } link)
        {
            link.World.QueueMotion(link);
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a torque (N·m, world axes) for the next physics step, with the same modes as <see cref="AddForce(Vector3, ForceMode)"/>.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque, "AddTorque"))
        {
            return;
        }
        var dt = Entity.Runtime.Clock.FixedDeltaTime;
        switch (mode)
        {
            case ForceMode.Force:
                PendingAngularImpulse += torque * dt;
                break;
            case ForceMode.Acceleration:
                PendingAngularVelocityChange += torque * dt;
                break;
            case ForceMode.Impulse:
                PendingAngularImpulse += torque;
                break;
            default:
                PendingAngularVelocityChange += torque;
                break;
        }
        HasPendingForces = true;
        if (Link is { } link)
        {
            link.World.QueueMotion(link);
        }
    }

    /// <summary>A force applied at a world point: the linear part plus the torque about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>
    /// A push away from <paramref name="explosionPosition"/>: <paramref name="explosionForce"/> at the centre,
    /// falling linearly to nothing at <paramref name="explosionRadius"/> (measured to the body's centre of mass);
    /// bodies at or beyond the radius are untouched. A radius of 0 pushes with the full force at any distance.
    /// <paramref name="upwardsModifier"/> moves the centre down by that much, which lifts the push.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(explosionForce) || !float.IsFinite(explosionRadius) || !IsFinite(explosionPosition, "AddExplosionForce"))
        {
            Log.Warning($"{this}: AddExplosionForce with a non-finite force or radius refused.");
            return;
        }
        var centre = WorldCenterOfMass;
        var delta = centre - explosionPosition;
        var distance = delta.Length();
        if (explosionRadius > 0f && distance >= explosionRadius)
        {
            return;
        }
        var falloff = explosionRadius > 0f ? 1f - (distance / explosionRadius) : 1f;
        var from = explosionPosition - (Vector3.UnitY * upwardsModifier);
        var dir = centre - from;
        var length = dir.Length();
        dir = length > 1e-5f ? dir / length : Vector3.UnitY;
        AddForce(dir * (explosionForce * falloff), mode);
    }

    /// <summary>Puts the body to sleep at the next physics step; contacts, forces or <see cref="WakeUp"/> wake it.</summary>
    public void Sleep()
    {
        SleepRequested = true;
        WakeRequested = false;
        if (Link is { } link)
        {
            link.World.QueueRequest(link);
        }
        Link?.SetActive(false);
    }

    public void WakeUp()
    {
        WakeRequested = true;
        SleepRequested = false;
        if (Link is { } link)
        {
            link.World.QueueRequest(link);
        }
        Link?.SetActive(true);
    }

    /// <summary>True while the body sleeps (or has been asked to sleep at the next step).</summary>
    public bool IsSleeping()
    {
        if (SleepRequested)
        {
            return true;
        }
        if (WakeRequested || Link is null)
        {
            return false;
        }
        return !Link.IsActive;
    }

    /// <summary>
    /// Moves the body to <paramref name="position"/> (world position of the entity's origin) during the next physics
    /// step. A kinematic body travels there with the matching velocity, so it carries and pushes what it touches;
    /// a dynamic body is teleported.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position, "MovePosition"))
        {
            return;
        }
        if (Link is null)
        {
            Transform.Position = position;
            return;
        }
        HasMovePosition = true;
        MovePositionTarget = position;
        Link.World.QueueMotion(Link);
    }

    /// <summary>Turns the body to <paramref name="rotation"/> during the next physics step, like <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W) || rotation.LengthSquared() < 1e-12f)
        {
            Log.Warning($"{this}: MoveRotation with an invalid rotation refused.");
            return;
        }
        rotation = Quaternion.Normalize(rotation);
        if (Link is null)
        {
            Transform.Rotation = rotation;
            return;
        }
        HasMoveRotation = true;
        MoveRotationTarget = rotation;
        Link.World.QueueMotion(Link);
    }

    internal void ClearPendingForces()
    {
        PendingImpulse = default;
        PendingVelocityChange = default;
        PendingAngularImpulse = default;
        PendingAngularVelocityChange = default;
        HasPendingForces = false;
    }

    private bool IsFinite(Vector3 v, string what)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z))
        {
            return true;
        }
        Log.Warning($"{this}: {what} with a non-finite vector {v} refused.");
        return false;
    }
}
