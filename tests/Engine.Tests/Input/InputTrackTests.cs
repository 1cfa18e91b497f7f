/*
 * Checks that InputTrack encodes input frames without loss and that a recorded run replays to the
 * same game state. Random frame lists from CsCheck go through Add, ToBytes and Decode and must
 * come back equal, while fixed cases cover snapshots and damaged bytes. The last test joins the
 * parts: an InputRecorder taps a live Runtime, and its bytes are decoded and fed to a second
 * Runtime through RecordedInput. Decode is told the number of frames by its caller, so the count
 * has to be kept beside the bytes.
 */
using System.Numerics;
using CsCheck;
using Engine;

namespace Engine.Tests.Input;

public sealed class InputTrackTests
{
    // Small value sets so that runs of equal frames, returns to zero and every encoding path all come up.
    private static readonly Gen<float> Coord = Gen.OneOf(Gen.Int[-2, 2].Select(i => i * 270f), Gen.Float[-600f, 600f], Gen.Const(0.5f));
    /// <summary>
    /// A set of keys is one bit per key at the position of its enum value; the last choice holds
    /// two keys at once.
    /// </summary>
    private static readonly Gen<UInt128> Keys = Gen.OneOf(UInt128.Zero, UInt128.One << (int)Key.A, (UInt128.One << (int)Key.F12) | (UInt128.One << (int)Key.Space));

    /// <summary>
    /// A value listed twice is drawn twice as often: 16_667 fills two of four places, so about half
    /// of the frames have that time.
    /// </summary>
    private static readonly Gen<InputFrame> Frame = Gen.Select(
        Gen.Select(Gen.Int[0, 511], Coord, Coord, Keys, Keys),
        Gen.Select(Gen.OneOf(16_667, 16_667, 33_000, 0), Gen.Long[0, 40], Gen.OneOf("", "", "é!"), Gen.OneOf(0f, 0f, 1.5f), Gen.OneOf(540, 540, 1080)),
        Gen.Select(Gen.OneOf(0, 0, 1 << (int)PadButton.A, (1 << (int)PadButton.Left) | (1 << ((int)PadButton.Left + 16))), Gen.OneOf(0f, 0f, 1f, -0.37f), Gen.Int[0, 3]),
        (a, b, c) => new InputFrame
        {
            Pad = c.Item1,
            Stick = new Vector2(c.Item2, c.Item2 / 2f),
            Window = c.Item3,
            Buttons = a.Item1,
            Pointer = new Vector2(a.Item2, a.Item3),
            KeysHeld = a.Item4,
            KeysDown = a.Item5,
            DtMicros = b.Item1,
            WallMillis = b.Item2,
            Typed = b.Item3,
            Scroll = b.Item4,
            Horizontal = -b.Item4,
            ScreenWidth = b.Item5,
            ScreenHeight = 960,
        });

    // Frames repeat (a held-still pointer) far more often than they change.
    private static readonly Gen<InputFrame[]> Frames = Gen.Select(Frame, Gen.Int[1, 6]).Array[0, 60]
        .Select(steps => steps.SelectMany(s => Enumerable.Repeat(s.Item1, s.Item2)).ToArray());

    [Fact]
    public void Frames_SurviveEncoding_Exactly_WithOrWithoutAFrameAddedOnlyToTheSnapshot()
    {
        Frames.Sample(frames =>
        {
            var track = new InputTrack();
            // The last frame is held back so that it can first be passed to ToBytes alone. With no
            // frames the bound is -1, the loop does not run, and an empty track must decode to
            // nothing.
            for (var i = 0; i < frames.Length - 1; i++)
            {
                track.Add(frames[i]);
            }
            var withLast = frames.Length == 0 ? track.ToBytes() : track.ToBytes(frames[^1]);
            Same(frames, InputTrack.Decode(withLast, frames.Length));
            if (frames.Length > 0)
            {
                // Now the frame is added for real. Had ToBytes already stored it, the track would
                // hold one frame too many and decoding would go wrong.
                track.Add(frames[^1]);
            }
            Same(frames, InputTrack.Decode(track.ToBytes(), frames.Length));
        });
    }

    private static void Same(InputFrame[] expected, InputFrame[] actual)
    {
        for (var i = 0; i < expected.Length; i++)
        {
            // The message carries the frame index and both values, since a random case cannot be
            // read from the test's source.
            Assert.True(expected[i] == actual[i], $"frame {i}: {Show(expected[i])} came back as {Show(actual[i])}");
        }
    }

    private static string Show(InputFrame f) =>
        $"b{f.Buttons} p{f.Pointer} s{f.Scroll} {f.ScreenWidth}x{f.ScreenHeight} k{f.KeysHeld}/{f.KeysDown} a{f.Horizontal},{f.Vertical} t'{f.Typed}' dt{f.DtMicros} w{f.WallMillis} pad{f.Pad} stick{f.Stick} win{f.Window}";

    [Fact]
    public void ASnapshot_LeavesTheTrackGrowing()
    {
        var a = new InputFrame { DtMicros = 16_667, Typed = "" };
        var b = a with { Pointer = new Vector2(3.25f, 1) };
        var track = new InputTrack();
        track.Add(a);
        track.Add(a);
        // Taken between two adds: these bytes must keep decoding to two frames, and taking them
        // must not close the track to the third.
        var early = track.ToBytes();
        track.Add(b);
        Assert.Equal([a, a], InputTrack.Decode(early, 2));
        Assert.Equal([a, a, b], InputTrack.Decode(track.ToBytes(), 3));
    }

    [Theory]
    [InlineData(-1)] // cut short
    [InlineData(+1)] // bytes past the frames
    public void DamagedBytes_AreRefused(int change)
    {
        var track = new InputTrack();
        track.Add(new InputFrame { DtMicros = 16_667, Pointer = new Vector2(0.5f, 2), Typed = "" });
        var bytes = track.ToBytes();
        // One byte is dropped or one zero byte is appended. The count given to Decode stays right,
        // so only the bytes can cause the refusal.
        var damaged = change < 0 ? bytes[..^1] : [.. bytes, 0];
        Assert.Throws<InvalidDataException>(() => InputTrack.Decode(damaged, 1));
    }

    /// <summary>Moves the scripted pointer during its update, as the bot does, after the pointer was captured.</summary>
    private sealed class PointerMover : Component
    {
        public ScriptedInput? source;

        /// <summary>
        /// Each frame moves the pointer 7 to the right. The source has to be set before the first
        /// frame, as it is used without a null check.
        /// </summary>
        protected internal override void Update() => source!.MoveTo(source.MousePosition.X + 7, source.MousePosition.Y);
    }

    [Fact]
    public void Recorder_And_RecordedInput_GiveTheGameTheSameFrames()
    {
        // A frame time the window might measure is rounded to microseconds for both the recorded and the replayed run;
        // the pointer a frame ended with (moved by a component mid-frame) is the one its later readers saw.
        var live = new ScriptedInput();
        var recorded = new Runtime(live) { WallClock = new ManualWallClock() };
        var recorder = new InputRecorder(recorded);
        recorded.FrameTap = recorder;
        new Entity("Mover").AddComponent<PointerMover>().source = live;
        var seen = new List<(float Dt, Vector2 Pointer, bool Down, bool Key)>();
        void Step(Runtime rt, float dt)
        {
            rt.Frame(dt);
            // Read after the frame has run, so the pointer includes the move made by the component
            // during that frame.
            seen.Add((rt.Clock.UnscaledDeltaTime, Engine.Input.MousePosition, Engine.Input.GetMouseButtonDown(0), Engine.Input.GetKeyDown(Key.F9)));
        }
        live.MoveTo(10.5f, 20);
        live.Press();
        Step(recorded, 0.0166671f);
        live.SetKey(Key.F9, true);
        Step(recorded, 0.017f);
        live.Release();
        Step(recorded, 0.0166671f);
        var expected = seen.ToArray();
        seen.Clear();

        // Created only after the recorded run is over, because Step reads the static Engine.Input,
        // which names no runtime. No scripted input is passed, so what the game sees comes from
        // the frames.
        var replayed = new Runtime { WallClock = new ManualWallClock() };
        var frames = InputTrack.Decode(recorder.ToBytes(recorded), recorder.Count);
        replayed.FrameTap = new RecordedInput(replayed, frames, recorder.WallStart);
        foreach (var _ in frames)
        {
            // The 0.5 is deliberately wrong: the times in the result match only if the tap
            // replaces it with the recorded ones.
            Step(replayed, 0.5f);
        }
        Assert.Equal(expected, seen);
        // Guards against two runs that agree because nothing happened. The pointer starts at 10.5
        // and moves 7 in each of three frames, which gives 31.5.
        Assert.True(expected[0].Down && expected[1].Key && expected[2].Pointer == new Vector2(31.5f, 20) && expected[1].Dt == 0.017f);
    }
}
