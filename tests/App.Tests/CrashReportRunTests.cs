/*
 * Checks what a crash leaves behind, once through a real child process and once by calling
 * CrashReport.Write directly. In the first test the startup hook in CrashDrill waits for a line in
 * the child's log and then throws on its own thread; the test reads the report, the error stream
 * and the save afterwards. The second test needs no child: it opens and closes the process-wide
 * Log around two calls, as the open log decides whether a report file is written.
 */
using System.Diagnostics;
using App;
using Engine;
using Engine.Tests.IO;

namespace App.Tests;

/// <summary>The game ending on an exception nothing caught, on a thread of its own or on the run's.</summary>
[Collection(nameof(GameHost))]
public sealed class CrashReportRunTests
{
    [UnixFact]
    public void An_exception_on_another_thread_leaves_a_crash_report_in_the_data_folder_and_the_saves_as_they_were()
    {
        using var cwd = new TestFolder();
        using var data = new TestFolder();
        // Written before the start, so the last assertion can show that the crash left it
        // untouched.
        var save = data.PathOf("GameModel.save");
        File.WriteAllText(save, "{\"Level\":4,\"Money\":77}");
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = cwd.Path,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "RicochetRun.dll"), "--headless", "--data-dir", data.Path })
        {
            start.ArgumentList.Add(a);
        }
        // A thread of the test's own in the game's process (see CrashDrill), which throws once the game is up.
        start.Environment["DOTNET_STARTUP_HOOKS"] = typeof(CrashReportRunTests).Assembly.Location;
        // The hook polls this file, so it has to be the log the game writes in its data folder;
        // with any other path the drill would not throw and the wait below would run out.
        start.Environment[CrashDrill.Variable] = data.PathOf("log.txt");
        using var game = Process.Start(start)!;
        // Both streams are drained while the game runs, so that a full pipe cannot stall it before
        // the crash.
        var errors = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        // The wait is bounded because a game that does not crash would keep running; it is then
        // killed with its children.
        if (!game.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            game.Kill(entireProcessTree: true);
            Assert.Fail("the game did not crash");
        }

        Assert.NotEqual(0, game.ExitCode);
        var report = Assert.Single(Directory.GetFiles(data.Path, "crash-*.txt"));
        Assert.Contains($"the crash report is in {report}", errors.Result, StringComparison.Ordinal);
        var text = File.ReadAllText(report);
        Assert.Contains($"Ricochet Run {Program.Version}", text, StringComparison.Ordinal);
        Assert.Contains("System.InvalidOperationException: " + CrashDrill.Message, text, StringComparison.Ordinal);
        // The stack trace has to name the hook, which shows that the report describes the
        // exception of the extra thread.
        Assert.Contains("at StartupHook.", text, StringComparison.Ordinal);
        Assert.Contains("[info] Game state: Loading -> StartMenu", text, StringComparison.Ordinal);
        Assert.Equal("{\"Level\":4,\"Money\":77}", File.ReadAllText(save));
    }

    [Fact]
    public void A_run_that_fails_on_its_own_thread_leaves_a_report_too_and_without_a_log_the_report_goes_to_the_error_stream()
    {
        using var data = new TestFolder();
        // The console switch is shared by the whole process, so its value is kept and put back in
        // the finally block.
        var console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        try
        {
            Log.OpenFile(data.PathOf("log.txt"));
            Log.Info("the line before");
            // Really thrown and caught, not just constructed, so the exception carries a stack
            // trace as a crash would.
            static void Broken() => throw new InvalidOperationException("broken on purpose");
            var thrown = Assert.Throws<InvalidOperationException>(Broken);
            var error = new StringWriter();
            var path = CrashReport.Write(thrown, "Product 1.2.3", error);

            Assert.Equal(data.Path, Path.GetDirectoryName(path));
            Assert.Matches(@"^crash-\d{8}-\d{6}-\d{3}\.txt$", Path.GetFileName(path));
            var text = File.ReadAllText(path!);
            Assert.StartsWith("Product 1.2.3 crashed at ", text, StringComparison.Ordinal);
            Assert.Contains("broken on purpose", text, StringComparison.Ordinal);
            Assert.Matches(@"\n\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[info\] the line before\n", text);
            Assert.Contains(path!, error.ToString(), StringComparison.Ordinal);

            // With the log closed, Write returns null and puts the exception's text on the given
            // writer; the folder still holds just the first report.
            Log.CloseFile();
            var alone = new StringWriter();
            Assert.Null(CrashReport.Write(thrown, "Product 1.2.3", alone));
            Assert.Contains("broken on purpose", alone.ToString(), StringComparison.Ordinal);
            Assert.Single(Directory.GetFiles(data.Path, "crash-*.txt"));
        }
        finally
        {
            // Closes the log also when an assertion failed before the close above, so that later
            // tests do not write into this folder.
            Log.CloseFile();
            Log.ConsoleEnabled = console;
        }
    }
}
