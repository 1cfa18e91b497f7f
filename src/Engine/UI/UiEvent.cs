namespace Engine.UI;

/// <summary>
/// A list of listeners invoked in the order they were added (a listener added twice runs twice). Removing or
/// adding during <see cref="Invoke"/> takes effect from the next invoke. A listener that throws is logged and
/// the others still run.
/// </summary>
public sealed class UiEvent
{
    private readonly ListenerList<Action> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    /// <summary>Removes the last added occurrence of <paramref name="listener"/>.</summary>
    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        foreach (var l in listeners.Snapshot())
        {
            try
            {
                l();
            }
            catch (Exception e)
            {
                Log.Exception(e, "A UI event listener failed");
            }
        }
    }
}

/// <summary>A list of listeners taking a value; same rules as <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T>
{
    private readonly ListenerList<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    /// <summary>Removes the last added occurrence of <paramref name="listener"/>.</summary>
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in listeners.Snapshot())
        {
            try
            {
                l(value);
            }
            catch (Exception e)
            {
                Log.Exception(e, "A UI event listener failed");
            }
        }
    }
}
