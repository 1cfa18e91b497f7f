/*
 * Checks the sphere-driven vehicle's speed limits, steering, grip, thrust, finish timing, reset
 * and visuals. VehicleRig wraps a Runtime and offers the sphere's velocity before and after the
 * vehicle's own work in a step, as Before and After, which separates the vehicle's changes from
 * those of the physics. Tests of forces advance with rig.Steps, while tests of timing, blinking
 * and visuals use rendered frames. Most speeds are compared in the vehicle's local space through
 * rig.Local. Tests that set throttle or steer by hand first clear Controlable, or the input would
 * overwrite them.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Prototypes;

namespace Game.Tests.Prototypes;

public sealed class SphereVehicleTests
{
    /// <summary>
    /// Length of a physics step in seconds, used in the expected values; it has to agree with the
    /// step that the rig runs.
    /// </summary>
    private const float Dt = 0.02f;

    [Theory]
    [InlineData(3.9f, true)]
    [InlineData(4f, false)]
    [InlineData(8f, false)]
    public void Released_StopsDeadBelowSpeedFour_AndRollsOnAtFourOrMore(float speed, bool stops)
    {
        var rig = new VehicleRig(new Runtime());
        // Lets the sphere settle on the ground before it is given a speed.
        rig.Steps(10);
        rig.Sphere.velocity = new Vector3(0, 0, speed);

        rig.Steps(1);

        var forward = rig.Local(rig.After.Velocity).Z;
        if (stops)
        {
            Assert.Equal(Vector3.Zero, rig.After.Velocity);
            rig.Steps(3);
            Assert.True(rig.Sphere.velocity.Length() < 1e-3f, $"still moving at {rig.Sphere.velocity}");
        }
        else
        {
            // Only grip and the forward clamp act; no thrust. Ground friction then takes a little off, so a
            // vehicle released at exactly 4 stops on a later step while a faster one keeps rolling.
            Assert.Equal(speed, forward, 3);
            rig.Steps(3);
            // The first condition exempts the case of exactly 4, which may stop by now. At 8 the
            // sphere must still do more than 5.6.
            Assert.True(speed < 6f || rig.Sphere.velocity.Z > speed * 0.7f, $"stopped at {rig.Sphere.velocity}");
        }
        Assert.Equal(0f, rig.Vehicle.throttle);
    }

    [Fact]
    public void Touch_HeldWithoutSidewaysMove_GivesFullThrottleAndZeroSteer_SidewaysMoveSteers()
    {
        var input = new ScriptedInput();
        var rig = new VehicleRig(new Runtime(input));
        input.MoveTo(270, 300);
        input.Press();
        rig.Steps(1);
        for (var y = 300; y < 700; y += 40)
        {
            input.MoveTo(270, y);
            rig.Steps(1);
            // Moving the finger up the screen changes neither value: steering comes from the
            // horizontal distance to the touch-down point, and holding alone gives full throttle.
            Assert.Equal(0f, rig.Vehicle.GetSteer());
            Assert.Equal(1f, rig.Vehicle.throttle);
        }

        // A quarter of the 540-pixel width from the touch-down point is half lock with Sens 1.
        input.MoveTo(270 + 135, 700);
        rig.Steps(1);
        Assert.Equal(0.5f, rig.Vehicle.GetSteer(), 4);
        // The left edge is 270 pixels from the touch-down point, half the screen width, which is
        // full lock to the left.
        input.MoveTo(0, 700);
        rig.Steps(1);
        Assert.Equal(-1f, rig.Vehicle.GetSteer());

        input.Release();
        rig.Steps(1);
        Assert.Equal(0f, rig.Vehicle.GetSteer());
        Assert.Equal(0f, rig.Vehicle.throttle);
    }

    [Fact]
    public void ExternalControl_IsClampedAndOverwrittenOnlyWhenControlable()
    {
        var input = new ScriptedInput();
        var rig = new VehicleRig(new Runtime(input));
        // With this off the step leaves the values from Throttle and Steer alone, so the clamping
        // of 3 to 1 and of -7 to -1 can be seen.
        rig.Vehicle.Controlable = false;
        rig.Vehicle.Throttle(3f);
        rig.Vehicle.Steer(-7f);
        rig.Steps(2);
        Assert.Equal(1f, rig.Vehicle.throttle);
        Assert.Equal(-1f, rig.Vehicle.GetSteer());

        rig.Vehicle.Controlable = true;
        // No finger is down, so the first step under input control writes zero over both values.
        rig.Steps(1);
        Assert.Equal(0f, rig.Vehicle.throttle);
        Assert.Equal(0f, rig.Vehicle.GetSteer());
    }

    /// <summary>
    /// 50 is cut to 30 and -10 is raised to 0, with or without throttle. 12 stays 12 even at full
    /// throttle, because a step's thrust shows in the velocity at the next step.
    /// </summary>
    [Theory]
    [InlineData(50f, 0f, 30f)]
    [InlineData(-10f, 0f, 0f)]
    [InlineData(-10f, 1f, 0f)]
    [InlineData(12f, 1f, 12f)]
    public void ForwardSpeed_IsCappedAtMaxVelocity_AndNeverNegative(float forward, float throttle, float expected)
    {
        var rig = new VehicleRig(new Runtime(), ground: false, height: 50f);
        rig.Vehicle.Controlable = false;
        // A yaw other than zero makes local and world axes differ, so a clamp applied along world
        // Z would be caught.
        rig.Vehicle.SetRotation(30f);
        rig.Sphere.velocity = rig.Vehicle.Vehicle!.TransformVector(new Vector3(0, 0, forward));
        rig.Vehicle.Throttle(throttle);

        rig.Steps(1);

        Assert.Equal(expected, rig.Local(rig.After.Velocity).Z, 3);
    }

    [Fact]
    public void ForwardSpeed_UnderFullThrottleForLong_StaysWithinMaxVelocity()
    {
        var rig = new VehicleRig(new Runtime());
        rig.Vehicle.Controlable = false;
        // A lower cap than the default can be reached within the 300 steps, which last 6 seconds.
        rig.Vehicle.MaxVelocity = 12f;
        rig.Vehicle.Throttle(1f);
        var top = 0f;
        for (var i = 0; i < 300; i++)
        {
            rig.Steps(1);
            var z = rig.Local(rig.After.Velocity).Z;
            Assert.InRange(z, 0f, 12f + 1e-3f);
            top = MathF.Max(top, z);
        }
        // Without this, a vehicle that hardly moved would pass the range check above.
        Assert.True(top > 11.9f, $"never got near the cap: {top}");
    }

    /// <summary>
    /// The factor kept per step is 0.9 + 0.1 * drift, so half drift gives 0.95 and full drift loses
    /// no sideways speed.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.9f)]
    [InlineData(0.5f, 0.95f)]
    [InlineData(1f, 1f)]
    public void SidewaysSpeed_KeepsTheGripFactorEveryStep(float drift, float factor)
    {
        // High in the air no ground contact or friction takes part, so the grip factor is the sole
        // cause of sideways loss.
        var rig = new VehicleRig(new Runtime(), ground: false, height: 50f);
        rig.Vehicle.Controlable = false;
        rig.Vehicle.Drift = drift;
        rig.Vehicle.SetRotation(-60f);
        rig.Sphere.velocity = rig.Vehicle.Vehicle!.TransformVector(new Vector3(6f, 0, 10f));

        for (var i = 0; i < 5; i++)
        {
            rig.Steps(1);
            var before = rig.Local(rig.Before.Velocity);
            var after = rig.Local(rig.After.Velocity);
            Assert.Equal(before.X * factor, after.X, 4);
            Assert.Equal(before.Y, after.Y, 4);
            Assert.Equal(before.Z, after.Z, 4);
        }
        // Five steps multiply up: without drift 6 * 0.9^5 is about 3.54. This also shows that
        // nothing else wears the speed down between steps.
        Assert.Equal(6f * MathF.Pow(factor, 5), rig.Local(rig.After.Velocity).X, 3);
    }

    [Fact]
    public void Airborne_ThrustFollowsTheModelUnprojected_AndTheExtraGravityStillActs()
    {
        var rig = new VehicleRig(new Runtime(), ground: false, height: 50f);
        rig.Vehicle.Controlable = false;
        rig.Vehicle.SetRotation(90f);
        rig.Vehicle.Throttle(1f);

        rig.Steps(1);
        Assert.False(rig.Vehicle.OnGround);
        // With no ground below, the stored hit has a zero normal, so thrust cannot be projected
        // onto a plane and follows the model as it is.
        Assert.Equal(Vector3.Zero, rig.Vehicle.hitOn.normal);
        var speedTarget = rig.Vehicle.speedTarget;
        // One step from rest gives 20 * 0.02 * 12 = 4.8.
        Assert.Equal(20f * Dt * 12f, speedTarget, 4);

        // A second step is needed because the first step's forces first appear in the velocity
        // read at its start.
        rig.Steps(1);
        // The first step's thrust along the model's forward (+x at yaw 90) and the extra gravity of 20.
        var v = rig.Before.Velocity;
        // 4.8 * 0.02 = 0.096 along X, while the extra gravity adds -0.4 to Y.
        Assert.Equal(speedTarget * Dt, v.X, 3);
        Assert.Equal(-20f * Dt, v.Y, 3);
        Assert.Equal(0f, v.Z, 3);
    }

    [Fact]
    public void OnGround_ThrustLiesInTheGroundPlane()
    {
        var rig = new VehicleRig(new Runtime());
        rig.Vehicle.Controlable = false;
        rig.Steps(5);
        Assert.True(rig.Vehicle.OnGround);
        Assert.Equal(Vector3.UnitY, rig.Vehicle.hitOn.normal);
        // With 0.1 added on both sides, this says that the hit point lies at height 0, to two
        // decimals.
        Assert.Equal(0.1f, rig.Vehicle.hitOn.Point.Y + 0.1f, 2);

        rig.Vehicle.Throttle(1f);
        rig.Steps(60);
        Assert.True(rig.Sphere.velocity.Z > 5f, $"{rig.Sphere.velocity}");
        Assert.True(rig.Vehicle.OnGround);
        Assert.Equal(1.1f, rig.Sphere.Transform.Position.Y, 1);
    }

    [Fact]
    public void Finished_ReturnsTheTimeSinceTheFirstPhysicsStep_AndTheLaterTimeWhenCalledAgain()
    {
        var rt = new Runtime();
        var rig = new VehicleRig(rt);
        rt.Frames(60);
        // Timing starts at the first physics step, which comes later than the runtime's own zero,
        // so the race time is smaller than the clock.
        var first = rig.Before.FirstStepTime;
        Assert.True(first > 0f);
        var ticks = rig.Vehicle.Tick;
        Assert.Equal(rig.Before.StepCount, ticks);

        var race = rig.Vehicle.Finished();
        Assert.Equal(Runtime.Current.Clock.Time - first, race, 4);
        Assert.Equal(Runtime.Current.Clock.Time, rig.Vehicle.FinishTime);

        rt.Frames(30);
        // Finishing stops the tick count while the clock runs on, so the second call returns a
        // longer time. The 30 frames add about half a second.
        Assert.Equal(ticks, rig.Vehicle.Tick);
        var later = rig.Vehicle.Finished();
        Assert.Equal(Runtime.Current.Clock.Time - first, later, 4);
        Assert.True(later > race + 0.4f);

        // Braking: drag 1 and full friction on the collider's own material, the shared one untouched.
        Assert.Equal(1f, rig.Sphere.Drag);
        Assert.Equal(1f, rig.Collider.material.StaticFriction);
        Assert.Equal(1f, rig.Collider.material.DynamicFriction);
        // A new collider exposes the shared default; setting friction on that one would affect
        // other colliders as well.
        Assert.NotSame(rig.Collider.material, new SphereCollider().SharedMaterial);
    }

    [Fact]
    public void Finished_BeforeTheFirstPhysicsStep_TakesNoTime()
    {
        var rt = new Runtime();
        var rig = new VehicleRig(rt);
        // Shorter than one physics step of 0.02 s, so a frame passes without any step.
        rt.Frame(0.01f);
        Assert.Equal(0, rig.Before.StepCount);

        // Without a first step there is no start time to subtract, and the result must be 0 and
        // not the clock's time.
        Assert.Equal(0f, rig.Vehicle.Finished());
        Assert.Equal(Runtime.Current.Clock.Time, rig.Vehicle.FinishTime);
    }

    [Fact]
    public void ResetTransform_LeavesTheVehicleAtRestFacingTheYaw_BlinkingFiveTimesInPointEightSeconds()
    {
        var rt = new Runtime();
        var rig = new VehicleRig(rt);
        rig.Vehicle.Controlable = false;
        rig.Vehicle.Throttle(1f);
        rig.Vehicle.Steer(0.8f);
        // Builds up speed and steering first, so the reset has something to clear.
        rt.Frames(90);
        Assert.True(rig.Sphere.velocity.Length() > 4f);
        // The renderer has to be on beforehand, because blinking leaves alone those that were off.
        rig.ModelRenderer.Enabled = true;

        rig.Vehicle.ResetTransform(135f);

        Assert.Equal(Vector3.Zero, rig.Sphere.velocity);
        Assert.Equal(0f, rig.Vehicle.GetSteer());
        Assert.Equal(0f, rig.Vehicle.throttle);
        Assert.Equal(0f, rig.Vehicle.speedTarget);
        Assert.Equal(0f, rig.Vehicle.rotateTarget);
        Assert.Equal(135f, rig.Vehicle.Vehicle!.EulerAngles.Y, 2);
        Assert.Equal(135f, rig.Vehicle.Model!.EulerAngles.Y, 2);
        Assert.False(rig.ModelRenderer.Enabled);

        // The first blink hides at the call; four more follow every 0.16 s; the last show comes 0.06 s after
        // the last hide, and the routine ends 0.1 s later, at 0.8 s.
        var start = Runtime.Current.Clock.Time;
        // Starts at 1 for the hide made by the call itself, which the loop cannot see because it
        // begins with the renderer already off.
        var hides = 1;
        var wasOn = false;
        var lastHide = 0f;
        var lastShow = 0f;
        // Runs well past the 0.8 s of the routine, so a sixth blink would be counted too.
        while (Runtime.Current.Clock.Time < start + 1.2f)
        {
            rt.Frame(1f / 60f);
            var on = rig.ModelRenderer.Enabled;
            // Both renderers must switch in the same frame.
            Assert.Equal(on, rig.BodyRenderer.Enabled);
            if (wasOn && !on)
            {
                hides++;
                lastHide = Runtime.Current.Clock.Time - start;
            }
            if (!wasOn && on)
            {
                lastShow = Runtime.Current.Clock.Time - start;
            }
            wasOn = on;
        }
        Assert.Equal(5, hides);
        // The fifth hide is due at 4 * 0.16 = 0.64 s and the last show at 0.70 s; the ranges leave
        // room for whole frames of 1/60 s.
        Assert.InRange(lastHide, 0.62f, 0.68f);
        Assert.InRange(lastShow, 0.7f, 0.76f);
        Assert.True(rig.ModelRenderer.Enabled);
        Assert.True(rig.Sphere.velocity.Length() < 1e-3f);
        Assert.Equal(135f, rig.Vehicle.Vehicle.EulerAngles.Y, 2);
    }

    [Fact]
    public void Blink_LeavesRenderersThatWereOffAlone()
    {
        var rt = new Runtime();
        var rig = new VehicleRig(rt);
        rig.BodyRenderer.Enabled = false;
        rig.Vehicle.Blink();
        // One second of frames outlasts the blinking, so a renderer wrongly switched on at the end
        // would show.
        rt.Frames(60);
        Assert.False(rig.BodyRenderer.Enabled);
        Assert.True(rig.ModelRenderer.Enabled);
    }

    [Fact]
    public void Visuals_FollowTheSphere_AndTheModelStaysUpright()
    {
        var rt = new Runtime();
        var rig = new VehicleRig(rt);
        rig.Vehicle.Controlable = false;
        rig.Vehicle.Throttle(1f);
        rig.Vehicle.Steer(1f);
        rt.Frames(120);

        var root = rig.Vehicle.Vehicle!;
        // The visual root is placed 1.5 below the sphere's centre without taking over the sphere's
        // rolling.
        Assert.Equal(rig.Sphere.Transform.Position + new Vector3(0, -1.5f, 0), root.Position);
        // Two seconds of full lock must turn the vehicle well away from its starting yaw of 0; the
        // exact angle is left open.
        Assert.True(root.EulerAngles.Y is > 60f and < 300f, $"yaw {root.EulerAngles.Y}");
        var up = rig.Vehicle.Model!.Up;
        Assert.Equal(1f, up.Y, 4);
        // Model and root share the yaw, while the upright check above rules out any tilt of the
        // model.
        Assert.Equal(root.EulerAngles.Y, rig.Vehicle.Model.EulerAngles.Y, 2);
    }
}
