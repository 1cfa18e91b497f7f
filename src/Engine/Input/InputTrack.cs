/*
 * Packs a sequence of frames into difference records and unpacks it again. Add counts frames equal
 * to the last one in repeats; a different frame makes WriteRecord append that count, a flag byte
 * and the changed fields to bytes. Both ToBytes overloads go through Encode, which writes the open
 * repeats and an optional extra frame to a separate tail, so the track can keep growing. Decode
 * replays the records from the same blank starting frame, so it and WriteRecord must agree on each
 * bit and on the order of the fields. The bytes don't hold the number of frames: the caller has to
 * keep Count beside them and pass it to Decode.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>
/// A run of <see cref="InputFrame"/>s, stored as changes: a frame equal to the one before costs nothing but a
/// count, a changed one stores only its changed fields (small deltas as variable-length integers). Appending
/// allocates only when the buffer grows.
/// </summary>
public sealed class InputTrack
{
    /// <summary>
    /// Bits of the flag byte that opens each record after its repeat count. All eight are taken, so
    /// a further field has to go into a nested byte, as the rare and pad fields do.
    /// </summary>
    private const int DtBit = 1;
    private const int PointerIntBit = 2;
    private const int PointerRawBit = 4;
    private const int ButtonsBit = 8;
    private const int KeysBit = 16;
    private const int RareBit = 32;
    private const int WallBit = 64;
    private const int PadBit = 128;

    /// <summary>
    /// Bits of the rare byte, which is present only with RareBit. They reuse the values of the flag
    /// bits above, so they only have meaning against that byte.
    /// </summary>
    private const int ScreenBit = 1;
    private const int ScrollBit = 2;
    private const int AxesBit = 4;
    private const int TypedBit = 8;

    // The pad byte: the gamepad and the window's state, written whenever one of them changed. Tracks written
    // before these existed never set PadBit, and read as a focused window without a pad.
    private const int PadButtonsBit = 1;
    private const int StickBit = 2;
    /// <summary>
    /// The window's state sits above the two pad flags: MinimizedBit (2) becomes 8 in the pad byte.
    /// </summary>
    private const int WindowShift = 2;

    private readonly ArrayBufferWriter<byte> bytes = new(4096);
    /// <summary>
    /// The frame most recently written to bytes, and the base for the next record's differences;
    /// blank until the first Add.
    /// </summary>
    private InputFrame last;
    /// <summary>
    /// Frames equal to last that were added after its record; they are counted here but not yet in
    /// bytes.
    /// </summary>
    private int repeats;

    public int Count { get; private set; }

    public void Add(in InputFrame frame)
    {
        Count++;
        // The first frame gets a record even when it equals the blank frame, so from then on last
        // is a frame that was really stored.
        if (Count > 1 && frame == last)
        {
            repeats++;
            return;
        }
        // The count written ahead of a record belongs to the frame before it: A, A, A, B gives a
        // record with 0 and A, then one with 2 and B.
        WriteRecord(bytes, repeats, last, frame);
        repeats = 0;
        last = frame;
    }

    /// <summary>The encoded frames, complete up to now (the track can go on growing).</summary>
    public byte[] ToBytes() => Encode(null);

    /// <summary>The encoded frames followed by <paramref name="next"/>, which is not added to the track.</summary>
    public byte[] ToBytes(in InputFrame next) => Encode(next);

    private byte[] Encode(InputFrame? next)
    {
        var tail = new ArrayBufferWriter<byte>(64);
        // Works on copies of repeats and last, because neither the fields nor bytes may change
        // here: a later Add must continue as if nothing had been encoded.
        var pendingRepeats = repeats;
        var tailLast = last;
        if (next is { } n)
        {
            // The same choice as in Add, but with Count > 0, because this extra frame is not
            // counted.
            if (Count > 0 && n == last)
            {
                pendingRepeats++;
            }
            else
            {
                WriteRecord(tail, pendingRepeats, last, n);
                pendingRepeats = 0;
                tailLast = n;
            }
        }
        // A record stands for its repeats plus one frame of its own, so one is taken off: two open
        // repeats become a record with count 1.
        if (pendingRepeats > 0)
        {
            // The trailing frames equal to the last stored one: a record that changes nothing.
            WriteRecord(tail, pendingRepeats - 1, tailLast, tailLast);
        }
        var result = new byte[bytes.WrittenCount + tail.WrittenCount];
        bytes.WrittenSpan.CopyTo(result);
        tail.WrittenSpan.CopyTo(result.AsSpan(bytes.WrittenCount));
        return result;
    }

    /// <summary>Decodes <paramref name="count"/> frames; throws <see cref="InvalidDataException"/> when the bytes end early or run over.</summary>
    public static InputFrame[] Decode(ReadOnlySpan<byte> data, int count)
    {
        var frames = new InputFrame[count];
        // Matches the blank frame the encoder starts from, as frame equality treats null and empty
        // text alike. Starting with "" also means no decoded frame has null text.
        var prev = new InputFrame { Typed = "" };
        var at = 0;
        var n = 0;
        while (n < count)
        {
            // The repeats come first and copy the previous frame, before any field of this record
            // is applied.
            var repeat = (int)ReadVar(data, ref at);
            for (var i = 0; i < repeat; i++)
            {
                Put(frames, ref n, prev);
            }
            // Starting from a copy lets fields without a flag keep their previous value.
            var cur = prev;
            var flags = Byte(data, ref at);
            if ((flags & DtBit) != 0)
            {
                cur.DtMicros = (int)(prev.DtMicros + Unzig(ReadVar(data, ref at)));
            }
            if ((flags & PointerIntBit) != 0)
            {
                // The sum is exact: the encoder picks this form only for whole positions below ten
                // million, which a float holds without rounding.
                cur.Pointer.X = prev.Pointer.X + Unzig(ReadVar(data, ref at));
                cur.Pointer.Y = prev.Pointer.Y + Unzig(ReadVar(data, ref at));
            }
            if ((flags & PointerRawBit) != 0)
            {
                cur.Pointer.X = ReadFloat(data, ref at);
                cur.Pointer.Y = ReadFloat(data, ref at);
            }
            if ((flags & ButtonsBit) != 0)
            {
                cur.Buttons = (int)ReadVar(data, ref at);
            }
            if ((flags & KeysBit) != 0)
            {
                cur.KeysHeld = ReadKeys(data, ref at);
                cur.KeysDown = ReadKeys(data, ref at);
            }
            // Only the screen size carries over when its bit is missing. Scroll, axes and text are
            // stored as full values, and a missing bit resets them to zero or empty.
            if ((flags & RareBit) != 0)
            {
                var rare = Byte(data, ref at);
                if ((rare & ScreenBit) != 0)
                {
                    cur.ScreenWidth = (int)ReadVar(data, ref at);
                    cur.ScreenHeight = (int)ReadVar(data, ref at);
                }
                cur.Scroll = (rare & ScrollBit) != 0 ? ReadFloat(data, ref at) : 0f;
                cur.Horizontal = (rare & AxesBit) != 0 ? ReadFloat(data, ref at) : 0f;
                cur.Vertical = (rare & AxesBit) != 0 ? ReadFloat(data, ref at) : 0f;
                cur.Typed = "";
                if ((rare & TypedBit) != 0)
                {
                    var len = (int)ReadVar(data, ref at);
                    Need(data, at, len);
                    cur.Typed = Encoding.UTF8.GetString(data.Slice(at, len));
                    at += len;
                }
            }
            if ((flags & WallBit) != 0)
            {
                cur.WallMillis = prev.WallMillis + Unzig(ReadVar(data, ref at));
            }
            // The pad byte replaces the whole pad and window state, so buttons or a stick without
            // their bit become zero rather than keeping the old value.
            if ((flags & PadBit) != 0)
            {
                var pad = Byte(data, ref at);
                cur.Pad = (pad & PadButtonsBit) != 0 ? (int)(uint)ReadVar(data, ref at) : 0;
                cur.Stick = default;
                if ((pad & StickBit) != 0)
                {
                    cur.Stick.X = ReadFloat(data, ref at);
                    cur.Stick.Y = ReadFloat(data, ref at);
                }
                cur.Window = pad >> WindowShift;
            }
            Put(frames, ref n, cur);
            prev = cur;
        }
        // A count that doesn't fit the data fails either way: too high and a read runs out of
        // bytes, too low and bytes are left here or Put overflows within a run of repeats.
        if (at != data.Length)
        {
            throw new InvalidDataException($"The input track holds {data.Length - at} bytes past its {count} frames.");
        }
        return frames;
    }

    /// <summary>
    /// The bounds check turns a repeat count that runs past the expected frames into
    /// InvalidDataException instead of an index error.
    /// </summary>
    private static void Put(InputFrame[] frames, ref int n, in InputFrame f)
    {
        if (n >= frames.Length)
        {
            throw new InvalidDataException($"The input track holds more than its {frames.Length} frames.");
        }
        frames[n++] = f;
    }

    /// <summary>
    /// Works out all flags first, since the flag byte precedes the fields it announces, then writes
    /// the fields in the order Decode reads them. The repeat count refers to prev, the other data
    /// to cur.
    /// </summary>
    private static void WriteRecord(ArrayBufferWriter<byte> w, int repeat, in InputFrame prev, in InputFrame cur)
    {
        WriteVar(w, (ulong)repeat);
        var flags = 0;
        var rare = 0;
        if (cur.DtMicros != prev.DtMicros)
        {
            flags |= DtBit;
        }
        var pointerInt = false;
        if (!cur.Pointer.Equals(prev.Pointer))
        {
            // Both ends must be whole, because the decoder adds the difference to the previous
            // position. A move from 10.5 to 12 is therefore stored raw, and so is the move away
            // from a fractional position.
            pointerInt = IsWhole(cur.Pointer.X) && IsWhole(cur.Pointer.Y) && IsWhole(prev.Pointer.X) && IsWhole(prev.Pointer.Y);
            flags |= pointerInt ? PointerIntBit : PointerRawBit;
        }
        if (cur.Buttons != prev.Buttons)
        {
            flags |= ButtonsBit;
        }
        if (cur.KeysHeld != prev.KeysHeld || cur.KeysDown != prev.KeysDown)
        {
            flags |= KeysBit;
        }
        if (cur.ScreenWidth != prev.ScreenWidth || cur.ScreenHeight != prev.ScreenHeight)
        {
            rare |= ScreenBit;
        }
        if (cur.Scroll != 0f)
        {
            rare |= ScrollBit;
        }
        if (cur.Horizontal != 0f || cur.Vertical != 0f)
        {
            rare |= AxesBit;
        }
        if (!string.IsNullOrEmpty(cur.Typed))
        {
            rare |= TypedBit;
        }
        // Scroll, axes and text are stored whenever they are not zero; a frame without them after one with them
        // still needs the rare byte to clear them.
        var prevHadRare = prev.Scroll != 0f || prev.Horizontal != 0f || prev.Vertical != 0f || !string.IsNullOrEmpty(prev.Typed);
        if (rare != 0 || prevHadRare)
        {
            flags |= RareBit;
        }
        if (cur.WallMillis != prev.WallMillis)
        {
            flags |= WallBit;
        }
        if (cur.Pad != prev.Pad || !cur.Stick.Equals(prev.Stick) || cur.Window != prev.Window)
        {
            flags |= PadBit;
        }
        WriteByte(w, (byte)flags);
        if ((flags & DtBit) != 0)
        {
            WriteVar(w, Zig((long)cur.DtMicros - prev.DtMicros));
        }
        if (pointerInt)
        {
            WriteVar(w, Zig((long)cur.Pointer.X - (long)prev.Pointer.X));
            WriteVar(w, Zig((long)cur.Pointer.Y - (long)prev.Pointer.Y));
        }
        else if ((flags & PointerRawBit) != 0)
        {
            WriteFloat(w, cur.Pointer.X);
            WriteFloat(w, cur.Pointer.Y);
        }
        if ((flags & ButtonsBit) != 0)
        {
            // Capture fills nine bits, so this takes at most two bytes.
            WriteVar(w, (ulong)cur.Buttons);
        }
        if ((flags & KeysBit) != 0)
        {
            WriteKeys(w, cur.KeysHeld);
            WriteKeys(w, cur.KeysDown);
        }
        if ((flags & RareBit) != 0)
        {
            WriteByte(w, (byte)rare);
            if ((rare & ScreenBit) != 0)
            {
                WriteVar(w, (ulong)cur.ScreenWidth);
                WriteVar(w, (ulong)cur.ScreenHeight);
            }
            if ((rare & ScrollBit) != 0)
            {
                WriteFloat(w, cur.Scroll);
            }
            if ((rare & AxesBit) != 0)
            {
                WriteFloat(w, cur.Horizontal);
                WriteFloat(w, cur.Vertical);
            }
            if ((rare & TypedBit) != 0)
            {
                var text = Encoding.UTF8.GetBytes(cur.Typed);
                WriteVar(w, (ulong)text.Length);
                w.Write(text);
            }
        }
        if ((flags & WallBit) != 0)
        {
            WriteVar(w, Zig(cur.WallMillis - prev.WallMillis));
        }
        if ((flags & PadBit) != 0)
        {
            var pad = (cur.Pad != 0 ? PadButtonsBit : 0) | (cur.Stick != Vector2.Zero ? StickBit : 0) | (cur.Window << WindowShift);
            WriteByte(w, (byte)pad);
            if (cur.Pad != 0)
            {
                // Going through uint avoids sign extension, which would make a value with its top
                // bit set take ten bytes.
                WriteVar(w, (uint)cur.Pad);
            }
            if (cur.Stick != Vector2.Zero)
            {
                WriteFloat(w, cur.Stick.X);
                WriteFloat(w, cur.Stick.Y);
            }
        }
    }

    // Whole pixel positions (a real mouse) are stored as small deltas; anything else keeps its exact bits.
    private static bool IsWhole(float v) => v == MathF.Floor(v) && MathF.Abs(v) < 1e7f;

    /// <summary>
    /// Moves the sign into the lowest bit so that small negative differences stay short: 0, −1, 1,
    /// −2 become 0, 1, 2, 3. Cast directly, −1 would take ten bytes.
    /// </summary>
    private static ulong Zig(long v) => (ulong)((v << 1) ^ (v >> 63));

    /// <summary>
    /// Reverses Zig: 3 gives 1 ^ −1 = −2.
    /// </summary>
    private static long Unzig(ulong v) => (long)(v >> 1) ^ -(long)(v & 1);

    private static void WriteByte(ArrayBufferWriter<byte> w, byte b)
    {
        w.GetSpan(1)[0] = b;
        w.Advance(1);
    }

    /// <summary>
    /// Writes seven bits per byte, lowest first, with the top bit set while more bytes follow: 300
    /// becomes AC 02 in hex.
    /// </summary>
    private static void WriteVar(ArrayBufferWriter<byte> w, ulong v)
    {
        // Ten bytes are enough for 64 bits in groups of seven.
        var span = w.GetSpan(10);
        var i = 0;
        while (v >= 0x80)
        {
            span[i++] = (byte)(v | 0x80);
            v >>= 7;
        }
        span[i++] = (byte)v;
        w.Advance(i);
    }

    private static void WriteFloat(ArrayBufferWriter<byte> w, float v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(w.GetSpan(4), v);
        w.Advance(4);
    }

    /// <summary>
    /// Stores the low half, then the high half, each with variable length. With no key set this
    /// costs two bytes; ReadKeys relies on the order.
    /// </summary>
    private static void WriteKeys(ArrayBufferWriter<byte> w, UInt128 keys)
    {
        WriteVar(w, (ulong)keys);
        WriteVar(w, (ulong)(keys >> 64));
    }

    private static UInt128 ReadKeys(ReadOnlySpan<byte> data, ref int at)
    {
        var lo = ReadVar(data, ref at);
        var hi = ReadVar(data, ref at);
        return ((UInt128)hi << 64) | lo;
    }

    /// <summary>
    /// Called before each read so that truncated data is reported as InvalidDataException. A
    /// negative n is refused too, since the text length is cast from a decoded number.
    /// </summary>
    private static void Need(ReadOnlySpan<byte> data, int at, int n)
    {
        if (n < 0 || at + n > data.Length)
        {
            throw new InvalidDataException("The input track ends in the middle of a frame.");
        }
    }

    private static byte Byte(ReadOnlySpan<byte> data, ref int at)
    {
        Need(data, at, 1);
        return data[at++];
    }

    private static float ReadFloat(ReadOnlySpan<byte> data, ref int at)
    {
        Need(data, at, 4);
        var v = BinaryPrimitives.ReadSingleLittleEndian(data[at..]);
        at += 4;
        return v;
    }

    private static ulong ReadVar(ReadOnlySpan<byte> data, ref int at)
    {
        ulong v = 0;
        // The shift reaches 63 at the tenth byte; if that one still announces another, the number
        // can't fit 64 bits and is rejected.
        for (var shift = 0; shift < 64; shift += 7)
        {
            var b = Byte(data, ref at);
            v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                return v;
            }
        }
        throw new InvalidDataException("The input track holds a number that is too long.");
    }
}
