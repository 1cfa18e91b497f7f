using Jitter2;

namespace Engine.Physics;

// Jitter2 gives a new contact the larger of the two bodies' friction and restitution. Where that is what the
// colliders' materials combine to for every pair the world can form, each body carries its own colliders' values
// and the narrow phase runs with Jitter2's own filter, so a contact costs nothing extra; otherwise the material
// filter writes each pair's combined values into its two bodies just before the pair's contact is set up.
public sealed partial class PhysicsWorld
{
    private readonly List<MaterialKey> materialKeys = new();
    private bool materialsDirty = true;
    private bool bodiesCarryMaterials;

    /// <summary>Past this many distinct materials the check is not worth it; the filter stays.</summary>
    private const int MaxMaterialKeys = 16;

    private readonly record struct MaterialKey(float Friction, float Bounciness, PhysicMaterialCombine FrictionCombine, PhysicMaterialCombine BounceCombine)
    {
        public static MaterialKey Of(Collider c) => new(c.CachedFriction, c.CachedBounciness, c.CachedFrictionCombine, c.CachedBounceCombine);
    }

    /// <summary>Whether the bodies carry their own materials (no per-contact filter); for tests.</summary>
    internal bool BodiesCarryMaterials => bodiesCarryMaterials;

    /// <summary>A collider joined or left a body, or its material's values changed: the check runs at the next sync.</summary>
    private void MaterialsChanged() => materialsDirty = true;

    private void UpdateMaterialMode()
    {
        if (!materialsDirty || world is null || materials is null)
        {
            return;
        }
        materialsDirty = false;
        var carry = MaxRuleHoldsForEveryPair();
        if (carry)
        {
            for (var i = 0; i < statics.Count; i++)
            {
                CarryMaterial(statics[i]);
            }
            for (var i = 0; i < bodies.Count; i++)
            {
                CarryMaterial(bodies[i]);
            }
        }
        if (carry != bodiesCarryMaterials)
        {
            bodiesCarryMaterials = carry;
            world.NarrowPhaseFilter = carry ? materials.Inner : materials;
        }
    }

    /// <summary>
    /// True when, for every two solid colliders' materials (a material with itself too), the combined friction
    /// and bounciness are the larger of the two values, and each body's solid colliders share one material.
    /// </summary>
    private bool MaxRuleHoldsForEveryPair()
    {
        materialKeys.Clear();
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Link is null || c.TriggerFlag)
            {
                continue;
            }
            var key = MaterialKey.Of(c);
            if (!materialKeys.Contains(key))
            {
                if (materialKeys.Count == MaxMaterialKeys)
                {
                    return false;
                }
                materialKeys.Add(key);
            }
        }
        for (var i = 0; i < bodies.Count; i++)
        {
            var list = bodies[i].Colliders;
            if (list.Count < 2)
            {
                continue;
            }
            MaterialKey? first = null;
            for (var k = 0; k < list.Count; k++)
            {
                if (list[k].TriggerFlag)
                {
                    continue;
                }
                var key = MaterialKey.Of(list[k]);
                first ??= key;
                if (key != first)
                {
                    return false;
                }
            }
        }
        for (var i = 0; i < materialKeys.Count; i++)
        {
            for (var j = i; j < materialKeys.Count; j++)
            {
                var a = materialKeys[i];
                var b = materialKeys[j];
                if (PhysicMaterial.Combine(a.Friction, b.Friction, a.FrictionCombine, b.FrictionCombine) != MathF.Max(a.Friction, b.Friction)
                    || PhysicMaterial.Combine(a.Bounciness, b.Bounciness, a.BounceCombine, b.BounceCombine) != MathF.Max(a.Bounciness, b.Bounciness))
                {
                    return false;
                }
            }
        }
        return true;
    }

    private static void CarryMaterial(BodyLink link)
    {
        var list = link.Colliders;
        for (var k = 0; k < list.Count; k++)
        {
            var c = list[k];
            if (!c.TriggerFlag)
            {
                link.Body.Friction = c.CachedFriction;
                link.Body.Restitution = c.CachedBounciness;
                return;
            }
        }
    }

    /// <summary>With every layer colliding with every other the broad phase needs no filter (triggers never pair).</summary>
    private void UpdateBroadPhaseFilter(World w) => w.BroadPhaseFilter = filter.AllCollide ? null : filter;
}
