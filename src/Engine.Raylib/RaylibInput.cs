using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Input from the window: the mouse is the primary pointer (left button 0, right 1, middle 2), positions in
/// pixels with the origin at the bottom-left (raylib's is top-left), keys mapped to <see cref="Key"/>.
/// State is captured once per frame in <see cref="BeginFrame"/>.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private readonly bool watchWindow;

    /// <summary>
    /// <paramref name="watchWindow"/> false for a window opened hidden (automation): it reports itself focused and
    /// shown, since nobody can give it the focus and its run must go on.
    /// </summary>
    public RaylibInput(bool watchWindow = true) => this.watchWindow = watchWindow;

    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];
    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();

    private readonly bool[] held = new bool[3];
    private readonly bool[] down = new bool[3];
    private readonly bool[] up = new bool[3];
    private readonly bool[] keyHeld = new bool[KeyMap.Length];
    private readonly bool[] keyDown = new bool[KeyMap.Length];
    private readonly StringBuilder typed = new();
    private int padHeld;
    private int padDown;
    private string typedText = "";

    public Vector2 MousePosition { get; private set; }

    public float ScrollDelta { get; private set; }

    public int ScreenWidth { get; private set; } = 540;

    public int ScreenHeight { get; private set; } = 960;

    public string TypedText => typedText;

    /// <summary>Stick travel, of the full range, that counts as nothing: a resting stick is rarely at zero.</summary>
    public const float StickDeadZone = 0.2f;

    public bool HasFocus { get; private set; } = true;

    public bool IsMinimized { get; private set; }

    public Vector2 PadStick { get; private set; }

    public bool GetPadButton(PadButton button) => (padHeld & (1 << (int)button)) != 0;

    public bool GetPadButtonDown(PadButton button) => (padDown & (1 << (int)button)) != 0;

    private static readonly GamepadButton[] PadMap =
    [
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp,
        GamepadButton.MiddleRight, GamepadButton.MiddleLeft,
        GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceLeft, GamepadButton.LeftFaceRight,
        GamepadButton.LeftTrigger1, GamepadButton.RightTrigger1,
    ];

    /// <summary>
    /// The first connected pad, asked again every frame so that a pad plugged in during the run works at once
    /// (raylib keeps the list of pads up to date as they come and go, with its built-in mappings).
    /// </summary>
    private void ReadPad()
    {
        var before = padHeld;
        padHeld = 0;
        PadStick = Vector2.Zero;
        for (var pad = 0; pad < 4; pad++)
        {
            if (!RL.IsGamepadAvailable(pad))
            {
                continue;
            }
            for (var b = 0; b < PadMap.Length; b++)
            {
                if (RL.IsGamepadButtonDown(pad, PadMap[b]))
                {
                    padHeld |= 1 << b;
                }
            }
            // raylib's stick Y grows downwards; the game's grows upwards like its pointer.
            PadStick = DeadZone(new Vector2(RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)));
            break;
        }
        padDown = padHeld & ~before;
    }

    /// <summary>Zero inside the dead zone, and from its edge the rest of the travel scaled back to the full range.</summary>
    public static Vector2 DeadZone(Vector2 stick)
    {
        var length = stick.Length();
        if (length <= StickDeadZone || float.IsNaN(length))
        {
            return Vector2.Zero;
        }
        var scaled = Math.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone));
        return stick / length * scaled;
    }

    public void BeginFrame()
    {
        if (watchWindow)
        {
            HasFocus = RL.IsWindowFocused();
            // Minimised as the window manager tells it; a window unmapped without one only loses the focus.
            IsMinimized = RL.IsWindowMinimized();
        }
        ReadPad();
        ScreenWidth = RL.GetScreenWidth();
        ScreenHeight = RL.GetScreenHeight();
        var m = RL.GetMousePosition();
        MousePosition = new Vector2(m.X, ScreenHeight - m.Y);
        ScrollDelta = RL.GetMouseWheelMove();
        for (var i = 0; i < Buttons.Length; i++)
        {
            var b = Buttons[i];
            var pressed = RL.IsMouseButtonPressed(b);
            var released = RL.IsMouseButtonReleased(b);
            down[i] = pressed;
            up[i] = released;
            held[i] = RL.IsMouseButtonDown(b) || (pressed && !released);
        }
        for (var k = 1; k < KeyMap.Length; k++)
        {
            var rk = KeyMap[k];
            if (rk == KeyboardKey.Null)
            {
                continue;
            }
            keyHeld[k] = RL.IsKeyDown(rk);
            keyDown[k] = RL.IsKeyPressed(rk);
        }
        // The key queue also holds taps too short for the state functions (press and release between frames).
        for (var code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
        {
            var index = Array.IndexOf(KeyMap, (KeyboardKey)code);
            if (index > 0)
            {
                keyDown[index] = true;
            }
        }
        typed.Clear();
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            if (c is >= 32 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
            {
                typed.Append(char.ConvertFromUtf32(c));
            }
        }
        typedText = typed.Length == 0 ? "" : typed.ToString();
    }

    /// <summary>
    /// The unsigned cast covers both bounds in one test: -1 becomes a huge number and gives false
    /// instead of an exception. The other button and key getters do the same.
    /// </summary>
    public bool GetMouseButton(int button) => (uint)button < held.Length && held[button];

    public bool GetMouseButtonDown(int button) => (uint)button < down.Length && down[button];

    public bool GetMouseButtonUp(int button) => (uint)button < up.Length && up[button];

    public bool GetKey(Key key) => (uint)key < keyHeld.Length && keyHeld[(int)key];

    public bool GetKeyDown(Key key) => (uint)key < keyDown.Length && keyDown[(int)key];

    /// <summary>
    /// Opposite directions cancel out to 0, and holding both keys of one direction, such as
    /// RightArrow and D, still gives 1. Names other than these two give 0.
    /// </summary>
    public float GetAxis(string name) => name switch
    {
        "Horizontal" => Axis(Key.RightArrow, Key.D) - Axis(Key.LeftArrow, Key.A),
        "Vertical" => Axis(Key.UpArrow, Key.W) - Axis(Key.DownArrow, Key.S),
        _ => 0,
    };

    private float Axis(Key a, Key b) => GetKey(a) || GetKey(b) ? 1f : 0f;

    private static KeyboardKey[] BuildKeyMap()
    {
        var keys = Enum.GetValues<Key>();
        // Sized by the largest key value rather than the number of keys, so a gap in the enum just
        // leaves a Null entry.
        var map = new KeyboardKey[keys.Max(k => (int)k) + 1];
        foreach (var k in keys)
        {
            // The three ranges map by offset, so Key.C, two after Key.A, becomes KeyboardKey.A +
            // 2. This relies on both enums listing letters, digits and function keys consecutively
            // and in the same order. A key added elsewhere needs its own case or it falls to Null
            // and never reports.
            map[(int)k] = k switch
            {
                >= Key.A and <= Key.Z => KeyboardKey.A + (k - Key.A),
                >= Key.Alpha0 and <= Key.Alpha9 => KeyboardKey.Zero + (k - Key.Alpha0),
                >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (k - Key.F1),
                Key.Space => KeyboardKey.Space,
                Key.Enter => KeyboardKey.Enter,
                Key.Escape => KeyboardKey.Escape,
                Key.Backspace => KeyboardKey.Backspace,
                Key.Tab => KeyboardKey.Tab,
                Key.BackQuote => KeyboardKey.Grave,
                Key.Minus => KeyboardKey.Minus,
                Key.Equals => KeyboardKey.Equal,
                Key.Delete => KeyboardKey.Delete,
                Key.LeftArrow => KeyboardKey.Left,
                Key.RightArrow => KeyboardKey.Right,
                Key.UpArrow => KeyboardKey.Up,
                Key.DownArrow => KeyboardKey.Down,
                Key.LeftShift => KeyboardKey.LeftShift,
                Key.RightShift => KeyboardKey.RightShift,
                Key.LeftControl => KeyboardKey.LeftControl,
                Key.RightControl => KeyboardKey.RightControl,
                Key.LeftAlt => KeyboardKey.LeftAlt,
                Key.RightAlt => KeyboardKey.RightAlt,
                _ => KeyboardKey.Null,
            };
        }
        return map;
    }
}
