using Engine;

namespace App.Replay;

/// <summary>
/// A recording watched in the window: paused or playing at ×0.25 to ×16 of the recorded pace, one frame forward,
/// and seeking, which plays the frames in between undrawn (backwards: from the start, in a fresh runtime on the
/// data folder put back as the recording started).
/// </summary>
internal sealed class ReplayPlayback : IPlayback
{
    public const float MinSpeed = 0.25f;
    public const float MaxSpeed = 16f;

    /// <summary>The most frames one window frame plays at speed; behind that the pace gives up the lost time.</summary>
    private const int MaxFramesPerCall = 64;

    private readonly ReplayFile file;
    private readonly InputFrame[] frames;
    private readonly RunOptions run;
    private readonly long[] marks;
    private double budgetMicros;
    private ReplayRun? current;

    /// <param name="file">The recording.</param>
    /// <param name="frames">Its frames, decoded.</param>
    /// <param name="run">The options the replay runs with (its data folder, seed, screen).</param>
    public ReplayPlayback(ReplayFile file, InputFrame[] frames, RunOptions run)
    {
        this.file = file;
        this.frames = frames;
        this.run = run;
        marks = file.Checks.Select(c => c.Frame).ToArray();
    }

    /// <summary>The replay playing now.</summary>
    public ReplayRun Current => current ?? throw new InvalidOperationException("The playback has no runtime yet.");

    /// <summary>The replay playing now; null before the host booted one.</summary>
    public ReplayRun? CurrentOrNull => current;

    public Runtime Runtime => Current.Runtime;

    public int Played => Current.Played;

    public int Count => frames.Length;

    public bool Paused { get; private set; }

    public float Speed { get; private set; } = 1f;

    public IReadOnlyList<long> Marks => marks;

    /// <summary>Times a seek backwards started over (tests).</summary>
    public int StartsOver { get; private set; }

    /// <summary>Sets the replay the host booted.</summary>
    public void Bind(ReplayRun replay) => current = replay;

    public int Advance(in PlaybackControls controls, double wallSeconds)
    {
        var played = Played;
        if (controls.TogglePause)
        {
            Paused = !Paused;
            budgetMicros = 0;
        }
        if (controls.Slower)
        {
            Speed = Math.Max(MinSpeed, Speed / 2f);
        }
        if (controls.Faster)
        {
            Speed = Math.Min(MaxSpeed, Speed * 2f);
        }
        if (controls.SeekTo >= 0f)
        {
            budgetMicros = 0;
            return SeekTo((int)Math.Round(Math.Clamp(controls.SeekTo, 0f, 1f) * Count));
        }
        if (controls.Step)
        {
            Paused = true;
            return played < Count ? 1 : 0;
        }
        if (Paused || played >= Count)
        {
            return 0;
        }
        // The recorded frame times, at the chosen pace; a long stall (a seek, a dragged window) is not caught up.
        budgetMicros += Math.Min(wallSeconds, 0.25) * Speed * 1e6;
        var n = 0;
        // Half a millisecond of slack: a window frame of 1/60 s plays a recorded frame of 16,667 µs.
        while (played + n < Count && n < MaxFramesPerCall && budgetMicros + 500 >= frames[played + n].DtMicros)
        {
            budgetMicros -= frames[played + n].DtMicros;
            n++;
        }
        if (n == MaxFramesPerCall)
        {
            budgetMicros = 0;
        }
        return n;
    }

    /// <summary>The frames to play to stand at frame <paramref name="target"/>; behind the current frame the recording starts over first.</summary>
    public int SeekTo(int target)
    {
        target = Math.Clamp(target, 0, Count);
        if (target < Played)
        {
            StartOver();
            // At least one frame: a runtime that has run none has nothing to show.
            return Math.Max(1, target);
        }
        return target - Played;
    }

    /// <summary>A fresh runtime on the data folder as the recording started, at frame 0.</summary>
    public void StartOver()
    {
        var data = run.DataDir!;
        // The runtime left behind frees its physics now; the window moves to the new one.
        current?.Runtime.Dispose();
        foreach (var written in RunRecording.StartFilesOf(data).ToList())
        {
            SafeFile.RemoveEntry(written);
        }
        foreach (var (name, bytes) in file.StartFiles)
        {
            SafeFile.WriteReplace(Path.Combine(data, Path.GetFileName(name)), bytes);
        }
        var runtime = Startup.Boot.CreateRuntime(run);
        current = new ReplayRun(runtime, file, frames, null);
        Startup.Boot.LoadFirstScene(runtime, run);
        StartsOver++;
    }
}
