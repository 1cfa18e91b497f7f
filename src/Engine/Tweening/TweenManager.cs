namespace Engine.Tweening;

/// <summary>
/// Runs the tweens of a runtime: advanced once a frame after the coroutines, in creation order. The update
/// allocates nothing; finished tweens are dropped at the end of it.
/// </summary>
public sealed class TweenManager
{
    private readonly Runtime runtime;
    private readonly List<Tween> active = new();

    internal TweenManager(Runtime runtime) => this.runtime = runtime;

    internal Runtime Runtime => runtime;

    /// <summary>Tweens still in the list (those killed since the last update included).</summary>
    public int Count => active.Count;

    internal void Add(Tween tween) => active.Add(tween);

    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
        var list = active;
        // Tweens made by callbacks during this pass start with the next frame.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var t = list[i];
            if (!t.IsActive)
            {
                continue;
            }
            try
            {
                t.Advance(t.IsUnscaled ? unscaledDeltaTime : deltaTime);
            }
            catch (Exception e)
            {
                t.Silence();
                Log.Exception(e, $"Tween on {t.Target?.ToString() ?? "(no target)"} failed");
            }
        }
        Compact();
    }

    /// <summary>Kills every active tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var t = active[i];
            if (t.IsActive && ReferenceEquals(t.Target, target))
            {
                killed++;
                KillSafely(t, complete);
            }
        }
        return killed;
    }

    public int KillAll(bool complete = false)
    {
        var killed = 0;
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var t = active[i];
            if (t.IsActive)
            {
                killed++;
                KillSafely(t, complete);
            }
        }
        return killed;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in active)
        {
            if (t.IsActive && ReferenceEquals(t.Target, target))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Silently stops the tweens bound to a destroyed component (no callbacks).</summary>
    internal void KillForDestroyed(Component component)
    {
        if (active.Count == 0)
        {
            return;
        }
        foreach (var t in active)
        {
            if (ReferenceEquals(t.Target, component))
            {
                t.Silence();
            }
        }
    }

    private static void KillSafely(Tween t, bool complete)
    {
        try
        {
            t.Kill(complete);
        }
        catch (Exception e)
        {
            t.Silence();
            Log.Exception(e, $"Completing a tween on {t.Target?.ToString() ?? "(no target)"} failed");
        }
    }

    private void Compact()
    {
        var list = active;
        var write = 0;
        for (var read = 0; read < list.Count; read++)
        {
            var t = list[read];
            if (t.IsActive)
            {
                list[write++] = t;
            }
        }
        if (write < list.Count)
        {
            list.RemoveRange(write, list.Count - write);
        }
    }
}
