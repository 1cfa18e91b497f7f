/*
 * Covers what happens to contacts and bodies when their parts change during a run: colliders
 * disabled or turned into triggers, rigidbodies removed or made kinematic. The usual path is to
 * let a crate settle on the ground, change one property, then check the recorded enters and exits
 * together with the crate's height. Two tests stand apart: one repeats a whole scene to compare
 * its results, the other queries colliders without stepping. The ground's top is at y = 0, so a
 * resting unit crate has its centre at 0.5.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class LifecycleTests
{
    /// <summary>
    /// Builds a leaning tower of 12 boxes and shoots a ball into it, then flattens each box's
    /// position and rotation W into one array of 48 floats. It creates its own Runtime, so two
    /// calls share no bodies.
    /// </summary>
    private static float[] RunScene()
    {
        var rt = new Runtime();
        PhysicsFixture.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 12; i++)
        {
            bodies.Add(PhysicsFixture.DynamicBox($"box{i}", new Vector3((i % 3) * 0.4f, 0.6f + (i * 1.05f), (i % 2) * 0.3f), Vector3.One));
        }
        var ball = PhysicsFixture.Ball("ball", new Vector3(-6, 1, 0));
        ball.velocity = new Vector3(12, 0, 0);
        rt.Steps(200);
        return bodies.SelectMany(b => new[] { b.position.X, b.position.Y, b.position.Z, b.rotation.W }).ToArray();
    }

    [Fact]
    public void SameScene_SameSteps_GivesIdenticalPoses()
    {
        // Compared without tolerance: a difference in the last bit fails, so anything
        // order-dependent or random in the solver would show.
        Assert.Equal(RunScene(), RunScene());
    }

    [Fact]
    public void DisablingACollider_EndsItsPairs_AndTheBodyFallsThroughWithoutIt()
    {
        var rt = new Runtime();
        var ground = PhysicsFixture.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var groundLog = ground.AddComponent<ContactRecorder>();
        var crate = PhysicsFixture.DynamicBox("crate", new Vector3(0, 0.55f, 0), Vector3.One);
        rt.Steps(20);

        crate.GetComponent<BoxCollider>()!.Enabled = false;
        // The exit arrives on disabling, without waiting for a step.
        Assert.Equal(1, groundLog.Exits);
        rt.Steps(30);
        Assert.True(crate.Transform.Position.Y < 0f);

        // Order matters here: the crate is lifted out and its fall speed cleared before the
        // collider returns, otherwise contact would resume from inside or below the ground.
        crate.Transform.Position = new Vector3(0, 0.55f, 0);
        crate.velocity = Vector3.Zero;
        crate.GetComponent<BoxCollider>()!.Enabled = true;
        rt.Steps(30);
        Assert.Equal(2, groundLog.Enters);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
    }

    /// <summary>
    /// Without gravity the crate drifts down at 0.5 units/s and closes the 0.05 gap in 0.1 s, about
    /// 5 steps. Once it is a trigger, the same overlap must count as one exit and one trigger
    /// enter.
    /// </summary>
    [Fact]
    public void TurningAColliderIntoATrigger_EndsTheContact_AndReportsTheOverlapInstead()
    {
        var rt = new Runtime();
        var ground = PhysicsFixture.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var crate = PhysicsFixture.DynamicBox("crate", new Vector3(0, 0.55f, 0), Vector3.One);
        crate.UseGravity = false;
        var log = crate.Entity.AddComponent<ContactRecorder>();
        crate.velocity = new Vector3(0, -0.5f, 0);
        rt.Steps(20);
        Assert.Equal(1, log.Enters);

        crate.GetComponent<BoxCollider>()!.IsTrigger = true;
        rt.Steps(2);

        Assert.Equal(1, log.Exits);
        Assert.Equal(1, log.TriggerEnters);
        Assert.Same(ground, log.Triggers[0].Other.Entity);
    }

    [Fact]
    public void RemovingTheRigidbody_LeavesItsColliderStaticInPlace()
    {
        var rt = new Runtime();
        var crate = PhysicsFixture.DynamicBox("crate", new Vector3(0, 3, 0), Vector3.One);
        rt.Steps(10);
        // Taken in mid-fall, so an unchanged height later shows that the motion really stopped
        // with the body.
        var y = crate.Transform.Position.Y;
        var collider = crate.GetComponent<BoxCollider>()!;

        EngineObject.DestroyImmediate(crate);
        rt.Steps(30);

        Assert.Null(collider.AttachedRigidbody);
        Assert.Equal(y, collider.Transform.Position.Y, 4);
        // The ray from above proves the collider is still found by queries, not just still
        // attached to the entity.
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(collider, hit.Collider);
        Assert.Equal(0, rt.Physics.BodyCount);
    }

    /// <summary>
    /// The near face of a is at 1.2 - 0.5 = 0.7, inside the radius of 1, while that of b is at 3.5.
    /// No step is run, so new colliders must be visible to queries at once.
    /// </summary>
    [Fact]
    public void OverlapSphere_ListsTheCollidersItTouches()
    {
        _ = new Runtime();
        var a = PhysicsFixture.Box("a", new Vector3(1.2f, 0, 0), Vector3.One);
        PhysicsFixture.Box("b", new Vector3(4, 0, 0), Vector3.One);
        var results = new List<Collider>();

        Assert.Equal(1, Engine.Physics.Physics.OverlapSphere(Vector3.Zero, 1f, results));
        Assert.Same(a, results[0].Entity);
    }

    [Fact]
    public void MakingARestingBodyKinematic_EndsItsGroundContact_AndDynamicAgainTouchesAgain()
    {
        var rt = new Runtime();
        var ground = PhysicsFixture.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var groundLog = ground.AddComponent<ContactRecorder>();
        var crate = PhysicsFixture.DynamicBox("crate", new Vector3(0, 0.55f, 0), Vector3.One);
        rt.Steps(20);

        crate.IsKinematic = true;
        crate.Transform.Position = new Vector3(0, 2, 0);
        rt.Steps(20);
        // The whole sequence is compared, so a repeated event would fail too.
        Assert.Equal(new[] { "enter", "exit" }, groundLog.Collisions.Select(c => c.Kind).ToArray());
        // Held at 2 for 20 steps: a kinematic body ignores gravity.
        Assert.Equal(2f, crate.Transform.Position.Y, 4);

        crate.IsKinematic = false;
        rt.Steps(60);
        Assert.Equal(new[] { "enter", "exit", "enter" }, groundLog.Collisions.Select(c => c.Kind).ToArray());
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
    }
}
