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
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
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
        return inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
    }
}
