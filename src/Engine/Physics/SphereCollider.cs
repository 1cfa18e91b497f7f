/*
 * Turns a local centre and radius into a physics sphere, a volume and a bounding box. Setting
 * either value calls ShapeChanged. Shape creation, resizing and volume all take their size from
 * WorldRadius, so they agree for a given scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A sphere of <see cref="radius"/> around <see cref="Center"/>; the largest axis of the scale sizes it.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 centerValue;
    private float radiusValue = 0.5f;

    public Vector3 Center
    {
        get => centerValue;
        set
        {
            centerValue = value;
            ShapeChanged();
        }
    }

    /// <summary>Radius in local units, before the entity's scale.</summary>
    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = Sanitize(value, radiusValue, "radius", this);
            ShapeChanged();
        }
    }

    internal override Vector3 LocalCenter => centerValue;

    internal override RigidBodyShape CreateShape(Vector3 scale) => new ColliderSphereShape(this, WorldRadius(scale));

    internal override void ResizeShape(RigidBodyShape shape, Vector3 scale) => ((SphereShape)shape).Radius = WorldRadius(scale);

    internal override float Volume(Vector3 scale)
    {
        var r = WorldRadius(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }

    internal override Bounds ComputeBounds(Transform transform)
    {
        var r = radiusValue * MaxAbs(transform.LossyScale);
        return new Bounds(transform.TransformPoint(centerValue), new Vector3(r * 2f));
    }

    /// <summary>
    /// Absolute values come first, so a mirrored axis counts by its size: (1, -3, 2) gives 3.
    /// </summary>
    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    /// <summary>
    /// The floor keeps a zero scale or radius from giving a zero-size shape; the result is then
    /// MinSize.
    /// </summary>
    private float WorldRadius(Vector3 scale) => MathF.Max(radiusValue * MaxAbs(scale), ColliderShapes.MinSize);
}
