using System.Text;

namespace Engine.Platform.Analytics;

/// <summary>
/// The local queue of accepted events and the JSON-lines file it is written to, oldest first, in batches of at
/// most <see cref="BatchSize"/> lines. A batch that cannot be written stays queued and is retried.
/// </summary>
internal sealed class AnalyticsEventFile
{
    public const int BatchSize = 500;

    private readonly List<string> queue = new();
    private readonly StringBuilder batch = new();

    public AnalyticsEventFile(string path) => Path = path;

    public string Path { get; }

    public int QueuedCount => queue.Count;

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
                Directory.CreateDirectory(folder);
            }
            File.AppendAllText(Path, batch.ToString(), new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Warning/GameAnalytics: Could not write events to {Path}: {e.Message}. Keeping {queue.Count} queued.");
            return false;
        }
        queue.RemoveRange(0, count);
        return true;
    }

    /// <summary>Writes every queued event, batch by batch, until done or a write fails.</summary>
    public void Flush()
    {
        while (queue.Count > 0 && WriteBatch())
        {
        }
    }
}
