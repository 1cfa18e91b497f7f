namespace Engine.Tweening;

public enum LoopType
{
    /// <summary>Every cycle plays from the start value to the end value.</summary>
    Restart,

    /// <summary>Cycles alternate forwards and backwards.</summary>
    Yoyo,
}

/// <summary>
/// An animation of one value over time, made by the factories on this class or the extension methods of
/// <see cref="TweenExtensions"/> and <see cref="ColorTweenExtensions"/>; it starts playing at once.
/// <para>Life cycle, advanced once a frame after the coroutines (game time, or unscaled time with
/// <see cref="SetUpdate"/>): the delay runs; then the start value is read from the target, OnStart runs and the
/// value moves with the ease (default <see cref="DefaultEase"/>, out-quad) for each loop; OnUpdate runs after each
/// step; after the last loop the end value is set exactly and OnComplete runs. A tween made before the tween phase
/// of a frame already advances by that frame's time; one made inside a tween callback starts on the next frame.</para>
/// <para>A tween whose target entity or component is destroyed stops silently (no OnComplete). A finished or
/// killed tween is never reused: holding on to one is safe and <see cref="IsActive"/> tells whether it still runs.</para>
/// </summary>
public abstract partial class Tween
{
    /// <summary>The ease of every tween unless <see cref="SetEase"/> says otherwise.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    // Completion tolerance in seconds, so that frames of 0.02 s summed in float reach their end on time.
    private const double EndTolerance = 1e-6;

    private double elapsed;
    private double delayLeft;
    private int completedLoops;
    private bool paused;
    private Action? onStart;
    private Action? onUpdate;
    private Action? onComplete;

    private protected Tween(float duration, object? target)
    {
        Duration = MathF.Max(0f, duration);
        Target = target;
        Manager = ManagerFor(target);
        Manager.Add(this);
    }

    internal TweenManager Manager { get; }

    /// <summary>A scene object's tweens run in that object's runtime, whichever is current; others in the current one.</summary>
    internal static TweenManager ManagerFor(object? target) => target switch
    {
        Transform t => t.Entity.Runtime.Tweens,
        EngineObject { OwnerRuntime: { } own } => own.Tweens,
        _ => Runtime.Current.Tweens,
    };

    /// <summary>What <see cref="Kill(object, bool)"/> matches and whose destruction stops the tween.</summary>
    public object? Target { get; private set; }

    /// <summary>Seconds per loop.</summary>
    public float Duration { get; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = DefaultEase;

    /// <summary>Number of cycles; −1 repeats forever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    /// <summary>Advanced by unscaled time (keeps running while the game is paused with a time scale of 0).</summary>
    public bool IsUnscaled { get; private set; }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>Active and not paused (also while the delay runs).</summary>
    public bool IsPlaying => IsActive && !paused;

    /// <summary>True once the delay has passed and the start value has been read.</summary>
    public bool HasStarted { get; private set; }

    /// <summary>True when the tween reached its end (not when it was killed without completing).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Loops played to their end so far.</summary>
    public int CompletedLoops => completedLoops;

    /// <summary>Seconds played in the current loop.</summary>
    public float Elapsed => (float)elapsed;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Seconds to wait before the start; counts only before the first loop.</summary>
    public Tween SetDelay(float seconds)
    {
        if (!HasStarted)
        {
            Delay = MathF.Max(0f, seconds);
            delayLeft = Delay;
        }
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> cycles (−1 forever, 0 counts as 1).</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = loopType;
        return this;
    }

    public Tween SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    /// <summary>With true, the tween runs on unscaled time.</summary>
    public Tween SetUpdate(bool unscaledTime)
    {
        IsUnscaled = unscaledTime;
        return this;
    }

    /// <summary>Runs once, when the delay has passed and the start value has been read.</summary>
    public Tween OnStart(Action action)
    {
        onStart += action;
        return this;
    }

    /// <summary>Runs after every step that changed the value.</summary>
    public Tween OnUpdate(Action action)
    {
        onUpdate += action;
        return this;
    }

    /// <summary>Runs once, after the end value has been set (also on <c>Kill(true)</c>).</summary>
    public Tween OnComplete(Action action)
    {
        onComplete += action;
        return this;
    }

    public Tween Pause()
    {
        paused = true;
        return this;
    }

    public Tween Play()
    {
        paused = false;
        return this;
    }

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> the value jumps to its end (the end of the current cycle
    /// for endless loops) and OnStart (if it has not run), OnUpdate and OnComplete run; without it the value stays
    /// where it is and no callback runs. Does nothing on a tween that is no longer active.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }
        if (!complete)
        {
            IsActive = false;
            return;
        }
        if (!HasStarted)
        {
            Begin();
            if (!IsActive)
            {
                return;
            }
        }
        var backwards = LoopType == LoopType.Yoyo && (Loops < 0 ? completedLoops % 2 == 1 : Loops % 2 == 0);
        Finish(backwards ? 0f : 1f);
    }

    /// <summary>Reads the start value from the target (once, after the delay).</summary>
    private protected abstract void Capture();

    /// <summary>Sets the value for linear progress <paramref name="progress"/> through one forward cycle.</summary>
    private protected abstract void Apply(float progress);

    /// <summary>The ease applied to linear progress.</summary>
    private protected float Eased(float progress) => Eases.Evaluate(Ease, progress);

    /// <summary>False once the target entity or component is gone.</summary>
    internal bool TargetAlive() => Target switch
    {
        null => true,
        Transform t => t.Entity.IsAlive,
        EngineObject o => o.IsAlive,
        _ => true,
    };

    internal void Silence() => IsActive = false;

    /// <summary>One frame's step; the manager drops the tween once it is no longer active.</summary>
    internal void Advance(float dt)
    {
        if (!IsActive || paused)
        {
            return;
        }
        if (!TargetAlive())
        {
            IsActive = false;
            return;
        }
        double step = dt;
        if (delayLeft > 0)
        {
            delayLeft -= step;
            if (delayLeft > EndTolerance)
            {
                return;
            }
            step = Math.Max(0, -delayLeft);
            delayLeft = 0;
        }
        if (!HasStarted)
        {
            Begin();
            if (!IsActive)
            {
                return;
            }
        }
        elapsed += step;
        while (IsActive)
        {
            if (elapsed + EndTolerance < Duration)
            {
                var p = (float)(elapsed / Duration);
                Apply(IsBackwardCycle() ? 1f - p : p);
                onUpdate?.Invoke();
                return;
            }
            if (Loops >= 0 && completedLoops + 1 >= Loops)
            {
                completedLoops++;
                Finish(IsBackwardCycle(completedLoops - 1) ? 0f : 1f);
                return;
            }
            completedLoops++;
            elapsed = Duration > 0 ? elapsed - Duration : 0;
            if (Duration <= 0)
            {
                // An endless loop of zero length plays one cycle a frame.
                Apply(IsBackwardCycle() ? 1f : 0f);
                onUpdate?.Invoke();
                return;
            }
        }
    }

    private bool IsBackwardCycle() => IsBackwardCycle(completedLoops);

    private bool IsBackwardCycle(int cycle) => LoopType == LoopType.Yoyo && cycle % 2 == 1;

    private void Begin()
    {
        HasStarted = true;
        delayLeft = 0;
        Capture();
        onStart?.Invoke();
    }

    private void Finish(float progress)
    {
        Apply(progress);
        IsComplete = true;
        IsActive = false;
        onUpdate?.Invoke();
        onComplete?.Invoke();
    }
}
