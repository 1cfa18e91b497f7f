/*
 * Reflects over a type once to find its serializable public fields, then serves the result from a
 * cache shared by the whole process. Of returns the table, built on first use by walking the
 * inheritance chain and keeping the fields that IsSupported accepts. JsonOverwriteOptions builds
 * its own member tables but applies the same IsSupported test. Callers share one table per type,
 * so its array and dictionary must not be changed.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Json;

/// <summary>Which fields of a type the JSON utility reads and writes, worked out once per type.</summary>
internal sealed class JsonFieldTable
{
    private static readonly ConcurrentDictionary<Type, JsonFieldTable> Cache = new();

    private JsonFieldTable(Type type)
    {
        var chain = new List<Type>();
        // Runs from the type up to its root; the reversal below puts base classes first, and
        // DeclaredOnly then keeps inherited fields from being listed twice.
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            chain.Add(t);
        }
        chain.Reverse();
        var fields = new List<FieldInfo>();
        foreach (var t in chain)
        {
            var declared = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
            // Metadata order is declaration order.
            Array.Sort(declared, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in declared)
            {
                if (!f.IsInitOnly && !f.IsDefined(typeof(NonSerializedAttribute), false) && IsSupported(f.FieldType))
                {
                    fields.Add(f);
                }
            }
        }
        Ordered = fields.ToArray();
        ByName = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var f in Ordered)
        {
            // Assigned, not added, because a derived class may hide a base field of the same name:
            // Ordered then holds both, and the derived one wins here.
            ByName[f.Name] = f;
        }
    }

    /// <summary>Base class fields first, each class's in declaration order.</summary>
    public FieldInfo[] Ordered { get; }

    public Dictionary<string, FieldInfo> ByName { get; }

    /// <summary>
    /// Threads racing on a new type may each build a table, but all receive the one that was
    /// stored.
    /// </summary>
    public static JsonFieldTable Of(Type type) => Cache.GetOrAdd(type, static t => new JsonFieldTable(t));

    /// <summary>
    /// Numbers, booleans, text, enums, colours, and arrays, lists and plain objects of those. Dictionaries,
    /// delegates, scene objects and interfaces are left alone.
    /// </summary>
    public static bool IsSupported(Type type)
    {
        // A nullable counts as its underlying type, so int? is judged as int.
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal) || type == typeof(Color))
        {
            // Pointer-sized integers are primitives to reflection and have to be ruled out here.
            return type != typeof(IntPtr) && type != typeof(UIntPtr);
        }
        if (type.IsArray)
        {
            // int[][] passes through the recursion, int[,] does not.
            return type.GetArrayRank() == 1 && IsSupported(type.GetElementType()!);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return IsSupported(type.GetGenericArguments()[0]);
        }
        if (type.IsInterface || type.IsAbstract || type.IsPointer || type.IsByRef || type == typeof(object)
            || typeof(Delegate).IsAssignableFrom(type) || typeof(IDictionary).IsAssignableFrom(type)
            || typeof(EngineObject).IsAssignableFrom(type) || type == typeof(Transform) || type == typeof(Type)
            || type.IsGenericTypeDefinition || type.ContainsGenericParameters)
        {
            return false;
        }
        if (type.IsValueType)
        {
            // Decided before the constructor test, since reflection finds no parameterless
            // constructor on a struct that declares none.
            return true;
        }
        // A private constructor is enough. The class's own fields are not examined here, so a type
        // that contains itself causes no endless recursion.
        return type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
    }
}
