/*
 * Runs a CharPlayer through whole engine frames on scripted pointer input and checks its position,
 * its strafe value, the animator parameters and the IK weights. MakeRunner supplies a runner that
 * has already lived through one frame with the pointer up at the middle of a 500 px wide screen.
 * From there a test changes the input or calls the player, runs frames, and reads the results,
 * because a change takes effect in the frame that follows it. The expected distances rest on the
 * screen width, the sens value and the 1/60 s step, so changing any of these means working the
 * numbers out again.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Gameplay;

namespace Game.Tests.Gameplay;

public class CharPlayerTests
{
    private const float Dt = 1f / 60f;

    private static (Runtime Runtime, ScriptedInput Input, CharPlayer Player, Animator Animator) MakeRunner(float sens = 600f)
    {
        // Horizontal deltas span two units across the screen: 25 px of 500 gives 0.1 and 250 px
        // gives 1.
        var input = new ScriptedInput { ScreenWidth = 500, ScreenHeight = 1000 };
        var runtime = new Runtime(input);
        var root = new Entity("Root");
        // The root stays inactive until the fields are set, so start-up work that runs on
        // activation sees zoneWidth, maxSpeed and sens at their final values.
        root.SetActive(false);
        var e = new Entity("Runner", root.Transform) { Tag = "Player" };
        var animator = e.AddComponent<Animator>();
        var player = e.AddComponent<CharPlayer>();
        e.AddComponent<IKControl>().IKActive = true;
        player.zoneWidth = 4f;
        player.maxSpeed = 5f;
        player.sens = sens;
        root.SetActive(true);
        // One frame with the pointer up at mid-screen gives later drags a known starting point of
        // 250 px.
        input.MoveTo(250f, 500f);
        runtime.Frame(Dt);
        return (runtime, input, player, animator);
    }

    [Theory]
    [InlineData(500f, 4f)]
    [InlineData(0f, -4f)]
    public void A_drag_far_beyond_the_lane_edge_stops_exactly_at_the_edge(float toX, float expected)
    {
        // Half a screen is a delta of 1, which at this sens asks for 100000 / 60, about 1667
        // units, in one frame. The result must be exactly 4 or -4, so no tolerance is given.
        var (runtime, input, player, _) = MakeRunner(sens: 100000f);
        input.Press();
        runtime.Frame(Dt);
        input.MoveTo(toX, 500f);
        runtime.Frames(3);
        Assert.Equal(expected, player.Transform.Position.X);
        Assert.Equal(0f, player.Transform.Position.Y);
    }

    [Fact]
    public void The_press_frame_gives_a_zero_delta_and_no_sideways_motion()
    {
        var (runtime, input, player, _) = MakeRunner();
        runtime.Frames(2);
        // The pointer jumped while up; the press must not turn that jump into a drag.
        input.MoveTo(450f, 500f);
        // The jump is 200 px, a delta of 0.8. Taken as a drag it would ask for 8 units and end at
        // the edge, so a leak could not be mistaken for rounding.
        input.Press();
        runtime.Frame(Dt);
        Assert.Equal(0f, player.Transform.Position.X);

        input.MoveTo(475f, 500f);
        runtime.Frame(Dt);
        // 25 px of 500 is a delta of 0.1; × sens 600 × 1/60 s = 1 unit.
        Assert.Equal(1f, player.Transform.Position.X, 4);
    }

    /// <summary>A 30 px drag spread evenly over half a second, played at <paramref name="fps"/>.</summary>
    private static float DragDistance(int fps)
    {
        var (runtime, input, player, _) = MakeRunner();
        input.Press();
        runtime.Frame(1f / fps);
        // The integer half-second is exact for the rates used: 15 frames at 30 fps, 30 at 60 and
        // 72 at 144. The press frame comes before them and adds no distance.
        var frames = fps / 2;
        for (var i = 1; i <= frames; i++)
        {
            // Computing the position from the start, not by adding steps, makes the last frame
            // land on 280 px at any rate.
            input.MoveTo(250f + (30f * i / frames), 500f);
            runtime.Frame(1f / fps);
        }
        return player.Transform.Position.X;
    }

    [Fact]
    public void The_same_drag_over_the_same_time_moves_the_runner_the_same_distance_at_any_frame_rate()
    {
        // 30 px of 500 is 0.12 normalised units; × sens 600 × 1/60 = 1.2 units, the 60 fps feel.
        var at60 = DragDistance(60);
        Assert.Equal(1.2f, at60, 3);
        foreach (var fps in new[] { 30, 144 })
        {
            // A two per cent band is allowed because the distance is summed over a different
            // number of frames at each rate.
            Assert.InRange(DragDistance(fps), at60 * 0.98f, at60 * 1.02f);
        }
    }

    [Fact]
    public void Released_pointer_lets_the_strafe_decay_and_the_runner_run_straight()
    {
        var (runtime, input, player, animator) = MakeRunner();
        player.Move();
        input.Press();
        runtime.Frame(Dt);
        // 50 px is a delta of 0.2, or 2 units. That is well inside the edge at 4, so an unchanged
        // X after the release cannot be put down to the clamp.
        input.MoveTo(300f, 500f);
        runtime.Frame(Dt);
        var strafe = player.strafe;
        Assert.True(strafe > 0f);
        var x = player.Transform.Position.X;
        var z = player.Transform.Position.Z;

        input.Release();
        // Moving a raised pointer 200 px to the left must leave X exactly as it was.
        input.MoveTo(100f, 500f);
        runtime.Frames(30);

        Assert.Equal(x, player.Transform.Position.X);
        // 30 frames of 1/60 s at 5 units/s make 2.5 units forward.
        Assert.Equal(z + (30 * Dt * 5f), player.Transform.Position.Z, 3);
        // After half a second the strafe must have lost at least 30 per cent without swinging
        // below zero, and the animator must hold the same value.
        Assert.InRange(player.strafe, 0f, strafe * 0.7f);
        Assert.Equal(player.strafe, animator.GetFloat("Strafe"));
        Assert.Equal(1f, animator.GetFloat("Speed"));
    }

    [Fact]
    public void After_Stop_speed_reads_zero_but_the_runner_can_still_be_dragged()
    {
        var (runtime, input, player, animator) = MakeRunner();
        player.Move();
        runtime.Frames(5);
        player.Stop();
        input.Press();
        runtime.Frame(Dt);
        // Z is read after a frame has run since Stop, so the comparison covers the drag frame
        // alone.
        var z = player.Transform.Position.Z;
        input.MoveTo(300f, 500f);
        runtime.Frame(Dt);
        Assert.Equal(z, player.Transform.Position.Z);
        Assert.True(player.Transform.Position.X > 0f);
        Assert.Equal(0f, animator.GetFloat("Speed"));
    }

    [Fact]
    public void A_finished_runner_ignores_drags_dances_and_drops_its_IK()
    {
        var (runtime, input, player, animator) = MakeRunner();
        player.Move();
        runtime.Frames(5);
        player.Finish();
        // The position is taken right after Finish with no frame between, so the four frames below
        // also prove that the forward run ends at once.
        var p = player.Transform.Position;
        input.Press();
        runtime.Frame(Dt);
        input.MoveTo(400f, 500f);
        runtime.Frames(3);

        Assert.Equal(p, player.Transform.Position);
        Assert.True(animator.GetBool("Dance"));
        Assert.Equal(0f, animator.GetFloat("Strafe"));
        Assert.Equal(0f, animator.GetFloat("Speed"));
        Assert.False(player.GetComponent<IKControl>()!.IKActive);
        Assert.Equal(0f, animator.GetLookAtWeight());
    }

    [Fact]
    public void IK_weights_follow_the_active_flag_and_the_head_looks_three_units_ahead_of_the_start()
    {
        var (runtime, _, player, animator) = MakeRunner();
        var ik = player.GetComponent<IKControl>()!;
        ik.LookAtWeight = 0.5f;
        ik.HandsWeight = 0.25f;
        var hand = new Entity("Hand");
        hand.Transform.Position = new Vector3(1f, 2f, 3f);
        ik.rightHandTarget = hand.Transform;
        // The weights and targets reach the animator during a frame, so they are read back after
        // it. The runner never moved from the origin, which puts the look target at (0, 0, 3).
        runtime.Frame(Dt);

        Assert.Equal(new Vector3(0f, 0f, 3f), ik.lookAtTarget);
        Assert.Equal(0.5f, animator.GetLookAtWeight());
        Assert.Equal(0.25f, animator.GetIKPositionWeight(AvatarIKGoal.RightHand));
        Assert.Equal(0.25f, animator.GetIKRotationWeight(AvatarIKGoal.LeftHand));
        Assert.Equal(new Vector3(1f, 2f, 3f), animator.GetIKPosition(AvatarIKGoal.RightHand));
        Assert.Equal(new Vector3(0f, 0f, 3f), animator.GetLookAtPosition());
    }
}
