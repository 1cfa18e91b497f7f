namespace Engine;

/// <summary>The steps of a data-folder file operation that <see cref="FileFaults"/> can fail.</summary>
public enum FileOperation
{
    /// <summary>Opening a file to write it (a temporary file, the log, the events file, the lock file).</summary>
    Open,

    /// <summary>Opening a file to read it.</summary>
    OpenRead,
    Read,
    Write,
    Replace,
    Move,

    /// <summary>Creating a folder.</summary>
    CreateFolder,
}

/// <summary>
/// A seam for tests and fault drills: a hook asked before each step of <see cref="SafeFile"/>'s operations,
/// whose exception (a full disk, a lost permission, a failed rename) is thrown in place of the step. It holds
/// for the flow that installed it (async-local), so tests running side by side do not see each other's faults.
/// </summary>
public static class FileFaults
{
    private static readonly AsyncLocal<Func<FileOperation, string, Exception?>?> Hook = new();

    /// <summary>Installs <paramref name="fault"/> (null result = the step goes ahead) until the result is disposed.</summary>
    public static IDisposable Inject(Func<FileOperation, string, Exception?> fault)
    {
        var previous = Hook.Value;
        Hook.Value = fault;
        return new Restore(previous);
    }

    /// <summary>A full disk, as the system reports it.</summary>
    public static IOException DiskFull(string path) => new($"No space left on device : '{path}'");

    /// <summary>Throws the installed fault for this step, if any; for a read that goes around <see cref="SafeFile"/>.</summary>
    public static void Check(FileOperation operation, string path)
    {
        if (Hook.Value?.Invoke(operation, path) is { } e)
        {
            throw e;
        }
    }

    private sealed class Restore(Func<FileOperation, string, Exception?>? previous) : IDisposable
    {
        public void Dispose() => Hook.Value = previous;
    }
}
