/*
 * Keeps scenes in `loaded` and builds or tears them down, with one of them active. Async requests
 * only join `pendingLoads` or `pendingUnloads`, which ProcessPending later drains through Load and
 * Unload; LoadScene and CreateScene do their work before returning. Build names the scene under
 * construction in `building`, so SceneForNewEntities prefers it to the active scene.
 * PersistentScene stays outside `loaded`, which is why a Single load does not touch it and the
 * searches visit it separately. Exceptions from build code and event listeners are logged, not
 * passed on.
 */
namespace Engine;

/// <summary>
/// The build list and the loaded scenes. Loads and unloads are asynchronous: they are carried out at the
/// deferred point of the frame they were asked in, so they complete on a later frame than the request is seen.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime runtime;
    private readonly List<SceneDefinition> buildList = new();
    private readonly List<Scene> loaded = new();
    private readonly List<(SceneDefinition Def, LoadSceneMode Mode, AsyncOperation Op)> pendingLoads = new();
    private readonly List<(Scene Scene, AsyncOperation Op)> pendingUnloads = new();
    /// <summary>
    /// Non-null only while Build runs a scene's build code.
    /// </summary>
    private Scene? building;
    private Scene active;

    internal SceneManager(Runtime runtime)
    {
        this.runtime = runtime;
        PersistentScene = new Scene("DontDestroyOnLoad", "DontDestroyOnLoad", -1) { IsLoaded = true };
        // An empty scene is active from the start, so entities have somewhere to go before the
        // first load.
        active = new Scene("Untitled", "Untitled", -1) { IsLoaded = true };
        loaded.Add(active);
    }

    /// <summary>A loaded scene was built: the scene and how it was loaded.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    /// <summary>The active scene changed: previous, new.</summary>
    public event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>Holds entities kept across loads.</summary>
    public Scene PersistentScene { get; }

    public Scene ActiveScene => active;

    /// <summary>
    /// A live view, not a snapshot: copy it before loading or unloading inside a loop over it.
    /// </summary>
    public IReadOnlyList<Scene> LoadedScenes => loaded;

    public int SceneCount => loaded.Count;

    public IReadOnlyList<SceneDefinition> BuildList => buildList;

    internal Scene SceneForNewEntities => building ?? active;

    /// <summary>Adds a scene to the build list and returns its build index.</summary>
    public int Register(SceneDefinition definition)
    {
        // The index is the entry's position in the list. Entries are only appended, so an index
        // stays valid.
        definition.BuildIndex = buildList.Count;
        buildList.Add(definition);
        return definition.BuildIndex;
    }

    public SceneDefinition? FindDefinition(string nameOrPath)
    {
        foreach (var d in buildList)
        {
            // Name is the last segment of the path, so "Level03" finds "Levels/Level03". If two
            // paths end alike, the one registered first wins; the full path tells them apart.
            if (d.Path == nameOrPath || d.Name == nameOrPath)
            {
                return d;
            }
        }
        return null;
    }

    /// <summary>
    /// The index is a position in load order, not a build index, and it shifts when an earlier
    /// scene unloads.
    /// </summary>
    public Scene GetSceneAt(int index) => loaded[index];

    public Scene? GetSceneByBuildIndex(int buildIndex)
    {
        foreach (var s in loaded)
        {
            // Scenes made at run time share −1, so asking for −1 gives the first of them still
            // loaded.
            if (s.BuildIndex == buildIndex)
            {
                return s;
            }
        }
        return null;
    }

    public AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Additive)
    {
        // The cast turns a negative index into a huge number, so one comparison rejects both ends:
        // −1 becomes 4294967295.
        if ((uint)buildIndex >= (uint)buildList.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"The build list has {buildList.Count} scenes.");
        }
        var op = new AsyncOperation();
        // Duplicates are not merged; asking twice for the same scene builds it twice.
        pendingLoads.Add((buildList[buildIndex], mode, op));
        return op;
    }

    /// <summary>
    /// Additive is the default here, whereas LoadScene defaults to Single. An unknown name throws
    /// now, not when the queue is processed.
    /// </summary>
    public AsyncOperation LoadSceneAsync(string nameOrPath, LoadSceneMode mode = LoadSceneMode.Additive)
    {
        var def = FindDefinition(nameOrPath) ?? throw new ArgumentException($"No scene named '{nameOrPath}' in the build list.", nameof(nameOrPath));
        return LoadSceneAsync(def.BuildIndex, mode);
    }

    /// <summary>Loads at once (start-up, tests). Single mode unloads every other scene first.</summary>
    public Scene LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if ((uint)buildIndex >= (uint)buildList.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"The build list has {buildList.Count} scenes.");
        }
        return Load(buildList[buildIndex], mode);
    }

    public Scene LoadScene(string nameOrPath, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var def = FindDefinition(nameOrPath) ?? throw new ArgumentException($"No scene named '{nameOrPath}' in the build list.", nameof(nameOrPath));
        return Load(def, mode);
    }

    /// <summary>Destroys the scene's entities at the frame's deferred point and drops it from the loaded scenes.</summary>
    public AsyncOperation UnloadSceneAsync(Scene scene)
    {
        var op = new AsyncOperation { Scene = scene };
        // Nothing to queue in these cases, so the operation is returned already done. For a scene
        // whose unload is already pending, that means done before the scene is gone.
        if (!scene.IsLoaded || scene.UnloadPending || scene == PersistentScene)
        {
            op.Complete();
            return op;
        }
        scene.UnloadPending = true;
        pendingUnloads.Add((scene, op));
        return op;
    }

    public bool SetActiveScene(Scene scene)
    {
        // False means refused; a scene that is already active gives true, with no event and no
        // clock reset.
        if (!scene.IsLoaded || scene == PersistentScene)
        {
            return false;
        }
        if (scene != active)
        {
            var previous = active;
            // Assigned before the event is raised, so listeners reading ActiveScene get the new
            // scene.
            active = scene;
            runtime.Clock.ResetLevelTime();
            Raise(ActiveSceneChanged, previous, scene, nameof(ActiveSceneChanged));
        }
        return true;
    }

    /// <summary>Builds a scene made at run time (tests, tools), not from the build list.</summary>
    public Scene CreateScene(string name, Action<Scene>? build = null)
    {
        var scene = new Scene(name, name, -1);
        // Only builds and lists the scene: the active scene stays as it was and SceneLoaded is not
        // raised.
        Build(scene, build);
        return scene;
    }

    public T? FindFirst<T>(bool includeInactive = false)
        where T : class
    {
        // The bound is inclusive to give one extra pass for PersistentScene: with two loaded
        // scenes, i = 0 and 1 visit them and i = 2 visits the persistent one, so its components
        // are found last.
        for (var i = 0; i <= loaded.Count; i++)
        {
            var scene = i < loaded.Count ? loaded[i] : PersistentScene;
            foreach (var root in scene.RootList)
            {
                var c = root.GetComponentInChildren<T>(includeInactive);
                if (c is not null)
                {
                    return c;
                }
            }
        }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        FindAll(results, includeInactive);
        return results;
    }

    /// <summary>Appends all components of type T in the loaded scenes to <paramref name="results"/> (not cleared); allocates nothing once the list has grown.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        for (var i = 0; i <= loaded.Count; i++)
        {
            var scene = i < loaded.Count ? loaded[i] : PersistentScene;
            foreach (var root in scene.RootList)
            {
                root.GetComponentsInChildren(results, includeInactive);
            }
        }
    }

    /// <summary>Carries out queued loads and unloads; runs at the frame's deferred point.</summary>
    internal void ProcessPending()
    {
        // Both counts are read again on each pass, so requests made by listeners or build code
        // meanwhile are handled in this same call. Waiting unloads go before the next load.
        while (pendingUnloads.Count > 0 || pendingLoads.Count > 0)
        {
            if (pendingUnloads.Count > 0)
            {
                var (scene, op) = pendingUnloads[0];
                pendingUnloads.RemoveAt(0);
                Unload(scene);
                op.Complete();
                continue;
            }
            var (def, mode, loadOp) = pendingLoads[0];
            pendingLoads.RemoveAt(0);
            loadOp.Progress = 0.9f;
            // Set before Complete, so that completion listeners can read the scene.
            loadOp.Scene = Load(def, mode);
            loadOp.Complete();
        }
    }

    private Scene Load(SceneDefinition def, LoadSceneMode mode)
    {
        // Loops over a copy because Unload removes from `loaded`. Until SetActiveScene runs below,
        // `active` still refers to the old, unloaded scene, which listeners then receive as the
        // previous one.
        if (mode == LoadSceneMode.Single)
        {
            // The new scene becomes active below, so no stand-in active scene is made meanwhile.
            foreach (var s in loaded.ToArray())
            {
                Unload(s, replacing: true);
            }
        }
        var scene = new Scene(def.Name, def.Path, def.BuildIndex);
        Build(scene, def.Build);
        // An additive load takes over only when the active scene is no longer loaded.
        // ActiveSceneChanged is therefore raised before SceneLoaded.
        if (mode == LoadSceneMode.Single || active is null || !active.IsLoaded)
        {
            SetActiveScene(scene);
        }
        Raise(SceneLoaded, scene, mode, nameof(SceneLoaded));
        return scene;
    }

    private void Build(Scene scene, Action<Scene>? build)
    {
        // Marked loaded and listed before the build code runs, so that code can already find the
        // scene or make it active.
        scene.IsLoaded = true;
        loaded.Add(scene);
        // Saved because builds can nest: if A's build code loads B, new entities go to B and then
        // to A again.
        var previous = building;
        building = scene;
        try
        {
            build?.Invoke(scene);
        }
        catch (Exception e)
        {
            // A failed build leaves the scene loaded with whatever was made so far, and loading
            // carries on.
            Log.Exception(e, $"Building scene '{scene.Path}' failed");
        }
        finally
        {
            building = previous;
        }
    }

    /// <summary>Calls every listener; one that throws is logged and the frame goes on.</summary>
    private static void Raise<T1, T2>(Action<T1, T2>? handlers, T1 a, T2 b, string name)
    {
        if (handlers is null)
        {
            return;
        }
        foreach (var h in handlers.GetInvocationList())
        {
            try
            {
                ((Action<T1, T2>)h)(a, b);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"A {name} listener failed");
            }
        }
    }

    private static void Raise<T>(Action<T>? handlers, T a, string name)
    {
        if (handlers is null)
        {
            return;
        }
        foreach (var h in handlers.GetInvocationList())
        {
            try
            {
                ((Action<T>)h)(a);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"A {name} listener failed");
            }
        }
    }

    private void Unload(Scene scene, bool replacing = false)
    {
        // Reached when a queued scene was already removed by a Single load; its operation still
        // completes.
        if (!scene.IsLoaded)
        {
            return;
        }
        // Iterates over a copy, so the root list may change while entities are destroyed.
        foreach (var root in scene.RootList.ToArray())
        {
            runtime.DestroyNow(root);
        }
        scene.IsLoaded = false;
        scene.UnloadPending = false;
        // Must come before the choice of a successor, or the scene being unloaded could be picked
        // again.
        loaded.Remove(scene);
        if (scene == active && !replacing)
        {
            // The scene that has been loaded longest takes over.
            var next = loaded.Count > 0 ? loaded[0] : null;
            if (next is not null)
            {
                SetActiveScene(next);
            }
            else
            {
                // IsLoaded must be true here, since SetActiveScene refuses a scene that is not
                // loaded.
                var empty = new Scene("Untitled", "Untitled", -1) { IsLoaded = true };
                loaded.Add(empty);
                SetActiveScene(empty);
            }
        }
        // Raised last, when the scene has left the list and, unless it is being replaced, a loaded
        // scene is active.
        Raise(SceneUnloaded, scene, nameof(SceneUnloaded));
    }
}
