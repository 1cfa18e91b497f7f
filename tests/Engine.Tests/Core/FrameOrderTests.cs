/*
 * Pins the order of phases within one Runtime.Frame and what the clock reads in them. The log of
 * the first test shows a whole frame: Start with a coroutine's first step, fixed steps, Update,
 * resumed coroutines, tweens, LateUpdate, draw, end-of-frame coroutines and finally the queued
 * destroys. Recorder components write these entries, either to the static Recorder.Sink or to a
 * list given to them through Log. The later tests cover execution order, switching components off
 * and on, exceptions, and how game time turns into fixed steps.
 */
using Engine.Tests.Platform;
using Engine.Tweening;

namespace Engine.Tests.Core;

public sealed class FrameOrderTests
{
    [Fact]
    public void TwoFrames_RunEveryPhaseInOrder_WithAMidFrameInstantiateAndADestroy()
    {
        var rt = new Runtime();
        var log = Recorder.Sink = new List<string>();
        // Keeps the template from waking: it is switched on itself but sits below an inactive
        // parent. The copy is made outside that parent and therefore wakes at once.
        var prefabs = new Entity("Prefabs");
        prefabs.SetActive(false);
        var template = new Entity("C", prefabs.Transform);
        template.AddComponent<Recorder>();
        Entity? copy = null;

        var a = new Entity("A");
        var ra = a.AddComponent<Recorder>();
        ra.OnUpdate = self =>
        {
            if (Runtime.Current.Clock.FrameCount == 1)
            {
                copy = EngineObject.Instantiate(template);
                // Awake and OnEnable have already run inside Instantiate, so they are logged as
                // "C(Clone)"; later entries carry the new name.
                copy.Name = "C";
            }
            else if (Runtime.Current.Clock.FrameCount == 2)
            {
                // The copy is only marked here. It still gets its Update and LateUpdate in this
                // frame and is torn down after the draw.
                EngineObject.Destroy(copy);
                log.Add(copy!.IsAlive ? "C.alive" : "C.gone");
            }
        };
        // Lasts 5 s, far longer than the three frames, so it logs in each of them.
        Tween.Float(0, 1, 5f, _ => { }).OnUpdate(() => log.Add("tween"));
        rt.DrawHook = _ => log.Add("draw");

        log.Add("|1");
        rt.Frame(1f / 60f);
        log.Add("|2");
        rt.Frame(1f / 60f);
        log.Add("|3");
        rt.Frame(1f / 60f);

        // Frame 1 has no Fixed entry because 1/60 s is shorter than the 0.02 s step. The copy made
        // during that frame's Update has to wait for frame 2 to get its Start and first Update.
        Assert.Equal(
            "A.Awake A.OnEnable " +
            "|1 A.Start A.co0 A.Update C(Clone).Awake C(Clone).OnEnable tween A.Late draw " +
            "|2 C.Start C.co0 A.Fixed C.Fixed A.Update C.alive C.Update A.co1 tween A.Late C.Late draw A.coEnd C.OnDisable C.OnDestroy " +
            "|3 A.Fixed A.Update tween A.Late draw",
            string.Join(' ', log));
        Assert.False(copy!.IsAlive);
        Assert.True(template.IsAlive);
    }

    [Fact]
    public void ThrowingCallback_IsLoggedWithItsStack_AndTheFrameGoesOn()
    {
        var rt = new Runtime();
        using var capture = new LogCapture();
        var log = new List<string>();
        // Made before "good", so it throws first in every Update; "good" would miss its turn if
        // the exception ended the phase.
        var bad = new Entity("bad").AddComponent<Recorder>();
        bad.OnUpdate = _ => throw new InvalidOperationException("broken component");
        var good = new Entity("good").AddComponent<Recorder>();
        good.Log = log;
        good.RunRoutine = false;
        rt.Frames(2);
        Assert.Equal(2, log.Count(l => l == "good.Update"));
        Assert.Contains("good.Late", log);
        // The entry has to name the failing entity as well as the message, and " at " shows that
        // the stack trace is in it.
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("broken component", StringComparison.Ordinal)
            && e.Text.Contains("bad", StringComparison.Ordinal) && e.Text.Contains(" at ", StringComparison.Ordinal));
    }

    [ExecutionOrder(-1000)]
    private sealed class Early : Recorder;

    [ExecutionOrder(100)]
    private sealed class Late : Recorder;

    [Fact]
    public void ExecutionOrder_SortsStartAndUpdate_ThenCreationOrder()
    {
        var rt = new Runtime();
        var log = new List<string>();
        // Created out of order on purpose: the attributes must win over creation order, which
        // decides only between the two plain ones.
        foreach (var (name, type) in new[] { ("late", typeof(Late)), ("plain1", typeof(Recorder)), ("early", typeof(Early)), ("plain2", typeof(Recorder)) })
        {
            var r = (Recorder)new Entity(name).AddComponent(type);
            r.RunRoutine = false;
            r.Log = log;
        }
        log.Clear();
        rt.Frame(1f / 60f);
        // The sorting holds within a phase: all Starts come before the first Update. No Fixed
        // entries appear, as the first frame is too short for a step.
        Assert.Equal(
            "early.Start plain1.Start plain2.Start late.Start early.Update plain1.Update plain2.Update late.Update " +
            "early.Late plain1.Late plain2.Late late.Late",
            string.Join(' ', log));
    }

    /// <summary>
    /// OnDisable and OnEnable are called by the switch itself, not in the next frame, and the two
    /// frames spent switched off log nothing. Start is not called a second time on coming back.
    /// </summary>
    [Fact]
    public void DisablingAndDeactivating_CallOnDisable_StopUpdates_AndReenableCallsOnEnable()
    {
        var rt = new Runtime();
        var log = new List<string>();
        var parent = new Entity("p");
        var child = new Entity("c", parent.Transform);
        var r = child.AddComponent<Recorder>();
        r.RunRoutine = false;
        r.Log = log;
        rt.Frame(1f / 60f);
        log.Clear();
        r.Enabled = false;
        rt.Frame(1f / 60f);
        r.Enabled = true;
        parent.SetActive(false);
        // Switching the parent off leaves the child's own flag alone, so the child comes back with
        // the parent.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        rt.Frame(1f / 60f);
        parent.SetActive(true);
        rt.Frame(1f / 60f);
        Assert.Equal("c.OnDisable c.OnEnable c.OnDisable c.OnEnable c.Fixed c.Update c.Late", string.Join(' ', log));
    }

    [Fact]
    public void ComponentAddedToAnInactiveEntity_AwakesOnlyWhenActivated()
    {
        var rt = new Runtime();
        var log = Recorder.Sink = new List<string>();
        var e = new Entity("e");
        e.SetActive(false);
        var r = e.AddComponent<Recorder>();
        r.RunRoutine = false;
        rt.Frame(1f / 60f);
        Assert.Empty(log);
        // Awake and OnEnable follow at once; Start waits for the next frame. That is frame 2, the
        // first with a fixed step, hence the Fixed entry.
        e.SetActive(true);
        rt.Frame(1f / 60f);
        Assert.Equal("e.Awake e.OnEnable e.Start e.Fixed e.Update e.Late", string.Join(' ', log));
    }

    [Fact]
    public void Time_AdvancesByTheFixedFrame_AndFixedStepsFollowTheAccumulator()
    {
        var rt = new Runtime();
        var fixedSteps = 0;
        var e = new Entity("e").AddComponent<FixedCounter>();
        e.Count = () => fixedSteps++;
        rt.Frames(60);
        Assert.Equal(60, Runtime.Current.Clock.FrameCount);
        Assert.Equal(1f, Runtime.Current.Clock.Time, 4);
        Assert.Equal(1f / 60f, Runtime.Current.Clock.DeltaTime);
        // One second in steps of 0.02 s gives 50. The next 60 frames at half speed add 0.5 s of
        // game time and 25 steps, 75 in all, while unscaled time goes on to 2 s.
        Assert.Equal(50, fixedSteps);
        Runtime.Current.Clock.TimeScale = 0.5f;
        rt.Frames(60);
        Assert.Equal(1.5f, Runtime.Current.Clock.Time, 3);
        Assert.Equal(2f, Runtime.Current.Clock.UnscaledTime, 3);
        Assert.Equal(75, fixedSteps);

        // A stalled frame is clamped, and the fixed steps of one frame are capped, so the game never spirals.
        Runtime.Current.Clock.TimeScale = 1f;
        rt.Frame(5f);
        Assert.Equal(rt.Clock.MaximumDeltaTime, Runtime.Current.Clock.DeltaTime);
        // Unclamped, a frame of 5 s would ask for 250 steps.
        Assert.Equal(75 + Clock.MaxFixedStepsPerFrame, fixedSteps);
    }

    /// <summary>
    /// While fixed steps run, the clock shows the step's own time and delta, so the same code works
    /// in both kinds of update. Once the frame is over it reads frame values again.
    /// </summary>
    [Fact]
    public void Clock_InsideFixedUpdate_ReadsTheFixedStep_AndOutsideTheFrame()
    {
        var rt = new Runtime();
        var seen = new List<(float Time, float Delta)>();
        var e = new Entity("e").AddComponent<FixedCounter>();
        e.Count = () => seen.Add((e.Clock.Time, e.Clock.DeltaTime));
        rt.Frames(3, 1f / 30f);

        Assert.Equal(rt.Clock.FixedDeltaTime, seen[0].Delta);
        // Uses the number of steps seen instead of a fixed 5, since 0.1 s lies exactly on a step
        // boundary and rounding may decide the last one.
        Assert.Equal(seen.Count * rt.Clock.FixedDeltaTime, seen[^1].Time, 4);
        Assert.Equal(1f / 30f, rt.Clock.DeltaTime, 5);
        Assert.Equal(3f / 30f, rt.Clock.Time, 4);
    }

    /// <summary>
    /// NaN needs its own row because it compares false with everything, so a plain test for values
    /// below zero would let it through.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    public void Clock_ABadTimeScale_StopsGameTime_InsteadOfRunningItBackwards(float scale)
    {
        var rt = new Runtime();
        rt.Frames(6);
        var before = rt.Clock.Time;
        rt.Clock.TimeScale = scale;
        rt.Frames(6);
        // The property reads back 0 and not the value given, and the six frames that follow leave
        // game time exactly where it was.
        Assert.Equal(0f, rt.Clock.TimeScale);
        Assert.Equal(before, rt.Clock.Time);
    }

    private sealed class FixedCounter : Component
    {
        public Action? Count;

        protected internal override void FixedUpdate() => Count?.Invoke();
    }
}
