namespace Engine;

/// <summary>
/// Records a run: every frame's input as the game sees it, the frame time (rounded to whole microseconds, the
/// value the frame then runs with) and the wall clock (held still within a frame, in whole milliseconds, so a
/// replay can give services the same times). Put it on <see cref="Runtime.FrameTap"/> before the first frame.
/// <para>A frame's pointer is the one it ended with: a scripted source (the bot) may move the pointer during the
/// frame, and the readers after the move (the runner's steering) are the ones whose result the run keeps.</para>
/// </summary>
public sealed class InputRecorder : IFrameTap
{
    private readonly TimeProvider wall;
    private readonly ManualWallClock held;
    private InputFrame pending;
    private IInputSource? pendingSource;
    private int dtMicros;
    private long wallMillis;

    public InputRecorder(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        wall = runtime.WallClock;
        WallStart = wall.GetUtcNow();
        held = new ManualWallClock(WallStart, wall.LocalTimeZone);
        runtime.WallClock = held;
    }

    /// <summary>The wall-clock time of the start of the recording.</summary>
    public DateTimeOffset WallStart { get; }

    /// <summary>Frames recorded so far, the one running now included.</summary>
    public int Count => Track.Count + (pendingSource is null ? 0 : 1);

    private InputTrack Track { get; } = new();

    /// <summary>True once <see cref="Stop"/> has ended the recording.</summary>
    public bool Stopped { get; private set; }

    /// <summary>
    /// Ends the recording at the start of a frame, before <see cref="BeginFrame"/>: the frame before is kept with
    /// the pointer it ended with, and the runtime gets its own wall clock back. Further frames are not recorded.
    /// </summary>
    public void Stop(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (Stopped)
        {
            return;
        }
        if (pendingSource is not null)
        {
            pending.Pointer = runtime.Input.MousePosition;
            Track.Add(pending);
            pendingSource = null;
        }
        Stopped = true;
        if (runtime.WallClock == held)
        {
            runtime.WallClock = wall;
        }
    }

    public float BeginFrame(Runtime runtime, float deltaSeconds)
    {
        if (Stopped)
        {
            return deltaSeconds;
        }
        if (pendingSource is not null)
        {
            pending.Pointer = runtime.Input.MousePosition;
            Track.Add(pending);
            pendingSource = null;
        }
        dtMicros = InputFrame.ToMicros(deltaSeconds);
        wallMillis = Math.Max(wallMillis, (long)Math.Floor((wall.GetUtcNow() - WallStart).TotalMilliseconds));
        held.Set(WallStart.AddMilliseconds(wallMillis));
        return InputFrame.ToSeconds(dtMicros);
    }

    public void InputCaptured(Runtime runtime)
    {
        if (Stopped)
        {
            return;
        }
        pending = InputFrame.Capture(runtime.Input);
        pending.DtMicros = dtMicros;
        pending.WallMillis = wallMillis;
        pendingSource = runtime.Input;
    }

    /// <summary>The frames so far, encoded (<see cref="InputTrack"/>); recording goes on.</summary>
    public byte[] ToBytes(Runtime runtime)
    {
        if (pendingSource is null)
        {
            return Track.ToBytes();
        }
        var last = pending;
        // After the run the host may have put its own source back; the pointer is then the captured one.
        if (runtime.Input == pendingSource)
        {
            last.Pointer = runtime.Input.MousePosition;
        }
        return Track.ToBytes(last);
    }
}
