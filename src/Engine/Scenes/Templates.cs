using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>
/// Copies entity trees (templates, prefabs). Every component's instance fields are copied; a field that refers
/// to an entity, transform or component inside the source tree is pointed at its counterpart in the copy; lists
/// and arrays are copied element by element with the same remapping. Delegates, other collections (dictionaries,
/// sets, queues) and fields marked <see cref="NotCopiedAttribute"/> keep what the copy's constructor gave them. Awake/OnEnable of the copy run after all of
/// its fields are in place.
/// </summary>
internal static class Templates
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static T CloneFor<T>(T template, Transform? parent, Vector3? position, Quaternion? rotation)
        where T : Component
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        CloneTree(template.Entity, parent, position, rotation, map);
        return (T)map[template];
    }

    public static Entity Clone(Entity template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        return CloneTree(template, parent, position, rotation, map);
    }

    private static Entity CloneTree(Entity template, Transform? parent, Vector3? position, Quaternion? rotation, Dictionary<object, object> map)
    {
        if (!template.IsAlive)
        {
            throw new InvalidOperationException($"Cannot copy destroyed entity '{template.Name}'.");
        }
        // Build the copy inactive so that no callback sees half-copied fields.
        var holder = new Entity("(copy holder)");
        holder.SetActive(false);
        var copy = CopyStructure(template, holder.Transform, map);
        foreach (var (src, dst) in map)
        {
            if (src is Component sc)
            {
                CopyFields(sc, (Component)dst, map);
            }
        }
        copy.Name = template.Name + "(Clone)";
        // Placed while still inactive, so that Awake and OnEnable see the final parent and placement.
        var activeSelf = copy.ActiveSelf;
        copy.SetActive(false);
        copy.Transform.SetParent(parent, false);
        if (position.HasValue)
        {
            copy.Transform.Position = position.Value;
        }
        if (rotation.HasValue)
        {
            copy.Transform.Rotation = rotation.Value;
        }
        holder.Runtime.DestroyNow(holder);
        copy.SetActive(activeSelf);
        return copy;
    }

    private static Entity CopyStructure(Entity src, Transform parent, Dictionary<object, object> map)
    {
        var dst = new Entity(src.Name, parent)
        {
            Tag = src.Tag,
            Layer = src.Layer,
        };
        if (!src.ActiveSelf)
        {
            dst.SetActive(false);
        }
        var st = src.Transform;
        dst.Transform.SetLocalDirect(st.LocalPosition, st.LocalRotation, st.LocalScale);
        map[src] = dst;
        map[st] = dst.Transform;
        foreach (var c in src.ComponentList)
        {
            if (!c.IsAlive)
            {
                continue;
            }
            var nc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            map[c] = nc;
        }
        foreach (var child in st.ChildList)
        {
            CopyStructure(child.Entity, dst.Transform, map);
        }
        return dst;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var f in Fields(src.GetType()))
        {
            var value = f.GetValue(src);
            if (IsUncopiedCollection(value))
            {
                // Dictionaries, sets, queues are run-time state: the copy keeps the one its constructor made.
                continue;
            }
            f.SetValue(dst, CopyValue(value, f.FieldType, map));
        }
        var entity = (Entity)map[src.Entity];
        dst.Enabled = src.Enabled;
        entity.AddComponent(dst);
    }

    private static object? CopyValue(object? value, Type fieldType, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject or Transform:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Array array when !NeedsDeepCopy(array.GetType().GetElementType()!):
                // Each copy gets its own array, as it gets its own list.
                return array.Clone();
            case Array array:
                {
                    var elementType = array.GetType().GetElementType()!;
                    var copy = Array.CreateInstance(elementType, array.Length);
                    for (var i = 0; i < array.Length; i++)
                    {
                        copy.SetValue(CopyValue(array.GetValue(i), elementType, map), i);
                    }
                    return copy;
                }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var elementType = value.GetType().GetGenericArguments()[0];
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list)
                    {
                        copy.Add(CopyValue(item, elementType, map));
                    }
                    return copy;
                }
            default:
                return value;
        }
    }

    private static bool IsUncopiedCollection(object? value) =>
        value is IEnumerable and not string and not Array && !(value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>));

    private static bool NeedsDeepCopy(Type elementType) =>
        typeof(EngineObject).IsAssignableFrom(elementType) || elementType == typeof(Transform) || !elementType.IsValueType;

    private static FieldInfo[] Fields(Type type) => FieldCache.GetOrAdd(type, static type =>
    {
        var list = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (typeof(Delegate).IsAssignableFrom(f.FieldType) || f.IsDefined(typeof(NotCopiedAttribute), true)
                    || f.IsDefined(typeof(NonSerializedAttribute), true) || f.IsInitOnly)
                {
                    continue;
                }
                list.Add(f);
            }
        }
        return list.ToArray();
    });
}
