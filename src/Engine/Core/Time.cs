namespace Engine;

/// <summary>
/// The runtime's clock. Game time is scaled by <see cref="TimeScale"/>; unscaled time is not. Inside FixedUpdate,
/// <see cref="Time"/> and <see cref="DeltaTime"/> are the fixed step's, so code reads one clock wherever it runs.
/// </summary>
public sealed class Clock
{
    /// <summary>The fixed physics step, 0.02 s of game time.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>At most this many fixed steps per frame, so a slow frame never spirals.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    /// <summary>Tolerance when comparing a clock with a due time, so that waits fall on the frame that reaches them.</summary>
    internal const double DueTolerance = 1e-6;

    // Times add up in double so that long runs keep millisecond precision and frame counts stay exact.
    private double levelLoadTime;

    private float frameDeltaTime;
    private float timeScale = 1f;

    /// <summary>Game time in seconds at the start of this frame (the fixed step's time inside FixedUpdate).</summary>
    public float Time => InFixedStep ? FixedTime : (float)TimeExact;

    internal double TimeExact { get; set; }

    /// <summary>Seconds of game time this frame (the fixed step inside FixedUpdate).</summary>
    public float DeltaTime
    {
        get => InFixedStep ? FixedDeltaTime : frameDeltaTime;
        internal set => frameDeltaTime = value;
    }

    public float UnscaledTime => (float)UnscaledTimeExact;

    internal double UnscaledTimeExact { get; set; }

    public float UnscaledDeltaTime { get; internal set; }

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Game time at the current fixed step (during FixedUpdate), else at the last one.</summary>
    public float FixedTime => (float)FixedTimeExact;

    internal double FixedTimeExact { get; set; }

    public int FrameCount { get; internal set; }

    /// <summary>Game time per unscaled second; a negative or NaN scale stops game time instead of running it backwards.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value > 0 ? value : 0;
    }

    /// <summary>
    /// While true, game time stands still (no fixed steps, game-time tweens and waits hold) whatever
    /// <see cref="TimeScale"/> says; unscaled time and the frame loop go on, so the UI keeps working.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>Requested frames per second of the window; −1 leaves it to the platform.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Upper bound of a measured frame time, so a stall does not jump the game.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public bool InFixedStep { get; internal set; }

    public float TimeSinceLevelLoad => (float)(TimeExact - levelLoadTime);

    internal void ResetLevelTime() => levelLoadTime = TimeExact;
}
