/*
 * Checks how bodies move: sleeping and waking, forces, torques and explosions, kinematic targets,
 * constraints, drag, copying and interpolation. Each test creates a Runtime, sets up bodies
 * through PhysicsFixture or by hand, applies one influence and compares the result with a value
 * worked out from the physics. Forces take effect in the next step, so several tests read the
 * velocity both before and after stepping. With a step of 0.02 s, 50 steps are one second. The
 * nested Mover drives the kinematic case from FixedUpdate.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class MotionTests
{
    /// <summary>
    /// One distance bounds the error over all three axes.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Adds its own ground and returns the bricks bottom first, with centres at 0.55, 1.65, 2.75
    /// and so on. Needs a Runtime to have been created.
    /// </summary>
    private static List<Rigidbody> Stack(int count)
    {
        PhysicsFixture.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var bricks = new List<Rigidbody>();
        for (var i = 0; i < count; i++)
        {
            // Small gaps: awake bricks would drop onto each other.
            bricks.Add(PhysicsFixture.DynamicBox($"brick{i}", new Vector3(0, 0.55f + (i * 1.1f), 0), Vector3.One));
        }
        return bricks;
    }

    [Fact]
    public void SleepingStack_StaysPut_UntilOneBrickWakes()
    {
        var rt = new Runtime();
        var bricks = Stack(5);
        foreach (var b in bricks)
        {
            b.Sleep();
        }
        Assert.True(bricks[2].IsSleeping());

        rt.Steps(100);
        for (var i = 0; i < bricks.Count; i++)
        {
            // Any brick that had been simulated would have dropped through the gap below it, so
            // the unchanged height shows that sleep holds.
            Assert.Equal(0.55f + (i * 1.1f), bricks[i].Transform.Position.Y, 4);
            Assert.True(bricks[i].IsSleeping());
        }

        // Removes the support of brick 1, which is then woken by hand and falls from 1.65 to rest
        // at 0.5. The bricks above must go on sleeping in mid-air, as nothing touches them.
        EngineObject.Destroy(bricks[0].Entity);
        bricks[1].WakeUp();
        Assert.False(bricks[1].IsSleeping());
        rt.Steps(100);
        Assert.Equal(0.5f, bricks[1].Transform.Position.Y, 1);
        Assert.Equal(0.55f + (2 * 1.1f), bricks[2].Transform.Position.Y, 4);
        Assert.True(bricks[4].IsSleeping());

        for (var i = 2; i < bricks.Count; i++)
        {
            bricks[i].WakeUp();
        }
        rt.Steps(150);
        // With brick 1 at 0.5, the woken bricks close up to 1.5, 2.5 and 3.5.
        Assert.Equal(1.5f, bricks[2].Transform.Position.Y, 1);
        Assert.Equal(3.5f, bricks[4].Transform.Position.Y, 1);
    }

    [Fact]
    public void SleepingBrick_IsWokenByABallHittingIt()
    {
        var rt = new Runtime();
        var brick = Stack(1)[0];
        brick.Sleep();
        var ball = PhysicsFixture.Ball("ball", new Vector3(-4, 0.55f, 0));
        // The ball stays at a distance first, to show that its presence alone does not wake the
        // brick.
        rt.Steps(10);
        Assert.True(brick.IsSleeping());

        // The surfaces are 3 units apart (-3.5 to -0.5), covered at 8 units/s in about 19 of the
        // 40 steps.
        ball.velocity = new Vector3(8, 0, 0);
        rt.Steps(40);

        Assert.False(brick.IsSleeping());
        Assert.True(brick.Transform.Position.X > 0.1f, $"brick at {brick.Transform.Position}");
    }

    [Fact]
    public void SleepAskedBeforeTheBodyJoins_IsKept()
    {
        var rt = new Runtime();
        var e = new Entity("brick");
        e.Transform.Position = new Vector3(0, 5, 0);
        // Inactive while the components are added, so Sleep is called before the body takes part
        // in the simulation. Nothing supports it at y = 5, so a lost request would show as a fall.
        e.SetActive(false);
        var rb = e.AddComponent<Rigidbody>();
        e.AddComponent<BoxCollider>();
        rb.Sleep();
        e.SetActive(true);

        rt.Steps(50);

        Assert.Equal(5f, e.Transform.Position.Y, 4);
        Assert.True(rb.IsSleeping());
    }

    /// <summary>
    /// The push fades linearly with distance: 8 · (1 - d / 5). That gives 6.4 at distance 1, 4.8 at
    /// 2 and 3.2 at 3, while the ball at 6 lies outside the radius and gets nothing.
    /// </summary>
    [Fact]
    public void Explosion_PushesBodiesInsideTheRadius_ByDistance_AndLeavesOthers()
    {
        var rt = new Runtime();
        var near = PhysicsFixture.Ball("near", new Vector3(1, 0, 0));
        var mid = PhysicsFixture.Ball("mid", new Vector3(0, 0, 2));
        var far = PhysicsFixture.Ball("far", new Vector3(-6, 0, 0));
        var sleeper = PhysicsFixture.Ball("sleeper", new Vector3(0, 0, -3));
        sleeper.Sleep();
        rt.Steps(5);

        foreach (var rb in new[] { near, mid, far, sleeper })
        {
            rb.AddExplosionForce(8f, Vector3.Zero, 5f, 0f, ForceMode.VelocityChange);
        }
        // Still zero: the push is queued until the next step, even in VelocityChange mode.
        Assert.Equal(Vector3.Zero, near.velocity);
        rt.Steps(1);

        Near(new Vector3(8f * 0.8f, 0, 0), near.velocity, 0.05f);
        Near(new Vector3(0, 0, 8f * 0.6f), mid.velocity, 0.05f);
        Near(new Vector3(0, 0, -8f * 0.4f), sleeper.velocity, 0.05f);
        // An explosion within reach wakes a sleeping body.
        Assert.False(sleeper.IsSleeping());
        Assert.Equal(Vector3.Zero, far.velocity);
    }

    /// <summary>
    /// Both balls are 2 from the centre with a radius of 4, so half of the 100 reaches them. Over
    /// one step that is 50 · 0.02 = 1 unit/s for mass 1 and 0.25 for mass 4, in opposite
    /// directions.
    /// </summary>
    [Fact]
    public void ExplosionForceMode_ActsOverOneStep_InverselyToMass()
    {
        var rt = new Runtime();
        var light = PhysicsFixture.Ball("light", new Vector3(2, 0, 0));
        var heavy = PhysicsFixture.Ball("heavy", new Vector3(-2, 0, 0));
        heavy.Mass = 4f;
        light.AddExplosionForce(100f, Vector3.Zero, 4f);
        heavy.AddExplosionForce(100f, Vector3.Zero, 4f);
        rt.Steps(1);

        var dt = rt.Clock.FixedDeltaTime;
        Assert.Equal(100f * 0.5f * dt, light.velocity.X, 2);
        Assert.Equal(-100f * 0.5f * dt / 4f, heavy.velocity.X, 2);
    }

    /// <summary>
    /// With amount 10, mass 2 and a step of 0.02 s: Force gives 10 / 2 · 0.02 = 0.1, Acceleration
    /// skips the mass for 0.2, Impulse skips the time for 5, and VelocityChange skips both for 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 10f, 2f, 0.1f)]
    [InlineData(ForceMode.Acceleration, 10f, 2f, 0.2f)]
    [InlineData(ForceMode.Impulse, 10f, 2f, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f, 2f, 10f)]
    public void AddForce_ChangesVelocityAtTheNextStep_ByMode(ForceMode mode, float amount, float mass, float expectedSpeed)
    {
        var rt = new Runtime();
        var rb = PhysicsFixture.Ball("ball", Vector3.Zero);
        rb.Mass = mass;
        rt.Steps(1);

        rb.AddForce(new Vector3(amount, 0, 0), mode);
        Assert.Equal(0f, rb.velocity.X);
        rt.Steps(1);
        Assert.Equal(expectedSpeed, rb.velocity.X, 3);
        // A second step leaves the speed alone, so a force is used up by one step and must be
        // added again to keep acting.
        rt.Steps(1);
        Assert.Equal(expectedSpeed, rb.velocity.X, 3);
    }

    /// <summary>
    /// VelocityChange sets a spin of 1 directly, while Impulse divides by the inertia: 1 / 0.1 =
    /// 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.VelocityChange, 1f)]
    [InlineData(ForceMode.Impulse, 10f)]
    public void AddTorque_SpinsTheBody_ThroughItsInertia(ForceMode mode, float expectedSpin)
    {
        // A solid sphere of radius 0.5 and mass 1 has an inertia of 2/5 · m · r² = 0.1.
        var rt = new Runtime();
        var rb = PhysicsFixture.Ball("ball", Vector3.Zero);
        // Without this, drag during the step would eat into the expected spin.
        rb.AngularDrag = 0f;
        rt.Steps(1);
        rb.AddTorque(new Vector3(0, 0, 1), mode);
        rt.Steps(1);
        Assert.Equal(expectedSpin, rb.AngularVelocity.Z, 2);
    }

    /// <summary>
    /// The pusher advances 0.05 per step, which is 2.5 units/s, and meets the ball when the centres
    /// are 1 apart, after about 12 steps. From then on the ball must stay ahead and have gained
    /// speed.
    /// </summary>
    [Fact]
    public void KinematicMovePosition_CarriesTheBodyToTheTarget_WithoutGravity_AndPushesOthers()
    {
        var rt = new Runtime();
        var pusher = PhysicsFixture.DynamicBox("pusher", Vector3.Zero, Vector3.One);
        pusher.IsKinematic = true;
        var ball = PhysicsFixture.Ball("ball", new Vector3(1.6f, 0, 0));
        var mover = pusher.Entity.AddComponent<Mover>();

        rt.Steps(50);

        Assert.Equal(0f, pusher.Transform.Position.Y, 4);
        Near(new Vector3(50 * 0.05f, 0, 0), pusher.Transform.Position, 1e-3f);
        // Touching centres are 1 apart; 0.9 allows for a little penetration.
        Assert.True(ball.Transform.Position.X > pusher.Transform.Position.X + 0.9f);
        Assert.True(ball.velocity.X > 1f, $"ball velocity {ball.velocity}");

        // Without new targets the pusher must stop where it is, rather than coast on with the
        // speed implied by its last move.
        mover.Enabled = false;
        rt.Steps(5);
        Assert.Equal(Vector3.Zero, pusher.velocity);
        Near(new Vector3(2.5f, 0, 0), pusher.Transform.Position, 1e-3f);
    }

    [Fact]
    public void KinematicMoveRotation_TurnsToTheTarget()
    {
        var rt = new Runtime();
        var rb = PhysicsFixture.DynamicBox("door", Vector3.Zero, new Vector3(2, 1, 0.2f));
        rb.IsKinematic = true;
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 3f);
        rb.MoveRotation(target);
        rt.Steps(1);

        Assert.True(MathEx.Angle(target, rb.Transform.Rotation) < 0.05f, $"{MathEx.Angle(target, rb.Transform.Rotation)}");
        // The turn is finished within the step and leaves no spin behind.
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
    }

    [Fact]
    public void DynamicBodyWithGravity_Falls_AndTransformMovesTeleportIt()
    {
        var rt = new Runtime();
        var rb = PhysicsFixture.Ball("ball", new Vector3(0, 10, 0), gravity: true);
        rt.Steps(50);
        Assert.True(rb.Transform.Position.Y < 10f - 4f);

        // Writing the transform moves the body itself: the next step continues from the new place,
        // losing only a little height to the fall.
        rb.Transform.Position = new Vector3(3, 20, 0);
        rt.Steps(1);
        Assert.Equal(3f, rb.position.X, 3);
        Assert.True(rb.position.Y > 19f);

        // Gravity goes first and the velocity is cleared after it, so any speed seen later could
        // only come from gravity still acting.
        Engine.Physics.Physics.Gravity = Vector3.Zero;
        rt.Steps(1);
        rb.velocity = Vector3.Zero;
        rt.Steps(10);
        Assert.Equal(0f, rb.velocity.Y, 2);
    }

    [Fact]
    public void Constraints_FreezeAxes_AndClearing_ThemFreesThem()
    {
        var rt = new Runtime();
        var rb = PhysicsFixture.Ball("ball", Vector3.Zero, gravity: true);
        rb.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        rb.velocity = new Vector3(1, 5, 0);
        rb.AddTorque(new Vector3(0, 0, 5), ForceMode.VelocityChange);
        rt.Steps(20);

        // Neither gravity nor the upward speed of 5 moves the frozen axis, while x keeps its
        // speed.
        Assert.Equal(0f, rb.Transform.Position.Y, 4);
        Assert.Equal(1f, rb.velocity.X, 3);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);

        rb.Constraints = RigidbodyConstraints.None;
        rt.Steps(20);
        // It falls at once, so the blocked upward speed was not stored: 5 units/s over these 0.4 s
        // would have outweighed gravity.
        Assert.True(rb.Transform.Position.Y < -0.1f);
    }

    [Fact]
    public void Drag_SlowsTheBodyPerSecond()
    {
        var rt = new Runtime();
        var rb = PhysicsFixture.Ball("ball", Vector3.Zero);
        rb.Drag = 1f;
        rb.velocity = new Vector3(10, 0, 0);
        rt.Steps(50);
        // Drag 1 over one second scales the speed by e^-1, from 10 to about 3.68.
        Assert.Equal(10f * MathF.Exp(-1f), rb.velocity.X, 1);
    }

    [Fact]
    public void TemplateCopies_GetTheirOwnBodies_AndKeepTheSettings()
    {
        var rt = new Runtime();
        var template = PhysicsFixture.Ball("coin", new Vector3(0, 0, 0));
        template.Mass = 3f;
        // The inactive template has no body in the simulation, which is why the count below is 2
        // and copyA can start at the same spot.
        template.Entity.SetActive(false);
        var copyA = EngineObject.Instantiate(template, new Vector3(0, 0, 0), Quaternion.Identity);
        var copyB = EngineObject.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        copyA.Entity.SetActive(true);
        copyB.Entity.SetActive(true);
        copyA.velocity = new Vector3(0, 0, 2);
        rt.Steps(10);

        Assert.Equal(3f, copyB.Mass);
        Assert.Equal(2, rt.Physics.BodyCount);
        // Only copyA was given a velocity, so movement here would mean the copies share a body.
        Assert.Equal(0f, copyB.Transform.Position.Z, 4);
        Assert.True(copyA.Transform.Position.Z > 0.3f);
        Assert.Same(copyA, copyA.GetComponent<SphereCollider>()!.AttachedRigidbody);
    }

    /// <summary>
    /// Frames run at 60 per second and steps at 50, so some frames contain no step. Without
    /// interpolation the transform stands still in those and jumps 0.06 in the others; with it,
    /// each frame moves 3 / 60 = 0.05.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyInterpolation.None)]
    [InlineData(RigidbodyInterpolation.Interpolate)]
    public void Interpolation_SpreadsTheStepsOverTheFrames(RigidbodyInterpolation mode)
    {
        var rt = new Runtime();
        var rb = PhysicsFixture.Ball("ball", Vector3.Zero);
        rb.Interpolation = mode;
        rb.velocity = new Vector3(3, 0, 0);
        // Lets the frame and step timing settle before measuring.
        rt.Frames(30);
        var moves = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            var x = rb.Transform.Position.X;
            rt.Frames(1);
            moves.Add(rb.Transform.Position.X - x);
        }

        if (mode == RigidbodyInterpolation.None)
        {
            Assert.Contains(moves, m => m == 0f);
        }
        else
        {
            Assert.All(moves, m => Assert.Equal(3f / 60f, m, 3));
        }
        // Either way the physics pose is the same and the transform never runs ahead of it.
        Assert.True(rb.Transform.Position.X <= rb.position.X + 1e-4f);
        Assert.Equal(3f, rb.velocity.X, 3);
    }

    /// <summary>
    /// Sets a target 0.05 further along x on each step, starting from the body's current position,
    /// so disabling it ends the motion.
    /// </summary>
    private sealed class Mover : Component
    {
        protected internal override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            rb.MovePosition(rb.position + new Vector3(0.05f, 0, 0));
        }
    }
}
