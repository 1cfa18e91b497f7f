using System.Globalization;
using Engine;

namespace App;

/// <summary>
/// The common start, told from the command line before it is read: no arguments, or only options that open the
/// window the usual way and that the reading cannot reject. Such a start opens the window at once and reads the
/// command line on the boot thread beside it, since opening the window is the longest step of the start and
/// reading the command line the first. Anything else (another size, the editor, the bot, no window, help, a value
/// the scan does not vouch for) is left to the ordinary start, which reads first.
/// </summary>
internal sealed record WindowFirst
{
    /// <summary>The value of --data-dir, if given.</summary>
    public string? DataDir { get; init; }

    /// <summary>The value of --msaa, if given.</summary>
    public int? Msaa { get; init; }

    /// <summary>The data folder the run will use.</summary>
    public string Folder => Path.GetFullPath(DataDir ?? AppInfo.DefaultDataPath(GameHost.DataFolderName));

    /// <summary>The plan for <paramref name="args"/>, or null when they are for the ordinary start.</summary>
    public static WindowFirst? Plan(string[] args)
    {
        string? dataDir = null;
        int? msaa = null;
        var seen = 0;
        for (var i = 0; i < args.Length; i++)
        {
            var (bit, takesValue) = args[i] switch
            {
                "--console" => (1, false),
                "--data-dir" => (2, true),
                "--scene" => (4, true),
                "--frames" => (8, true),
                "--fps" => (16, true),
                "--seed" => (32, true),
                "--msaa" => (64, true),
                _ => (0, false),
            };
            // Unknown, repeated or in another spelling (--frames=6): the parser has the last word.
            if (bit == 0 || (seen & bit) != 0)
            {
                return null;
            }
            seen |= bit;
            if (!takesValue)
            {
                continue;
            }
            if (++i >= args.Length || !Plain(args[i]))
            {
                return null;
            }
            var value = args[i];
            switch (bit)
            {
                case 2:
                    dataDir = value;
                    break;
                case 8 when !InRange(value, 0, int.MaxValue):
                case 16 when !InRange(value, 0, 1000):
                case 32 when !InRange(value, int.MinValue, int.MaxValue):
                    return null;
                case 64:
                    if (value is not ("0" or "4"))
                    {
                        return null;
                    }
                    msaa = value[0] - '0';
                    break;
            }
        }
        return new WindowFirst { DataDir = dataDir, Msaa = msaa };
    }

    /// <summary>A value the parser takes as it is: not blank, not an option, not a response file.</summary>
    private static bool Plain(string value) => !string.IsNullOrWhiteSpace(value) && value[0] is not ('-' or '@');

    private static bool InRange(string value, int min, int max) =>
        int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max;
}
