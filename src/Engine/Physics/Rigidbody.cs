using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Puts its entity under physics: each physics step moves the entity's transform to the body's pose. The
/// colliders on the entity and its descendants (down to the next body) make up its shape; the body's origin is
/// their centre of mass. Moving the transform teleports the body. A kinematic body is moved only by code
/// (<see cref="MovePosition"/>, its transform, its velocity) and pushes dynamic bodies without being pushed.
/// The body joins the world in OnEnable and leaves it in OnDisable/OnDestroy.
/// </summary>
public sealed partial class Rigidbody : Component
{
    private float massValue = 1f;
    private float dragValue;
    private float angularDragValue = 0.05f;
    private bool useGravityValue = true;
    private bool isKinematicValue;
    private RigidbodyConstraints constraintsValue;
    private CollisionDetectionMode detectionValue;
    private RigidbodyInterpolation interpolationValue;

    [NotCopied]
    internal BodyLink? Link;
    [NotCopied]
    private Vector3 storedVelocity;
    [NotCopied]
    private Vector3 storedAngularVelocity;

    /// <summary>Total mass in kilograms (above zero).</summary>
    public float Mass
    {
        get => massValue;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Warning($"{this}: mass {value} refused (it must be above zero).");
                return;
            }
            massValue = value;
            Apply();
        }
    }

    /// <summary>Linear drag per second: without other forces the speed falls by e^(-drag·t).</summary>
    public float Drag
    {
        get => dragValue;
        set
        {
            dragValue = Collider.Sanitize(value, dragValue, "drag", this);
            Apply();
        }
    }

    /// <summary>Angular drag per second, like <see cref="Drag"/> for turning.</summary>
    public float AngularDrag
    {
        get => angularDragValue;
        set
        {
            angularDragValue = Collider.Sanitize(value, angularDragValue, "angularDrag", this);
            Apply();
        }
    }

    public bool UseGravity
    {
        get => useGravityValue;
        set
        {
            useGravityValue = value;
            Apply();
        }
    }

    /// <summary>Kinematic bodies ignore forces, gravity and contacts; code moves them.</summary>
    public bool IsKinematic
    {
        get => isKinematicValue;
        set
        {
            if (isKinematicValue == value)
            {
                return;
            }
            isKinematicValue = value;
            if (Link is not null)
            {
                Entity.Runtime.Physics.MotionTypeChanged(this);
            }
        }
    }

    /// <summary>World axes the body may not move along or turn about. Assign None to clear them.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraintsValue;
        set
        {
            constraintsValue = value;
            Apply();
            if (Link is not null)
            {
                // Motion already under way along a frozen axis stops with the freeze.
                velocity = velocity;
                AngularVelocity = AngularVelocity;
            }
        }
    }

    /// <summary>Shorthand for the three rotation constraints.</summary>
    public bool FreezeRotation
    {
        get => (constraintsValue & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value
            ? constraintsValue | RigidbodyConstraints.FreezeRotation
            : constraintsValue & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Continuous modes keep fast bodies from passing through thin colliders.</summary>
    public CollisionDetectionMode CollisionDetectionMode
    {
        get => detectionValue;
        set
        {
            detectionValue = value;
            Apply();
        }
    }

    /// <summary>Smooths the transform's motion between physics steps; see <see cref="RigidbodyInterpolation"/>.</summary>
    public RigidbodyInterpolation Interpolation
    {
        get => interpolationValue;
        set
        {
            interpolationValue = value;
            Link?.World.InterpolationChanged(Link);
        }
    }

    /// <summary>Linear velocity in world units per second. Setting it wakes the body.</summary>
    public Vector3 velocity
    {
        get => Link is null ? storedVelocity : Link.Velocity;
        set
        {
            value = MaskLinear(value);
            if (Link is null)
            {
                storedVelocity = value;
            }
            else
            {
                Link.Velocity = value;
                MarkWoken(value);
            }
        }
    }

    /// <summary>Angular velocity in radians per second about the world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Link is null ? storedAngularVelocity : Link.AngularVelocity;
        set
        {
            value = MaskAngular(value);
            if (Link is null)
            {
                storedAngularVelocity = value;
            }
            else
            {
                Link.AngularVelocity = value;
                MarkWoken(value);
            }
        }
    }

    /// <summary>World position of the entity's origin as the physics world has it; setting it teleports the body.</summary>
    public Vector3 position
    {
        get => Link is null ? Transform.Position : Link.OwnerPosition;
        set
        {
            Transform.Position = value;
            Link?.PushPose();
        }
    }

    /// <summary>World rotation as the physics world has it; setting it teleports the body.</summary>
    public Quaternion rotation
    {
        get => Link is null ? Transform.Rotation : Link.Orientation;
        set
        {
            Transform.Rotation = value;
            Link?.PushPose();
        }
    }

    /// <summary>The body's centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Link is null ? Transform.Position : Link.BodyPosition;

    internal Vector3 StoredVelocity => storedVelocity;

    internal Vector3 StoredAngularVelocity => storedAngularVelocity;

    internal Vector3 MaskLinear(Vector3 v) => new(
        (constraintsValue & RigidbodyConstraints.FreezePositionX) != 0 ? 0f : v.X,
        (constraintsValue & RigidbodyConstraints.FreezePositionY) != 0 ? 0f : v.Y,
        (constraintsValue & RigidbodyConstraints.FreezePositionZ) != 0 ? 0f : v.Z);

    internal Vector3 MaskAngular(Vector3 v) => new(
        (constraintsValue & RigidbodyConstraints.FreezeRotationX) != 0 ? 0f : v.X,
        (constraintsValue & RigidbodyConstraints.FreezeRotationY) != 0 ? 0f : v.Y,
        (constraintsValue & RigidbodyConstraints.FreezeRotationZ) != 0 ? 0f : v.Z);

    internal void StoreVelocities(Vector3 linear, Vector3 angular)
    {
        storedVelocity = linear;
        storedAngularVelocity = angular;
    }

    private void Apply() => Link?.ApplySettings();

    // Jitter2 wakes a body whose velocity is set at the next step; it no longer counts as sleeping from now.
    private void MarkWoken(Vector3 value)
    {
        if (value != Vector3.Zero && !Link!.IsStatic)
        {
            SleepRequested = false;
            WakeRequested = true;
            Link.World.QueueRequest(Link);
        }
    }

    protected internal sealed override void OnEnable() => Entity.Runtime.Physics.Register(this);

    protected internal sealed override void OnDisable() => Entity.Runtime.Physics.Unregister(this);

    protected internal sealed override void OnDestroy() => Entity.Runtime.Physics.Unregister(this);
}
