namespace Engine;

/// <summary>The runtime's clock. Game time is scaled by <see cref="TimeScale"/>; unscaled time is not.</summary>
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

    public float Time => (float)TimeExact;

    internal double TimeExact { get; set; }

    public float DeltaTime { get; internal set; }

    public float UnscaledTime => (float)UnscaledTimeExact;

    internal double UnscaledTimeExact { get; set; }

    public float UnscaledDeltaTime { get; internal set; }

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Game time at the current fixed step (during FixedUpdate), else at the last one.</summary>
    public float FixedTime => (float)FixedTimeExact;

    internal double FixedTimeExact { get; set; }

    public int FrameCount { get; internal set; }

    public float TimeScale { get; set; } = 1f;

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

/// <summary>Static access to the current runtime's clock.</summary>
public static class Time
{
    private static Clock C => Runtime.Current.Clock;

    /// <summary>Game time in seconds at the start of this frame (fixed time inside FixedUpdate).</summary>
    public static float time => C.InFixedStep ? C.FixedTime : C.Time;

    /// <summary>Seconds of game time this frame (the fixed step inside FixedUpdate).</summary>
    public static float deltaTime => C.InFixedStep ? C.FixedDeltaTime : C.DeltaTime;

    public static float fixedDeltaTime
    {
        get => C.FixedDeltaTime;
        set => C.FixedDeltaTime = value;
    }

    public static float fixedTime => C.FixedTime;

    public static float unscaledTime => C.UnscaledTime;

    public static float unscaledDeltaTime => C.UnscaledDeltaTime;

    public static float timeSinceLevelLoad => C.TimeSinceLevelLoad;

    public static int frameCount => C.FrameCount;

    public static float timeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = Math.Max(0, value);
    }
}
