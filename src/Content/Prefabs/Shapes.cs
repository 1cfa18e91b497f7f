using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Content.Prefabs;

/// <summary>Small helpers that make visual entities out of primitive meshes.</summary>
internal static class Shapes
{
    public static Entity Visual(string name, Transform parent, PrimitiveMesh mesh, Material material, Vector3 localPosition, Vector3 localScale, bool shadow = true)
    {
        var e = new Entity(name, parent);
        e.Transform.LocalPosition = localPosition;
        e.Transform.LocalScale = localScale;
        var r = e.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.CastShadow = shadow;
        return e;
    }

    public static MeshRenderer Render(Entity e, PrimitiveMesh mesh, Material material, bool shadow = true)
    {
        var r = e.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.CastShadow = shadow;
        return r;
    }

    /// <summary>A one-shot particle burst that removes itself when its particles are gone.</summary>
    public static Entity Burst(string name, Transform parent, Color color, int count, float speed, float size, float lifetime, float gravity)
    {
        var e = new Entity(name, parent);
        var ps = e.AddComponent<ParticleSystem>();
        ps.color = color;
        ps.count = count;
        ps.speed = speed;
        ps.size = size;
        ps.Lifetime = lifetime;
        ps.Gravity = gravity;
        ps.PlayOnAwake = true;
        ps.DestroyWhenDone = true;
        // Additive sparks vanish against the light floor; plain colour reads on it.
        ps.Additive = false;
        return e;
    }
}
