using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// One Jitter2 body and what it stands for: a <see cref="Rigidbody"/> with its colliders, or one static collider.
/// The body's origin is the centre of mass: <c>body position = owner position + owner rotation × ComLocal</c>.
/// </summary>
internal sealed class BodyLink
{
    public readonly PhysicsWorld World;
    public readonly RigidBody Body;
    public readonly Transform Owner;
    public readonly Rigidbody? Rigidbody;
    public readonly List<Collider> Colliders = new(1);
    public readonly Action<Arbiter> BeginHandler;
    public readonly Action<Arbiter> EndHandler;

    /// <summary>Offset of the centre of mass from the owner's origin, in the owner's rotated frame (world units).</summary>
    public Vector3 ComLocal;

    /// <summary>Body orientation relative to the owner (static capsules along x or z).</summary>
    public Quaternion RotOffset = Quaternion.Identity;

    public int Version = -1;
    public bool ShapesDirty = true;

    /// <summary>In the world's list of links to sync.</summary>
    public bool Queued;

    /// <summary>Trigger colliders on this body: the tree's pair filter looks closer only at pairs with one.</summary>
    public int TriggerCount;
    public int ListIndex;
    public bool KinematicMoveActive;

    /// <summary>The owner's change observer while this is a registered body.</summary>
    public TransformWatch? Watch;

    /// <summary>The only body on its transform: its own pose write-backs need not be looked at by the sync.</summary>
    public bool QuietWrites;

    /// <summary>The Rigidbody interpolates (counted by the world).</summary>
    public bool Interpolates;

    /// <summary>Some collider sits on another transform than the owner's (their versions are marked synced too).</summary>
    private bool collidersOffOwner;
    public MotionType AppliedMotion = MotionType.Dynamic;
    public float AppliedStepDt;
    private JVector lastPosition;
    private JQuaternion lastOrientation;

    // Owner poses before and after the last step, for interpolation; Interpolating is false until a step moved it.
    public Vector3 PreviousPosition;
    public Quaternion PreviousRotation = Quaternion.Identity;
    public bool Interpolating;
    public bool InInterpolationList;

    /// <summary>The world's step count when the previous pose was last recorded.</summary>
    public int RecordedStep;

    /// <summary>In the world's list of bodies with queued forces or moves.</summary>
    public bool MotionQueued;

    /// <summary>In the world's list of bodies whose sleep or wake request ends with the next step.</summary>
    public bool RequestQueued;

    public BodyLink(PhysicsWorld world, RigidBody body, Transform owner, Rigidbody? rigidbody)
    {
        World = world;
        Body = body;
        Owner = owner;
        Rigidbody = rigidbody;
        body.Tag = this;
        // Both bodies of a pair raise the event: handle it once, on the pair's first body.
        BeginHandler = arb =>
        {
            if (arb.Body1 == body)
            {
                world.OnBeginCollide(arb);
            }
        };
        EndHandler = arb =>
        {
            if (arb.Body1 == body)
            {
                world.OnEndCollide(arb);
            }
        };
        body.BeginCollide += BeginHandler;
        body.EndCollide += EndHandler;
    }

    public bool IsStatic => Rigidbody is null;

    /// <summary>The owner has a parent or children, so writing its pose can move other bodies' transforms.</summary>
    public bool IsNested => Owner.Parent is not null || Owner.ChildCount > 0;

    public bool IsActive => Body.IsActive;

    public Vector3 Velocity
    {
        get => Body.Velocity;
        set => Body.Velocity = value;
    }

    public Vector3 AngularVelocity
    {
        get => Body.AngularVelocity;
        set => Body.AngularVelocity = value;
    }

    public Vector3 BodyPosition => Body.Position;

    /// <summary>The owner's rotation as the body has it.</summary>
    public Quaternion Orientation => IsStatic ? (Quaternion)Body.Orientation * Quaternion.Inverse(RotOffset) : Body.Orientation;

    /// <summary>The owner's origin as the body has it.</summary>
    public Vector3 OwnerPosition => (Vector3)Body.Position - Vector3.Transform(ComLocal, Orientation);

    public Collider? Find(ulong shapeId1, ulong shapeId2)
    {
        var list = Colliders;
        for (var i = 0; i < list.Count; i++)
        {
            var shape = list[i].Shape;
            if (shape is not null && (shape.ShapeId == shapeId1 || shape.ShapeId == shapeId2))
            {
                return list[i];
            }
        }
        return null;
    }

    public void CollidersChanged()
    {
        collidersOffOwner = false;
        for (var i = 0; i < Colliders.Count; i++)
        {
            collidersOffOwner |= Colliders[i].Transform != Owner;
        }
    }

    public void SetActive(bool active)
    {
        if (!IsStatic)
        {
            Body.SetActivationState(active);
        }
    }

    /// <summary>Teleports the body to the owner's transform.</summary>
    public void PushPose()
    {
        var rot = Owner.Rotation;
        var pos = Owner.Position + Vector3.Transform(ComLocal, rot);
        JVector jp = pos;
        JQuaternion jq = rot * RotOffset;
        Body.Position = jp;
        Body.Orientation = jq;
        lastPosition = jp;
        lastOrientation = jq;
        MarkSynced();
    }

    /// <summary>Moves the owner's transform to the body's pose after a step; false when the body did not move.</summary>
    public bool WriteBack()
    {
        var jp = Body.Position;
        var jq = Body.Orientation;
        if (jp.Equals(lastPosition) && jq.Equals(lastOrientation))
        {
            return false;
        }
        lastPosition = jp;
        lastOrientation = jq;
        Quaternion rot = jq;
        var pos = (Vector3)jp - Vector3.Transform(ComLocal, rot);
        SetOwnerPose(pos, rot);
        return true;
    }

    /// <summary>The previous pose is the one last written or pushed (a body that slept until this step).</summary>
    public void RecordPreviousFromLastPose()
    {
        Quaternion rot = lastOrientation;
        PreviousRotation = rot;
        PreviousPosition = (Vector3)lastPosition - Vector3.Transform(ComLocal, rot);
    }

    /// <summary>Places the owner between the last two physics poses.</summary>
    public void WriteInterpolated(float alpha)
    {
        Quaternion current = Body.Orientation;
        var currentPos = (Vector3)Body.Position - Vector3.Transform(ComLocal, current);
        var rot = Quaternion.Slerp(PreviousRotation, current, alpha);
        var pos = Vector3.Lerp(PreviousPosition, currentPos, alpha);
        SetOwnerPose(pos, rot);
    }

    /// <summary>Puts the owner at a world pose and marks the link synced, so the next sync does not read it as a user move.</summary>
    private void SetOwnerPose(Vector3 pos, Quaternion rot)
    {
        var parent = Owner.Parent;
        if (parent is not null)
        {
            pos = parent.InverseTransformPoint(pos);
            rot = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
        }
        // The sync would find nothing to do for this body's own write (it is marked synced below), so its
        // observer is not told; with a second body on the same transform it is, since that body must follow.
        if (QuietWrites)
        {
            Owner.SetLocalFromObserver(pos, rot, Owner.LocalScale);
        }
        else
        {
            Owner.SetLocalDirect(pos, rot, Owner.LocalScale);
        }
        MarkSynced();
    }

    /// <summary>Records the transform versions as seen, so that the next sync does not take them for user moves.</summary>
    public void MarkSynced()
    {
        Version = Owner.Version;
        if (!collidersOffOwner)
        {
            // A collider on the owner's transform is looked at only when that transform reports a change, and
            // then only its scale matters: its version is left as it is.
            return;
        }
        var list = Colliders;
        for (var i = 0; i < list.Count; i++)
        {
            list[i].Version = list[i].Transform.Version;
        }
    }

    /// <summary>Copies the Rigidbody's settings to the Jitter2 body (dynamic bodies only have mass and gravity).</summary>
    public void ApplySettings()
    {
        var rb = Rigidbody;
        if (rb is null)
        {
            return;
        }
        var body = Body;
        var motion = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != motion)
        {
            body.MotionType = motion;
        }
        AppliedMotion = motion;
        if (motion == MotionType.Dynamic)
        {
            body.SetMassInertia(rb.Mass);
            body.AffectedByGravity = rb.UseGravity;
        }
        body.EnableCcd = rb.CollisionDetectionMode != CollisionDetectionMode.Discrete;
        body.AllowedMotion = ToAxes(rb.Constraints);
        var dt = World.StepDt;
        AppliedStepDt = dt;
        body.Damping = (1f - MathF.Exp(-rb.Drag * dt), 1f - MathF.Exp(-rb.AngularDrag * dt));
    }

    private static MotionAxes ToAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.None;
        if ((c & RigidbodyConstraints.FreezePositionX) == 0)
        {
            axes |= MotionAxes.LinearX;
        }
        if ((c & RigidbodyConstraints.FreezePositionY) == 0)
        {
            axes |= MotionAxes.LinearY;
        }
        if ((c & RigidbodyConstraints.FreezePositionZ) == 0)
        {
            axes |= MotionAxes.LinearZ;
        }
        if ((c & RigidbodyConstraints.FreezeRotationX) == 0)
        {
            axes |= MotionAxes.AngularX;
        }
        if ((c & RigidbodyConstraints.FreezeRotationY) == 0)
        {
            axes |= MotionAxes.AngularY;
        }
        if ((c & RigidbodyConstraints.FreezeRotationZ) == 0)
        {
            axes |= MotionAxes.AngularZ;
        }
        return axes;
    }
}
