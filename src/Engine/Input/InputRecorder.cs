namespace Engine;

/// <summary>
/// Records a run: every frame's input as the game sees it, the frame time (rounded to whole microseconds, the
/// value the frame then runs with) and the wall clock (held still within a frame, in whole milliseconds, so a
/// replay can give services the same times). Put it on <see cref="Runtime.FrameTap"/> before the first frame.
/// </summary>
public sealed class InputRecorder : IFrameTap
{
    private readonly TimeProvider wall;
    private readonly ManualWallClock held;
    private int dtMicros;
    private long wallMillis;

    public InputRecorder(Runtime runtime)
    {
        wall = runtime.WallClock;
        WallStart = wall.GetUtcNow();
        held = new ManualWallClock(WallStart, wall.LocalTimeZone);
        runtime.WallClock = held;
    }

    /// <summary>The wall-clock time of the start of the recording.</summary>
    public DateTimeOffset WallStart { get; }

    public InputTrack Track { get; } = new();

    public float BeginFrame(Runtime runtime, float deltaSeconds)
    {
        dtMicros = InputFrame.ToMicros(deltaSeconds);
        wallMillis = Math.Max(wallMillis, (long)Math.Floor((wall.GetUtcNow() - WallStart).TotalMilliseconds));
        held.Set(WallStart.AddMilliseconds(wallMillis));
        return InputFrame.ToSeconds(dtMicros);
    }

    public void InputCaptured(Runtime runtime)
    {
        var frame = InputFrame.Capture(runtime.Input);
        frame.DtMicros = dtMicros;
        frame.WallMillis = wallMillis;
        Track.Add(frame);
    }
}
