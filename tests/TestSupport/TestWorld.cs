using Engine;

namespace TestSupport;

/// <summary>
/// A fresh runtime (made current) with its own persistent data folder under the temporary folder, deleted on
/// dispose. The application data folder is an empty one beside it, or the shipped content next to the test
/// assembly with <paramref name="shippedContent"/>. With <paramref name="dataDir"/> the runtime plays in that
/// folder instead and leaves it behind, so a second world can boot on what the first one saved.
/// </summary>
public sealed class TestWorld : IDisposable
{
    private readonly TestFolder folder = new();

    public TestWorld(bool shippedContent = false, IInputSource? input = null, string? dataDir = null)
    {
        Runtime = new Runtime(input);
        Runtime.App.PersistentDataPath = dataDir ?? folder.PathOf("data");
        Directory.CreateDirectory(Runtime.App.PersistentDataPath);
        if (shippedContent)
        {
            Runtime.App.DataPath = Path.Combine(AppContext.BaseDirectory, "Content");
        }
        else
        {
            Runtime.App.DataPath = folder.PathOf("app");
            Directory.CreateDirectory(Runtime.App.DataPath);
        }
    }

    /// <summary>The world's own folder: the data folder (unless one was given) and the empty application folder.</summary>
    public string Root => folder.Path;

    public Runtime Runtime { get; }

    public ScriptedInput Input => (ScriptedInput)Runtime.Input;

    public string DataDir => Runtime.App.PersistentDataPath;

    /// <summary>The application data folder (levels, catalogues).</summary>
    public string AppDir => Runtime.App.DataPath;

    public string PathOf(string file) => Path.Combine(DataDir, file);

    /// <summary>Collects the log entries written while <paramref name="action"/> runs on this thread.</summary>
    public static List<(LogLevel Level, string Text)> CaptureLog(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        using var capture = new LogCapture();
        action();
        return capture.Entries;
    }

    public void Dispose() => folder.Dispose();
}
