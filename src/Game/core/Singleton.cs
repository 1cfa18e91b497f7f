using Engine;

namespace Kernel;

/// <summary>
/// Base of a component of which one instance serves the whole run. <see cref="Instance"/> finds the first one in
/// the loaded scenes or, when there is none, creates an entity named "&lt;full type name&gt; (Singleton)" that is
/// kept across scene loads. A destroyed instance counts as absent. The stored instance belongs to the current
/// <see cref="Runtime"/> (its index of local state), so every fresh runtime starts without one.
/// </summary>
public abstract class Singleton<T> : Component
    where T : Component, new()
{
    // Held only to find or create an instance; a runtime reaches its own one through its index, so runtimes on
    // other threads (the balance lab's) never wait on each other for an instance that is already there.
    private static readonly object m_Lock = new();

    private sealed class Box
    {
        public T? Value;
    }

    public static T Instance
    {
        get
        {
            var runtime = Runtime.Current;
            if (runtime.Get<Box>()?.Value is { IsAlive: true } found)
            {
                return found;
            }
            return FindOrCreate(runtime);
        }
    }

    /// <summary>True when the current runtime holds a live instance (without finding or creating one).</summary>
    public static bool HasInstance => Runtime.Current.Get<Box>()?.Value is { IsAlive: true };

    private static T FindOrCreate(Runtime runtime)
    {
        lock (m_Lock)
        {
            var box = runtime.Local<Box>();
            if (box.Value is null || !box.Value.IsAlive)
            {
                box.Value = runtime.Scenes.FindFirst<T>();
                if (box.Value is null)
                {
                    // Built inactive so that the component's Awake already finds itself as the instance.
                    var entity = new Entity(typeof(T).FullName + " (Singleton)");
                    entity.SetActive(false);
                    box.Value = entity.AddComponent<T>();
                    EngineObject.DontDestroyOnLoad(entity);
                    entity.SetActive(true);
                }
            }
            return box.Value;
        }
    }
}
