/*
 * Reads the version from the build's props file and compares it with what the program reports,
 * what a recording stores and what the log begins with. The expected value is read once, when the
 * class is first used, by climbing from the test assembly's folder. The other checks build on
 * Program.Version, which the first test ties to the props.
 */
using System.Text.RegularExpressions;
using App;
using App.Replay;
using Engine;

namespace App.Tests;

/// <summary>The version set once in the build's props reaches every place that shows or stores it.</summary>
[Collection(nameof(GameHost))]
public sealed partial class VersionTests
{
    /// <summary>The Version of Directory.Build.props at the top of the checkout the tests were built from.</summary>
    public static string ProjectVersion { get; } = ReadProjectVersion();

    private static string ReadProjectVersion()
    {
        // The nearest props file with a Version wins; one without it is passed over and the climb
        // goes on.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var props = Path.Combine(dir.FullName, "Directory.Build.props");
            if (File.Exists(props) && VersionElement().Match(File.ReadAllText(props)) is { Success: true } m)
            {
                return m.Groups[1].Value;
            }
        }
        throw new InvalidOperationException("No Directory.Build.props with a Version above the test folder.");
    }

    [GeneratedRegex(@"<Version>([^<]+)</Version>")]
    private static partial Regex VersionElement();

    [Fact]
    public void TheProgramsVersion_IsTheProjectVersion_WithAtMostBuildMetadata()
    {
        // Escaping keeps the dots literal. For a version 1.2.3 this accepts "1.2.3" and
        // "1.2.3+abc" but not "1.2.30".
        Assert.Matches("^" + Regex.Escape(ProjectVersion) + @"(\+[0-9A-Za-z.-]+)?$", Program.Version);
    }

    [Fact]
    public void ARecording_StoresTheBuild_TheProgramsVersionWithItsAssemblies()
    {
        Assert.Matches("^" + Regex.Escape(Program.Version) + ", assemblies [0-9a-f]{12}$", ReplayFile.CurrentBuild);
        Assert.Equal(ReplayFile.CurrentBuild, new ReplayFile().Build);
    }

    [Fact]
    public void TheLogsFirstLine_NamesTheGameAndItsVersion()
    {
        using var folder = new TestFolder();
        var console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        try
        {
            Assert.Equal(ExitCodes.Success, GameHost.Run(new RunOptions { Headless = true, Frames = 2, DataDir = folder.Path }));
        }
        finally
        {
            // Closes the log before its first line is read back below.
            Log.CloseFile();
            Log.ConsoleEnabled = console;
        }
        var first = File.ReadLines(Path.Combine(folder.Path, "log.txt")).First();
        // After its time stamp, as every line of the file.
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[info\] ", first);
        // Skips the two characters of "] " that end the level, leaving the message itself.
        Assert.StartsWith($"Ricochet Run {Program.Version} (", first[(first.IndexOf("] ", StringComparison.Ordinal) + 2)..], StringComparison.Ordinal);
    }
}
