namespace Engine;

/// <summary>
/// The runtime's one index of its services and per-runtime state (render and UI worlds, audio, haptics, the
/// platform stand-ins, the game's data assets and singletons). Each type has a slot number fixed for the process,
/// so a lookup is an array read: cheap enough for per-frame paths, and the state goes when the runtime goes.
/// </summary>
public sealed partial class Runtime
{
    private object?[] slots = new object?[16];

    /// <summary>The <typeparamref name="T"/> of this runtime, or null when none has been set or made.</summary>
    public T? Get<T>()
        where T : class
    {
        var index = Slot<T>.Index;
        return index < slots.Length ? (T?)slots[index] : null;
    }

    /// <summary>Sets (or with null clears) the <typeparamref name="T"/> of this runtime.</summary>
    public void Set<T>(T? value)
        where T : class
    {
        var index = Slot<T>.Index;
        if (index >= slots.Length)
        {
            Array.Resize(ref slots, Math.Max(index + 1, slots.Length * 2));
        }
        slots[index] = value;
    }

    /// <summary>The <typeparamref name="T"/> of this runtime, made with its parameterless constructor on first use.</summary>
    public T Local<T>()
        where T : class, new() =>
        Get<T>() ?? SetNew(new T());

    /// <summary>The <typeparamref name="T"/> of this runtime, made by <paramref name="create"/> on first use.</summary>
    public T Local<T>(Func<Runtime, T> create)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        return Get<T>() ?? SetNew(create(this));
    }

    private T SetNew<T>(T value)
        where T : class
    {
        // The factory may itself have set the slot (a service registering itself); that one wins.
        if (Get<T>() is { } made)
        {
            return made;
        }
        Set(value);
        return value;
    }

    private static class SlotCounter
    {
        private static int next = -1;

        public static int Next() => Interlocked.Increment(ref next);
    }

    private static class Slot<T>
    {
        public static readonly int Index = SlotCounter.Next();
    }
}
