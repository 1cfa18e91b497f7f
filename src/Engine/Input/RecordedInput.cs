/*
 * Replays an array of captured frames through a runtime. The constructor installs this object and
 * its own clock there; each BeginFrame with a runtime then takes the next frame into current, and
 * the input members answer from current until the following call. Every such call uses up one
 * frame, so it has to run once per runtime frame.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Plays recorded frames back: as the runtime's frame tap it installs itself as the input source at the start of
/// every frame, hands the runtime the recorded frame time and sets the wall clock to the recorded time. After the
/// last frame it reports nothing pressed.
/// </summary>
public sealed class RecordedInput : IInputSource, IFrameTap
{
    private readonly InputFrame[] frames;
    private readonly ManualWallClock clock;
    private readonly DateTimeOffset wallStart;
    private InputFrame current;
    private int next;

    public RecordedInput(Runtime runtime, InputFrame[] frames, DateTimeOffset wallStart)
    {
        this.frames = frames;
        this.wallStart = wallStart;
        clock = new ManualWallClock(wallStart, runtime.WallClock.LocalTimeZone);
        // The size is read before this object becomes the runtime's source; afterwards the runtime
        // would only return this object's own values. It remains in use when the recording is
        // empty.
        current = new InputFrame { Typed = "", ScreenWidth = runtime.Input.ScreenWidth, ScreenHeight = runtime.Input.ScreenHeight };
        if (frames.Length > 0)
        {
            current.ScreenWidth = frames[0].ScreenWidth;
            current.ScreenHeight = frames[0].ScreenHeight;
        }
        runtime.WallClock = clock;
        runtime.Input = this;
    }

    /// <summary>Frames played so far.</summary>
    public int Played => next;

    public int Count => frames.Length;

    /// <summary>
    /// Turns true as the last frame is handed out, before the runtime has run it.
    /// </summary>
    public bool Finished => next >= frames.Length;

    public float BeginFrame(Runtime runtime, float deltaSeconds)
    {
        // Done ahead of the end check, so even past the last frame a source or clock set in
        // between is replaced.
        runtime.Input = this;
        runtime.WallClock = clock;
        if (next >= frames.Length)
        {
            // Past the end only the screen size survives. The clock is not set again, and the
            // caller's own frame time passes through unchanged.
            var (w, h) = (current.ScreenWidth, current.ScreenHeight);
            current = new InputFrame { Typed = "", ScreenWidth = w, ScreenHeight = h };
            return deltaSeconds;
        }
        current = frames[next++];
        clock.Set(wallStart.AddMilliseconds(current.WallMillis));
        return current.DeltaSeconds;
    }

    /// <summary>
    /// Nothing to capture, as BeginFrame has already chosen the frame.
    /// </summary>
    public void InputCaptured(Runtime runtime)
    {
    }

    /// <summary>
    /// Empty because the tap's BeginFrame does the advancing; moving on here as well would skip
    /// frames.
    /// </summary>
    void IInputSource.BeginFrame()
    {
    }

    public Vector2 MousePosition => current.Pointer;

    public float ScrollDelta => current.Scroll;

    public int ScreenWidth => current.ScreenWidth;

    public int ScreenHeight => current.ScreenHeight;

    public string TypedText => current.Typed ?? "";

    public bool GetMouseButton(int button) => current.Held(button);

    public bool GetMouseButtonDown(int button) => current.Down(button);

    public bool GetMouseButtonUp(int button) => current.Up(button);

    public bool GetKey(Key key) => current.KeyHeld(key);

    public bool GetKeyDown(Key key) => current.KeyDown(key);

    public bool HasFocus => current.HasFocus;

    public bool IsMinimized => current.IsMinimized;

    public Vector2 PadStick => current.Stick;

    public bool GetPadButton(PadButton button) => current.PadHeld(button);

    public bool GetPadButtonDown(PadButton button) => current.PadDown(button);

    public float GetAxis(string name) => name switch
    {
        "Horizontal" => current.Horizontal,
        "Vertical" => current.Vertical,
        _ => 0f,
    };
}
