/*
 * Exercises the events hub that LevelEvents.Of returns for a runtime: which events a moment of
 * play raises, in what order and how often, that raising allocates nothing, and that two runtimes
 * on two threads stay apart. The play tests subscribe to the hub of a LevelFixture before
 * activating it, then drive input, hits and frames by hand. Heard keeps names in order of arrival,
 * so one list comparison covers order, count and absence at once. Counter only adds up calls,
 * which keeps the watching itself free of allocations.
 */
using System.Numerics;
using System.Reflection;
using Engine;
using Engine.Physics;
using Gameplay;
using Models;

namespace Game.Tests.Gameplay;

/// <summary>The runtime's events hub: who raises what, when, how often, to whom, and at what cost.</summary>
public sealed class LevelEventsTests
{
    /// <summary>Every event of a hub, by name, in the order raised.</summary>
    private sealed class Heard
    {
        /// <summary>
        /// Cleared by the test between phases, so each comparison sees only what was raised since
        /// the last clear.
        /// </summary>
        public readonly List<string> Names = new();
        /// <summary>
        /// Outcomes stay here when Names is cleared, so a second LevelFinished at any point of the
        /// test would show as an extra entry.
        /// </summary>
        public readonly List<(bool Won, LevelEndReason Reason)> Ends = new();

        /// <summary>
        /// An event without a subscription here goes unheard, and the tests could not notice it
        /// being raised by surprise.
        /// </summary>
        public Heard(LevelEvents events)
        {
            events.BallHit += (_, _) => Names.Add("BallHit");
            events.BrickBroken += _ => Names.Add("BrickBroken");
            events.BallCloned += (_, _) => Names.Add("BallCloned");
            events.PickupTaken += _ => Names.Add("PickupTaken");
            events.CoinCollected += _ => Names.Add("CoinCollected");
            events.CoinArrived += _ => Names.Add("CoinArrived");
            events.BallLost += _ => Names.Add("BallLost");
            events.RunnerHeld += (_, _) => Names.Add("RunnerHeld");
            events.LaunchAsked += () => Names.Add("LaunchAsked");
            events.Launched += _ => Names.Add("Launched");
            events.FinishReached += _ => Names.Add("FinishReached");
            events.LevelFinished += (_, won, why) =>
            {
                Names.Add("LevelFinished");
                Ends.Add((won, why));
            };
        }

        public int Count(string name) => Names.Count(n => n == name);
    }

    /// <summary>
    /// Hangs the entity under the fixture's root, which is inactive until Activate, so components
    /// added and set up before that come to life together with the level's own.
    /// </summary>
    private static Entity Thing(LevelFixture f, string name, float z)
    {
        var e = new Entity(name, f.Root.Transform);
        e.Transform.Position = new Vector3(0f, 0f, z);
        return e;
    }

    /// <summary>
    /// One moment of play on the small fixture level, launched first: what it does, the events it must raise (each
    /// once, in this order) right as it happens, and those that may only follow after <paramref name="laterFrames"/>.
    /// </summary>
    [Theory]
    [InlineData("wall hit", "BallHit", "", 0)]
    [InlineData("brick hit", "BrickBroken BallHit", "", 0)]
    [InlineData("lost ball", "BallLost BallHit", "", 0)]
    [InlineData("coin", "CoinCollected", "CoinArrived", 30)]
    [InlineData("stop zone", "RunnerHeld", "", 0)]
    [InlineData("finish", "", "FinishReached LevelFinished", 120)]
    [InlineData("fell behind", "", "LevelFinished", 180)]
    [InlineData("press after the launch", "", "", 60)]
    public void EachMomentOfPlay_RaisesItsEventsOnce_AsItHappens(string moment, string now, string later, int laterFrames)
    {
        using var f = new LevelFixture(loseDistance: 2f);
        f.Ball.Entity.AddComponent<BallHitDispatcher>();
        var brick = Thing(f, "Brick", 6f);
        brick.AddComponent<DestroyableBrick>();
        var wall = Thing(f, "Wall", 6f);
        var lose = Thing(f, "Start wall", -6f);
        lose.AddComponent<DestroyBallOnHit>();
        var coin = Thing(f, "Coin", 40f).AddComponent<Coin>();
        coin.collectDistance = 0f;
        var zone = Thing(f, "Stop", 40f).AddComponent<StopZone>();
        var finish = Thing(f, "Finish", 40f).AddComponent<FinishZone>();
        // Subscribed before Activate and the first press, or the launch events checked below would
        // be missed.
        var heard = new Heard(LevelEvents.Of(f.Runtime));
        f.Activate();
        f.Input.Press();
        f.Runtime.Frame(LevelFixture.Dt);
        Assert.Equal(["LaunchAsked", "Launched"], heard.Names);
        // The launch is only the preparation; from here on the list holds the tested moment alone.
        heard.Names.Clear();

        // Hits are handed to the dispatcher directly instead of steering the ball into something,
        // so their events arrive within the call and no frame has to run before the check.
        var dispatcher = f.Ball.Entity.GetComponent<BallHitDispatcher>()!;
        switch (moment)
        {
            case "wall hit":
                dispatcher.Dispatch(wall);
                break;
            case "brick hit":
                dispatcher.Dispatch(brick);
                break;
            case "lost ball":
                dispatcher.Dispatch(lose);
                break;
            case "coin":
                // Collected twice on purpose: the expected list holds a single CoinCollected, so
                // the second call must raise nothing.
                coin.Collect(0f);
                coin.Collect(0f);
                break;
            case "stop zone":
                // The physics' trigger callback, as a contact would call it.
                var collider = f.Player.Entity.GetComponent<Collider>() ?? f.Player.Entity.AddComponent<BoxCollider>();
                // The callback is private and looked up by a string, so renaming it still compiles
                // and fails only here, when GetMethod returns null.
                typeof(StopZone).GetMethod("OnTriggerEnter", BindingFlags.NonPublic | BindingFlags.Instance)!.Invoke(zone, [collider]);
                break;
            case "finish":
                // Entering twice must still give one FinishReached and one LevelFinished, and
                // neither of them before further frames have run.
                finish.Enter(f.Player.Entity);
                finish.Enter(f.Player.Entity);
                break;
            case "fell behind":
                // A stopped runner is caught by the camera, which must end the level as lost
                // within the 180 frames that follow.
                f.Player.Stop();
                break;
            case "press after the launch":
                f.Input.Press();
                f.Runtime.Frame(LevelFixture.Dt);
                break;
        }
        // Compared before any more frames run, except for the extra press, which needs one of its
        // own; an empty expectation means that nothing may have been raised yet.
        Assert.Equal(Split(now), heard.Names);
        heard.Names.Clear();
        // Zero frames for the moments with no later events, so their second comparison merely
        // confirms an empty list.
        f.Runtime.Frames(laterFrames);
        Assert.Equal(Split(later), heard.Names);
        if (moment is "finish" or "fell behind")
        {
            // States starts recording only once the fixture has entered Game, so the single entry
            // expected is the change that ended the level.
            Assert.Equal([(moment == "finish", moment == "finish" ? LevelEndReason.ReachedFinish : LevelEndReason.CaughtByCamera)], heard.Ends);
            Assert.Equal([moment == "finish" ? GameState.LevelCompleted : GameState.LevelFailed], f.States);
        }
    }

    /// <summary>
    /// Dropping empty entries matters for "": a plain split would give one empty name, while the
    /// comparison needs an empty array to mean no events.
    /// </summary>
    private static string[] Split(string names) => names.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void AskingToLaunchOutsidePlay_LaunchesNothing_AndAWatcherRemovedHearsNoMore()
    {
        using var f = new LevelFixture();
        var events = LevelEvents.Of(f.Runtime);
        var launches = 0;
        void OnLaunched(LevelController level) => launches++;
        events.Launched += OnLaunched;
        f.Activate();
        f.Model.SetState(GameState.StartMenu);
        // Raising the request is what makes the level launch, but only while the model is in Game;
        // in StartMenu it must leave the level untouched.
        events.RaiseLaunchAsked();
        Assert.False(f.Level.launched);

        f.Model.SetState(GameState.Game);
        events.RaiseLaunchAsked();
        Assert.True(f.Level.launched);
        Assert.Equal(1, launches);

        events.Launched -= OnLaunched;
        // Reset by hand so that the next request can launch again. The flag turning true while the
        // count stays at 1 shows that the launch happened and the removed watcher did not hear it.
        f.Level.launched = false;
        events.RaiseLaunchAsked();
        Assert.True(f.Level.launched);
        Assert.Equal(1, launches);
    }

    /// <summary>
    /// Both handlers add to the same field, so one brick and one hit count as 2.
    /// </summary>
    private sealed class Counter
    {
        public int Count;

        public void OnBrick(DestroyableBrick brick) => Count++;

        public void OnHit(Ball ball, Entity other) => Count++;
    }

    [Fact]
    public void Raising_AllocatesNothing_WithOrWithoutWatchers()
    {
        using var world = new TestWorld();
        var events = LevelEvents.Of(world.Runtime);
        var brick = new Entity("Brick").AddComponent<DestroyableBrick>();
        var ball = new Entity("Ball").AddComponent<Ball>();
        var wall = new Entity("Wall");
        // Returns the bytes allocated by the loop. The two raises before the first reading keep
        // one-time costs of a first call out of the result, and the per-thread counter ignores
        // tests running on other threads.
        long RaiseMany()
        {
            events.RaiseBrickBroken(brick);
            events.RaiseBallHit(ball, wall);
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 10_000; i++)
            {
                events.RaiseBrickBroken(brick);
                events.RaiseBallHit(ball, wall);
                events.RaiseBallLost(ball);
                events.RaiseLaunchAsked();
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, RaiseMany());

        // Subscribing allocates delegates, so it is done between the two runs, outside the
        // measured stretch.
        var counter = new Counter();
        events.BrickBroken += counter.OnBrick;
        events.BallHit += counter.OnHit;
        Assert.Equal(0, RaiseMany());
        // One raise before the measurement and 10,000 in the loop make 10,001 per event, for two
        // watched events. The first run had no watchers and adds nothing.
        Assert.Equal(2 * 10_001, counter.Count);
    }

    [Fact]
    public void RuntimesSideBySide_EachHearOnlyTheirOwnEvents()
    {
        const int Breaks = 500;
        var counts = new int[2];
        var others = new int[2];
        // Holds both threads until each has finished its setup, so that the two loops overlap.
        using var start = new Barrier(2);
        void Play(int index)
        {
            using var world = new TestWorld();
            var mine = LevelEvents.Of(world.Runtime);
            var counter = new Counter();
            mine.BrickBroken += counter.OnBrick;
            // No runtime is named here, so the loop checks that the brick belongs to this thread's
            // world and not to the other's.
            var brick = new Entity("Brick " + index).AddComponent<DestroyableBrick>();
            start.SignalAndWait();
            for (var i = 0; i < Breaks; i++)
            {
                brick.OnBallHit(null!);
                world.Runtime.Frame(1f / 60f);
                if (brick.Entity.Runtime != world.Runtime)
                {
                    others[index]++;
                }
            }
            counts[index] = counter.Count;
        }
        // The threads only fill their own slot of the arrays and assert nothing, since an
        // exception escaping a thread would bring down the whole test process. The checks wait
        // until both are joined.
        var threads = new[] { new Thread(() => Play(0)), new Thread(() => Play(1)) };
        foreach (var t in threads)
        {
            t.Start();
        }
        foreach (var t in threads)
        {
            t.Join();
        }
        // An event leaking across would lift a count above its own 500 breaks.
        Assert.Equal([Breaks, Breaks], counts);
        Assert.Equal([0, 0], others);
    }
}
