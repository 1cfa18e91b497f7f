namespace Engine;

/// <summary>A loaded scene: its root entities in order, its path and build index.</summary>
public sealed class Scene
{
    internal readonly List<Entity> RootList = new();

    internal Scene(string name, string path, int buildIndex)
    {
        Name = name;
        Path = path;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Scene path, e.g. "Scenes/Boot" or "Levels/Level03".</summary>
    public string Path { get; }

    /// <summary>Index in the build list, or −1 for scenes made at run time.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }

    internal bool UnloadPending { get; set; }

    public int RootCount => RootList.Count;

    public IReadOnlyList<Entity> RootEntities => RootList;

    public Entity[] GetRootEntities() => RootList.ToArray();

    internal void AddRoot(Entity e) => RootList.Add(e);

    internal void RemoveRoot(Entity e) => RootList.Remove(e);

    public override string ToString() => $"{Name} ({Path})";
}

/// <summary>One entry of the build list: a path and the code that builds its entities.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string path, Action<Scene> build)
    {
        Path = path;
        Build = build;
    }

    public string Path { get; }

    public string Name => System.IO.Path.GetFileName(Path);

    public Action<Scene> Build { get; }

    /// <summary>Set when the definition is registered in the build list.</summary>
    public int BuildIndex { get; internal set; } = -1;
}

public enum LoadSceneMode
{
    Single,
    Additive,
}

/// <summary>
/// An operation that completes on a later frame, at the frame's deferred point. Coroutines may yield it.
/// </summary>
public sealed class AsyncOperation
{
    private Action<AsyncOperation>? completed;

    public bool IsDone { get; private set; }

    /// <summary>0 when queued, 0.9 once started, 1 when done.</summary>
    public float Progress { get; internal set; }

    /// <summary>The scene loaded or unloaded by this operation.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Runs when the operation completes; at once if it already has.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone)
            {
                value(this);
            }
            else
            {
                completed += value;
            }
        }
        remove => completed -= value;
    }

    internal void Complete()
    {
        Progress = 1;
        IsDone = true;
        var c = completed;
        completed = null;
        if (c is null)
        {
            return;
        }
        // One failing listener is logged and the others still hear of the completion.
        foreach (var listener in c.GetInvocationList())
        {
            try
            {
                ((Action<AsyncOperation>)listener)(this);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"A listener of the operation on scene '{Scene?.Path}' failed");
            }
        }
    }
}
