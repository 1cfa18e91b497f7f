/*
 * Ties colliders and rigidbodies to Jitter2 bodies as they are enabled, disabled or changed.
 * Registering a collider only lists and queues it; AttachPending later links it to the body
 * FindBody picks or to a new static body, and Detach undoes that link. When a Rigidbody comes or
 * goes, the colliders whose nearest body changes are detached and queued again. Bodies, statics
 * and colliders carry their own position in their list as ListIndex, which each add and removal
 * has to keep right.
 */
using Jitter2.Dynamics;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The collider gets no body or shape here; its Link stays null until AttachPending reaches it.
    /// A repeated call returns early, so the transform is not watched twice.
    /// </summary>
    internal void Register(Collider c)
    {
        if (c.Registered)
        {
            return;
        }
        c.Registered = true;
        c.Id = ++nextColliderId;
        c.Layer = c.Entity.Layer;
        c.TriggerFlag = c.IsTrigger;
        c.ListIndex = colliders.Count;
        colliders.Add(c);
        Watch(c.Transform);
        QueueAttach(c);
    }

    /// <summary>
    /// OnDisable and OnDestroy both lead here, so the second call finds Registered false and does
    /// nothing.
    /// </summary>
    internal void Unregister(Collider c)
    {
        if (!c.Registered)
        {
            return;
        }
        Detach(c);
        if (c.PendingAttach)
        {
            c.PendingAttach = false;
            pending.Remove(c);
        }
        RemoveAt(colliders, c.ListIndex);
        Unwatch(c.Transform);
        c.ListIndex = -1;
        c.Registered = false;
        FlushIfIdle();
    }

    /// <summary>Takes the collider out of its body and puts it back at the next sync (trigger flag, axis changes).</summary>
    internal void Reattach(Collider c)
    {
        // Detach must run while TriggerFlag still holds the old value, because that is what the
        // trigger counts were raised by. When a solid collider becomes a trigger, Detach leaves
        // the counts alone and attaching adds one; copying IsTrigger first would subtract one that
        // was never added.
        Detach(c);
        c.TriggerFlag = c.IsTrigger;
        QueueAttach(c);
        FlushIfIdle();
    }

    /// <summary>
    /// A collider still waiting for its body has no link to mark; attaching marks or queues the
    /// link anyway.
    /// </summary>
    internal void MarkShapeChanged(Collider c)
    {
        if (c.Link is not null)
        {
            MarkShapesDirty(c.Link);
        }
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.Link is not null)
        {
            return;
        }
        var body = JWorld.CreateRigidBody();
        var link = new BodyLink(this, body, rb.Transform, rb) { ListIndex = bodies.Count };
        bodies.Add(link);
        // Set before InterpolationChanged and FindBody run, since both ignore a Rigidbody whose
        // Link is not in place.
        rb.Link = link;
        link.Watch = Watch(rb.Transform, true);
        UpdateQuietWrites(rb.Transform);
        InterpolationChanged(link);
        QueueLink(link);
        link.PushPose();
        link.ApplySettings();
        body.Velocity = rb.StoredVelocity;
        body.AngularVelocity = rb.StoredAngularVelocity;
        if (rb.SleepRequested)
        {
            body.SetActivationState(false);
        }
        if (rb.HasPendingForces || rb.HasMovePosition || rb.HasMoveRotation)
        {
            QueueMotion(link);
        }
        if (rb.SleepRequested || rb.WakeRequested)
        {
            QueueRequest(link);
        }
        // Colliders below this body that went to a static body or an ancestor's body now belong here.
        scratchColliders.Clear();
        rb.Entity.GetComponentsInChildren(scratchColliders);
        for (var i = 0; i < scratchColliders.Count; i++)
        {
            var c = scratchColliders[i];
            // Colliders without a link are skipped because they are looked up when attached. A
            // collider under a nearer registered body keeps it, since FindBody then returns that
            // body and not this one.
            if (c.Registered && c.Link is not null && c.Link != link && FindBody(c) == rb)
            {
                Detach(c);
                QueueAttach(c);
            }
        }
        scratchColliders.Clear();
        FlushIfIdle();
    }

    internal void Unregister(Rigidbody rb)
    {
        var link = rb.Link;
        if (link is null)
        {
            return;
        }
        rb.StoreVelocities(link.Velocity, link.AngularVelocity);
        scratchColliders.Clear();
        // Works on a copy, because Detach removes each collider from link.Colliders during the
        // loop.
        scratchColliders.AddRange(link.Colliders);
        for (var i = 0; i < scratchColliders.Count; i++)
        {
            var c = scratchColliders[i];
            Detach(c);
            if (c.Registered)
            {
                QueueAttach(c);
            }
        }
        scratchColliders.Clear();
        link.Body.BeginCollide -= link.BeginHandler;
        link.Body.EndCollide -= link.EndHandler;
        JWorld.Remove(link.Body);
        RemoveAt(bodies, link.ListIndex);
        if (link.Interpolates)
        {
            link.Interpolates = false;
            interpolatingBodies--;
        }
        Unwatch(rb.Transform, true);
        link.Watch = null;
        UpdateQuietWrites(rb.Transform);
        // From here FindBody passes over this Rigidbody, so the queued colliders go to an
        // ancestor's body or become static.
        rb.Link = null;
        FlushIfIdle();
    }

    /// <summary>Counts the bodies that interpolate: with none, the step records no previous poses.</summary>
    internal void InterpolationChanged(BodyLink link)
    {
        var interpolates = link.Rigidbody!.Interpolation != RigidbodyInterpolation.None && link.Rigidbody.Link == link;
        // Compared with the stored flag, so repeated calls with the same setting leave the count
        // unchanged.
        if (interpolates != link.Interpolates)
        {
            link.Interpolates = interpolates;
            interpolatingBodies += interpolates ? 1 : -1;
        }
    }

    /// <summary>A body writes its pose back without telling the sync only while it is the one body on its transform.</summary>
    private static void UpdateQuietWrites(Transform t)
    {
        var bodiesHere = t.ChangeObserver is TransformWatch watch ? watch.Bodies : 0;
        var list = t.Entity.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Rigidbody { Link: { } link } && link.Owner == t)
            {
                // One body on the transform gives true; with two, both links get false.
                link.QuietWrites = bodiesHere == 1;
            }
        }
    }

    /// <summary>
    /// PendingAttach keeps a collider from entering the list twice.
    /// </summary>
    private void QueueAttach(Collider c)
    {
        if (!c.PendingAttach)
        {
            c.PendingAttach = true;
            pending.Add(c);
        }
    }

    /// <summary>Raises the exits of the collider's pairs and takes its shape out of the world.</summary>
    private void Detach(Collider c)
    {
        var link = c.Link;
        if (link is null)
        {
            return;
        }
        RaiseExitsFor(c);
        MaterialsChanged();
        if (c.TriggerFlag)
        {
            link.TriggerCount--;
            triggerColliders--;
        }
        // A static body is made for a single collider and goes with it; a Rigidbody's body only
        // loses the one shape.
        if (link.IsStatic)
        {
            link.Body.BeginCollide -= link.BeginHandler;
            link.Body.EndCollide -= link.EndHandler;
            JWorld.Remove(link.Body);
            RemoveAt(statics, link.ListIndex);
        }
        else
        {
            if (c.Shape is not null)
            {
                link.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            }
            link.Colliders.Remove(c);
            link.CollidersChanged();
            MarkShapesDirty(link);
        }
        c.Link = null;
        c.Shape = null;
        c.InnerShape = null;
    }

    /// <summary>Gives waiting colliders their body: the nearest enabled Rigidbody above them, else their own static body.</summary>
    private void AttachPending()
    {
        if (pending.Count == 0)
        {
            return;
        }
        // Count is read again on each turn, so a collider queued during the loop is handled too.
        for (var i = 0; i < pending.Count; i++)
        {
            var c = pending[i];
            c.PendingAttach = false;
            if (!c.Registered || c.Link is not null)
            {
                continue;
            }
            // Looked up now and not when queued, so the hierarchy as it stands at this moment
            // decides.
            var rb = FindBody(c);
            c.Layer = c.Entity.Layer;
            c.TriggerFlag = c.IsTrigger;
            c.Version = -1;
            BodyLink link;
            if (rb is not null)
            {
                link = rb.Link!;
                link.Colliders.Add(c);
                link.CollidersChanged();
                MarkShapesDirty(link);
            }
            else
            {
                var body = JWorld.CreateRigidBody();
                body.MotionType = MotionType.Static;
                link = new BodyLink(this, body, c.Transform, null) { ListIndex = statics.Count };
                statics.Add(link);
                link.Colliders.Add(c);
                QueueLink(link);
            }
            c.Link = link;
            if (c.TriggerFlag)
            {
                link.TriggerCount++;
                triggerColliders++;
            }
            MaterialsChanged();
            // New to the world: its material, layer, scale and place are read in this sync.
            SyncMaterial(c);
            c.Transform.NotifyChangeObserver();
        }
        pending.Clear();
        // Room for two touching pairs a collider before the pairs are found: the table then rarely grows mid-level.
        pairs.EnsureCapacity(colliders.Count * 2);
    }

    /// <summary>
    /// Climbs from the collider's own entity, so the nearest registered Rigidbody wins, and the
    /// first in the component list if an entity has several. Null means the collider becomes
    /// static.
    /// </summary>
    private static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var list = t.Entity.ComponentList;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is Rigidbody rb && rb.Link is not null && rb.IsAlive)
                {
                    return rb;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Fills the gap with the last entry instead of shifting, so order is not kept. Removing index
    /// 1 of 5 moves entry 4 to slot 1, sets its ListIndex to 1 and drops slot 4.
    /// </summary>
    private static void RemoveAt(List<BodyLink> list, int index)
    {
        var last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            list[index].ListIndex = index;
        }
        list.RemoveAt(last);
    }

    /// <summary>
    /// The removed collider's own ListIndex is left as it was; Unregister resets it to -1.
    /// </summary>
    private static void RemoveAt(List<Collider> list, int index)
    {
        var last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            list[index].ListIndex = index;
        }
        list.RemoveAt(last);
    }
}
