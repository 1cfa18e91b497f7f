namespace Engine;

/// <summary>
/// What the person watching a recording asked for in one window frame, read from the window's own keys and mouse
/// (the game reads the recorded input meanwhile).
/// </summary>
public struct PlaybackControls
{
    /// <summary>Pause or go on (Space).</summary>
    public bool TogglePause;

    /// <summary>One frame forward, then paused (period).</summary>
    public bool Step;

    /// <summary>Half the speed (minus).</summary>
    public bool Slower;

    /// <summary>Twice the speed (plus).</summary>
    public bool Faster;

    /// <summary>Where the timeline was clicked, from 0 (the start) to 1 (the end); negative when it was not.</summary>
    public float SeekTo;

    public static PlaybackControls None => new() { SeekTo = -1f };
}

/// <summary>
/// A recording played back under a viewer's control: its position, pace and level ends for the window's overlay,
/// and how many of its frames to play in each window frame (all but the last undrawn).
/// </summary>
public interface IPlayback
{
    /// <summary>The runtime playing the recording now: a seek backwards starts the recording over in a fresh one.</summary>
    Runtime Runtime { get; }

    /// <summary>Frames played.</summary>
    int Played { get; }

    /// <summary>Frames in the recording.</summary>
    int Count { get; }

    bool Paused { get; }

    /// <summary>The pace against the recorded one (0.25 to 16).</summary>
    float Speed { get; }

    /// <summary>The frames at which a level ended, for the timeline.</summary>
    IReadOnlyList<long> Marks { get; }

    /// <summary>
    /// Takes the viewer's <paramref name="controls"/> and the real time since the last call; returns how many frames
    /// to play now: 0 shows the last picture again (paused, or too early at a slow pace), more plays that many, of
    /// which only the last is drawn.
    /// </summary>
    int Advance(in PlaybackControls controls, double wallSeconds);
}
