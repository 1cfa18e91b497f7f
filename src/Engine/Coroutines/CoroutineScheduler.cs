/*
 * Keeps suspended coroutines in three queues (frame, end of frame, fixed step) and resumes them
 * when the matching Run method is called. Start runs a routine at once through Advance, which
 * steps it until it yields; SetWait turns the yielded value into a wait kind and Enqueue picks the
 * queue from that kind. Each later Run drops the dead coroutines, advances the ready ones and
 * queues the rest again. Stopping only clears IsRunning, so the entry leaves its queue the next
 * time that queue runs.
 */
using System.Collections;

namespace Engine;

/// <summary>
/// Runs coroutines: those waiting for the next frame, seconds or a condition resume after Update; those
/// waiting for the end of the frame resume after drawing; fixed-update waits resume after each physics step.
/// A coroutine stops when stopped, when its component is destroyed or its entity is deactivated, or when it
/// throws (the exception is logged).
/// </summary>
public sealed class CoroutineScheduler
{
    /// <summary>
    /// Each queue is paired with a spare that is empty between runs. Run swaps the two by
    /// reference, so these fields can't be readonly.
    /// </summary>
    private List<Coroutine> frame = new();
    private List<Coroutine> frameNext = new();
    private List<Coroutine> endOfFrame = new();
    private List<Coroutine> endOfFrameNext = new();
    private List<Coroutine> fixedUpdate = new();
    private List<Coroutine> fixedNext = new();
    private readonly Runtime runtime;

    internal CoroutineScheduler(Runtime runtime) => this.runtime = runtime;

    /// <summary>
    /// A stopped coroutine still counts until its queue next runs and drops it.
    /// </summary>
    public int Count => frame.Count + endOfFrame.Count + fixedUpdate.Count;

    /// <summary>
    /// The code up to the first yield runs before this returns, so a routine that never yields
    /// comes back already finished.
    /// </summary>
    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, routine);
        // As long as the entity is active a coroutine may start, even on a disabled component.
        if (!owner.IsAlive || !owner.Entity.ActiveInHierarchy)
        {
            Log.Warning($"Coroutine not started: {owner} is inactive or destroyed.");
            // The caller still gets an object, and a coroutine that yields it goes on instead of
            // waiting for something that never ran.
            co.IsRunning = false;
            return co;
        }
        Advance(co);
        return co;
    }

    internal void StopAll(Component owner)
    {
        StopIn(frame, owner);
        StopIn(endOfFrame, owner);
        StopIn(fixedUpdate, owner);
    }

    /// <summary>
    /// Marks without removing, so the list keeps its order and size; Run skips the marked entries
    /// later.
    /// </summary>
    private static void StopIn(List<Coroutine> list, Component owner)
    {
        foreach (var co in list)
        {
            if (co.Owner == owner)
            {
                co.IsRunning = false;
            }
        }
    }

    /// <summary>Resumes the coroutines waiting for a frame, seconds, a condition or an operation.</summary>
    internal void RunFrame() => Run(ref frame, ref frameNext, false);

    internal void RunEndOfFrame() => Run(ref endOfFrame, ref endOfFrameNext, true);

    /// <summary>
    /// Several steps can fall in one frame, so the frame number is not compared here; otherwise a
    /// coroutine could resume in only one of them.
    /// </summary>
    internal void RunFixed() => Run(ref fixedUpdate, ref fixedNext, true);

    private void Run(ref List<Coroutine> current, ref List<Coroutine> next, bool sameFrame)
    {
        // Swap so that coroutines queued while running go to the fresh list and wait for the next round.
        (current, next) = (next, current);
        var list = next;
        for (var i = 0; i < list.Count; i++)
        {
            var co = list[i];
            // Cleared before Advance or Enqueue, which would otherwise take the coroutine for
            // already queued and lose it.
            co.Queued = false;
            if (!Alive(co))
            {
                continue;
            }
            // What was queued in this very frame waits at least until the next one.
            if ((sameFrame || co.QueuedFrame < runtime.Clock.FrameCount) && Ready(co))
            {
                Advance(co);
            }
            else
            {
                // Queued in frame 10, a coroutine is put back if the frame queue runs again in
                // frame 10, without its condition being called; in frame 11, 10 < 11 lets Ready
                // decide.
                Enqueue(co);
            }
        }
        // This list becomes the spare and takes new entries after the next swap, so anything left
        // in it would run twice.
        list.Clear();
    }

    private static bool Alive(Coroutine co)
    {
        if (!co.IsRunning)
        {
            return false;
        }
        var owner = co.Owner;
        if (!owner.IsAlive || !owner.Entity.ActiveInHierarchy)
        {
            // Ending it here is final: reactivating the entity does not revive it, and coroutines
            // waiting on it are released.
            co.IsRunning = false;
            return false;
        }
        return true;
    }

    private bool Ready(Coroutine co)
    {
        switch (co.Kind)
        {
            case Coroutine.WaitKind.Seconds:
                // A 0.5 s wait begun at 2.0 is due at 2.5; the tolerance is added to the clock
                // before comparing.
                return runtime.Clock.TimeExact + Clock.DueTolerance >= co.WaitUntilTime;
            case Coroutine.WaitKind.RealSeconds:
                return runtime.Clock.UnscaledTimeExact + Clock.DueTolerance >= co.WaitUntilTime;
            case Coroutine.WaitKind.Until:
                return ((WaitUntil)co.WaitOn!).Condition();
            case Coroutine.WaitKind.While:
                return !((WaitWhile)co.WaitOn!).Condition();
            case Coroutine.WaitKind.Operation:
                return co.WaitOn switch
                {
                    AsyncOperation op => op.IsDone,
                    Coroutine other => !other.IsRunning,
                    _ => true,
                };
            // The remaining kinds wait only for their queue to run.
            default:
                return true;
        }
    }

    /// <summary>Steps the routine until it yields something to wait on, or ends.</summary>
    private void Advance(Coroutine co)
    {
        while (co.IsRunning)
        {
            var top = co.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Coroutine of {co.Owner} failed");
                // An exception in a nested routine ends the whole stack; the outer routines are
                // not resumed and cannot catch it.
                co.IsRunning = false;
                return;
            }
            // The routine may have been stopped during its own step; what it yielded is then
            // ignored.
            if (!co.IsRunning)
            {
                return;
            }
            if (!moved)
            {
                co.Stack.Pop();
                if (co.Stack.Count == 0)
                {
                    co.IsRunning = false;
                    return;
                }
                // The outer routine goes on in this same call, so finishing a nested one costs no
                // frame.
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested)
            {
                // A nested routine starts at once and is stepped until it ends, before the one
                // that yielded it.
                co.Stack.Push(nested);
                continue;
            }
            if (SetWait(co, y))
            {
                Enqueue(co);
                return;
            }
        }
    }

    private bool SetWait(Coroutine co, object? y)
    {
        // Drops the previous condition or operation, which the timed and queue-only kinds never
        // replace.
        co.WaitOn = null;
        switch (y)
        {
            case null:
                co.Kind = Coroutine.WaitKind.NextFrame;
                return true;
            case WaitForSeconds s:
                co.Kind = Coroutine.WaitKind.Seconds;
                co.WaitUntilTime = runtime.Clock.TimeExact + s.Seconds;
                return true;
            case WaitForSecondsRealtime r:
                co.Kind = Coroutine.WaitKind.RealSeconds;
                co.WaitUntilTime = runtime.Clock.UnscaledTimeExact + r.Seconds;
                return true;
            case WaitForEndOfFrame:
                co.Kind = Coroutine.WaitKind.EndOfFrame;
                return true;
            case WaitForFixedUpdate:
                co.Kind = Coroutine.WaitKind.FixedUpdate;
                return true;
            case WaitUntil u:
                co.Kind = Coroutine.WaitKind.Until;
                co.WaitOn = u;
                return true;
            case WaitWhile w:
                co.Kind = Coroutine.WaitKind.While;
                co.WaitOn = w;
                return true;
            case AsyncOperation op:
                co.Kind = Coroutine.WaitKind.Operation;
                co.WaitOn = op;
                return true;
            case Coroutine other:
                co.Kind = Coroutine.WaitKind.Operation;
                co.WaitOn = other;
                return true;
            // An unrecognised value, such as a yielded number, waits one frame just as null does.
            default:
                co.Kind = Coroutine.WaitKind.NextFrame;
                return true;
        }
    }

    private void Enqueue(Coroutine co)
    {
        // Keeps a coroutine in at most one queue, and there only once.
        if (co.Queued)
        {
            return;
        }
        co.Queued = true;
        co.QueuedFrame = runtime.Clock.FrameCount;
        switch (co.Kind)
        {
            case Coroutine.WaitKind.EndOfFrame:
                endOfFrame.Add(co);
                break;
            case Coroutine.WaitKind.FixedUpdate:
                fixedUpdate.Add(co);
                break;
            default:
                frame.Add(co);
                break;
        }
    }
}
