using System.Text;
using Engine;
using MessagePack;
using MessagePack.Resolvers;

namespace Kernel;

/// <summary>
/// The binary save file of <see cref="SaveManager"/> and <see cref="ObjectSerializer"/>: a small header (magic,
/// format version, the stored type's full name) and the record encoded by MessagePack's contractless resolver.
/// Reading decodes only into the type the caller asks for, and only when the header names exactly that type: no
/// type named in a file is ever looked up or created.
/// </summary>
public static class BinarySaveFile
{
    private const int MaxTypeNameBytes = 1024;
    private const byte Version = 1;
    private static readonly byte[] Magic = "RRSV"u8.ToArray();

    private static readonly MessagePackSerializerOptions Options =
        ContractlessStandardResolver.Options.WithSecurity(MessagePackSecurity.UntrustedData);

    /// <summary>The largest save file read; a bigger one (a link to an endless device included) is damaged.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>Writes <paramref name="value"/> as the whole new file at <paramref name="path"/> (temporary file, then replace).</summary>
    public static void Save(string path, object? value)
    {
        using var buffer = new MemoryStream();
        Write(buffer, value);
        SafeFile.WriteReplace(path, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
    }

    /// <summary>
    /// Reads the record at <paramref name="path"/> through <see cref="SafeFile"/>. False, with a warning naming
    /// the file and the reason, when the file cannot be read, is not a plain file, or does not hold a T.
    /// </summary>
    public static bool TryLoad<T>(string path, out T? value)
        where T : class
    {
        value = null;
        string reason;
        try
        {
            var data = SafeFile.ReadAll(path, MaxFileBytes);
            if (data is null)
            {
                return false;
            }
            if (TryRead(data, out value))
            {
                return true;
            }
            reason = $"it does not hold a {typeof(T).Name}, or is damaged";
        }
        catch (UnsafeFileException e)
        {
            reason = e.Reason;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
        }
        Log.Warning($"Save file '{path}' cannot be read ({reason}); starting a new record.");
        return false;
    }

    /// <summary>Writes <paramref name="value"/> (null allowed) to the stream by its run-time type.</summary>
    public static void Write(Stream stream, object? value)
    {
        stream.Write(Magic);
        stream.WriteByte(Version);
        var name = Encoding.UTF8.GetBytes(value is null ? "" : TypeName(value.GetType()));
        if (name.Length > MaxTypeNameBytes)
        {
            throw new ArgumentException($"The type name of {value!.GetType()} is too long for a save file.", nameof(value));
        }
        stream.WriteByte((byte)(name.Length & 0xFF));
        stream.WriteByte((byte)(name.Length >> 8));
        stream.Write(name);
        if (value is not null)
        {
            MessagePackSerializer.Serialize(value.GetType(), stream, value, Options);
        }
    }

    /// <summary>
    /// Reads a record of type T. Returns false when the header is not ours, names another type, or the record is
    /// damaged; true with <paramref name="value"/> null when the stored object was absent.
    /// </summary>
    public static bool TryRead<T>(byte[] data, out T? value)
        where T : class
    {
        value = null;
        var headerLength = Magic.Length + 3;
        if (data.Length < headerLength || !data.AsSpan(0, Magic.Length).SequenceEqual(Magic) || data[Magic.Length] != Version)
        {
            return false;
        }
        var nameLength = data[Magic.Length + 1] | (data[Magic.Length + 2] << 8);
        if (nameLength > MaxTypeNameBytes || data.Length < headerLength + nameLength)
        {
            return false;
        }
        string name;
        try
        {
            name = new UTF8Encoding(false, true).GetString(data, headerLength, nameLength);
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
        if (name.Length == 0)
        {
            return data.Length == headerLength;
        }
        if (name != TypeName(typeof(T)))
        {
            return false;
        }
        try
        {
            var memory = new ReadOnlyMemory<byte>(data, headerLength + nameLength, data.Length - headerLength - nameLength);
            value = MessagePackSerializer.Deserialize<T>(memory, Options, out var read);
            return value is not null && read == memory.Length;
        }
        catch (Exception)
        {
            // Damaged records fail in many ways inside the decoder (wrapped or not); each means "not readable".
            value = null;
            return false;
        }
    }

    private static string TypeName(Type type) => type.FullName ?? type.Name;
}
