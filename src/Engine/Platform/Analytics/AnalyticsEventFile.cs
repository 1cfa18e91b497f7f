using System.Text;

namespace Engine.Platform.Analytics;

/// <summary>
/// The local queue of accepted events and the JSON-lines file it is written to, oldest first, in batches of at
/// most <see cref="BatchSize"/> lines. A batch that cannot be written stays queued and is retried. The file is
/// opened through <see cref="SafeFile"/>: a link, pipe or device in its place is moved aside, never written
/// through. When a batch would take it past <see cref="MaxFileBytes"/> it is renamed to
/// <c>analytics-events.1.jsonl</c> (replacing the older one) and a new file is started.
/// </summary>
internal sealed class AnalyticsEventFile
{
    public const int BatchSize = 500;

    /// <summary>About 20,000 events; a game session sends a few hundred.</summary>
    public const long DefaultMaxFileBytes = 4L * 1024 * 1024;

    private readonly List<string> queue = new();
    private readonly StringBuilder batch = new();
    private bool failing;

    public AnalyticsEventFile(string path) => Path = path;

    public string Path { get; }

    public int QueuedCount => queue.Count;

    public long MaxFileBytes { get; set; } = DefaultMaxFileBytes;

    /// <summary>Where a full file goes: <c>analytics-events.1.jsonl</c> beside it.</summary>
    public string RotatedPath => System.IO.Path.ChangeExtension(Path, ".1" + System.IO.Path.GetExtension(Path));

    public void Enqueue(string jsonLine) => queue.Add(jsonLine);

    /// <summary>Appends the oldest batch; false when the file could not be written (the batch stays queued).</summary>
    public bool WriteBatch()
    {
        if (queue.Count == 0)
        {
            return true;
        }
        var count = Math.Min(BatchSize, queue.Count);
        batch.Clear();
        for (var i = 0; i < count; i++)
        {
            batch.Append(queue[i]).Append('\n');
        }
        try
        {
            var folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder))
            {
                SafeFile.CreateNamedFolder(folder);
            }
            var bytes = Utf8.GetBytes(batch.ToString());
            using var stream = Open();
            if (stream.Length > 0 && stream.Length + bytes.Length > MaxFileBytes)
            {
                stream.Dispose();
                SafeFile.Move(Path, RotatedPath);
                using var fresh = Open();
                SafeFile.Write(fresh, Path, bytes);
            }
            else
            {
                SafeFile.Write(stream, Path, bytes);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Once per run of failures: a full disk would otherwise repeat this every few seconds.
            if (!failing)
            {
                failing = true;
                Log.Warning($"Warning/GameAnalytics: Could not write events to {Path}: {e.Message}. Keeping {queue.Count} queued.");
            }
            return false;
        }
        if (failing)
        {
            failing = false;
            Log.Info($"Info/GameAnalytics: Events are written to {Path} again.");
        }
        queue.RemoveRange(0, count);
        return true;
    }

    private static readonly UTF8Encoding Utf8 = new(false);

    private FileStream Open()
    {
        try
        {
            return SafeFile.OpenAppend(Path);
        }
        catch (UnsafeFileException e)
        {
            var aside = SafeFile.MoveAside(Path, Path + ".refused");
            Log.Warning($"Warning/GameAnalytics: {Path} {e.Reason}; {(aside is null ? "it could not be moved aside" : $"moved to '{aside}'")}, a new events file is started.");
            return SafeFile.OpenAppend(Path);
        }
    }

    /// <summary>Writes every queued event, batch by batch, until done or a write fails.</summary>
    public void Flush()
    {
        while (queue.Count > 0 && WriteBatch())
        {
        }
    }
}
