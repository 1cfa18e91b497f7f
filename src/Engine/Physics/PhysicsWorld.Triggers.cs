using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Triggers never collide: the tree's pair filter refuses every pair with a trigger, so Jitter2 never keeps or
    // tests them. It calls that filter whenever two proxies' enlarged boxes come to overlap (a proxy added, moved
    // out of its box, teleported or woken), which is where a trigger pair is noted as a candidate. A candidate
    // stays until the two enlarged boxes part; Jitter2 would forget the pairs of sleeping proxies, these are kept,
    // so a pair whose occupant sleeps keeps its state. After each step every candidate is tested exactly.
    private readonly List<Candidate> candidates = new();
    private readonly Dictionary<long, int> candidateIndex = new();
    private readonly List<NotedPair> noted = new();
    private readonly Lock notedGate = new();
    private readonly List<TriggerEvent> enters = new();
    private readonly List<TriggerEvent> exits = new();
    private readonly List<TriggerEvent> scratchEvents = new();
    private readonly List<IDynamicTreeProxy> queryBuffer = new();
    private static readonly Comparison<TriggerEvent> EventOrder = CompareEvents;

    /// <summary>Trigger colliders attached to a body: with none, the tree's pair filter is Jitter2's own rule.</summary>
    private int triggerColliders;

    /// <summary>Bumped whenever a shape is made, resized or placed anew on its body: cached tests are then stale.</summary>
    private int shapeEpoch;

    private readonly record struct NotedPair(Collider A, Collider B);

    private readonly record struct TriggerEvent(Collider A, Collider B);

    /// <summary>A trigger pair whose enlarged boxes overlap, with its last exact test and the poses it was made at.</summary>
    private struct Candidate
    {
        public Collider A;
        public Collider B;
        public long Key;
        public bool Inside;
        public bool Tested;
        public bool Overlaps;
        public int Epoch;
        public JVector PositionA;
        public JVector PositionB;
        public JQuaternion OrientationA;
        public JQuaternion OrientationB;
    }

    /// <summary>
    /// The tree's pair filter: shapes of one body never pair (Jitter2's own rule), and a pair with a trigger is
    /// noted and refused. It runs on worker threads in a multi-threaded step, hence the lock around the note.
    /// </summary>
    private bool TreePairFilter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
        {
            return true;
        }
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        if (bodyA == bodyB)
        {
            return false;
        }
        if (triggerColliders == 0)
        {
            return true;
        }
        if ((bodyA.Tag as BodyLink)?.TriggerCount is not > 0 && (bodyB.Tag as BodyLink)?.TriggerCount is not > 0)
        {
            return true;
        }
        if (proxyA is not IColliderShape ca || proxyB is not IColliderShape cb || (!ca.Owner.TriggerFlag && !cb.Owner.TriggerFlag))
        {
            return true;
        }
        if (multiThreaded)
        {
            lock (notedGate)
            {
                noted.Add(new NotedPair(ca.Owner, cb.Owner));
            }
        }
        else
        {
            noted.Add(new NotedPair(ca.Owner, cb.Owner));
        }
        return false;
    }

    private void TakeNotedPairs()
    {
        for (var i = 0; i < noted.Count; i++)
        {
            var (a, b) = noted[i];
            if (a.Link is null || b.Link is null || a == b)
            {
                continue;
            }
            // The trigger is A; of two triggers the older one.
            if (!a.TriggerFlag || (b.TriggerFlag && b.Id < a.Id))
            {
                (a, b) = (b, a);
            }
            var key = PairKey(a, b);
            if (candidateIndex.TryGetValue(key, out var index))
            {
                var known = candidates[index];
                known.Tested = false;
                candidates[index] = known;
                continue;
            }
            candidateIndex.Add(key, candidates.Count);
            candidates.Add(new Candidate { A = a, B = b, Key = key });
        }
        noted.Clear();
    }

    private void UpdateTriggers()
    {
        if (noted.Count > 0)
        {
            TakeNotedPairs();
        }
        if (candidates.Count == 0)
        {
            return;
        }
        var nodes = JWorld.DynamicTree.Nodes;
        var span = CollectionsMarshal.AsSpan(candidates);
        for (var i = span.Length - 1; i >= 0; i--)
        {
            ref var c = ref span[i];
            var a = c.A;
            var b = c.B;
            var linkA = a.Link;
            var linkB = b.Link;
            var shapeA = a.Shape;
            var shapeB = b.Shape;
            if (linkA is null || linkB is null || shapeA is null || shapeB is null || linkA == linkB || !a.TriggerFlag
                || !Test(ref c, shapeA, shapeB, linkA, linkB, nodes))
            {
                if (c.Inside)
                {
                    exits.Add(new TriggerEvent(a, b));
                }
                RemoveCandidate(i);
                continue;
            }
            var overlaps = c.Overlaps && filter.Collides(a.Layer, b.Layer);
            if (overlaps != c.Inside)
            {
                (overlaps ? enters : exits).Add(new TriggerEvent(a, b));
                c.Inside = overlaps;
            }
        }
        QueueTriggerEvents(exits, EventKind.TriggerExit);
        QueueTriggerEvents(enters, EventKind.TriggerEnter);
    }

    /// <summary>
    /// Brings the candidate's exact test up to date; it is kept while neither side moves and no shape changes.
    /// False when the two enlarged boxes have parted and the pair is no longer a candidate.
    /// </summary>
    private bool Test(ref Candidate c, RigidBodyShape shapeA, RigidBodyShape shapeB, BodyLink linkA, BodyLink linkB, ReadOnlySpan<DynamicTree.Node> nodes)
    {
        var pa = linkA.Body.Position;
        var qa = linkA.Body.Orientation;
        var pb = linkB.Body.Position;
        var qb = linkB.Body.Orientation;
        if (c.Tested && c.Epoch == shapeEpoch && c.PositionA.Equals(pa) && c.PositionB.Equals(pb)
            && c.OrientationA.Equals(qa) && c.OrientationB.Equals(qb))
        {
            return true;
        }
        if (TreeBox.Disjoint(in nodes[((IDynamicTreeProxy)shapeA).NodePtr].ExpandedBox, in nodes[((IDynamicTreeProxy)shapeB).NodePtr].ExpandedBox))
        {
            return false;
        }
        c.Overlaps = !JBoundingBox.Disjoint(shapeA.WorldBoundingBox, shapeB.WorldBoundingBox)
            && NarrowPhase.Overlap(in shapeA, in shapeB, in qa, in qb, in pa, in pb);
        c.Tested = true;
        c.Epoch = shapeEpoch;
        c.PositionA = pa;
        c.OrientationA = qa;
        c.PositionB = pb;
        c.OrientationB = qb;
        return true;
    }

    private void QueueTriggerEvents(List<TriggerEvent> list, EventKind kind)
    {
        if (list.Count == 0)
        {
            return;
        }
        // The candidates' order depends on how the pairs were found; the events go out in collider order.
        list.Sort(EventOrder);
        for (var i = 0; i < list.Count; i++)
        {
            QueueEvent(kind, list[i].A, list[i].B);
        }
        list.Clear();
    }

    private static int CompareEvents(TriggerEvent x, TriggerEvent y)
    {
        var byA = x.A.Id.CompareTo(y.A.Id);
        return byA != 0 ? byA : x.B.Id.CompareTo(y.B.Id);
    }

    private void RemoveCandidate(int index)
    {
        candidateIndex.Remove(candidates[index].Key);
        var last = candidates.Count - 1;
        if (index != last)
        {
            var moved = candidates[last];
            candidates[index] = moved;
            candidateIndex[moved.Key] = index;
        }
        candidates.RemoveAt(last);
    }

    /// <summary>The collider leaves: the pairs it was inside of end now.</summary>
    private void RemoveTriggerPairsOf(Collider c)
    {
        scratchEvents.Clear();
        for (var i = candidates.Count - 1; i >= 0; i--)
        {
            var p = candidates[i];
            if (p.A == c || p.B == c)
            {
                if (p.Inside)
                {
                    scratchEvents.Add(new TriggerEvent(p.A, p.B));
                }
                RemoveCandidate(i);
            }
        }
        QueueTriggerEvents(scratchEvents, EventKind.TriggerExit);
    }
}
