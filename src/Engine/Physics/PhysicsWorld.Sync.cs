using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Brings the Jitter2 world up to the scene: attaches new colliders, picks up layer, material, size and scale
    /// changes, and teleports bodies whose transforms were moved since they were last synced.
    /// </summary>
    internal void SyncTransforms()
    {
        if (world is null && pending.Count == 0)
        {
            return;
        }
        AttachPending();
        var list = colliders;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            var link = c.Link;
            if (link is null)
            {
                continue;
            }
            var layer = c.Entity.Layer;
            if (layer != c.Layer)
            {
                c.Layer = layer;
                layersChanged = true;
            }
            var material = c.EffectiveMaterial;
            if (material != c.AppliedMaterial || (material is not null && material.Version != c.MaterialVersion))
            {
                c.AppliedMaterial = material;
                c.MaterialVersion = material?.Version ?? 0;
                c.CacheMaterial(material);
                RefreshMaterials(c);
            }
            var t = c.Transform;
            if (t.Version != c.Version)
            {
                c.Version = t.Version;
                if (t.LossyScale != c.BuiltScale || (!link.IsStatic && c.Entity != link.Owner.Entity))
                {
                    link.ShapesDirty = true;
                }
            }
        }
        SyncLinks(statics);
        SyncLinks(bodies);
        if (layersChanged)
        {
            layersChanged = false;
            DropFilteredPairs();
        }
    }

    private void SyncLinks(List<BodyLink> links)
    {
        for (var i = 0; i < links.Count; i++)
        {
            var link = links[i];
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
