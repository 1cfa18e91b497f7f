using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// What is left behind when the game ends on an exception nothing caught: <c>crash-&lt;time&gt;.txt</c> in the
/// data folder (the folder of the open log) with the message, the stack, the version and the log's last lines,
/// and one line on standard error saying where it is. The report goes through <see cref="SafeFile"/> as a file of
/// its own; nothing else is written, so what was saved stays as it was.
/// <para>Process-wide on purpose, like the log it reads: installed once by the executable for every thread.</para>
/// </summary>
public static class CrashReport
{
    private static string product = "";
    private static int installed;

    /// <summary>Writes a report for any exception that ends the process, on any thread. <paramref name="productLine"/> names the program and its version.</summary>
    public static void Install(string productLine)
    {
        product = productLine;
        if (Interlocked.Exchange(ref installed, 1) == 0)
        {
            AppDomain.CurrentDomain.UnhandledException += static (_, e) =>
            {
                if (e.ExceptionObject is Exception exception)
                {
                    Write(exception, product, Console.Error);
                }
            };
        }
    }

    /// <summary>
    /// Writes the report of <paramref name="exception"/> into the log's folder and says where on
    /// <paramref name="error"/>; without an open log (or when the file cannot be written) the report itself goes to
    /// <paramref name="error"/>. Returns the report's path, or null. Never throws.
    /// </summary>
    public static string? Write(Exception exception, string productLine, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(exception);
        ArgumentNullException.ThrowIfNull(error);
        string? text = null;
        try
        {
            var now = DateTime.Now;
            text = Compose(exception, productLine, now, Log.RecentLines());
            if (Log.FilePath is { } log && Path.GetDirectoryName(log) is { Length: > 0 } folder)
            {
                var path = Path.Combine(folder, FileName(now));
                SafeFile.WriteReplace(path, Encoding.UTF8.GetBytes(text));
                error.WriteLine($"Crashed ({exception.GetType().Name}: {exception.Message}); the crash report is in {path}");
                return path;
            }
            error.WriteLine(text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Crashed; the crash report could not be written ({e.Message}):");
            error.WriteLine(text ?? exception.ToString());
        }
        return null;
    }

    /// <summary><c>crash-20270104-110507-664.txt</c>: sorted by time, like the screenshots.</summary>
    public static string FileName(DateTime time) => $"crash-{time.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}.txt";

    /// <summary>The report's text.</summary>
    internal static string Compose(Exception exception, string productLine, DateTime time, IReadOnlyList<string> logLines)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{productLine} crashed at {time:yyyy-MM-dd HH:mm:ss.fff} (UTC{time:zzz})\n");
        text.Append(CultureInfo.InvariantCulture, $"Thread: {Thread.CurrentThread.Name ?? "unnamed"} ({Environment.CurrentManagedThreadId})\n");
        text.Append(CultureInfo.InvariantCulture, $"OS: {System.Runtime.InteropServices.RuntimeInformation.OSDescription}\n\n");
        text.Append(exception.ToString()).Append("\n\n");
        text.Append(CultureInfo.InvariantCulture, $"Last {logLines.Count} log line(s):\n");
        foreach (var line in logLines)
        {
            text.Append(line);
        }
        return text.ToString();
    }
}
