using Engine;

namespace TestSupport;

/// <summary>
/// A fresh runtime (made current) with its own persistent data folder under the temporary folder, deleted on
/// dispose. The application data folder is an empty one beside it, or the shipped content next to the test
/// assembly with <paramref name="shippedContent"/>.
/// </summary>
public sealed class TestWorld : IDisposable
{
    public TestWorld(bool shippedContent = false, IInputSource? input = null)
    {
        Root = Path.Combine(Path.GetTempPath(), "rr-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Runtime = new Runtime(input);
        Runtime.App.PersistentDataPath = Path.Combine(Root, "data");
        if (shippedContent)
        {
            Runtime.App.DataPath = Path.Combine(AppContext.BaseDirectory, "Content");
        }
        else
        {
            Runtime.App.DataPath = Path.Combine(Root, "app");
            Directory.CreateDirectory(Runtime.App.DataPath);
        }
    }

    public string Root { get; }

    public Runtime Runtime { get; }

    public ScriptedInput Input => (ScriptedInput)Runtime.Input;

    public string DataDir => Runtime.App.PersistentDataPath;

    public string PathOf(string file) => Path.Combine(DataDir, file);

    /// <summary>Collects the log entries written while <paramref name="action"/> runs on this thread.</summary>
    public static List<(LogLevel Level, string Text)> CaptureLog(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        using var capture = new LogCapture();
        action();
        return capture.Entries;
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
        catch (UnauthorizedAccessException)
        {
        }
    }
}
