/*
 * Checks which content folder the tools resolve, and that what a tool plays or replays comes from
 * that folder. The resolution tests build small folder trees and ask ContentFolder, AppCommandLine
 * and EditorSession for paths. The two run tests work on a disposable copy of the built content,
 * play it once as it is, edit one level's text through Change, and run again. The lab test starts
 * the game as a child process and compares the CSV files it leaves; the recording test plays and
 * replays inside the test process. The unedited run has to come first, as it is what the edited
 * one is measured against.
 */
using System.Diagnostics;
using System.Globalization;
using App;
using App.Replay;
using Content.Levels;

namespace App.Tests;

/// <summary>Every tool reads the same content folder: the one named, the checkout's source, or the build's own.</summary>
[Collection(nameof(GameHost))]
public sealed class ContentFolderTests
{
    /// <summary>
    /// Resolved from the running test's output directory, so it does not depend on the working
    /// directory.
    /// </summary>
    private static string ShippedContent => Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>A copy of the shipped content, optionally with one level's text changed.</summary>
    private static TestFolder CopyOfContent()
    {
        // The caller owns the returned folder and disposes it; edits made there do not reach the
        // shipped files, which other tests read.
        var folder = new TestFolder();
        foreach (var file in Directory.GetFiles(ShippedContent, "*", SearchOption.AllDirectories))
        {
            // The path relative to the source is kept, so a file in a subfolder such as Levels
            // lands in the same subfolder of the copy.
            var target = Path.Combine(folder.Path, Path.GetRelativePath(ShippedContent, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return folder;
    }

    /// <summary>
    /// Rewrites a level file in place, replacing each occurrence of the given text.
    /// </summary>
    private static void Change(string content, string level, string from, string to)
    {
        var path = LevelFiles.PathIn(content, level);
        var text = File.ReadAllText(path);
        // Replace returns the text unchanged when nothing matches, so without this check a
        // reformatted level would leave the test comparing two identical runs.
        Assert.Contains(from, text, StringComparison.Ordinal);
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("checkout", "bin/Debug", "checkout/src/Content/Data")]
    [InlineData("no marker", "bin/Debug", "bin/Debug/Content")]
    [InlineData("no levels", "bin/Debug", "bin/Debug/Content")]
    [InlineData("given", "bin/Debug", "elsewhere")]
    public void TheContentFolder_IsTheOneGiven_ElseTheCheckoutsSource_ElseTheBuilds(string layout, string exe, string expected)
    {
        using var folder = new TestFolder();
        var root = folder.Path;
        // The executable sits two levels below the tree's root, for example
        // root/checkout/bin/Debug, so going up twice from exeDir gives root/checkout.
        var exeDir = Directory.CreateDirectory(Path.Combine(root, layout == "checkout" ? "checkout" : "tree", exe)).FullName;
        var tree = Path.GetFullPath(Path.Combine(exeDir, "..", ".."));
        // Each of the two fallback layouts lacks just one sign of a checkout: the marker file
        // here, or the Levels folder below. Either lack alone must send the result to the build's
        // own content.
        if (layout != "no marker")
        {
            File.WriteAllText(Path.Combine(tree, ContentFolder.CheckoutMarker), "");
        }
        Directory.CreateDirectory(Path.Combine(tree, "src", "Content", "Data", layout == "no levels" ? "Resources" : "Levels"));
        // This layout has the marker and the Levels folder too, so it shows that a named folder
        // wins over a usable checkout. The folder is not created: Resolve returns the path all the
        // same.
        var given = layout == "given" ? Path.Combine(root, "elsewhere") : null;
        // The fallback layouts live under "tree", so their wanted path is built from exeDir and
        // not from the expected column.
        var want = layout switch
        {
            "checkout" => Path.Combine(root, expected),
            "given" => Path.Combine(root, expected),
            _ => Path.Combine(exeDir, "Content"),
        };
        Assert.Equal(Path.GetFullPath(want), ContentFolder.Resolve(given, exeDir));
        Assert.StartsWith("content: " + Path.GetFullPath(want) + " (", ContentFolder.Describe(given, exeDir), StringComparison.Ordinal);
    }

    [Fact]
    public void ALevelNameToEdit_IsResolvedInTheContentFolder_WithoutARuntime()
    {
        using var content = new TestFolder();
        // Before any run exists, as the command line is checked.
        Assert.Null(AppCommandLine.Check(new RunOptions { Edit = "Level04", Content = content.Path }));
        // No level file is written into the folder, so these paths come from the names alone;
        // "new" becomes Level01.json there.
        Assert.Equal(Path.Combine(content.Path, "Levels", "Level04.json"), Content.Editor.EditorSession.Resolve("Level04", content.Path));
        Assert.Equal(Path.Combine(content.Path, "Levels", "Level01.json"), Content.Editor.EditorSession.Resolve("new", content.Path));
        // Check returns null for options it accepts and a message for those it refuses.
        Assert.Contains("does not exist", AppCommandLine.Check(new RunOptions { Content = content.PathOf("missing") }), StringComparison.Ordinal);
        var parsed = new AppCommandLine();
        var options = parsed.Read(parsed.Root.Parse(["--content", "rel/dir"]));
        // A relative folder is made absolute as the command line is read, against the working
        // directory of that moment.
        Assert.Equal(Path.GetFullPath("rel/dir"), options.Content);
    }

    /// <summary>
    /// Runs the built game to its end and returns its exit code with its standard output, followed
    /// by its error stream.
    /// </summary>
    private static async Task<(int Code, string Output)> Program(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "RicochetRun.dll"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        using var game = Process.Start(start)!;
        // Both streams are read at once: if one were left unread, the child could block on a full
        // pipe and never close the other.
        var error = game.StandardError.ReadToEndAsync();
        var output = await game.StandardOutput.ReadToEndAsync() + await error;
        await game.WaitForExitAsync();
        return (game.ExitCode, output);
    }

    /// <summary>
    /// Looks the column up by its header, so columns may move, and reads the first row below the
    /// header. A missing header gives index -1 and the read throws.
    /// </summary>
    private static double FinishSeconds(string csv)
    {
        var lines = File.ReadAllLines(csv);
        var column = Array.IndexOf(lines[0].Split(','), "finish_seconds_p50");
        return double.Parse(lines[1].Split(',')[column], CultureInfo.InvariantCulture);
    }

    [Fact]
    public async Task ALevelChangedInTheContentFolder_IsWhatTheLabPlaysNext()
    {
        using var content = CopyOfContent();
        using var before = new TestFolder();
        using var after = new TestFolder();
        var (code, output) = await Program("--balance", "--content", content.Path, "--levels", "2", "--seeds", "1", "--jobs", "2", "--data-dir", before.Path);
        Assert.Equal(0, code);
        Assert.StartsWith($"content: {content.Path} (--content)", output, StringComparison.Ordinal);
        Change(content.Path, "Level02", "\"speed\": 6", "\"speed\": 12");
        (code, output) = await Program("--balance", "--content", content.Path, "--levels", "2", "--seeds", "1", "--jobs", "2", "--data-dir", after.Path);
        // Exit code 1 is accepted for the edited level, since only the CSV of this run matters
        // here.
        Assert.True(code is 0 or 1, output);
        var slow = FinishSeconds(before.PathOf("balance", "balance.csv"));
        var fast = FinishSeconds(after.PathOf("balance", "balance.csv"));
        // Twice the speed need not halve the time exactly, so a quarter less is enough: a finish
        // of 20 s must drop below 15 s.
        Assert.True(fast < slow * 0.75, $"finish {slow} s at speed 6, {fast} s at speed 12");
    }

    [Fact]
    public void ARecording_IsReplayedOnTheContentFolderItNames_AndALevelChangedThereIsRefused()
    {
        using var content = CopyOfContent();
        using var data = new TestFolder();
        Assert.Equal(ExitCodes.Success, GameHost.Run(new RunOptions { Headless = true, Frames = 120, DataDir = data.Path, Seed = 3, Content = content.Path }));
        var recording = Directory.GetFiles(data.PathOf("replays"), "run-*")[0];
        Assert.Contains("Level01", ReplayFile.Load(recording).Levels.Keys);
        // Each replay writes to a data folder of its own, so neither adds to the folder that holds
        // the recording.
        int Replay()
        {
            using var into = new TestFolder();
            return ReplayRun.Run(new RunOptions { Headless = true, Replay = recording, DataDir = into.PathOf("data"), Content = content.Path });
        }
        // Succeeding on the unchanged copy first ties the later refusal to the edit.
        Assert.Equal(ExitCodes.Success, Replay());
        Change(content.Path, "Level01", "\"speed\": 6", "\"speed\": 6.5");
        Assert.Matches(@"level Level01 changed: [\w.\[\]]*speed is 6 in the recording and 6\.5 now", ReplayFile.Load(recording).RefusalReason(content.Path));
        Assert.Equal(ExitCodes.BadArguments, Replay());
    }
}
