using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A collision shape on an entity. It belongs to the nearest enabled <see cref="Rigidbody"/> on its entity or
/// an ancestor; without one it is static (it never moves by physics, but moving its transform moves it).
/// Sizes follow the entity's lossy scale. A collider joins the physics world in OnEnable (it is in place for
/// queries and the next physics step) and leaves it in OnDisable/OnDestroy, which reports the exits of the
/// pairs it was touching to the other side.
/// </summary>
public abstract class Collider : Component
{
    private bool isTriggerValue;
    private PhysicMaterial? sharedMaterialValue;
    [NotCopied]
    private bool ownsMaterial;

    [NotCopied]
    internal BodyLink? Link;
    [NotCopied]
    internal RigidBodyShape? Shape;
    [NotCopied]
    internal RigidBodyShape? InnerShape;
    [NotCopied]
    internal int Id;
    [NotCopied]
    internal int Version = -1;
    [NotCopied]
    internal Vector3 BuiltScale;
    [NotCopied]
    internal int Layer;
    [NotCopied]
    internal bool TriggerFlag;
    [NotCopied]
    internal int MaterialVersion;
    [NotCopied]
    internal PhysicMaterial? AppliedMaterial;
    [NotCopied]
    internal float CachedFriction = PhysicMaterial.DefaultFriction;
    [NotCopied]
    internal float CachedBounciness;
    [NotCopied]
    internal PhysicMaterialCombine CachedFrictionCombine;
    [NotCopied]
    internal PhysicMaterialCombine CachedBounceCombine;
    [NotCopied]
    internal bool Registered;
    [NotCopied]
    internal bool PendingAttach;
    [NotCopied]
    internal int ListIndex = -1;

    /// <summary>A trigger reports OnTriggerEnter/Exit for what overlaps it and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => isTriggerValue;
        set
        {
            if (isTriggerValue == value)
            {
                return;
            }
            isTriggerValue = value;
            if (Registered)
            {
                Entity.Runtime.Physics.Reattach(this);
            }
        }
    }

    /// <summary>The material shared with other colliders; null means the default material.</summary>
    public PhysicMaterial? SharedMaterial
    {
        get => sharedMaterialValue;
        set
        {
            sharedMaterialValue = value;
            ownsMaterial = false;
            PhysicMaterial.NoteAssigned();
        }
    }

    /// <summary>This collider's own material: made on first read as a copy of the shared (or default) material.</summary>
    public PhysicMaterial material
    {
        get
        {
            if (!ownsMaterial || sharedMaterialValue is null)
            {
                sharedMaterialValue = sharedMaterialValue?.Clone() ?? new PhysicMaterial("Default (Instance)");
                ownsMaterial = true;
                PhysicMaterial.NoteAssigned();
            }
            return sharedMaterialValue;
        }
        set
        {
            sharedMaterialValue = value;
            ownsMaterial = value is not null;
            PhysicMaterial.NoteAssigned();
        }
    }

    /// <summary>World-space axis-aligned box around the shape, from the transform as it stands now.</summary>
    public Bounds bounds => ComputeBounds(Transform);

    /// <summary>The body this collider moves with; null when it is static.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (Link is not null)
            {
                return Link.Rigidbody;
            }
            for (var t = Entity.Transform; t is not null; t = t.Parent)
            {
                var rb = t.Entity.GetComponent<Rigidbody>();
                if (rb is not null && rb.IsActiveAndEnabled)
                {
                    return rb;
                }
            }
            return null;
        }
    }

    /// <summary>Centre in the entity's local space (before scale).</summary>
    internal abstract Vector3 LocalCenter { get; }

    internal PhysicMaterial? EffectiveMaterial => sharedMaterialValue;

    /// <summary>Copies the material's values where the narrow phase reads them.</summary>
    internal void CacheMaterial(PhysicMaterial? m)
    {
        CachedFriction = m?.Friction ?? PhysicMaterial.DefaultFriction;
        CachedBounciness = m?.Bounciness ?? 0f;
        CachedFrictionCombine = m?.FrictionCombine ?? PhysicMaterialCombine.Average;
        CachedBounceCombine = m?.BounceCombine ?? PhysicMaterialCombine.Average;
    }

    /// <summary>Casts a ray against this collider alone; false when it is not in the world or not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity) =>
        Entity.Runtime.Physics.RaycastCollider(this, origin, direction, out hitInfo, maxDistance);

    /// <summary>Makes the plain shape at the scale given (the world-size primitive, centred on its origin).</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Resizes a shape made by <see cref="CreateShape"/> in place.</summary>
    internal abstract void ResizeShape(RigidBodyShape shape, Vector3 scale);

    /// <summary>Rotation from the primitive's own axes to the entity's axes (capsules along x or z).</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    /// <summary>Volume at the scale given, for the centre of mass of several colliders.</summary>
    internal abstract float Volume(Vector3 scale);

    internal abstract Bounds ComputeBounds(Transform transform);

    /// <summary>Called by the shape setters: the world resizes the shape before the next step or query.</summary>
    internal void ShapeChanged()
    {
        if (Registered)
        {
            Entity.Runtime.Physics.MarkShapeChanged(this);
        }
    }

    protected internal sealed override void OnEnable() => Entity.Runtime.Physics.Register(this);

    protected internal sealed override void OnDisable() => Entity.Runtime.Physics.Unregister(this);

    protected internal sealed override void OnDestroy() => Entity.Runtime.Physics.Unregister(this);

    internal static Vector3 AbsScale(Vector3 scale) => Vector3.Abs(scale);

    /// <summary>World extents of a local box of half size <paramref name="half"/> turned by <paramref name="rotation"/>.</summary>
    internal static Vector3 RotatedExtents(Quaternion rotation, Vector3 half)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        return new Vector3(
            (MathF.Abs(m.M11) * half.X) + (MathF.Abs(m.M21) * half.Y) + (MathF.Abs(m.M31) * half.Z),
            (MathF.Abs(m.M12) * half.X) + (MathF.Abs(m.M22) * half.Y) + (MathF.Abs(m.M32) * half.Z),
            (MathF.Abs(m.M13) * half.X) + (MathF.Abs(m.M23) * half.Y) + (MathF.Abs(m.M33) * half.Z));
    }

    internal static float Sanitize(float value, float fallback, string what, object owner)
    {
        if (float.IsFinite(value) && value >= 0f)
        {
            return value;
        }
        Log.Warning($"{owner}: {what} {value} refused (a size is finite and not negative).");
        return fallback;
    }
}
