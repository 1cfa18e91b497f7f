using Engine;
using Engine.UI;
using Gameplay;
using Kernel;
using Models;

namespace Views;

/// <summary>The device the player used last, for the prompts the game shows.</summary>
public enum ControlDevice
{
    Pointer,
    Keys,
    Pad,
}

/// <summary>
/// The keyboard and the gamepad beside the pointer. In play the steering keys (Left/Right or A/D unless rebound),
/// the d-pad and the left stick (in proportion to its travel) steer the runner sideways as a drag does. The main
/// button (Space or Enter unless rebound, A on the pad) presses the chosen control, or else the main button of
/// the screen on top (the open panel's first, else the visible screen's). Tab and Shift+Tab, and outside
/// steering the arrows and the d-pad, choose among the controls on screen (<see cref="UiNavigator"/>), which
/// the window highlights. On a screen whose buttons may lead to an advertisement the main button, with no control
/// chosen, goes on as "No, thanks" does, without one.
/// </summary>
public sealed class KeyboardControls : Component
{
    /// <summary>
    /// A held steering key is a drag at this steady pointer speed, in the pointer's normalised units per second
    /// (the full screen width is 2): half the screen's width each second.
    /// </summary>
    public const float DragPerSecond = 1f;

    public PauseView? Pause;
    public SettingsView? Settings;

    private LevelController? level;

    private sealed class DeviceState
    {
        public ControlDevice Last = ControlDevice.Pointer;
    }

    /// <summary>The device of the player's last press or steer in the current run.</summary>
    public static ControlDevice LastDevice => Runtime.Current.Local<DeviceState>().Last;

    private static KeyBindings Keys => PlayerSettingsService.HasInstance ? PlayerSettingsService.Instance.Settings.Keys : DefaultKeys;

    private static readonly KeyBindings DefaultKeys = new();

    /// <summary>
    /// Sideways steering in [−1, 1] from the keys, the d-pad and the stick: a key or the d-pad is all the way,
    /// the stick as far as it is pushed; opposite ways cancel out.
    /// </summary>
    public static float SteerAmount()
    {
        var keys = Keys;
        var d = 0f;
        if (keys.Held(KeyAction.Right) || Input.GetPadButton(PadButton.Right))
        {
            d++;
        }
        if (keys.Held(KeyAction.Left) || Input.GetPadButton(PadButton.Left))
        {
            d--;
        }
        if (d == 0f)
        {
            d = Input.PadStick.X;
        }
        return Math.Clamp(d, -1f, 1f);
    }

    /// <summary>
    /// One frame of key steering: the runner moves and leans exactly as for a drag whose pointer moved
    /// <see cref="DragPerSecond"/> × <paramref name="amount"/> × <paramref name="frameTime"/> this frame (the same
    /// steering distance and lane limits); forward running is left to the runner's own step. Nothing moves once it
    /// has finished.
    /// </summary>
    public static void Steer(CharPlayer player, float amount, float frameTime)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (amount == 0f || player.isFinished || frameTime <= 0f)
        {
            return;
        }
        var pointer = Math.Clamp(amount, -1f, 1f) * DragPerSecond * frameTime;
        var p = player.Transform.Position;
        p.X = CharPlayer.ClampToLane(p.X + CharPlayer.SteerDistance(pointer, player.sens), player.zoneWidth);
        player.Transform.Position = p;
        player.strafe = Math.Clamp(player.strafe + (pointer * player.animStrafeFactor), -1f, 1f);
    }

    protected override void Awake() => LevelEvents.Of(Entity.Runtime).Launched += OnLaunched;

    protected override void OnDestroy() => LevelEvents.Of(Entity.Runtime).Launched -= OnLaunched;

    private void OnLaunched(LevelController launched) => level = launched;

    protected override void Update()
    {
        if (Settings?.Controls is { TakesKeys: true })
        {
            // A key button waits for its key: the next key is the panel's.
            return;
        }
        NoteDevice();
        var steering = GameModelState() == GameState.Game && !Clock.Paused;
        Navigate(steering);
        if (Keys.Down(KeyAction.Main) || Input.GetPadButtonDown(PadButton.A))
        {
            PressMainButton();
        }
        var amount = steering ? SteerAmount() : 0f;
        if (amount == 0f)
        {
            return;
        }
        // The level launched last steers; before its launch there is nothing to steer.
        if (level is { IsAlive: true, launched: true, player: { IsAlive: true } player })
        {
            Steer(player, amount, Clock.DeltaTime);
            TutorialHintView.MarkLearned();
        }
    }

    private void Navigate(bool steering)
    {
        var nav = UiWorld.Of(Entity.Runtime).Navigator;
        if (Input.GetKeyDown(Key.Tab))
        {
            nav.Step(back: Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift));
            return;
        }
        if (steering)
        {
            return;
        }
        NavDirection? way = null;
        if (Input.GetKeyDown(Key.UpArrow) || Input.GetPadButtonDown(PadButton.Up))
        {
            way = NavDirection.Up;
        }
        else if (Input.GetKeyDown(Key.DownArrow) || Input.GetPadButtonDown(PadButton.Down))
        {
            way = NavDirection.Down;
        }
        else if (Input.GetKeyDown(Key.LeftArrow) || Input.GetPadButtonDown(PadButton.Left))
        {
            way = NavDirection.Left;
        }
        else if (Input.GetKeyDown(Key.RightArrow) || Input.GetPadButtonDown(PadButton.Right))
        {
            way = NavDirection.Right;
        }
        if (way is { } d)
        {
            nav.Move(d, MainTarget()?.Entity);
        }
    }

    private void NoteDevice()
    {
        var state = Entity.Runtime.Local<DeviceState>();
        if (Input.GetMouseButtonDown(0))
        {
            state.Last = ControlDevice.Pointer;
        }
        else if (SteerKeyOrNav() || Keys.Down(KeyAction.Main))
        {
            state.Last = ControlDevice.Keys;
        }
        else if (PadPressed() || Input.PadStick != System.Numerics.Vector2.Zero)
        {
            state.Last = ControlDevice.Pad;
        }
    }

    private static bool SteerKeyOrNav() =>
        Keys.Held(KeyAction.Left) || Keys.Held(KeyAction.Right) || Input.GetKeyDown(Key.Tab)
        || Input.GetKeyDown(Key.UpArrow) || Input.GetKeyDown(Key.DownArrow);

    private static bool PadPressed()
    {
        foreach (var b in PadButtons)
        {
            if (Input.GetPadButton(b))
            {
                return true;
            }
        }
        return false;
    }

    private static readonly PadButton[] PadButtons = Enum.GetValues<PadButton>();

    private GameState? GameModelState() => Pause?.GameModel?.State;

    private static bool GoOnWithoutAd()
    {
        foreach (var view in FindAll<HyperView>())
        {
            if (view is IKeyGoesOn screen && view.IsVisible && screen.GoOnByKey())
            {
                return true;
            }
        }
        return false;
    }

    private RectTransform? MainTarget() => Settings?.PrimaryTarget ?? Pause?.PrimaryTarget ?? ScreenButtons.FindPrimaryTarget();

    private void PressMainButton()
    {
        var nav = UiWorld.Of(Entity.Runtime).Navigator;
        if (nav.Selected is { } chosen)
        {
            nav.Press(chosen);
            return;
        }
        if (Settings?.PrimaryTarget is null && Pause?.PrimaryTarget is null && GoOnWithoutAd())
        {
            return;
        }
        var target = MainTarget();
        if (target is null)
        {
            return;
        }
        var startPanel = EventSystem.FindHandler<IPointerDownHandler>(target.Entity)?.GetComponent<StartScreenPanel>() is not null;
        nav.Press(target.Entity);
        if (startPanel)
        {
            // A tap on the start menu also launches the level (it waits for the pointer); a key does the same.
            LevelEvents.Of(Entity.Runtime).RaiseLaunchAsked();
        }
    }
}
