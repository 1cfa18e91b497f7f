/*
 * Supplies the box-specific part of Collider: a local centre and size from which the physics
 * shape, volume and world bounds are computed on demand. The setters store a value and call
 * ShapeChanged, which notifies the physics world only while the collider is registered. Shape and
 * volume share WorldSize; the bounds do their own scaling.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A box of <see cref="size"/> (full size, local units) around <see cref="Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 centerValue;
    private Vector3 sizeValue = Vector3.One;

    /// <summary>Centre in the entity's local space.</summary>
    public Vector3 Center
    {
        get => centerValue;
        set
        {
            centerValue = value;
            ShapeChanged();
        }
    }

    /// <summary>Full size along the entity's local axes, before the entity's scale.</summary>
    public Vector3 size
    {
        get => sizeValue;
        set
        {
            // Each component is checked alone: (2, -1, 3) set over (1, 1, 1) gives (2, 1, 3) and a
            // warning.
            sizeValue = new Vector3(
                Sanitize(value.X, sizeValue.X, "size.x", this),
                Sanitize(value.Y, sizeValue.Y, "size.y", this),
                Sanitize(value.Z, sizeValue.Z, "size.z", this));
            ShapeChanged();
        }
    }

    internal override Vector3 LocalCenter => centerValue;

    internal override RigidBodyShape CreateShape(Vector3 scale) => new ColliderBoxShape(this, WorldSize(scale));

    /// <summary>
    /// The cast needs the plain box from CreateShape, not a ColliderTransformedShape wrapping it.
    /// </summary>
    internal override void ResizeShape(RigidBodyShape shape, Vector3 scale) => ((BoxShape)shape).Size = WorldSize(scale);

    internal override float Volume(Vector3 scale)
    {
        var s = WorldSize(scale);
        return s.X * s.Y * s.Z;
    }

    internal override Bounds ComputeBounds(Transform transform)
    {
        var scale = transform.LossyScale;
        // No MinSize floor here, so a zero-sized side gives flat bounds although the physics shape
        // keeps a minimum thickness.
        var half = sizeValue * AbsScale(scale) * 0.5f;
        return new Bounds(transform.TransformPoint(centerValue), RotatedExtents(transform.Rotation, half) * 2f);
    }

    private Vector3 WorldSize(Vector3 scale) => Vector3.Max(sizeValue * AbsScale(scale), new Vector3(ColliderShapes.MinSize));
}
