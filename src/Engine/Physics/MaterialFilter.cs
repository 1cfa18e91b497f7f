using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Jitter2 reads friction and restitution from the two bodies (taking the larger) when it sets up a pair's
/// contacts, and a value written into the arbiter afterwards comes too late for the first bounce. So, just
/// before the narrow phase registers a pair's contact, both bodies get the pair's combined material values.
/// </summary>
internal sealed class MaterialFilter(INarrowPhaseFilter? inner) : INarrowPhaseFilter
{
    private readonly Lock gate = new();

    /// <summary>The filter this one runs before (Jitter2's own).</summary>
    public INarrowPhaseFilter? Inner => inner;

    /// <summary>
    /// Set while Jitter2 steps on worker threads, where pairs are filtered side by side: the writes then take a
    /// lock, and <see cref="PhysicsWorld"/> puts each new pair's own values into its arbiter as it begins.
    /// </summary>
    public bool Concurrent { get; set; }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (Concurrent)
        {
            lock (gate)
            {
                WriteMaterials(shapeA, shapeB);
            }
        }
        else
        {
            WriteMaterials(shapeA, shapeB);
        }
        return inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
    }

    private static void WriteMaterials(RigidBodyShape shapeA, RigidBodyShape shapeB)
    {
        if (shapeA is IColliderShape sa && shapeB is IColliderShape sb)
        {
            var a = sa.Owner;
            var b = sb.Owner;
            var friction = PhysicMaterial.Combine(a.CachedFriction, b.CachedFriction, a.CachedFrictionCombine, b.CachedFrictionCombine);
            var restitution = PhysicMaterial.Combine(a.CachedBounciness, b.CachedBounciness, a.CachedBounceCombine, b.CachedBounceCombine);
            var bodyA = shapeA.RigidBody;
            var bodyB = shapeB.RigidBody;
            bodyA.Friction = friction;
            bodyB.Friction = friction;
            bodyA.Restitution = restitution;
            bodyB.Restitution = restitution;
        }
    }
}
