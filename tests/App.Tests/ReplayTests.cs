/*
 * Plays recordings back headless and checks that they reach the recorded state, or that the output
 * names the frame and field where they part from it. Most tests load a golden, change it in memory
 * and pass it to Replay, which writes it into a temporary folder and hands it to ReplayRun; an
 * optional callback adds components to the runtime to change or watch the game. Further tests
 * cover refusals over the build or the levels. The rest look at the recording side: the file a
 * host run leaves in its replays folder, the pruning of old ones and the frame limit.
 */
using System.Text;
using App;
using App.Replay;
using Engine;
using Gameplay;

namespace App.Tests;

// Runs of the host share the process-wide log file; they must not overlap.
[Collection(nameof(GameHost))]
public sealed class ReplayTests
{
    private const string Rerecord = "re-record with tests/App.Tests/Replays/record.sh after a deliberate change";

    public static TheoryData<string> Goldens => new() { "Level02", "Level08", "Level14" };

    internal static string GoldenPath(string level) => Path.Combine(AppContext.BaseDirectory, "App", "Replays", level + ".replay");

    /// <summary>
    /// Loads the file anew on each call, so a test may change the fields of its copy without
    /// touching another test's.
    /// </summary>
    internal static ReplayFile Golden(string level) => ReplayFile.Load(GoldenPath(level));

    /// <summary>Replays <paramref name="file"/> headless into a fresh folder: the exit code and what it printed.</summary>
    internal static (int Code, string Output) Replay(ReplayFile file, bool force = true, Action<Runtime>? alter = null)
    {
        using var folder = new TestFolder();
        var path = folder.PathOf("run.replay");
        // The file is encoded again from memory, so whatever the caller changed in it is what gets
        // replayed.
        File.WriteAllBytes(path, file.ToBytes());
        var output = new StringWriter();
        var code = ReplayRun.Run(new RunOptions { Headless = true, Replay = path, DataDir = folder.PathOf("data"), Force = force }, output, output, alter);
        return (code, output.ToString());
    }

    [Theory]
    [MemberData(nameof(Goldens))]
    public void AGoldenRecording_ReplaysToTheSameStateAtEveryCheckpoint(string level)
    {
        var file = Golden(level);
        // Every change to the code is another build: the goldens are played with --force, and only the build may differ.
        var why = file.RefusalReason();
        // A changed level is caught here, before the replay, because it would make the states
        // differ for a reason that is not in the code.
        Assert.True(why is null || !why.Contains("level", StringComparison.Ordinal), $"{level}: {why} ({Rerecord})");
        // The golden holds exactly one level end, and it must be a win of the level it is named
        // after.
        var end = Assert.Single(file.Checks);
        Assert.Equal((level, true), (end.Level, end.Won));
        var (code, output) = Replay(file);
        Assert.True(code == ExitCodes.Success, $"{level} no longer replays to its recorded state ({Rerecord}): {output}");
        // One checkpoint a second and one at the level end, each told as it matched.
        Assert.True(file.Checkpoints.Count > end.Frame / 60, $"{file.Checkpoints.Count} checkpoints for {end.Frame} frames");
        // Equal counts show that no checkpoint was skipped; the exit code alone would not tell.
        Assert.Equal(file.Checkpoints.Count, output.Split('\n').Count(l => l.StartsWith("checkpoint ", StringComparison.Ordinal) && l.Contains(" matched", StringComparison.Ordinal)));
    }

    [Fact]
    public void OneChangedInput_MakesTheReplayDiverge_SoonAfterThatFrame_NamingTheRunner()
    {
        var file = Golden("Level08");
        // The input is stored encoded, so it is decoded, changed in one frame and built into a new
        // track below.
        var frames = file.DecodeFrames();
        // Halfway to the finish the bot holds and steers: one frame where the button is let go ends that hold.
        var at = (int)(file.Checks[0].Frame / 2);
        // Guards the premise: if the button were already up in this frame, letting it go would
        // change nothing.
        Assert.True(frames[at].Held(0));
        frames[at].Buttons = 1 << 6;
        // The frames go back in their old order, since a frame's place in the track is its number.
        var track = new InputTrack();
        foreach (var f in frames)
        {
            track.Add(f);
        }
        // Only the input is replaced. The hashes and checkpoints still describe the original run,
        // which is what the replay has to differ from.
        file.Track = track.ToBytes();
        var (code, output) = Replay(file);
        Assert.Equal(ExitCodes.Failure, code);
        // The release shows in the hashed state (the runner) a few frames later, when the drag starts over.
        var found = System.Text.RegularExpressions.Regex.Match(output, @"replay diverged at frame (\d+) \(game time [0-9.]+ s\), between the checkpoints at frames \d+ \(matched\) and \d+ \(differs\): there runner\.position\.x is ");
        Assert.True(found.Success, output);
        var frame = int.Parse(found.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        // The states cannot part before the changed frame; the ten frames above it leave room for
        // the release to show in the runner.
        Assert.InRange(frame, at, at + 10);
        Assert.Contains($"the input of frame {frame}: pointer (", output, StringComparison.Ordinal);
    }

    /// <summary>The game's rule changes mid-level: from frame <paramref name="from"/> every ball is 2 % faster.</summary>
    private sealed class FasterBalls : Component
    {
        /// <summary>
        /// Set by the test right after the component is added, before the game reaches that frame.
        /// </summary>
        public int from;

        protected override void Update()
        {
            // Equality lets the change happen once; with "from this frame on" the 2 % would
            // compound frame after frame.
            if (Clock.FrameCount == from)
            {
                foreach (var m in Entity.Runtime.Scenes.FindAll<BallMovement>())
                {
                    m.maxSpeed *= 1.02f;
                }
            }
        }
    }

    [Fact]
    public void AChangedConstant_IsFoundWithItsFrame_ObjectAndField()
    {
        var file = Golden("Level08");
        // Marks the recording as another build's, so that the verdict carries the --force ending
        // checked last.
        file.Build = "0.0.1+0000000, assemblies 000000000000";
        var from = (int)(file.Checks[0].Frame / 2);
        var (code, output) = Replay(file, alter: rt =>
        {
            var e = new Entity("faster balls");
            // Keeps the entity through scene loads, so that one before the chosen frame cannot
            // take the component away.
            EngineObject.DontDestroyOnLoad(e);
            e.AddComponent<FasterBalls>().from = from;
        });
        Assert.Equal(ExitCodes.Failure, code);
        // Changed in the Update of frame from - 1 (the clock counts the frame running): the next frame's fixed step
        // is the first to move the ball faster, unless that frame had none.
        var pattern = $@"replay diverged at frame ({from}|{from + 1}) \(game time [0-9.]+ s\), between the checkpoints at frames \d+ \(matched\) and \d+ \(differs\): there Ball#0\.(velocity|position)\.[xyz] is -?[0-9.E-]+ in the recording and -?[0-9.E-]+ in the replay; the input of frame";
        // Velocity and position are both accepted, on any axis, because which of them differs
        // first depends on how the ball is moving in that frame.
        Assert.True(System.Text.RegularExpressions.Regex.IsMatch(output, pattern), output);
        // Played with --force as another build's recording: the verdict says it is where the two part.
        Assert.Contains("(--force: this is where the replay leaves the recording)", output, StringComparison.Ordinal);
    }

    /// <summary>Counts the frames in which the first-run hint (the sliding hand) is up.</summary>
    private sealed class HintWatch : Component
    {
        public int shown;

        protected override void LateUpdate()
        {
            // The pattern fails both when no hint view exists and when one exists but is hidden,
            // so neither is counted.
            if (Entity.Runtime.Scenes.FindFirst<Views.TutorialHintView>() is { IsVisible: true })
            {
                shown++;
            }
        }
    }

    private static Action<Runtime> Watch(out Func<int> shown)
    {
        // Filled only when the returned callback runs, so shown may be called only after the run.
        // Each call of Watch has a counter of its own, which keeps the recorded and the replayed
        // run apart.
        HintWatch? watch = null;
        shown = () => watch!.shown;
        return _ =>
        {
            var e = new Entity("hint watch");
            EngineObject.DontDestroyOnLoad(e);
            watch = e.AddComponent<HintWatch>();
        };
    }

    [Fact]
    public void AReplay_KeepsTheHudsHintsOff_AndStillPlaysTheRunAsRecorded()
    {
        using var folder = new TestFolder();
        // A first run on a fresh save: the hand teaches the drag on the first level.
        Assert.Equal(ExitCodes.Success, GameHost.Run(new RunOptions { Headless = true, Autoplay = true, Levels = 1, Seed = 2, DataDir = folder.PathOf("first") }, Watch(out var recorded)));
        // Without a hint in the recorded run, the zero expected from the replay would prove
        // nothing.
        Assert.True(recorded() > 0, "the recorded run showed no hint to hide");
        // The run above wrote its own recording under its data folder; that file is what gets
        // replayed.
        var file = ReplayFile.Load(Directory.GetFiles(folder.PathOf("first/replays"), "run-*")[0]);
        var (code, output) = Replay(file, alter: Watch(out var replayed));
        Assert.True(code == ExitCodes.Success, output);
        Assert.Equal(0, replayed());
    }

    [Fact]
    public void AnotherBuildsRecording_IsRefusedNamingBoth_AndPlaysWithForce()
    {
        var file = Golden("Level02");
        file.Build = "0.0.1+0000000, assemblies 000000000000";
        // The same changed file is played twice, first without --force to be refused, then with it
        // to play to the end.
        var (code, output) = Replay(file, force: false);
        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Contains($"it was made by build 0.0.1+0000000, assemblies 000000000000; this is build {ReplayFile.CurrentBuild}", output, StringComparison.Ordinal);
        Assert.Contains("--force", output, StringComparison.Ordinal);
        (code, output) = Replay(file, force: true);
        Assert.True(code == ExitCodes.Success, output);
        Assert.Contains("replay (--force): it was made by build 0.0.1", output, StringComparison.Ordinal);
        Assert.Contains("match (data folder", output, StringComparison.Ordinal);
        Assert.Contains("(--force: the replay followed the recording to its end)", output, StringComparison.Ordinal);
    }

    private static string LevelFile(string level) => File.ReadAllText(Path.Combine(new AppInfo().DataPath, "Levels", level + ".json"));

    [Fact]
    public void ALevelEditedOnlyInLayout_Replays_AndAChangedValue_IsRefusedNamingTheField()
    {
        var text = LevelFile("Level08");
        var node = System.Text.Json.Nodes.JsonNode.Parse(text)!.AsObject();
        // The same level, its members in reverse order, indented differently, with a trailing space.
        var reordered = new System.Text.Json.Nodes.JsonObject();
        // The list is a copy, needed because the loop removes members from the object it came
        // from.
        foreach (var (key, value) in node.Reverse().ToList())
        {
            // A JSON node can have only one parent, so it must leave the old object before it is
            // put into the new one.
            node.Remove(key);
            reordered[key] = value;
        }
        // Only the space between tokens changes: a line break inside a JSON string is written
        // escaped, so the replacement cannot reach it.
        var layout = reordered.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }).Replace("\n", "\r\n   ", StringComparison.Ordinal) + " ";
        var file = Golden("Level08");
        // The canonical text must come out the same as the one in the golden, whatever the order
        // of members and the spacing.
        Assert.Equal(file.Levels["Level08"], LevelContent.Canonical(Encoding.UTF8.GetBytes(layout)));
        file.Levels["Level08"] = LevelContent.Canonical(Encoding.UTF8.GetBytes(layout));
        var (code, output) = Replay(file);
        Assert.True(code == ExitCodes.Success, output);

        // One value changed: the first number found in the file, by its path.
        var changed = System.Text.Json.Nodes.JsonNode.Parse(text)!;
        // Changes the parsed copy in place. The recording then gets the raised value while the
        // game's own file keeps the old one: 3 on disk reads as "is 4 in the recording and 3 now".
        var (path, old) = FirstNumber(changed, "");
        file.Levels["Level08"] = LevelContent.Canonical(Encoding.UTF8.GetBytes(changed.ToJsonString()));
        (code, output) = Replay(file, force: false);
        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Contains($"level Level08 changed: {path} is {old + 1} in the recording and {old} now", output, StringComparison.Ordinal);
    }

    /// <summary>Adds 1 to the first number in <paramref name="node"/>; its path and old value.</summary>
    private static (string Path, double Old) FirstNumber(System.Text.Json.Nodes.JsonNode node, string path)
    {
        // Goes depth first, through members in ordinal order of their names and array items by
        // index, and stops at the first number.
        foreach (var (key, child, at) in Children(node, path))
        {
            if (child is System.Text.Json.Nodes.JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.Number)
            {
                var old = v.GetValue<double>();
                if (node is System.Text.Json.Nodes.JsonObject o)
                {
                    o[key!] = old + 1;
                }
                else
                {
                    // Children gives an array index as text, so it is parsed back here.
                    node.AsArray()[int.Parse(key!, System.Globalization.CultureInfo.InvariantCulture)] = old + 1;
                }
                return (at, old);
            }
            // An empty path from the nested call means that it found no number, and the search
            // goes on with the next child.
            if (child is not null and not System.Text.Json.Nodes.JsonValue && FirstNumber(child, at) is { Path.Length: > 0 } found)
            {
                return found;
            }
        }
        // No number below this node; callers tell this by the empty path, not by the 0.
        return ("", 0);
    }

    /// <summary>
    /// Builds paths as the refusal message writes them: for {"a":[5]} the member is "a" and its
    /// item "a[0]". A plain value has no children and yields nothing.
    /// </summary>
    private static IEnumerable<(string? Key, System.Text.Json.Nodes.JsonNode? Child, string At)> Children(System.Text.Json.Nodes.JsonNode node, string path)
    {
        if (node is System.Text.Json.Nodes.JsonObject o)
        {
            // Sorted into a separate list, so the caller can write to the object while this
            // iterator is still open.
            foreach (var (k, v) in o.OrderBy(p => p.Key, StringComparer.Ordinal).ToList())
            {
                yield return (k, v, path.Length == 0 ? k : path + "." + k);
            }
        }
        else if (node is System.Text.Json.Nodes.JsonArray a)
        {
            for (var i = 0; i < a.Count; i++)
            {
                yield return (i.ToString(System.Globalization.CultureInfo.InvariantCulture), a[i], $"{path}[{i}]");
            }
        }
    }

    [Fact]
    public void AMissingLevel_IsRefused()
    {
        var file = Golden("Level08");
        // The game has no level of this name, so its content does not matter.
        file.Levels["Level99"] = "{}";
        var (code, output) = Replay(file, force: false);
        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Contains("level Level99 is missing", output, StringComparison.Ordinal);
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
            // With 20 files kept, file 0 lies 20 days after the base time and file 19 only one
            // day, so deleting by name would remove the wrong one.
            var old = new ReplayFile { WallStart = new DateTimeOffset(2001, 1, 1, 0, 0, 0, TimeSpan.Zero).AddDays(RunRecording.KeptRuns - i) };
            File.WriteAllBytes(Path.Combine(replays, $"run-2000{i:D4}-000000-000.replay"), old.ToBytes());
        }
        // Files that only look like recordings by name are not the game's to count or delete.
        for (var i = 0; i < 25; i++)
        {
            // They are empty, so only reading them can show that they are not recordings.
            File.WriteAllBytes(Path.Combine(replays, $"run-9999{i:D4}-000000-000.replay"), []);
        }
        File.WriteAllBytes(Path.Combine(replays, "report-20000101-000000-000.replay"), []);
        Assert.Equal(ExitCodes.Success, GameHost.Run(new RunOptions { Headless = true, Frames = 20, DataDir = dir, Seed = 5 }));

        var runs = Directory.GetFiles(replays, "run-*").Select(Path.GetFileName).ToHashSet();
        // The new recording makes 21 real ones and the oldest, number 19, goes, which leaves 20
        // beside the 25 lookalikes.
        Assert.Equal(RunRecording.KeptRuns + 25, runs.Count);
        Assert.DoesNotContain("run-20000019-000000-000.replay", runs);
        Assert.Contains("run-20000000-000000-000.replay", runs);
        Assert.True(File.Exists(Path.Combine(replays, "report-20000101-000000-000.replay")));
        // The run chooses its own file name, so it is found as the one that matches neither
        // made-up prefix.
        var written = Assert.Single(runs, n => !n!.StartsWith("run-2000", StringComparison.Ordinal) && !n.StartsWith("run-9999", StringComparison.Ordinal));
        var newest = ReplayFile.Load(Path.Combine(replays, written!));
        Assert.Equal((20, 5, ReplayFile.CurrentBuild), (newest.FrameCount, newest.Seed, newest.Build));
        Assert.Equal(20, newest.FrameHashes.Length);
        // Made by this build from the levels it has now, so it must be playable without --force.
        Assert.Null(newest.RefusalReason());
    }

    [Engine.Tests.IO.UnixFact]
    public void AReplaysFolderThatIsALink_IsNotFollowed_AndTheRunSaysTheRecordingWasNotWritten()
    {
        using var folder = new TestFolder();
        var decoy = folder.PathOf("decoy");
        Directory.CreateDirectory(decoy);
        var dir = folder.PathOf("data");
        Directory.CreateDirectory(dir);
        File.CreateSymbolicLink(Path.Combine(dir, "replays"), decoy);
        // A recording that cannot be written does not fail the run: it still ends with success,
        // and the log tells of it.
        Assert.Equal(ExitCodes.Success, GameHost.Run(new RunOptions { Headless = true, Frames = 20, DataDir = dir, Seed = 5 }));
        Assert.Empty(Directory.GetFileSystemEntries(decoy));
        var log = File.ReadAllText(Path.Combine(dir, "log.txt"));
        Assert.Contains($"The run's recording could not be written: '{Path.Combine(dir, "replays")}' is a symbolic link", log, StringComparison.Ordinal);
    }

    [Fact]
    public void Pruning_NeverRemovesTheRecordingJustWritten_EvenWhenOthersClaimLaterTimes()
    {
        using var folder = new TestFolder();
        var now = new DateTimeOffset(2027, 1, 1, 0, 0, 0, TimeSpan.Zero);
        // These claim times 10, 11 and 12 years after the one just written, which makes that one
        // the oldest of the four.
        for (var i = 0; i < 3; i++)
        {
            File.WriteAllBytes(folder.PathOf($"run-{i}.replay"), new ReplayFile { WallStart = now.AddYears(10 + i) }.ToBytes());
        }
        var written = folder.PathOf("run-mine.replay");
        File.WriteAllBytes(written, new ReplayFile { WallStart = now }.ToBytes());
        // With two to keep, time alone would leave run-1 and run-2. The file just written takes
        // one of the places, so only the latest of the others, run-2, stays with it.
        RunRecording.Prune(folder.Path, 2, written);
        Assert.Equal(["run-2.replay", "run-mine.replay"], Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void AReplayWithoutADataFolder_LeavesNoTemporaryFolderBehind()
    {
        using var folder = new TestFolder();
        var path = folder.PathOf("run.replay");
        File.WriteAllBytes(path, Golden("Level02").ToBytes());
        // The folder this replay makes, seen through the fault seam (other processes make such folders too).
        var made = new List<string>();
        using (FileFaults.Inject((op, p) =>
        {
            if (op == FileOperation.CreateFolder && Path.GetFileName(p).StartsWith("ricochet-replay-", StringComparison.Ordinal))
            {
                made.Add(p);
            }
            // Null injects no fault: the hook only watches, and the folder is really made.
            return null;
        }))
        {
            Assert.Equal(ExitCodes.Success, ReplayRun.Run(new RunOptions { Headless = true, Replay = path, Force = true }));
        }
        // Single also demands that exactly one such folder was made, so the test cannot pass by
        // having seen none.
        Assert.False(Directory.Exists(Assert.Single(made)));
    }

    [Fact]
    public void ARunLongerThanTheRecordingKeeps_GoesOnUnrecorded_AndItsRecordingReplaysThePartItHolds()
    {
        using var folder = new TestFolder();
        var dir = folder.PathOf("data");
        Runtime? runtime = null;
        // Two levels take some 1,800 frames: the recording stops in the second one, mid-level.
        Assert.Equal(ExitCodes.Success, GameHost.Run(
            new RunOptions { Headless = true, Autoplay = true, Levels = 2, DataDir = dir, Seed = 4, RecordingMaxFrames = 1200 }, rt => runtime = rt));
        // Shows that the game played on well past the 1200 frames its recording may hold.
        Assert.True(runtime!.Clock.FrameCount > 1500);
        // The wall clock went on after the recording stopped (it is the recorder's, held per frame, while recording).
        Assert.IsNotType<ManualWallClock>(runtime.WallClock);
        var file = ReplayFile.Load(Assert.Single(Directory.GetFiles(Path.Combine(dir, "replays"), "run-*")));
        // The recording stops at its limit, before the run's end, and its saves hash is expected
        // to be 0.
        Assert.Equal((1200, 0UL), (file.FrameCount, file.SavesHash));
        // Two levels were played, but only the first one's end lies within the recorded frames.
        var end = Assert.Single(file.Checks);
        Assert.True(end.Frame < 1200, end.ToString());
        Assert.Equal(1200, file.DecodeFrames().Length);
        // Needs no --force, since this same build made the recording; being cut off at the limit
        // is no reason to refuse it.
        var (code, output) = Replay(file, force: false);
        Assert.True(code == ExitCodes.Success, output);
    }

    [Fact]
    public void AFileThatIsNotARecording_IsRefused()
    {
        using var folder = new TestFolder();
        var path = folder.PathOf("notes.tmp");
        File.WriteAllText(path, "not a recording");
        // The arguments are valid and the file exists, so the refusal can only come from its
        // content.
        Assert.Equal(ExitCodes.BadArguments, ReplayRun.Run(new RunOptions { Headless = true, Replay = path }));
    }
}
