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
/// Safe to call from any thread.
/// </summary>
public static partial class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? file;
    private static bool? colourConsole;

    /// <summary>Lowest level written to the console; the file gets everything from Debug up.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>False silences the console (tests); the file and listeners still get every entry.</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Raised for every entry with its level and the original (tagged) text.</summary>
    public static event Action<LogLevel, string>? Written;

    public static string? FilePath { get; private set; }

    /// <summary>Starts writing to <paramref name="path"/>, replacing an older file of that name; a previous log file is closed.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
            FilePath = path;
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
            FilePath = null;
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
            if (file is not null)
            {
                file.WriteLine($"{DateTime.Now:HH:mm:ss.fff} [{Label(level)}] {StripTags(message)}");
            }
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
