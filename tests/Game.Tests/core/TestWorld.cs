/*
 * Gives a test its own Runtime whose data and application paths point into a uniquely named temp
 * folder, so tests running side by side share no files. Disposing deletes that folder with all it
 * holds. CaptureLog is static and needs no instance: it listens to the process-wide log event for
 * the length of one action.
 */
using Engine;

namespace Game.Tests.Core;

/// <summary>A fresh runtime with its own persistent and application data folders, deleted on dispose.</summary>
internal sealed class TestWorld : IDisposable
{
    public TestWorld()
    {
        Root = Path.Combine(Path.GetTempPath(), "rr-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Runtime = new Runtime();
        Runtime.App.PersistentDataPath = Path.Combine(Root, "data");
        // Only the application folder is created here; the data folder is just a path until
        // something makes it.
        Runtime.App.DataPath = Path.Combine(Root, "app");
        Directory.CreateDirectory(Runtime.App.DataPath);
    }

    public string Root { get; }

    public Runtime Runtime { get; }

    public ScriptedInput Input => (ScriptedInput)Runtime.Input;

    public string DataDir => Runtime.App.PersistentDataPath;

    public string PathOf(string file) => Path.Combine(DataDir, file);

    /// <summary>Collects the log entries written while <paramref name="action"/> runs on this thread.</summary>
    public static List<(LogLevel Level, string Text)> CaptureLog(Action action)
    {
        var entries = new List<(LogLevel, string)>();
        var thread = Environment.CurrentManagedThreadId;
        void Handler(LogLevel level, string text)
        {
            // Log.Written is shared by the process, so entries from other threads are dropped
            // here.
            if (Environment.CurrentManagedThreadId == thread)
            {
                lock (entries)
                {
                    entries.Add((level, text));
                }
            }
        }
        Log.Written += Handler;
        try
        {
            action();
        }
        finally
        {
            Log.Written -= Handler;
        }
        return entries;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}
