using System.CommandLine;
using System.Reflection;

namespace App;

internal static class Program
{
    /// <summary>The version of the game: the informational version of this assembly (the project's Version).</summary>
    public static string Version =>
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>The log's first line: the game, its version and where it runs.</summary>
    public static string Banner =>
        $"Ricochet Run {Version} ({System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version})";

    private static int Main(string[] args)
    {
        ParentConsole.Attach();
        Engine.CrashReport.Install(Banner);
        Engine.StartTrace.Mark("main");
        try
        {
            // The common start opens the window at once and boots beside it, with the options the scan read; it
            // loads the GL driver once its own threads are started.
            if (WindowFirst.Plan(args) is { } plan)
            {
                // The game's own window reads no typed text (the editor, which does, starts the ordinary way). Set
                // before any thread of this program's own starts.
                Engine.Raylib.ComposeTable.SkipForThisProcess();
                return Engine.Raylib.DisplayProbe.IsAvailable(out var why) ? GameHost.RunWindowFirst(plan) : GameHost.NoDisplay(why);
            }
            if (OpensWindow(args))
            {
                Engine.Raylib.GlDriver.LoadSoon();
            }
            return Run(args, Console.Out, Console.Error, static o => o.Balance ? Balance.BalanceCommand.Run(o) : o.Replay is not null ? Say(o, Replay.ReplayRun.Run) : GameHost.Run(o, startProfile: true));
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Ricochet Run failed: {e.Message}");
            return ExitCodes.Failure;
        }
    }

    /// <summary>The first line of a replay: which content folder it reads (a game run's log and the lab say it themselves).</summary>
    private static int Say(RunOptions options, Func<RunOptions, int> tool)
    {
        Console.WriteLine(Content.Levels.ContentFolder.Describe(options.Content));
        return tool(options);
    }

    /// <summary>
    /// Whether these arguments will open the window, told before they are read: none of the options that run
    /// without one. A wrong guess only costs or misses the early load of the GL driver.
    /// </summary>
    internal static bool OpensWindow(string[] args)
    {
        foreach (var a in args)
        {
            if (a is "--headless" or "--help" or "-h" or "-?" or "/h" or "/?" or "--version" or "--balance")
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Why a run without --data-dir cannot start, in the player's words.</summary>
    internal static string NoDataFolder(string problem) => $"No folder for the saves: {problem}. Name one with --data-dir DIR.";

    /// <summary>Parses and checks <paramref name="args"/>; help and the version are printed, a valid run is started.</summary>
    internal static int Run(string[] args, TextWriter output, TextWriter error, Func<RunOptions, int> run) =>
        Read(args, output, error, out var options) is { } code ? code : run(options!);

    /// <summary>
    /// Parses and checks <paramref name="args"/> into <paramref name="options"/>. An exit code when there is nothing
    /// to run: help or the version (printed to <paramref name="output"/>), or bad arguments (the problem printed to
    /// <paramref name="error"/>).
    /// </summary>
    internal static int? Read(string[] args, TextWriter output, TextWriter error, out RunOptions? options)
    {
        options = null;
        var cli = new AppCommandLine();
        var parsed = cli.Root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors)
            {
                error.WriteLine(e.Message);
            }
            error.WriteLine("Run with --help to list the options.");
            return ExitCodes.BadArguments;
        }
        if (AppCommandLine.IsHelp(parsed))
        {
            parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return ExitCodes.Success;
        }
        if (cli.IsVersion(parsed))
        {
            // This program's own version, whichever process hosts it.
            output.WriteLine(Version);
            return ExitCodes.Success;
        }
        var read = cli.Read(parsed);
        Engine.StartTrace.Mark("command line read");
        if (AppCommandLine.Check(read) is { } problem)
        {
            error.WriteLine(problem);
            return ExitCodes.BadArguments;
        }
        // A replay without a folder plays in a temporary one; every other run keeps its saves in the user's.
        if (read.DataDir is null && read.Replay is null && Engine.AppInfo.FindDefaultDataPath(GameHost.DataFolderName, out var noFolder) is null)
        {
            error.WriteLine(NoDataFolder(noFolder));
            return ExitCodes.BadArguments;
        }
        options = read;
        return null;
    }
}
