/*
 * Holds WindowFirst.Plan, a quick scan of the raw arguments, to what the full parser behind
 * Program.Read makes of them. The scan may give up on any command line by returning null, but a
 * plan it does return must match the parser's options and lead to the same window. A table fixes
 * which starts are planned, random command lines look for disagreement, and a last case covers the
 * options the scan takes.
 */
using CsCheck;

namespace App.Tests;

/// <summary>The common start opens the window before the command line is read; the scan must never outguess the parser.</summary>
public sealed class WindowFirstTests
{
    /// <summary>
    /// The values after the third fill args, so the first row is an empty command line. The refused
    /// rows include other kinds of run, repeated options, the "--frames=6" form, values that are
    /// missing or out of range, and a bare word.
    /// </summary>
    [Theory]
    [InlineData(true, null, null)]
    [InlineData(true, "/tmp/rr", null, "--data-dir", "/tmp/rr")]
    [InlineData(true, "d", 4, "--frames", "6", "--fps", "0", "--data-dir", "d", "--msaa", "4")]
    [InlineData(true, null, 0, "--console", "--seed", "7", "--scene", "engine-demo", "--msaa", "0")]
    [InlineData(false, null, null, "--seed", "-3")]
    [InlineData(false, null, null, "--headless")]
    [InlineData(false, null, null, "--help")]
    [InlineData(false, null, null, "--version")]
    [InlineData(false, null, null, "--width", "540")]
    [InlineData(false, null, null, "--edit", "Level03")]
    [InlineData(false, null, null, "--autoplay")]
    [InlineData(false, null, null, "--screenshot", "a.png", "--frames", "3")]
    [InlineData(false, null, null, "--frames=6")]
    [InlineData(false, null, null, "--frames", "6", "--frames", "7")]
    [InlineData(false, null, null, "--frames", "many")]
    [InlineData(false, null, null, "--frames", "-1")]
    [InlineData(false, null, null, "--fps", "5000")]
    [InlineData(false, null, null, "--msaa", "2")]
    [InlineData(false, null, null, "--data-dir")]
    [InlineData(false, null, null, "--data-dir", " ")]
    [InlineData(false, null, null, "--data-dir", "@more.rsp")]
    [InlineData(false, null, null, "--scene", "--console")]
    [InlineData(false, null, null, "Level03")]
    public void Only_a_start_that_opens_the_usual_window_and_reads_cleanly_opens_it_first(bool planned, string? dataDir, int? msaa, params string[] args)
    {
        var plan = WindowFirst.Plan(args);
        Assert.Equal(planned, plan is not null);
        if (plan is not null)
        {
            // A folder that was not named stays null; a relative one such as "d" comes back as a
            // full path.
            Assert.Equal(dataDir is null ? null : Path.GetFullPath(dataDir), plan.DataDir);
            Assert.Equal(msaa, plan.Msaa);
        }
    }

    /// <summary>
    /// The numbers crowd the places where two readers may differ: signs, leading zeros, and both
    /// sides of the int limit, 2147483647 and 2147483648.
    /// </summary>
    private static readonly Gen<string> Tokens = Gen.OneOf(
        "--console", "--data-dir", "--scene", "--frames", "--fps", "--seed", "--msaa", "--headless", "--width", "--autoplay",
        "--watch", "--levels", "--screenshot", "--edit", "0", "4", "6", "-1", "1001", "+5", "007", "2147483647", "2147483648",
        "+2147483647", "99999999999999999999", "+", "+-1", "1.5", "1e3", "x",
        "engine-demo", "", "a b", "@f", "--frames=3");

    // Loose tokens, and options each followed by a value more often than not, so that many draws are plans.
    private static readonly Gen<string[]> Args = Gen.OneOf(
        Tokens.Array[0, 8],
        Gen.Select(Tokens, Tokens, Gen.Bool).Array[0, 5].Select(pairs =>
        {
            var args = new List<string>();
            foreach (var (option, value, flag) in pairs)
            {
                args.Add(option);
                // A true flag drops the value, so the next option follows directly, as after
                // "--console"; five pairs give at most ten arguments.
                if (!flag)
                {
                    args.Add(value);
                }
            }
            return args.ToArray();
        }));

    [Fact]
    public void Whatever_the_scan_plans_the_parser_reads_the_same_way_and_opens_the_same_window()
    {
        using var output = new StringWriter();
        var planned = 0;
        Args.Sample(args =>
        {
            if (WindowFirst.Plan(args) is not { } plan)
            {
                // A refusal passes, since the parser then decides alone.
                return true;
            }
            planned++;
            var code = Program.Read(args, output, output, out var options);
            // Both calls get the same other arguments, so a difference between the two windows can
            // only come from the options.
            var opened = Startup.StartWindow.SettingsFor(plan.Options, plan.Msaa, null, null);
            var run = options is null ? null : Startup.StartWindow.SettingsFor(options, plan.Msaa, null, null);
            // The order matters: run is null when the parser gave no options, and the comparison
            // with the plan's options has then already ended the expression before run is read.
            return code is null && options == plan.Options && AppCommandLine.Check(plan.Options) is null
                && run!.Width == opened.Width && run.Height == opened.Height && run.Title == opened.Title && run.Hidden == opened.Hidden;
        }, iter: 3000);
        // The draws must reach the scan's side of the question, not only its refusals.
        Assert.True(planned > 100, $"only {planned} draws were plans");
    }

    [Fact]
    public void The_scan_reads_every_option_it_takes()
    {
        // The options are compared as a whole by value, so one that the scan skipped or misread
        // shows up as a difference.
        var plan = WindowFirst.Plan(["--console", "--data-dir", "d", "--scene", "Level02", "--frames", "6", "--fps", "0", "--seed", "7", "--msaa", "4"]);
        Assert.Equal(
            new RunOptions { Console = true, DataDir = Path.GetFullPath("d"), Scene = "Level02", Frames = 6, Fps = 0, Seed = 7, Msaa = 4 },
            plan?.Options);
    }
}
