/*
 * Turns JSON tokens into .NET values, reading from a Utf8JsonReader passed by ref so that one
 * position is shared by the whole recursion. ReadObjectInto and ReadMembersInto walk the keys of
 * an object and hand each value to ReadValue, which chooses a reader by the wanted type and comes
 * back here for nested objects and list elements. A value reader is entered on the first token of
 * its value and must leave the reader on the last one, since the loops then call Next for the
 * following key. Refused text surfaces as an exception, which Run passes on or wraps.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;

namespace Engine.Json;

public static partial class JsonUtility
{
    /// <summary>Reads the object the reader is on (at its start token) into <paramref name="target"/>.</summary>
    /// <remarks>Without <paramref name="apply"/> the text is checked in full but nothing is stored.</remarks>
    private static void ReadObjectInto(ref Utf8JsonReader reader, object target, Type type, string path, bool apply = true, bool strict = false)
    {
        var fields = JsonFieldTable.Of(type).ByName;
        while (true)
        {
            Next(ref reader, path);
            if (reader.TokenType == JsonTokenType.EndObject)
            {
                return;
            }
            var name = reader.GetString() ?? "";
            Next(ref reader, path);
            if (!fields.TryGetValue(name, out var field))
            {
                // Skip moves to the end of an object or array and stays put on a scalar, so either
                // way the next call to Next lands on the following key.
                reader.Skip();
                continue;
            }
            var fieldPath = path.Length == 0 ? name : $"{path}.{name}";
            // On a dry run the existing value is withheld, so ReadValue builds a throwaway
            // instance for a nested object. The nested call runs with apply at its default of
            // true, and would write into the target's own child if it were given one here.
            var value = ReadValue(ref reader, field.FieldType, fieldPath, apply ? field.GetValue(target) : null, strict);
            if (apply)
            {
                // Needed even when a nested object was filled in place: GetValue boxes a struct,
                // so the changes sit in the box until it is stored back. When a key occurs twice,
                // the later scalar or list wins.
                field.SetValue(target, value);
            }
        }
    }

    /// <summary>Reads the object the reader is on into the members <paramref name="options"/> names.</summary>
    private static void ReadMembersInto(ref Utf8JsonReader reader, object target, JsonOverwriteOptions options, ICollection<string>? unknownKeys, bool apply)
    {
        var type = target.GetType();
        var members = options.MembersOf(type);
        while (true)
        {
            Next(ref reader, "");
            if (reader.TokenType == JsonTokenType.EndObject)
            {
                return;
            }
            var name = reader.GetString() ?? "";
            Next(ref reader, "");
            if (!members.TryGetValue(name, out var member))
            {
                // Keys are collected on the storing pass only, so the dry run cannot add them a
                // first time. A key that NamesMember recognises is skipped without being reported.
                if (apply && unknownKeys is not null && !options.NamesMember(type, name))
                {
                    unknownKeys.Add(name);
                }
                reader.Skip();
                continue;
            }
            var value = ReadValue(ref reader, member.Type, name, apply ? member.Get(target) : null, options.Strict);
            if (apply)
            {
                member.Set(target, value);
            }
        }
    }

    /// <summary>
    /// Dispatches on the declared type. Nullable types are unwrapped first and null is settled
    /// next, so the branches below deal with a real token and a plain type.
    /// </summary>
    private static object? ReadValue(ref Utf8JsonReader reader, Type type, string path, object? existing, bool strict = false)
    {
        var token = reader.TokenType;
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            // The existing value is not passed on, so an object read into a nullable struct starts
            // from defaults and does not keep the fields its text leaves out.
            return token == JsonTokenType.Null ? null : ReadValue(ref reader, underlying, path, null, strict);
        }
        if (token == JsonTokenType.Null)
        {
            if (type.IsValueType)
            {
                throw Error(ref reader, path, $"null is not a value for {type.Name}");
            }
            return null;
        }
        if (type == typeof(string))
        {
            return token == JsonTokenType.String ? reader.GetString() : throw Mismatch(ref reader, path, "a string");
        }
        if (type == typeof(bool))
        {
            return token switch
            {
                JsonTokenType.True => true,
                JsonTokenType.False => false,
                _ => throw Mismatch(ref reader, path, "true or false"),
            };
        }
        if (type.IsEnum)
        {
            return ReadEnum(ref reader, type, path, strict);
        }
        // Must come before the IsPrimitive test, which is also true for char and would send it to
        // ReadNumber; the same holds for bool above. Length counts UTF-16 units, so a character
        // that needs a surrogate pair is refused.
        if (type == typeof(char))
        {
            var s = token == JsonTokenType.String ? reader.GetString() : null;
            return s is { Length: 1 } ? s[0] : throw Mismatch(ref reader, path, "a one-character string");
        }
        if (type.IsPrimitive || type == typeof(decimal))
        {
            return ReadNumber(ref reader, type, path, strict);
        }
        if (type == typeof(Color))
        {
            // Channels the text leaves out keep their existing value. With no existing colour they
            // start at 0, alpha included, not at the constructor's default alpha of 1.
            return ReadColor(ref reader, path, existing is Color c ? c : default, strict);
        }
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            return ReadList(ref reader, type, path, strict);
        }
        if (token != JsonTokenType.StartObject)
        {
            throw Mismatch(ref reader, path, $"an object ({type.Name})");
        }
        // Reusing the existing instance is what lets absent keys keep their values. A new one may
        // use a non-public parameterless constructor; a class without any raises
        // MissingMethodException, which Run turns into a JsonUtilityException.
        var target = existing ?? Activator.CreateInstance(type, nonPublic: true)!;
        ReadObjectInto(ref reader, target, type, path, strict: strict);
        return target;
    }

    /// <summary>
    /// Returns the number boxed as exactly the type asked for. Callers depend on that: ReadColor
    /// unboxes straight to float, which fails for a boxed double.
    /// </summary>
    private static object ReadNumber(ref Utf8JsonReader reader, Type type, string path, bool strict = false)
    {
        if (strict)
        {
            return ReadStrictNumber(ref reader, type, path);
        }
        if (type == typeof(float) || type == typeof(double))
        {
            double d;
            if (reader.TokenType == JsonTokenType.Number)
            {
                d = reader.GetDouble();
            }
            else if (reader.TokenType == JsonTokenType.String && TryNamedFloat(reader.GetString(), out d))
            {
            }
            else
            {
                throw Mismatch(ref reader, path, "a number");
            }
            if (type == typeof(float))
            {
                var f = (float)d;
                // A finite double can become infinite when narrowed: 1e39 is refused here, while
                // the text "Infinity" was infinite already and passes.
                if (float.IsInfinity(f) && !double.IsInfinity(d))
                {
                    throw Error(ref reader, path, $"{d.ToString(CultureInfo.InvariantCulture)} is out of range for Single");
                }
                return f;
            }
            return d;
        }
        if (reader.TokenType != JsonTokenType.Number)
        {
            throw Mismatch(ref reader, path, $"a number ({type.Name})");
        }
        if (type == typeof(decimal))
        {
            return reader.TryGetDecimal(out var m) ? m : throw Error(ref reader, path, "the number is out of range for Decimal");
        }
        // Whole numbers: exact when written as integers; 3.0 or 1e3 are accepted when they are whole.
        if (reader.TryGetInt64(out var l))
        {
            return ConvertWhole(ref reader, type, path, l, 0, false);
        }
        // Reached by integers that do not fit a long. From 9223372036854775808 to
        // 18446744073709551615 they are read exactly, and ConvertWhole then accepts them for ulong
        // alone.
        if (reader.TryGetUInt64(out var u))
        {
            return ConvertWhole(ref reader, type, path, 0, u, true);
        }
        // What is left is written with a fraction or exponent, or lies beyond both integer ranges.
        // 3.0 goes on as 3, and 2.5 is refused.
        var dv = reader.GetDouble();
        if (dv != Math.Floor(dv) || double.IsInfinity(dv))
        {
            throw Error(ref reader, path, $"{dv.ToString(CultureInfo.InvariantCulture)} is not a whole number for {type.Name}");
        }
        // The upper bound is 2^63 and is exclusive, because long.MaxValue has no exact double and
        // rounds up to 2^63. Comparing with <= long.MaxValue would let that value through to a
        // cast it does not fit.
        if (dv >= long.MinValue && dv < 9.2233720368547758E18)
        {
            return ConvertWhole(ref reader, type, path, (long)dv, 0, false);
        }
        // The same reasoning with 2^64 as the exclusive bound; 1e19, for example, is too large for
        // long and is converted here.
        if (dv >= 0 && dv < 1.8446744073709552E19)
        {
            return ConvertWhole(ref reader, type, path, 0, (ulong)dv, true);
        }
        throw Error(ref reader, path, $"{dv.ToString(CultureInfo.InvariantCulture)} is out of range for {type.Name}");
    }

    /// <summary>Finite numbers only; whole numbers only as integer literals in range.</summary>
    private static object ReadStrictNumber(ref Utf8JsonReader reader, Type type, string path)
    {
        // Strings are refused outright, so "NaN" and "Infinity" do not pass in strict mode.
        if (reader.TokenType != JsonTokenType.Number)
        {
            throw Mismatch(ref reader, path, $"a number ({type.Name})");
        }
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
        {
            if (type == typeof(decimal))
            {
                return reader.TryGetDecimal(out var m) ? m : throw Error(ref reader, path, "the number is out of range for Decimal");
            }
            if (!reader.TryGetDouble(out var d) || !double.IsFinite(d) || (type == typeof(float) && !float.IsFinite((float)d)))
            {
                throw Error(ref reader, path, $"the number is out of range for {type.Name}");
            }
            // The cast to object keeps the two arms apart; without it the float would be widened
            // and boxed as a double.
            return type == typeof(float) ? (object)(float)d : d;
        }
        var code = Type.GetTypeCode(type);
        // TryGetUInt64 and TryGetInt64 both reject 3.0 and 1e3, so such spellings drop to the
        // error at the end. So does 300 for a byte, which parses but exceeds the limit.
        if (code is TypeCode.Byte or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.UInt64)
        {
            // No sign at all for unsigned members, not even -0.
            if (reader.TryGetUInt64(out var u) && (code == TypeCode.UInt64 || u <= (code switch
            {
                TypeCode.Byte => byte.MaxValue,
                TypeCode.UInt16 => ushort.MaxValue,
                _ => uint.MaxValue,
            })))
            {
                return code switch
                {
                    TypeCode.Byte => (byte)u,
                    TypeCode.UInt16 => (ushort)u,
                    TypeCode.UInt32 => (uint)u,
                    _ => (object)u,
                };
            }
        }
        else if (reader.TryGetInt64(out var l))
        {
            return ConvertWhole(ref reader, type, path, l, 0, false);
        }
        throw Error(ref reader, path, $"the number is not a whole number in range of {type.Name}");
    }

    /// <summary>
    /// Takes the value from u when unsigned is true and from l otherwise; the other argument is
    /// ignored. Out-of-range values meet in the catch block, so 300 for a byte is reported as "300
    /// is out of range for Byte".
    /// </summary>
    private static object ConvertWhole(ref Utf8JsonReader reader, Type type, string path, long l, ulong u, bool unsigned)
    {
        try
        {
            if (unsigned)
            {
                return type == typeof(ulong) ? u : throw new OverflowException();
            }
            // The arms share no common type, since neither long nor ulong converts implicitly to
            // the other, so each result is boxed as its own type. Without the ulong arm they would
            // all widen to long, and storing into an int field would fail.
            return Type.GetTypeCode(type) switch
            {
                TypeCode.SByte => checked((sbyte)l),
                TypeCode.Byte => checked((byte)l),
                TypeCode.Int16 => checked((short)l),
                TypeCode.UInt16 => checked((ushort)l),
                TypeCode.Int32 => checked((int)l),
                TypeCode.UInt32 => checked((uint)l),
                TypeCode.Int64 => l,
                TypeCode.UInt64 => checked((ulong)l),
                _ => throw Mismatch(ref reader, path, type.Name),
            };
        }
        catch (OverflowException)
        {
            var text = unsigned ? u.ToString(CultureInfo.InvariantCulture) : l.ToString(CultureInfo.InvariantCulture);
            throw Error(ref reader, path, $"{text} is out of range for {type.Name}");
        }
    }

    /// <summary>
    /// Matches case exactly, and accepts the same three names that NonFiniteName writes.
    /// </summary>
    private static bool TryNamedFloat(string? s, out double value)
    {
        (var named, value) = s switch
        {
            "NaN" => (true, double.NaN),
            "Infinity" => (true, double.PositiveInfinity),
            "-Infinity" => (true, double.NegativeInfinity),
            _ => (false, 0d),
        };
        return named;
    }

    private static object ReadEnum(ref Utf8JsonReader reader, Type type, string path, bool strict)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            var name = reader.GetString();
            // TryParse also accepts numbers in text, so the checks on the first character turn
            // away "3" and "-1". It fails on an empty string, so name[0] is read only when there
            // is one.
            if (name is not null && Enum.TryParse(type, name, false, out var parsed) && !char.IsDigit(name[0]) && name[0] != '-')
            {
                return parsed;
            }
            throw Error(ref reader, path, $"\"{name}\" is not a value of {type.Name}");
        }
        // Reading by the underlying type enforces its range, but a number that no enum member has
        // is still accepted.
        var value = ReadNumber(ref reader, Enum.GetUnderlyingType(type), path, strict);
        return Enum.ToObject(type, value);
    }

    private static Color ReadColor(ref Utf8JsonReader reader, string path, Color existing, bool strict)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw Mismatch(ref reader, path, "a colour object {\"r\",\"g\",\"b\",\"a\"}");
        }
        var (r, g, b, a) = (existing.r, existing.g, existing.b, existing.a);
        while (true)
        {
            Next(ref reader, path);
            if (reader.TokenType == JsonTokenType.EndObject)
            {
                return new Color(r, g, b, a);
            }
            var name = reader.GetString();
            Next(ref reader, path);
            switch (name)
            {
                case "r":
                    r = (float)ReadNumber(ref reader, typeof(float), path + ".r", strict);
                    break;
                case "g":
                    g = (float)ReadNumber(ref reader, typeof(float), path + ".g", strict);
                    break;
                case "b":
                    b = (float)ReadNumber(ref reader, typeof(float), path + ".b", strict);
                    break;
                case "a":
                    a = (float)ReadNumber(ref reader, typeof(float), path + ".a", strict);
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }
    }

    private static object ReadList(ref Utf8JsonReader reader, Type type, string path, bool strict)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw Mismatch(ref reader, path, "an array");
        }
        var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
        // The length is unknown until the closing bracket, so elements gather in a list even for
        // an array. The result replaces the old collection; elements are not merged.
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
        while (true)
        {
            Next(ref reader, path);
            if (reader.TokenType == JsonTokenType.EndArray)
            {
                break;
            }
            // Count is taken before the element is added and so equals its index: the third
            // element of "items" is reported as "items[2]".
            list.Add(ReadValue(ref reader, elementType, $"{path}[{list.Count}]", null, strict));
        }
        if (!type.IsArray)
        {
            return list;
        }
        var array = Array.CreateInstance(elementType, list.Count);
        list.CopyTo(array, 0);
        return array;
    }

    /// <summary>
    /// Describes the token the reader is on now, so call it before moving the reader.
    /// </summary>
    private static JsonUtilityException Mismatch(ref Utf8JsonReader reader, string path, string expected) =>
        Error(ref reader, path, $"expected {expected}, found {Describe(reader.TokenType)}");

}
