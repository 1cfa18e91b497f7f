/*
 * Ties a transform, a scene and an ordered component list together, and keeps a cached flag
 * telling whether the entity is active in the hierarchy. Construction links the entity to its
 * parent or scene first and computes that flag last. Adding a component or switching the entity on
 * or off changes local state, then hands over to the Runtime captured at construction. Lookups
 * read the component list directly and walk the Transform tree, skipping destroyed components and,
 * unless asked otherwise, inactive entities.
 */
namespace Engine;

/// <summary>
/// A scene object: a name, tag, layer, active flag, a <see cref="Transform"/> and components in order.
/// New entities go into the scene being built, else the active scene.
/// </summary>
public sealed class Entity : EngineObject
{
    internal readonly List<Component> ComponentList = new(4);
    private bool activeSelf = true;
    private int layer;

    public Entity(string name = "Entity")
        : this(name, null)
    {
    }

    public Entity(string name, Transform? parent)
    {
        // Set first, because the scene choice and the sequence number below both come from it.
        Runtime = Runtime.Current;
        Name = name;
        Transform = new Transform(this);
        // A child takes its parent's scene; only a parentless entity asks the runtime for one.
        Scene = parent?.Entity.Scene ?? Runtime.Scenes.SceneForNewEntities;
        Sequence = Runtime.NextSequence();
        // Only parentless entities are entered in the scene's root list; the others are reached
        // through their parent.
        if (parent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            Transform.SetParent(parent, false);
        }
        // Must follow the parenting: the result depends on the parent's cached flag. An entity
        // created under an inactive parent therefore stays inactive, although its activeSelf is
        // true.
        RecomputeActive();
    }

    /// <summary>The runtime the entity was made in.</summary>
    public Runtime Runtime { get; }

    internal override Runtime? OwnerRuntime => Runtime;

    internal long Sequence { get; }

    /// <summary>
    /// Starts false and is written only by RecomputeActive, so reading it costs no walk up the
    /// ancestors.
    /// </summary>
    internal bool ActiveCache { get; private set; }

    public Transform Transform { get; }

    public Scene Scene { get; internal set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics and rendering layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            // Checked before the field is written, so -1 or 32 throws and leaves the old layer in
            // place.
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0 to 31.");
            }
            layer = value;
            Transform.NotifyChangeObserver();
        }
    }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy => ActiveCache && IsAlive;

    public IReadOnlyList<Component> Components => ComponentList;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        }
        // Activator needs a public parameterless constructor and throws when the type has none.
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches a freshly constructed component; Awake/OnEnable run now when the entity is active.</summary>
    public Component AddComponent(Component component)
    {
        if (!IsAlive)
        {
            throw new InvalidOperationException($"Entity '{Name}' is destroyed.");
        }
        // Attach, sequence and list entry all come before the runtime is told, so a callback it
        // runs can already use Entity and find the component through GetComponent. The sequence
        // also breaks ties between equal execution orders in DispatchList.
        component.Attach(this);
        component.Sequence = Runtime.NextSequence();
        ComponentList.Add(component);
        Runtime.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        var list = ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is T t && list[i].IsAlive)
            {
                return t;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList)
        {
            if (c.IsAlive && type.IsInstanceOfType(c))
            {
                return c;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        // On failure the out value is null despite its non-nullable type, so callers must test the
        // result first.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results.ToArray();
    }

    /// <summary>Appends this entity's live components of type T to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in ComponentList)
        {
            if (c is T t && c.IsAlive)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>This entity's component of type T, else the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.Entity.ActiveInHierarchy)
            {
                // Skips this entity but keeps climbing: an inactive child under an active parent
                // is passed over and the parent is still searched.
                continue;
            }
            var c = t.Entity.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Depth-first, this entity first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // Cutting off the whole subtree loses nothing, since no descendant of an inactive entity
        // can be active in the hierarchy.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in Transform.ChildList)
        {
            var c = child.Entity.GetComponentInChildren<T>(includeInactive);
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results.ToArray();
    }

    /// <summary>Appends matches depth-first, this entity first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        // Appends without clearing, which lets the recursion gather the whole subtree into one
        // shared list.
        GetComponents(results);
        foreach (var child in Transform.ChildList)
        {
            child.Entity.GetComponentsInChildren(results, includeInactive);
        }
    }

    public void SetActive(bool value)
    {
        // Compares the entity's own flag, not the hierarchy state, so a switch made under an
        // inactive parent is still stored and reported.
        if (activeSelf == value)
        {
            return;
        }
        activeSelf = value;
        Runtime.OnActiveChanged(this);
    }

    /// <summary>Recomputes the cached hierarchy flag of this subtree and reports the entities that changed.</summary>
    internal void RecomputeActive(List<Entity>? changed = null)
    {
        var parent = Transform.Parent;
        var now = activeSelf && IsAlive && (parent is null || parent.Entity.ActiveCache);
        if (now != ActiveCache)
        {
            // Updated before the children are visited, because each child reads its parent's
            // cache. Say A is switched off with children B (on) and C (already off): A and B flip
            // and are added to the list in that order, while C stays false and is not reported.
            ActiveCache = now;
            changed?.Add(this);
        }
        foreach (var child in Transform.ChildList)
        {
            child.Entity.RecomputeActive(changed);
        }
    }

    internal void MoveToScene(Scene scene)
    {
        if (Scene == scene)
        {
            return;
        }
        // Root lists hold only parentless entities, so for a child just the Scene references of
        // its subtree change. DontDestroyOnLoad passes the topmost entity for this reason.
        if (Transform.Parent is null)
        {
            Scene.RemoveRoot(this);
            scene.AddRoot(this);
        }
        SetSceneRecursive(scene);
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var child in Transform.ChildList)
        {
            child.Entity.SetSceneRecursive(scene);
        }
    }

    /// <summary>The first entity below this one (depth-first) with the given name.</summary>
    public Entity? FindChild(string name)
    {
        foreach (var child in Transform.ChildList)
        {
            if (child.Entity.Name == name)
            {
                return child.Entity;
            }
            // A child's whole subtree is searched before its next sibling: with children A and X,
            // where A also has a child X, the one under A is returned. Inactive entities match
            // too, and the entity itself is never tested.
            var deeper = child.Entity.FindChild(name);
            if (deeper is not null)
            {
                return deeper;
            }
        }
        return null;
    }

    public override string ToString() => Name;
}
