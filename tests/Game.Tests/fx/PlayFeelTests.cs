/*
 * Runs the boot scene through its fixture and checks how play feel reacts to broken bricks, held
 * runners, lost balls and resuming from pause. Each test gets a game in progress from Playing,
 * then raises an event or calls a hit reaction directly, so no ball has to fly anywhere. It then
 * steps frames and reads the clock, the shake and the labels. Two clocks matter here: game time,
 * which a hold stops, and unscaled time, which the shake is read against.
 */
using Engine;
using Engine.Rendering;
using Fx;
using Game.Tests.Ui;
using Gameplay;
using Kernel;
using Models;
using Views;

namespace Game.Tests.Fx;

/// <summary>Shake, hit pause, combos and the resume countdown, on the real boot scene.</summary>
public sealed class PlayFeelTests
{
    /// <summary>
    /// The caller owns the fixture and must dispose it. Reduced motion is set before the game
    /// begins, so no frame of play runs under the other setting.
    /// </summary>
    private static BootFixture Playing(bool reducedMotion)
    {
        var fx = new BootFixture();
        fx.Runtime.MakeCurrent();
        PlayerSettingsService.Instance.SetReducedMotion(reducedMotion);
        fx.Controller.BeginGame();
        fx.Frames(2);
        return fx;
    }

    /// <summary>
    /// Calls the brick's reaction directly with whichever ball is found first. A level with no
    /// brick left throws here, so the test stops at the cause.
    /// </summary>
    private static void BreakABrick(BootFixture fx)
    {
        fx.Runtime.MakeCurrent();
        var brick = EngineObject.FindFirst<DestroyableBrick>() ?? throw new InvalidOperationException("no brick on the level");
        brick.OnBallHit(EngineObject.FindFirst<Ball>()!);
    }

    /// <summary>A barrier stopping the runner, as its stop zone reports it.</summary>
    private static void HoldTheRunner(BootFixture fx)
    {
        fx.Runtime.MakeCurrent();
        // A level without a stop zone gets a bare one, so the barrier case does not depend on the
        // layout.
        var zone = EngineObject.FindFirst<StopZone>() ?? new Entity("Barrier").AddComponent<StopZone>();
        LevelEvents.Of(fx.Runtime).RaiseRunnerHeld(EngineObject.FindFirst<CharPlayer>()!, zone);
    }

    [Theory]
    [InlineData("brick", false)]
    [InlineData("brick", true)]
    [InlineData("barrier", false)]
    [InlineData("barrier", true)]
    public void A_brick_break_or_a_barrier_shakes_and_holds_game_time_for_three_frames_unless_motion_is_reduced(string what, bool reduced)
    {
        using var fx = Playing(reduced);
        var clock = fx.Runtime.Clock;
        var time = clock.Time;
        if (what == "brick")
        {
            BreakABrick(fx);
        }
        else
        {
            HoldTheRunner(fx);
        }
        // Read before any frame runs, while the shake is fresh, and against unscaled time because
        // game time is about to stand still.
        var shake = RenderWorld.Of(fx.Runtime).Shake.Current(clock.UnscaledTime);
        var held = 0;
        for (var f = 0; f < 10; f++)
        {
            // A frame counts as held when game time is exactly the same after it. Ten frames are
            // watched, so a hold longer than three would show up too.
            var before = clock.Time;
            fx.Frames(1);
            if (clock.Time == before)
            {
                held++;
            }
        }
        if (reduced)
        {
            Assert.Equal((0f, 0), (shake, held));
        }
        else
        {
            Assert.True(shake > 0f);
            // 50 ms at 60 frames a second: three frames stand still, then time runs at its own scale again.
            Assert.Equal(3, held);
        }
        // True in both cases: after a hold of three, seven of the ten frames are left for time to
        // move on.
        Assert.Equal(1f, clock.TimeScale);
        Assert.True(clock.Time > time);
    }

    [Fact]
    public void Reduced_motion_also_keeps_the_lost_ball_flash_and_shake_off()
    {
        using var fx = Playing(reducedMotion: true);
        var cues = fx.Find<PlayerCues>();
        foreach (var ball in EngineObject.FindAll<Ball>())
        {
            LevelEvents.Of(fx.Runtime).RaiseBallLost(ball);
        }
        fx.Frames(1);
        Assert.Equal(0f, cues.Flash!.color.a);
        // Nor does the vibration's stand-in on the desktop shake the view.
        Assert.Equal(0f, RenderWorld.Of(fx.Runtime).Shake.Current(fx.Runtime.Clock.UnscaledTime));
    }

    [Fact]
    public void Bricks_broken_in_a_quick_chain_show_a_rising_combo_and_a_pause_resets_nothing_else()
    {
        using var fx = Playing(reducedMotion: false);
        var feel = fx.Find<PlayFeel>();
        BreakABrick(fx);
        fx.Seconds(0.3f);
        BreakABrick(fx);
        fx.Seconds(0.3f);
        BreakABrick(fx);
        Assert.Equal(3, feel.Combo);
        Assert.True(feel.ComboLabel!.Entity.ActiveInHierarchy);
        Assert.Equal("+3 COMBO", feel.ComboLabel.text);
        // The wait since the third break adds up to ComboShowSeconds + 0.1 + ComboGap, which is
        // longer than the gap alone, so the next break starts a new chain at 1 instead of reaching
        // 4.
        fx.Seconds(PlayFeel.ComboShowSeconds + 0.1f);
        Assert.False(feel.ComboLabel.Entity.ActiveInHierarchy);
        fx.Seconds(PlayFeel.ComboGap);
        BreakABrick(fx);
        Assert.Equal(1, feel.Combo);
    }

    [Fact]
    public void Resume_counts_three_two_one_with_play_still_and_then_goes_on()
    {
        using var fx = Playing(reducedMotion: false);
        var pause = fx.Find<PauseView>();
        pause.Pause();
        fx.Frames(2);
        // Taken once the pause has settled for two frames. Each countdown frame is compared with
        // this value.
        var time = fx.Runtime.Clock.Time;
        pause.Resume_Clicked();
        var seen = new List<string>();
        while (pause.IsPaused)
        {
            // A text is kept only when it differs from the last one, so a digit shown for many
            // frames is listed once.
            if (pause.CountdownText!.Entity.ActiveInHierarchy && (seen.Count == 0 || seen[^1] != pause.CountdownText.text))
            {
                seen.Add(pause.CountdownText.text);
            }
            Assert.Equal(time, fx.Runtime.Clock.Time);
            fx.Frames(1);
            // Bounds the loop: a fourth text or a countdown that never ends fails the test instead
            // of hanging it.
            Assert.True(seen.Count <= 3 && fx.Runtime.Clock.FrameCount < 10_000);
        }
        Assert.Equal(["3", "2", "1"], seen);
        Assert.False(pause.CountdownText!.Entity.ActiveInHierarchy);
        Assert.Equal(GameState.Game, fx.Model.State);
    }
}
