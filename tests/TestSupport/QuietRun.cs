using Engine;

namespace TestSupport;

/// <summary>
/// A run in a test, as a terminal would see it: the log's console lines off and the error stream captured, both put
/// back afterwards (they are process-wide, so such tests run in the host's collection).
/// </summary>
public static class QuietRun
{
    public static (T Result, string Stderr) Of<T>(Func<T> run)
    {
        var console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        var stderr = new StringWriter();
        var previous = Console.Error;
        try
        {
            Console.SetError(stderr);
            return (run(), stderr.ToString());
        }
        finally
        {
            Console.SetError(previous);
            Log.ConsoleEnabled = console;
        }
    }
}
