/*
 * Writes an object graph as JSON text by recursion. ToJson sets up a writer over a memory buffer
 * and starts WriteValue at depth 0, which writes scalars directly, recurses through lists, and
 * treats any other value as an object made of the fields JsonFieldTable lists for it. Choices
 * follow the run-time type of each value, so a derived instance is written with the fields of its
 * own class.
 */
using System.Buffers;
using System.Collections;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine.Json;

public static partial class JsonUtility
{
    /// <summary>
    /// Stops a reference cycle with an ordinary exception; unlimited recursion would overflow the
    /// stack and end the process. The root is depth 0, so a non-null value at depth 64 is written
    /// and one at 65 throws.
    /// </summary>
    private const int MaxWriteDepth = 64;

    /// <summary>
    /// The public fields of <paramref name="obj"/> as a JSON object, in declaration order (base class fields first).
    /// Pretty-printed output puts one member per line with nested levels indented by four spaces and "\n" line ends.
    /// Enums are written as numbers; non-finite floats as the strings "NaN", "Infinity" and "-Infinity".
    /// </summary>
    public static string ToJson(object obj, bool prettyPrint = false)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var buffer = new ArrayBufferWriter<byte>(256);
        var options = new JsonWriterOptions
        {
            Indented = prettyPrint,
            IndentCharacter = ' ',
            IndentSize = 4,
            NewLine = "\n",
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
        // The writer must be disposed before the buffer is read, because disposing flushes its
        // pending bytes into it.
        using (var writer = new Utf8JsonWriter(buffer, options))
        {
            WriteValue(writer, obj, obj.GetType(), 0);
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// The declared type serves only to name the place in the depth error; it does not affect the
    /// output.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter writer, object? value, Type declared, int depth)
    {
        if (value is null)
        {
            writer.WriteNullValue();
            return;
        }
        if (depth > MaxWriteDepth)
        {
            throw new InvalidOperationException($"Objects nest deeper than {MaxWriteDepth} levels at {declared.Name}; is there a reference cycle?");
        }
        switch (value)
        {
            case string s:
                writer.WriteStringValue(s);
                return;
            case bool b:
                writer.WriteBooleanValue(b);
                return;
            case char c:
                writer.WriteStringValue(c.ToString());
                return;
            // Kept apart from double so that 0.1f comes out as 0.1; widened first, it would be
            // written as 0.10000000149011612.
            case float f:
                if (float.IsFinite(f))
                {
                    writer.WriteNumberValue(f);
                }
                else
                {
                    writer.WriteStringValue(NonFiniteName(f));
                }
                return;
            case double d:
                if (double.IsFinite(d))
                {
                    writer.WriteNumberValue(d);
                }
                else
                {
                    writer.WriteStringValue(NonFiniteName(d));
                }
                return;
            case decimal m:
                writer.WriteNumberValue(m);
                return;
            // Has its own case because the shared integer case below goes through Convert.ToInt64,
            // which overflows above long.MaxValue.
            case ulong ul:
                writer.WriteNumberValue(ul);
                return;
            case Enum e:
                WriteEnum(writer, e);
                return;
            case Color col:
                writer.WriteStartObject();
                writer.WriteNumber("r", col.r);
                writer.WriteNumber("g", col.g);
                writer.WriteNumber("b", col.b);
                writer.WriteNumber("a", col.a);
                writer.WriteEndObject();
                return;
            case sbyte or byte or short or ushort or int or uint or long:
                writer.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                return;
            case IList list:
                {
                    var type = value.GetType();
                    // Expects an array or a generic list whose first type argument is the element
                    // type.
                    var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
                    writer.WriteStartArray();
                    foreach (var item in list)
                    {
                        WriteValue(writer, item, elementType, depth + 1);
                    }
                    writer.WriteEndArray();
                    return;
                }
        }
        writer.WriteStartObject();
        foreach (var field in JsonFieldTable.Of(value.GetType()).Ordered)
        {
            writer.WritePropertyName(field.Name);
            WriteValue(writer, field.GetValue(value), field.FieldType, depth + 1);
        }
        writer.WriteEndObject();
    }

    /// <summary>
    /// NaN has to be tested first: it compares false with 0 and would otherwise come out as
    /// "-Infinity". Floats widen to double without losing their NaN or infinity.
    /// </summary>
    private static string NonFiniteName(double v) => double.IsNaN(v) ? "NaN" : v > 0 ? "Infinity" : "-Infinity";

    private static void WriteEnum(Utf8JsonWriter writer, Enum e)
    {
        var underlying = Enum.GetUnderlyingType(e.GetType());
        // An enum based on ulong can hold values above long.MaxValue, for which ToInt64 would
        // throw.
        if (underlying == typeof(ulong))
        {
            writer.WriteNumberValue(Convert.ToUInt64(e, System.Globalization.CultureInfo.InvariantCulture));
        }
        else
        {
            writer.WriteNumberValue(Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}
