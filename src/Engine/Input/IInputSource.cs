using System.Numerics;

namespace Engine;

/// <summary>
/// Where input comes from: the window backend, or a scripted source in tests and replays. Pointer button 0 is
/// the primary (touch / left mouse), 1 the secondary. Positions are pixels with the origin at the bottom-left.
/// </summary>
public interface IInputSource
{
    /// <summary>Captures this frame's state; called first in every frame.</summary>
    void BeginFrame();

    bool GetMouseButton(int button);

    /// <summary>True only in the frame the button went down.</summary>
    bool GetMouseButtonDown(int button);

    /// <summary>True only in the frame the button went up.</summary>
    bool GetMouseButtonUp(int button);

    Vector2 MousePosition { get; }

    float ScrollDelta { get; }

    int ScreenWidth { get; }

    int ScreenHeight { get; }

    bool GetKey(Key key);

    bool GetKeyDown(Key key);

    /// <summary>"Horizontal" (left/right, A/D) and "Vertical" (down/up, S/W) in [−1, 1]; 0 for unknown names.</summary>
    float GetAxis(string name);

    /// <summary>Text typed this frame (for text fields).</summary>
    string TypedText { get; }

    /// <summary>Whether the window has the keyboard focus (always, for a source without a window).</summary>
    bool HasFocus => true;

    /// <summary>Whether the window is minimised (or otherwise not shown): no game time passes then.</summary>
    bool IsMinimized => false;

    /// <summary>A button of the first connected gamepad is held; false without one.</summary>
    bool GetPadButton(PadButton button) => false;

    /// <summary>True only in the frame the gamepad button went down.</summary>
    bool GetPadButtonDown(PadButton button) => false;

    /// <summary>The left stick of the first connected gamepad, each axis in [−1, 1] with up positive; zero inside its dead zone.</summary>
    Vector2 PadStick => Vector2.Zero;
}
