/*
 * Carries entities and components from activation to destruction. Added components, enabled flags
 * and hierarchy changes all lead to Activate or Deactivate, which use per-component flags to
 * decide which callbacks are still owed. Activate also queues components for RunStarts, which
 * calls Start and enters them in the update lists on a later pass. Destroys wait in destroyQueue
 * until the frame's deferred work calls DestroyNow. Callbacks may re-enter this code, so flags are
 * set before each call and the shared scratch lists are used in ranges.
 */
namespace Engine;

public sealed partial class Runtime
{
    internal void OnComponentAdded(Component c)
    {
        if (c.Entity.ActiveInHierarchy)
        {
            Activate(c);
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.IsAlive || !c.Entity.ActiveInHierarchy)
        {
            return;
        }
        if (c.Enabled)
        {
            Activate(c);
        }
        else
        {
            Deactivate(c);
        }
    }

    internal void OnActiveChanged(Entity entity) => RefreshActive(entity);

    internal void OnHierarchyChanged(Entity entity) => RefreshActive(entity);

    private void RefreshActive(Entity entity)
    {
        var changed = changedScratch;
        // A callback below can switch another hierarchy and re-enter this method. Each call
        // therefore works from the count it found, and only a call that found the list empty
        // clears it.
        var start = changed.Count;
        entity.RecomputeActive(changed);
        var batch = activationScratch;
        var batchStart = batch.Count;
        for (var i = start; i < changed.Count; i++)
        {
            var e = changed[i];
            var list = e.ComponentList;
            if (e.ActiveCache)
            {
                batch.AddRange(list);
            }
            else
            {
                for (var j = 0; j < list.Count; j++)
                {
                    Deactivate(list[j]);
                }
            }
        }
        // A hierarchy switched on is created in execution order, hierarchy order breaking ties, so a component that
        // others read at their creation (the game controller's loaded model) is ready wherever it is placed.
        var batchEnd = batch.Count;
        SortByOrder(batch, batchStart, batchEnd);
        // Nested calls append beyond batchEnd and activate those entries themselves.
        for (var i = batchStart; i < batchEnd; i++)
        {
            var c = batch[i];
            // An earlier creation in the batch may have switched this one's entity off again.
            if (c.Entity.ActiveInHierarchy)
            {
                Activate(c);
            }
        }
        if (batchStart == 0)
        {
            batch.Clear();
        }
        if (start == 0)
        {
            changed.Clear();
        }
    }

    /// <summary>Stable insertion sort of <paramref name="list"/>[from..to) by execution order: nearly all share one order.</summary>
    private static void SortByOrder(List<Component> list, int from, int to)
    {
        for (var i = from + 1; i < to; i++)
        {
            var c = list[i];
            var order = c.TypeInfo.Order;
            var j = i - 1;
            // The strict comparison keeps ties in place: orders 0, 0, -10 become -10, 0, 0 with
            // the two zeros unswapped.
            while (j >= from && list[j].TypeInfo.Order > order)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = c;
        }
    }

    private void Activate(Component c)
    {
        if (!c.IsAlive)
        {
            return;
        }
        // Awake runs once, even for a disabled component; Invoke logs an exception, so a failed
        // Awake is not retried.
        if (!c.Awoken)
        {
            c.Awoken = true;
            Invoke(c, static x => x.Awake());
        }
        // Checked afresh because Awake may have disabled or destroyed the component, or already
        // caused OnEnable through a nested call.
        if (c.Enabled && c.IsAlive && c.Entity.ActiveInHierarchy && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            Invoke(c, static x => x.OnEnable());
        }
        // Disabled components are queued too; RunStarts keeps them waiting until they are active
        // and enabled.
        if (!c.Started && !c.QueuedForStart)
        {
            c.QueuedForStart = true;
            pendingStart.Add(c);
        }
    }

    private void Deactivate(Component c)
    {
        // OnDisable runs only to match an earlier OnEnable.
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Invoke(c, static x => x.OnDisable());
        }
        if (!c.Entity.ActiveInHierarchy)
        {
            // Coroutines end with their entity's deactivation, not with the component's disabling.
            Coroutines.StopAll(c);
        }
    }

    internal void ScheduleDestroy(EngineObject obj)
    {
        if (!obj.IsAlive || obj.IsDestroyPending)
        {
            return;
        }
        obj.IsDestroyPending = true;
        destroyQueue.Add(obj);
    }

    /// <summary>
    /// The due time is in game time, so pausing holds it: a delay of 2 set at 10 falls due at 12,
    /// or after 4 unscaled seconds at half speed.
    /// </summary>
    internal void ScheduleDestroy(EngineObject obj, float delaySeconds) =>
        timedDestroys.Add((obj, Clock.TimeExact + delaySeconds));

    /// <summary>Destroys an entity tree (children first) or one component, running OnDisable then OnDestroy.</summary>
    internal void DestroyNow(EngineObject obj)
    {
        if (!obj.IsAlive)
        {
            return;
        }
        switch (obj)
        {
            case Entity entity:
                DestroyEntity(entity);
                break;
            case Component component:
                DestroyComponent(component);
                // Removal happens here, not in DestroyComponent, because DestroyEntity walks the
                // same list by index.
                component.Entity.ComponentList.Remove(component);
                break;
        }
    }

    private void DestroyEntity(Entity entity)
    {
        var children = entity.Transform.ChildList;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            // Each destroyed child leaves this list, and its callbacks may remove siblings too, so
            // the index can be past the end.
            if (i < children.Count)
            {
                DestroyEntity(children[i].Entity);
            }
        }
        var list = entity.ComponentList;
        // Every component gets OnDisable before the first OnDestroy, while its neighbours are
        // still alive.
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.EnabledCalled)
            {
                c.EnabledCalled = false;
                Invoke(c, static x => x.OnDisable());
            }
        }
        for (var i = 0; i < list.Count; i++)
        {
            DestroyComponent(list[i]);
        }
        entity.IsAlive = false;
        entity.RecomputeActive();
        entity.Transform.DetachForDestroy();
    }

    private void DestroyComponent(Component c)
    {
        if (!c.IsAlive)
        {
            return;
        }
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Invoke(c, static x => x.OnDisable());
        }
        // A component that never woke gets no OnDestroy.
        if (c.Awoken)
        {
            Invoke(c, static x => x.OnDestroy());
        }
        c.IsAlive = false;
        Coroutines.StopAll(c);
        Tweens.KillForDestroyed(c);
        // Only started components were entered in the update lists, which are compacted at the end
        // of the frame.
        if (c.Started)
        {
            updates.MarkDirty();
            fixedUpdates.MarkDirty();
            lateUpdates.MarkDirty();
        }
    }
}
