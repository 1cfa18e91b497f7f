namespace Engine.UI;

/// <summary>
/// The listener bookkeeping both UI event kinds share: an ordered list plus a snapshot that is rebuilt only after
/// a change, so that an invoke neither allocates nor sees listeners added or removed while it runs.
/// </summary>
internal sealed class ListenerList<TDelegate>
    where TDelegate : Delegate
{
    private readonly List<TDelegate> listeners = new();
    private TDelegate[] snapshot = [];
    private bool dirty;

    public int Count => listeners.Count;

    public void Add(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        dirty = true;
    }

    /// <summary>Removes the last added occurrence of <paramref name="listener"/>.</summary>
    public void Remove(TDelegate listener)
    {
        var i = listeners.LastIndexOf(listener);
        if (i >= 0)
        {
            listeners.RemoveAt(i);
            dirty = true;
        }
    }

    public void Clear()
    {
        listeners.Clear();
        dirty = true;
    }

    /// <summary>The listeners as they are now; the array stays unchanged by later adds and removes.</summary>
    public TDelegate[] Snapshot()
    {
        if (dirty)
        {
            snapshot = listeners.ToArray();
            dirty = false;
        }
        return snapshot;
    }
}
