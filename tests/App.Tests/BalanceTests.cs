using System.Diagnostics;
using App;
using App.Balance;
using Engine;
using Engine.Tests.IO;

namespace App.Tests;

[Collection(nameof(GameHost))]
public sealed class BalanceTests
{
    private static string ShippedContent => Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>A copy of the shipped content with one level file's text changed.</summary>
    private static TestFolder ContentWith(string level, string from, string to)
    {
        var folder = new TestFolder();
        var dir = folder.Path;
        foreach (var file in Directory.GetFiles(ShippedContent, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(dir, Path.GetRelativePath(ShippedContent, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var path = Path.Combine(dir, "Levels", level + ".json");
        var text = File.ReadAllText(path);
        Assert.Contains(from, text, StringComparison.Ordinal);
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));
        return folder;
    }

    [Fact]
    public void ALevelEditedToTrapTheBall_IsFlaggedForItsBallInPlayShare()
    {
        // Level03's zone pad moved onto the launch line: the straight launch ping-pongs between it and the runner's paddle.
        using var content = ContentWith("Level03", "\"position\": [2.8, 16]", "\"position\": [0, 16]");
        var result = BalanceCommand.Measure([1, 2], 2, 4, BalanceProfile.All, content.Path, BalanceRules.Load(ShippedContent), out var errors);
        Assert.Equal(0, errors);
        Assert.Equal(["Level02", "Level03"], result.Select(l => l.Level));
        Assert.False(result[0].Flagged, string.Join("; ", result[0].Flags));
        Assert.True(result[1].Flagged, $"{result[1].BallInPlayShare} {result[1].WinRate} / ok level {result[0].BallInPlayShare}");
        Assert.Contains(result[1].Flags, f => f.StartsWith("ball in play", StringComparison.Ordinal));
    }

    [Fact]
    public void TheSameSeeds_GiveTheSameReport_HoweverManyRunsAtOnce()
    {
        var rules = BalanceRules.Load(ShippedContent);
        string Report(int jobs)
        {
            var result = BalanceCommand.Measure([0, 7], 2, jobs, BalanceProfile.All, ShippedContent, rules, out var errors);
            Assert.Equal(0, errors);
            return BalanceReport.Csv(result, BalanceProfile.All) + BalanceReport.Markdown(result, BalanceProfile.All, 2, "d.png", "c.png");
        }
        var one = Report(1);
        Assert.Equal(one, Report(4));
        Assert.Contains("Level08,8,4,", one, StringComparison.Ordinal);
    }

    /// <summary>The built program: the lab plays in a second process, whose output and exit code are the command's.</summary>
    [Theory]
    [InlineData("1", 0, "balance: 2 runs in")]
    [InlineData("99", ExitCodes.BadArguments, "--levels: '99' is not a level")]
    public async Task TheCommand_PlaysInItsOwnProcess_AndAnswersWithItsOutputAndExitCode(string levels, int exit, string line)
    {
        using var data = new TestFolder();
        using var game = Process.Start(new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "RicochetRun.dll"), "--balance", "--levels", levels, "--seeds", "1", "--jobs", "2", "--data-dir", data.Path },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        var error = game.StandardError.ReadToEndAsync();
        var output = await game.StandardOutput.ReadToEndAsync() + await error;
        await game.WaitForExitAsync();
        Assert.Equal(exit, game.ExitCode);
        Assert.Single(output.Split('\n'), l => l.Contains(line, StringComparison.Ordinal));
        Assert.Equal(exit == 0, File.Exists(data.PathOf("balance", "balance.csv")));
    }

    public static TheoryData<string?, int[]?> LevelLists => new()
    {
        { null, Enumerable.Range(0, 15).ToArray() },
        { "3", [2] },
        { "1,3,5-7", [0, 2, 4, 5, 6] },
        { "level03, 2, Level03", [1, 2] },
        { "0", null },
        { "16", null },
        { "5-3", null },
        { "Level99", null },
        { "-2", null },
        { ",", null },
        { " , ,", null },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(LevelLists))]
    public void LevelLists_AreReadAsPositionsRangesOrNames(string? text, int[]? expected)
    {
        var problem = BalanceCommand.ParseLevels(text, Content.Levels.LevelFiles.Names, out var levels);
        if (expected is null)
        {
            Assert.NotNull(problem);
        }
        else
        {
            Assert.Null(problem);
            Assert.Equal(expected, levels);
        }
    }

    [Theory]
    [InlineData("{ \"default\": { \"winRate\": [0.6, 1.0], \"ballInPlayMin\": 0.5 }, \"levels\": { \"Level05\": { \"winRate\": [0.2, 0.9] } } }", null)]
    [InlineData("{ \"default\": { \"winRate\": [0.9, 0.6] } }", "min is above its max")]
    [InlineData("{ \"default\": { \"ballInPlayMin\": 1.5 } }", "not a share")]
    [InlineData("{ \"default\": { \"winRate\": [0.5] } }", "[min, max]")]
    [InlineData("{ \"default\": ", "balance.json")]
    public void Rules_AreReadWithDefaultsAndOverrides_AndABadFileSaysWhy(string json, string? error)
    {
        using var folder = new TestFolder();
        var dir = folder.Path;
        Directory.CreateDirectory(Path.Combine(dir, "Resources"));
        File.WriteAllText(BalanceRules.PathIn(dir), json);
        if (error is not null)
        {
            Assert.Contains(error, Assert.Throws<FormatException>(() => BalanceRules.Load(dir)).Message, StringComparison.Ordinal);
            return;
        }
        var rules = BalanceRules.Load(dir);
        Assert.Equal(new LevelRule(0.6, 1.0, 0.5), rules.For("Level04"));
        Assert.Equal(new LevelRule(0.2, 0.9, 0.5), rules.For("Level05"));
    }

    [UnixTheory]
    [InlineData(Plant.Directory, "is a directory")]
    [InlineData(Plant.NamedPipe, "is a named pipe")]
    [InlineData(Plant.LinkToDevZero, "is a link to '/dev/zero', which is a device")]
    [InlineData(Plant.DanglingLink, "which does not exist")]
    [InlineData(Plant.LoopingLink, "cannot be followed")]
    public void ARulesPathThatIsNoPlainFile_IsRefusedNamingIt_WithoutWaitingOrReading(Plant kind, string reason)
    {
        using var folder = new TestFolder();
        var path = BalanceRules.PathIn(folder.Path);
        Planted.At(kind, path, folder.PathOf("outside"));
        var e = Planted.NeverBlocks(() => Assert.Throws<UnsafeFileException>(() => BalanceRules.Load(folder.Path)));
        Assert.Contains(path, e.Message, StringComparison.Ordinal);
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ARulesFileOverItsLimitIsRefused_AndALinkToAPlainFileIsFollowed()
    {
        using var folder = new TestFolder();
        var path = BalanceRules.PathIn(folder.Path);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "{ \"default\": { \"ballInPlayMin\": 0.5 } }" + new string(' ', (int)BalanceRules.MaxFileBytes));
        Assert.Contains("over the limit", Assert.Throws<UnsafeFileException>(() => BalanceRules.Load(folder.Path)).Message, StringComparison.Ordinal);

        var real = folder.PathOf("real.json");
        File.WriteAllText(real, "{ \"default\": { \"ballInPlayMin\": 0.5 } }");
        File.Delete(path);
        File.CreateSymbolicLink(path, real);
        Assert.Equal(0.5, BalanceRules.Load(folder.Path).Default.BallInPlayMin);
    }

    [UnixTheory]
    [InlineData("balance", Plant.NamedPipe)]
    [InlineData("balance", Plant.LinkToFile)]
    [InlineData("balance/balance.md", Plant.NamedPipe)]
    [InlineData("balance/balance.csv", Plant.LinkToDevZero)]
    [InlineData("balance/balance-coins.png", Plant.Directory)]
    public void AReportPlaceThatIsNoFolderOrPlainFile_IsNamedBeforeAnythingIsPlayed(string place, Plant kind)
    {
        using var data = new TestFolder();
        var path = data.PathOf(place.Split('/'));
        Planted.At(kind, path, data.PathOf("outside"));
        var refused = BalanceCommand.RefusedReportPath(data.PathOf("balance"));
        Assert.NotNull(refused);
        Assert.Contains($"'{path}'", refused, StringComparison.Ordinal);

        using var fine = new TestFolder();
        Assert.Null(BalanceCommand.RefusedReportPath(fine.PathOf("balance")));
        Directory.CreateDirectory(fine.PathOf("balance"));
        File.WriteAllText(fine.PathOf("balance", "balance.md"), "an earlier pass");
        Assert.Null(BalanceCommand.RefusedReportPath(fine.PathOf("balance")));
    }

    [Theory]
    [InlineData("1", 0, "balance: 2 runs in")]
    [InlineData(",", ExitCodes.BadArguments, "--levels: ',' names no level")]
    [InlineData("99", ExitCodes.BadArguments, "--levels: '99' is not a level")]
    public void ALevelList_ThatNamesNothing_IsRefused(string levels, int exit, string line)
    {
        using var data = new TestFolder();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var (previousOut, previousError) = (System.Console.Out, System.Console.Error);
        int code;
        try
        {
            System.Console.SetOut(stdout);
            System.Console.SetError(stderr);
            code = BalanceCommand.Run(new RunOptions { Balance = true, LevelsText = levels, Seeds = 1, Jobs = 2, DataDir = data.Path });
        }
        finally
        {
            System.Console.SetOut(previousOut);
            System.Console.SetError(previousError);
        }
        Assert.True(exit == code, stdout + "\n" + stderr);
        Assert.Contains(line, stdout.ToString() + stderr, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true, "--balance", "--levels", "1,3-4", "--seeds", "3", "--jobs", "2")]
    [InlineData(true, "--autoplay", "--levels", "3")]
    [InlineData(false, "--balance", "--autoplay")]
    [InlineData(false, "--seeds", "3")]
    [InlineData(false, "--levels", "3")]
    public void TheBalanceOptions_GoTogether(bool fits, params string[] args)
    {
        var cli = new AppCommandLine();
        var parsed = cli.Root.Parse(args);
        Assert.Empty(parsed.Errors);
        var options = cli.Read(parsed);
        Assert.Equal(fits, AppCommandLine.Check(options) is null);
    }
}
