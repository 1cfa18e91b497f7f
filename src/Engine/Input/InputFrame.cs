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

    /// <summary>The frame time in whole microseconds.</summary>
    public int DtMicros;

    /// <summary>Wall-clock milliseconds since the recording started.</summary>
    public long WallMillis;

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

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
        };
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
        && DtMicros == other.DtMicros && WallMillis == other.WallMillis;

    public override readonly bool Equals(object? obj) => obj is InputFrame f && Equals(f);

    public override readonly int GetHashCode() => HashCode.Combine(Buttons, Pointer, KeysHeld, DtMicros, WallMillis);

    public static bool operator ==(InputFrame a, InputFrame b) => a.Equals(b);

    public static bool operator !=(InputFrame a, InputFrame b) => !a.Equals(b);
}
