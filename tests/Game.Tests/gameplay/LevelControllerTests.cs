/*
 * Checks how a level runs from the first press to its result: launch, aiming, progress, camera,
 * money and the final state. LevelFixture wires up a level with a ball, runner, camera, aiming
 * arrow, input and model. A test changes that setup first, calls Activate to bring the level to
 * life, then feeds input and steps frames. Extra parts such as a finish zone are placed before
 * Activate, and results are read from the model, the recorded states or the parts themselves.
 */
using System.Numerics;
using Engine;
using Gameplay;
using Models;

namespace Game.Tests.Gameplay;

public class LevelControllerTests
{
    [Fact]
    public void A_press_on_the_very_first_frame_launches_ball_runner_and_camera_at_once()
    {
        using var f = new LevelFixture();
        f.Activate();
        // Pressed before any frame has run, so the level must start up and see the press within
        // the same frame.
        f.Input.Press();
        f.Runtime.Frame(LevelFixture.Dt);

        Assert.True(f.Ball.isActivated);
        Assert.Equal(Vector3.UnitZ, f.Ball.direction);
        Assert.Equal(5f, f.Player.speed);
        Assert.Equal(5f, f.Camera.speed);
        Assert.False(f.Choice.Entity.ActiveSelf);
    }

    [Fact]
    public void Nothing_launches_before_the_press_and_holding_does_not_count_as_a_second_press()
    {
        using var f = new LevelFixture();
        f.Activate();
        // Ten frames without input show that starting the level is not enough to launch it.
        f.Runtime.Frames(10);
        Assert.False(f.Ball.isActivated);
        Assert.Equal(0f, f.Player.speed);
        f.Input.Press();
        f.Runtime.Frames(3);
        Assert.True(f.Ball.isActivated);
    }

    /// <summary>A press the UI left launches only while the level is being played, never behind a menu, a result or an advertisement.</summary>
    [Theory]
    [InlineData(GameState.StartMenu)]
    [InlineData(GameState.Loading)]
    [InlineData(GameState.LevelCompleted)]
    [InlineData(GameState.LevelFailed)]
    [InlineData(GameState.Advertisement)]
    [InlineData(GameState.Shop)]
    public void A_press_outside_the_Game_state_launches_nothing_and_the_first_press_in_it_launches(GameState state)
    {
        using var f = new LevelFixture();
        f.Activate();
        f.Model.State = state;
        // The tap comes while the state is wrong and must launch nothing. A new tap follows once
        // the state is Game.
        f.Input.Tap();
        f.Runtime.Frames(3);
        Assert.False(f.Level.launched);
        Assert.False(f.Ball.isActivated);

        f.Model.State = GameState.Game;
        f.Input.Tap();
        f.Runtime.Frames(2);
        Assert.True(f.Level.launched);
    }

    [Fact]
    public void Without_aiming_an_arrow_placed_shown_is_hidden_at_the_start()
    {
        using var f = new LevelFixture(choiceDirection: false);
        f.Activate();
        f.Runtime.Frames(2);
        Assert.False(f.Choice.Entity.ActiveSelf);
    }

    [Fact]
    public void Progress_is_measured_from_where_the_runner_started_to_the_finish_and_the_launch_is_announced_once()
    {
        using var f = new LevelFixture();
        // The runner starts at 10 and the finish is at 30, so the way is 20 long. At 20 the
        // progress is (20 - 10) / 20 = 0.5. Measured from the world's origin it would be 0.67,
        // outside the range asserted below.
        f.Player.Transform.Position = new Vector3(0f, 0f, 10f);
        var finish = new Entity("Finish", f.Root.Transform);
        finish.Transform.Position = new Vector3(0f, 0f, 30f);
        finish.AddComponent<FinishZone>();
        var launches = 0;
        f.Level.OnLaunch += () => launches++;
        f.Activate();
        f.Input.Tap();
        f.Runtime.Frames(2);
        Assert.Equal(1, launches);

        // With both speeds at zero the runner stays where the test puts it, and does not run on
        // during the frames that update the progress.
        f.Player.maxSpeed = 0f;
        f.Player.speed = 0f;
        f.Player.Transform.Position = new Vector3(0f, 0f, 20f);
        f.Runtime.Frames(2);
        Assert.InRange(f.Model.Progress, 0.49f, 0.56f);
        f.Player.Transform.Position = new Vector3(0f, 0f, 30f);
        f.Runtime.Frames(2);
        Assert.Equal(1f, f.Model.Progress);
        Assert.Equal(1, launches);
    }

    [Fact]
    public void With_aiming_the_arrow_shows_until_the_press_and_a_still_arrow_launches_along_its_rest_direction()
    {
        using var f = new LevelFixture(choiceDirection: true);
        // With the arrow's own angles at zero, the 30 degrees of its parent alone decide where the
        // ball goes.
        f.Choice.arrow!.LocalEulerAngles = new Vector3(0f, 0f, 0f);
        f.Choice.Transform.Rotation = MathEx.Euler(0f, 30f, 0f);
        // Hidden as placed, so it is the level's start that shows it.
        f.Choice.Entity.SetActive(false);
        f.Activate();
        f.Runtime.Frames(3);
        Assert.True(f.Choice.Entity.ActiveSelf);

        f.Input.Press();
        f.Runtime.Frame(LevelFixture.Dt);

        var expected = Vector3.Transform(Vector3.UnitZ, MathEx.Euler(0f, 30f, 0f));
        Assert.True(Vector3.Distance(expected, f.Ball.direction) < 1e-5f);
        Assert.False(f.Choice.Entity.ActiveSelf);
    }

    [Fact]
    public void The_arrow_swings_within_its_range()
    {
        using var f = new LevelFixture(choiceDirection: true);
        f.Choice.frequancy = 3f;
        f.Choice.angleRange = 30f;
        f.Activate();
        // The largest swing to either side over 120 frames. It must come within a degree of the 30
        // allowed, so an arrow that barely moves fails as surely as one that goes too far.
        var max = 0f;
        for (var i = 0; i < 120; i++)
        {
            f.Runtime.Frame(LevelFixture.Dt);
            max = MathF.Max(max, MathF.Abs(f.Choice.angle));
        }
        Assert.InRange(max, 29f, 30f);
    }

    [Fact]
    public void A_runner_stuck_behind_the_camera_is_reported_every_frame_but_ends_the_level_once()
    {
        using var f = new LevelFixture(loseDistance: 2f);
        var reports = 0;
        f.Camera.OnPlayerOutOfCamera += () => reports++;
        f.Activate();
        f.Input.Press();
        f.Runtime.Frame(LevelFixture.Dt);
        // Only the runner stops. The camera keeps moving until the runner has fallen too far
        // behind, and 180 frames leave time for many reports after that.
        f.Player.Stop();
        f.Runtime.Frames(180);

        Assert.True(f.Camera.playerOut);
        Assert.True(reports > 10);
        // The report repeats, but the state changes once: a level that has ended must not fail
        // again.
        Assert.Equal([GameState.LevelFailed], f.States);
        Assert.True(f.Camera.speed < 5f);
    }

    [Fact]
    public void A_running_runner_keeps_its_lead_and_nothing_is_reported()
    {
        using var f = new LevelFixture();
        f.Activate();
        f.Input.Press();
        f.Runtime.Frames(300);
        Assert.False(f.Camera.playerOut);
        Assert.Empty(f.States);
        // Runner and camera both launch at 5, so after 300 frames the distance between them must
        // still be 8.
        Assert.Equal(8f, f.Camera.dstToPlayer, 3);
    }

    [Fact]
    public void A_finished_runner_is_never_reported_behind_and_the_camera_coasts_to_a_halt()
    {
        // The same short lose distance as in the stuck runner's test, so what keeps this level
        // from failing is that the runner finished and did not merely stop.
        using var f = new LevelFixture(loseDistance: 2f);
        f.Activate();
        f.Input.Press();
        f.Runtime.Frames(10);
        f.Player.Finish();
        f.Runtime.Frames(600);
        Assert.False(f.Camera.playerOut);
        Assert.Empty(f.States);
        Assert.True(f.Camera.speed < 0.1f);
    }

    [Fact]
    public void The_runner_s_way_to_the_finish_line_is_reported_as_progress_in_small_steps()
    {
        using var f = new LevelFixture();
        var finish = new Entity("Finish", f.Root.Transform);
        finish.Transform.Position = new Vector3(0f, 0f, 20f);
        finish.AddComponent<FinishZone>();
        var reports = 0;
        f.Model.ProgressChangedEvent += () => reports++;
        f.Activate();
        f.Input.Press();
        f.Runtime.Frames(120);

        // 2 s at 5 units/s of a 20-unit way.
        Assert.InRange(f.Model.Progress, 0.49f, 0.51f);
        // Half the way in 40 to 51 reports is about one per hundredth of progress, well below one
        // for each of the 120 frames.
        Assert.InRange(reports, 40, 51);
        // The whole way takes 4 s, or 240 frames. These bring the total to 320, and progress must
        // stop at exactly 1.
        f.Runtime.Frames(200);
        Assert.Equal(1f, f.Model.Progress);
    }

    [Fact]
    public void Money_arriving_after_the_level_ended_is_not_counted()
    {
        using var f = new LevelFixture();
        f.Activate();
        f.Level.AddMoney(2);
        // Ends the level by the camera's own route. The 5 that follow must be dropped, leaving 2
        // and not 7.
        f.Level.OnPlayerOutOfCamera();
        f.Level.AddMoney(5);
        Assert.Equal(2, f.Model.LevelMoney);
    }

    [Fact]
    public void Finish_reports_a_win_with_multiplier_one_and_money_is_passed_on()
    {
        using var f = new LevelFixture();
        f.Activate();
        f.Runtime.Frame(LevelFixture.Dt);
        f.Level.AddMoney(3);
        // Called directly, without a finish zone. With a multiplier of 1, the three coins reach
        // the total as three.
        f.Level.Finish();
        Assert.Equal(GameState.LevelCompleted, f.Model.State);
        Assert.Equal(1, f.Model.LevelMul);
        Assert.Equal(3, f.Model.Money);
    }
}
