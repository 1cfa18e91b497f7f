/*
 * Answers ray casts against the whole world or one collider, and finds the colliders that touch a
 * sphere. Each query refuses bad input first, then calls SyncTransforms so that it sees the
 * scene's current poses and shapes, and only then asks Jitter2. World queries go through the
 * dynamic tree and filter by layer and trigger flag. Ray filters get those settings through
 * fields, which Raycast sets just before the cast.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Rays and overlap queries stop at this distance (units) so that "infinite" rays stay finite.</summary>
    private const float MaxQueryDistance = 1e6f;

    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    /// <summary>
    /// Shared by all overlap queries; OverlapSphere sets its radius before each use.
    /// </summary>
    private readonly SphereShape querySphere = new(1f);
    private int rayMask;
    private bool rayHitTriggers;

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        if (!ValidRay(origin, direction, maxDistance, out var dir, out var max))
        {
            return false;
        }
        // The null check follows the sync because the sync goes ahead for pending colliders even
        // while there is no world.
        SyncTransforms();
        if (world is null)
        {
            return false;
        }
        rayMask = layerMask;
        rayHitTriggers = QueriesHitTriggers;
        if (!world.DynamicTree.RayCast(origin, dir, max, rayPre, rayPost, out var proxy, out var normal, out var lambda)
            || proxy is not IColliderShape shape)
        {
            return false;
        }
        // dir has unit length, so lambda is the distance: from the origin along (0, 0, 2), a
        // lambda of 5 gives the point (0, 0, 5).
        hit = new RaycastHit(origin + (dir * lambda), Vector3.Normalize(normal), lambda, shape.Owner);
        return true;
    }

    /// <summary>
    /// Tests this collider alone, with no layer mask or trigger setting applied.
    /// </summary>
    internal bool RaycastCollider(Collider c, Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!c.Registered || !ValidRay(origin, direction, maxDistance, out var dir, out var max))
        {
            return false;
        }
        SyncTransforms();
        var shape = c.Shape;
        if (shape is null)
        {
            return false;
        }
        JVector o = origin;
        JVector d = dir;
        // The shape's own cast takes no maximum, so the range is checked here. The last test drops
        // rays that start inside, as RayPostFilter does for the tree.
        if (!shape.RayCast(in o, in d, out var normal, out var lambda) || lambda > max || (lambda <= 0f && normal.LengthSquared() == 0f))
        {
            return false;
        }
        hit = new RaycastHit(origin + (dir * lambda), Vector3.Normalize(normal), lambda, c);
        return true;
    }

    internal int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask)
    {
        // One NaN or infinite coordinate makes the sum non-finite, so a single test covers all
        // three.
        if (!float.IsFinite(radius) || radius < 0f || !float.IsFinite(center.X + center.Y + center.Z))
        {
            Log.Warning($"Physics.OverlapSphere: centre {center} or radius {radius} refused.");
            return 0;
        }
        SyncTransforms();
        if (world is null)
        {
            return 0;
        }
        // A radius of 0 is accepted and raised to MinSize.
        var r = MathF.Max(radius, ColliderShapes.MinSize);
        querySphere.Radius = r;
        JVector c = center;
        var box = new JBoundingBox(c - new JVector(r), c + new JVector(r));
        queryBuffer.Clear();
        world.DynamicTree.Query(queryBuffer, in box);
        // Matches are appended to results without clearing it, so the return value counts this
        // call's additions, not the list's length.
        var added = 0;
        var identity = JQuaternion.Identity;
        for (var i = 0; i < queryBuffer.Count; i++)
        {
            if (queryBuffer[i] is not IColliderShape s)
            {
                continue;
            }
            var owner = s.Owner;
            // Layer 3 is tested as bit 8 of the mask. The link must exist because the pose is read
            // from its body below.
            if ((layerMask & (1 << owner.Layer)) == 0 || (owner.TriggerFlag && !QueriesHitTriggers) || owner.Link is null)
            {
                continue;
            }
            var sphere = querySphere;
            var shape = (RigidBodyShape)s;
            var ob = owner.Link.Body.Orientation;
            var pb = owner.Link.Body.Position;
            // The tree query compares boxes only, so this exact test drops shapes near the
            // sphere's corners that it does not touch.
            if (NarrowPhase.Overlap(in sphere, in shape, in identity, in ob, in c, in pb))
            {
                results.Add(owner);
                added++;
            }
        }
        queryBuffer.Clear();
        return added;
    }

    private static bool ValidRay(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 dir, out float max)
    {
        dir = default;
        max = 0f;
        var length = direction.Length();
        // NaN needs its own check, since maxDistance <= 0f is false for it. A near-zero direction
        // is refused because it cannot be normalised.
        if (!float.IsFinite(origin.X + origin.Y + origin.Z) || !float.IsFinite(length) || length < 1e-9f || float.IsNaN(maxDistance) || maxDistance <= 0f)
        {
            return false;
        }
        dir = direction / length;
        // An infinite maxDistance becomes 1e6, while 50 stays 50.
        max = MathF.Min(maxDistance, MaxQueryDistance);
        return true;
    }

    /// <summary>
    /// Refusing a proxy before it is tested means an ignored collider cannot hide one behind it.
    /// </summary>
    private bool RayPreFilter(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape s && (rayMask & (1 << s.Owner.Layer)) != 0 && (rayHitTriggers || !s.Owner.TriggerFlag);

    // A ray that starts inside a shape reports it at distance 0 with no normal: those are not hits.
    private static bool RayPostFilter(DynamicTree.RayCastResult result) =>
        result.Lambda > 0f || result.Normal.LengthSquared() > 0f;
}
