/*
 * Checks how a BrickStack builds its bricks from a template and how bricks and stack react when
 * one is hit. Templates and Stack prepare the scene, and the tests call OnBallHit directly, so no
 * collision is needed. Frames are advanced between hits and checks, because sleeping, waking and
 * the delayed destruction of a brick happen over time.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Gameplay;

namespace Game.Tests.Gameplay;

public class BrickTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// This ball has no collider or body; it only serves as the argument of OnBallHit.
    /// </summary>
    private static Ball MakeBall()
    {
        var e = new Entity("Ball");
        e.AddComponent<BallMovement>();
        return e.AddComponent<Ball>();
    }

    private static (Entity Template, Entity Fx) Templates()
    {
        var holder = new Entity("Templates");
        // Everything under the inactive holder stays dormant, so the templates take no part in the
        // scene and only their clones do.
        holder.SetActive(false);
        var fx = new Entity("Burst", holder.Transform);
        var brick = new Entity("Brick", holder.Transform);
        brick.AddComponent<MeshRenderer>();
        brick.AddComponent<Rigidbody>();
        brick.AddComponent<BoxCollider>();
        brick.AddComponent<DestroyableBrick>().fxDestroy = fx;
        return (brick, fx);
    }

    private static BrickStack Stack(Entity template, int count, params Material[] materials)
    {
        var root = new Entity("Root");
        // The stack is configured and built under an inactive root, so its bricks all come alive
        // together at SetActive(true), when the stack is complete.
        root.SetActive(false);
        var stack = new Entity("Stack", root.Transform).AddComponent<BrickStack>();
        stack.brickTemplate = template;
        stack.brickCount = count;
        stack.margin = 0.5f;
        stack.padding = 1f;
        stack.materials = materials;
        stack.Build();
        root.SetActive(true);
        return stack;
    }

    [Fact]
    public void Build_places_bricks_at_their_heights_and_alternates_the_materials()
    {
        _ = new Runtime();
        var (template, _) = Templates();
        var a = new Material("A");
        var b = new Material("B");
        var stack = Stack(template, 3, a, b);

        var bricks = stack.Entity.GetComponentsInChildren<DestroyableBrick>();
        // A brick's height is margin plus index times padding: 0.5, 1.5 and 2.5 here. The
        // materials repeat by index, so the third brick takes the first one again.
        Assert.Equal([0.5f, 1.5f, 2.5f], bricks.Select(x => x.Transform.LocalPosition.Y));
        Assert.Equal([a, b, a], bricks.Select(x => x.GetComponent<MeshRenderer>()!.SharedMaterial));
        Assert.Equal(bricks, stack.bricks);
    }

    [Fact]
    public void Build_without_materials_builds_nothing_and_keeps_the_old_bricks()
    {
        _ = new Runtime();
        var (template, _) = Templates();
        var stack = Stack(template, 2, new Material("A"));
        // With no material to choose from, Build must give up before it removes the earlier
        // bricks; otherwise the stack would end up empty.
        stack.materials = [];
        stack.Build();
        Assert.Equal(2, stack.Entity.GetComponentsInChildren<DestroyableBrick>().Length);
    }

    [Fact]
    public void Bricks_rest_asleep_and_breaking_any_wakes_all_the_others_including_those_below()
    {
        var runtime = new Runtime();
        var (template, _) = Templates();
        var stack = Stack(template, 4, new Material("A"));
        runtime.Frame(Dt);
        Assert.All(stack.bricks, x => Assert.True(x.GetComponent<Rigidbody>()!.IsSleeping()));

        // Index 2 has two bricks below it and one above. The lower ones lose no support when it
        // breaks, so they wake only if the stack wakes all that remain.
        var third = stack.bricks[2];
        third.OnBallHit(MakeBall());
        runtime.Frames(2);

        Assert.Equal(3, stack.bricks.Count);
        Assert.DoesNotContain(third, stack.bricks);
        Assert.All(stack.bricks, x => Assert.False(x.GetComponent<Rigidbody>()!.IsSleeping()));
    }

    [Fact]
    public void A_brick_hit_twice_in_its_break_time_reports_twice_spawns_two_bursts_and_leaves_its_stack_once()
    {
        var runtime = new Runtime();
        var (template, _) = Templates();
        var stack = Stack(template, 2, new Material("A"));
        runtime.Frame(Dt);
        var brick = stack.bricks[0];
        var reports = 0;
        brick.OnDestroyed += _ => reports++;
        var ball = MakeBall();

        brick.OnBallHit(ball);
        runtime.Frame(Dt);
        // The brick broke one frame earlier but still exists, so this hit falls inside its break
        // time. It reports and spawns a burst again, yet must not take the other brick out of the
        // stack.
        brick.OnBallHit(ball);
        runtime.Frame(Dt);

        Assert.Equal(2, reports);
        Assert.Equal(2, runtime.Scenes.ActiveScene.RootEntities.Count(e => e.Name == "Burst(Clone)"));
        Assert.Single(stack.bricks);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), brick.GetComponent<MeshRenderer>()!.material.GetColor("_Color2"));
        // Ten frames after the first hit the break time must be over and the brick destroyed,
        // despite the second hit.
        runtime.Frames(8);
        Assert.False(brick.IsAlive);
    }
}
