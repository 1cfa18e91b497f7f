using Engine.Physics;
using Engine.Tweening;

namespace Engine;

/// <summary>
/// Owns everything process-wide: the loaded scenes, the clock, the input source, the physics world, the
/// coroutines, the tweens and the global random generator. Static accessors (<see cref="Time"/>,
/// <see cref="Input"/>, <see cref="Rng"/>, ...) reach <see cref="Current"/>; a test creates a fresh runtime
/// and so starts from clean state.
/// <para>One <see cref="Frame"/>, in this order:</para>
/// <list type="number">
/// <item>Input: the input source captures this frame's state; a change of the window's focus in it reaches
/// <see cref="AppInfo.SetFocus"/>, and while the window is minimised the frame runs with no time passing.</item>
/// <item>Start for every enabled component that has not started, by execution order, then creation order.</item>
/// <item>Fixed steps of <see cref="Clock.FixedDeltaTime"/> while the accumulated game time allows (at most
/// <see cref="Clock.MaxFixedStepsPerFrame"/>): FixedUpdate, the physics step with its contact and trigger
/// callbacks, then coroutines waiting for the fixed update.</item>
/// <item>Update.</item>
/// <item>Coroutines waiting for the next frame, seconds of game time, a condition or an operation.</item>
/// <item>Tweens advance.</item>
/// <item>LateUpdate.</item>
/// <item>Draw (the backend reads the scene).</item>
/// <item>Coroutines waiting for the end of the frame.</item>
/// <item>Deferred work: destroys (OnDisable, OnDestroy, children first), scene loads and unloads.</item>
/// </list>
/// An exception thrown by one callback is logged with its stack; the frame goes on.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    [ThreadStatic]
    private static Runtime? current;

    private readonly DispatchList updates = new();
    private readonly DispatchList fixedUpdates = new();
    private readonly DispatchList lateUpdates = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> startBatch = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<(EngineObject Obj, double At)> timedDestroys = new();
    private readonly List<Entity> changedScratch = new();
    private readonly List<Component> activationScratch = new();
    private PhysicsWorld? physics;
    private long sequence;
    private float accumulator;
    private bool inputFocus = true;

    public Runtime(IInputSource? input = null)
    {
        current = this;
        Clock = new Clock();
        Input = input ?? new ScriptedInput();
        Random = new GlobalRandom();
        Coroutines = new CoroutineScheduler(this);
        Tweens = new TweenManager(this);
        Scenes = new SceneManager(this);
    }

    /// <summary>The runtime of this thread (the last one made, made current or run here).</summary>
    /// <exception cref="InvalidOperationException">No runtime has been made on this thread.</exception>
    public static Runtime Current => current ?? throw new InvalidOperationException(
        "No runtime on this thread: make one (new Runtime()) before using scene objects or the static accessors.");

    public static bool HasCurrent => current is not null;

    public Clock Clock { get; }

    public SceneManager Scenes { get; }

    public CoroutineScheduler Coroutines { get; }

    public TweenManager Tweens { get; }

    public GlobalRandom Random { get; }

    /// <summary>
    /// The unfiltered input source. The game and the UI toolkit read input through <see cref="Engine.Input"/>,
    /// which reports nothing while <see cref="InputBlocker"/> blocks (an advertisement on screen); only the
    /// overlay that blocks reads this directly.
    /// </summary>
    public IInputSource Input { get; set; }

    /// <summary>The physics world, made when the first body or collider needs it.</summary>
    public PhysicsWorld Physics => physics ??= new PhysicsWorld(this);

    public bool HasPhysics => physics is not null;

    /// <summary>False outside play (editing tools): destroys then happen at once.</summary>
    public bool IsPlaying { get; set; } = true;

    /// <summary>Called at the draw point of every frame (the window backend); null when headless.</summary>
    public Action<Runtime>? DrawHook { get; set; }

    /// <summary>Application settings and paths for this run.</summary>
    public AppInfo App { get; } = new();

    /// <summary>
    /// The wall clock (local date and time) that services read for pacing and timestamps; tests put a manual
    /// clock here so that minutes pass instantly.
    /// </summary>
    public TimeProvider WallClock { get; set; } = TimeProvider.System;

    /// <summary>Blocks the game's input while a full-screen overlay is shown.</summary>
    public InputBlocker InputBlocker { get; } = new();

    /// <summary>Records every frame's input and frame time, or feeds a recorded run back; null normally.</summary>
    public IFrameTap? FrameTap { get; set; }

    /// <summary>Makes this runtime the current one of the calling thread.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>True once <see cref="Dispose"/> has ended the runtime.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>
    /// Ends the runtime: its physics world's native buffers are freed now instead of by a finalizer (a process that
    /// makes many runtimes, such as the balance lab, would otherwise leave that work and memory to one finalizer
    /// thread), and it stops being this thread's current runtime. Nothing of the runtime is used after this; a
    /// frame does nothing.
    /// </summary>
    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }
        IsDisposed = true;
        physics?.Dispose();
        if (current == this)
        {
            current = null;
        }
    }

    internal long NextSequence() => ++sequence;

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> unscaled seconds (clamped to the clock's maximum).</summary>
    public void Frame(float deltaSeconds)
    {
        if (IsDisposed)
        {
            return;
        }
        current = this;
        var tap = FrameTap;
        if (tap is not null)
        {
            deltaSeconds = tap.BeginFrame(this, deltaSeconds);
        }
        var clock = Clock;
        clock.FrameCount++;
        Input.BeginFrame();
        tap?.InputCaptured(this);
        var focus = Input.HasFocus && !Input.IsMinimized;
        if (focus != inputFocus)
        {
            // Only a change the source reports: a host or a test that sets the focus itself keeps what it set.
            inputFocus = focus;
            App.SetFocus(focus);
        }
        // A minimised window shows nothing and takes nothing: neither game nor menu time runs on behind it.
        var dt = Input.IsMinimized ? 0f : Math.Clamp(deltaSeconds, 0f, clock.MaximumDeltaTime);
        clock.UnscaledDeltaTime = dt;
        clock.UnscaledTimeExact += dt;
        clock.DeltaTime = clock.Paused ? 0f : dt * clock.TimeScale;
        clock.TimeExact += clock.DeltaTime;

        RunStarts();
        RunFixedSteps(clock);
        updates.Run(static c => c.Update());
        Coroutines.RunFrame();
        Tweens.Update(clock.DeltaTime, dt);
        lateUpdates.Run(static c => c.LateUpdate());
        if (DrawHook is not null)
        {
            try
            {
                DrawHook(this);
            }
            catch (Exception e)
            {
                Log.Exception(e, "Drawing the frame failed");
            }
        }
        Coroutines.RunEndOfFrame();
        RunDeferred();
    }

    /// <summary>Runs <paramref name="frames"/> frames of a fixed 1/60 s (tests, headless runs).</summary>
    public void Frames(int frames, float deltaSeconds = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
        {
            Frame(deltaSeconds);
        }
    }

    private void RunFixedSteps(Clock clock)
    {
        accumulator += clock.DeltaTime;
        var steps = 0;
        var fdt = clock.FixedDeltaTime;
        // A small tolerance keeps 0.02 s steps aligned with 1/60 s frames despite float rounding.
        while (accumulator >= fdt - 1e-6f && steps < Clock.MaxFixedStepsPerFrame)
        {
            accumulator -= fdt;
            steps++;
            clock.FixedTimeExact += fdt;
            clock.InFixedStep = true;
            try
            {
                fixedUpdates.Run(static c => c.FixedUpdate());
                physics?.Step(fdt);
                Coroutines.RunFixed();
            }
            finally
            {
                clock.InFixedStep = false;
            }
        }
        if (steps == Clock.MaxFixedStepsPerFrame && accumulator > fdt)
        {
            accumulator = 0;
        }
        // Interpolating bodies are shown between their last two physics poses, by the time left over.
        physics?.Interpolate(Math.Clamp(accumulator / fdt, 0f, 1f));
    }

    private void RunStarts()
    {
        if (pendingStart.Count == 0)
        {
            return;
        }
        startBatch.Clear();
        for (var i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (!c.IsAlive)
            {
                c.QueuedForStart = false;
                continue;
            }
            if (c.IsActiveAndEnabled)
            {
                startBatch.Add(c);
            }
        }
        pendingStart.RemoveAll(static c => !c.QueuedForStart || (c.IsActiveAndEnabled && c.IsAlive));
        startBatch.Sort(DispatchList.Compare);
        for (var i = 0; i < startBatch.Count; i++)
        {
            var c = startBatch[i];
            c.QueuedForStart = false;
            if (!c.IsActiveAndEnabled || c.Started)
            {
                continue;
            }
            c.Started = true;
            var info = c.TypeInfo;
            if (info.HasUpdate)
            {
                updates.Insert(c);
            }
            if (info.HasFixedUpdate)
            {
                fixedUpdates.Insert(c);
            }
            if (info.HasLateUpdate)
            {
                lateUpdates.Insert(c);
            }
            if (info.HasStart)
            {
                Invoke(c, static x => x.Start());
            }
        }
        startBatch.Clear();
    }

    private void RunDeferred()
    {
        for (var i = timedDestroys.Count - 1; i >= 0; i--)
        {
            if (Clock.TimeExact + Clock.DueTolerance >= timedDestroys[i].At)
            {
                var obj = timedDestroys[i].Obj;
                timedDestroys.RemoveAt(i);
                ScheduleDestroy(obj);
            }
        }
        ProcessDestroys();
        Scenes.ProcessPending();
        ProcessDestroys();
        updates.Compact();
        fixedUpdates.Compact();
        lateUpdates.Compact();
    }

    private void ProcessDestroys()
    {
        // Destroys queued by OnDestroy callbacks are carried out in the same pass.
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            DestroyNow(destroyQueue[i]);
        }
        destroyQueue.Clear();
    }

    internal static void Invoke(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{c}");
        }
    }
}
