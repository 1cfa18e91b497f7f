namespace App;

internal static class Program
{
    private static int Main(string[] args)
    {
        try
        {
            return Run(args);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Ricochet Run failed: {e.Message}");
            return ExitCodes.Failure;
        }
    }

    private static int Run(string[] args)
    {
        var cli = new AppCommandLine();
        var parsed = cli.Root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors)
            {
                Console.Error.WriteLine(e.Message);
            }
            Console.Error.WriteLine("Run with --help to list the options.");
            return ExitCodes.BadArguments;
        }
        if (AppCommandLine.IsHelp(parsed))
        {
            parsed.Invoke();
            return ExitCodes.Success;
        }
        var options = cli.Read(parsed);
        if (AppCommandLine.Check(options) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return ExitCodes.BadArguments;
        }
        return options.Replay is not null ? Replay.ReplayRun.Run(options) : GameHost.Run(options);
    }
}
