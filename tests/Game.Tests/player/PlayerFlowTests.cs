/*
 * Drives the booted game by pointer and keys and checks the state, views, saved files and ads that
 * result. Each test makes a BootFixture, and the helpers Press, PressNamed, Key, TapAgain and
 * StartPlaying set its scripted input and step frames so that the game sees it. Lookups such as
 * FindAll work on the current runtime, so with two fixtures alive MakeCurrent has to come before
 * them. Many tests wait PressGuard.Seconds between steps, because a press soon after another at
 * the same place is ignored. Tests of saved settings boot twice on one folder, closing the first
 * fixture before the second.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Ui;
using Gameplay;
using Kernel;
using Models;
using Views;

namespace Game.Tests.Player;

/// <summary>The start menu's buttons, the pause panel, the drag hint and the keys, through the real boot scene.</summary>
public sealed class PlayerFlowTests
{
    private static ScriptedInput Input(BootFixture fx) => (ScriptedInput)fx.Runtime.Input;

    /// <summary>Presses <paramref name="target"/> with the pointer: held for two frames, then released.</summary>
    private static void Press(BootFixture fx, RectTransform target)
    {
        // The target is looked at in the current runtime, which another fixture in the same test
        // may have changed.
        fx.Runtime.MakeCurrent();
        // A hidden target still has a rectangle, and a press there would hit whatever is shown in
        // its place, so the test stops here.
        Assert.True(target.Entity.ActiveInHierarchy, $"{target.Entity.Name} is not shown");
        var r = target.GetScreenRect();
        var input = Input(fx);
        input.MousePosition = new Vector2(r.x + (r.Width / 2f), r.y + (r.Height / 2f));
        input.Press();
        fx.Frames(2);
        input.Release();
        fx.Frames(3);
    }

    private static void PressNamed(BootFixture fx, string name)
    {
        fx.Runtime.MakeCurrent();
        // Several screens have a button of the same name, such as NoThanks, so only one that is
        // shown will do.
        var button = EngineObject.FindAll<Button>().FirstOrDefault(b => b.Entity.Name == name && b.Entity.ActiveInHierarchy)
            ?? throw new InvalidOperationException($"no visible button {name}");
        Press(fx, button.GetComponent<RectTransform>()!);
    }

    private static void Key(BootFixture fx, Engine.Key key)
    {
        // One frame down and one frame up make a single press; a caller comparing runs must count
        // both frames.
        Input(fx).SetKey(key, true);
        fx.Frames(1);
        Input(fx).SetKey(key, false);
        fx.Frames(1);
    }

    private static void StartPlaying(BootFixture fx)
    {
        // The primary target is searched for in the current runtime, so this has to come first.
        // The two asserts let callers take it that the level is running when this returns.
        fx.Runtime.MakeCurrent();
        Press(fx, ScreenButtons.FindPrimaryTarget()!);
        Assert.Equal(GameState.Game, fx.Model.State);
        Assert.True(fx.Find<LevelController>().launched);
    }

    private static (Vector3 Runner, Vector3 Ball, Vector3 Camera, float Time) Snapshot(BootFixture fx)
    {
        fx.Runtime.MakeCurrent();
        // The clock's time is part of the result, so comparing two snapshots also shows whether
        // time stood still. The values are compared exactly, without tolerance.
        return (fx.Find<CharPlayer>().Transform.Position, fx.Find<LevelController>().startBall!.Transform.Position,
            fx.Find<CameraController>().Transform.Position, Runtime.Current.Clock.Time);
    }

    [Fact]
    public void The_start_menus_shop_button_opens_the_shop_and_its_close_returns_to_the_start_menu()
    {
        using var fx = new BootFixture();
        // The boot scene's services register themselves rather than being made a second time on first use.
        Assert.Single(EngineObject.FindAll<GameSounds>());
        Assert.Single(EngineObject.FindAll<PlayerCues>());
        PressNamed(fx, "ShopEntry");
        Assert.Equal(GameState.Shop, fx.Model.State);
        Assert.True(fx.Find<ShopView>().IsVisible);

        // The shop's primary target is its close button, so the same press helper takes the player
        // back.
        Press(fx, fx.Find<ShopView>().PrimaryTarget!);
        Assert.Equal(GameState.StartMenu, fx.Model.State);
        Assert.True(fx.Find<StartView>().IsVisible);
        Assert.False(fx.Find<ShopView>().IsVisible);
    }

    [Fact]
    public void Esc_closes_the_shop_to_the_start_menu_as_it_closes_the_settings_panel_but_not_under_an_ad()
    {
        using var fx = new BootFixture();
        PressNamed(fx, "ShopEntry");
        Assert.Equal(GameState.Shop, fx.Model.State);

        // The object serves only as a token: Release must be given the one that was passed to
        // Block.
        var ad = new object();
        fx.Runtime.InputBlocker.Block(ad);
        Key(fx, Engine.Key.Escape);
        Assert.Equal(GameState.Shop, fx.Model.State);
        fx.Runtime.InputBlocker.Release(ad);

        // The same key now works, which shows that the blocker alone held it back before.
        Key(fx, Engine.Key.Escape);
        Assert.Equal(GameState.StartMenu, fx.Model.State);
        Assert.False(fx.Find<ShopView>().IsVisible);
        Assert.False(fx.Find<SettingsView>().IsVisible);
    }

    [Fact]
    public void The_second_tap_of_a_double_tap_on_the_settings_DONE_does_not_start_the_level_but_a_later_tap_does()
    {
        using var fx = new BootFixture();
        PressNamed(fx, "Settings");
        var view = fx.Find<SettingsView>();
        Press(fx, view.PrimaryTarget!);
        Assert.False(view.IsVisible);

        // The second tap lands where DONE was, on the start menu's touch panel, a few frames later.
        TapAgain(fx);
        Assert.Equal(GameState.StartMenu, fx.Model.State);
        // The gear answers without any wait because this press lands away from DONE; only repeats
        // at the old spot are held back.
        PressNamed(fx, "Settings");
        Assert.True(view.IsVisible);
        Key(fx, Engine.Key.Escape);

        // Once the guard's time has passed, a tap on the touch panel is a new one and must start
        // the level.
        fx.Seconds(PressGuard.Seconds);
        StartPlaying(fx);
    }

    /// <summary>The second tap of a double tap: pressed again where the pointer is, a few frames later.</summary>
    private static void TapAgain(BootFixture fx)
    {
        // The pointer is not moved and no target is checked, since the question is what the tap
        // hits there. A press must have placed the pointer before.
        var input = Input(fx);
        input.Press();
        fx.Frames(2);
        input.Release();
        fx.Frames(3);
    }

    [Fact]
    public void A_double_tap_on_the_shops_close_or_the_pauses_HOME_leaves_the_start_menu_as_it_is()
    {
        using var fx = new BootFixture();
        var settings = fx.Find<SettingsView>();
        PressNamed(fx, "ShopEntry");
        Press(fx, fx.Find<ShopView>().PrimaryTarget!);
        Assert.Equal(GameState.StartMenu, fx.Model.State);
        // The shop's close sits over the start menu's gear.
        TapAgain(fx);
        Assert.False(settings.IsVisible);

        // Lets the guard from the shop's close run out, so that the second half starts afresh.
        fx.Seconds(PressGuard.Seconds);
        StartPlaying(fx);
        Key(fx, Engine.Key.Escape);
        PressNamed(fx, "Home");
        // One extra tap follows HOME at once and another comes when the model reports the start
        // menu, so the change is covered on both sides.
        TapAgain(fx);
        fx.RunUntil(() => fx.Model.State == GameState.StartMenu);
        TapAgain(fx);
        Assert.Equal(GameState.StartMenu, fx.Model.State);

        fx.Seconds(PressGuard.Seconds);
        StartPlaying(fx);
    }

    [Fact]
    public void A_double_or_triple_tap_on_No_thanks_after_a_victory_or_an_unlock_offer_leaves_the_next_start_menu_as_it_is()
    {
        using var fx = new BootFixture();
        var offers = 0;
        // Two wins are played so that both ways out are met: one round ends straight in the start
        // menu, the other passes through the unlock offer. The count after the loop proves it.
        for (var round = 0; round < 2; round++)
        {
            fx.PlayLevel(win: true);
            // Gives the end screen time to show its buttons, as PressNamed throws when the button
            // is not visible.
            fx.Seconds(2.5f);
            PressNamed(fx, "NoThanks");
            if (fx.Model.State == GameState.ItemUnlocked)
            {
                offers++;
                // This press is meant, so it waits until it can't be taken for a repeat of the
                // last one on a button of the same name.
                fx.Seconds(PressGuard.Seconds);
                PressNamed(fx, "NoThanks");
            }
            // A triple tap: two more taps, about 0.15 s apart.
            for (var tap = 0; tap < 2; tap++)
            {
                // Four idle frames and the five of TapAgain make 9 frames, which is 0.15 s at 60 a
                // second.
                fx.Frames(4);
                TapAgain(fx);
            }
            fx.RunUntil(() => fx.Model.State == GameState.StartMenu);
            TapAgain(fx);
            Assert.Equal(GameState.StartMenu, fx.Model.State);
            fx.Seconds(PressGuard.Seconds);
        }
        Assert.Equal(1, offers);
        StartPlaying(fx);
    }

    [Theory]
    [InlineData("NoThanks")]
    [InlineData("Restart")]
    public void A_triple_tap_on_the_failure_screens_buttons_leaves_the_next_start_menu_as_it_is(string button)
    {
        using var fx = new BootFixture();
        if (button == "Restart")
        {
            // RESTART takes the revive offer's place when the game offers no revive.
            fx.Find<Kernel.Advertising.HyperRewarded>().UseRevive = false;
            fx.Find<LoseViewRvHandler>().UpdateButtons();
        }
        fx.PlayLevel(win: false);
        fx.Seconds(2.5f);
        PressNamed(fx, button);
        // Two more taps on the same spot, about 0.15 s apart: they land on the start menu as it appears.
        for (var tap = 0; tap < 2; tap++)
        {
            fx.Frames(4);
            TapAgain(fx);
            // Checked after each tap, so a level started by the first one is not hidden by what
            // follows. The state may be the failure screen or already the start menu.
            Assert.NotEqual(GameState.Game, fx.Model.State);
        }
        fx.RunUntil(() => fx.Model.State == GameState.StartMenu);
        Assert.False(fx.Find<LevelController>().launched);
        fx.Seconds(PressGuard.Seconds);
        StartPlaying(fx);
    }

    /// <summary>The player's own tap on TAP TO PLAY, aimed at it and not at the button before, acts at once however soon the menu appeared.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(40)]
    public void A_tap_on_TAP_TO_PLAY_after_a_failure_always_starts_the_level(int framesAfterTheMenu)
    {
        using var fx = new BootFixture();
        fx.PlayLevel(win: false);
        fx.Seconds(2.5f);
        PressNamed(fx, "NoThanks");
        fx.RunUntil(() => fx.Model.State == GameState.StartMenu, 600);
        // No wait for the guard here, unlike in the other tests: the delays run from the menu's
        // first frame to 40 frames, about 0.67 s, and the tap has to work at each of them.
        fx.Frames(framesAfterTheMenu);
        StartPlaying(fx);
    }

    [Fact]
    public void A_tap_just_beside_a_start_menu_button_does_nothing()
    {
        using var fx = new BootFixture();
        fx.Runtime.MakeCurrent();
        var shop = EngineObject.FindAll<Button>().First(b => b.Entity.Name == "ShopEntry" && b.Entity.ActiveInHierarchy);
        var r = shop.GetComponent<RectTransform>()!.GetScreenRect();
        // The distance is 0.3 of the shorter side, so a button of 100 by 50 pixels is missed by
        // 15. The three points lie beside it, past its lower y edge and off one corner.
        var near = 0.3f * MathF.Min(r.Width, r.Height);
        var input = Input(fx);
        foreach (var at in new[] { new Vector2(r.x + r.Width + near, r.y + (r.Height / 2f)), new Vector2(r.x + (r.Width / 2f), r.y - near), new Vector2(r.x - near, r.y + r.Height + near) })
        {
            input.MousePosition = at;
            input.Press();
            fx.Frames(2);
            input.Release();
            fx.Frames(3);
            // The state matters as much as the shop: a near miss must not fall through to the
            // touch panel and start the level.
            Assert.Equal(GameState.StartMenu, fx.Model.State);
            Assert.False(fx.Find<ShopView>().IsVisible);
            // Each point is judged alone; without the wait the guard could swallow the next tap
            // and the test would pass for the wrong reason.
            fx.Seconds(PressGuard.Seconds);
        }
        StartPlaying(fx);
    }

    [Theory]
    [InlineData(true, Engine.Key.Enter)]
    [InlineData(true, Engine.Key.Space)]
    [InlineData(false, Engine.Key.Enter)]
    public void A_key_on_a_level_end_screen_goes_on_without_an_ad(bool win, Engine.Key key)
    {
        using var fx = new BootFixture();
        var ads = Engine.Platform.Ads.AdMediation.For(fx.Runtime);
        fx.PlayLevel(win);
        fx.Seconds(2.5f);
        Assert.NotNull(ScreenButtons.FindPrimaryTarget());
        // Counted after the level, so ads shown earlier don't matter and only those brought on by
        // the key would.
        var shown = ads.ShownCount;
        Key(fx, key);
        fx.RunUntil(() => fx.Model.State is GameState.StartMenu or GameState.ItemUnlocked);
        // A win may lead to an unlock offer first, which the same key must also get past without
        // an ad.
        if (fx.Model.State == GameState.ItemUnlocked)
        {
            fx.Seconds(PressGuard.Seconds);
            Key(fx, key);
            fx.RunUntil(() => fx.Model.State == GameState.StartMenu);
        }
        Assert.Equal(shown, ads.ShownCount);
        Assert.Null(ads.Overlay);
    }

    /// <summary>SOUND and MUSIC say when nothing can be heard; SMOOTHING says when a software rasteriser makes it slow (or AUTO leaves it off).</summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void The_settings_say_what_their_switches_cannot_do_here(bool soundDevice, bool software)
    {
        using var fx = new BootFixture();
        if (soundDevice)
        {
            // Set before the settings are opened, so that the notes are worked out with a sound
            // device present.
            Engine.Audio.AudioSystem.Output = new Engine.Audio.RecordingAudioOutput();
        }
        Engine.Rendering.RenderDevice.Of(fx.Runtime).Software = software;
        PressNamed(fx, "Settings");
        var view = fx.Find<SettingsView>();
        // Null stands for a note that is not shown, whatever text it holds. Index 0 is SOUND, 1 is
        // MUSIC and 2 is SMOOTHING.
        string? Note(int i) => view.Notes[i]!.Entity.ActiveInHierarchy ? view.Notes[i]!.text : null;
        var silent = soundDevice ? null : SettingsView.NoSoundDevice;
        Assert.Equal((silent, silent), (Note(0), Note(1)));
        Assert.Equal(software ? SettingsView.SmoothingAutoOff : null, Note(2));
        // The switch starts at AUTO, so this press gives ON and the next gives OFF, where
        // smoothing costs nothing and no note is due.
        PressNamed(fx, "SMOOTHING");
        Assert.Equal("ON", view.SmoothingText!.text);
        Assert.Equal(software ? SettingsView.SmoothingSlow : null, Note(2));
        PressNamed(fx, "SMOOTHING");
        Assert.Null(Note(2));
    }

    [Fact]
    public void A_double_tap_on_an_ads_close_does_not_open_the_settings_through_the_gear_below_it()
    {
        using var fx = new BootFixture();
        var ads = Engine.Platform.Ads.AdMediation.For(fx.Runtime);
        // With Instant off the ad stays up as an overlay which the test has to close, and with
        // readiness at Always there is one to show.
        ads.Settings = new Engine.Platform.Ads.AdMediationSettings { Instant = false, Readiness = Engine.Platform.Ads.AdReadiness.Always };
        ads.ShowInterstitial();
        Assert.NotNull(ads.Overlay);
        // The close button works only after its delay, so the tap waits a tenth of a second
        // longer.
        fx.Seconds(ads.Settings.InterstitialCloseDelaySeconds + 0.1f);

        var input = Input(fx);
        var x = Engine.Platform.Ads.AdOverlay.CloseButton(input.ScreenWidth, input.ScreenHeight);
        // The overlay counts y from the top and the pointer from the bottom, so y is flipped. On a
        // screen 1000 high, a button at 20 with height 40 has its middle at 40 from the top, which
        // is 960 for the pointer.
        input.MousePosition = new Vector2(x.X + (x.Width / 2f), input.ScreenHeight - (x.Y + (x.Height / 2f)));
        TapAgain(fx);
        Assert.Null(ads.Overlay);
        // The pointer hasn't moved, so this tap falls on the gear that the ad covered.
        TapAgain(fx);
        Assert.False(fx.Find<SettingsView>().IsVisible);

        fx.Seconds(PressGuard.Seconds);
        PressNamed(fx, "Settings");
        Assert.True(fx.Find<SettingsView>().IsVisible);
    }

    /// <summary>
    /// Null means that no choice is stored, which is AUTO; 0 is OFF and 4 is ON.
    /// </summary>
    private static int? Picked(BootFixture fx) => fx.Runtime.Scenes.FindFirst<PlayerSettingsService>()?.Settings.Msaa;

    [Fact]
    public void Smoothing_switch_goes_auto_on_off_and_the_next_window_takes_the_pick()
    {
        using var folder = new TestFolder();
        var dir = folder.Path;
        using (var fx = new BootFixture(dir))
        {
            PressNamed(fx, "Settings");
            var view = fx.Find<SettingsView>();
            Assert.Equal("AUTO", view.SmoothingText!.text);
            Assert.Null(Picked(fx));
            var seen = new List<(string, int?)>();
            // Three presses go once round the switch and end at AUTO again, so each label is
            // paired with the value it stores.
            for (var i = 0; i < 3; i++)
            {
                PressNamed(fx, "SMOOTHING");
                seen.Add((view.SmoothingText.text, Picked(fx)));
            }
            Assert.Equal([("ON", 4), ("OFF", 0), ("AUTO", null)], seen);
            // A fourth press leaves the switch at ON, because AUTO could not be told from a
            // setting that was never saved.
            PressNamed(fx, "SMOOTHING");
        }
        // The next window opens with it, read before the boot, and the boot agrees.
        Assert.Equal(4, PlayerSettings.PeekMsaa(dir));
        using (var again = new BootFixture(dir))
        {
            Assert.Equal(4, Picked(again));
        }
    }

    [Fact]
    public void Settings_switches_act_at_once_persist_and_vibration_off_silences_the_haptics()
    {
        using var folder = new TestFolder();
        var dir = folder.Path;
        using (var fx = new BootFixture(dir))
        {
            PressNamed(fx, "Settings");
            var view = fx.Find<SettingsView>();
            Assert.True(view.IsVisible);
            // The settings are a panel over the start menu, not a state of their own.
            Assert.Equal(GameState.StartMenu, fx.Model.State);

            PressNamed(fx, "SOUND");
            PressNamed(fx, "VIBRATION");
            Assert.False(Engine.Audio.AudioSystem.EffectsOn);
            // MUSIC was not pressed, so this shows that SOUND turns off the effects alone.
            Assert.True(Engine.Audio.AudioSystem.MusicOn);
            Assert.False(Engine.Haptics.Haptics.Enabled);
            Assert.Equal("OFF", view.StateTexts[0]!.text);

            var recorder = new RecordingHaptics();
            // The recorder replaces the output so that a vibration that slips past the switch
            // would be counted.
            Engine.Haptics.Haptics.Output = recorder;
            HyperCore.Vibrate(Engine.Haptics.HapticType.HeavyImpact);
            var shakes = recorder.Played.Count;
            Assert.Equal(0, shakes);

            Press(fx, view.PrimaryTarget!);
            Assert.False(view.IsVisible);

            PressNamed(fx, "Settings");
            Key(fx, Engine.Key.Escape);
            Assert.False(view.IsVisible);
            Assert.Equal(GameState.StartMenu, fx.Model.State);
        }
        // A second boot on the same folder has to load the switches and apply them; the last check
        // reads the loaded setting itself.
        using (var again = new BootFixture(dir))
        {
            Assert.False(Engine.Audio.AudioSystem.EffectsOn);
            Assert.False(Engine.Haptics.Haptics.Enabled);
            Assert.False(PlayerSettingsService.Instance.Settings.Sound);
        }
        Assert.True(File.Exists(Path.Combine(dir, PlayerSettings.FileName)));
    }

    [Fact]
    public void The_drag_hint_shows_on_a_fresh_save_goes_on_the_first_drag_and_never_returns()
    {
        using var folder = new TestFolder();
        var dir = folder.Path;
        using (var fx = new BootFixture(dir))
        {
            fx.Frames(1);
            var hint = fx.Find<TutorialHintView>();
            Assert.True(hint.IsVisible);
            StartPlaying(fx);
            Assert.True(hint.IsVisible, "a tap is no drag");

            var input = Input(fx);
            // The press is held for a frame before the pointer moves, so the drag has a starting
            // point. The move is one pixel over the threshold.
            input.Press();
            fx.Frames(1);
            input.MousePosition += new Vector2(TutorialHintView.DragPixels + 1f, 0f);
            fx.Frames(2);
            input.Release();
            fx.Frames(1);
            Assert.False(hint.IsVisible);
            // Read from disk while the game is still open, so the lesson has to be saved when it
            // is learned and not only on exit.
            Assert.True(PlayerSettings.Load(dir).DragLearned);
        }
        using (var again = new BootFixture(dir))
        {
            again.Frames(2);
            Assert.False(again.Find<TutorialHintView>().IsVisible);
        }
    }

    [Fact]
    public void The_drag_hint_is_only_for_the_first_level()
    {
        using var folder = new TestFolder();
        var dir = folder.Path;
        // The save is written before the boot, which then starts at level 3; levels count from 0.
        // No drag has been learned in this folder, so only the level can hide the hint.
        File.WriteAllText(Path.Combine(dir, "GameModel.save"), "{\"Level\":3,\"Money\":0}");
        using (var fx = new BootFixture(dir))
        {
            fx.Frames(2);
            Assert.False(fx.Find<TutorialHintView>().IsVisible);
        }
    }

    [Fact]
    public void Pause_stops_the_levels_time_and_resume_continues_exactly_where_it_stopped()
    {
        // Two equal runs, one paused and one not, have to match at the end. That catches any time
        // that leaks through the pause, even where nothing visible moved.
        using var paused = new BootFixture();
        using var straight = new BootFixture();
        // Hit pauses are counted in unscaled time, which the pause puts far apart in the two runs.
        foreach (var run in new[] { paused, straight })
        {
            run.Runtime.MakeCurrent();
            PlayerSettingsService.Instance.SetReducedMotion(true);
        }
        StartPlaying(paused);
        StartPlaying(straight);
        paused.Frames(30);
        straight.Frames(30);

        Key(paused, Engine.Key.P);
        paused.Runtime.MakeCurrent();
        var view = paused.Find<PauseView>();
        Assert.True(view.IsVisible && view.IsPaused);
        var before = Snapshot(paused);
        // A new entity belongs to the current runtime, here the paused one. Its tween lasts 1 s
        // and 90 frames are 1.5 s, so it would be finished if the pause let time through.
        var tweened = new Entity("Probe");
        tweened.Transform.LocalPosition = Vector3.Zero;
        Engine.Tweening.TweenExtensions.MoveTo(tweened.Transform, Vector3.One, 1f);
        paused.Frames(90);
        Assert.Equal(before, Snapshot(paused));
        Assert.Equal(Vector3.Zero, tweened.Transform.Position);

        paused.Runtime.MakeCurrent();
        Press(paused, view.PrimaryTarget!);
        Assert.False(view.IsVisible);
        // RESUME hides the panel at once, but the game stays paused until the countdown ends.
        Assert.True(view.IsPaused && view.CountingDown);
        // RESUME counts 3, 2, 1 with play still standing, then play goes on.
        paused.RunUntil(() => !view.IsPaused, 200);
        Assert.Equal(before, Snapshot(paused));
        Assert.Equal(GameState.Game, paused.Model.State);
        // The frame that took the pause key still ran; none of the countdown did.
        straight.Frames(1);
        Assert.Equal(Snapshot(straight), Snapshot(paused));
        // Another second in both runs shows that nothing drifts apart after the pause.
        paused.Frames(60);
        straight.Frames(60);
        Assert.Equal(Snapshot(straight), Snapshot(paused));
    }

    [Fact]
    public void Closing_the_window_while_paused_ends_the_session_and_writes_as_usual()
    {
        using var fx = new BootFixture();
        StartPlaying(fx);
        fx.Frames(10);
        Key(fx, Engine.Key.P);
        Assert.True(fx.Find<PauseView>().IsPaused);

        fx.Runtime.App.RaiseQuitting();

        // The fixture is still open here, so both files must have been written by the quit event
        // and not by its disposal.
        var events = File.ReadAllText(Path.Combine(fx.DataDir, Engine.Platform.Analytics.AnalyticsSdk.EventsFileName));
        Assert.Contains("session_end", events, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(fx.DataDir, "AnalyticsModel.save")));
    }

    [Fact]
    public void No_pause_outside_play_and_the_panels_restart_starts_the_same_level_again()
    {
        using var fx = new BootFixture();
        var view = fx.Find<PauseView>();
        // The same key that pauses in play must do nothing on the start menu.
        Key(fx, Engine.Key.Escape);
        Assert.False(view.IsPaused);

        StartPlaying(fx);
        fx.Frames(20);
        var ad = new object();
        fx.Runtime.InputBlocker.Block(ad);
        Key(fx, Engine.Key.Escape);
        Assert.False(view.IsPaused);
        fx.Runtime.InputBlocker.Release(ad);

        Key(fx, Engine.Key.Escape);
        Assert.True(view.IsPaused);
        PressNamed(fx, "Restart");
        Assert.False(view.IsPaused);
        // No button is pressed after Restart, so the level has to launch by itself without a stop
        // at the start menu.
        fx.RunUntil(() => fx.Model.State == GameState.Game && fx.Find<LevelController>().launched);
        Assert.Equal(0, fx.Model.Level);

        // Once the level has ended the pause key must be ignored, although the level was running
        // just before.
        fx.Controller.FinishLevel(false, 0);
        fx.Frames(2);
        Key(fx, Engine.Key.P);
        Assert.False(view.IsPaused);
    }

    [Theory]
    [InlineData(Engine.Key.RightArrow, 1)]
    [InlineData(Engine.Key.D, 1)]
    [InlineData(Engine.Key.LeftArrow, -1)]
    [InlineData(Engine.Key.A, -1)]
    public void Steering_keys_move_the_runner_sideways_like_a_drag_within_the_lane(Engine.Key key, int sign)
    {
        using var fx = new BootFixture();
        // A twin run without the key shows how far the runner gets on its own.
        using var still = new BootFixture();
        StartPlaying(fx);
        StartPlaying(still);
        fx.Runtime.MakeCurrent();
        var player = fx.Find<CharPlayer>();
        var x0 = player.Transform.Position.X;

        Input(fx).SetKey(key, true);
        fx.Frames(10);
        still.Frames(10);
        var moved = player.Transform.Position.X - x0;
        Assert.Equal(sign, Math.Sign(moved));
        fx.Runtime.MakeCurrent();
        Assert.Equal(sign, Math.Sign(player.strafe));
        var z = player.Transform.Position.Z;
        still.Runtime.MakeCurrent();
        // Compared to four decimals: steering may shift X but must not change the way forward.
        Assert.Equal(still.Find<CharPlayer>().Transform.Position.Z, z, 4);
        fx.Runtime.MakeCurrent();

        // Ten seconds are enough to reach the side of the lane, where X has to stop at zoneWidth
        // on either side.
        fx.Frames(600);
        Assert.Equal(sign * player.zoneWidth, player.Transform.Position.X, 4);
        // Steering by key counts as having learned to drag, so the hint is done with too.
        Assert.True(TutorialHintView.Learned);
    }

    [Fact]
    public void Holding_a_steering_key_moves_and_leans_the_runner_as_the_same_drag_does()
    {
        using var keys = new BootFixture();
        using var drag = new BootFixture();
        StartPlaying(keys);
        StartPlaying(drag);

        Input(keys).SetKey(Engine.Key.RightArrow, true);
        keys.Frames(10);
        var input = Input(drag);
        input.Press();
        // One frame with the pointer down and still gives the drag its start. This run is then a
        // frame ahead, so only X and the lean are compared.
        drag.Frames(1);
        // The key's pointer speed in pixels per frame: normalised units span the width twice.
        var step = KeyboardControls.DragPerSecond / 60f * input.ScreenWidth / 2f;
        for (var i = 0; i < 10; i++)
        {
            input.MousePosition += new Vector2(step, 0f);
            drag.Frames(1);
        }

        keys.Runtime.MakeCurrent();
        var byKey = keys.Find<CharPlayer>();
        var (keyX, keyLean) = (byKey.Transform.Position.X, byKey.strafe);
        drag.Runtime.MakeCurrent();
        var byDrag = drag.Find<CharPlayer>();
        // Makes sure the runner really moved, as two runners standing still would also agree.
        Assert.True(keyX > 0.5f);
        Assert.Equal(byDrag.Transform.Position.X, keyX, 3);
        Assert.Equal(byDrag.strafe, keyLean, 2);
    }

    [Fact]
    public void Space_and_enter_press_the_visible_screens_main_button()
    {
        using var fx = new BootFixture();
        // On the start menu the main button is TAP TO PLAY, so the key starts the level as a tap
        // does.
        Key(fx, Engine.Key.Space);
        Assert.Equal(GameState.Game, fx.Model.State);
        Assert.True(fx.Find<LevelController>().launched);

        Key(fx, Engine.Key.P);
        Assert.True(fx.Find<PauseView>().IsPaused);
        Key(fx, Engine.Key.Enter);
        Assert.True(fx.Find<PauseView>().CountingDown);
        // The countdown has three steps, and after them the play that Enter resumed is running
        // again.
        fx.Seconds(3 * PauseView.CountdownStep);
        Assert.False(fx.Find<PauseView>().IsPaused);
    }
}
