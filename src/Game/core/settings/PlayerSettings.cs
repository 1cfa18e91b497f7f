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
        // Made at build time: the serializer's first use at the boot then builds no metadata by reflection and
        // emits no accessors, which cost the boot about 170 JIT-compiled methods when a settings file is there.
        TypeInfoResolver = PlayerSettingsJson.Default,
    };

    /// <summary>The options the file is read and written with (the tests compare them with reflection's metadata).</summary>
    internal static JsonSerializerOptions SerializerOptions => Options;

    public bool Sound { get; set; } = true;

    public bool Music { get; set; } = true;

    public bool Vibration { get; set; } = true;

    /// <summary>No camera shake, hit pause or screen flash: for players whom motion on screen troubles.</summary>
    public bool ReducedMotion { get; set; }

    /// <summary>
    /// Anti-aliasing samples picked in the settings panel (0 or 4), used when the window next opens; null, the
    /// default and not written, leaves it to the GL driver (4 on a hardware one, 0 on a software rasteriser).
    /// </summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? Msaa { get; set; }

    /// <summary>The keys of steering, pause and the main button.</summary>
    public KeyBindings Keys { get; set; } = new();

    /// <summary>The UI's text size in percent: 100, 125 or 150.</summary>
    public int TextSize { get; set; } = 100;

    /// <summary>Warnings (barriers, losses) told by shape and pattern as well as colour, in colours safe for colour-blind players.</summary>
    public bool ColorSafe { get; set; }

    /// <summary>The window's place and size when the game last ended; none until a window has run once.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public WindowPlace? Window { get; set; }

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
            settings.TextSize = TextSizes.Nearest(settings.TextSize);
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
        using var doc = Peek(folder);
        return doc is not null
            && doc.RootElement.TryGetProperty("msaa", out var msaa)
            && msaa.ValueKind == JsonValueKind.Number
            && msaa.TryGetInt32(out var samples)
            && samples is 0 or 4
            ? samples
            : null;
    }

    /// <summary>
    /// The window's remembered place in <paramref name="folder"/>'s file, read before the boot like
    /// <see cref="PeekMsaa"/> and as quietly: null for anything odd, or a size too small to be a window.
    /// </summary>
    public static WindowPlace? PeekWindow(string folder)
    {
        using var doc = Peek(folder);
        if (doc is null || !doc.RootElement.TryGetProperty("window", out var w) || w.ValueKind != JsonValueKind.Object)
        {
            return null;
        }
        static int? Int(JsonElement e, string name) =>
            e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : null;
        if (Int(w, "x") is not { } x || Int(w, "y") is not { } y || Int(w, "width") is not { } width || Int(w, "height") is not { } height
            || width is < 100 or > 100_000 || height is < 100 or > 100_000)
        {
            return null;
        }
        var fullscreen = w.TryGetProperty("fullscreen", out var f) && f.ValueKind == JsonValueKind.True;
        return new WindowPlace { X = x, Y = y, Width = width, Height = height, Fullscreen = fullscreen };
    }

    /// <summary>The file parsed, when it is a plain file holding a JSON object; null otherwise. Never throws.</summary>
    private static JsonDocument? Peek(string folder)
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
            var doc = JsonDocument.Parse(bytes.AsMemory(0, read));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                doc.Dispose();
                return null;
            }
            return doc;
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

/// <summary>The settings file's serializer metadata, generated at build time (used with <see cref="PlayerSettings"/>'s own options).</summary>
[JsonSerializable(typeof(PlayerSettings))]
internal sealed partial class PlayerSettingsJson : JsonSerializerContext;
