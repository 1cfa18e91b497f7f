/*
 * Reflects over a component type once to find which frame, collision and trigger callbacks it
 * overrides and what execution order it declares. Get hands out one cached instance per type, and
 * the constructor fills it from the attribute and the Overrides checks. DispatchList sorts by the
 * resulting Order.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>What a component type overrides and where it runs; worked out once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    private ComponentTypeInfo(Type type)
    {
        // The search includes base classes, so a subclass without its own attribute takes its
        // base's order; with none anywhere the order is 0.
        Order = type.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0;
        HasUpdate = Overrides(type, nameof(Component.Update));
        HasFixedUpdate = Overrides(type, nameof(Component.FixedUpdate));
        HasLateUpdate = Overrides(type, nameof(Component.LateUpdate));
        HasStart = Overrides(type, nameof(Component.Start));
        HasCollisionCallbacks = Overrides(type, nameof(Component.OnCollisionEnter), typeof(Physics.Collision))
            || Overrides(type, nameof(Component.OnCollisionExit), typeof(Physics.Collision));
        HasTriggerCallbacks = Overrides(type, nameof(Component.OnTriggerEnter), typeof(Physics.Collider))
            || Overrides(type, nameof(Component.OnTriggerExit), typeof(Physics.Collider));
    }

    public int Order { get; }

    public bool HasUpdate { get; }

    public bool HasFixedUpdate { get; }

    public bool HasLateUpdate { get; }

    public bool HasStart { get; }

    /// <summary>Overrides OnCollisionEnter or OnCollisionExit: the physics layer builds contact reports only for these.</summary>
    public bool HasCollisionCallbacks { get; }

    public bool HasTriggerCallbacks { get; }

    public static ComponentTypeInfo Get(Type type) => Cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string method, params Type[] parameters)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        // The lookup yields the most derived version, so an override inherited from an
        // intermediate base class counts too; only a method still declared by Component itself
        // gives false.
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
