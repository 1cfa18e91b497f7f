/*
 * Runs small scenes for a fixed number of steps and compares the recorded enter and exit callbacks
 * with the expected ones, for triggers, for ignored layer pairs, and for moving, sleeping and
 * destroyed colliders. Other tests cast rays without stepping first, or check the layer name
 * table. Tests create a Runtime before they touch Physics, Layers or LayerMask, whose members are
 * static, and a ContactRecorder must be attached before the steps it is to record.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class TriggerAndLayerTests
{
    [Fact]
    public void BallThroughTrigger_EntersOnceExitsOnce_AndKeepsItsSpeed()
    {
        var rt = new Runtime();
        var gate = PhysicsFixture.Box("gate", new Vector3(3, 0, 0), new Vector3(1, 2, 2));
        gate.GetComponent<BoxCollider>()!.IsTrigger = true;
        var gateLog = gate.AddComponent<ContactRecorder>();
        var ball = PhysicsFixture.Ball("ball", Vector3.Zero);
        // At 5 units/s the ball covers 0.1 units a step, so 100 steps bring it to about x = 10;
        // the check for x > 9 fails if the gate slows it.
        ball.velocity = new Vector3(5, 0, 0);
        var ballLog = ball.Entity.AddComponent<ContactRecorder>();

        rt.Steps(100);

        Assert.Equal(new[] { "enter", "exit" }, gateLog.Triggers.Select(t => t.Kind).ToArray());
        Assert.Same(ball.GetComponent<SphereCollider>(), gateLog.Triggers[0].Other);
        Assert.Equal(new[] { "enter", "exit" }, ballLog.Triggers.Select(t => t.Kind).ToArray());
        Assert.Same(gate.GetComponent<BoxCollider>(), ballLog.Triggers[0].Other);
        Assert.Empty(ballLog.Collisions);
        Assert.Equal(5f, ball.velocity.X, 3);
        Assert.True(ball.Transform.Position.X > 9f);
        // Centre enters at 2.5 - 0.5 = 2.0 (step 20) and leaves past 3.5 + 0.5 = 4.0 (step 40).
        Assert.InRange(gateLog.Triggers[0].Step, 19, 21);
        Assert.InRange(gateLog.Triggers[1].Step, 40, 42);
    }

    [Fact]
    public void SleepingBodyInsideTrigger_StaysInside_AndDestroyingItRaisesTheExit()
    {
        var rt = new Runtime();
        PhysicsFixture.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var zone = PhysicsFixture.Box("zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var log = zone.AddComponent<ContactRecorder>();
        var crate = PhysicsFixture.DynamicBox("crate", new Vector3(0, 0.5f, 0), Vector3.One);

        rt.Steps(200);
        Assert.True(crate.IsSleeping());
        // The zone's lower face lies on the ground's upper face at y = 0, so the log is filtered
        // to the crate in case the ground is reported too.
        Assert.Equal(new[] { "enter" }, log.Triggers.Where(t => t.Other.Entity == crate.Entity).Select(t => t.Kind).ToArray());

        EngineObject.Destroy(crate.Entity);
        // The exit is looked for after one more step, and the destroyed crate's collider must
        // still lead back to its entity.
        rt.Steps(1);
        Assert.Equal("exit", log.Triggers.Last().Kind);
        Assert.Same(crate.Entity, log.Triggers.Last().Other.Entity);
    }

    /// <summary>
    /// Neither box has a Rigidbody. The runner's centre passes 9 on its way in (9.5 - 0.5) and 11
    /// on its way out; 60 steps of 0.25 end at 15, clear of the trigger.
    /// </summary>
    [Fact]
    public void StaticColliderMovedByItsTransform_EntersAStaticTrigger()
    {
        var rt = new Runtime();
        var finish = PhysicsFixture.Box("finish", new Vector3(0, 0, 10), new Vector3(4, 2, 1));
        finish.GetComponent<BoxCollider>()!.IsTrigger = true;
        var log = finish.AddComponent<ContactRecorder>();
        var runner = PhysicsFixture.Box("runner", Vector3.Zero, Vector3.One);
        runner.Tag = "Player";

        for (var i = 0; i < 60; i++)
        {
            runner.Transform.Position += new Vector3(0, 0, 0.25f);
            rt.Steps(1);
        }

        Assert.Equal(new[] { "enter", "exit" }, log.Triggers.Select(t => t.Kind).ToArray());
        Assert.True(log.Triggers[0].Other.Entity.CompareTag("Player"));
    }

    [Fact]
    public void TriggerGrownOverAStillCollider_Enters_AndShrunkBack_Exits()
    {
        // Neither side moves and the boxes around them overlap all along: only the sphere's size tells the steps apart.
        var rt = new Runtime();
        var zone = new Entity("zone");
        var sphere = zone.AddComponent<SphereCollider>();
        sphere.radius = 1f;
        sphere.IsTrigger = true;
        var log = zone.AddComponent<ContactRecorder>();
        // The crate's nearest edge is at (0.75, 0.75), about 1.06 from the sphere's centre:
        // outside radius 1, inside the scaled radius 1.3.
        PhysicsFixture.Box("crate", new Vector3(1f, 1f, 0f), new Vector3(0.5f, 0.5f, 0.5f));

        rt.Steps(5);
        zone.Transform.LocalScale = new Vector3(1.3f);
        rt.Steps(5);
        zone.Transform.LocalScale = Vector3.One;
        rt.Steps(5);

        Assert.Equal(new[] { "enter", "exit" }, log.Triggers.Select(t => t.Kind).ToArray());
    }

    [Fact]
    public void IgnoredLayerPair_PassesThroughWithoutContact_OtherLayersStillCollide()
    {
        var rt = new Runtime();
        Layers.SetName(8, "Ball");
        Layers.SetName(9, "Ghost");
        Engine.Physics.Physics.IgnoreLayerCollision(8, 9);
        var ghost = PhysicsFixture.Box("ghostWall", new Vector3(3, 0, 0), new Vector3(1, 4, 4));
        ghost.Layer = LayerMask.NameToLayer("Ghost");
        var solid = PhysicsFixture.Box("solidWall", new Vector3(8, 0, 0), new Vector3(1, 4, 4));
        var ball = PhysicsFixture.Ball("ball", Vector3.Zero);
        ball.Entity.Layer = LayerMask.NameToLayer("Ball");
        // The velocity is set again in each fixed step, so the ball keeps pushing against the
        // solid wall; the contact must still begin once. It stops near x = 7 (7.5 - 0.5), and x >
        // 6 proves that it passed the ghost wall, which ends at 3.5.
        ball.Entity.AddComponent<ConstantVelocity>().Velocity = new Vector3(5, 0, 0);
        var log = ball.Entity.AddComponent<ContactRecorder>();

        rt.Steps(120);

        // The pair was set as (8, 9) and is read as (9, 8): the order of the layers must not
        // matter.
        Assert.True(Engine.Physics.Physics.GetIgnoreLayerCollision(9, 8));
        var enter = Assert.Single(log.Collisions, c => c.Kind == "enter");
        Assert.Same(solid, enter.Collision.Entity);
        Assert.True(ball.Transform.Position.X > 6f);
    }

    [Fact]
    public void MovingATouchingBodyToAnIgnoredLayer_EndsTheContact_AndItFallsThrough()
    {
        var rt = new Runtime();
        Engine.Physics.Physics.IgnoreLayerCollision(0, 9);
        var ground = PhysicsFixture.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var log = ground.AddComponent<ContactRecorder>();
        var crate = PhysicsFixture.DynamicBox("crate", new Vector3(0, 0.55f, 0), Vector3.One);
        rt.Steps(150);
        Assert.True(crate.IsSleeping());

        // The crate is asleep here, so the layer change itself has to end the contact and wake the
        // body; otherwise it would hang in place and log no exit.
        crate.Entity.Layer = 9;
        rt.Steps(30);

        Assert.Equal(new[] { "enter", "exit" }, log.Collisions.Select(c => c.Kind).ToArray());
        Assert.True(crate.Transform.Position.Y < 0f);
    }

    [Fact]
    public void Raycast_FindsTheNearestHit_HonoursTheMask_AndMissesReturnNothing()
    {
        var rt = new Runtime();
        Layers.SetName(8, "Wall");
        var near = PhysicsFixture.Box("near", new Vector3(0, 0, 5), new Vector3(2, 2, 1));
        near.Layer = 8;
        var far = PhysicsFixture.Box("far", new Vector3(0, 0, 10), new Vector3(2, 2, 1));

        // The direction has length 3. Distance must come out in world units (4.5), not in
        // multiples of the direction (1.5).
        Assert.True(Engine.Physics.Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 3), out var hit, 100f));
        Assert.Same(near.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(4.5f, hit.Point.Z, 3);
        Assert.Equal(-1f, hit.normal.Z, 3);

        Assert.True(Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, LayerMask.GetMask("Default")));
        Assert.Same(far, hit.Collider!.Entity);
        // The far box begins at 9.5, beyond the limit of 9. A miss must also clear the hit left by
        // the previous ray.
        Assert.False(Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 9f, LayerMask.GetMask("Default")));
        Assert.Null(hit.Collider);
        Assert.False(Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f));
        // A zero vector has no direction, so the query answers with a miss.
        Assert.False(Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.Zero, 100f));
        rt.Steps(1);
    }

    [Fact]
    public void Raycast_StartingInsideACollider_IgnoresIt_AndTriggersFollowTheSetting()
    {
        var rt = new Runtime();
        PhysicsFixture.Box("around", Vector3.Zero, new Vector3(2, 2, 2));
        var zone = PhysicsFixture.Box("zone", new Vector3(0, -3, 0), new Vector3(2, 1, 2));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var ground = PhysicsFixture.Box("ground", new Vector3(0, -6, 0), new Vector3(10, 1, 10));

        // The ray starts at the centre of the "around" box, which must not be reported. Going down
        // it meets the trigger's top at -2.5 first, then, with triggers switched off, the ground's
        // top at -5.5.
        Assert.True(Engine.Physics.Physics.Raycast(Vector3.Zero, -Vector3.UnitY, out var hit));
        Assert.Same(zone, hit.Collider!.Entity);
        Engine.Physics.Physics.QueriesHitTriggers = false;
        Assert.True(Engine.Physics.Physics.Raycast(Vector3.Zero, -Vector3.UnitY, out hit));
        Assert.Same(ground, hit.Collider!.Entity);
        Assert.Equal(5.5f, hit.Distance, 3);
        rt.Steps(1);
    }

    [Theory]
    [InlineData("Default", 0)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("UI", 5)]
    [InlineData("NoSuchLayer", -1)]
    public void LayerNames_StartWithTheBuiltInTable(string name, int layer)
    {
        _ = new Runtime();
        Assert.Equal(layer, LayerMask.NameToLayer(name));
        // -1 stands for an unknown name and has no bit or name to convert back.
        if (layer >= 0)
        {
            Assert.Equal(name, LayerMask.LayerToName(layer));
            Assert.Equal(1 << layer, LayerMask.GetMask(name));
        }
    }

    [Fact]
    public void LayerNames_RefuseBadInput_WithAWarning()
    {
        _ = new Runtime();
        using var capture = new LogCapture();
        // Refused names: 40 is outside the table, 0 is already built in, and Coins is taken by
        // layer 8 when 9 asks for it. Layer 9 therefore stays unnamed.
        Layers.SetName(40, "Nope");
        Layers.SetName(0, "Renamed");
        Layers.SetName(8, "Coins");
        Layers.SetName(9, "Coins");
        Assert.Equal(0, LayerMask.GetMask("Missing"));
        Assert.Equal("Default", LayerMask.LayerToName(0));
        Assert.Equal(8, LayerMask.NameToLayer("Coins"));
        Assert.Equal("", LayerMask.LayerToName(9));
        Assert.Equal("", LayerMask.LayerToName(99));
        Assert.Equal(1 << 8 | 1, LayerMask.GetMask("Coins", "Default"));
        Assert.Equal(4, capture.Warnings.Count());
    }
}
