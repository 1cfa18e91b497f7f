using System.Numerics;

namespace Engine;

/// <summary>
/// Everything an input source reports in one frame, plus the frame time and the wall clock: one step of a
/// recording. Keys are bit sets indexed by <see cref="Key"/>.
/// </summary>
public struct InputFrame : IEquatable<InputFrame>
{
    /// <summary>Buttons 0–2: held in bits 0–2, went down in bits 3–5, went up in bits 6–8.</summary>
    public int Buttons;

    public Vector2 Pointer;

    public float Scroll;

    public int ScreenWidth;

    public int ScreenHeight;

    public UInt128 KeysHeld;

    public UInt128 KeysDown;

    public float Horizontal;

    public float Vertical;

    public string Typed;

    /// <summary>Gamepad buttons by <see cref="PadButton"/>: held in bits 0–15, went down in bits 16–31.</summary>
    public int Pad;

    /// <summary>The gamepad's left stick (up positive).</summary>
    public Vector2 Stick;

    /// <summary>The window's state: <see cref="UnfocusedBit"/>, <see cref="MinimizedBit"/>; zero for a focused window.</summary>
    public int Window;

    public const int UnfocusedBit = 1;

    public const int MinimizedBit = 2;

    /// <summary>The frame time in whole microseconds.</summary>
    public int DtMicros;

    /// <summary>Wall-clock milliseconds since the recording started.</summary>
    public long WallMillis;

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    private static readonly int PadButtonCount = Enum.GetValues<PadButton>().Length;

    /// <summary>The state <paramref name="source"/> reports right now.</summary>
    public static InputFrame Capture(IInputSource source)
    {
        var f = new InputFrame
        {
            Pointer = source.MousePosition,
            Scroll = source.ScrollDelta,
            ScreenWidth = source.ScreenWidth,
            ScreenHeight = source.ScreenHeight,
            Horizontal = source.GetAxis("Horizontal"),
            Vertical = source.GetAxis("Vertical"),
            Typed = source.TypedText ?? "",
            Stick = source.PadStick,
            Window = (source.HasFocus ? 0 : UnfocusedBit) | (source.IsMinimized ? MinimizedBit : 0),
        };
        for (var p = 0; p < PadButtonCount; p++)
        {
            f.Pad |= (source.GetPadButton((PadButton)p) ? 1 : 0) << p;
            f.Pad |= (source.GetPadButtonDown((PadButton)p) ? 1 : 0) << (p + 16);
        }
        for (var b = 0; b < 3; b++)
        {
            f.Buttons |= (source.GetMouseButton(b) ? 1 : 0) << b;
            f.Buttons |= (source.GetMouseButtonDown(b) ? 1 : 0) << (b + 3);
            f.Buttons |= (source.GetMouseButtonUp(b) ? 1 : 0) << (b + 6);
        }
        foreach (var k in AllKeys)
        {
            if (k == Key.None)
            {
                continue;
            }
            if (source.GetKey(k))
            {
                f.KeysHeld |= UInt128.One << (int)k;
            }
            if (source.GetKeyDown(k))
            {
                f.KeysDown |= UInt128.One << (int)k;
            }
        }
        return f;
    }

    public readonly bool Held(int button) => (uint)button < 3 && (Buttons & (1 << button)) != 0;

    public readonly bool Down(int button) => (uint)button < 3 && (Buttons & (1 << (button + 3))) != 0;

    public readonly bool Up(int button) => (uint)button < 3 && (Buttons & (1 << (button + 6))) != 0;

    public readonly bool KeyHeld(Key key) => (KeysHeld & (UInt128.One << (int)key)) != UInt128.Zero;

    public readonly bool KeyDown(Key key) => (KeysDown & (UInt128.One << (int)key)) != UInt128.Zero;

    public readonly bool PadHeld(PadButton button) => (Pad & (1 << (int)button)) != 0;

    public readonly bool PadDown(PadButton button) => (Pad & (1 << ((int)button + 16))) != 0;

    public readonly bool HasFocus => (Window & UnfocusedBit) == 0;

    public readonly bool IsMinimized => (Window & MinimizedBit) != 0;

    /// <summary>The frame time as the runtime receives it.</summary>
    public readonly float DeltaSeconds => ToSeconds(DtMicros);

    /// <summary>A frame time rounded to whole microseconds (at most ten seconds).</summary>
    public static int ToMicros(float seconds) => (int)Math.Round(Math.Clamp(seconds, 0f, 10f) * 1_000_000.0);

    public static float ToSeconds(int micros) => (float)(micros / 1_000_000.0);

    public readonly bool Equals(InputFrame other) =>
        Buttons == other.Buttons && Pointer.Equals(other.Pointer) && Scroll.Equals(other.Scroll)
        && ScreenWidth == other.ScreenWidth && ScreenHeight == other.ScreenHeight
        && KeysHeld == other.KeysHeld && KeysDown == other.KeysDown
        && Horizontal.Equals(other.Horizontal) && Vertical.Equals(other.Vertical)
        && string.Equals(Typed ?? "", other.Typed ?? "", StringComparison.Ordinal)
        && DtMicros == other.DtMicros && WallMillis == other.WallMillis
        && Pad == other.Pad && Stick.Equals(other.Stick) && Window == other.Window;

    public override readonly bool Equals(object? obj) => obj is InputFrame f && Equals(f);

    public override readonly int GetHashCode() => HashCode.Combine(Buttons, Pointer, KeysHeld, DtMicros, WallMillis);

    public static bool operator ==(InputFrame a, InputFrame b) => a.Equals(b);

    public static bool operator !=(InputFrame a, InputFrame b) => !a.Equals(b);
}
