using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class ThreadingTests
{
    /// <summary>
    /// Balls of two materials dropped on a bouncy floor and into each other, and one ball alone on a bouncy pad:
    /// every pair combines its own materials. Returns the poses after the steps and the lone ball's rebound.
    /// </summary>
    private static (Vector3[] Poses, float Rebound) Drop(bool multiThreaded)
    {
        var rt = new Runtime();
        Engine.Physics.Physics.MultiThreaded = multiThreaded;
        var bouncy = new PhysicMaterial("floor") { Bounciness = 0.9f, BounceCombine = PhysicMaterialCombine.Maximum };
        // The lone ball bounces on a floor of its own: no other pair of its floor begins in the same step.
        PhysicsFixture.Box("pad", new Vector3(8f, -0.5f, 0), new Vector3(2, 1, 2)).GetComponent<BoxCollider>()!.SharedMaterial = bouncy;
        PhysicsFixture.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(12, 1, 12)).GetComponent<BoxCollider>()!.SharedMaterial = bouncy;
        var dull = new PhysicMaterial("dull") { Bounciness = 0f, BounceCombine = PhysicMaterialCombine.Minimum, DynamicFriction = 1f, StaticFriction = 1f };
        var balls = new List<Rigidbody>();
        for (var i = 0; i < 24; i++)
        {
            // The first ball falls alone, the rest onto each other.
            var at = i == 0 ? new Vector3(8f, 3f, 0f) : new Vector3((i % 6) - 2.5f, 3f + (i / 6 * 1.2f), (i % 3) * 0.3f);
            var ball = PhysicsFixture.Ball($"ball{i}", at, gravity: true);
            if (i % 3 == 1)
            {
                ball.GetComponent<SphereCollider>()!.SharedMaterial = dull;
            }
            balls.Add(ball);
        }
        var rebound = 0f;
        var landed = false;
        for (var s = 0; s < 150; s++)
        {
            rt.Steps(1);
            var y = balls[0].Transform.Position.Y;
            landed |= y < 0.7f;
            if (landed)
            {
                rebound = MathF.Max(rebound, y);
            }
        }
        return (balls.Select(b => b.Transform.Position).ToArray(), rebound);
    }

    [Fact]
    public void RuntimesSteppedOnManyThreadsAtOnce_EachEndWhereOneAloneEnds_AndDisposingOneLeavesTheOthers()
    {
        var alone = Drop(multiThreaded: false).Poses;
        var ended = Runtime.Current;
        ended.Dispose();
        Assert.False(Runtime.HasCurrent);
        Assert.True(ended.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => ended.Physics.JWorld);
        ended.Frame(1f / 60f);

        var poses = new Vector3[8][];
        var threads = new Thread[poses.Length];
        for (var t = 0; t < threads.Length; t++)
        {
            var slot = t;
            threads[t] = new Thread(() =>
            {
                poses[slot] = Drop(multiThreaded: false).Poses;
                // A runtime ended on its thread while the others step on theirs.
                Runtime.Current.Dispose();
            });
            threads[t].Start();
        }
        foreach (var thread in threads)
        {
            thread.Join();
        }
        Assert.All(poses, p => Assert.Equal(alone, p));

        // Ending a runtime that is not the current one leaves the current one as it was.
        var other = new Runtime();
        var current = new Runtime();
        PhysicsFixture.Ball("ball", Vector3.Zero, gravity: true);
        other.Dispose();
        Assert.Same(current, Runtime.Current);
        current.Steps(5);
        Assert.True(EngineObject.FindFirst<Rigidbody>()!.Transform.Position.Y < 0f);
        current.Dispose();
    }

    [Fact]
    public void MultiThreadedStep_BouncesWithThePairsMaterial_LikeTheSingleThreadedOne()
    {
        var single = Drop(multiThreaded: false);
        var multi = Drop(multiThreaded: true);

        Assert.InRange(single.Rebound, 1.5f, 4f);
        Assert.Equal(single.Rebound, multi.Rebound, 3);
        Assert.True(Vector3.Distance(single.Poses[0], multi.Poses[0]) < 1e-3f, $"{single.Poses[0]} against {multi.Poses[0]}");
        // Nothing fell through the floor or flew off it.
        Assert.All(multi.Poses, p => Assert.InRange(p.Y, 0.4f, 6f));
    }

    [Fact]
    public void SingleThreadedStep_IsRepeatable()
    {
        var first = Drop(multiThreaded: false);
        var second = Drop(multiThreaded: false);
        Assert.Equal(first.Poses, second.Poses);
    }
}
