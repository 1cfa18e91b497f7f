using Engine;

namespace Kernel;

/// <summary>
/// Whether the model files of this run can be written. A save that fails (a full disk, a failed rename, a lost
/// permission) is logged once per file as a warning naming the file and the reason, raises <see cref="Failed"/>
/// (the on-screen notice listens) and leaves the progress in memory; the next save of that model tries again,
/// and its success raises <see cref="Recovered"/> once every failing file has been written again.
/// One per runtime; main thread.
/// </summary>
public sealed class SaveHealth
{
    private readonly HashSet<string> failing = new(StringComparer.Ordinal);

    public static SaveHealth Current => For(Runtime.Current);

    public static SaveHealth For(Runtime runtime) => runtime.Local(static _ => new SaveHealth());

    /// <summary>True while some model file's last save failed.</summary>
    public bool IsFailing => failing.Count > 0;

    /// <summary>The file and the reason of the last failure.</summary>
    public (string Path, string Reason)? LastFailure { get; private set; }

    /// <summary>A save failed: the file and the reason.</summary>
    public event Action<string, string>? Failed;

    /// <summary>Every file that had failed has been saved again.</summary>
    public event Action? Recovered;

    internal void ReportFailure(string name, string path, string reason)
    {
        LastFailure = (path, reason);
        if (failing.Add(path))
        {
            Log.Warning($"Saving {name} to '{path}' failed ({reason}); the progress is kept in memory and saved again at the next save.");
        }
        Failed?.Invoke(path, reason);
    }

    internal void ReportSuccess(string name, string path)
    {
        if (!failing.Remove(path))
        {
            return;
        }
        Log.Info($"Saving {name} to '{path}' works again.");
        if (failing.Count == 0)
        {
            LastFailure = null;
            Recovered?.Invoke();
        }
    }
}
