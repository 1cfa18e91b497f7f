/*
 * Checks what happens when a ball touches something: who is told of the hit, how the ball
 * launches, and how effects, scaling, push-back and multiplier gates respond. Each test creates a
 * Runtime first, builds a few entities by hand and calls the reaction directly, so there is no
 * level and no physics scene to set up. Frames are stepped only where the result depends on time
 * or on spawned objects. HitLog records the order of calls, and MakeBall and InactiveBallTemplate
 * supply the balls.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Gameplay;

namespace Game.Tests.Gameplay;

public class HitReactionTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// A probe that writes its label to a list on each hit. Several probes share one list, so the
    /// list shows the order of calls across entities. Log must be set before the first hit.
    /// </summary>
    private sealed class HitLog : Component, IBallHit
    {
        public List<string>? Log;
        public string Label = "";

        public void OnBallHit(Ball ball) => Log!.Add(Label);
    }

    private static Ball MakeBall()
    {
        var e = new Entity("Ball");
        e.AddComponent<BallMovement>();
        return e.AddComponent<Ball>();
    }

    [Fact]
    public void Dispatch_calls_the_touched_entity_first_then_each_ancestor_and_skips_nothing_on_the_way()
    {
        // The entities below name no runtime, so one has to exist before they are made. The
        // reference itself is not needed.
        _ = new Runtime();
        var log = new List<string>();
        var target = new Entity("Target");
        foreach (var label in new[] { "p1", "p2", "p3" })
        {
            var r = target.AddComponent<HitLog>();
            r.Log = log;
            r.Label = label;
        }
        var child = new Entity("Child", target.Transform);
        var own = child.AddComponent<HitLog>();
        own.Log = log;
        own.Label = "child";
        var ball = MakeBall();
        var dispatcher = ball.Entity.AddComponent<BallHitDispatcher>();

        // Only the child is touched. Its own reaction comes first, then the parent's three in the
        // order they were added, so one reaction does not use up the hit.
        dispatcher.Dispatch(child);

        Assert.Equal(["child", "p1", "p2", "p3"], log);
    }

    [Fact]
    public void A_wall_without_reactions_passes_the_hit_to_its_parent_and_never_to_the_ball_or_an_inactive_part()
    {
        _ = new Runtime();
        var log = new List<string>();
        HitLog On(Entity e, string label)
        {
            var r = e.AddComponent<HitLog>();
            r.Log = log;
            r.Label = label;
            return r;
        }
        var stack = new Entity("Stack");
        On(stack, "stack");
        var wall = new Entity("Wall", stack.Transform);
        // Hangs below the wall, so a hit on the wall must not reach it: the search goes up through
        // parents, not down into children.
        var hidden = new Entity("Hidden", wall.Transform);
        On(hidden, "hidden");
        hidden.SetActive(false);
        var ball = MakeBall();
        // The dispatcher sits on this same entity, so the label would appear in the log if the
        // ball were told of its own hit.
        On(ball.Entity, "ball");
        var dispatcher = ball.Entity.AddComponent<BallHitDispatcher>();

        dispatcher.Dispatch(wall);
        dispatcher.Dispatch(new Entity("Lone wall"));
        dispatcher.Dispatch(hidden);

        // The wall's parent once for the wall and once past the inactive part; the lone wall calls nothing.
        Assert.Equal(["stack", "stack"], log);
    }

    [Fact]
    public void Launch_happens_once_and_later_moves_only_reenable_the_trail()
    {
        _ = new Runtime();
        var e = new Entity("Ball");
        e.AddComponent<TrailRenderer>();
        var movement = e.AddComponent<BallMovement>();
        var ball = e.AddComponent<Ball>();
        var begins = 0;
        ball.OnBeginMove += () => begins++;
        Assert.False(ball.trailRenderer!.Enabled);

        // The length of 2 is deliberate: the direction must be stored as given, not normalised,
        // and must survive the second Move along Z.
        ball.Move(new Vector3(2f, 0f, 0f));
        // Switched off by hand, since otherwise the trail would still be on from the launch and
        // the second Move would prove nothing.
        ball.trailRenderer.Enabled = false;
        ball.Move(Vector3.UnitZ);

        Assert.Equal(1, begins);
        Assert.True(ball.isActivated);
        Assert.Equal(new Vector3(2f, 0f, 0f), movement.desiredDirection);
        Assert.True(ball.trailRenderer.Enabled);
    }

    [Fact]
    public void Effects_follow_the_launch_and_each_bounce_along_the_new_direction()
    {
        var runtime = new Runtime();
        // The effect's template lives under an inactive parent, so it is not a root entity itself
        // and the search for roots named Fx(Clone) finds spawned copies only.
        var templates = new Entity("Templates");
        templates.SetActive(false);
        var fx = new Entity("Fx", templates.Transform);
        var e = new Entity("Ball");
        var movement = e.AddComponent<BallMovement>();
        var ball = e.AddComponent<Ball>();
        e.AddComponent<BallEffects>().fxHit = fx;
        movement.bounceMask = 1;

        ball.Move(Vector3.UnitX);
        // A wall hit played by hand: the contact opens, its normal points back along -X against
        // the motion, and Step turns the ball round. The launch gives the first effect, facing +X,
        // and the bounce the second, facing -X.
        movement.BeginContact(new Entity("Wall"));
        movement.AddContactPoint(-Vector3.UnitX);
        movement.Step();
        runtime.Frame(Dt);

        var spawned = runtime.Scenes.ActiveScene.RootEntities.Where(x => x.Name == "Fx(Clone)").Select(x => x.Transform).ToList();
        Assert.Equal(2, spawned.Count);
        Assert.True(Vector3.Distance(Vector3.UnitX, spawned[0].Forward) < 1e-4f);
        Assert.True(Vector3.Distance(-Vector3.UnitX, spawned[1].Forward) < 1e-4f);
    }

    [Fact]
    public void Scale_steps_a_quarter_per_hit_and_stays_at_the_target()
    {
        var runtime = new Runtime();
        var e = new Entity("Target");
        e.Transform.LocalScale = Vector3.One;
        var scale = e.AddComponent<ScaleOverHits>();
        // From scale 1 to (3, 1, 5) in 4 hits, each hit adds (0.5, 0, 1), so the first gives (1.5,
        // 1, 2). The loop brings the total to six hits, two more than needed, and the scale must
        // not overshoot.
        scale.targetScale = new Vector3(3f, 1f, 5f);
        scale.hits = 4;
        runtime.Frame(Dt);
        var ball = MakeBall();

        scale.OnBallHit(ball);
        Assert.Equal(new Vector3(1.5f, 1f, 2f), e.Transform.LocalScale);
        for (var i = 0; i < 5; i++)
        {
            scale.OnBallHit(ball);
        }
        Assert.Equal(new Vector3(3f, 1f, 5f), e.Transform.LocalScale);
    }

    [Fact]
    public void A_second_push_back_restarts_from_the_pushed_position_and_returns_in_a_full_duration()
    {
        var runtime = new Runtime();
        var e = new Entity("Target");
        e.Transform.LocalPosition = new Vector3(1f, 0f, 10f);
        var inertia = e.AddComponent<InertiaOnBallHit>();
        inertia.power = 0.5f;
        inertia.duration = 0.2f;
        var ball = MakeBall();

        // The push takes power off Z at once: 10 - 0.5 = 9.5. Six frames are 0.1 s, half of the
        // duration, so the target is then on its way back but not yet home.
        inertia.OnBallHit(ball);
        Assert.Equal(9.5f, e.Transform.LocalPosition.Z);
        runtime.Frames(6);
        Assert.InRange(e.Transform.LocalPosition.Z, 9.6f, 9.99f);

        // Hit again in mid-return, the target goes to 9.5 once more. Pushes do not add up, or it
        // would land nearer 9.
        inertia.OnBallHit(ball);
        Assert.Equal(9.5f, e.Transform.LocalPosition.Z);
        // Nine frames are 0.15 s. The first return had only 0.1 s left, so still being short of 10
        // shows that the second hit started a full 0.2 s. Four more frames make about 0.217 s,
        // enough to arrive.
        runtime.Frames(9);
        Assert.True(e.Transform.LocalPosition.Z < 10f, "the restarted tween must still be running after 0.15 s");
        runtime.Frames(4);
        Assert.Equal(10f, e.Transform.LocalPosition.Z, 4);
    }

    [Fact]
    public void Gates_in_a_row_double_the_balls_and_a_ball_never_triggers_the_same_gate_twice()
    {
        var runtime = new Runtime();
        var template = InactiveBallTemplate();
        var gates = new List<BallMultiplier>();
        for (var i = 0; i < 4; i++)
        {
            var gate = new Entity("Gate" + i);
            gate.Transform.Position = new Vector3(0f, 0f, 10f * (i + 1));
            var m = gate.AddComponent<BallMultiplier>();
            m.ballTemplate = template;
            gates.Add(m);
        }
        var first = MakeBall();
        first.Transform.Position = new Vector3(0.5f, 0.5f, 0f);
        first.Move(Vector3.Normalize(new Vector3(0.1f, 0f, 1f)));
        var balls = new List<Ball> { first };

        foreach (var gate in gates)
        {
            // Loops over a copy because clones are added to the list inside the loop, and changing
            // a list while enumerating it throws.
            foreach (var ball in balls.ToArray())
            {
                var clone = gate.Pass(ball);
                Assert.NotNull(clone);
                // The clone takes X and Z from the gate and only its height from the ball, so the
                // first ball's X of 0.5 is not carried over.
                Assert.Equal(new Vector3(0f, 0.5f, gate.Transform.Position.Z), clone!.Transform.Position);
                Assert.Equal(ball.direction, clone.direction);
                Assert.True(clone.isActivated);
                balls.Add(clone);
            }
            // Now includes the fresh clones: they too count as having passed the gate that made
            // them, or one gate could go on doubling without end.
            foreach (var ball in balls)
            {
                Assert.Null(gate.Pass(ball));
            }
        }
        // One ball doubled by four gates: 2, 4, 8, 16.
        Assert.Equal(16, balls.Count);
        runtime.Frame(Dt);
    }

    /// <summary>A ball to clone, kept under an inactive parent as a level keeps its templates.</summary>
    private static Ball InactiveBallTemplate()
    {
        var templates = new Entity("Templates");
        templates.SetActive(false);
        var templateEntity = new Entity("BallTemplate", templates.Transform);
        templateEntity.AddComponent<BallMovement>();
        return templateEntity.AddComponent<Ball>();
    }

    [Fact]
    public void A_ball_whose_pose_is_not_finite_makes_no_clone_and_clones_once_it_passes_for_real()
    {
        var runtime = new Runtime();
        var template = InactiveBallTemplate();
        var gate = new Entity("Gate").AddComponent<BallMultiplier>();
        gate.Transform.Position = new Vector3(0f, 0f, 10f);
        gate.ballTemplate = template;
        var ball = MakeBall();
        ball.Move(Vector3.UnitZ);

        // One NaN coordinate is enough to refuse the clone. The refusal must not mark the ball as
        // passed, or the valid pass below would also return null.
        ball.Transform.Position = new Vector3(0f, float.NaN, 10f);
        Assert.Null(gate.Pass(ball));

        ball.Transform.Position = new Vector3(0f, 0.5f, 10f);
        var clone = gate.Pass(ball);
        Assert.NotNull(clone);
        Assert.Equal(new Vector3(0f, 0.5f, 10f), clone!.Transform.Position);
        runtime.Frame(Dt);
    }
}
