using System.Globalization;
using Engine;

namespace App.Replay;

/// <summary>
/// Records the run in progress (see <see cref="InputRecorder"/>) and keeps it in the data folder's "replays"
/// folder: at the end as "run-…" (the last <see cref="KeptRuns"/> are kept), and on F9 as "report-…" for a bug
/// report, with the file name shown on screen.
/// </summary>
internal sealed class RunRecording : IFrameTap
{
    public const int KeptRuns = 20;

    /// <summary>
    /// The frames a run's recording keeps at most: four hours of play at 60 frames a second. The recording is held
    /// in memory until the run ends, so a run played for a day would otherwise grow the process without end; past
    /// this, or past <see cref="MaxBytes"/>, the run goes on unrecorded and its recording replays the part it holds.
    /// </summary>
    public const int DefaultMaxFrames = 4 * 60 * 60 * 60;

    /// <summary>
    /// The memory a recording may hold: about 5 bytes of input and 4 of state hash a frame, and the whole state
    /// every second (4 bytes a field, the names shared by every checkpoint). Four hours of the bot's play hold some
    /// 20 MB; this bounds a run whose state is far larger than the game's levels make it.
    /// </summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    private const int BytesPerFrame = 9;
    private const int BytesPerValue = 4;
    private const int BytesPerCheckpoint = 64;
    private int checkpointsCounted;
    private long checkpointBytes;
    public const string Extension = ".replay";

    private readonly Runtime runtime;
    private readonly InputRecorder recorder;
    private readonly StateProbe probe;
    private readonly ReplayFile header;
    private readonly int maxFrames;

    private RunRecording(Runtime runtime, RunOptions options, bool window, int maxFrames)
    {
        this.runtime = runtime;
        this.maxFrames = maxFrames;
        header = new ReplayFile
        {
            Seed = options.Seed ?? 0,
            Window = window,
            Width = options.Width,
            Height = options.Height,
            Scene = options.Scene,
        };
        header.Switches.AddRange(runtime.App.Switches.Order(StringComparer.Ordinal));
        var data = runtime.App.PersistentDataPath;
        foreach (var file in StartFilesOf(data))
        {
            // Through the safe opener: a pipe or a link to a device named like a save must not hang the start.
            try
            {
                if (SafeFile.ReadAll(file, MaxStartFileBytes) is { } bytes)
                {
                    header.StartFiles[Path.GetFileName(file)] = bytes;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The recording leaves out '{file}': {e.Message}");
            }
        }
        recorder = new InputRecorder(runtime);
        header.WallStart = recorder.WallStart;
        probe = new StateProbe(runtime);
        runtime.FrameTap = this;
    }

    /// <summary>Starts recording a fresh runtime, before its first scene loads.</summary>
    public static RunRecording Start(Runtime runtime, RunOptions options) => new(runtime, options, !options.Headless, options.RecordingMaxFrames);

    public static string FolderOf(Runtime runtime) => Path.Combine(runtime.App.PersistentDataPath, "replays");

    /// <summary>The data-folder files a run starts from: the saves and the small JSON state beside them.</summary>
    public static IEnumerable<string> StartFilesOf(string folder) =>
        Directory.EnumerateFiles(folder, "*.save").Concat(Directory.EnumerateFiles(folder, "*.json"))
            .Where(f => SafeFile.Inspect(f) == FileKind.Regular && new FileInfo(f).Length <= MaxStartFileBytes);

    private const long MaxStartFileBytes = 1024 * 1024;

    public float BeginFrame(Runtime rt, float deltaSeconds)
    {
        if (recorder.Stopped)
        {
            return deltaSeconds;
        }
        if (recorder.Count >= maxFrames || HeldBytes() >= MaxBytes)
        {
            recorder.Stop(rt);
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"The run's recording stops after {recorder.Count} frames, at the most it keeps; the run goes on unrecorded, and the recording replays the part it holds."));
            return deltaSeconds;
        }
        var dt = recorder.BeginFrame(rt, deltaSeconds);
        probe.Check();
        return dt;
    }

    /// <summary>An estimate of the memory the recording holds, counting each checkpoint's fields once.</summary>
    private long HeldBytes()
    {
        var checkpoints = probe.Checkpoints;
        for (; checkpointsCounted < checkpoints.Count; checkpointsCounted++)
        {
            checkpointBytes += ((long)checkpoints[checkpointsCounted].Values.Length * BytesPerValue) + BytesPerCheckpoint;
        }
        return (long)recorder.Count * BytesPerFrame + checkpointBytes;
    }

    public void InputCaptured(Runtime rt)
    {
        recorder.InputCaptured(rt);
        if (rt.Input.GetKeyDown(Key.F9))
        {
            SaveReport();
        }
    }

    /// <summary>The recording so far; <paramref name="ended"/> adds the hash of the save files the run left.</summary>
    public ReplayFile Snapshot(bool ended)
    {
        var f = new ReplayFile
        {
            Seed = header.Seed,
            Window = header.Window,
            Width = header.Width,
            Height = header.Height,
            Scene = header.Scene,
            WallStart = header.WallStart,
            FrameCount = recorder.Count,
            Track = recorder.ToBytes(runtime),
            SavesHash = ended ? StateHash.OfSaves(runtime.App.PersistentDataPath) : 0,
        };
        f.Switches.AddRange(header.Switches);
        foreach (var (k, v) in header.StartFiles)
        {
            f.StartFiles[k] = v;
        }
        foreach (var (k, v) in probe.Levels)
        {
            f.Levels[k] = v;
        }
        f.Checks.AddRange(probe.Checks);
        f.Checkpoints.AddRange(probe.Checkpoints);
        f.FrameHashes = probe.FrameHashes.ToArray();
        return f;
    }

    /// <summary>At the end of the run: writes "run-…" and drops the oldest beyond <see cref="KeptRuns"/>. Null when it could not be written.</summary>
    public string? SaveRun()
    {
        // A recording stopped early cannot vouch for the saves the whole run left.
        var path = Write("run", Snapshot(ended: !recorder.Stopped));
        if (path is not null)
        {
            Prune(FolderOf(runtime), KeptRuns, path);
        }
        return path;
    }

    private void SaveReport()
    {
        var path = Write("report", Snapshot(ended: false));
        if (path is not null)
        {
            var name = Path.GetFileName(path);
            Log.Info($"Recording saved for a bug report: {path}");
            runtime.App.ShowNotice($"Recording saved: replays/{name}");
        }
    }

    private string? Write(string kind, ReplayFile file)
    {
        try
        {
            var folder = FolderOf(runtime);
            SafeFile.CreateFolder(folder);
            var stamp = runtime.WallClock.GetLocalNow().ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            var path = Path.Combine(folder, $"{kind}-{stamp}{Extension}");
            SafeWrite(path, file.ToBytes());
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The run's recording could not be written: {e.Message}");
            return null;
        }
    }

    /// <summary>Writes beside the target and moves it into place, so a crash never leaves half a file.</summary>
    internal static void SafeWrite(string path, byte[] bytes)
    {
        SafeFile.WriteReplace(path, bytes);
    }

    /// <summary>The largest file read back as a recording while pruning; a long session's is some hundreds of kilobytes.</summary>
    private const long MaxRecordingBytes = 64L * 1024 * 1024;

    /// <summary>
    /// Keeps the <paramref name="keep"/> newest "run-…" recordings, <paramref name="written"/> (the one just
    /// written) always among them. Newest by the time each recording holds, not by its name, which anyone can
    /// give a file. A file there that cannot be read as a recording is not the game's to delete: it is left
    /// alone and not counted (another build's recordings were already pruned by that build).
    /// </summary>
    internal static void Prune(string folder, int keep, string? written)
    {
        var mine = written is null ? null : Path.GetFullPath(written);
        var runs = new List<(DateTimeOffset Recorded, string Path)>();
        foreach (var path in Directory.EnumerateFiles(folder, "run-*" + Extension))
        {
            if (Path.GetFullPath(path) == mine)
            {
                continue;
            }
            if (RecordedAt(path) is { } recorded)
            {
                runs.Add((recorded, path));
            }
        }
        runs.Sort((a, b) => a.Recorded != b.Recorded ? a.Recorded.CompareTo(b.Recorded) : string.CompareOrdinal(a.Path, b.Path));
        var remove = runs.Count - Math.Max(0, mine is null ? keep : keep - 1);
        for (var i = 0; i < remove; i++)
        {
            try
            {
                SafeFile.RemoveEntry(runs[i].Path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"An old recording could not be removed: {e.Message}");
            }
        }
    }

    private static DateTimeOffset? RecordedAt(string path)
    {
        try
        {
            if (SafeFile.ReadAll(path, MaxRecordingBytes) is { } bytes)
            {
                return ReplayFile.WallStartOf(bytes);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException or ArgumentException)
        {
            // Not readable as a recording.
        }
        return null;
    }
}
