/*
 * Checks which way a pad sends a ball: straight ahead, tilted by where the ball lands, or tilted
 * by how the pad moves. The first tests build a bounce computer directly on a transform from PadAt
 * and compare the normal it returns. The last two go through the Pad component, which makes its
 * computer only once a frame has run, so they step a Runtime before looking at it.
 */
using System.Numerics;
using Engine;
using Gameplay;

namespace Game.Tests.Gameplay;

public class PadTests
{
    private static readonly float C45 = MathF.Cos(MathF.PI / 4f);

    private static Transform PadAt(float x, float z)
    {
        // The entity takes no runtime as an argument, so one has to exist before the entity is
        // made.
        _ = new Runtime();
        var e = new Entity("Pad");
        e.Transform.Position = new Vector3(x, 0f, z);
        return e.Transform;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-50f, 3f)]
    [InlineData(7f, -20f)]
    public void Forward_pad_always_returns_forward(float x, float z) =>
        Assert.Equal(Vector3.UnitZ, new BounceForward(PadAt(1f, 1f)).GetBounceNormal(new Vector3(x, 0f, z)));

    /// <summary>
    /// The angle grows with the sideways offset over the pad size and stops at 45 degrees: dx 2
    /// over size 2 is already full, and 40 adds nothing. The sign of dz picks the side, with 0
    /// counted as forward.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(-2f, 0.5f, -1f, 1f)]
    [InlineData(-9f, 0.5f, -1f, 1f)]
    [InlineData(2f, 0.5f, 1f, 1f)]
    [InlineData(40f, 0.5f, 1f, 1f)]
    [InlineData(2f, -0.5f, 1f, -1f)]
    public void Zone_pad_angles(float dx, float dz, float xSign, float zSign)
    {
        var pad = PadAt(3f, 10f);
        var zone = new BounceZone(pad, 2f, 45f);
        var result = zone.GetBounceNormal(new Vector3(3f + dx, 0f, 10f + dz));
        var expected = xSign == 0f ? new Vector3(0f, 0f, zSign) : new Vector3(xSign * C45, 0f, zSign * C45);
        AssertNear(expected, result);
    }

    [Fact]
    public void Zone_pad_edge_touch_gives_half_the_angle()
    {
        var zone = new BounceZone(PadAt(0f, 0f), 2f, 45f);
        // Offset 1 over size 2 is 0.5, and half of 45 is 22.5 degrees.
        var r = zone.GetBounceNormal(new Vector3(1f, 0f, 0f));
        var a = 22.5f * MathF.PI / 180f;
        AssertNear(new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)), r);
    }

    [Fact]
    public void Movement_pad_tilts_with_motion_and_relaxes_to_forward()
    {
        var pad = PadAt(0f, 0f);
        var movement = new BounceMovement(pad);
        pad.Position = new Vector3(1f, 0f, 0f);
        movement.Advance(0.02f);
        AssertNear(Vector3.Normalize(new Vector3(0.9f, 0f, 1.9f)), movement.GetBounceNormal(Vector3.Zero));

        // Four seconds of standing still let the tilt fade; the wider tolerance below allows for
        // what is left of it.
        for (var i = 0; i < 200; i++)
        {
            movement.Advance(0.02f);
        }
        AssertNear(Vector3.UnitZ, movement.GetBounceNormal(new Vector3(5f, 0f, 5f)), 1e-3f);
    }

    [Fact]
    public void Movement_pad_first_frame_counts_its_own_x_from_the_origin()
    {
        // The pad is never moved here. The tilt comes from x = 2 being measured against a start of
        // 0.
        var pad = PadAt(2f, 0f);
        var movement = new BounceMovement(pad);
        movement.Advance(0f);
        AssertNear(Vector3.Normalize(new Vector3(2f, 0f, 2f)), movement.bounceNormal);
    }

    [Fact]
    public void A_zone_pad_takes_its_box_collider_full_unscaled_width_as_pad_size()
    {
        var runtime = new Runtime();
        var e = new Entity("Pad");
        // Scale 5 and size 3 tell the candidates apart: 15 would be the scaled width and 1.5 the
        // half width.
        e.Transform.LocalScale = new Vector3(5f, 1f, 1f);
        e.AddComponent<Engine.Physics.BoxCollider>().size = new Vector3(3f, 1f, 1f);
        var pad = e.AddComponent<Pad>();
        pad.BounceType = Pad.BounceTypes.Zone;
        runtime.Frame(1f / 60f);
        Assert.Equal(3f, Assert.IsType<BounceZone>(pad.bounceDirectionComputer).padSize);
    }

    [Theory]
    [InlineData(Pad.BounceTypes.Forward, typeof(BounceForward))]
    [InlineData(Pad.BounceTypes.Movement, typeof(BounceMovement))]
    [InlineData(Pad.BounceTypes.Zone, typeof(BounceZone))]
    public void Pad_builds_its_computer_on_the_first_frame(Pad.BounceTypes kind, Type expected)
    {
        var runtime = new Runtime();
        var root = new Entity("Root");
        // The inactive root lets BounceType be set before the pad becomes active.
        root.SetActive(false);
        var pad = new Entity("Pad", root.Transform).AddComponent<Pad>();
        pad.BounceType = kind;
        root.SetActive(true);
        Assert.Null(pad.bounceDirectionComputer);
        runtime.Frame(1f / 60f);
        Assert.IsType(expected, pad.bounceDirectionComputer);
    }
}
