using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Engine;

namespace App.Replay;

/// <summary>A level end seen in a run: the frame it was seen at and the hash of the game state there.</summary>
internal readonly record struct LevelEndCheck(long Frame, string Level, bool Won, ulong StateHash);

/// <summary>
/// One recorded run: what it needs to start the same way (the build, level content, seed, screen, switches, the
/// save files it started from, the wall-clock start), its frames of input, and what a faithful replay must see
/// again (the state hash of every frame, the whole state at every checkpoint, the level ends, the hash of the save
/// files at the end).
/// <para>On disk: "RRREPLAY", the format byte, the payload's length (4 bytes, little-endian), the SHA-256 of the
/// payload, then the payload (compressed). Any cut, added byte or flipped bit fails the length or the checksum, so
/// a damaged recording is refused before any of it is read.</para>
/// </summary>
internal sealed class ReplayFile
{
    private static readonly byte[] Magic = "RRREPLAY"u8.ToArray();
    private const int FormatVersion = 3;
    private const int HeaderLength = 8 + 1 + 4 + 32;

    /// <summary>The largest recording read: an hour of play is a few megabytes.</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    /// <summary>The build that made the recording: its informational version (with the commit) and the hash of its assemblies.</summary>
    public string Build { get; set; } = CurrentBuild;

    public int Seed { get; set; }

    /// <summary>Recorded in the window (desktop advertisement overlays), not headless.</summary>
    public bool Window { get; set; }

    public int Width { get; set; }

    public int Height { get; set; }

    public string? Scene { get; set; }

    public List<string> Switches { get; } = new();

    public DateTimeOffset WallStart { get; set; }

    /// <summary>Level files the run loaded, each with its content (see <see cref="LevelContent"/>).</summary>
    public SortedDictionary<string, string> Levels { get; } = new(StringComparer.Ordinal);

    /// <summary>Files of the data folder the run started from, by name.</summary>
    public SortedDictionary<string, byte[]> StartFiles { get; } = new(StringComparer.Ordinal);

    public List<LevelEndCheck> Checks { get; } = new();

    /// <summary>The whole state every second of game time and at every level end.</summary>
    public List<Checkpoint> Checkpoints { get; } = new();

    /// <summary>The state hash at the start of every frame (see <see cref="StateProbe.FrameHashes"/>).</summary>
    public uint[] FrameHashes { get; set; } = [];

    /// <summary>The hash of the save files when the run ended (0 for a recording saved mid-run).</summary>
    public ulong SavesHash { get; set; }

    public int FrameCount { get; set; }

    public byte[] Track { get; set; } = [];

    /// <summary>This build: "0.1.0+&lt;commit&gt;, assemblies &lt;hash&gt;".</summary>
    public static string CurrentBuild { get; } = $"{Program.Version}, assemblies {AssembliesHash()}";

    /// <summary>
    /// The game's assemblies by their module version ids, which a deterministic build derives from the assembly's
    /// content: any change to the code, a package or the build's configuration gives another id.
    /// </summary>
    private static string AssembliesHash()
    {
        var ids = new StringBuilder();
        foreach (var type in new[] { typeof(Program), typeof(Content.SceneCatalog), typeof(Controllers.GameController), typeof(Runtime) })
        {
            ids.Append(type.Assembly.ManifestModule.ModuleVersionId.ToString("N"));
        }
        // The packages the engine simulates with, by name and version.
        foreach (var name in typeof(Runtime).Assembly.GetReferencedAssemblies())
        {
            ids.Append(name.FullName);
        }
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(ids.ToString())))[..12];
    }

    /// <summary>Why this build refuses the recording on the content folder <paramref name="contentPath"/> (the default one when null): another build, other level content; null when it plays it.</summary>
    public string? RefusalReason(string? contentPath = null)
    {
        contentPath ??= Content.Levels.ContentFolder.Resolve(null);
        var why = new List<string>();
        if (!string.Equals(Build, CurrentBuild, StringComparison.Ordinal))
        {
            why.Add($"it was made by build {Build}; this is build {CurrentBuild}");
        }
        foreach (var (name, content) in Levels)
        {
            var now = LevelContent.Read(contentPath, name);
            if (now is null)
            {
                why.Add($"level {name} is missing");
            }
            else if (LevelContent.Difference(content, now) is { } d)
            {
                why.Add($"level {name} changed: {d}");
            }
        }
        return why.Count == 0 ? null : string.Join("; ", why) + ".";
    }

    public byte[] ToBytes()
    {
        using var payload = new MemoryStream();
        using (var z = new ZLibStream(payload, CompressionLevel.SmallestSize, leaveOpen: true))
        using (var w = new BinaryWriter(z, Encoding.UTF8))
        {
            w.Write(Build);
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
            foreach (var (name, content) in Levels)
            {
                w.Write(name);
                w.Write(content);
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
            w.Write(Checkpoints.Count);
            StateSchema? schema = null;
            foreach (var c in Checkpoints)
            {
                w.Write(c.Frame);
                w.Write(c.Hash);
                // What the values are, only when it changed since the checkpoint before.
                w.Write(!ReferenceEquals(c.Schema, schema));
                if (!ReferenceEquals(c.Schema, schema))
                {
                    schema = c.Schema;
                    w.Write(schema.Slots.Length);
                    foreach (var (obj, field, isFloat) in schema.Slots)
                    {
                        w.Write(obj);
                        w.Write(field);
                        w.Write(isFloat);
                    }
                }
                foreach (var v in c.Values)
                {
                    w.Write(v);
                }
            }
            w.Write(FrameHashes.Length);
            foreach (var h in FrameHashes)
            {
                w.Write(h);
            }
            w.Write(SavesHash);
            w.Write(FrameCount);
            w.Write(Track.Length);
            w.Write(Track);
        }
        var body = payload.GetBuffer().AsSpan(0, (int)payload.Length);
        var result = new byte[HeaderLength + body.Length];
        Magic.CopyTo(result, 0);
        result[Magic.Length] = FormatVersion;
        BinaryPrimitives.WriteInt32LittleEndian(result.AsSpan(Magic.Length + 1), body.Length);
        SHA256.HashData(body, result.AsSpan(Magic.Length + 5, 32));
        body.CopyTo(result.AsSpan(HeaderLength));
        return result;
    }

    /// <summary>Reads a recording; throws <see cref="InvalidDataException"/>, saying what is wrong, for anything that is not a whole, undamaged one.</summary>
    public static ReplayFile FromBytes(byte[] data)
    {
        Verify(data);
        try
        {
            var f = Parse(data, whole: true);
            // The input track is checked now too, so that a replay never starts on frames it cannot decode.
            _ = f.DecodeFrames();
            return f;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or FormatException or ArgumentException or OverflowException)
        {
            // Only a file written wrongly gets here: the checksum matched.
            throw new InvalidDataException($"its content cannot be read ({e.Message}).", e);
        }
    }

    /// <summary>When the recorded run started, read from the head of an undamaged recording (pruning sorts by it); throws as <see cref="FromBytes"/>.</summary>
    public static DateTimeOffset WallStartOf(byte[] data)
    {
        Verify(data);
        try
        {
            return Parse(data, whole: false).WallStart;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or FormatException or ArgumentException or OverflowException)
        {
            throw new InvalidDataException($"its content cannot be read ({e.Message}).", e);
        }
    }

    /// <summary>Checks the mark, the format, the length and the checksum; throws <see cref="InvalidDataException"/> saying which failed.</summary>
    private static void Verify(byte[] data)
    {
        if (data.Length < Magic.Length + 1 || !data.AsSpan(0, Magic.Length).SequenceEqual(Magic))
        {
            throw new InvalidDataException("it is not a Ricochet Run recording (it does not start with the recording's mark).");
        }
        var format = data[Magic.Length];
        if (format != FormatVersion)
        {
            throw new InvalidDataException(format < FormatVersion
                ? $"it is a recording of an older format ({format}{(format < 2 ? ", without a checksum" : "")}); this build reads format {FormatVersion}: record the run again."
                : $"it is a recording of format {format}; this build reads format {FormatVersion}.");
        }
        if (data.Length < HeaderLength)
        {
            throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"it is cut short: {data.Length} bytes, less than the recording's header."));
        }
        var length = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(Magic.Length + 1));
        if (length != data.Length - HeaderLength)
        {
            throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture,
                $"it is {(length > data.Length - HeaderLength ? "cut short" : "longer than it should be")}: the header announces {length} bytes of content, the file holds {data.Length - HeaderLength}."));
        }
        var body = data.AsSpan(HeaderLength);
        Span<byte> sum = stackalloc byte[32];
        SHA256.HashData(body, sum);
        if (!sum.SequenceEqual(data.AsSpan(Magic.Length + 5, 32)))
        {
            throw new InvalidDataException("it is damaged: its content does not match its checksum.");
        }
    }

    /// <param name="data">The verified file.</param>
    /// <param name="whole">False: only the head, up to the wall-clock start.</param>
    private static ReplayFile Parse(byte[] data, bool whole)
    {
        using var z = new ZLibStream(new MemoryStream(data, HeaderLength, data.Length - HeaderLength), CompressionMode.Decompress);
        using var r = new BinaryReader(z, Encoding.UTF8);
        var f = new ReplayFile
        {
            Build = r.ReadString(),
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
        if (!whole)
        {
            return f;
        }
        for (int i = 0, n = Count(r); i < n; i++)
        {
            f.Levels[r.ReadString()] = r.ReadString();
        }
        for (int i = 0, n = Count(r); i < n; i++)
        {
            var name = r.ReadString();
            f.StartFiles[name] = Bytes(r, Count(r));
        }
        for (int i = 0, n = Count(r); i < n; i++)
        {
            f.Checks.Add(new LevelEndCheck(r.ReadInt64(), r.ReadString(), r.ReadBoolean(), r.ReadUInt64()));
        }
        StateSchema? schema = null;
        for (int i = 0, n = Count(r); i < n; i++)
        {
            var (frame, hash) = (r.ReadInt64(), r.ReadUInt64());
            if (r.ReadBoolean())
            {
                var slots = new (string, string, bool)[Count(r)];
                for (var k = 0; k < slots.Length; k++)
                {
                    slots[k] = (r.ReadString(), r.ReadString(), r.ReadBoolean());
                }
                schema = new StateSchema(slots);
            }
            var values = new int[(schema ?? throw new InvalidDataException("its first checkpoint does not say what its values are.")).Slots.Length];
            for (var k = 0; k < values.Length; k++)
            {
                values[k] = r.ReadInt32();
            }
            f.Checkpoints.Add(new Checkpoint(frame, hash, schema, values));
        }
        f.FrameHashes = new uint[Count(r)];
        for (var i = 0; i < f.FrameHashes.Length; i++)
        {
            f.FrameHashes[i] = r.ReadUInt32();
        }
        f.SavesHash = r.ReadUInt64();
        f.FrameCount = Count(r);
        f.Track = Bytes(r, Count(r));
        if (z.ReadByte() >= 0)
        {
            throw new InvalidDataException("its content goes on past its end.");
        }
        return f;
    }

    private static byte[] Bytes(BinaryReader r, int n)
    {
        var bytes = r.ReadBytes(n);
        return bytes.Length == n ? bytes : throw new EndOfStreamException("its content ends early");
    }

    private static int Count(BinaryReader r)
    {
        var n = r.ReadInt32();
        return n is >= 0 and <= 64 * 1024 * 1024 ? n : throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"its content holds a count of {n}."));
    }

    public InputFrame[] DecodeFrames() => InputTrack.Decode(Track, FrameCount);

    /// <summary>Reads the recording at <paramref name="path"/>: a plain file (a link to one is followed) of at most <see cref="MaxFileBytes"/>.</summary>
    public static ReplayFile Load(string path) =>
        FromBytes(SafeFile.ReadNamed(path, MaxFileBytes) ?? throw new FileNotFoundException("it does not exist.", path));
}
