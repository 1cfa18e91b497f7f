using System.Collections;
using Engine.Physics;

namespace Engine;

/// <summary>
/// Behaviour attached to an <see cref="Entity"/>. Callbacks, in the order the frame runs them:
/// <list type="bullet">
/// <item><see cref="Awake"/>: once, when the component is created on an active entity (or when its entity first
/// becomes active). Other components of the same template copy already exist; do not rely on their Awake.</item>
/// <item><see cref="OnEnable"/>: after Awake and whenever the component becomes enabled and active.</item>
/// <item><see cref="Start"/>: once, at the start of the first frame after creation in which it is enabled.</item>
/// <item><see cref="FixedUpdate"/>: every fixed step (0.02 s of game time), before the physics step; then the
/// contact and trigger callbacks.</item>
/// <item><see cref="Update"/>, then coroutines and tweens, then <see cref="LateUpdate"/>: once a frame.</item>
/// <item><see cref="OnDisable"/> and <see cref="OnDestroy"/>: at the frame's deferred point after a destroy,
/// children first.</item>
/// </list>
/// All callbacks run on the main thread. Creating or destroying objects inside any of them is safe: the change
/// is committed at the next named point of the frame, never under an iteration.
/// </summary>
public abstract class Component : EngineObject
{
    private bool enabled = true;
    private Entity? entity;

    internal long Sequence;
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool QueuedForStart;
    internal ComponentTypeInfo? TypeInfoCache;

    /// <summary>The entity the component is attached to.</summary>
    public Entity Entity => entity ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an entity.");

    public Transform Transform => Entity.Transform;

    /// <summary>The clock of the runtime this component lives in.</summary>
    public Clock Clock => Entity.Runtime.Clock;

    internal override Runtime? OwnerRuntime => entity?.Runtime;

    public string Tag => Entity.Tag;

    internal ComponentTypeInfo TypeInfo => TypeInfoCache ??= ComponentTypeInfo.Get(GetType());

    /// <summary>Disabled components get no frame callbacks; OnEnable/OnDisable run on change.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            entity?.Runtime.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, alive and on an entity that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && IsAlive && entity is not null && entity.ActiveInHierarchy;

    internal void Attach(Entity owner) => entity = owner;

    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void Start() { }

    protected internal virtual void FixedUpdate() { }

    protected internal virtual void Update() { }

    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    /// <summary>A contact with another collider began (once per touching pair).</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    protected internal virtual void OnCollisionExit(Collision collision) { }

    /// <summary>Another collider entered a trigger of this entity, or this entity entered a trigger.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>
    /// Starts a coroutine owned by this component; it runs at once up to its first yield. It stops when the
    /// component is destroyed or its entity is deactivated.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Entity.Runtime.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? coroutine) => coroutine?.Stop();

    public void StopAllCoroutines()
    {
        if (entity is not null)
        {
            entity.Runtime.Coroutines.StopAll(this);
        }
    }

    public T? GetComponent<T>()
        where T : class => Entity.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => Entity.TryGetComponent(out component);

    public T[] GetComponents<T>()
        where T : class => Entity.GetComponents<T>();

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => Entity.GetComponentInParent<T>(includeInactive);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => Entity.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => Entity.GetComponentsInChildren<T>(includeInactive);

    public override string ToString() => entity is null ? GetType().Name : $"{entity.Name} ({GetType().Name})";
}
