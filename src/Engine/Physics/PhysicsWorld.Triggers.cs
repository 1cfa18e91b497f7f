using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Triggers never collide (the broad-phase filter drops their pairs); after each step every trigger asks the
    // tree what overlaps it, and the set of pairs is compared with the previous step's.
    private readonly List<Collider> triggers = new();
    private readonly List<IDynamicTreeProxy> queryBuffer = new();
    private List<TriggerPair> triggerPairs = new();
    private List<TriggerPair> nextTriggerPairs = new();
    private HashSet<long> triggerKeys = new();
    private HashSet<long> nextTriggerKeys = new();

    // The last exact overlap test of each candidate pair, with the poses it was made at: a pair where neither
    // side moved (a gate over resting coins, a finish over the static track) keeps its answer without a new test.
    private Dictionary<long, OverlapTest> overlapTests = new();
    private Dictionary<long, OverlapTest> nextOverlapTests = new();

    /// <summary>Bumped whenever a shape is made, resized or placed anew on its body: cached tests are then stale.</summary>
    private int shapeEpoch;

    private readonly record struct TriggerPair(Collider A, Collider B, long Key);

    private readonly record struct OverlapTest(JVector PositionA, JQuaternion OrientationA, JVector PositionB, JQuaternion OrientationB, int Epoch, bool Overlaps);

    private void UpdateTriggers()
    {
        if (triggers.Count == 0 && triggerPairs.Count == 0)
        {
            return;
        }
        var tree = JWorld.DynamicTree;
        nextTriggerPairs.Clear();
        nextTriggerKeys.Clear();
        nextOverlapTests.Clear();
        for (var i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            var shape = t.Shape;
            var link = t.Link;
            if (shape is null || link is null)
            {
                continue;
            }
            var body = link.Body;
            var orientation = body.Orientation;
            var position = body.Position;
            shape.CalculateBoundingBox(in orientation, in position, out var box);
            queryBuffer.Clear();
            tree.Query(queryBuffer, in box);
            for (var j = 0; j < queryBuffer.Count; j++)
            {
                if (queryBuffer[j] is not IColliderShape occupantShape)
                {
                    continue;
                }
                var other = occupantShape.Owner;
                var otherLink = other.Link;
                if (other == t || otherLink is null || otherLink == link || !filter.Collides(t.Layer, other.Layer))
                {
                    continue;
                }
                var key = PairKey(t, other);
                if (nextTriggerKeys.Contains(key))
                {
                    continue;
                }
                var a = shape;
                var b = (RigidBodyShape)occupantShape;
                var ob = otherLink.Body.Orientation;
                var pb = otherLink.Body.Position;
                if (!overlapTests.TryGetValue(key, out var test) || test.Epoch != shapeEpoch
                    || !test.PositionA.Equals(position) || !test.OrientationA.Equals(orientation)
                    || !test.PositionB.Equals(pb) || !test.OrientationB.Equals(ob))
                {
                    test = new OverlapTest(position, orientation, pb, ob, shapeEpoch, NarrowPhase.Overlap(in a, in b, in orientation, in ob, in position, in pb));
                }
                nextOverlapTests[key] = test;
                if (!test.Overlaps)
                {
                    continue;
                }
                nextTriggerKeys.Add(key);
                nextTriggerPairs.Add(new TriggerPair(t, other, key));
            }
        }
        queryBuffer.Clear();
        for (var i = 0; i < triggerPairs.Count; i++)
        {
            var p = triggerPairs[i];
            if (!nextTriggerKeys.Contains(p.Key))
            {
                QueueEvent(EventKind.TriggerExit, p.A, p.B);
            }
        }
        for (var i = 0; i < nextTriggerPairs.Count; i++)
        {
            var p = nextTriggerPairs[i];
            if (!triggerKeys.Contains(p.Key))
            {
                QueueEvent(EventKind.TriggerEnter, p.A, p.B);
            }
        }
        (triggerPairs, nextTriggerPairs) = (nextTriggerPairs, triggerPairs);
        (triggerKeys, nextTriggerKeys) = (nextTriggerKeys, triggerKeys);
        (overlapTests, nextOverlapTests) = (nextOverlapTests, overlapTests);
    }

    private void RemoveTriggerPairsOf(Collider c)
    {
        for (var i = triggerPairs.Count - 1; i >= 0; i--)
        {
            var p = triggerPairs[i];
            if (p.A == c || p.B == c)
            {
                triggerPairs.RemoveAt(i);
                triggerKeys.Remove(p.Key);
                QueueEvent(EventKind.TriggerExit, p.A, p.B);
            }
        }
    }
}
