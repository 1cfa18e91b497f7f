using App;
using App.Replay;
using Engine;

namespace App.Tests;

// Runs of the host share the process-wide log file; they must not overlap.
[Collection(nameof(GameHost))]
public sealed class ReplayTests
{
    private const string Rerecord = "re-record with tests/App.Tests/Replays/record.sh after a deliberate change";

    public static TheoryData<string> Goldens => new() { "Level02", "Level08", "Level14" };

    private static ReplayFile Golden(string level) =>
        ReplayFile.Load(Path.Combine(AppContext.BaseDirectory, "App", "Replays", level + ".replay"));

    /// <summary>Replays <paramref name="file"/> headless into a fresh folder; the exit code says whether it matched.</summary>
    private static int Replay(ReplayFile file)
    {
        using var folder = new TestFolder();
        var path = folder.PathOf("run.replay");
        File.WriteAllBytes(path, file.ToBytes());
        return ReplayRun.Run(new RunOptions { Headless = true, Replay = path, DataDir = folder.PathOf("data") });
    }

    [Theory]
    [MemberData(nameof(Goldens))]
    public void AGoldenRecording_ReplaysToTheSameStateHashAndSaves(string level)
    {
        var file = Golden(level);
        Assert.True(file.RefusalReason() is null, $"{level}: {file.RefusalReason()} ({Rerecord})");
        var end = Assert.Single(file.Checks);
        Assert.Equal((level, true), (end.Level, end.Won));
        Assert.True(Replay(file) == ExitCodes.Success, $"{level} no longer replays to its recorded state ({Rerecord})");
    }

    [Theory]
    [MemberData(nameof(Goldens))]
    public void OneChangedInput_MakesTheReplayDiverge(string level)
    {
        var file = Golden(level);
        var frames = file.DecodeFrames();
        // Halfway to the finish the bot holds and steers: one frame where the button is let go ends that hold.
        var at = (int)(file.Checks[0].Frame / 2);
        Assert.True(frames[at].Held(0));
        frames[at].Buttons = 1 << 6;
        var track = new InputTrack();
        foreach (var f in frames)
        {
            track.Add(f);
        }
        file.Track = track.ToBytes();
        Assert.Equal(ExitCodes.Failure, Replay(file));
    }

    public static TheoryData<string, string> Refusals => new()
    {
        { "version", "version 0.0.1" },
        { "content", "other level content: Level08 (recorded 00000000" },
        { "missing", "other level content: Level99 (missing)" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ARecordingOfAnotherVersionOrOtherContent_IsRefused_SayingWhich(string change, string message)
    {
        var file = Golden("Level08");
        switch (change)
        {
            case "version":
                file.GameVersion = "0.0.1";
                break;
            case "content":
                file.Levels["Level08"] = "0000000000000000";
                break;
            default:
                file.Levels["Level99"] = "0000000000000000";
                break;
        }
        Assert.Contains(message, file.RefusalReason(), StringComparison.Ordinal);
        Assert.Equal(ExitCodes.BadArguments, Replay(file));
    }

    [Fact]
    public void ARun_IsRecordedIntoTheDataFolder_KeepingTheTwentyLastRecorded_WhateverTheirNames()
    {
        using var folder = new TestFolder();
        var dir = folder.Path;
        var replays = Path.Combine(dir, "replays");
        Directory.CreateDirectory(replays);
        // Names that sort against their recorded times: run-…0000 is the newest, run-…0019 the oldest.
        for (var i = 0; i < RunRecording.KeptRuns; i++)
        {
            var old = new ReplayFile { WallStart = new DateTimeOffset(2001, 1, 1, 0, 0, 0, TimeSpan.Zero).AddDays(RunRecording.KeptRuns - i) };
            File.WriteAllBytes(Path.Combine(replays, $"run-2000{i:D4}-000000-000.replay"), old.ToBytes());
        }
        // Files that only look like recordings by name are not the game's to count or delete.
        for (var i = 0; i < 25; i++)
        {
            File.WriteAllBytes(Path.Combine(replays, $"run-9999{i:D4}-000000-000.replay"), []);
        }
        File.WriteAllBytes(Path.Combine(replays, "report-20000101-000000-000.replay"), []);
        Assert.Equal(ExitCodes.Success, GameHost.Run(new RunOptions { Headless = true, Frames = 20, DataDir = dir, Seed = 5 }));

        var runs = Directory.GetFiles(replays, "run-*").Select(Path.GetFileName).ToHashSet();
        Assert.Equal(RunRecording.KeptRuns + 25, runs.Count);
        Assert.DoesNotContain("run-20000019-000000-000.replay", runs);
        Assert.Contains("run-20000000-000000-000.replay", runs);
        Assert.True(File.Exists(Path.Combine(replays, "report-20000101-000000-000.replay")));
        var written = Assert.Single(runs, n => !n!.StartsWith("run-2000", StringComparison.Ordinal) && !n.StartsWith("run-9999", StringComparison.Ordinal));
        var newest = ReplayFile.Load(Path.Combine(replays, written!));
        Assert.Equal((20, 5, ReplayFile.CurrentVersion), (newest.FrameCount, newest.Seed, newest.GameVersion));
        Assert.Null(newest.RefusalReason());
    }

    [Fact]
    public void Pruning_NeverRemovesTheRecordingJustWritten_EvenWhenOthersClaimLaterTimes()
    {
        using var folder = new TestFolder();
        var now = new DateTimeOffset(2027, 1, 1, 0, 0, 0, TimeSpan.Zero);
        for (var i = 0; i < 3; i++)
        {
            File.WriteAllBytes(folder.PathOf($"run-{i}.replay"), new ReplayFile { WallStart = now.AddYears(10 + i) }.ToBytes());
        }
        var written = folder.PathOf("run-mine.replay");
        File.WriteAllBytes(written, new ReplayFile { WallStart = now }.ToBytes());
        RunRecording.Prune(folder.Path, 2, written);
        Assert.Equal(["run-2.replay", "run-mine.replay"], Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void AReplayWithoutADataFolder_LeavesNoTemporaryFolderBehind()
    {
        using var folder = new TestFolder();
        var path = folder.PathOf("run.replay");
        File.WriteAllBytes(path, Golden("Level02").ToBytes());
        var before = TemporaryReplayFolders();
        Assert.Equal(ExitCodes.Success, ReplayRun.Run(new RunOptions { Headless = true, Replay = path }));
        Assert.Equal(before, TemporaryReplayFolders());
    }

    private static HashSet<string> TemporaryReplayFolders() =>
        Directory.GetDirectories(Path.GetTempPath(), "ricochet-replay-*").ToHashSet(StringComparer.Ordinal);

    [Fact]
    public void AFileThatIsNotARecording_IsRefused()
    {
        using var folder = new TestFolder();
        var path = folder.PathOf("notes.tmp");
        File.WriteAllText(path, "not a recording");
        Assert.Equal(ExitCodes.BadArguments, ReplayRun.Run(new RunOptions { Headless = true, Replay = path }));
    }
}
