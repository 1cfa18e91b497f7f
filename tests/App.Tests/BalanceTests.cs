/*
 * Tests the balance lab, which plays levels with bot profiles over a range of seeds, judges the
 * results by rules from a JSON file and writes reports. Some tests play real runs through
 * BalanceCommand.Measure, BalanceLab or a second process; others feed made-up results to the
 * rules, the report and the baseline comparison, which is quicker and gives exact numbers.
 * ContentWith makes an edited copy of the shipped content, StartLab launches the built program and
 * Runs makes up finished runs. The rest cover option parsing and the refusal of paths that are not
 * plain files.
 */
using System.Diagnostics;
using App;
using App.Balance;
using Content.Balance;
using Engine;
using Engine.Tests.IO;

namespace App.Tests;

/// <summary>
/// xUnit does not run classes of one collection in parallel. This class replaces the console's
/// streams and AudioFileRunTests changes the global log settings, so the two must not overlap.
/// </summary>
[Collection(nameof(GameHost))]
public sealed class BalanceTests
{
    private static string ShippedContent => Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>A copy of the shipped content with one level file's text changed.</summary>
    private static TestFolder ContentWith(string level, string from, string to)
    {
        // Handed to the caller undisposed: the copy has to outlive this method, and the caller's
        // using ends it.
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
        // Replace does nothing when the text is absent. Without this check, a reworded level file
        // would leave the copy unedited and the test would measure the shipped level.
        Assert.Contains(from, text, StringComparison.Ordinal);
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));
        return folder;
    }

    [Fact]
    public void ALevelEditedToTrapTheBall_IsFlaggedForItsBallInPlayShare()
    {
        // Level03's zone pad moved onto the launch line: the straight launch ping-pongs between it and the runner's paddle.
        using var content = ContentWith("Level03", "\"position\": [2.8, 16]", "\"position\": [0, 16]");
        // Measure takes zero-based level indices, so 1 and 2 are Level02 and Level03. The levels
        // come from the edited copy but the rules from the shipped content, so the edit is judged
        // by the bands the game really uses.
        var result = BalanceCommand.Measure([1, 2], 2, 4, BalanceProfile.All, content.Path, BalanceRules.Load(ShippedContent), out var errors);
        Assert.Equal(0, errors);
        Assert.Equal(["Level02", "Level03"], result.Select(l => l.Level));
        // Level02 is the control: it is untouched, so a flag here would mean the rules or the bots
        // are off, not the moved pad.
        Assert.False(result[0].Flagged, string.Join("; ", result[0].Flags));
        Assert.True(result[1].Flagged, $"{result[1].BallInPlayShare} {result[1].WinRate} / ok level {result[0].BallInPlayShare}");
        // The level may break other rules too; what matters is that the ball's share of play is
        // among the reasons.
        Assert.Contains(result[1].Broken, b => b.Kind == RuleBreak.BallHeld && b.Reason.StartsWith("ball in play", StringComparison.Ordinal));
    }

    [Fact]
    public void TheSameSeeds_GiveTheSameReport_HoweverManyRunsAtOnce()
    {
        var rules = BalanceRules.Load(ShippedContent);
        string Report(int jobs)
        {
            var result = BalanceCommand.Measure([0, 7], 2, jobs, BalanceProfile.All, ShippedContent, rules, out var errors);
            Assert.Equal(0, errors);
            // The three reports are joined into one text, so a change in row order between job
            // counts fails as surely as a changed number.
            return BalanceReport.Csv(result, BalanceProfile.All) + BalanceReport.LossesCsv(result) + BalanceReport.Markdown(result, BalanceProfile.All, 2, BalanceCharts.Files.Default, null);
        }
        var one = Report(1);
        Assert.Equal(one, Report(4));
        // Guards against two equally empty reports. The level measured as index 7 is written with
        // its position, 8.
        Assert.Contains("Level08,8,0,6,", one, StringComparison.Ordinal);
    }

    [Fact]
    public async Task ABusyLevel_GivesTheSameTables_InAnotherProcess()
    {
        // Level15 has up to twenty balls in play, so contacts often begin in the same physics step. Jitter2 finds
        // them in an order hashed with a seed each process draws; runs that let it show differ between processes
        // (coins, the order of ball losses) while every run in one process agrees.
        using var data = new TestFolder();
        // Position 15 on the command line is index 14 in the Measure call below. The other process
        // plays on two jobs and this one on a single job, so the tables must agree across both
        // differences.
        using var game = StartLab("15", "2", data.Path);
        // Both streams are read from the start, before the wait. A child that fills a redirected
        // pipe nobody reads stops writing, and the wait for its exit would then never end.
        var output = game.StandardOutput.ReadToEndAsync();
        var error = game.StandardError.ReadToEndAsync();
        var result = BalanceCommand.Measure([14], 2, 1, BalanceProfile.All, ShippedContent, BalanceRules.Load(ShippedContent), out var errors);
        await game.WaitForExitAsync();
        // The child's output becomes the failure message; without it a failed launch would show
        // just an exit code.
        Assert.True(game.ExitCode == 0, await output + await error);
        Assert.Equal(0, errors);
        Assert.Equal(BalanceReport.Csv(result, BalanceProfile.All), await File.ReadAllTextAsync(data.PathOf("balance", "balance.csv")));
        Assert.Equal(BalanceReport.LossesCsv(result), await File.ReadAllTextAsync(data.PathOf("balance", "losses.csv")));
    }

    /// <summary>The built program's lab on two jobs, its output redirected.</summary>
    private static Process StartLab(string levels, string seeds, string dataDir) =>
        Process.Start(new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "RicochetRun.dll"), "--balance", "--levels", levels, "--seeds", seeds, "--jobs", "2", "--data-dir", dataDir },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;

    /// <summary>The built program: the lab plays in a second process, whose output and exit code are the command's.</summary>
    [Theory]
    [InlineData("1", 0, "balance: 3 runs in")]
    [InlineData("99", ExitCodes.BadArguments, "--levels: '99' is not a level")]
    public async Task TheCommand_PlaysInItsOwnProcess_AndAnswersWithItsOutputAndExitCode(string levels, int exit, string line)
    {
        using var data = new TestFolder();
        using var game = StartLab(levels, "1", data.Path);
        // Started before standard output is awaited, so that neither pipe can fill up and stall
        // the child while the other is being read.
        var error = game.StandardError.ReadToEndAsync();
        var output = await game.StandardOutput.ReadToEndAsync() + await error;
        await game.WaitForExitAsync();
        Assert.Equal(exit, game.ExitCode);
        // The line must come exactly once in both streams together, so a message repeated by the
        // parent and the playing process would fail. One seed played by three profiles makes the
        // "3 runs".
        Assert.Single(output.Split('\n'), l => l.Contains(line, StringComparison.Ordinal));
        // A refused command must leave no table behind, and a successful one must write it.
        Assert.Equal(exit == 0, File.Exists(data.PathOf("balance", "balance.csv")));
    }

    /// <summary>
    /// Text of the option and the indices it should give, or null where it must be refused.
    /// Positions count from 1 and become indices from 0, so "1,3,5-7" gives 0, 2, 4, 5, 6. No text
    /// at all means the whole catalogue, while an empty one is refused. Names ignore case, and the
    /// result is sorted without repeats: "level03, 2, Level03" gives 1, 2. The numeric row asks for
    /// one position past the last level.
    /// </summary>
    public static TheoryData<string?, int[]?> LevelLists => new()
    {
        { null, Enumerable.Range(0, Content.Levels.LevelFiles.Names.Length).ToArray() },
        { "3", [2] },
        { "1,3,5-7", [0, 2, 4, 5, 6] },
        { "level03, 2, Level03", [1, 2] },
        { "0", null },
        { (Content.Levels.LevelFiles.Names.Length + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), null },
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
        // The return value is the problem in words, or null when the list was read; the levels
        // count only in the second case.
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

    /// <summary>
    /// A null error marks a file that must load. The first two rows write the same rules in
    /// different ways: winRate as an object by profile, or as one band for each profile. Both have
    /// to pass the same assertions at the end, so keep them equal in meaning when changing either.
    /// </summary>
    [Theory]
    [InlineData("{ \"default\": { \"winRate\": { \"sharp\": [0.9, 1.0], \"sloppy\": [0.6, 1.0] }, \"ballInPlayMin\": 0.5 }, \"levels\": { \"Level05\": { \"winRate\": { \"sloppy\": [0.2, 0.9] } } } }", null)]
    [InlineData("{ \"default\": { \"winRate\": [0.6, 1.0], \"ballInPlayMin\": 0.5 }, \"levels\": { \"Level05\": { \"winRate\": { \"sharp\": [0.9, 1.0], \"sloppy\": [0.2, 0.9] } } } }", null)]
    [InlineData("{ \"default\": { \"winRate\": [0.9, 0.6] } }", "min is above its max")]
    [InlineData("{ \"default\": { \"winRate\": { \"sloppy\": [0.9, 0.6] } } }", "sloppy: winRate's min is above its max")]
    [InlineData("{ \"default\": { \"ballInPlayMin\": 1.5 } }", "not a share")]
    [InlineData("{ \"default\": { \"winRate\": [0.5] } }", "[min, max]")]
    [InlineData("{ \"default\": { \"winRate\": 0.5 } }", "[min, max]")]
    [InlineData("{ \"default\": ", "balance.json")]
    [InlineData("{ \"default\": { \"time\": [23, 19] } }", "time's min is above its max")]
    [InlineData("{ \"levels\": { \"Level05\": { \"time\": [-1, 19] } } }", "Level05: time needs seconds of 0 or more")]
    [InlineData("{ \"levels\": { \"Level05\": { \"time\": 20 } } }", "Level05: time needs [min, max]")]
    [InlineData("{ \"default\": { \"bonusCoinShareMax\": 1.5 } }", "bonusCoinShareMax: 1.5 is not a share")]
    [InlineData("{ \"bonusCoinShareMax\": -0.1 }", "bonusCoinShareMax: -0.1 is not a share")]
    public void Rules_AreReadPerProfileWithDefaultsAndOverrides_AndABadFileSaysWhy(string json, string? error)
    {
        using var folder = new TestFolder();
        var dir = folder.Path;
        Directory.CreateDirectory(Path.Combine(dir, "Resources"));
        File.WriteAllText(BalanceRules.PathIn(dir), json);
        if (error is not null)
        {
            // The message must name the offending part, since it is what the person editing the
            // file gets to see.
            Assert.Contains(error, Assert.Throws<FormatException>(() => BalanceRules.Load(dir)).Message, StringComparison.Ordinal);
            return;
        }
        var rules = BalanceRules.Load(dir);
        // Level04 is not in the file, so it gets the default's band.
        Assert.Equal(new Band(0.6, 1.0), rules.For("Level04").WinRate("sloppy"));
        Assert.Equal(0.5, rules.For("Level04").BallInPlayMin);
        Assert.Equal(new Band(0.2, 0.9), rules.For("Level05").WinRate("sloppy"));
        // In the first row Level05 overrides only sloppy, so sharp must still come from the
        // default: an override replaces one profile's band and not the whole winRate.
        Assert.Equal(new Band(0.9, 1.0), rules.For("Level05").WinRate("sharp"));
        Assert.Equal(0.5, rules.For("Level05").BallInPlayMin);
    }

    /// <summary>Wilson intervals worked out by hand (z = 1.96): centre (p + z²/2n) / (1 + z²/n), half-width z·√(p(1−p)/n + z²/4n²) / (1 + z²/n).</summary>
    [Theory]
    [InlineData(8, 10, 0.4902, 0.9433)]
    [InlineData(0, 10, 0.0, 0.2775)]
    [InlineData(10, 10, 0.7225, 1.0)]
    [InlineData(20, 20, 0.8389, 1.0)]
    [InlineData(5, 5, 0.5655, 1.0)]
    [InlineData(29, 40, 0.5717, 0.8389)]
    [InlineData(0, 0, 0.0, 1.0)]
    public void WinRateIntervals_AreWilsonsAtNinetyFivePercent(int wins, int runs, double low, double high)
    {
        // For 5 wins of 5, z²/n is 0.7683, so the centre is 1.3842 / 1.7683 = 0.7828 and the
        // half-width 0.3842 / 1.7683 = 0.2172, which gives 0.5655 to 1. With no runs there is
        // nothing to divide by, and the answer is the whole range from 0 to 1.
        var (l, h) = WinInterval.Wilson(wins, runs);
        Assert.Equal(low, l, 4);
        Assert.Equal(high, h, 4);
    }

    /// <summary>
    /// The median won run against a time band: the level's own band, else the default's; both ends belong to the
    /// band; a level without a won run, or without a band, is not judged on its time.
    /// </summary>
    [Theory]
    [InlineData("Level16", 21.0, null)]
    [InlineData("Level16", 19.0, null)]
    [InlineData("Level16", 23.0, null)]
    [InlineData("Level16", 18.8, "median finish 18.8 s, below its band 19–23 s")]
    [InlineData("Level16", 23.4, "median finish 23.4 s, above its band 19–23 s")]
    [InlineData("Level16", double.NaN, null)]
    [InlineData("Level02", 9.0, "median finish 9.0 s, below its band 10–30 s")]
    [InlineData("Level02", 31.0, "median finish 31.0 s, above its band 10–30 s")]
    [InlineData("Level03", 45.0, null)]
    public void TheMedianFinish_OutsideItsTimeBand_IsFlagged(string level, double median, string? reason)
    {
        // These rules hold time bands alone, so a flag can come from nothing else. Level02 is not
        // listed and takes the default's 10 to 30; Level03 has its own wider band, which is why 45
        // s passes there.
        var rules = BalanceRules.Parse("""
            { "default": { "time": [10, 30] },
              "levels": { "Level16": { "time": [19, 23] }, "Level03": { "time": [0, 60] } } }
            """, "test");
        // The last argument is the median finish; NaN stands for a level without a won run.
        var broken = rules.Evaluate([new LevelResult(level, [new ProfileResult("sloppy", 20, 20)], 1.0, 0.2, median)]);
        if (reason is null)
        {
            Assert.Empty(broken);
            return;
        }
        var only = Assert.Single(broken);
        // Comparing the whole sentence also fixes its number format: one decimal for the median,
        // and a band without needless decimals.
        Assert.Equal((level, RuleBreak.OffPace, reason), (only.Level, only.Kind, only.Reason));
    }

    /// <summary>
    /// The bonus levels' share of a campaign's coins, in "default" or at the top level; a file without the rule (as
    /// every older one) judges nothing, and neither does a campaign without coins.
    /// </summary>
    [Theory]
    [InlineData("{ \"default\": { \"bonusCoinShareMax\": 0.4 } }", 100.0, 300.0, null)]
    [InlineData("{ \"default\": { \"bonusCoinShareMax\": 0.4 } }", 200.0, 300.0, null)]
    [InlineData("{ \"bonusCoinShareMax\": 0.4 }", 201.0, 300.0, "the bonus levels pay 201 of 501 coins (40.1 %), above the 40 % allowed")]
    [InlineData("{ \"bonusCoinShareMax\": 0.4 }", 627.0, 326.0, "the bonus levels pay 627 of 953 coins (65.8 %), above the 40 % allowed")]
    [InlineData("{ \"default\": { \"winRate\": [0.5, 1.0] } }", 627.0, 326.0, null)]
    [InlineData("{ \"bonusCoinShareMax\": 0.4 }", 0.0, 0.0, null)]
    public void TheBonusLevelsShareOfTheCampaignsCoins_AboveItsCeiling_IsFlagged(string json, double bonusCoins, double otherCoins, string? reason)
    {
        var rules = BalanceRules.Parse(json, "test");
        // The bonus coins sit in one level and the others are split over two, so the share has to
        // come from sums. 200 of 500 is exactly the 40 % ceiling and passes; 201 of 501 is 40.1 %
        // and is flagged.
        var broken = rules.EvaluateCampaign([
            new CampaignLevel("Level01", false, otherCoins / 2), new CampaignLevel("Level02", false, otherCoins / 2), new CampaignLevel("Level05", true, bonusCoins),
        ]);
        Assert.Equal(reason, broken?.Reason);
        // The verdict is null when nothing is broken, so the kind must be null in the same cases
        // as the reason.
        Assert.Equal(reason is null ? null : RuleBreak.Campaign, broken?.Kind);
    }

    /// <summary>A pass in which no run is won (a level broken while it is built) still writes its whole report.</summary>
    [Fact]
    public void APassWithoutASingleWin_WritesItsReport()
    {
        using var folder = new TestFolder();
        var profiles = new[] { BalanceProfile.Sharp };
        // Zero wins in five runs, so there is no won run to take a median or a finish time from.
        var levels = BalanceReport.Summarise([.. Runs(0, "Level01", "sharp", 0, 5)], new BalanceRules(), profiles, ShippedContent);

        BalanceCommand.Write(levels, profiles, 5, folder.Path);

        // Goes through the command's own list of report files, so a report added there is checked
        // here as well.
        Assert.All(BalanceCommand.ReportFiles, name => Assert.True(new FileInfo(folder.PathOf(name)).Length > 0, name));
        Assert.Contains("5 lost: 5 at the barrier at z 44", File.ReadAllText(folder.PathOf("balance.md")), StringComparison.Ordinal);
    }

    /// <summary>The lab judges the campaign rule only on a pass of every level of the catalogue, and says so in its report.</summary>
    [Theory]
    [InlineData(2, true, "above the 40 % allowed")]
    [InlineData(3, false, "not judged against the 40 % allowed")]
    public void TheCampaignRule_IsJudgedOnAPassOfTheWholeCatalogueOnly(int catalogueLevels, bool judged, string words)
    {
        var rules = BalanceRules.Parse("{ \"bonusCoinShareMax\": 0.4 }", "test");
        var profiles = new[] { BalanceProfile.Sharp };
        // Level05 is a bonus level in the shipped catalogue: 20 of its coins beside Level01's 20 is half of them.
        var levels = BalanceReport.Summarise([.. Runs(0, "Level01", "sharp", 20, 20), .. Runs(4, "Level05", "sharp", 20, 20)], rules, profiles, ShippedContent);
        // The pass holds two levels. Against a catalogue of 2 it is complete and gets judged;
        // against 3 one level is missing, and a share taken from part of the campaign proves
        // nothing.
        var verdict = BalanceReport.Campaign(levels, rules, catalogueLevels);

        Assert.Equal(judged, verdict.Broken is not null);
        // The share is worked out in both cases, 20 of 40 coins; only the judgement depends on the
        // pass being complete.
        Assert.Equal(0.5, verdict.Share, 3);
        Assert.Contains(words, verdict.InWords(), StringComparison.Ordinal);
        Assert.Contains(words, BalanceReport.Markdown(levels, profiles, 20, BalanceCharts.Files.Default, null, verdict), StringComparison.Ordinal);
    }

    /// <summary>A level is flagged for a profile only when the whole interval of its win rate lies outside the band.</summary>
    [Theory]
    [InlineData(20, 20, 0.55, 0.75, RuleBreak.TooEasy)]
    [InlineData(5, 5, 0.55, 0.75, null)]
    [InlineData(2, 20, 0.5, 1.0, RuleBreak.TooHard)]
    [InlineData(11, 20, 0.7, 1.0, null)]
    [InlineData(11, 20, 0.75, 1.0, RuleBreak.TooHard)]
    [InlineData(8, 20, 0.75, 1.0, RuleBreak.TooHard)]
    [InlineData(20, 20, 0.9, 1.0, null)]
    public void AWinRate_OutsideItsBandOnEitherSide_IsFlagged(int wins, int runs, double min, double max, RuleBreak? expected)
    {
        // The invariant culture matters: under one with a decimal comma, 0.55 would be written as
        // 0,55 and split into two JSON numbers.
        var rules = BalanceRules.Parse(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{{ \"levels\": {{ \"Level07\": {{ \"winRate\": {{ \"sloppy\": [{min}, {max}] }} }} }} }}"), "test");
        // The sharp profile and Level08 win nothing but have no band in these rules, so neither
        // may be flagged. That makes the single expected flag a check of the lookup by level and
        // by profile too.
        var broken = rules.Evaluate([
            new LevelResult("Level07", [new ProfileResult("sharp", 0, 20), new ProfileResult("sloppy", wins, runs)], 1.0),
            new LevelResult("Level08", [new ProfileResult("sloppy", 0, 20)], 1.0),
        ]);
        // Examples: 5 of 5 wins has the interval 57–100 %, which still reaches into 55–75 %, so it
        // passes. 11 of 20 has 34–74 %: this touches a band starting at 70 % but lies wholly below
        // one starting at 75 %, which is too hard.
        if (expected is null)
        {
            Assert.Empty(broken);
            return;
        }
        var only = Assert.Single(broken);
        Assert.Equal(("Level07", expected.Value, "sloppy"), (only.Level, only.Kind, only.Profile));
        Assert.Contains(expected == RuleBreak.TooEasy ? "above its band" : "below its band", only.Reason, StringComparison.Ordinal);
    }

    /// <summary>
    /// Made-up runs with seeds from 1 up: the first `wins` of them are won and the rest lost to a
    /// barrier. A lost run ends at z 43, held by the barrier at z 44; a won one ends at z 90, and
    /// NaN says that nothing held it. The texts expected by the callers rest on these numbers.
    /// </summary>
    private static IEnumerable<BalanceRun> Runs(int index, string level, string profile, int wins, int runs) =>
        Enumerable.Range(1, runs).Select(seed => new BalanceRun(index, level, profile, seed,
            seed <= wins ? RunOutcome.Won : RunOutcome.LostToBarrier, 20, 12f, 1, 0.9f, seed <= wins ? 0 : 1, 0.2f)
        { EndZ = seed <= wins ? 90 : 43, HeldAtZ = seed <= wins ? float.NaN : 44 });

    [Fact]
    public void TheReport_OpensWithItsVerdicts_AndABaselineFlagsOnlyChangesBeyondTheIntervals()
    {
        var rules = BalanceRules.Parse("{ \"levels\": { \"Level02\": { \"winRate\": { \"sloppy\": [0.55, 0.75] } } } }", "test");
        var profiles = new[] { BalanceProfile.Sharp, BalanceProfile.Sloppy };
        // One pass over two levels and two profiles. The sharp profile wins all its runs each
        // time, so just the sloppy counts passed in can change a verdict or a comparison.
        List<LevelSummary> Pass(int sloppyWins1, int sloppyWins2) => BalanceReport.Summarise(
            [.. Runs(0, "Level01", "sharp", 20, 20), .. Runs(0, "Level01", "sloppy", sloppyWins1, 20),
             .. Runs(1, "Level02", "sharp", 20, 20), .. Runs(1, "Level02", "sloppy", sloppyWins2, 20)], rules, profiles, ShippedContent);
        var before = Pass(20, 20);
        var markdown = BalanceReport.Markdown(before, profiles, 20, BalanceCharts.Files.Default, null);
        var lines = markdown.Split('\n');
        // The first table line in the report, so this also checks that the verdicts come before
        // other tables. The line after it is the Markdown separator, and rows begin at table + 2.
        var table = Array.FindIndex(lines, l => l.StartsWith('|'));
        Assert.Equal("| level | verdict | why |", lines[table]);
        Assert.StartsWith("| Level01 | ok | every profile inside its band; no run lost |", lines[table + 2], StringComparison.Ordinal);
        Assert.StartsWith("| Level02 | **too easy** | sloppy wins 100% (84–100% of 20 runs), above its band 55–75%", lines[table + 3], StringComparison.Ordinal);

        // Level01's sloppy runs fall from 20 to 10 of 20 wins (intervals 84–100 % and 30–70 %): flagged. Level02's from 20 to 17 (64–95 %): within chance.
        var baseline = BaselineComparison.Read(BalanceReport.Csv(before, profiles));
        var comparison = BaselineComparison.Compare("before.csv", baseline, Pass(10, 17));
        // Two levels by two profiles: each pair found in both passes is compared, changed or not.
        Assert.Equal(4, comparison.Compared);
        var change = Assert.Single(comparison.Changes);
        Assert.Equal(("Level01", "sloppy", 20, 10), (change.Level, change.Profile, change.Before.Wins, change.After.Wins));
        Assert.Contains("Level01, sloppy", comparison.InWords(), StringComparison.Ordinal);
        // 16 wins of 20 leave four losses, each at the barrier that Runs puts at z 44.
        Assert.Contains("4 lost: 4 at the barrier at z 44", Pass(20, 16)[1].Why, StringComparison.Ordinal);
        // A baseline without the columns it needs is refused rather than compared as if it held no
        // runs.
        Assert.Throws<FormatException>(() => BaselineComparison.Read("level,index\nLevel01,1\n"));
    }

    /// <summary>The editor's check judges by the lab's rules: a win rate above the band is flagged, and a run cut short is no win.</summary>
    [Theory]
    [InlineData(Models.GameState.LevelCompleted, "sharp wins 100%", "above its band 40–60%")]
    [InlineData(Models.GameState.Game, "sharp wins 0%", "below its band 40–60%")]
    [InlineData(Models.GameState.LevelFailed, "sharp wins 0%", "below its band 40–60%")]
    public void TheEditorsCheck_FlagsAWinRateAboveItsBand_AndCountsARunCutShortAsNoWin(Models.GameState outcome, string rate, string verdict)
    {
        using var folder = new TestFolder();
        Directory.CreateDirectory(folder.PathOf("Resources"));
        Directory.CreateDirectory(folder.PathOf("Levels"));
        File.Copy(Path.Combine(ShippedContent, "Levels", "Level01.json"), folder.PathOf(Path.Combine("Levels", "Level01.json")));
        File.WriteAllText(folder.PathOf(Path.Combine("Resources", "balance.json")), "{ \"levels\": { \"Level01\": { \"winRate\": { \"sharp\": [0.4, 0.6] } } } }");
        // Reads the rules written into this folder, not the shipped ones, so the band is known: 40
        // to 60 %.
        var judge = BalanceJudge.For(folder.Path);
        var sharp = judge.Skills.Single(s => s.Name == "sharp");
        // Twenty runs with one shared outcome put the interval clear of the band on either side:
        // 84–100 % for wins and 0–16 % otherwise. Fewer runs would widen it until it reached the
        // band and no flag was raised.
        var runs = Enumerable.Range(1, 20)
            .Select(seed => new Content.Editor.CheckRun(sharp, seed, new Gameplay.LevelStats { Level = "Level01", Outcome = outcome, Seconds = 10f, BallInPlaySeconds = 10f }))
            .ToList();

        // Filtered by its opening words, as the judge may raise flags on other matters for the
        // same runs.
        var flag = Assert.Single(judge.Broken("Level01", runs), f => f.StartsWith("sharp wins", StringComparison.Ordinal));
        Assert.StartsWith(rate, flag, StringComparison.Ordinal);
        Assert.EndsWith(verdict, flag, StringComparison.Ordinal);
    }

    [Fact]
    public void TheEditorsCheck_SaysWhenTheRulesCannotBeRead()
    {
        using var folder = new TestFolder();
        Directory.CreateDirectory(folder.PathOf("Resources"));
        File.WriteAllText(folder.PathOf(Path.Combine("Resources", "balance.json")), "{ \"levels\": ");
        var judge = BalanceJudge.For(folder.Path);

        // Building the judge on a broken file does not throw; the problem comes back as a flag,
        // even for an empty list of runs. The editor can thus show it where it shows other
        // verdicts.
        var flag = Assert.Single(judge.Broken("Level01", []));
        Assert.StartsWith("the balance rules cannot be read: ", flag, StringComparison.Ordinal);
    }

    [Fact]
    public void ARunCutShortByTheFrameCap_IsTimedOut_NotWon()
    {
        var root = BalanceLab.RunFolders.Create();
        try
        {
            // The cap of 180 frames ends the run long before the level can be finished, so the
            // outcome depends on the cap and not on how well the bot plays.
            var run = BalanceLab.PlayOne(0, BalanceProfile.Sharp, 1, ShippedContent, root, frameCap: 180);
            Assert.Equal(RunOutcome.TimedOut, run.Outcome);
            Assert.False(run.Won);
            var summary = BalanceReport.Summarise([run], new BalanceRules(), [BalanceProfile.Sharp], ShippedContent)[0];
            // A run that timed out still counts among the runs, so it lowers the win rate instead
            // of vanishing from it.
            Assert.Equal((0, 1, 1), (summary.Wins, summary.Profile("sharp").Runs, summary.Profile("sharp").TimedOut));
            Assert.Contains("1 timed out", summary.Why, StringComparison.Ordinal);
        }
        finally
        {
            // In a finally block, so the run folders go even when an assertion fails.
            BalanceLab.RunFolders.Delete(root);
        }
    }

    /// <summary>On the levels with barriers, each profile wins no more than the one above it, and the novice clearly less than the sloppy player.</summary>
    [Fact]
    public void TheThreeProfiles_RankSharpSloppyNovice()
    {
        // Indices 3, 7 and 12 are Level04, Level08 and Level13. Ten seeds for each of three
        // profiles make 90 runs, spread over eight jobs.
        var result = BalanceCommand.Measure([3, 7, 12], 10, 8, BalanceProfile.All, ShippedContent, new BalanceRules(), out var errors);
        Assert.Equal(0, errors);
        foreach (var l in result)
        {
            var (sharp, sloppy, novice) = (l.Profile("sharp").Wins, l.Profile("sloppy").Wins, l.Profile("novice").Wins);
            // Ties are allowed on a single level, where ten runs are too few to demand a gap
            // between neighbours.
            Assert.True(sharp >= sloppy && sloppy >= novice, $"{l.Level}: sharp {sharp}, sloppy {sloppy}, novice {novice} of 10");
        }
        // Over the three levels together the gap must show: the novice has to win at least 3 fewer
        // of the 30 runs than the sloppy player.
        Assert.True(result.Sum(l => l.Profile("novice").Wins) < result.Sum(l => l.Profile("sloppy").Wins) - 2);
    }

    /// <summary>A short level whose full-width barrier at z 20 holds every runner, behind a target at z 12 that takes the ball.</summary>
    private const string TrapLevel = """
        { "name": "Trap", "length": 40, "runner": { "speed": 6 },
          "objects": [
            { "type": "target", "position": [0, 12], "size": [6, 2, 2], "destroyBall": true },
            { "type": "stop", "position": [0, 20], "size": [12, 2] },
            { "type": "finish", "z": 34 } ] }
        """;

    [Fact]
    public void EveryLoss_IsRecordedWithItsPlaceTimeAndCause_AndEveryLostBallWithItsPlace()
    {
        // The text to replace is the whole of the shipped file, so Level01 becomes the trap level
        // entirely while keeping its name and place in the catalogue.
        using var content = ContentWith("Level01", File.ReadAllText(Path.Combine(ShippedContent, "Levels", "Level01.json")), TrapLevel);
        var result = BalanceCommand.Measure([0], 2, 2, BalanceProfile.All, content.Path, new BalanceRules(), out var errors);
        Assert.Equal(0, errors);
        var level = Assert.Single(result);
        // The length reported is the finish line's z of 34, not the 40 that the level's JSON gives
        // as its length.
        Assert.Equal(34f, level.Length);
        Assert.Contains(new LevelMarker("barrier", 20f), level.Markers);
        Assert.Equal(6, level.Runs.Count);
        foreach (var run in level.Runs)
        {
            Assert.Equal(RunOutcome.LostToBarrier, run.Outcome);
            // HeldAtZ is the barrier's own position, while EndZ is where the runner stopped,
            // somewhat before it.
            Assert.Equal(20f, run.HeldAtZ);
            Assert.InRange(run.EndZ, 15f, 20f);
            Assert.InRange(run.Seconds, 2f, 10f);
            // The target at z 12 is 2 deep and destroys the ball, so the loss must lie around it.
            // There is one ball a run, hence one entry.
            var ball = Assert.Single(run.BallLossZ);
            Assert.InRange(ball, 9f, 13f);
        }
        Assert.Equal("6 lost: 6 at the barrier at z 20", BalanceReport.LossesInWords(level));
        var losses = BalanceReport.LossesCsv(result).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A header and 12 rows: each of the six runs gives one row for the run itself and one for
        // its lost ball.
        Assert.Equal(1 + 12, losses.Length);
        Assert.Equal(6, losses.Count(l => l.Contains(",run,", StringComparison.Ordinal) && l.EndsWith(",held by the barrier at z 20", StringComparison.Ordinal)));
        Assert.Equal(6, losses.Count(l => l.Contains(",ball,", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Named pipes and /dev/zero exist only on Unix-like systems, so these cases need the Unix form
    /// of the theory.
    /// </summary>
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
        // Opening a pipe for reading waits for a writer, and /dev/zero never comes to an end. The
        // kind of file therefore has to be checked before it is opened, and NeverBlocks turns a
        // hang into a failure.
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
        // Valid rules padded with spaces to just over the limit: nothing but the size can be the
        // reason for the refusal.
        File.WriteAllText(path, "{ \"default\": { \"ballInPlayMin\": 0.5 } }" + new string(' ', (int)BalanceRules.MaxFileBytes));
        Assert.Contains("over the limit", Assert.Throws<UnsafeFileException>(() => BalanceRules.Load(folder.Path)).Message, StringComparison.Ordinal);

        var real = folder.PathOf("real.json");
        File.WriteAllText(real, "{ \"default\": { \"ballInPlayMin\": 0.5 } }");
        // The link takes the same path, and creating one fails where a file already exists.
        File.Delete(path);
        File.CreateSymbolicLink(path, real);
        Assert.Equal(0.5, BalanceRules.Load(folder.Path).Default.BallInPlayMin);
    }

    [UnixTheory]
    [InlineData(Plant.NamedPipe, "is a named pipe")]
    [InlineData(Plant.LinkToDevZero, "which is a device")]
    [InlineData(Plant.Directory, "is a directory")]
    public void ABaselineThatIsNoPlainFile_IsRefusedNamingIt_WithoutWaitingOrReading(Plant kind, string reason)
    {
        using var folder = new TestFolder();
        var path = folder.PathOf("earlier.csv");
        Planted.At(kind, path, folder.PathOf("outside"));
        // Unlike the rules, a baseline is refused with a FormatException, the same type that a
        // badly formed CSV gives.
        var e = Planted.NeverBlocks(() => Assert.Throws<FormatException>(() => BalanceCommand.Baseline(path, folder.PathOf("balance"))));
        Assert.Contains(path, e.Message, StringComparison.Ordinal);
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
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
        // Split at the slash because PathOf joins its parts with the platform's own separator, and
        // the message must name that exact path.
        var path = data.PathOf(place.Split('/'));
        Planted.At(kind, path, data.PathOf("outside"));
        // Returns the refusal in words, or null when the reports can be written. Asking this first
        // spares a long pass whose results could not be saved.
        var refused = BalanceCommand.RefusedReportPath(data.PathOf("balance"));
        Assert.NotNull(refused);
        Assert.Contains($"'{path}'", refused, StringComparison.Ordinal);

        // The other side of the rule: a folder not yet made, and one holding an earlier plain
        // report, must both be accepted, or a second pass could never replace the first.
        using var fine = new TestFolder();
        Assert.Null(BalanceCommand.RefusedReportPath(fine.PathOf("balance")));
        Directory.CreateDirectory(fine.PathOf("balance"));
        File.WriteAllText(fine.PathOf("balance", "balance.md"), "an earlier pass");
        Assert.Null(BalanceCommand.RefusedReportPath(fine.PathOf("balance")));
    }

    [Theory]
    [InlineData("1", 0, "balance: 3 runs in")]
    [InlineData(",", ExitCodes.BadArguments, "--levels: ',' names no level")]
    [InlineData("99", ExitCodes.BadArguments, "--levels: '99' is not a level")]
    public void ALevelList_ThatNamesNothing_IsRefused(string levels, int exit, string line)
    {
        using var data = new TestFolder();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The console's streams belong to the whole process, so they are kept here and put back in
        // the finally block; otherwise later tests would write into these buffers.
        var (previousOut, previousError) = (System.Console.Out, System.Console.Error);
        int code;
        try
        {
            System.Console.SetOut(stdout);
            System.Console.SetError(stderr);
            // Runs the command inside the test process, where the writers set above can catch its
            // messages.
            code = BalanceCommand.Run(new RunOptions { Balance = true, LevelsText = levels, Seeds = 1, Jobs = 2, DataDir = data.Path });
        }
        finally
        {
            System.Console.SetOut(previousOut);
            System.Console.SetError(previousError);
        }
        Assert.True(exit == code, stdout + "\n" + stderr);
        // Both streams are searched, as a success is reported on one and a refusal may go to the
        // other.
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
        // Each row parses cleanly, including those that do not fit. The parser knows the options
        // one by one, and their combinations are judged by Check alone.
        Assert.Empty(parsed.Errors);
        var options = cli.Read(parsed);
        // Check gives null when the options fit together. --levels needs --balance or --autoplay
        // beside it, --seeds alone is refused, and so are --balance and --autoplay in one command.
        Assert.Equal(fits, AppCommandLine.Check(options) is null);
    }
}
