/*
 * Runs small physics scenes for a fixed number of steps and checks which collision callbacks
 * arrive, in what order and with what values. Each test creates a Runtime first, builds its bodies
 * with PhysicsFixture, attaches recording components and then calls Steps, during which the
 * callbacks fill the logs. A step is 0.02 s and a ball has a radius of 0.5, which decides how many
 * steps a scene needs before contact. Contact normals are seen from the receiver: they point from
 * the other collider back towards it.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class ContactTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void SphereDrivenIntoStaticWall_ReportsOneEnter_WithNormalPointingBackAtTheSphere()
    {
        var rt = new Runtime();
        // The wall is 1 thick around x = 5, so its near face is at 4.5, where the contact points
        // are expected.
        var wall = PhysicsFixture.Box("wall", new Vector3(5, 0, 0), new Vector3(1, 4, 4));
        var wallLog = wall.AddComponent<ContactRecorder>();
        var ball = PhysicsFixture.Ball("ball", Vector3.Zero);
        ball.Entity.AddComponent<ConstantVelocity>().Velocity = new Vector3(5, 0, 0);
        var ballLog = ball.Entity.AddComponent<ContactRecorder>();

        // The ball has 4 units to go at 0.1 per step and arrives after about 40 steps. It is then
        // pushed against the wall for the rest, which must raise neither a second enter nor an
        // exit.
        rt.Steps(60);

        var enter = Assert.Single(ballLog.Collisions, c => c.Kind == "enter").Collision;
        Assert.Same(wall, enter.Entity);
        // The wall has no Rigidbody, so the ball is told of none; the wall's own callback below
        // does get the ball's body.
        Assert.Null(enter.Rigidbody);
        Assert.True(enter.ContactCount >= 1);
        for (var i = 0; i < enter.ContactCount; i++)
        {
            Near(new Vector3(-1, 0, 0), enter.GetContact(i).normal);
            Assert.Equal(4.5f, enter.GetContact(i).Point.X, 1);
        }
        var wallEnter = Assert.Single(wallLog.Collisions, c => c.Kind == "enter").Collision;
        Assert.Same(ball.Entity, wallEnter.Entity);
        Assert.Same(ball, wallEnter.Rigidbody);
        Near(new Vector3(1, 0, 0), wallEnter.GetContact(0).normal);
        // The ball pressed on the wall: the impulse the wall gave it points back at the ball.
        Assert.True(enter.Impulse.X < 0f, $"impulse {enter.Impulse}");
        // Relative velocity is the other side's minus the receiver's, 0 - 5 = -5 here; the bound
        // of -4 leaves room for the solver.
        Assert.True(enter.RelativeVelocity.X < -4f, $"relative velocity {enter.RelativeVelocity}");
        Assert.Equal(0, ballLog.Exits);
    }

    /// <summary>
    /// Copies the entity and normal during the callback, because a reused Collision holds other
    /// values by the time the test looks. The instance is kept only to compare identity.
    /// </summary>
    private sealed class ReadInCallback : Component
    {
        public readonly List<(Collision Instance, Entity Other, Vector3 Normal)> Seen = new();

        protected internal override void OnCollisionEnter(Collision collision) =>
            Seen.Add((collision, collision.Entity, collision.GetContact(0).normal));
    }

    [Fact]
    public void ReusedCollisionCallbacks_RefillOneInstance_WithEachReceiversOwnValues()
    {
        var rt = new Runtime();
        // Set before the first step, so that the callbacks of both receivers go through the shared
        // instance.
        Engine.Physics.Physics.ReuseCollisionCallbacks = true;
        var wall = PhysicsFixture.Box("wall", new Vector3(5, 0, 0), new Vector3(1, 4, 4));
        var wallSeen = wall.AddComponent<ReadInCallback>();
        var ball = PhysicsFixture.Ball("ball", Vector3.Zero);
        ball.Entity.AddComponent<ConstantVelocity>().Velocity = new Vector3(5, 0, 0);
        var ballSeen = ball.Entity.AddComponent<ReadInCallback>();

        rt.Steps(60);

        var (ballInstance, ballOther, ballNormal) = Assert.Single(ballSeen.Seen);
        var (wallInstance, wallOther, wallNormal) = Assert.Single(wallSeen.Seen);
        // Both sides got the same object, yet the values copied from it below differ, so it was
        // refilled between the two calls.
        Assert.Same(ballInstance, wallInstance);
        Assert.Same(wall, ballOther);
        Assert.Same(ball.Entity, wallOther);
        Near(new Vector3(-1, 0, 0), ballNormal);
        Near(new Vector3(1, 0, 0), wallNormal);
    }

    [Fact]
    public void BallIntoCorner_ReportsBothWallsInTheSameStep()
    {
        var rt = new Runtime();
        PhysicsFixture.Box("east", new Vector3(5.5f, 0, 0), new Vector3(1, 2, 20));
        PhysicsFixture.Box("north", new Vector3(0, 0, 5.5f), new Vector3(20, 2, 1));
        var ball = PhysicsFixture.Ball("ball", new Vector3(0, 0, 0));
        // Both wall faces are at 5 and the ball has 4.5 units to go on each axis at the same
        // speed, so it reaches them together after about 45 of the 80 steps.
        ball.Entity.AddComponent<ConstantVelocity>().Velocity = new Vector3(5, 0, 5);
        var log = ball.Entity.AddComponent<ContactRecorder>();

        rt.Steps(80);

        var enters = log.Collisions.Where(c => c.Kind == "enter").ToList();
        Assert.Equal(2, enters.Count);
        Assert.Equal(enters[0].Step, enters[1].Step);
        // Sorted by name, since this test is about both walls being reported and not about which
        // comes first.
        var names = enters.Select(e => e.Collision.Entity.Name).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "east", "north" }, names);
        // One normal points along -x and the other along -z. Their sum is the same in either order
        // and points out of the corner.
        var sum = enters.Aggregate(Vector3.Zero, (s, e) => s + e.Collision.GetContact(0).normal);
        Near(Vector3.Normalize(new Vector3(-1, 0, -1)), Vector3.Normalize(sum), 1e-2f);
    }

    [Fact]
    public void BodyRestingOnGround_KeepsOneEnter_AndNoExit()
    {
        var rt = new Runtime();
        PhysicsFixture.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // The ground's top is at 0 and the crate's underside at 0.1, so it drops a little, lands
        // once and comes to rest with its centre at 0.5.
        var box = PhysicsFixture.DynamicBox("crate", new Vector3(0, 0.6f, 0), Vector3.One);
        var log = box.Entity.AddComponent<ContactRecorder>();

        rt.Steps(300);

        Assert.Equal(1, log.Enters);
        Assert.Equal(0, log.Exits);
        Assert.Equal(0.5f, box.Transform.Position.Y, 1);
    }

    [Fact]
    public void BouncingBall_LeavesAndComesBack_WithExitBetweenEnters()
    {
        var rt = new Runtime();
        var ground = PhysicsFixture.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // Maximum takes the larger bounciness of the two materials, so the ground's 1 counts
        // whatever the ball has.
        ground.GetComponent<BoxCollider>()!.SharedMaterial = new PhysicMaterial { Bounciness = 1f, BounceCombine = PhysicMaterialCombine.Maximum };
        var ball = PhysicsFixture.Ball("ball", new Vector3(0, 3, 0), gravity: true);
        var log = ball.Entity.AddComponent<ContactRecorder>();

        rt.Steps(200);

        Assert.True(log.Enters >= 2, $"{log.Enters} enters");
        var kinds = log.Collisions.Select(c => c.Kind).ToList();
        for (var i = 0; i < kinds.Count; i++)
        {
            // The log has to alternate, beginning with an enter: even places are enters and odd
            // ones exits. Two enters in a row would mean a lost exit.
            Assert.Equal(i % 2 == 0 ? "enter" : "exit", kinds[i]);
        }
    }

    [Fact]
    public void DestroyingAToucher_RaisesTheExitOnTheOtherSide()
    {
        var rt = new Runtime();
        var ground = PhysicsFixture.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var groundLog = ground.AddComponent<ContactRecorder>();
        var box = PhysicsFixture.DynamicBox("crate", new Vector3(0, 0.55f, 0), Vector3.One);
        rt.Steps(20);
        Assert.Equal(1, groundLog.Enters);

        EngineObject.Destroy(box.Entity);
        // Destroy is followed by two steps, within which the ground must have heard the exit.
        rt.Steps(2);

        Assert.Equal(1, groundLog.Exits);
        // The exit still names the destroyed entity and its body, so a receiver can tell what
        // left, but it carries no contact points.
        Assert.Same(box.Entity, groundLog.Collisions.Last().Collision.Entity);
        Assert.Same(box, groundLog.Collisions.Last().Collision.Rigidbody);
        Assert.Equal(0, groundLog.Collisions.Last().Collision.ContactCount);
        // The crate has left the physics world completely: no body remains, and the one collider
        // is the ground's.
        Assert.Equal(0, rt.Physics.BodyCount);
        Assert.Equal(1, rt.Physics.ColliderCount);
    }

    [Fact]
    public void DeactivatingAndReactivating_RaisesExitThenAFreshEnter()
    {
        var rt = new Runtime();
        var ground = PhysicsFixture.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var groundLog = ground.AddComponent<ContactRecorder>();
        var box = PhysicsFixture.DynamicBox("crate", new Vector3(0, 0.55f, 0), Vector3.One);
        rt.Steps(20);

        box.Entity.SetActive(false);
        // Checked before another step runs: deactivating raises the exit at once and not on the
        // next step.
        Assert.Equal(1, groundLog.Exits);
        rt.Steps(5);
        // The crate comes back where it lay, already touching the ground, and this has to count as
        // a new contact.
        box.Entity.SetActive(true);
        rt.Steps(5);

        Assert.Equal(new[] { "enter", "exit", "enter" }, groundLog.Collisions.Select(c => c.Kind).ToArray());
    }

    [Fact]
    public void ChildCollider_BelongsToTheParentBody_AndBothEntitiesHearTheContact()
    {
        var rt = new Runtime();
        PhysicsFixture.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var root = new Entity("root");
        root.Transform.Position = new Vector3(0, 2, 0);
        var rb = root.AddComponent<Rigidbody>();
        // The root has a body but no collider of its own, so whatever this log receives comes from
        // the child's collider.
        var rootLog = root.AddComponent<ContactRecorder>();
        var child = PhysicsFixture.Box("child", new Vector3(0, 1.5f, 0), Vector3.One, root.Transform);
        var childLog = child.AddComponent<ContactRecorder>();

        // Holds before the first step: the collider finds its body through the parent as soon as
        // it is made.
        Assert.Same(rb, child.GetComponent<BoxCollider>()!.AttachedRigidbody);
        rt.Steps(150);

        Assert.Equal(1, rootLog.Enters);
        Assert.Equal(1, childLog.Enters);
        Assert.Equal(0.5f, child.Transform.Position.Y, 1);
        Assert.Equal(0f, child.Transform.Position.X, 2);
    }

    [Fact]
    public void ExceptionInACallback_IsLogged_AndOtherReceiversStillHearIt()
    {
        var rt = new Runtime();
        PhysicsFixture.Box("wall", new Vector3(3, 0, 0), new Vector3(1, 4, 4));
        var ball = PhysicsFixture.Ball("ball", Vector3.Zero);
        ball.Entity.AddComponent<ConstantVelocity>().Velocity = new Vector3(5, 0, 0);
        // Added ahead of the recorder, so that the recorder is tested as a receiver that comes
        // after a failing one.
        ball.Entity.AddComponent<Thrower>();
        var log = ball.Entity.AddComponent<ContactRecorder>();
        using var capture = new LogCapture();

        // The wall's face is at 2.5, so the ball touches it after about 20 of the 40 steps.
        rt.Steps(40);

        Assert.Equal(1, log.Enters);
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Error || e.Text.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void BallReflectedOnEveryEnter_KeepsBouncingBetweenWalls_OneEnterAndOneExitPerBounce()
    {
        var rt = new Runtime();
        var west = PhysicsFixture.Box("west", new Vector3(-5.5f, 0, 0), new Vector3(1, 4, 4));
        var east = PhysicsFixture.Box("east", new Vector3(5.5f, 0, 0), new Vector3(1, 4, 4));
        var ball = PhysicsFixture.Ball("ball", Vector3.Zero);
        // With y and z frozen the ball stays on the x axis, and small errors in the normals cannot
        // push it off the walls.
        ball.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ;
        var bouncer = ball.Entity.AddComponent<Bouncer>();
        var log = ball.Entity.AddComponent<ContactRecorder>();

        rt.Steps(500);

        // 10 s at 12 units/s across a 9-unit gap: about 13 bounces, alternating walls.
        var enters = log.Collisions.Where(c => c.Kind == "enter").ToList();
        // 500 steps at 0.24 units make 120 units. The first wall is 4.5 away and each further one
        // 9, so (120 - 4.5) / 9 gives about 12.8 crossings after the first hit, less the time lost
        // in turning.
        Assert.InRange(enters.Count, 12, 14);
        for (var i = 0; i < enters.Count; i++)
        {
            // The ball starts towards +x, so the east wall takes the even places.
            Assert.Same(i % 2 == 0 ? east : west, enters[i].Collision.Entity);
        }
        // The run may end while the ball still touches a wall, so the last enter can lack its
        // exit.
        Assert.InRange(log.Exits, enters.Count - 1, enters.Count);
        Assert.InRange(ball.Transform.Position.X, -5f, 5f);
        Assert.Equal(enters.Count, bouncer.Bounces);
    }

    /// <summary>Holds one speed along x and turns around on the step after a contact, the way a game ball does.</summary>
    private sealed class Bouncer : Component
    {
        private Vector3 direction = Vector3.UnitX;
        /// <summary>
        /// Sum of the contact normals since the last FixedUpdate; zero means there was no contact
        /// and the direction stays.
        /// </summary>
        private Vector3 gathered;

        public int Bounces { get; private set; }

        protected internal override void FixedUpdate()
        {
            if (gathered != Vector3.Zero)
            {
                // Moving along (1, 0, 0) into a normal of (-1, 0, 0) gives (-1, 0, 0). The sum is
                // normalized first because two contact points would give it a length of 2, and
                // Reflect needs a unit normal.
                direction = Vector3.Reflect(direction, Vector3.Normalize(gathered));
                // Cleared once used, or the ball would turn around again on every later step.
                gathered = Vector3.Zero;
                Bounces++;
            }
            // Set anew on each step, so speed lost in a collision does not add up over the run.
            GetComponent<Rigidbody>()!.velocity = direction * 12f;
        }

        protected internal override void OnCollisionEnter(Collision collision)
        {
            for (var i = 0; i < collision.ContactCount; i++)
            {
                gathered += collision.GetContact(i).normal;
            }
        }
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("boom");
    }

    /// <summary>Writes every contact callback of its entity into a log shared by the scene, in the order they came.</summary>
    private sealed class SharedContactLog : Component
    {
        /// <summary>
        /// Can be set from outside so that several entities write into one list, which shows the
        /// order between them.
        /// </summary>
        public List<string> Log { get; set; } = new();

        protected internal override void OnCollisionEnter(Collision collision) => Log.Add("enter " + Entity.Name);

        protected internal override void OnCollisionExit(Collision collision) => Log.Add("exit " + Entity.Name);
    }

    /// <summary>
    /// The flag picks how the contacts end, by destroying the wall or by driving the balls away;
    /// the exits must keep the same order either way.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ContactsOfOneStep_AreDeliveredInTheOrderTheCollidersWereMade(bool destroyWall)
    {
        // Jitter2 finds pairs in the order of its pair table, whose hash is seeded per process: a game that draws
        // random numbers in these callbacks would play differently in every process unless the order is the colliders'.
        var rt = new Runtime();
        var wall = PhysicsFixture.Box("wall", new Vector3(5, 0, 0), new Vector3(1, 2, 40));
        var log = new List<string>();
        var balls = new List<ConstantVelocity>();
        for (var i = 0; i < 8; i++)
        {
            // The balls stand at z from -14 to 14, 4 apart, so they never touch each other, and
            // the 40 long wall covers them all. With the same start and speed they hit it in the
            // same step.
            var ball = PhysicsFixture.Ball("ball" + i, new Vector3(0, 0, -14 + (4 * i)));
            var push = ball.Entity.AddComponent<ConstantVelocity>();
            push.Velocity = new Vector3(5, 0, 0);
            balls.Add(push);
            ball.Entity.AddComponent<SharedContactLog>().Log = log;
        }
        var expected = new List<string>();
        for (var i = 0; i < 8; i++)
        {
            expected.Add("enter ball" + i);
        }

        rt.Steps(60);
        Assert.Equal(expected, log);

        // Drops the enters, so the list compared at the end holds nothing but exits.
        log.Clear();
        if (destroyWall)
        {
            EngineObject.Destroy(wall);
            rt.Steps(1);
        }
        else
        {
            foreach (var push in balls)
            {
                push.Velocity = new Vector3(-5, 0, 0);
            }
            rt.Steps(30);
        }
        // The exits must follow the order in which the balls were made, like the enters: "enter
        // ball3" becomes "exit ball3" at the same place.
        Assert.Equal(expected.Select(e => e.Replace("enter", "exit", StringComparison.Ordinal)), log);
    }
}
