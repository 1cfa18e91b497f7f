namespace Engine.Physics;

// Pairs that end without Jitter2's end event: a collider leaves, its shape is replaced, its motion type or the
// layer matrix changes.
public sealed partial class PhysicsWorld
{
    /// <summary>Raises (queues) the exit of every pair the collider is part of, collision and trigger alike.</summary>
    private void RaiseExitsFor(Collider c)
    {
        scratchKeys.Clear();
        foreach (var (key, state) in pairs)
        {
            if (state.A == c || state.B == c)
            {
                scratchKeys.Add(key);
            }
        }
        // In pair order: the dictionary keeps the order Jitter2 reported the pairs in, which differs between processes.
        scratchKeys.Sort();
        for (var i = 0; i < scratchKeys.Count; i++)
        {
            if (pairs.Remove(scratchKeys[i], out var state))
            {
                if (state.Orphaned)
                {
                    orphanCount--;
                }
                if (state.Fresh)
                {
                    CancelBegun(scratchKeys[i]);
                    continue;
                }
                QueueEvent(EventKind.CollisionExit, state.A, state.B);
            }
        }
        scratchKeys.Clear();
        RemoveTriggerPairsOf(c);
    }

    /// <summary>
    /// The collider's shape is being replaced (or its body changed motion type): its pairs wait one step for the
    /// new shape to report them. Pairs that had not begun touching yet are dropped when <paramref name="dropFresh"/>.
    /// </summary>
    private void OrphanPairsOf(Collider c, bool dropFresh)
    {
        scratchKeys.Clear();
        foreach (var (key, state) in pairs)
        {
            if ((state.A == c || state.B == c) && !state.Orphaned)
            {
                scratchKeys.Add(key);
            }
        }
        for (var i = 0; i < scratchKeys.Count; i++)
        {
            var key = scratchKeys[i];
            var state = pairs[key];
            if (state.Fresh)
            {
                if (dropFresh)
                {
                    pairs.Remove(key);
                    CancelBegun(key);
                }
                continue;
            }
            state.Orphaned = true;
            pairs[key] = state;
            orphanCount++;
        }
        scratchKeys.Clear();
    }

    private void CancelBegun(long pair)
    {
        for (var j = 0; j < begun.Count; j++)
        {
            if (begun[j].Pair == pair)
            {
                var entry = begun[j];
                entry.Cancelled = true;
                begun[j] = entry;
            }
        }
    }

    /// <summary>Orphaned pairs whose arbiter is gone and that no new shape picked up in this step have ended.</summary>
    private void ResolveOrphans()
    {
        scratchKeys.Clear();
        foreach (var (key, state) in pairs)
        {
            if (state.Orphaned)
            {
                scratchKeys.Add(key);
            }
        }
        scratchKeys.Sort();
        for (var i = 0; i < scratchKeys.Count; i++)
        {
            var state = pairs[scratchKeys[i]];
            if (world is not null && world.GetArbiter(state.Key.Key1, state.Key.Key2, out _))
            {
                state.Orphaned = false;
                pairs[scratchKeys[i]] = state;
            }
            else
            {
                pairs.Remove(scratchKeys[i]);
                QueueEvent(EventKind.CollisionExit, state.A, state.B);
            }
            orphanCount--;
        }
        scratchKeys.Clear();
    }

    /// <summary>
    /// A layer or the collision matrix changed: pairs whose layers no longer collide end now. Jitter2 would drop
    /// their arbiters without an end event, so they are removed here, and their bodies woken to move apart.
    /// </summary>
    private void DropFilteredPairs()
    {
        scratchKeys.Clear();
        foreach (var (key, state) in pairs)
        {
            if (!filter.Collides(state.A.Layer, state.B.Layer))
            {
                scratchKeys.Add(key);
            }
        }
        scratchKeys.Sort();
        for (var i = 0; i < scratchKeys.Count; i++)
        {
            if (!pairs.Remove(scratchKeys[i], out var state))
            {
                continue;
            }
            if (state.Orphaned)
            {
                orphanCount--;
            }
            if (world is not null && world.GetArbiter(state.Key.Key1, state.Key.Key2, out var arb))
            {
                world.Remove(arb);
            }
            state.A.Link?.SetActive(true);
            state.B.Link?.SetActive(true);
            if (state.Fresh)
            {
                CancelBegun(scratchKeys[i]);
                continue;
            }
            QueueEvent(EventKind.CollisionExit, state.A, state.B);
        }
        scratchKeys.Clear();
        FlushIfIdle();
    }

    /// <summary>After a change of motion type Jitter2 may drop arbiters silently: check them after the next step.</summary>
    internal void MotionTypeChanged(Rigidbody rb)
    {
        var link = rb.Link;
        if (link is null)
        {
            return;
        }
        link.ApplySettings();
        for (var i = 0; i < link.Colliders.Count; i++)
        {
            OrphanPairsOf(link.Colliders[i], false);
        }
    }
}
