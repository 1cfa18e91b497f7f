using System.Globalization;
using Engine;

namespace App;

/// <summary>
/// The common start, told from the command line by a scan of its own: no arguments, or only options that open the
/// window the usual way and that the parser cannot reject. Such a start opens the window at once and boots beside
/// it with the options the scan read, since opening the window is the longest step of the start; the parser, whose
/// first use costs a tenth of the boot, is not loaded. Anything else (another size, the editor, the bot, no window,
/// help, a value the scan does not vouch for) is left to the ordinary start, which parses first.
/// </summary>
internal sealed record WindowFirst
{
    /// <summary>The run's options, as the parser reads these arguments; the scan reads them itself, so the common start does not load the parser.</summary>
    public required RunOptions Options { get; init; }

    /// <summary>The value of --data-dir, if given.</summary>
    public string? DataDir => Options.DataDir;

    /// <summary>The value of --msaa, if given.</summary>
    public int? Msaa => Options.Msaa;

    /// <summary>The data folder the run will use.</summary>
    public string Folder => Path.GetFullPath(DataDir ?? AppInfo.DefaultDataPath(GameHost.DataFolderName));

    /// <summary>The plan for <paramref name="args"/>, or null when they are for the ordinary start.</summary>
    public static WindowFirst? Plan(string[] args)
    {
        var options = new RunOptions();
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
                options = options with { Console = true };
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
                    options = options with { DataDir = value };
                    break;
                case 4:
                    options = options with { Scene = value };
                    break;
                case 8 when InRange(value, 0, int.MaxValue) is { } frames:
                    options = options with { Frames = frames };
                    break;
                case 16 when InRange(value, 0, 1000) is { } fps:
                    options = options with { Fps = fps };
                    break;
                case 32 when InRange(value, int.MinValue, int.MaxValue) is { } seed:
                    options = options with { Seed = seed };
                    break;
                case 64 when value is "0" or "4":
                    options = options with { Msaa = value[0] - '0' };
                    break;
                default:
                    return null;
            }
        }
        // Without a usable default folder the ordinary start says so.
        if (options.DataDir is null && AppInfo.FindDefaultDataPath(GameHost.DataFolderName, out _) is null)
        {
            return null;
        }
        return new WindowFirst { Options = options.WithAbsolutePaths() };
    }

    /// <summary>A value the parser takes as it is: not blank, not an option, not a response file.</summary>
    private static bool Plain(string value) => !string.IsNullOrWhiteSpace(value) && value[0] is not ('-' or '@');

    private static int? InRange(string value, int min, int max) =>
        int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max ? v : null;
}
