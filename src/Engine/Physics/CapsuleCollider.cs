/*
 * Supplies the capsule-specific part of Collider. WorldSize turns the local radius, height and
 * entity scale into a world radius and straight length, and shape creation, resizing, volume and
 * bounds all start from that pair. The primitive runs along y, so AxisRotation carries the chosen
 * direction separately. Radius, height and centre changes go through ShapeChanged, while a new
 * direction reattaches the collider.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A capsule around <see cref="Center"/>: <see cref="Height"/> is the full length including both caps, along
/// the local axis <see cref="direction"/> (0 = x, 1 = y, 2 = z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 centerValue;
    private float radiusValue = 0.5f;
    private float heightValue = 2f;
    private int directionValue = 1;

    public Vector3 Center
    {
        get => centerValue;
        set
        {
            centerValue = value;
            ShapeChanged();
        }
    }

    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = Sanitize(value, radiusValue, "radius", this);
            ShapeChanged();
        }
    }

    /// <summary>Full length including the caps, local units; never less than the diameter in effect.</summary>
    public float Height
    {
        get => heightValue;
        set
        {
            heightValue = Sanitize(value, heightValue, "height", this);
            ShapeChanged();
        }
    }

    /// <summary>The local axis the capsule runs along: 0 = x, 1 = y, 2 = z.</summary>
    public int direction
    {
        get => directionValue;
        set
        {
            if (value is < 0 or > 2)
            {
                Log.Warning($"{this}: capsule direction {value} refused (0 = x, 1 = y, 2 = z).");
                return;
            }
            directionValue = value;
            // ResizeShape changes only radius and length, so a new axis, which alters
            // AxisRotation, needs a full reattach.
            if (Registered)
            {
                Entity.Runtime.Physics.Reattach(this);
            }
        }
    }

    internal override Vector3 LocalCenter => centerValue;

    /// <summary>
    /// Each rotation takes +y to the chosen axis: -90 degrees about z gives +x, +90 degrees about x
    /// gives +z.
    /// </summary>
    internal override Quaternion AxisRotation => directionValue switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (r, length) = WorldSize(scale);
        return new ColliderCapsuleShape(this, r, length);
    }

    internal override void ResizeShape(RigidBodyShape shape, Vector3 scale)
    {
        var (r, length) = WorldSize(scale);
        var capsule = (CapsuleShape)shape;
        capsule.Radius = r;
        capsule.Length = length;
    }

    internal override float Volume(Vector3 scale)
    {
        var (r, length) = WorldSize(scale);
        // A cylinder plus the two caps, which together make one full sphere.
        return (MathF.PI * r * r * length) + (4f / 3f * MathF.PI * r * r * r);
    }

    internal override Bounds ComputeBounds(Transform transform)
    {
        var (r, length) = WorldSize(transform.LossyScale);
        var axis = Vector3.Transform(Vector3.Transform(Vector3.UnitY, AxisRotation), transform.Rotation);
        // The straight part's half-length is projected on each world axis, then the radius is
        // added on all sides. Upright with radius 0.5 and length 1, the extents are (0.5, 1, 0.5).
        var extents = (Vector3.Abs(axis) * (length * 0.5f)) + new Vector3(r);
        return new Bounds(transform.TransformPoint(centerValue), extents * 2f);
    }

    /// <summary>World radius and the length of the straight part between the caps.</summary>
    private (float Radius, float Length) WorldSize(Vector3 scale)
    {
        var s = AbsScale(scale);
        // Height follows the scale along the capsule's axis; the radius follows the larger of the
        // other two, since the cross-section stays round.
        var (axisScale, radiusScale) = directionValue switch
        {
            0 => (s.X, MathF.Max(s.Y, s.Z)),
            2 => (s.Z, MathF.Max(s.X, s.Y)),
            _ => (s.Y, MathF.Max(s.X, s.Z)),
        };
        var r = MathF.Max(radiusValue * radiusScale, ColliderShapes.MinSize);
        // The caps are taken off the full height: radius 0.5, height 2 along y and scale (1, 3, 2)
        // give r = 1 and length 6 - 2 = 4. A height below the diameter leaves MinSize, almost a
        // sphere.
        var length = MathF.Max((heightValue * axisScale) - (2f * r), ColliderShapes.MinSize);
        return (r, length);
    }
}
