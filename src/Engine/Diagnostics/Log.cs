using System.Text;
using System.Text.RegularExpressions;

namespace Engine;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>
/// The engine log: to the console and to a file in the data folder. Rich-text tags (<c>&lt;b&gt;</c>,
/// <c>&lt;color=#rrggbb&gt;</c>) become terminal colours on a terminal and are stripped elsewhere.
/// The file can never end the run: it is opened through <see cref="SafeFile"/> (a link or pipe in its place is
/// moved aside, not written through), the previous runs' files are kept as <c>log.1.txt</c> … <c>log.N.txt</c>,
/// it stops growing at <see cref="MaxFileBytes"/>, and a write that fails is dropped, with one line to standard
/// error the first time (later writes still try: the disk may have room again). Safe to call from any thread.
/// <para>Process-wide on purpose: one file and one console per process, written from any thread and from code
/// that runs outside any runtime (the command line, the window, shutdown).</para>
/// </summary>
public static partial class Log
{
    /// <summary>Earlier runs' files kept beside the current one.</summary>
    public const int KeptFiles = 3;

    private static readonly object Gate = new();
    private static readonly UTF8Encoding Utf8 = new(false);
    private static FileStream? file;
    private static long fileBytes;
    private static bool fileFull;
    private static bool fileFailing;
    private static bool? colourConsole;

    /// <summary>
    /// Lines written before the process's first file was opened, kept for it: the window opens beside the boot
    /// that opens the file, and what it says meanwhile belongs in the file too. Null once a file was opened.
    /// </summary>
    private static List<string>? beforeFirstFile = [];

    private const int MaxLinesBeforeFirstFile = 200;

    /// <summary>Lowest level written to the console.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>Lowest level written to the file; per-contact debug lines stay out of it unless asked for.</summary>
    public static LogLevel FileLevel { get; set; } = LogLevel.Info;

    /// <summary>The file's size cap; past it one last line says so and later entries go to the console only.</summary>
    public static long MaxFileBytes { get; set; } = 8L * 1024 * 1024;

    /// <summary>False silences the console (tests); the file and listeners still get every entry.</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Raised for every entry with its level and the original (tagged) text.</summary>
    public static event Action<LogLevel, string>? Written;

    public static string? FilePath { get; private set; }

    /// <summary>
    /// Starts writing to <paramref name="path"/>; an older file of that name becomes <c>&lt;name&gt;.1&lt;ext&gt;</c>
    /// (the oldest of <see cref="KeptFiles"/> is dropped). A previous log file is closed. Never throws: when
    /// the file cannot be opened the log goes on without it, after one line to standard error.
    /// <paramref name="firstLine"/>, when given, opens the file (which program and version wrote it).
    /// </summary>
    public static void OpenFile(string path, string? firstLine = null)
    {
        string? refused = null;
        lock (Gate)
        {
            CloseFileLocked();
            try
            {
                SafeFile.CreateNamedFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
                refused = MovePlanted(path);
                Rotate(path);
                file = SafeFile.OpenAppend(path);
                fileBytes = file.Length;
                FilePath = path;
                if (firstLine is not null)
                {
                    WriteFileText(Stamped(LogLevel.Info, firstLine));
                }
                var early = beforeFirstFile;
                beforeFirstFile = null;
                foreach (var line in early ?? [])
                {
                    WriteFileText(line);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file?.Dispose();
                file = null;
                Console.Error.WriteLine($"Log: cannot open '{path}' ({e.Message}); the log goes to the console only.");
            }
        }
        if (refused is not null)
        {
            Warning(refused);
        }
    }

    /// <summary>Keeps what is written from now on for the next file to open, as before the process's first (tests).</summary>
    internal static void KeepLinesForNextFile()
    {
        lock (Gate)
        {
            beforeFirstFile = [];
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            CloseFileLocked();
        }
    }

    private static void CloseFileLocked()
    {
        file?.Dispose();
        file = null;
        FilePath = null;
        fileBytes = 0;
        fileFull = false;
        fileFailing = false;
    }

    /// <summary>Anything but a plain file in the log's place is renamed away (a link keeps its target untouched).</summary>
    private static string? MovePlanted(string path)
    {
        var kind = SafeFile.Inspect(path);
        if (kind is FileKind.Missing or FileKind.Regular)
        {
            return null;
        }
        var aside = SafeFile.MoveAside(path, path + ".refused");
        return $"Log file '{path}' {SafeFile.Describe(kind)}; {(aside is null ? "it could not be moved aside" : $"moved to '{aside}'")}, a new log is started.";
    }

    private static void Rotate(string path)
    {
        if (SafeFile.Inspect(path) == FileKind.Missing)
        {
            return;
        }
        try
        {
            SafeFile.RemoveEntry(Numbered(path, KeptFiles));
            for (var i = KeptFiles - 1; i >= 1; i--)
            {
                var from = Numbered(path, i);
                if (SafeFile.Inspect(from) != FileKind.Missing)
                {
                    SafeFile.Move(from, Numbered(path, i + 1));
                }
            }
            SafeFile.Move(path, Numbered(path, 1));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The old log stays where it is and this run appends to it.
            Console.Error.WriteLine($"Log: cannot keep the previous log of '{path}' aside ({e.Message}); appending to it.");
        }
    }

    /// <summary><c>log.txt</c> with 2 gives <c>log.2.txt</c>.</summary>
    public static string Numbered(string path, int n)
    {
        var dir = Path.GetDirectoryName(path) ?? "";
        return Path.Combine(dir, $"{Path.GetFileNameWithoutExtension(path)}.{n.ToString(System.Globalization.CultureInfo.InvariantCulture)}{Path.GetExtension(path)}");
    }

    private static void WriteFileLine(LogLevel level, string message)
    {
        if (level < FileLevel)
        {
            return;
        }
        var line = Stamped(level, StripTags(message));
        Remember(line);
        if (file is null)
        {
            if (beforeFirstFile is { Count: < MaxLinesBeforeFirstFile } early)
            {
                early.Add(line);
            }
            return;
        }
        WriteFileText(line);
    }

    /// <summary>A line as the file has it: the local date and time to the millisecond, the level, the text.</summary>
    private static string Stamped(LogLevel level, string text) =>
        $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{Label(level)}] {text}\n";

    /// <summary>The last lines written (or meant for the file), for a crash report.</summary>
    public const int RecentLineCount = 40;

    private static readonly Queue<string> Recent = new(RecentLineCount);

    private static void Remember(string line)
    {
        if (Recent.Count == RecentLineCount)
        {
            Recent.Dequeue();
        }
        Recent.Enqueue(line);
    }

    /// <summary>The last <see cref="RecentLineCount"/> lines of the file's level or above, oldest first, as the file has them.</summary>
    public static string[] RecentLines()
    {
        lock (Gate)
        {
            return [.. Recent];
        }
    }

    private static void WriteFileText(string line)
    {
        if (file is null || fileFull)
        {
            return;
        }
        var bytes = Utf8.GetBytes(line);
        if (fileBytes + bytes.Length > MaxFileBytes)
        {
            fileFull = true;
            bytes = Utf8.GetBytes(Stamped(LogLevel.Warning, $"The log file reached its cap of {MaxFileBytes} bytes; later entries go to the console only."));
        }
        try
        {
            SafeFile.Write(file, FilePath!, bytes);
            fileBytes += bytes.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
        {
            if (!fileFailing)
            {
                fileFailing = true;
                Console.Error.WriteLine($"Log: writing to '{FilePath}' failed ({e.Message}); entries that cannot be written are dropped from the file (said once).");
            }
        }
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string? context = null) =>
        Write(LogLevel.Error, context is null ? e.ToString() : $"{context}: {e}");

    public static void Write(LogLevel level, string message)
    {
        message ??= "";
        lock (Gate)
        {
            WriteFileLine(level, message);
            if (ConsoleEnabled && level >= ConsoleLevel)
            {
                var writer = level >= LogLevel.Warning ? Console.Error : Console.Out;
                var colour = colourConsole ??= !Console.IsOutputRedirected && Environment.GetEnvironmentVariable("NO_COLOR") is null;
                var prefix = level switch
                {
                    LogLevel.Warning => colour ? "\u001b[33mwarning:\u001b[0m " : "warning: ",
                    LogLevel.Error => colour ? "\u001b[31merror:\u001b[0m " : "error: ",
                    _ => "",
                };
                writer.WriteLine(prefix + (colour ? ToAnsi(message) : StripTags(message)));
            }
        }
        Written?.Invoke(level, message);
    }

    private static string Label(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };

    [GeneratedRegex(@"</?(b|i|color(=[^>]*)?|size(=[^>]*)?)>", RegexOptions.IgnoreCase)]
    private static partial Regex TagPattern();

    /// <summary>The text with its rich-text tags removed.</summary>
    public static string StripTags(string text) => text.Contains('<') ? TagPattern().Replace(text, "") : text;

    /// <summary>Turns bold and colour tags into ANSI escape sequences (24-bit colour).</summary>
    public static string ToAnsi(string text)
    {
        if (!text.Contains('<'))
        {
            return text;
        }
        var colours = new Stack<string>();
        var bold = 0;
        return TagPattern().Replace(text, m =>
        {
            var tag = m.Value.ToLowerInvariant();
            if (tag == "<b>")
            {
                bold++;
                return "\u001b[1m";
            }
            if (tag == "</b>")
            {
                bold = Math.Max(0, bold - 1);
                return bold == 0 ? "\u001b[22m" : "";
            }
            if (tag.StartsWith("<color", StringComparison.Ordinal))
            {
                var code = ColourCode(m.Value[7..^1]);
                colours.Push(code);
                return code;
            }
            if (tag == "</color>")
            {
                if (colours.Count > 0)
                {
                    colours.Pop();
                }
                return colours.Count > 0 ? colours.Peek() : "\u001b[39m";
            }
            return "";
        });
    }

    private static string ColourCode(string value)
    {
        var v = value.Trim('"', '\'', ' ');
        if (v.StartsWith('#') && (v.Length == 7 || v.Length == 9)
            && int.TryParse(v.AsSpan(1, 6), System.Globalization.NumberStyles.HexNumber, null, out var rgb))
        {
            return $"\u001b[38;2;{(rgb >> 16) & 255};{(rgb >> 8) & 255};{rgb & 255}m";
        }
        return v.ToLowerInvariant() switch
        {
            "red" => "\u001b[31m",
            "green" => "\u001b[32m",
            "yellow" => "\u001b[33m",
            "blue" => "\u001b[34m",
            "magenta" => "\u001b[35m",
            "cyan" => "\u001b[36m",
            "white" => "\u001b[37m",
            "orange" => "\u001b[38;2;255;165;0m",
            _ => "\u001b[39m",
        };
    }
}
