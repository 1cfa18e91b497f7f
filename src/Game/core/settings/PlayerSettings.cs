using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Kernel;

/// <summary>
/// The player's own choices and what the game has already taught, kept in "settings.json" in the data folder,
/// apart from the progress saves so that their files stay as they are. A missing file gives the defaults; an
/// unreadable one is moved aside to "settings.json.corrupt" with a warning and the defaults apply.
/// </summary>
public sealed class PlayerSettings
{
    public const string FileName = "settings.json";

    /// <summary>A settings file is a few hundred bytes; anything far larger is not one.</summary>
    public const long MaxFileBytes = 64 * 1024;

    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        // Which of two values the player meant cannot be told: such a file is damaged.
        AllowDuplicateProperties = false,
        Converters = { new KeyNameConverter() },
    };

    public bool Sound { get; set; } = true;

    public bool Music { get; set; } = true;

    public bool Vibration { get; set; } = true;

    /// <summary>
    /// Anti-aliasing samples picked in the settings panel (0 or 4), used when the window next opens; null, the
    /// default and not written, leaves it to the GL driver (4 on a hardware one, 0 on a software rasteriser).
    /// </summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? Msaa { get; set; }

    /// <summary>The keys of steering, pause and the main button.</summary>
    public KeyBindings Keys { get; set; } = new();

    /// <summary>The player has dragged once: the hold-and-drag hint is not shown again.</summary>
    public bool DragLearned { get; set; }

    public bool BallLostHintShown { get; set; }

    public bool StopZoneHintShown { get; set; }

    public static string PathIn(string folder) => System.IO.Path.Combine(folder, FileName);

    /// <summary>
    /// Reads the file in <paramref name="folder"/>; never throws for a bad or missing file. Something other than a
    /// plain file at its name (a link, a pipe) is never followed: it is moved aside like a corrupt file.
    /// </summary>
    public static PlayerSettings Load(string folder)
    {
        var path = PathIn(folder);
        byte[]? bytes;
        try
        {
            bytes = SafeFile.ReadAll(path, MaxFileBytes);
        }
        catch (UnsafeFileException e)
        {
            return SetAside(path, e.Reason);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings file '{path}' cannot be read ({e.Message}); using the default settings.");
            return new PlayerSettings();
        }
        if (bytes is null)
        {
            return new PlayerSettings();
        }
        try
        {
            var settings = JsonSerializer.Deserialize<PlayerSettings>(bytes, Options) ?? throw new JsonException("the file holds null");
            settings.Keys ??= new KeyBindings();
            settings.Keys.Repair();
            return settings;
        }
        catch (JsonException e)
        {
            return SetAside(path, e.Message);
        }
    }

    /// <summary>
    /// The anti-aliasing pick in <paramref name="folder"/>'s file, read before the boot so the window can open while
    /// the game boots. Silent and never throws: whatever is odd about the file gives null (the driver decides), and
    /// the boot's <see cref="Load"/> reports it. Parsed without the serializer, whose first use costs more than the
    /// whole read. Read on the window's way to opening, so without <see cref="SafeFile"/>, whose first call costs
    /// a tenth of the boot: only a plain file that is not a link and holds something is opened, and a named pipe,
    /// a device or a socket holds nothing as far as the file system says, so nothing here waits on one.
    /// </summary>
    public static int? PeekMsaa(string folder)
    {
        var path = PathIn(folder);
        try
        {
            FileFaults.Check(FileOperation.OpenRead, path);
            var entry = new FileInfo(path);
            if (!entry.Exists || entry.LinkTarget is not null || entry.Length is 0 or > MaxFileBytes)
            {
                return null;
            }
            var bytes = new byte[entry.Length];
            int read;
            using (var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            {
                read = RandomAccess.Read(handle, bytes, 0);
            }
            using var doc = JsonDocument.Parse(bytes.AsMemory(0, read));
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("msaa", out var msaa)
                && msaa.ValueKind == JsonValueKind.Number
                && msaa.TryGetInt32(out var samples)
                && samples is 0 or 4
                ? samples
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Writes the whole file through a temporary file in the same folder that then replaces it, so a run that
    /// dies mid-write leaves the previous settings intact. A failure is logged; the game goes on.
    /// </summary>
    public bool Save(string folder)
    {
        var path = PathIn(folder);
        try
        {
            SafeFile.WriteReplace(path, JsonSerializer.SerializeToUtf8Bytes(this, Options));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings file '{path}' could not be written ({e.Message}).");
            return false;
        }
    }

    private static PlayerSettings SetAside(string path, string why)
    {
        var aside = SafeFile.MoveAside(path, path + ".corrupt");
        Log.Warning(aside is null
            ? $"Settings file '{path}' cannot be read ({why}) nor moved aside; using the default settings."
            : $"Settings file '{path}' cannot be read ({why}); moved to '{aside}', using the default settings.");
        return new PlayerSettings();
    }
}
