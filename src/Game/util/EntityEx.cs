/*
 * Gives short read and write access to single axes of an entity's world position and local scale,
 * plus two-axis views of a vector. The same name reads without an argument and writes with one,
 * and the component versions pass through to the component's entity. A write reads the whole
 * vector, replaces one axis and assigns it back, so setting two axes assigns the transform twice.
 */
using System.Numerics;
using Engine;

namespace Kernel;

/// <summary>Shortcuts on entities, components and vectors.</summary>
public static partial class EntityEx
{
    /// <summary>Destroys at the end of the frame while playing, at once outside play.</summary>
    public static void Destroy(this Entity entity) => EngineObject.Destroy(entity);

    public static float x(this Entity e) => e.Transform.Position.X;

    public static float y(this Entity e) => e.Transform.Position.Y;

    public static float z(this Entity e) => e.Transform.Position.Z;

    /// <summary>
    /// From position (1, 2, 3), e.x(5) gives (5, 2, 3). Vector3 is a struct, so changing the copy
    /// alone would not reach the transform.
    /// </summary>
    public static void x(this Entity e, float value)
    {
        var p = e.Transform.Position;
        e.Transform.Position = new Vector3(value, p.Y, p.Z);
    }

    public static void y(this Entity e, float value)
    {
        var p = e.Transform.Position;
        e.Transform.Position = new Vector3(p.X, value, p.Z);
    }

    public static void z(this Entity e, float value)
    {
        var p = e.Transform.Position;
        e.Transform.Position = new Vector3(p.X, p.Y, value);
    }

    /// <summary>
    /// Scale is relative to the parent, unlike the world position above: under a parent scaled by
    /// 2, an lsx of 1 still appears at double width.
    /// </summary>
    public static float lsx(this Entity e) => e.Transform.LocalScale.X;

    public static float lsy(this Entity e) => e.Transform.LocalScale.Y;

    public static float lsz(this Entity e) => e.Transform.LocalScale.Z;

    public static void lsx(this Entity e, float value)
    {
        var s = e.Transform.LocalScale;
        e.Transform.LocalScale = new Vector3(value, s.Y, s.Z);
    }

    public static void lsy(this Entity e, float value)
    {
        var s = e.Transform.LocalScale;
        e.Transform.LocalScale = new Vector3(s.X, value, s.Z);
    }

    public static void lsz(this Entity e, float value)
    {
        var s = e.Transform.LocalScale;
        e.Transform.LocalScale = new Vector3(s.X, s.Y, value);
    }

    public static float x(this Component c) => c.Entity.x();

    public static float y(this Component c) => c.Entity.y();

    public static float z(this Component c) => c.Entity.z();

    public static void x(this Component c, float value) => c.Entity.x(value);

    public static void y(this Component c, float value) => c.Entity.y(value);

    public static void z(this Component c, float value) => c.Entity.z(value);

    public static Vector2 xy(this Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Z lands in the result's Y: (1, 2, 3) becomes (1, 3).
    /// </summary>
    public static Vector2 xz(this Vector3 v) => new(v.X, v.Z);

    public static Vector2 yz(this Vector3 v) => new(v.Y, v.Z);

    /// <summary>Distance between the world positions of the two components' entities.</summary>
    public static float Distance(this Component a, Component b) => Vector3.Distance(a.Transform.Position, b.Transform.Position);
}
