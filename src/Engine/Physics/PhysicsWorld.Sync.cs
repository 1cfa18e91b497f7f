using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private static readonly Comparison<BodyLink> LinkOrder = CompareLinks;
    private readonly List<TransformWatch> moved = new();
    private readonly List<BodyLink> queuedLinks = new();
    private int seenMaterialEdits = -1;

    /// <summary>
    /// Brings the Jitter2 world up to the scene: attaches new colliders, picks up layer, material, size and scale
    /// changes, and teleports bodies whose transforms were moved since they were last synced. Only the transforms
    /// that told their observer of a change since the last sync are looked at, and only the links queued by them
    /// or by a shape change are synced.
    /// </summary>
    internal void SyncTransforms()
    {
        if (world is null && pending.Count == 0)
        {
            return;
        }
        AttachPending();
        var materialEdits = PhysicMaterial.Edits;
        if (materialEdits != seenMaterialEdits)
        {
            seenMaterialEdits = materialEdits;
            for (var i = 0; i < colliders.Count; i++)
            {
                if (colliders[i].Link is not null)
                {
                    SyncMaterial(colliders[i]);
                }
            }
        }
        for (var i = 0; i < moved.Count; i++)
        {
            var watch = moved[i];
            watch.Queued = false;
            SyncMoved(watch.Transform);
        }
        moved.Clear();
        SyncLinks();
        if (layersChanged)
        {
            layersChanged = false;
            DropFilteredPairs();
        }
        UpdateMaterialMode();
        // Teleports note trigger pairs; taken here too, so that they do not pile up in a world queried but not stepped.
        if (noted.Count > 0)
        {
            TakeNotedPairs();
        }
    }

    private void SyncMoved(Transform t)
    {
        var list = t.Entity.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case Collider c when c.Link is not null:
                    SyncCollider(c);
                    if (c.Link.IsStatic)
                    {
                        QueueLink(c.Link);
                    }
                    break;
                case Rigidbody rb when rb.Link is not null:
                    QueueLink(rb.Link);
                    break;
            }
        }
    }

    private void SyncCollider(Collider c)
    {
        var link = c.Link!;
        var layer = c.Entity.Layer;
        if (layer != c.Layer)
        {
            c.Layer = layer;
            layersChanged = true;
        }
        var t = c.Transform;
        if (t.Version != c.Version)
        {
            c.Version = t.Version;
            if (t.LossyScale != c.BuiltScale || (!link.IsStatic && c.Entity != link.Owner.Entity))
            {
                MarkShapesDirty(link);
            }
        }
    }

    private void SyncMaterial(Collider c)
    {
        var material = c.EffectiveMaterial;
        if (material != c.AppliedMaterial || (material is not null && material.Version != c.MaterialVersion))
        {
            c.AppliedMaterial = material;
            c.MaterialVersion = material?.Version ?? 0;
            c.CacheMaterial(material);
            MaterialsChanged();
            RefreshMaterials(c);
        }
    }

    /// <summary>Syncs the queued links that need it, statics first and each list in its order, as a full pass would.</summary>
    private void SyncLinks()
    {
        var kept = 0;
        for (var i = 0; i < queuedLinks.Count; i++)
        {
            var link = queuedLinks[i];
            link.Queued = false;
            var list = link.IsStatic ? statics : bodies;
            if (link.ListIndex < list.Count && list[link.ListIndex] == link && (link.ShapesDirty || link.Owner.Version != link.Version))
            {
                queuedLinks[kept++] = link;
            }
        }
        queuedLinks.RemoveRange(kept, queuedLinks.Count - kept);
        if (kept > 1)
        {
            queuedLinks.Sort(LinkOrder);
        }
        for (var i = 0; i < queuedLinks.Count; i++)
        {
            SyncLink(queuedLinks[i]);
        }
        queuedLinks.Clear();
    }

    private static int CompareLinks(BodyLink x, BodyLink y) =>
        x.IsStatic != y.IsStatic ? (x.IsStatic ? -1 : 1) : x.ListIndex.CompareTo(y.ListIndex);

    private void SyncLink(BodyLink link)
    {
        if (link.ShapesDirty)
        {
            link.ShapesDirty = false;
            if (link.IsStatic)
            {
                RebuildStatic(link);
                link.PushPose();
            }
            else
            {
                // Adding shapes wakes a body: one that sleeps, or was asked to, goes on sleeping.
                var asleep = link.Rigidbody!.SleepRequested || (!link.Body.IsActive && !link.Rigidbody.WakeRequested);
                RebuildBody(link);
                link.PushPose();
                if (asleep)
                {
                    link.Body.SetActivationState(false);
                }
            }
        }
        else if (link.Owner.Version != link.Version)
        {
            link.PushPose();
        }
    }

    /// <summary>The link's shapes are rebuilt at the next sync.</summary>
    internal void MarkShapesDirty(BodyLink link)
    {
        link.ShapesDirty = true;
        QueueLink(link);
    }

    private void QueueLink(BodyLink link)
    {
        if (!link.Queued)
        {
            link.Queued = true;
            queuedLinks.Add(link);
        }
    }

    /// <summary>Called by a watched transform's observer: the transform is looked at in the next sync.</summary>
    internal void QueueMoved(TransformWatch watch) => moved.Add(watch);

    /// <summary>Starts (or counts another reason for) watching a transform that carries a collider or a body.</summary>
    private TransformWatch Watch(Transform t, bool body = false)
    {
        if (t.ChangeObserver is not TransformWatch watch)
        {
            watch = new TransformWatch(this, t);
            t.ChangeObserver = watch;
        }
        watch.Uses++;
        if (body)
        {
            watch.Bodies++;
        }
        return watch;
    }

    private static void Unwatch(Transform t, bool body = false)
    {
        if (t.ChangeObserver is not TransformWatch watch)
        {
            return;
        }
        if (body)
        {
            watch.Bodies--;
        }
        if (--watch.Uses == 0)
        {
            t.ChangeObserver = null;
        }
    }

    private void RebuildStatic(BodyLink link)
    {
        shapeEpoch++;
        var c = link.Colliders[0];
        var scale = c.Transform.LossyScale;
        link.ComLocal = c.LocalCenter * scale;
        link.RotOffset = c.AxisRotation;
        if (c.Shape is null)
        {
            link.PushPose();
            c.Shape = c.CreateShape(scale);
            c.InnerShape = c.Shape;
            link.Body.AddShape(c.Shape, MassInertiaUpdateMode.Preserve);
        }
        else if (scale != c.BuiltScale)
        {
            c.ResizeShape(c.Shape, scale);
        }
        c.BuiltScale = scale;
    }

    /// <summary>Places every collider's shape relative to the body's centre of mass, making or resizing shapes.</summary>
    private void RebuildBody(BodyLink link)
    {
        shapeEpoch++;
        var list = link.Colliders;
        var owner = link.Owner;
        if (list.Count == 0)
        {
            link.ComLocal = Vector3.Zero;
            link.ApplySettings();
            return;
        }
        var ownerPos = owner.Position;
        var ownerRot = owner.Rotation;
        var inv = Quaternion.Inverse(ownerRot);
        var plain = list.Count == 1 && list[0].Entity == owner.Entity && list[0].AxisRotation == Quaternion.Identity;
        var weighted = Vector3.Zero;
        var total = 0f;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            var scale = c.Transform.LossyScale;
            var rel = RelativeCentre(c, owner, ownerPos, inv, scale);
            var v = MathF.Max(c.Volume(scale), 1e-9f);
            weighted += rel * v;
            total += v;
        }
        var com = weighted / total;
        link.ComLocal = com;
        var added = false;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            var scale = c.Transform.LossyScale;
            var offset = RelativeCentre(c, owner, ownerPos, inv, scale) - com;
            var relRot = c.Entity == owner.Entity ? c.AxisRotation : inv * c.Transform.Rotation * c.AxisRotation;
            if (c.Shape is not null && (c.Shape is ColliderTransformedShape) == plain)
            {
                // The kind of shape changes: its pairs go on if the new shape keeps touching.
                OrphanPairsOf(c, true);
                link.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
                c.Shape = null;
            }
            if (c.Shape is null)
            {
                var inner = c.CreateShape(scale);
                c.InnerShape = inner;
                c.Shape = plain ? inner : new ColliderTransformedShape(c, inner, offset, JMatrix.CreateFromQuaternion(relRot));
                added = true;
            }
            else
            {
                if (scale != c.BuiltScale)
                {
                    c.ResizeShape(c.InnerShape!, scale);
                }
                if (c.Shape is ColliderTransformedShape ts)
                {
                    ts.Translation = offset;
                    ts.Transformation = JMatrix.CreateFromQuaternion(relRot);
                }
            }
            c.BuiltScale = scale;
        }
        if (added)
        {
            link.PushPose();
            for (var i = 0; i < list.Count; i++)
            {
                var shape = list[i].Shape!;
                if (shape.RigidBody is null)
                {
                    link.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                }
            }
        }
        link.ApplySettings();
    }

    private static Vector3 RelativeCentre(Collider c, Transform owner, Vector3 ownerPos, Quaternion inv, Vector3 scale) =>
        c.Entity == owner.Entity
            ? c.LocalCenter * scale
            : Vector3.Transform(c.Transform.TransformPoint(c.LocalCenter) - ownerPos, inv);
}

/// <summary>The observer of one transform that carries colliders or a body: queues it once until the next sync.</summary>
internal sealed class TransformWatch(PhysicsWorld world, Transform transform) : ITransformObserver
{
    public readonly Transform Transform = transform;
    public int Uses;

    /// <summary>Bodies whose owner this transform is; with one, its own pose write-backs need no sync.</summary>
    public int Bodies;
    public bool Queued;

    public void TransformChanged(Transform changed)
    {
        if (!Queued)
        {
            Queued = true;
            world.QueueMoved(this);
        }
    }
}
