using Engine;

namespace TestSupport;

/// <summary>
/// Collects the log entries written on the creating thread until disposed (the log is process-wide, and other
/// test classes run on other threads).
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly int thread = Environment.CurrentManagedThreadId;

    public LogCapture() => Log.Written += OnWritten;

    public List<(LogLevel Level, string Text)> Entries { get; } = new();

    public IEnumerable<string> Warnings => Of(LogLevel.Warning);

    /// <summary>The texts of the entries at <paramref name="level"/>, in the order written.</summary>
    public IEnumerable<string> Of(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Text);

    public void Dispose() => Log.Written -= OnWritten;

    private void OnWritten(LogLevel level, string text)
    {
        if (Environment.CurrentManagedThreadId == thread)
        {
            lock (Entries)
            {
                Entries.Add((level, text));
            }
        }
    }
}
