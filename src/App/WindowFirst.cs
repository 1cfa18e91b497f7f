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
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Length; i++)
        {
            // Unknown, repeated or in another spelling (--frames=6): the parser has the last word.
            if (OptionTable.Find(args[i]) is not { Early: true } entry || !seen.Add(entry.Name))
            {
                return null;
            }
            string? value = null;
            if (entry is not OptionTable.Flag)
            {
                if (++i >= args.Length || !Plain(args[i]))
                {
                    return null;
                }
                value = args[i];
            }
            if (entry.Scan(value) is not { } set)
            {
                return null;
            }
            options = set(options);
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
}
