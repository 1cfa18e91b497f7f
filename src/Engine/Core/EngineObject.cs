using System.Numerics;

namespace Engine;

/// <summary>
/// Base of everything that lives in a scene (entities and components). A destroyed object reports
/// <see cref="IsAlive"/> false and every lookup treats it as absent.
/// </summary>
public abstract class EngineObject
{
    private string name = "";

    public string Name
    {
        get => name;
        set => name = value ?? "";
    }

    /// <summary>False once the object has been destroyed (at the deferred point of the frame).</summary>
    public bool IsAlive { get; internal set; } = true;

    /// <summary>True from the <see cref="Destroy(EngineObject?)"/> call until the object is gone.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>True when the reference is non-null and the object has not been destroyed.</summary>
    public static bool Exists(EngineObject? obj) => obj is not null && obj.IsAlive;

    /// <summary>The runtime the object lives in; null for objects outside any scene (data assets).</summary>
    internal virtual Runtime? OwnerRuntime => null;

    /// <summary>The object's own runtime: it is torn down in that runtime's frame, whichever runtime is current.</summary>
    private static Runtime RuntimeOf(EngineObject obj) => obj.OwnerRuntime ?? Runtime.Current;

    /// <summary>Schedules destruction for the end of its runtime's frame (at once when not playing).</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || !obj.IsAlive)
        {
            return;
        }
        var runtime = RuntimeOf(obj);
        if (!runtime.IsPlaying)
        {
            runtime.DestroyNow(obj);
            return;
        }
        runtime.ScheduleDestroy(obj);
    }

    /// <summary>Schedules destruction after <paramref name="delaySeconds"/> of game time.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds)
    {
        if (obj is null || !obj.IsAlive)
        {
            return;
        }
        if (delaySeconds <= 0)
        {
            Destroy(obj);
            return;
        }
        RuntimeOf(obj).ScheduleDestroy(obj, delaySeconds);
    }

    /// <summary>Destroys at once, outside the frame's deferred point (editing tools, tests).</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is not null && obj.IsAlive)
        {
            RuntimeOf(obj).DestroyNow(obj);
        }
    }

    /// <summary>Moves a root entity (or the entity of a component) into the persistent scene.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var entity = obj as Entity ?? (obj as Component)?.Entity;
        if (entity is null)
        {
            return;
        }
        var root = entity.Transform.Root.Entity;
        root.MoveToScene(entity.Runtime.Scenes.PersistentScene);
    }

    /// <summary>Copies a template entity tree; references inside the tree point into the copy.</summary>
    public static Entity Instantiate(Entity template, Transform? parent = null) =>
        Templates.Clone(template, parent, null, null);

    public static Entity Instantiate(Entity template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Templates.Clone(template, parent, position, rotation);

    /// <summary>Copies the template's entity tree and returns the copy of the given component.</summary>
    public static T Instantiate<T>(T template, Transform? parent = null)
        where T : Component =>
        Templates.CloneFor(template, parent, null, null);

    public static T Instantiate<T>(T template, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : Component =>
        Templates.CloneFor(template, parent, position, rotation);

    /// <summary>The first component of type T in the loaded scenes (active ones unless asked otherwise).</summary>
    public static T? FindFirst<T>(bool includeInactive = false)
        where T : class =>
        Runtime.Current.Scenes.FindFirst<T>(includeInactive);

    /// <summary>All components of type T in the loaded scenes, in scene and hierarchy order.</summary>
    public static List<T> FindAll<T>(bool includeInactive = false)
        where T : class =>
        Runtime.Current.Scenes.FindAll<T>(includeInactive);

    public override string ToString() => $"{Name} ({GetType().Name})";
}
