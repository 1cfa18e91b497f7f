/*
 * Checks the engine's rotation conventions and how transforms combine through parents. The first
 * tests fix what MathEx.Euler means and that ToEuler undoes it; the later ones build on that to
 * check LookAt, reparenting and sibling order on real entities. Entities need a Runtime to live
 * in, so those tests create one first. Rotations are compared by angle and positions by distance,
 * since rounding makes exact equality too strict.
 */
using System.Numerics;

namespace Engine.Tests.Mathematics;

public sealed class TransformTests
{
    /// <summary>
    /// A NaN in the actual vector also fails, because a comparison with NaN is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negation are the same rotation, so comparing components could fail on
    /// equal turns.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathEx.Angle(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Forward is +Z: a yaw of 90 turns it to +X, and a pitch of 90 turns it down to -Y.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(-90, 0, 0, 0, 1, 0)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_TurnsForwardTheEnginesWay(float x, float y, float z, float fx, float fy, float fz) =>
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, MathEx.Euler(x, y, z)));

    [Fact]
    public void Euler_AppliesZThenXThenY()
    {
        var q = MathEx.Euler(30, 45, 60);
        // A System.Numerics quaternion product applies its right-hand factor first, so Z, written
        // last, acts first.
        var composed = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 45 * MathEx.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30 * MathEx.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 60 * MathEx.Deg2Rad);
        SameRotation(composed, q);
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, MathEx.Euler(0, 0, 90)));
    }

    /// <summary>
    /// The X angles stay below 90 or above 270, because a pitch beyond straight up or down can also
    /// be written with another set of angles and would not come back as given. 300 stands for -60.
    /// </summary>
    [Theory]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 350)]
    [InlineData(300, 0, 0)]
    [InlineData(0, 0, 180)]
    [InlineData(85, 120, 15)]
    public void ToEuler_RoundTripsAnglesInTheCanonicalRange(float x, float y, float z)
    {
        var e = MathEx.ToEuler(MathEx.Euler(x, y, z));
        Assert.Equal(x, e.X, 2);
        Assert.Equal(y, e.Y, 2);
        Assert.Equal(z, e.Z, 2);
    }

    /// <summary>
    /// At X of 90 or 270 the Y and Z turns share an axis, so many angle pairs describe one
    /// rotation. The test therefore compares rotations and not angles, and asks just that the
    /// angles land between 0 and 360.
    /// </summary>
    [Theory]
    [InlineData(90, 30, 0)]
    [InlineData(270, 10, 40)]
    [InlineData(-30, -45, 400)]
    [InlineData(180, 0, 0)]
    public void ToEuler_GivesTheSameRotation_EvenAtGimbalLockOrOutOfRange(float x, float y, float z)
    {
        var q = MathEx.Euler(x, y, z);
        SameRotation(q, MathEx.Euler(MathEx.ToEuler(q)));
        var e = MathEx.ToEuler(q);
        Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, 0f, 360f));
    }

    [Fact]
    public void LookAt_PointsForwardAtTheTarget_KeepingUpUp()
    {
        _ = new Runtime();
        var e = new Entity("cam");
        e.Transform.Position = new Vector3(0, 5, -10);
        e.Transform.LookAt(new Vector3(0, 0, 0));
        Near(Vector3.Normalize(new Vector3(0, -5, 10)), e.Transform.Forward);
        // Looking along (0, -5, 10) tilts the camera by about 27 degrees, which leaves Up.Y near
        // 0.89.
        Assert.True(e.Transform.Up.Y > 0.8f);
        Near(Vector3.UnitX, e.Transform.Right);
        // Straight up is parallel to the usual up vector, so the sideways axis cannot come from
        // their cross product; forward must still be right.
        e.Transform.LookAt(e.Transform.Position + Vector3.UnitY);
        Near(Vector3.UnitY, e.Transform.Forward);
        var before = e.Transform.Rotation;
        // Looking at its own position gives no direction, and the rotation is left alone.
        e.Transform.LookAt(e.Transform.Position);
        Assert.Equal(before, e.Transform.Rotation);
    }

    [Fact]
    public void SetParent_KeepWorld_KeepsThePlacement_OtherwiseTheLocalValues()
    {
        _ = new Runtime();
        var parent = new Entity("parent");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.Rotation = MathEx.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2);
        var kept = new Entity("kept");
        kept.Transform.Position = new Vector3(5, 0, 0);
        kept.Transform.Rotation = MathEx.Euler(0, 45, 0);
        kept.Transform.SetParent(parent.Transform, keepWorld: true);
        Near(new Vector3(5, 0, 0), kept.Transform.Position);
        SameRotation(MathEx.Euler(0, 45, 0), kept.Transform.Rotation);
        Near(Vector3.One, kept.Transform.LossyScale);
        Near(new Vector3(0.5f), kept.Transform.LocalScale);
        // The world offset from the parent is (4, -2, -3); undoing the 90 degree yaw gives (3, -2,
        // 4), and dividing by the scale of 2 gives (1.5, -1, 2).
        Near(new Vector3(1.5f, -1, 2), kept.Transform.LocalPosition);

        var local = new Entity("local");
        local.Transform.LocalPosition = new Vector3(1, 0, 0);
        local.Transform.SetParent(parent.Transform, keepWorld: false);
        Assert.Equal(new Vector3(1, 0, 0), local.Transform.LocalPosition);
        // Local (1, 0, 0) scales to (2, 0, 0), turns to (0, 0, -2), and adding the parent's (1, 2,
        // 3) gives (1, 2, 1).
        Near(new Vector3(1, 2, 1), local.Transform.Position);
        Near(local.Transform.Position, parent.Transform.TransformPoint(local.Transform.LocalPosition));
        Near(local.Transform.LocalPosition, parent.Transform.InverseTransformPoint(local.Transform.Position));

        local.Transform.SetParent(null, keepWorld: true);
        Near(new Vector3(1, 2, 1), local.Transform.Position);
        Assert.Contains(local, local.Scene.RootEntities);
        // kept is already a child of parent, so this would close a loop.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(kept.Transform));
    }

    [Fact]
    public void SiblingOrder_AndFind()
    {
        _ = new Runtime();
        var root = new Entity("root");
        var a = new Entity("a", root.Transform);
        var b = new Entity("b", root.Transform);
        var c = new Entity("c", b.Transform);
        // Moving b to the front pushes a to index 1.
        b.Transform.SetSiblingIndex(0);
        Assert.Equal([b.Transform, a.Transform], root.Transform.Children);
        Assert.Equal(1, a.Transform.GetSiblingIndex());
        // Find walks the path one child name at a time, so a/c finds nothing although c exists
        // under b.
        Assert.Same(c.Transform, root.Transform.Find("b/c"));
        Assert.Null(root.Transform.Find("a/c"));
        Assert.True(c.Transform.IsChildOf(root.Transform));
        Assert.Same(root.Transform, c.Transform.Root);
    }
}
