using System.Numerics;

namespace Engine;

/// <summary>
/// Static access to the current runtime's input source, as the game sees it: while a full-screen overlay blocks
/// input (<see cref="InputBlocker"/>) no button, key, axis or scroll reaches the game; the pointer position and
/// the screen size still follow.
/// </summary>
public static class Input
{
    private static IInputSource S => Runtime.Current.Input;

    private static bool Blocked => Runtime.Current.InputBlocker.IsBlocked;

    /// <summary>True while an overlay takes all input.</summary>
    public static bool IsBlocked => Blocked;

    public static Vector2 MousePosition => S.MousePosition;

    public static float ScrollDelta => Blocked ? 0f : S.ScrollDelta;

    /// <summary>Text typed this frame (for text fields); empty while input is blocked.</summary>
    public static string InputString => Blocked ? "" : S.TypedText;

    public static int ScreenWidth => S.ScreenWidth;

    public static int ScreenHeight => S.ScreenHeight;

    public static bool GetMouseButton(int button) => !Blocked && S.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => !Blocked && S.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => !Blocked && S.GetMouseButtonUp(button);

    public static bool GetKey(Key key) => !Blocked && S.GetKey(key);

    public static bool GetKeyDown(Key key) => !Blocked && S.GetKeyDown(key);

    public static float GetAxis(string name) => Blocked ? 0f : S.GetAxis(name);

    public static bool GetPadButton(PadButton button) => !Blocked && S.GetPadButton(button);

    public static bool GetPadButtonDown(PadButton button) => !Blocked && S.GetPadButtonDown(button);

    /// <summary>The first gamepad's left stick (up positive); zero while input is blocked.</summary>
    public static Vector2 PadStick => Blocked ? Vector2.Zero : S.PadStick;

    /// <summary>Whether the window has the keyboard focus.</summary>
    public static bool HasFocus => S.HasFocus;
}
