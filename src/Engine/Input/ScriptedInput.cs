/*
 * Setters change a pending state at any time, and BeginFrame turns it into the snapshot that the
 * button, key and pad queries read until the next call. A change made between frames is therefore
 * invisible until BeginFrame runs, and a press undone before then is never seen. Pointer, scroll,
 * text, stick and SetAxis values skip the snapshot and are read back at once.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Input driven by code: tests and replays set the held state, and each frame's down/up edges are worked out
/// against the previous frame. Also the headless default (nothing pressed, a 540×960 screen).
/// </summary>
public class ScriptedInput : IInputSource
{
    private readonly bool[] held = new bool[3];
    /// <summary>
    /// After BeginFrame this equals the current frame's state, so GetMouseButton reads it rather
    /// than held.
    /// </summary>
    private readonly bool[] wasHeld = new bool[3];
    private readonly bool[] down = new bool[3];
    private readonly bool[] up = new bool[3];
    private readonly HashSet<Key> keysHeld = new();
    private readonly HashSet<Key> keysBefore = new();
    private readonly HashSet<Key> keysDown = new();
    private readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    private int pendingPresses;
    private int padHeld;
    private int padBefore;
    private int padDown;

    public Vector2 MousePosition { get; set; }

    public float ScrollDelta { get; set; }

    public int ScreenWidth { get; set; } = 540;

    public int ScreenHeight { get; set; } = 960;

    public string TypedText { get; set; } = "";

    /// <summary>Moves the pointer (pixels, origin bottom-left).</summary>
    public void MoveTo(float x, float y) => MousePosition = new Vector2(x, y);

    /// <summary>
    /// Buttons are 0 to 2; another index throws here, while the queries answer false for it.
    /// </summary>
    public void SetButton(int button, bool isHeld) => held[button] = isHeld;

    public void Press(int button = 0) => held[button] = true;

    public void Release(int button = 0) => held[button] = false;

    /// <summary>A press and release seen as down in one frame and up in the next.</summary>
    public void Tap() => pendingPresses++;

    public void SetKey(Key key, bool isHeld)
    {
        if (isHeld)
        {
            keysHeld.Add(key);
        }
        else
        {
            keysHeld.Remove(key);
        }
    }

    public void SetAxis(string name, float value) => axes[name] = value;

    public bool HasFocus { get; set; } = true;

    public bool IsMinimized { get; set; }

    /// <summary>The left stick as the pad reports it (up positive).</summary>
    public Vector2 PadStick { get; set; }

    public void SetPadButton(PadButton button, bool isHeld)
    {
        if (isHeld)
        {
            // One bit per button: value 3 sets 8. Values must stay below 32, as an int shift
            // wraps.
            padHeld |= 1 << (int)button;
        }
        else
        {
            padHeld &= ~(1 << (int)button);
        }
    }

    public bool GetPadButton(PadButton button) => (padBefore & (1 << (int)button)) != 0;

    public bool GetPadButtonDown(PadButton button) => (padDown & (1 << (int)button)) != 0;

    public virtual void BeginFrame()
    {
        // A queued tap waits while button 0 is held, and each takes two frames: two taps give
        // down, up, down, up.
        if (pendingPresses > 0 && !held[0])
        {
            pendingPresses--;
            held[0] = true;
            tapRelease = true;
        }
        else if (tapRelease)
        {
            held[0] = false;
            tapRelease = false;
        }
        for (var i = 0; i < held.Length; i++)
        {
            // Edges need the old wasHeld, so it is overwritten last.
            down[i] = held[i] && !wasHeld[i];
            up[i] = !held[i] && wasHeld[i];
            wasHeld[i] = held[i];
        }
        // Held 0b110 after 0b010 leaves 0b100, the newly pressed bit; padBefore must be updated
        // afterwards.
        padDown = padHeld & ~padBefore;
        padBefore = padHeld;
        keysDown.Clear();
        foreach (var k in keysHeld)
        {
            if (!keysBefore.Contains(k))
            {
                keysDown.Add(k);
            }
        }
        keysBefore.Clear();
        // A foreach over the set itself: UnionWith would box its enumerator every frame.
        foreach (var k in keysHeld)
        {
            keysBefore.Add(k);
        }
    }

    /// <summary>
    /// Set while a tap holds button 0, so that the next BeginFrame lets go.
    /// </summary>
    private bool tapRelease;

    /// <summary>
    /// The cast turns -1 into a huge number, so one comparison rejects both ends.
    /// </summary>
    public bool GetMouseButton(int button) => (uint)button < held.Length && wasHeld[button];

    public bool GetMouseButtonDown(int button) => (uint)button < down.Length && down[button];

    public bool GetMouseButtonUp(int button) => (uint)button < up.Length && up[button];

    public bool GetKey(Key key) => keysBefore.Contains(key);

    public bool GetKeyDown(Key key) => keysDown.Contains(key);

    public float GetAxis(string name)
    {
        // A value once set, even 0, overrides the keys from then on.
        if (axes.TryGetValue(name, out var v))
        {
            return v;
        }
        // Opposite keys cancel: right and left give 1 - 1 = 0.
        return name switch
        {
            "Horizontal" => (GetKey(Key.RightArrow) || GetKey(Key.D) ? 1 : 0) - (GetKey(Key.LeftArrow) || GetKey(Key.A) ? 1 : 0),
            "Vertical" => (GetKey(Key.UpArrow) || GetKey(Key.W) ? 1 : 0) - (GetKey(Key.DownArrow) || GetKey(Key.S) ? 1 : 0),
            _ => 0,
        };
    }
}
