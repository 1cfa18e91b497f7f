using Engine;

namespace App.Startup;

/// <summary>
/// Counts the errors the run logs: a component that threw is logged and the frame goes on, but the run still counts
/// as failed. Only this run's threads count (the one that made it, and the boot's while it runs): the log is
/// process-wide and tests run hosts side by side.
/// </summary>
internal sealed class RunErrors : IDisposable
{
    private readonly int hostThread = Environment.CurrentManagedThreadId;
    private int bootThread;
    private int count;

    public RunErrors()
    {
        bootThread = hostThread;
        Log.Written += Written;
    }

    public int Count => Volatile.Read(ref count);

    /// <summary>The calling thread is the boot's, until <see cref="BootEnded"/>.</summary>
    public void BootStarted() => Volatile.Write(ref bootThread, Environment.CurrentManagedThreadId);

    /// <summary>The boot thread is gone and its id may be reused by another thread, whose errors are not the run's.</summary>
    public void BootEnded() => Volatile.Write(ref bootThread, hostThread);

    public void Dispose() => Log.Written -= Written;

    private void Written(LogLevel level, string message)
    {
        var thread = Environment.CurrentManagedThreadId;
        if (level == LogLevel.Error && (thread == hostThread || thread == Volatile.Read(ref bootThread)))
        {
            Interlocked.Increment(ref count);
        }
    }
}
