/*
 * Turns the command line into one run and the run's result into the process exit code. Main passes
 * Run the console streams and a delegate that picks the mode. Run answers help and version itself
 * and reaches the delegate only with options that parsed and passed the check.
 */
using System.CommandLine;
using System.Reflection;

namespace App;

internal static class Program
{
    /// <summary>The version of the game: the informational version of this assembly (the project's Version).</summary>
    public static string Version =>
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    private static int Main(string[] args)
    {
        Engine.StartTrace.Mark("main");
        try
        {
            // Balance is tested first, so it would win over a replay if both were set; only the
            // plain game asks for the start profile.
            return Run(args, Console.Out, Console.Error, static o => o.Balance ? Balance.BalanceCommand.Run(o) : o.Replay is not null ? Replay.ReplayRun.Run(o) : GameHost.Run(o, startProfile: true));
        }
        catch (Exception e)
        {
            // Catches what escapes parsing or the chosen mode, so the process ends with code 1
            // instead of an unhandled exception.
            Console.Error.WriteLine($"Ricochet Run failed: {e.Message}");
            return ExitCodes.Failure;
        }
    }

    /// <summary>Parses and checks <paramref name="args"/>; help and the version are printed, a valid run is started.</summary>
    internal static int Run(string[] args, TextWriter output, TextWriter error, Func<RunOptions, int> run)
    {
        var cli = new AppCommandLine();
        var parsed = cli.Root.Parse(args);
        // Must precede Read, which then never sees arguments that failed to parse.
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
            // Passing the writers sends the help text to the caller's output; Invoke's own result
            // is ignored.
            parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return ExitCodes.Success;
        }
        if (cli.IsVersion(parsed))
        {
            // This program's own version, whichever process hosts it.
            output.WriteLine(Version);
            return ExitCodes.Success;
        }
        var options = cli.Read(parsed);
        Engine.StartTrace.Mark("command line read");
        if (AppCommandLine.Check(options) is { } problem)
        {
            error.WriteLine(problem);
            return ExitCodes.BadArguments;
        }
        return run(options);
    }
}
