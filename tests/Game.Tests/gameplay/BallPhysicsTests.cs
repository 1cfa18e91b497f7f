/*
 * Runs the ball through the engine's own physics, so collisions, callbacks and movement work
 * together instead of being fed in by hand. RealBall and Box build the bodies, and each test
 * creates a Runtime, calls GameLayers.Setup, places its obstacles and advances frames. Most tests
 * launch the ball with Move; in the others the ball is at rest, and a pad alone has to set it
 * going. The checks read the ball's direction, position and bounce events after the contacts have
 * played out.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Gameplay;

namespace Game.Tests.Gameplay;

/// <summary>The ball on the real physics world: contacts come from the engine, not from the test.</summary>
public class BallPhysicsTests
{
    /// <summary>
    /// The collider radius of 0.5 is scaled by 0.7, so the ball's real radius is 0.35; the
    /// positions in the tests depend on it. Freezing Y and rotation, with gravity off, keeps the
    /// ball on its plane.
    /// </summary>
    private static Ball RealBall(Vector3 at, float speed = 10f)
    {
        var e = new Entity("Ball") { Layer = GameLayers.Ball };
        e.Transform.Position = at;
        e.Transform.LocalScale = new Vector3(0.7f);
        var body = e.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        e.AddComponent<SphereCollider>().radius = 0.5f;
        var movement = e.AddComponent<BallMovement>();
        movement.maxSpeed = speed;
        movement.bounceMask = GameLayers.BallBounceMask;
        e.AddComponent<BallHitDispatcher>();
        return e.AddComponent<Ball>();
    }

    /// <summary>
    /// The collider is a unit cube scaled by size, so size gives the full extents and a face lies
    /// half of it from the centre.
    /// </summary>
    private static Entity Box(Vector3 at, Vector3 size, int layer)
    {
        var e = new Entity("Box") { Layer = layer };
        e.Transform.Position = at;
        e.Transform.LocalScale = size;
        e.AddComponent<BoxCollider>().size = Vector3.One;
        return e;
    }

    [Fact]
    public void A_ball_bounces_off_a_wall_and_keeps_its_speed_on_its_line()
    {
        var runtime = new Runtime();
        GameLayers.Setup();
        // The near face is at x = 4.5, so the ball's centre turns at about 4.15 and must travel
        // all the way back past its start to satisfy the X < 0 check.
        Box(new Vector3(5f, 0.5f, 0f), new Vector3(1f, 2f, 10f), GameLayers.Wall);
        var ball = RealBall(new Vector3(0f, 0.5f, 0f));
        var bounces = new List<Vector3>();
        ball.ballMovement!.OnBounce += bounces.Add;
        ball.Move(Vector3.UnitX);

        runtime.Frames(60);

        var v = Assert.Single(bounces);
        Assert.True(Vector3.Distance(-Vector3.UnitX, v) < 1e-4f);
        Assert.True(ball.Transform.Position.X < 0f);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 3);
        Assert.Equal(0f, ball.Transform.Position.Z, 3);
        Assert.Equal(10f, ball.GetComponent<Rigidbody>()!.velocity.Length(), 3);
    }

    [Fact]
    public void A_pad_sends_the_ball_its_way_and_a_brick_it_touches_breaks()
    {
        var runtime = new Runtime();
        GameLayers.Setup();
        // The pad lies behind the launch, at +z. The ball first hits the brick at -z, bounces back
        // through its start and only then reaches the pad's face at z = 4.75.
        var pad = Box(new Vector3(0f, 0.5f, 5f), new Vector3(3f, 1f, 0.5f), GameLayers.Pad);
        pad.AddComponent<Pad>().BounceType = Pad.BounceTypes.Forward;
        var brick = Box(new Vector3(0f, 0.5f, -5f), new Vector3(2f, 1f, 1f), GameLayers.Brick);
        brick.AddComponent<Rigidbody>().UseGravity = false;
        brick.AddComponent<DestroyableBrick>();
        var ball = RealBall(new Vector3(0f, 0.5f, 0f));
        var bounces = 0;
        ball.ballMovement!.OnBounce += _ => bounces++;
        runtime.Frame(1f / 60f);

        ball.Move(-Vector3.UnitZ);
        runtime.Frames(40);

        Assert.False(brick.IsAlive);
        Assert.Equal(1, bounces);
        runtime.Frames(60);
        // A reflection off the pad's face would give -z and a second bounce. The pad imposes its
        // forward, +z, without raising the event, so the count stays at 1.
        Assert.Equal(Vector3.UnitZ, ball.direction);
        Assert.Equal(1, bounces);
    }

    /// <summary>
    /// A ball sent by a forward pad straight into its front face is held there. At these spots (the far pad of
    /// Level02) the physics library turned the held ball's pose into NaN about half a second in.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 68f)]
    [InlineData(0.7f, 68f)]
    [InlineData(0.2f, 8f)]
    public void A_ball_held_against_a_forward_pad_keeps_a_finite_pose(float x, float padZ)
    {
        var runtime = new Runtime();
        GameLayers.Setup();
        var pad = new Entity("Pad") { Layer = GameLayers.Pad };
        pad.Transform.Position = new Vector3(0f, 0f, padZ);
        var box = pad.AddComponent<BoxCollider>();
        // Lifts the box so that it spans y 0 to 1 around the ball's height. With a depth of 0.6
        // the front face lies at padZ - 0.3.
        box.Center = new Vector3(0f, 0.5f, 0f);
        box.size = new Vector3(4f, 1f, 0.6f);
        pad.AddComponent<Pad>().BounceType = Pad.BounceTypes.Forward;
        var ball = RealBall(new Vector3(x, 0.5f, padZ - 3f), 16f);
        ball.Transform.LocalScale = new Vector3(0.9f);
        // Without bounciness and friction, the contact itself adds no rebound or sideways drag, so
        // the ball should stay at its x while it is held.
        ball.GetComponent<SphereCollider>()!.material = new PhysicMaterial("Ball") { Bounciness = 0f, DynamicFriction = 0f, StaticFriction = 0f };
        var body = ball.GetComponent<Rigidbody>()!;
        runtime.Frame(1f / 60f);
        ball.Move(Vector3.UnitZ);

        // The pose is checked on every frame, so a failure names the first bad one. The ball needs
        // only a few frames to reach the pad, and the rest test the hold.
        for (var frame = 0; frame < 120; frame++)
        {
            runtime.Frame(1f / 60f);
            Assert.True(BounceMath.IsFinite(ball.Transform.Position) && BounceMath.IsFinite(body.velocity), $"frame {frame}: {ball.Transform.Position}, {body.velocity}");
        }
        Assert.Equal(x, ball.Transform.Position.X, 2);
        // The radius here is 0.5 × 0.9 = 0.45, so the centre rests near padZ - 0.75, in the middle
        // of this range.
        Assert.InRange(ball.Transform.Position.Z, padZ - 0.3f - 0.5f, padZ - 0.3f - 0.4f);
        Assert.Equal(Vector3.UnitZ, ball.direction);
    }

    /// <summary>
    /// A ball resting against a wall ahead, reached by a forward pad from the side, in the same step as the wall
    /// or some steps later while the ball stays pressed on the wall: the pad's forward would hold it there for
    /// good, so it leaves backwards instead.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    public void A_pad_sending_a_ball_into_a_wall_it_touches_sends_it_off_the_wall(int padAfterFrames)
    {
        var runtime = new Runtime();
        GameLayers.Setup();
        // The ball touches both boxes from the start. Its front reaches z = 0.52 against the
        // wall's face at 0.5, and its side x = 0.35 against the pad's face at 0.32. No Move is
        // needed.
        Box(new Vector3(0f, 0.5f, 1f), new Vector3(4f, 1f, 1f), GameLayers.Target);
        var pad = Box(new Vector3(0.57f, 0.5f, 0f), new Vector3(0.5f, 1f, 1f), GameLayers.Pad);
        pad.AddComponent<Pad>().BounceType = Pad.BounceTypes.Forward;
        // In the delayed case the pad is absent until the ball has rested on the wall for ten
        // frames. With 0 it is active from the start and the later SetActive(true) changes
        // nothing.
        pad.SetActive(padAfterFrames == 0);
        var ball = RealBall(new Vector3(0f, 0.5f, 0.17f));

        runtime.Frames(padAfterFrames);
        pad.SetActive(true);
        runtime.Frames(30);

        Assert.True(Vector3.Distance(-Vector3.UnitZ, ball.direction) < 1e-4f, $"direction {ball.direction}");
        Assert.True(ball.Transform.Position.Z < -3f, $"the ball stayed at {ball.Transform.Position}");
    }

    [Fact]
    public void An_activator_pad_launches_a_resting_ball_that_touches_it()
    {
        var runtime = new Runtime();
        GameLayers.Setup();
        var pad = Box(new Vector3(-3f, 0.5f, 0f), new Vector3(1f, 1f, 1f), GameLayers.Pad);
        // Kinematic, so the Mover alone decides where the pad goes and the ball cannot push it
        // aside.
        pad.AddComponent<Rigidbody>().IsKinematic = true;
        pad.AddComponent<Pad>().BounceType = Pad.BounceTypes.Forward;
        pad.AddComponent<BallActivator>();
        var mover = pad.AddComponent<Mover>();
        // Carries the pad from x = -3 towards +3, through the resting ball at x = 0. The ball is
        // never given a Move, so any direction it ends with comes from the pad.
        mover.offset = new Vector3(6f, 0f, 0f);
        mover.period = 2f;
        var ball = RealBall(new Vector3(0f, 0.5f, 0f));

        runtime.Frames(90);

        Assert.True(ball.isActivated);
        Assert.Equal(Vector3.UnitZ, ball.direction);
        Assert.True(ball.Transform.Position.Z > 2f);
    }
}
