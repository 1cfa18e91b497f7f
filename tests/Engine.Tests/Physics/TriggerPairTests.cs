/*
 * Checks that a trigger and a crate which have both come to rest keep their pair until something
 * really separates them. SleepingCrateInZone builds the settled scene and hands it to the first
 * two theories, which then wait, or take one side away and bring it back, and compare the
 * callbacks logged. The last theory builds its own scene and drives a kinematic trigger through a
 * sleeping crate.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// Trigger pairs whose two sides are both at rest: Jitter2 stops tracking such pairs, so these are the cases where
/// a trigger pass built on its pair events could report a false exit, or miss an enter.
/// </summary>
public sealed class TriggerPairTests
{
    /// <summary>
    /// MoveTrigger has no case of its own and is taken by the switch's default, so a new value
    /// without a case would move the trigger too.
    /// </summary>
    public enum Change
    {
        DisableTrigger,
        DisableCrate,
        DestroyCrate,
        MoveCrate,
        MoveTrigger,
    }

    /// <summary>A crate asleep on the ground inside a zone, long enough for both to rest (the zone kinematic or static).</summary>
    private static (Runtime Rt, BoxCollider Zone, Rigidbody Crate, ContactRecorder CrateLog) SleepingCrateInZone(bool kinematicZone)
    {
        var rt = new Runtime();
        PhysicsFixture.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var zone = PhysicsFixture.Box("zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        var trigger = zone.GetComponent<BoxCollider>()!;
        trigger.IsTrigger = true;
        if (kinematicZone)
        {
            zone.AddComponent<Rigidbody>().IsKinematic = true;
        }
        var crate = PhysicsFixture.DynamicBox("crate", new Vector3(0, 0.5f, 0), Vector3.One);
        var log = crate.Entity.AddComponent<ContactRecorder>();
        rt.Steps(400);
        // Without this check the tests below could pass on a pair that is still awake and prove
        // nothing about resting ones.
        Assert.True(crate.IsSleeping());
        if (kinematicZone)
        {
            Assert.True(zone.GetComponent<Rigidbody>()!.IsSleeping());
        }
        return (rt, trigger, crate, log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ZoneAndCrateAsleep_StayInside_WithOneEnter(bool kinematicZone)
    {
        var (rt, zone, _, log) = SleepingCrateInZone(kinematicZone);
        rt.Steps(300);
        Assert.Equal(new[] { "enter" }, log.Triggers.Where(t => t.Other == zone).Select(t => t.Kind).ToArray());
    }

    [Theory]
    [InlineData(false, Change.DisableTrigger)]
    [InlineData(true, Change.DisableTrigger)]
    [InlineData(false, Change.DisableCrate)]
    [InlineData(false, Change.DestroyCrate)]
    [InlineData(false, Change.MoveCrate)]
    [InlineData(true, Change.MoveCrate)]
    [InlineData(false, Change.MoveTrigger)]
    [InlineData(true, Change.MoveTrigger)]
    public void RestingPair_EndsWhenEitherSideGoes_AndBeginsAgainWhenItComesBack(bool kinematicZone, Change change)
    {
        var (rt, zone, crate, log) = SleepingCrateInZone(kinematicZone);
        // Eight units clear the zone, whose half width of 2 plus the crate's 0.5 needs more than
        // 2.5, and leave a moved crate over the ground, which reaches x = 10.
        var away = new Vector3(8, 0, 0);
        Action leave, back;
        switch (change)
        {
            case Change.DisableTrigger:
                leave = () => zone.Enabled = false;
                back = () => zone.Enabled = true;
                break;
            case Change.DisableCrate:
                leave = () => crate.GetComponent<BoxCollider>()!.Enabled = false;
                back = () => crate.GetComponent<BoxCollider>()!.Enabled = true;
                break;
            case Change.DestroyCrate:
                leave = () => EngineObject.Destroy(crate.Entity);
                back = () => { };
                break;
            case Change.MoveCrate:
                leave = () => crate.Transform.Position += away;
                back = () => crate.Transform.Position -= away;
                break;
            default:
                leave = () => zone.Transform.Position += away;
                back = () => zone.Transform.Position -= away;
                break;
        }
        // The zone's own log: a disabled or destroyed side reports nothing itself.
        var zoneLog = zone.Entity.AddComponent<ContactRecorder>();
        var stayer = change is Change.DisableCrate or Change.DestroyCrate ? zoneLog : log;
        // The enter from the settling phase is already in the crate's log, so later checks skip
        // what was there before the change.
        var before = stayer.Triggers.Count;

        leave();
        rt.Steps(2);
        Assert.Equal(new[] { "exit" }, stayer.Triggers.Skip(before).Select(t => t.Kind).ToArray());

        back();
        rt.Steps(2);
        // A destroyed crate cannot come back, so its exit has to stay the last entry.
        var expected = change == Change.DestroyCrate ? new[] { "exit" } : new[] { "exit", "enter" };
        Assert.Equal(expected, stayer.Triggers.Skip(before).Select(t => t.Kind).ToArray());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KinematicTriggerDrivenThroughASleepingCrate_EntersAndExits_AndLeavesItAsleep(bool multiThreaded)
    {
        var rt = new Runtime();
        Engine.Physics.Physics.MultiThreaded = multiThreaded;
        PhysicsFixture.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var crate = PhysicsFixture.DynamicBox("crate", new Vector3(0, 0.5f, 0), Vector3.One);
        var log = crate.Entity.AddComponent<ContactRecorder>();
        var sweeper = PhysicsFixture.Box("sweeper", new Vector3(-6, 1, 0), new Vector3(1, 2, 2));
        sweeper.GetComponent<BoxCollider>()!.IsTrigger = true;
        var body = sweeper.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        rt.Steps(300);
        Assert.True(crate.IsSleeping());

        // 3 units/s: the sweeper's leading face (x = -5.5) reaches the crate's (x = -0.5) at the 84th step.
        for (var i = 1; i <= 250; i++)
        {
            // The target is computed from i, so rounding does not add up over the steps. The
            // trailing face leaves the crate when the centre passes x = 1, at step 117, and the
            // run ends at x = 9.
            body.MovePosition(new Vector3(-6 + (i * 0.06f), 1, 0));
            rt.Steps(1);
        }

        Assert.Equal(new[] { "enter", "exit" }, log.Triggers.Select(t => t.Kind).ToArray());
        // Recorded steps count from the start of the scene; the 300 settling steps are taken off
        // first.
        Assert.InRange(log.Triggers[0].Step - 300, 83, 85);
        // Overlapping a trigger must neither wake the crate nor push it.
        Assert.True(crate.IsSleeping());
        Assert.Equal(0.5f, crate.Transform.Position.Y, 2);
    }
}
