/*
 * Turns a model into the text that SaveMeEx.SaveMe encodes and puts in the model's file. Write
 * gives each call its own writer; WriteObject walks the members MembersOf finds by reflection, and
 * Value picks the form of a value, going back into WriteObject, WriteList or WritePairs for nested
 * ones. They append to one StringBuilder as they go, so the order of calls is the order of the
 * text, and they share one depth counter that bounds the recursion. The member cache is static and
 * serves all writers.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text;
using Engine;

namespace Kernel;

/// <summary>
/// Writes the text of a model file: compact JSON of the <see cref="SaveMeAttribute"/> members, sorted by name
/// (ordinal, case-insensitive), members holding their type's default left out, no type information.
/// The text is the file format, so every rule here is byte-exact.
/// </summary>
public sealed class SaveWriter
{
    // Deep enough for any real model; a cycle of references ends here with a message instead of a crash.
    private const int MaxDepth = 64;

    /// <summary>
    /// Reflection over a type is costly, so its result is kept. Two threads may both run
    /// FindMembers for a new type, which is harmless because the result depends on the type alone.
    /// MembersOf hands out the cached array itself, so it must not be altered.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, SavedMember[]> MemberCache = new();
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private readonly StringBuilder sb = new();
    /// <summary>
    /// Objects, lists and pair sets open at this moment: Enter raises it and each of their writers
    /// lowers it after the closing bracket. An exception leaves it raised, but the writer is
    /// dropped with it.
    /// </summary>
    private int depth;

    /// <summary>The text of <paramref name="model"/>: its marked members as one JSON object.</summary>
    public static string Write(object model)
    {
        ArgumentNullException.ThrowIfNull(model);
        var writer = new SaveWriter();
        writer.WriteObject(model);
        return writer.sb.ToString();
    }

    /// <summary>The text of any value by the writer's value rules (tests, tools).</summary>
    public static string WriteValue(object? value)
    {
        var writer = new SaveWriter();
        writer.Value(value);
        return writer.sb.ToString();
    }

    /// <summary>The marked members of a type in file order.</summary>
    public static IReadOnlyList<SavedMember> MembersOf(Type type) => MemberCache.GetOrAdd(type, FindMembers);

    private static SavedMember[] FindMembers(Type type)
    {
        var list = new List<SavedMember>();
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // An indexer has no single value to read without arguments, so it is passed over.
            // CanWrite is also true for a setter that is not public.
            if (p.CanWrite && p.GetIndexParameters().Length == 0 && p.IsDefined(typeof(SaveMeAttribute), true))
            {
                list.Add(new SavedMember(p.Name, p.PropertyType, p.GetValue));
            }
        }
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.IsDefined(typeof(SaveMeAttribute), true))
            {
                list.Add(new SavedMember(f.Name, f.FieldType, f.GetValue));
            }
        }
        // Stable sort: equal names keep properties-then-fields order.
        return [.. list.OrderBy(m => m.Name, StringComparer.OrdinalIgnoreCase)];
    }

    private void WriteObject(object obj)
    {
        Enter();
        sb.Append('{');
        var first = true;
        foreach (var m in MembersOf(obj.GetType()))
        {
            var value = m.Get(obj);
            var isEngineRef = typeof(EngineObject).IsAssignableFrom(m.DeclaredType);
            // A member left out has no key, so after loading it holds what Reset gave it: Money 0
            // writes nothing and comes back as the 0 from GameModel.Reset. A saved member
            // therefore needs a Reset that restores its type's default. Engine references are
            // written even when null.
            if (!isEngineRef && IsDefault(value, m.DeclaredType))
            {
                continue;
            }
            // Skipped members make the loop position useless for placing commas, hence the flag.
            // With BestScore 0, Level 3 and Money 50 the text is {"Level":3,"Money":50}.
            if (!first)
            {
                sb.Append(',');
            }
            first = false;
            sb.Append('"').Append(m.Name).Append("\":");
            if (isEngineRef)
            {
                // An engine object is stored as its instance id alone; its own members are not
                // walked.
                sb.Append("{\"instanceID\":")
                    .Append(DataAsset.GetInstanceId(value as EngineObject).ToString(CultureInfo.InvariantCulture))
                    .Append('}');
            }
            else
            {
                Value(value);
            }
        }
        sb.Append('}');
        depth--;
    }

    private static bool IsDefault(object? value, Type declared)
    {
        if (value is null)
        {
            return true;
        }
        if (!declared.IsValueType)
        {
            // An empty string or list is not null, so it is written.
            return false;
        }
        // A nullable member is compared with null, not with its inner type's zero: an int? holding
        // 0 is written, while a plain int holding 0 is left out.
        var zero = Nullable.GetUnderlyingType(declared) is null ? Activator.CreateInstance(declared) : null;
        return value.Equals(zero);
    }

    /// <summary>
    /// The first matching case wins, so order matters: dictionaries are taken before lists, and
    /// both before the fallback at the end. Strings, lists and pairs inside a value are written in
    /// full, defaults included; only members of an object are left out.
    /// </summary>
    private void Value(object? value)
    {
        switch (value)
        {
            case null:
                sb.Append("null");
                return;
            case string s:
                sb.Append('"');
                Escape(s);
                sb.Append('"');
                return;
            case IDictionary dict:
                WriteDictionary(dict);
                return;
            // A list of pairs with string keys is held back here and reaches TextKeyedPairs below,
            // so a list with the one pair ("a", 1) becomes {"a":1} and not an array.
            case IList list when !IsTextKeyedPairs(value.GetType()):
                WriteList(list);
                return;
            case int i:
                sb.Append(i.ToString(CultureInfo.InvariantCulture));
                return;
            case bool b:
                sb.Append(b ? "true" : "false");
                return;
            case decimal d:
                sb.Append(d.ToString("G", CultureInfo.InvariantCulture));
                return;
            case double d:
                sb.Append(FormatDouble(d));
                return;
            case float f:
                sb.Append(FormatFloat(f));
                return;
            case Enum e:
                sb.Append('"');
                Escape(EnumText(e));
                sb.Append('"');
                return;
            case char c:
                sb.Append('"').Append(c).Append('"');
                return;
            case sbyte or byte or short or ushort or uint or long or ulong or nint or nuint:
                sb.Append(((IFormattable)value).ToString(null, CultureInfo.InvariantCulture));
                return;
            case DateTime dt:
                // Whole milliseconds since 1970 in UTC, with any finer part cut off by the cast.
                // One second past the epoch gives "\/Date(1000)\/". ToUniversalTime takes a time
                // of unspecified kind as local.
                var ms = (long)(dt.ToUniversalTime() - Epoch).TotalMilliseconds;
                sb.Append("\"\\/Date(").Append(ms.ToString(CultureInfo.InvariantCulture)).Append(")\\/\"");
                return;
            case Guid g:
                sb.Append('"').Append(g.ToString()).Append('"');
                return;
            case Uri u:
                sb.Append('"').Append(u.ToString()).Append('"');
                return;
        }
        if (TextKeyedPairs(value) is { } pairs)
        {
            WritePairs(pairs);
            return;
        }
        // Any other type is treated like a model: its marked members are written, and a type with
        // none gives {}.
        WriteObject(value);
    }

    /// <summary>Round-trip text: 15 significant digits when they read back to the same value, else 17.</summary>
    public static string FormatDouble(double d)
    {
        // 0.1 reads back equal and stays "0.1"; 0.1 + 0.2 shortens to "0.3", which is a different
        // double, so it is written as 0.30000000000000004.
        var s = d.ToString("G15", CultureInfo.InvariantCulture);
        return double.Parse(s, CultureInfo.InvariantCulture).Equals(d) ? s : d.ToString("G17", CultureInfo.InvariantCulture);
    }

    /// <summary>Round-trip text: 7 significant digits when they read back to the same value, else 9.</summary>
    public static string FormatFloat(float f)
    {
        // 16777216 shortens to 1.677722E+07, which reads back as 16777220, so the 9-digit form
        // 16777216 is used.
        var s = f.ToString("G7", CultureInfo.InvariantCulture);
        return float.Parse(s, CultureInfo.InvariantCulture).Equals(f) ? s : f.ToString("G9", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A declared value gives its name, any other its number as text: GameState.Game gives Game,
    /// and (GameState)99 gives 99.
    /// </summary>
    private static string EnumText(Enum e)
    {
        var name = Enum.GetName(e.GetType(), e);
        if (name is not null)
        {
            return name;
        }
        var underlying = Enum.GetUnderlyingType(e.GetType());
        // The split by sign keeps the conversion in range: ToInt64 throws for a ulong above
        // long.MaxValue, and ToUInt64 throws for a negative value.
        return underlying == typeof(ulong) || underlying == typeof(uint) || underlying == typeof(ushort) || underlying == typeof(byte)
            ? Convert.ToUInt64(e, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture)
            : Convert.ToInt64(e, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Enums are also IFormattable, so their arm must come first for a key to get the same text as
    /// an enum value.
    /// </summary>
    private static string KeyText(object key) => key switch
    {
        Enum e => EnumText(e),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => key.ToString() ?? "",
    };

    private void WriteList(IList list)
    {
        Enter();
        sb.Append('[');
        for (var i = 0; i < list.Count; i++)
        {
            if (i > 0)
            {
                sb.Append(',');
            }
            // Null elements are written as null, so the others keep their positions.
            Value(list[i]);
        }
        sb.Append(']');
        depth--;
    }

    /// <summary>
    /// Turns the keys into text first, because WritePairs sorts by that text. Nesting is counted
    /// there, so Enter is not called here.
    /// </summary>
    private void WriteDictionary(IDictionary dict)
    {
        var entries = new List<KeyValuePair<string, object?>>(dict.Count);
        foreach (DictionaryEntry e in dict)
        {
            entries.Add(new KeyValuePair<string, object?>(KeyText(e.Key), e.Value));
        }
        WritePairs(entries);
    }

    private void WritePairs(List<KeyValuePair<string, object?>> entries)
    {
        Enter();
        // Stable: entries whose keys differ only in case keep their own order.
        var sorted = entries.OrderBy(e => e.Key, StringComparer.OrdinalIgnoreCase);
        sb.Append('{');
        var first = true;
        foreach (var e in sorted)
        {
            if (!first)
            {
                sb.Append(',');
            }
            first = false;
            sb.Append('"').Append(e.Key).Append("\":");
            Value(e.Value);
        }
        sb.Append('}');
        depth--;
    }

    private static bool IsTextKeyedPairs(Type type) => PairValueType(type) is not null;

    /// <summary>
    /// Returns the whole KeyValuePair type, not the type of its value, or null when the type does
    /// not enumerate pairs with string keys. IsTextKeyedPairs and TextKeyedPairs both rely on it,
    /// which keeps the list case in Value and the fallback in agreement.
    /// </summary>
    private static Type? PairValueType(Type type)
    {
        foreach (var i in type.GetInterfaces())
        {
            if (i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IEnumerable<>))
            {
                var element = i.GetGenericArguments()[0];
                if (element.IsGenericType && element.GetGenericTypeDefinition() == typeof(KeyValuePair<,>)
                    && element.GetGenericArguments()[0] == typeof(string))
                {
                    return element;
                }
            }
        }
        return null;
    }

    private static List<KeyValuePair<string, object?>>? TextKeyedPairs(object value)
    {
        var pairType = PairValueType(value.GetType());
        if (pairType is null)
        {
            return null;
        }
        // The pair's value type is known only at run time, so both halves are read through
        // reflection.
        var keyProp = pairType.GetProperty("Key")!;
        var valueProp = pairType.GetProperty("Value")!;
        var entries = new List<KeyValuePair<string, object?>>();
        foreach (var item in (IEnumerable)value)
        {
            entries.Add(new KeyValuePair<string, object?>((string?)keyProp.GetValue(item) ?? "", valueProp.GetValue(item)));
        }
        return entries;
    }

    /// <summary>
    /// Appends the text without its surrounding quotes, which the caller adds. Characters from the
    /// space upwards, other than the quote and backslash, go out as they are, non-ASCII ones
    /// included.
    /// </summary>
    private void Escape(string s)
    {
        foreach (var c in s)
        {
            switch (c)
            {
                case '"':
                    sb.Append("\\\"");
                    break;
                case '\\':
                    sb.Append("\\\\");
                    break;
                case '\b':
                    sb.Append("\\b");
                    break;
                case '\t':
                    sb.Append("\\t");
                    break;
                case '\n':
                    sb.Append("\\n");
                    break;
                case '\f':
                    sb.Append("\\f");
                    break;
                case '\r':
                    sb.Append("\\r");
                    break;
                default:
                    if (c < ' ')
                    {
                        sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        sb.Append(c);
                    }
                    break;
            }
        }
    }

    private void Enter()
    {
        // Counts before testing, so 64 open levels pass and the 65th throws. SaveMe builds the
        // text before it touches the disk, so the model's file is unchanged when this happens.
        if (++depth > MaxDepth)
        {
            throw new InvalidOperationException($"Save text nests deeper than {MaxDepth} levels (a reference cycle?).");
        }
    }
}

/// <summary>One saved member of a model type: its name, declared type and reader.</summary>
public sealed record SavedMember(string Name, Type DeclaredType, Func<object?, object?> Get);
