using System.Numerics;
using Engine;

namespace Kernel;

/// <summary>
/// Pointer input in normalised screen units: x from −1 (left) to +1 (right), y from −1 (bottom) to +1 (top).
/// The last position read by <see cref="GetDelta"/> is one value per runtime, shared by all callers.
/// </summary>
public static class InputEx
{
    private sealed class LastPointer
    {
        public Vector3 Value;
    }

    private static LastPointer LastPos => Runtime.Current.Local<LastPointer>();

    /// <summary>The pointer position; z is always 0.</summary>
    public static Vector3 GetMousePos()
    {
        var p = Input.MousePosition;
        return new Vector3(((p.X / Input.ScreenWidth) - 0.5f) * 2, ((p.Y / Input.ScreenHeight) - 0.5f) * 2, 0);
    }

    public static void ResetPos() => LastPos.Value = GetMousePos();

    /// <summary>
    /// The pointer movement since the previous call (or <see cref="ResetPos"/>); zero in the frame the primary
    /// button goes down. A drag across the full screen width adds up to an x delta of 2.
    /// </summary>
    public static Vector3 GetDelta()
    {
        var last = LastPos;
        if (Input.GetMouseButtonDown(0))
        {
            last.Value = GetMousePos();
        }
        var cur = GetMousePos();
        var delta = cur - last.Value;
        last.Value = cur;
        return delta;
    }
}
