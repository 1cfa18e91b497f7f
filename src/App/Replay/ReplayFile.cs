using System.IO.Compression;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Engine;

namespace App.Replay;

/// <summary>A level end seen in a run: the frame it was seen at and the hash of the game state there.</summary>
internal readonly record struct LevelEndCheck(long Frame, string Level, bool Won, ulong StateHash);

/// <summary>
/// One recorded run: what it needs to start the same way (version, level content, seed, screen, switches, the save
/// files it started from, the wall-clock start), its frames of input, and what a faithful replay must see again
/// (the state hash at every level end, the hash of the save files at the end). Stored compressed.
/// </summary>
internal sealed class ReplayFile
{
    private static readonly byte[] Magic = "RRREPLAY"u8.ToArray();
    private const int FormatVersion = 1;

    public string GameVersion { get; set; } = CurrentVersion;

    public int Seed { get; set; }

    /// <summary>Recorded in the window (desktop advertisement overlays), not headless.</summary>
    public bool Window { get; set; }

    public int Width { get; set; }

    public int Height { get; set; }

    public string? Scene { get; set; }

    public List<string> Switches { get; } = new();

    public DateTimeOffset WallStart { get; set; }

    /// <summary>Level files the run loaded, each with the hash of its content.</summary>
    public SortedDictionary<string, string> Levels { get; } = new(StringComparer.Ordinal);

    /// <summary>Files of the data folder the run started from, by name.</summary>
    public SortedDictionary<string, byte[]> StartFiles { get; } = new(StringComparer.Ordinal);

    public List<LevelEndCheck> Checks { get; } = new();

    /// <summary>The hash of the save files when the run ended (0 for a recording saved mid-run).</summary>
    public ulong SavesHash { get; set; }

    public int FrameCount { get; set; }

    public byte[] Track { get; set; } = [];

    /// <summary>The game's version without build metadata (a commit hash must not make older recordings unplayable).</summary>
    public static string CurrentVersion { get; } = ReadVersion();

    private static string ReadVersion()
    {
        var asm = typeof(Controllers.GameController).Assembly;
        var v = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? asm.GetName().Version?.ToString() ?? "0";
        var plus = v.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? v : v[..plus];
    }

    /// <summary>The hash of a level file's content in a content folder as stored in recordings; null when the file is missing.</summary>
    public static string? LevelContentHash(string contentPath, string name)
    {
        var path = Content.Levels.LevelFiles.PathIn(contentPath, name);
        return File.Exists(path) ? Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(path)))[..16] : null;
    }

    /// <summary>Why this recording cannot be replayed by this build on the content folder <paramref name="contentPath"/> (the default one when null), or null when it can.</summary>
    public string? RefusalReason(string? contentPath = null)
    {
        contentPath ??= Content.Levels.ContentFolder.Resolve(null);
        if (!string.Equals(GameVersion, CurrentVersion, StringComparison.Ordinal))
        {
            return $"The recording was made by version {GameVersion} of the game; this is version {CurrentVersion}.";
        }
        var changed = new List<string>();
        foreach (var (name, hash) in Levels)
        {
            var now = LevelContentHash(contentPath, name);
            if (!string.Equals(now, hash, StringComparison.Ordinal))
            {
                changed.Add(now is null ? $"{name} (missing)" : $"{name} (recorded {hash}, now {now})");
            }
        }
        return changed.Count == 0 ? null : $"The recording was made with other level content: {string.Join(", ", changed)}.";
    }

    public byte[] ToBytes()
    {
        using var buffer = new MemoryStream();
        buffer.Write(Magic);
        buffer.WriteByte(FormatVersion);
        using (var z = new ZLibStream(buffer, CompressionLevel.SmallestSize, leaveOpen: true))
        using (var w = new BinaryWriter(z, Encoding.UTF8))
        {
            w.Write(GameVersion);
            w.Write(Seed);
            w.Write(Window);
            w.Write(Width);
            w.Write(Height);
            w.Write(Scene ?? "");
            w.Write(Switches.Count);
            foreach (var s in Switches)
            {
                w.Write(s);
            }
            w.Write(WallStart.UtcTicks);
            w.Write(Levels.Count);
            foreach (var (name, hash) in Levels)
            {
                w.Write(name);
                w.Write(hash);
            }
            w.Write(StartFiles.Count);
            foreach (var (name, bytes) in StartFiles)
            {
                w.Write(name);
                w.Write(bytes.Length);
                w.Write(bytes);
            }
            w.Write(Checks.Count);
            foreach (var c in Checks)
            {
                w.Write(c.Frame);
                w.Write(c.Level);
                w.Write(c.Won);
                w.Write(c.StateHash);
            }
            w.Write(SavesHash);
            w.Write(FrameCount);
            w.Write(Track.Length);
            w.Write(Track);
        }
        return buffer.ToArray();
    }

    /// <summary>Reads a recording; throws <see cref="InvalidDataException"/> for a file that is not one.</summary>
    public static ReplayFile FromBytes(byte[] data)
    {
        if (data.Length < Magic.Length + 1 || !data.AsSpan(0, Magic.Length).SequenceEqual(Magic))
        {
            throw new InvalidDataException("This is not a Ricochet Run recording.");
        }
        if (data[Magic.Length] != FormatVersion)
        {
            throw new InvalidDataException($"The recording has format {data[Magic.Length]}; this build reads format {FormatVersion}.");
        }
        try
        {
            using var z = new ZLibStream(new MemoryStream(data, Magic.Length + 1, data.Length - Magic.Length - 1), CompressionMode.Decompress);
            using var r = new BinaryReader(z, Encoding.UTF8);
            var f = new ReplayFile
            {
                GameVersion = r.ReadString(),
                Seed = r.ReadInt32(),
                Window = r.ReadBoolean(),
                Width = r.ReadInt32(),
                Height = r.ReadInt32(),
            };
            var scene = r.ReadString();
            f.Scene = scene.Length == 0 ? null : scene;
            for (int i = 0, n = Count(r); i < n; i++)
            {
                f.Switches.Add(r.ReadString());
            }
            f.WallStart = new DateTimeOffset(r.ReadInt64(), TimeSpan.Zero);
            for (int i = 0, n = Count(r); i < n; i++)
            {
                f.Levels[r.ReadString()] = r.ReadString();
            }
            for (int i = 0, n = Count(r); i < n; i++)
            {
                var name = r.ReadString();
                f.StartFiles[name] = r.ReadBytes(Count(r));
            }
            for (int i = 0, n = Count(r); i < n; i++)
            {
                f.Checks.Add(new LevelEndCheck(r.ReadInt64(), r.ReadString(), r.ReadBoolean(), r.ReadUInt64()));
            }
            f.SavesHash = r.ReadUInt64();
            f.FrameCount = Count(r);
            f.Track = r.ReadBytes(Count(r));
            return f;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException)
        {
            throw new InvalidDataException("The recording is cut short or damaged.", e);
        }
    }

    private static int Count(BinaryReader r)
    {
        var n = r.ReadInt32();
        return n is >= 0 and <= 64 * 1024 * 1024 ? n : throw new InvalidDataException("The recording is damaged.");
    }

    public InputFrame[] DecodeFrames() => InputTrack.Decode(Track, FrameCount);

    public static ReplayFile Load(string path) => FromBytes(File.ReadAllBytes(path));
}
