using Engine;

namespace Engine.Tests.Platform;

/// <summary>Collects the log entries written on the creating thread (other test classes run on other threads).</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly int thread = Environment.CurrentManagedThreadId;

    public LogCapture() => Log.Written += OnWritten;

    public List<(LogLevel Level, string Text)> Entries { get; } = new();

    public IEnumerable<string> Warnings => Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text);

    public void Dispose() => Log.Written -= OnWritten;

    private void OnWritten(LogLevel level, string text)
    {
        if (Environment.CurrentManagedThreadId == thread)
        {
            Entries.Add((level, text));
        }
    }
}
