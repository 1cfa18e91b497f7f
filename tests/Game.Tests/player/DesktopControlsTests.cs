/*
 * Drives the booted game through ScriptedInput as a desktop player would, with keys, gamepad,
 * pointer and window focus. The first class covers pausing when the window is lost, steering by
 * device, reaching the menus' buttons without a pointer, rebinding keys, text size and colour-safe
 * warnings. Its helpers press a control for a frame and release it for a frame, so each press
 * costs two frames of game time. For settings that must survive, a second fixture is booted on the
 * same folder. The second class records a run by keys and a run by pad, replays both, and compares
 * a text summary of the final state.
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

/// <summary>The window's focus, the gamepad and keyboard navigation of the menus, through the real boot scene.</summary>
public sealed class DesktopControlsTests
{
    private static ScriptedInput Input(BootFixture fx) => (ScriptedInput)fx.Runtime.Input;

    /// <summary>
    /// Holds the key for one frame and leaves it up for the next, so two calls in a row count as
    /// two presses. Shift goes down before the key is set and up with it, so the frame sees them
    /// together.
    /// </summary>
    private static void Key(BootFixture fx, Engine.Key key, bool shift = false)
    {
        var input = Input(fx);
        input.SetKey(Engine.Key.LeftShift, shift);
        input.SetKey(key, true);
        fx.Frames(1);
        input.SetKey(key, false);
        input.SetKey(Engine.Key.LeftShift, false);
        fx.Frames(1);
    }

    /// <summary>
    /// One frame down and one frame up, as for a key.
    /// </summary>
    private static void Pad(BootFixture fx, PadButton button)
    {
        Input(fx).SetPadButton(button, true);
        fx.Frames(1);
        Input(fx).SetPadButton(button, false);
        fx.Frames(1);
    }

    /// <summary>
    /// Returns a copy of the position at this moment; a stored value does not follow the runner,
    /// which is what the before-and-after comparisons need.
    /// </summary>
    private static Vector3 RunnerAt(BootFixture fx) => fx.Find<CharPlayer>().Transform.Position;

    /// <summary>
    /// The two rows are the two ways to lose the window: false takes the focus away, true minimises
    /// it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Losing_the_window_in_play_pauses_quiets_the_music_and_nothing_moves_until_resumed(bool minimise)
    {
        using var fx = new BootFixture();
        var input = Input(fx);
        Key(fx, Engine.Key.Space);
        Assert.Equal(GameState.Game, fx.Model.State);
        fx.Frames(30);
        var sounds = fx.Find<GameSounds>();
        Assert.Equal(GameSounds.MusicVolume, sounds.MusicLevel, 3);

        if (minimise)
        {
            input.IsMinimized = true;
        }
        else
        {
            input.HasFocus = false;
        }
        fx.Frames(1);
        var pause = fx.Find<PauseView>();
        Assert.True(pause.IsPaused);
        Assert.True(pause.IsVisible);
        Assert.Equal(GameSounds.MusicVolume * GameSounds.QuietMusicShare, sounds.MusicLevel, 3);
        // Position and both clocks are noted once the pause has taken hold, so any later change is
        // movement during the pause.
        var at = RunnerAt(fx);
        var time = fx.Runtime.Clock.Time;
        var unscaled = fx.Runtime.Clock.UnscaledTime;
        fx.Frames(120);
        // The unscaled clock tells the two cases apart: it stands still while the window is
        // minimised and runs on when just the focus is lost.
        Assert.Equal(minimise, unscaled == fx.Runtime.Clock.UnscaledTime);

        // Back in the window: still paused, however long it waits.
        input.HasFocus = true;
        input.IsMinimized = false;
        fx.Frames(120);
        Assert.True(pause.IsPaused);
        // Compared without tolerance: after 240 frames of pause the runner and the game clock must
        // not have moved at all.
        Assert.Equal(at, RunnerAt(fx));
        Assert.Equal(time, fx.Runtime.Clock.Time);

        Key(fx, Engine.Key.Enter);
        // Resuming counts down first, so three steps must pass before the pause is over.
        fx.Seconds(3 * PauseView.CountdownStep);
        Assert.False(pause.IsPaused);
        fx.Frames(30);
        Assert.NotEqual(at.Z, RunnerAt(fx).Z);
        Assert.Equal(GameSounds.MusicVolume, sounds.MusicLevel, 3);
    }

    [Fact]
    public void Losing_the_window_outside_play_pauses_nothing_and_the_pad_s_start_and_b_pause_and_resume()
    {
        using var fx = new BootFixture();
        var input = Input(fx);
        input.HasFocus = false;
        // On the start screen there is no play to interrupt, so losing the focus must not pause.
        fx.Frames(2);
        Assert.False(fx.Find<PauseView>().IsPaused);
        input.HasFocus = true;
        Pad(fx, PadButton.A);
        Assert.Equal(GameState.Game, fx.Model.State);
        // The same button press both leaves the start screen and launches the level.
        Assert.True(fx.Find<LevelController>().launched);
        Pad(fx, PadButton.Start);
        Assert.True(fx.Find<PauseView>().IsPaused);
        Pad(fx, PadButton.B);
        fx.Seconds(3 * PauseView.CountdownStep);
        Assert.False(fx.Find<PauseView>().IsPaused);
    }

    [Theory]
    [InlineData("keys")]
    [InlineData("dpad")]
    [InlineData("stick")]
    public void Keys_the_d_pad_and_the_stick_steer_the_stick_in_proportion(string device)
    {
        using var fx = new BootFixture();
        var input = Input(fx);
        Key(fx, Engine.Key.Space);
        fx.Frames(10);
        var x0 = RunnerAt(fx).X;
        // Sets the device under test to the given amount. Keys and the d-pad know just on and off,
        // so any amount but zero is full for them; the stick alone carries a fraction.
        void Hold(float amount)
        {
            switch (device)
            {
                case "keys":
                    input.SetKey(Engine.Key.RightArrow, amount != 0f);
                    break;
                case "dpad":
                    input.SetPadButton(PadButton.Right, amount != 0f);
                    break;
                default:
                    input.PadStick = new Vector2(amount, 0f);
                    break;
            }
        }
        Hold(1f);
        fx.Frames(10);
        Hold(0f);
        fx.Frames(1);
        // The distance covers ten frames held and the one after release. The half-way run below
        // uses the same count, so the two can be compared.
        var full = RunnerAt(fx).X - x0;
        Assert.True(full > 0.05f, $"{device} moved the runner {full}");
        // The game must also note which kind of device was used last; d-pad and stick both count
        // as the pad.
        Assert.Equal(device == "keys" ? ControlDevice.Keys : ControlDevice.Pad, KeyboardControls.LastDevice);
        if (device == "stick")
        {
            var x1 = RunnerAt(fx).X;
            Hold(0.5f);
            fx.Frames(10);
            Hold(0f);
            fx.Frames(1);
            // Half the push must give half the distance, measured from a new starting point: if
            // ten frames at full moved 0.40, half should move 0.20.
            Assert.Equal(full / 2f, RunnerAt(fx).X - x1, 2);
        }
    }

    /// <summary>Every button a press of the pointer reaches on the screen shown now.</summary>
    private static HashSet<Entity> TappableButtons(BootFixture fx)
    {
        var world = UiWorld.Of(fx.Runtime);
        // Rectangles are read straight after this, so the layout is forced to be up to date with
        // what the screen shows now.
        world.UpdateLayout(force: true);
        var set = new HashSet<Entity>();
        foreach (var item in world.DrawList)
        {
            // Passes over graphics without a button of their own, buttons that are switched off
            // and graphics the pointer goes through.
            if (item.Graphic.GetComponent<Button>() is not { Interactable: true } button || !item.Raycastable)
            {
                continue;
            }
            var top = world.Events.RaycastTop(item.Graphic.RectTransform.GetScreenRect().Center);
            // The topmost thing at the centre must lead back to this button. A caption lying on
            // the button passes, since the search for a click handler goes up to its parent, while
            // a button covered by another panel is left out.
            if (top is not null && EventSystem.FindHandler<IPointerClickHandler>(top.Entity) == button.Entity)
            {
                set.Add(button.Entity);
            }
        }
        return set;
    }

    /// <summary>Tab from none through the screen's controls back to none, by the keys; returns what was chosen on the way.</summary>
    private static List<Entity> TabCycle(BootFixture fx, bool back = false)
    {
        var seen = new List<Entity>();
        var events = UiWorld.Of(fx.Runtime).Events;
        // Starting from no choice means that coming back to none marks one full round.
        events.Selected = null;
        for (var i = 0; i < 100; i++)
        {
            // With back set, Shift is held and the round runs the other way.
            Key(fx, Engine.Key.Tab, back);
            if (events.Selected is not { } s)
            {
                return seen;
            }
            seen.Add(s);
        }
        // A hundred steps without returning to none is taken as a loop that skips it, and the test
        // fails instead of running on.
        Assert.Fail("Tab never came back to none");
        return seen;
    }

    /// <summary>Everything the d-pad reaches from the first control, trying every way from every control reached.</summary>
    private static HashSet<Entity> PadReach(BootFixture fx, string screen)
    {
        var nav = UiWorld.Of(fx.Runtime).Navigator;
        nav.Choose(null);
        // With nothing chosen, the first push of the d-pad picks the starting control.
        Pad(fx, PadButton.Down);
        var start = nav.Selected;
        Assert.True(start is not null, $"{screen}: the d-pad chose nothing ({fx.Model.State}, paused {fx.Runtime.Clock.Paused}, {nav.Targets.Count} targets)");
        var reached = new HashSet<Entity> { start };
        // A breadth-first search: a control enters the queue when it is first reached, because Add
        // returns false for one already known. Since nothing is queued twice, the loop ends.
        var queue = new Queue<Entity>(reached);
        while (queue.Count > 0)
        {
            var from = queue.Dequeue();
            foreach (var way in new[] { PadButton.Up, PadButton.Down, PadButton.Left, PadButton.Right })
            {
                // The previous push may have moved the choice, so each direction is tried again
                // from the same control.
                nav.Choose(from);
                Pad(fx, way);
                if (nav.Selected is { } to && reached.Add(to))
                {
                    queue.Enqueue(to);
                }
            }
        }
        // Leaves nothing chosen, so the next step does not start from the last control tried.
        nav.Choose(null);
        return reached;
    }

    /// <summary>In play the arrows and the d-pad steer, so there only Tab chooses (the pad pauses with Start).</summary>
    private static void CheckScreen(BootFixture fx, string screen, bool steering = false)
    {
        fx.Runtime.MakeCurrent();
        var buttons = TappableButtons(fx);
        Assert.True(buttons.Count > 0, $"{screen}: no buttons");
        var tab = TabCycle(fx);
        // No control may come up twice in one round of Tab.
        Assert.Equal(tab.Count, tab.Distinct().Count());
        var back = TabCycle(fx, back: true);
        // Going backwards must visit the same controls in the opposite order: A, B, C forwards has
        // to be C, B, A with Shift, so the list is turned round before comparing.
        back.Reverse();
        Assert.Equal(tab, back);
        // While steering, the d-pad search is left out, because a push would move the runner and
        // not the choice.
        var pad = steering ? [] : PadReach(fx, screen);
        foreach (var b in buttons)
        {
            // The buttons found by the pointer set the demand. Tab may also stop at controls that
            // are not among them.
            Assert.True(tab.Contains(b), $"{screen}: Tab never reaches '{b.Name}'");
            Assert.True(steering || pad.Contains(b), $"{screen}: the d-pad never reaches '{b.Name}'");
        }
    }

    [Fact]
    public void Tab_and_the_d_pad_reach_every_button_of_every_screen_and_the_main_button_presses_the_chosen_one()
    {
        using var fx = new BootFixture();
        CheckScreen(fx, "start");

        // The gear, chosen and pressed from the keyboard, opens the settings.
        var settings = fx.Find<SettingsView>();
        // The gear is chosen directly; the check of the start screen has already shown that it can
        // be reached.
        UiWorld.Of(fx.Runtime).Navigator.Choose(settings.OpenButton!.Entity);
        Key(fx, Engine.Key.Enter);
        Assert.True(settings.IsVisible);
        CheckScreen(fx, "settings");
        settings.Controls!.Open();
        fx.Frames(2);
        CheckScreen(fx, "controls");
        // B closes one layer at a time: the controls panel goes first and the settings beneath it
        // stay open until the next press.
        Pad(fx, PadButton.B);
        Assert.False(settings.Controls.IsVisible);
        Assert.True(settings.IsVisible);
        Pad(fx, PadButton.B);
        Assert.False(settings.IsVisible);

        fx.Controller.BeginGame();
        fx.Frames(2);
        CheckScreen(fx, "in play", steering: true);
        fx.Find<PauseView>().Pause();
        fx.Frames(1);
        CheckScreen(fx, "paused");
        fx.Find<PauseView>().Resume();

        fx.Controller.FinishLevel(true, 1);
        fx.Seconds(2.5f);
        var victory = fx.Find<VictoryViewRvHandler>();
        // The buttons are switched on by hand so that all three are checked in one pass, whatever
        // this result would have shown.
        victory.btnGetMul!.SetActive(true);
        victory.btnNoThanks!.SetActive(true);
        victory.btnNext!.SetActive(true);
        fx.Frames(1);
        CheckScreen(fx, "victory");

        fx.Controller.ItemUnlocked();
        // Waits a little longer than the guard time, so the check does not begin while the guard
        // still holds.
        fx.Seconds(PressGuard.Seconds + 0.1f);
        CheckScreen(fx, "unlock");

        // The state is set back to play first, because the level is to be finished again, this
        // time as a loss.
        fx.Model.SetState(GameState.Game);
        fx.Controller.FinishLevel(false, 0);
        fx.Seconds(1.5f);
        var lose = fx.Find<LoseViewRvHandler>();
        lose.btnRevive!.SetActive(true);
        lose.btnNoThanks!.SetActive(true);
        lose.btnRestart!.SetActive(true);
        fx.Frames(1);
        CheckScreen(fx, "failure");

        fx.Controller.Shop();
        fx.Frames(2);
        CheckScreen(fx, "shop");
    }

    [Fact]
    public void The_first_run_hint_names_the_way_to_steer_of_the_device_used_last()
    {
        using var fx = new BootFixture();
        var hint = fx.Find<TutorialHintView>();
        fx.Frames(1);
        Assert.True(hint.IsVisible);
        Assert.Equal(TutorialHintView.DragPrompt, hint.Text!.text);
        // Tab steers nothing but still counts as use of the keyboard, which is enough to change
        // the prompt.
        Key(fx, Engine.Key.Tab);
        Assert.Equal("LEFT / RIGHT TO STEER", hint.Text.text);
        Pad(fx, PadButton.Down);
        Assert.Equal(TutorialHintView.StickPrompt, hint.Text.text);
        // A press of the pointer counts as a change of device too and brings the dragging prompt
        // back.
        Input(fx).Press();
        fx.Frames(1);
        Input(fx).Release();
        fx.Frames(1);
        Assert.Equal(TutorialHintView.DragPrompt, hint.Text.text);
    }

    [Fact]
    public void A_key_rebound_in_the_panel_steers_is_kept_for_the_next_start_and_reset_brings_the_defaults_back()
    {
        using var folder = new TestFolder();
        using (var fx = new BootFixture(folder.Path))
        {
            var controls = fx.Find<SettingsView>().Controls!;
            fx.Find<SettingsView>().Open();
            controls.Open();
            fx.Frames(2);
            var nav = UiWorld.Of(fx.Runtime).Navigator;
            // The buttons are indexed by the number of the action; the caption read below belongs
            // to the same action, Left.
            nav.Choose(controls.KeyButtons[(int)KeyAction.Left]!.Entity);
            Key(fx, Engine.Key.Enter);
            // The Enter that opened the wait must not be taken as the new key itself, so the panel
            // has to be still waiting after it.
            Assert.Equal(KeyAction.Left, controls.Waiting);
            Assert.Equal(ControlsView.WaitingCaption, controls.KeyTexts[0]!.text);
            Key(fx, Engine.Key.Tab);
            // Tab is not accepted as a binding, and pressing it must not end the wait either.
            Assert.Equal(KeyAction.Left, controls.Waiting);
            Key(fx, Engine.Key.J);
            Assert.Null(controls.Waiting);
            Assert.Equal("J", controls.KeyTexts[0]!.text);
            Assert.True(controls.IsVisible);
        }
        using (var fx = new BootFixture(folder.Path))
        {
            // The new key replaces the default instead of joining it: the list holds J alone, so
            // the left arrow must do nothing below.
            Assert.Equal([Engine.Key.J], PlayerSettingsService.Instance.Settings.Keys.Left);
            Key(fx, Engine.Key.Space);
            fx.Frames(10);
            var x0 = RunnerAt(fx).X;
            Input(fx).SetKey(Engine.Key.LeftArrow, true);
            fx.Frames(10);
            Input(fx).SetKey(Engine.Key.LeftArrow, false);
            // Exact equality, since the old key must not move the runner even slightly.
            Assert.Equal(x0, RunnerAt(fx).X);
            Input(fx).SetKey(Engine.Key.J, true);
            fx.Frames(10);
            Input(fx).SetKey(Engine.Key.J, false);
            Assert.True(RunnerAt(fx).X < x0);
            // Play is left for the start menu before the settings are opened.
            fx.Find<PauseView>().Home_Clicked();
            fx.Frames(5);
            var settings = fx.Find<SettingsView>();
            settings.Open();
            settings.Controls!.Open();
            fx.Frames(2);
            settings.Controls.ResetKeys_Clicked();
        }
        // Read from the folder after the game is disposed, so this checks the saved bindings and
        // not the ones in memory.
        var back = PlayerSettings.Load(folder.Path).Keys;
        foreach (var action in Enum.GetValues<KeyAction>())
        {
            Assert.Equal(KeyBindings.Defaults(action), back.Of(action));
        }
    }

    [Fact]
    public void A_larger_text_size_grows_the_texts_as_far_as_their_boxes_allow_and_is_kept()
    {
        using var folder = new TestFolder();
        float grown;
        // Gives the drawn size of the first piece of text as a share of the label's nominal size:
        // 1 means 100 percent and 1.5 means 150. The layout is forced first, so a change of
        // setting already shows in the result.
        float SizeOf(BootFixture fx, string text)
        {
            var label = EngineObject.FindAll<Label>().First(l => l.text == text && l.Entity.ActiveInHierarchy);
            UiWorld.Of(fx.Runtime).UpdateLayout(force: true);
            return label.GetLayout().Pieces[0].Size / label.FontSize;
        }
        using (var fx = new BootFixture(folder.Path))
        {
            Assert.Equal(1f, SizeOf(fx, "TAP TO PLAY"), 2);
            var controls = fx.Find<SettingsView>().Controls!;
            controls.TextSize_Clicked();
            // Two clicks are needed to get from the default to 150 percent.
            controls.TextSize_Clicked();
            fx.Frames(1);
            Assert.Equal(150, PlayerSettingsService.Instance.Settings.TextSize);
            grown = SizeOf(fx, "TAP TO PLAY");
            // The text must grow clearly but may stop short of 1.5, because its box limits it.
            Assert.InRange(grown, 1.2f, 1.5f);
        }
        using (var again = new BootFixture(folder.Path))
        {
            // Nothing is clicked in this second run, so the same size can come only from the saved
            // setting.
            Assert.Equal(grown, SizeOf(again, "TAP TO PLAY"), 3);
            // A caption that fills its button at 100 % stays as large as it fits.
            var size = SizeOf(again, "SHOP");
            Assert.InRange(size, 1f, 1.5f);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Colour_safe_warnings_stripe_the_barriers_and_cross_what_takes_balls(bool safe)
    {
        using var fx = new BootFixture();
        // Set before any level is built, because the marks are looked for among the objects that
        // the builder makes.
        PlayerSettingsService.Instance.SetColorSafe(safe);
        // Builds a level from its file and counts the objects of the given name in it, then
        // destroys it so that it does not linger beside the next one.
        int Count(string level, string name)
        {
            var text = File.ReadAllText(Path.Combine(fx.Runtime.App.DataPath, "Levels", level + ".json"));
            var root = Content.Levels.Build.LevelBuilder.Build(Content.Levels.LevelReader.Read(text, level));
            // Counts the object itself and then everything below it, at any depth.
            static int Under(Transform t, string name)
            {
                var n = t.Entity.Name == name ? 1 : 0;
                for (var i = 0; i < t.ChildCount; i++)
                {
                    n += Under(t.GetChild(i), name);
                }
                return n;
            }
            var count = Under(root.Transform, name);
            EngineObject.Destroy(root);
            return count;
        }
        // Equality checks both rows: the marks must be there when the setting is on and absent
        // when it is off.
        Assert.Equal(safe, Count("Level04", "Band") > 0);
        Assert.Equal(safe, Count("Level12", "Cross") > 0);
    }

    [Fact]
    public void The_pointer_drops_the_keyboard_s_choice()
    {
        using var fx = new BootFixture();
        Key(fx, Engine.Key.Tab);
        var events = UiWorld.Of(fx.Runtime).Events;
        Assert.NotNull(events.Selected);
        // The pointer just moves, without a press, and that must be enough to clear the choice.
        Input(fx).MoveTo(100, 100);
        fx.Frames(1);
        Assert.Null(events.Selected);
    }
}

/// <summary>The same play by the keyboard and by the gamepad, recorded and replayed, ends in the same state.</summary>
public sealed class PadAndKeysReplayTests
{
    /// <summary>
    /// The last steering input ends before frame 260, so the remaining 160 frames run with nothing
    /// held and still have to match.
    /// </summary>
    private const int Length = 420;

    /// <summary>Start, then right, left, and right again (the pad's last stretch on the stick, pushed all the way).</summary>
    private static void Drive(ScriptedInput input, int frame, bool pad)
    {
        // "and" binds tighter than "or", so right is held in frames 30 to 89 and again in 200 to
        // 259, and left in 120 to 169.
        var right = frame is >= 30 and < 90 or >= 200 and < 260;
        var left = frame is >= 120 and < 170;
        if (pad)
        {
            // Down in frame 2 alone. The controls are set anew each frame, so a release needs no
            // step of its own.
            input.SetPadButton(PadButton.A, frame == 2);
            input.SetPadButton(PadButton.Right, right && frame < 200);
            input.SetPadButton(PadButton.Left, left);
            // The second stretch to the right goes to the stick: in frame 220 the d-pad is up and
            // the stick is at 1. A full push must steer as fast as a held key for the two runs to
            // agree.
            input.PadStick = new Vector2(right && frame >= 200 ? 1f : 0f, 0f);
        }
        else
        {
            input.SetKey(Engine.Key.Space, frame == 2);
            input.SetKey(Engine.Key.RightArrow, right);
            input.SetKey(Engine.Key.LeftArrow, left);
        }
    }

    private static string Signature(BootFixture fx)
    {
        fx.Runtime.MakeCurrent();
        var runner = fx.Find<CharPlayer>().Transform.Position;
        var balls = EngineObject.FindAll<Ball>();
        var sum = Vector3.Zero;
        foreach (var b in balls)
        {
            sum += b.Transform.Position;
        }
        // The invariant culture and fixed decimals make the text comparable as it stands. Balls go
        // in as a count and a sum of positions, so they need not be matched one by one.
        return FormattableString.Invariant($"{fx.Model.State} runner {runner.X:F5},{runner.Z:F5} balls {balls.Count} at {sum.X:F4},{sum.Z:F4} time {fx.Runtime.Clock.Time:F4}");
    }

    private static (InputFrame[] Frames, DateTimeOffset Start, string End) Record(bool pad)
    {
        using var fx = new BootFixture();
        var recorder = new InputRecorder(fx.Runtime);
        // Attached before the first frame, so the recording covers the run from its start.
        fx.Runtime.FrameTap = recorder;
        var input = (ScriptedInput)fx.Runtime.Input;
        for (var i = 0; i < Length; i++)
        {
            // Input is set before the frame that is to read it; the other way round, everything
            // would arrive one frame late.
            Drive(input, i, pad);
            fx.Frames(1);
        }
        var bytes = recorder.ToBytes(fx.Runtime);
        // The frames are returned from the encoded bytes and not from memory, so the replay also
        // tests writing and reading the track. The summary is taken while the fixture is still
        // alive.
        return (InputTrack.Decode(bytes, recorder.Count), recorder.WallStart, Signature(fx));
    }

    private static string Replay(InputFrame[] frames, DateTimeOffset start)
    {
        using var fx = new BootFixture();
        // No input is scripted here: the recorded frames and the recorded start time are all the
        // run gets, and it lasts exactly as many frames as were recorded.
        fx.Runtime.FrameTap = new RecordedInput(fx.Runtime, frames, start);
        fx.Frames(frames.Length);
        return Signature(fx);
    }

    [Fact]
    public void A_pad_run_and_a_key_run_of_the_same_inputs_end_alike_and_replay_alike()
    {
        var keys = Record(pad: false);
        var pad = Record(pad: true);
        Assert.StartsWith("Game ", keys.End, StringComparison.Ordinal);
        // Together with the state check above, this shows that play began and the runner left the
        // middle; two runs in which nothing happened would also match.
        Assert.DoesNotContain("runner 0.00000,", keys.End, StringComparison.Ordinal);
        Assert.Equal(keys.End, pad.End);
        // The pad's track must hold both a d-pad push and a full stick, or the equal ends would
        // say nothing about one of them.
        Assert.Contains(pad.Frames, f => f.PadHeld(PadButton.Left));
        Assert.Contains(pad.Frames, f => f.Stick.X == 1f);
        Assert.Equal(keys.End, Replay(keys.Frames, keys.Start));
        Assert.Equal(pad.End, Replay(pad.Frames, pad.Start));
    }
}
