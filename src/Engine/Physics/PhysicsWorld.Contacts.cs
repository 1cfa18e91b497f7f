using System.Numerics;
using Jitter2.Dynamics;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Touching collider pairs, keyed by the two collider ids. One Jitter2 arbiter per pair (one shape per collider).
    private readonly Dictionary<long, PairState> pairs = new();
    private readonly List<Begun> begun = new(32);
    private readonly List<long> scratchKeys = new();
    private int orphanCount;

    private struct PairState
    {
        public Collider A;
        public Collider B;
        public ArbiterKey Key;
        public bool Fresh;
        public bool Orphaned;
    }

    private struct Begun
    {
        public long Pair;
        public Arbiter Arbiter;
        public Collider A;
        public Collider B;
        public Vector3 RelativeVelocity;
        public bool Cancelled;
        public Vector3 ImpulseOnBody2;
    }

    /// <summary>
    /// A pair counts as touching once a contact point is this close (units) or carries an impulse; Jitter2 reports
    /// speculative contacts while a gap is still left, and those wait.
    /// </summary>
    private const float TouchDistance = 0.01f;

    internal static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>Jitter2's narrow phase found the first contact of a shape pair (inside <c>World.Step</c>).</summary>
    internal void OnBeginCollide(Arbiter arb)
    {
        ref var data = ref arb.Handle.Data;
        var key = data.Key;
        var a = (arb.Body1.Tag as BodyLink)?.Find(key.Key1, key.Key2);
        var b = (arb.Body2.Tag as BodyLink)?.Find(key.Key1, key.Key2);
        if (a is null || b is null)
        {
            return;
        }
        if (multiThreaded)
        {
            // On worker threads another pair of the same body may have written its values between this pair's filter
            // and Jitter2 reading them; from here on the pair uses its own.
            data.Friction = PhysicMaterial.Combine(a.CachedFriction, b.CachedFriction, a.CachedFrictionCombine, b.CachedFrictionCombine);
            data.Restitution = PhysicMaterial.Combine(a.CachedBounciness, b.CachedBounciness, a.CachedBounceCombine, b.CachedBounceCombine);
        }
        var pk = PairKey(a, b);
        if (pairs.TryGetValue(pk, out var state))
        {
            // A rebuilt shape picked up a pair that never stopped touching.
            if (state.Orphaned)
            {
                orphanCount--;
            }
            state.Key = key;
            state.Orphaned = false;
            pairs[pk] = state;
            return;
        }
        pairs.Add(pk, new PairState { A = a, B = b, Key = key, Fresh = true });
        begun.Add(new Begun
        {
            Pair = pk,
            Arbiter = arb,
            A = a,
            B = b,
            RelativeVelocity = (Vector3)arb.Body2.Velocity - (Vector3)arb.Body1.Velocity,
        });
    }

    /// <summary>
    /// Sums each waiting pair's normal impulses over the substeps (Jitter2 keeps only the last substep's), so that
    /// the enter event carries the whole step's impulse.
    /// </summary>
    private void OnPostSubStep(Jitter2.TimeStep step)
    {
        for (var i = 0; i < begun.Count; i++)
        {
            var entry = begun[i];
            if (entry.Cancelled)
            {
                continue;
            }
            ref var data = ref entry.Arbiter.Handle.Data;
            var sum = Vector3.Zero;
            for (var slot = 0; slot < 4; slot++)
            {
                if ((data.UsageMask & (0x11u << slot)) != 0)
                {
                    ref var c = ref Slot(ref data, slot);
                    sum += (Vector3)c.Normal * c.Impulse;
                }
            }
            entry.ImpulseOnBody2 += sum;
            begun[i] = entry;
        }
    }

    /// <summary>Jitter2 dropped the arbiter of a shape pair: the pair separated.</summary>
    internal void OnEndCollide(Arbiter arb)
    {
        var key = arb.Handle.Data.Key;
        var a = (arb.Body1.Tag as BodyLink)?.Find(key.Key1, key.Key2);
        var b = (arb.Body2.Tag as BodyLink)?.Find(key.Key1, key.Key2);
        if (a is null || b is null)
        {
            return;
        }
        var pk = PairKey(a, b);
        if (!pairs.TryGetValue(pk, out var state) || !state.Key.Equals(key))
        {
            return;
        }
        pairs.Remove(pk);
        if (state.Orphaned)
        {
            orphanCount--;
        }
        if (state.Fresh)
        {
            CancelBegun(pk);
            return;
        }
        QueueEvent(EventKind.CollisionExit, state.A, state.B);
    }

    /// <summary>
    /// Turns the pairs that began and now touch into enter events, with their contact points after the solve.
    /// Pairs still apart wait for a later step (or end unreported).
    /// </summary>
    private void SnapshotBegun()
    {
        var kept = 0;
        for (var i = 0; i < begun.Count; i++)
        {
            var entry = begun[i];
            if (entry.Cancelled || !pairs.TryGetValue(entry.Pair, out var state))
            {
                continue;
            }
            var arb = entry.Arbiter;
            if (!JWorld.GetArbiter(state.Key.Key1, state.Key.Key2, out var live) || live != arb)
            {
                // Jitter2 dropped the arbiter without an end event (a motion type change): the pair never touched.
                pairs.Remove(entry.Pair);
                continue;
            }
            ref var data = ref arb.Handle.Data;
            var start = contactBuffer.Count;
            var touching = entry.ImpulseOnBody2.LengthSquared() > 0f;
            Vector3 p1Origin = arb.Body1.Position;
            Vector3 p2Origin = arb.Body2.Position;
            for (var slot = 0; slot < 4; slot++)
            {
                if ((data.UsageMask & (0x11u << slot)) == 0)
                {
                    continue;
                }
                ref var c = ref Slot(ref data, slot);
                var p1 = p1Origin + (Vector3)c.RelativePosition1;
                var p2 = p2Origin + (Vector3)c.RelativePosition2;
                Vector3 n = c.Normal;
                var separation = -Vector3.Dot(p1 - p2, n);
                touching |= separation <= TouchDistance;
                // Jitter2's normal points from body 1 to body 2; the stored one points towards A (body 1).
                var towardsA = -n;
                contactBuffer.Add(new RawContact((p1 + p2) * 0.5f, towardsA, separation));
            }
            if (!touching)
            {
                contactBuffer.RemoveRange(start, contactBuffer.Count - start);
                entry.ImpulseOnBody2 = Vector3.Zero;
                begun[kept++] = entry;
                continue;
            }
            state.Fresh = false;
            pairs[entry.Pair] = state;
            events.Add(new ContactEvent
            {
                Kind = EventKind.CollisionEnter,
                A = entry.A,
                B = entry.B,
                BodyA = entry.A.Link?.Rigidbody,
                BodyB = entry.B.Link?.Rigidbody,
                Start = start,
                Count = contactBuffer.Count - start,
                Impulse = -entry.ImpulseOnBody2,
                RelativeVelocity = entry.RelativeVelocity,
            });
        }
        begun.RemoveRange(kept, begun.Count - kept);
        if (orphanCount > 0)
        {
            ResolveOrphans();
        }
    }

    private static ref ContactData.Contact Slot(ref ContactData data, int slot)
    {
        switch (slot)
        {
            case 0:
                return ref data.Contact0;
            case 1:
                return ref data.Contact1;
            case 2:
                return ref data.Contact2;
            default:
                return ref data.Contact3;
        }
    }

    private static void ApplyMaterial(ref ContactData data, Collider a, Collider b)
    {
        data.Friction = PhysicMaterial.Combine(a.CachedFriction, b.CachedFriction, a.CachedFrictionCombine, b.CachedFrictionCombine);
        data.Restitution = PhysicMaterial.Combine(a.CachedBounciness, b.CachedBounciness, a.CachedBounceCombine, b.CachedBounceCombine);
    }

    /// <summary>Re-applies the materials of a collider's touching pairs after its material changed.</summary>
    private void RefreshMaterials(Collider c)
    {
        if (world is null)
        {
            return;
        }
        foreach (var (_, state) in pairs)
        {
            if ((state.A == c || state.B == c) && world.GetArbiter(state.Key.Key1, state.Key.Key2, out var arb))
            {
                ApplyMaterial(ref arb.Handle.Data, (arb.Body1.Tag as BodyLink)?.Find(state.Key.Key1, state.Key.Key2) ?? state.A,
                    (arb.Body2.Tag as BodyLink)?.Find(state.Key.Key1, state.Key.Key2) ?? state.B);
            }
        }
    }
}
