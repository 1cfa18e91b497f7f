/*
 * Pins the exact frame in which a coroutine goes on after each kind of wait, and what stops it.
 * StartCoroutine runs the routine at once up to its first yield; later steps happen inside
 * Runtime.Frame. The routines write the clock's frame count to a log, and since the frames have a
 * fixed length, the expected numbers can be worked out by hand. A Runtime has to be made before
 * any host, because new entities belong to the current runtime.
 */
using System.Collections;

namespace Engine.Tests.Core;

public sealed class CoroutineTests
{
    private static Host NewHost(string name = "host") => new Entity(name).AddComponent<Host>();

    /// <summary>
    /// The start falls after frame 3, at 3/60 s. Half a second is 30 frames, so the wait is over in
    /// frame 33: still pending after 3 + 29 = 32 frames, resumed during the next two.
    /// </summary>
    [Fact]
    public void WaitForSeconds_ResumesInTheFirstFrameAtOrPastTheTime()
    {
        var rt = new Runtime();
        var resumedAt = -1;
        var startedAt = -1f;
        IEnumerator Routine()
        {
            startedAt = Runtime.Current.Clock.Time;
            yield return new WaitForSeconds(0.5f);
            resumedAt = Runtime.Current.Clock.FrameCount;
        }
        var host = NewHost();
        rt.Frames(3);
        host.StartCoroutine(Routine());
        rt.Frames(29);
        Assert.Equal(-1, resumedAt);
        rt.Frames(2);
        Assert.Equal(33, resumedAt);
        Assert.Equal(3f / 60f, startedAt, 5);
    }

    /// <summary>
    /// At half speed a frame adds 1/120 s of game time, so 0.5 s takes 60 frames, against 30 for
    /// the realtime wait. Realtime means the clock's unscaled time, which advances with the frames
    /// and not with the wall clock; the 80 frames here pass far faster than half a second.
    /// </summary>
    [Fact]
    public void WaitForSeconds_CountsGameTime_WhileRealtimeWaitsIgnoreTheScale()
    {
        var rt = new Runtime();
        var log = new List<string>();
        IEnumerator Game()
        {
            yield return new WaitForSeconds(0.5f);
            log.Add($"game@{Runtime.Current.Clock.FrameCount}");
        }
        IEnumerator Real()
        {
            yield return new WaitForSecondsRealtime(0.5f);
            log.Add($"real@{Runtime.Current.Clock.FrameCount}");
        }
        var host = NewHost();
        host.StartCoroutine(Game());
        host.StartCoroutine(Real());
        Runtime.Current.Clock.TimeScale = 0.5f;
        rt.Frames(80);
        Assert.Equal("real@30 game@60", string.Join(' ', log));
    }

    /// <summary>
    /// The routine starts between frames, after the draw of frame 1, so the next end of frame is
    /// that of frame 2. Yielding again from there waits for frame 3 and does not resume within the
    /// same pass.
    /// </summary>
    [Fact]
    public void WaitForEndOfFrame_ResumesAfterLateUpdateAndDraw_InTheSameFrame()
    {
        var rt = new Runtime();
        var log = new List<string>();
        rt.DrawHook = _ => log.Add("draw");
        IEnumerator Routine()
        {
            log.Add($"start@{Runtime.Current.Clock.FrameCount}");
            yield return WaitForEndOfFrame.Instance;
            log.Add($"end@{Runtime.Current.Clock.FrameCount}");
            yield return WaitForEndOfFrame.Instance;
            log.Add($"end@{Runtime.Current.Clock.FrameCount}");
        }
        var host = NewHost();
        rt.Frame(1f / 60f);
        host.StartCoroutine(Routine());
        rt.Frames(2);
        Assert.Equal("draw start@1 draw end@2 draw end@3", string.Join(' ', log));
    }

    /// <summary>
    /// Started at frame 0, "nested" takes its first step at once and yields in frames 0 and 1, so
    /// it ends in frame 2. "other" starts in that same frame, yields in 2, 3 and 4, and ends in 5.
    /// The outer routine goes on in the very frame its inner one ends, so nesting costs no extra
    /// frame.
    /// </summary>
    [Fact]
    public void NestedIterators_AndYieldedCoroutines_AreWaitedFor()
    {
        var rt = new Runtime();
        var log = new List<string>();
        IEnumerator Inner(string name, int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                yield return null;
            }
            log.Add($"{name}@{Runtime.Current.Clock.FrameCount}");
        }
        var host = NewHost();
        IEnumerator Outer()
        {
            yield return Inner("nested", 2);
            log.Add($"after-nested@{Runtime.Current.Clock.FrameCount}");
            yield return host.StartCoroutine(Inner("other", 3));
            log.Add($"after-other@{Runtime.Current.Clock.FrameCount}");
        }
        var outer = host.StartCoroutine(Outer());
        rt.Frames(10);
        Assert.Equal("nested@2 after-nested@2 other@5 after-other@5", string.Join(' ', log));
        Assert.False(outer.IsRunning);
    }

    [Fact]
    public void WaitUntil_AndWaitWhile_CheckOnceAFrame()
    {
        var rt = new Runtime();
        var flag = false;
        var log = new List<string>();
        IEnumerator Until()
        {
            yield return new WaitUntil(() => flag);
            log.Add($"until@{Runtime.Current.Clock.FrameCount}");
        }
        IEnumerator While()
        {
            yield return new WaitWhile(() => !flag);
            log.Add($"while@{Runtime.Current.Clock.FrameCount}");
        }
        var host = NewHost();
        host.StartCoroutine(Until());
        host.StartCoroutine(While());
        rt.Frames(4);
        // Set between frames 4 and 5, so both conditions are first seen to hold in frame 5. The
        // log keeps the order in which the routines were started.
        flag = true;
        rt.Frames(2);
        Assert.Equal("until@5 while@5", string.Join(' ', log));
    }

    /// <summary>
    /// The load is asked for after frame 1, completes in frame 2, where Completed is raised, and
    /// the waiting routine goes on in frame 3. Even a tiny scene is not done when the call returns.
    /// </summary>
    [Fact]
    public void AsyncOperation_ResumesTheFrameAfterItCompletes()
    {
        var rt = new Runtime();
        rt.Scenes.Register(new SceneDefinition("Levels/Level01", _ => new Entity("level thing")));
        var log = new List<string>();
        IEnumerator Load()
        {
            // Index 0 is the scene registered above. Loading it additively keeps the scene that
            // holds the host, and with it this coroutine.
            var op = rt.Scenes.LoadSceneAsync(0, LoadSceneMode.Additive);
            op.Completed += _ => log.Add($"completed@{Runtime.Current.Clock.FrameCount}");
            log.Add($"asked@{Runtime.Current.Clock.FrameCount} done={op.IsDone}");
            yield return op;
            log.Add($"resumed@{Runtime.Current.Clock.FrameCount} scene={op.Scene!.Path}");
        }
        var host = NewHost();
        rt.Frame(1f / 60f);
        host.StartCoroutine(Load());
        rt.Frames(3);
        Assert.Equal("asked@1 done=False completed@2 resumed@3 scene=Levels/Level01", string.Join(' ', log));
    }

    /// <summary>
    /// All four tick once on starting and once in each of the first two frames, so they stand at 3
    /// before the owners are changed.
    /// </summary>
    [Fact]
    public void Coroutines_StopWhenTheOwnerIsDestroyedOrDeactivated_NotWhenDisabled()
    {
        var rt = new Runtime();
        var ticks = new Dictionary<string, int> { ["destroyed"] = 0, ["deactivated"] = 0, ["disabled"] = 0, ["stopped"] = 0 };
        IEnumerator Tick(string name)
        {
            while (true)
            {
                ticks[name]++;
                yield return null;
            }
        }
        var destroyed = NewHost("d");
        var deactivated = NewHost("a");
        var disabled = NewHost("e");
        var stopped = NewHost("s");
        destroyed.StartCoroutine(Tick("destroyed"));
        deactivated.StartCoroutine(Tick("deactivated"));
        disabled.StartCoroutine(Tick("disabled"));
        var co = stopped.StartCoroutine(Tick("stopped"));
        rt.Frames(2);
        // Destroy takes effect at the end of the next frame, so this routine still gets one tick
        // there: 3 + 1 = 4. Deactivating and StopCoroutine act at once and leave theirs at 3.
        EngineObject.Destroy(destroyed.Entity);
        deactivated.Entity.SetActive(false);
        disabled.Enabled = false;
        stopped.StopCoroutine(co);
        rt.Frames(3);
        // Switching the entity on again does not revive its coroutine; the count has to stay at 3.
        deactivated.Entity.SetActive(true);
        rt.Frames(2);
        Assert.Equal(4, ticks["destroyed"]);
        Assert.Equal(3, ticks["deactivated"]);
        // Disabling the component stops nothing: 1 tick at the start, then 2 + 3 + 2 frames make
        // 8.
        Assert.Equal(8, ticks["disabled"]);
        Assert.Equal(3, ticks["stopped"]);
        Assert.False(co.IsRunning);
    }

    /// <summary>
    /// On an inactive entity the call still returns a coroutine object, but one that is not
    /// running, and not even the code before the first yield is executed. A disabled component on
    /// an active entity runs its routine as usual.
    /// </summary>
    [Fact]
    public void StartCoroutine_OnAnInactiveEntity_DoesNotRun_ButADisabledComponentMayStartOne()
    {
        var rt = new Runtime();
        var ran = new List<string>();
        IEnumerator Mark(string name)
        {
            ran.Add(name);
            yield break;
        }
        var inactive = NewHost("inactive");
        inactive.Entity.SetActive(false);
        var co = inactive.StartCoroutine(Mark("inactive"));
        var disabled = NewHost("disabled");
        disabled.Enabled = false;
        disabled.StartCoroutine(Mark("disabled"));
        rt.Frames(2);
        Assert.Equal(["disabled"], ran);
        Assert.False(co.IsRunning);
    }

    /// <summary>
    /// Bad gets past its start and throws in frame 1. Good belongs to the same host and comes after
    /// it, so it would miss ticks if the exception ended the pass: 1 at the start and 3 frames make
    /// 4.
    /// </summary>
    [Fact]
    public void ThrowingCoroutine_IsStoppedAndLogged_OthersGoOn()
    {
        var rt = new Runtime();
        var count = 0;
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("coroutine fault");
        }
        IEnumerator Good()
        {
            while (true)
            {
                count++;
                yield return null;
            }
        }
        var host = NewHost();
        var bad = host.StartCoroutine(Bad());
        host.StartCoroutine(Good());
        rt.Frames(3);
        Assert.False(bad.IsRunning);
        Assert.Equal(4, count);
    }

    /// <summary>
    /// A fixed step is 0.02 s and a frame about 0.0167 s, so frame 1 has no step at all and frame 2
    /// has the first. The routine, started after frame 1, resumes behind that step and in the same
    /// frame.
    /// </summary>
    [Fact]
    public void WaitForFixedUpdate_ResumesAfterTheNextFixedStep()
    {
        var rt = new Runtime();
        var log = new List<string>();
        var counter = new Entity("f").AddComponent<FixedLogger>();
        counter.Log = log;
        IEnumerator Routine()
        {
            yield return WaitForFixedUpdate.Instance;
            log.Add($"co@{Runtime.Current.Clock.FrameCount}");
        }
        rt.Frame(1f / 60f);
        counter.StartCoroutine(Routine());
        rt.Frames(2);
        Assert.Equal("fixed@2 co@2 fixed@3", string.Join(' ', log));
    }

    private sealed class FixedLogger : Component
    {
        /// <summary>
        /// Null until a test hands over its list; steps before that are not logged.
        /// </summary>
        public List<string>? Log;

        protected internal override void FixedUpdate() => Log?.Add($"fixed@{Clock.FrameCount}");
    }
}
