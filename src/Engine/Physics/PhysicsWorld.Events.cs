using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Sized for a busy step up front: growing them while a level runs would allocate in a frame.
    private readonly List<ContactEvent> events = new(32);
    private readonly List<RawContact> contactBuffer = new(128);
    private bool dispatching;

    private enum EventKind : byte
    {
        CollisionEnter,
        CollisionExit,
        TriggerEnter,
        TriggerExit,
    }

    /// <summary>
    /// The bodies are stored when the event is queued, so an exit can still name the other side's
    /// body after that collider has lost its link.
    /// </summary>
    private struct ContactEvent
    {
        public EventKind Kind;
        public Collider A;
        public Collider B;
        public Rigidbody? BodyA;
        public Rigidbody? BodyB;
        /// <summary>
        /// First index of this event's slice of contactBuffer: Start 4 and Count 2 mean entries 4
        /// and 5.
        /// </summary>
        public int Start;
        public int Count;
        /// <summary>
        /// Impulse and RelativeVelocity are given as collider A sees them; the delivery to B
        /// negates both.
        /// </summary>
        public Vector3 Impulse;
        public Vector3 RelativeVelocity;
    }

    /// <summary>A contact point with its normal pointing towards the event's collider A.</summary>
    private readonly record struct RawContact(Vector3 Point, Vector3 Normal, float Separation);

    /// <summary>
    /// Start, Count and both vectors stay zero here, which suits exits and triggers, since their
    /// delivery reads none of them.
    /// </summary>
    private void QueueEvent(EventKind kind, Collider a, Collider b) =>
        events.Add(new ContactEvent { Kind = kind, A = a, B = b, BodyA = a.Link?.Rigidbody, BodyB = b.Link?.Rigidbody });

    /// <summary>
    /// Puts the events queued from <paramref name="from"/> on in collider order. Jitter2 reports contacts that begin
    /// or end in the order of its pair table, which hashes with a seed drawn per process: delivered in that order,
    /// two balls hitting two targets in one step would draw their random numbers the other way round in another
    /// process.
    /// </summary>
    private void SortQueued(int from)
    {
        if (events.Count - from > 1)
        {
            // A span sort with a cached comparison: the list's sort with a comparer makes a delegate each time.
            CollectionsMarshal.AsSpan(events)[from..].Sort(EventsInColliderOrder);
        }
    }

    private static readonly Comparison<ContactEvent> EventsInColliderOrder = CompareContactEvents;

    private static int CompareContactEvents(ContactEvent x, ContactEvent y)
    {
        var byKind = ((int)x.Kind).CompareTo((int)y.Kind);
        return byKind != 0 ? byKind : PairKey(x.A, x.B).CompareTo(PairKey(y.A, y.B));
    }

    /// <summary>Exits raised by a removal outside the step are delivered at once.</summary>
    private void FlushIfIdle()
    {
        if (!stepping && !dispatching && events.Count > 0)
        {
            Dispatch();
        }
    }

    /// <summary>
    /// Delivers the queued events in order. Callbacks may destroy, disable or add objects: the exits that causes are
    /// appended and delivered in the same pass.
    /// </summary>
    private void Dispatch()
    {
        if (dispatching || events.Count == 0)
        {
            return;
        }
        dispatching = true;
        try
        {
            // Count is read anew each round, so events appended by callbacks are delivered too; a
            // foreach would throw once the list changed.
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                switch (e.Kind)
                {
                    case EventKind.CollisionEnter:
                    case EventKind.CollisionExit:
                        DeliverCollision(in e, true);
                        DeliverCollision(in e, false);
                        break;
                    default:
                        DeliverTrigger(e.A, e.B, e.Kind == EventKind.TriggerEnter);
                        DeliverTrigger(e.B, e.A, e.Kind == EventKind.TriggerEnter);
                        break;
                }
            }
        }
        finally
        {
            // Runs even if the pass is cut short. Clearing contactBuffer alone would leave queued
            // events pointing at missing entries.
            events.Clear();
            contactBuffer.Clear();
            dispatching = false;
        }
    }

    private void DeliverCollision(in ContactEvent e, bool toA)
    {
        var self = toA ? e.A : e.B;
        var other = toA ? e.B : e.A;
        // A collider that has left the world reports nothing itself; the other side still hears of the exit.
        if (!self.Registered)
        {
            return;
        }
        var enter = e.Kind == EventKind.CollisionEnter;
        // Built only when the first listening component is found, then shared by both entities of
        // this side. Nothing is built if nobody listens.
        Collision? collision = null;
        var entity = self.Entity;
        DeliverCollisionTo(entity, in e, toA, self, other, enter, ref collision);
        // The link is read after the first delivery because a callback there may have detached the
        // collider.
        var bodyEntity = self.Link?.Rigidbody?.Entity;
        if (bodyEntity is not null && bodyEntity != entity)
        {
            DeliverCollisionTo(bodyEntity, in e, toA, self, other, enter, ref collision);
        }
    }

    private void DeliverCollisionTo(Entity entity, in ContactEvent e, bool toA, Collider self, Collider other, bool enter, ref Collision? collision)
    {
        var list = entity.ComponentList;
        // An index loop tolerates callbacks that add or remove components. The active check is
        // made per component, so one disabled by an earlier callback is skipped.
        for (var i = 0; i < list.Count; i++)
        {
            var comp = list[i];
            if (!comp.TypeInfo.HasCollisionCallbacks || !comp.IsActiveAndEnabled)
            {
                continue;
            }
            collision ??= enter ? BuildCollision(in e, toA, self, other) : BuildExit(in e, toA, other);
            // A throwing callback is logged and the loop goes on, so it cannot keep the event from
            // other components.
            try
            {
                if (enter)
                {
                    comp.OnCollisionEnter(collision);
                }
                else
                {
                    comp.OnCollisionExit(collision);
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, comp.ToString());
            }
        }
    }

    private Collision BuildExit(in ContactEvent e, bool toA, Collider other)
    {
        // In this mode one object serves every delivery: a callback that keeps it will see it
        // overwritten by a later event.
        if (ReuseCollisionCallbacks)
        {
            reusedCollision ??= new Collision(other, null, null, Vector3.Zero, Vector3.Zero);
            reusedCollision.Reset(other, toA ? e.BodyB : e.BodyA, 0, Vector3.Zero, Vector3.Zero);
            return reusedCollision;
        }
        return new Collision(other, toA ? e.BodyB : e.BodyA, null, Vector3.Zero, Vector3.Zero);
    }

    private Collision BuildCollision(in ContactEvent e, bool toA, Collider self, Collider other)
    {
        if (ReuseCollisionCallbacks)
        {
            reusedCollision ??= new Collision(other, null, null, Vector3.Zero, Vector3.Zero);
            // Stored values are from A's side, so an impulse of (0, 5, 0) reaches B as (0, -5, 0).
            // Contact normals are flipped in the same way below.
            reusedCollision.Reset(other, toA ? e.BodyB : e.BodyA, e.Count, toA ? e.Impulse : -e.Impulse, toA ? e.RelativeVelocity : -e.RelativeVelocity);
            for (var k = 0; k < e.Count; k++)
            {
                var raw = contactBuffer[e.Start + k];
                reusedCollision.SetContact(k, new ContactPoint(raw.Point, toA ? raw.Normal : -raw.Normal, raw.Separation, self, other));
            }
            return reusedCollision;
        }
        // Without contacts the array stays null and the loop below does not run, so the
        // null-forgiving access is never reached.
        var points = e.Count == 0 ? null : new ContactPoint[e.Count];
        for (var k = 0; k < e.Count; k++)
        {
            var raw = contactBuffer[e.Start + k];
            points![k] = new ContactPoint(raw.Point, toA ? raw.Normal : -raw.Normal, raw.Separation, self, other);
        }
        return new Collision(other, toA ? e.BodyB : e.BodyA, points, toA ? e.Impulse : -e.Impulse, toA ? e.RelativeVelocity : -e.RelativeVelocity);
    }

    /// <summary>
    /// Follows the same route as DeliverCollision, but callbacks receive just the other collider,
    /// so nothing has to be built.
    /// </summary>
    private static void DeliverTrigger(Collider self, Collider other, bool enter)
    {
        if (!self.Registered)
        {
            return;
        }
        var entity = self.Entity;
        DeliverTriggerTo(entity, other, enter);
        var bodyEntity = self.Link?.Rigidbody?.Entity;
        // Without the entity comparison, a body on the collider's own entity would get the
        // callback twice.
        if (bodyEntity is not null && bodyEntity != entity)
        {
            DeliverTriggerTo(bodyEntity, other, enter);
        }
    }

    private static void DeliverTriggerTo(Entity entity, Collider other, bool enter)
    {
        var list = entity.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            var comp = list[i];
            if (!comp.TypeInfo.HasTriggerCallbacks || !comp.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                if (enter)
                {
                    comp.OnTriggerEnter(other);
                }
                else
                {
                    comp.OnTriggerExit(other);
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, comp.ToString());
            }
        }
    }
}
