using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Json;

/// <summary>
/// How <see cref="JsonUtility.FromJsonOverwrite(ReadOnlySpan{byte}, object, JsonOverwriteOptions, ICollection{string}?)"/>
/// reads: which members a key may name and how strict the text must be. Make one per file format and keep it:
/// the member table of each type is worked out once per options object.
/// </summary>
public sealed class JsonOverwriteOptions
{
    private readonly ConcurrentDictionary<Type, Dictionary<string, JsonMember>> tables = new();

    /// <summary>
    /// Standard JSON only (no comments, no trailing commas); whole numbers only as integer literals in range of
    /// their member (1.0 and 1e3 are refused); floating point only as finite numbers (no "NaN" or "Infinity").
    /// </summary>
    public bool Strict { get; init; }

    /// <summary>Public properties with a public setter are read too, not only public fields.</summary>
    public bool Properties { get; init; }

    /// <summary>
    /// The member types that are read; a key naming a member of another type is skipped and the member keeps its
    /// value. Null reads every type the utility supports.
    /// </summary>
    public Func<Type, bool>? Reads { get; init; }

    internal Dictionary<string, JsonMember> MembersOf(Type type) => tables.GetOrAdd(type, Build);

    private Dictionary<string, JsonMember> Build(Type type)
    {
        var members = new Dictionary<string, JsonMember>(StringComparer.Ordinal);
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!f.IsInitOnly && !f.IsDefined(typeof(NonSerializedAttribute), false) && Accepts(f.FieldType))
            {
                members.TryAdd(f.Name, new JsonMember(f.FieldType, f.GetValue, f.SetValue));
            }
        }
        if (Properties)
        {
            foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                if (p.CanWrite && p.SetMethod!.IsPublic && p.GetIndexParameters().Length == 0 && Accepts(p.PropertyType))
                {
                    members.TryAdd(p.Name, new JsonMember(p.PropertyType, p.GetValue, p.SetValue));
                }
            }
        }
        return members;
    }

    private bool Accepts(Type type) => JsonFieldTable.IsSupported(type) && (Reads is null || Reads(type));

    /// <summary>True when <paramref name="name"/> names a public instance field or property of the type, read or not.</summary>
    internal bool NamesMember(Type type, string name) =>
        type.GetField(name, BindingFlags.Public | BindingFlags.Instance) is not null
        || (Properties && type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance) is not null);
}

/// <summary>A member an overwrite can set.</summary>
internal sealed record JsonMember(Type Type, Func<object, object?> Get, Action<object, object?> Set);
