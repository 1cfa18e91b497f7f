using System.Text;
using System.Text.RegularExpressions;
using Content;
using Controllers;
using Engine;
using Engine.Platform.Analytics;
using Models;

namespace Game.Tests.Services;

/// <summary>
/// The whole analytics stream and the save files of a bot playing two levels from a fresh install, headless with a
/// fixed seed and a wall clock that moves 1/60 s a frame, against the recorded copy in Golden/. Any change to what
/// is reported, in what order or with which values, or to what is saved, shows here. A deliberate change is
/// recorded again with RR_RECORD_GOLDEN=1.
/// </summary>
public sealed partial class AnalyticsStreamGoldenTests
{
    [Fact]
    public void ABotRunOfTwoLevels_ReportsAndSavesExactlyTheRecordedStream()
    {
        var (events, saves) = PlayTwoLevels();
        Compare("TwoLevels.analytics.jsonl", events);
        Compare("TwoLevels.saves.txt", saves);
    }

    private static (string Events, string Saves) PlayTwoLevels()
    {
        using var world = new TestWorld(shippedContent: true);
        var runtime = world.Runtime;
        var clock = new ManualWallClock(new DateTimeOffset(2026, 3, 1, 9, 0, 0, TimeSpan.Zero));
        runtime.WallClock = clock;
        runtime.Random.InitState(7);
        SceneCatalog.RegisterAll(runtime);
        runtime.Scenes.LoadScene(0);
        var bot = global::Autoplay.AutoplayBot.Attach(runtime, 2);
        GameModel? model = null;
        for (var frame = 0; frame < 6000; frame++)
        {
            model ??= EngineObject.FindFirst<GameController>()?.GameModel;
            if (bot.played >= 2 && model?.State == GameState.LevelCompleted)
            {
                break;
            }
            clock.AdvanceSeconds(1.0 / 60.0);
            runtime.Frame(1f / 60f);
        }
        Assert.Equal((2, 2), (bot.played, bot.won));
        var sdk = AnalyticsSdk.For(runtime);
        sdk.Flush();
        // The session's id is a fresh random one on every run; everything else is the game's.
        var events = SessionId().Replace(File.ReadAllText(sdk.EventsPath!), "\"session_id\":\"SESSION\"");
        var saves = new StringBuilder();
        foreach (var file in Directory.GetFiles(world.DataDir, "*.save").Order(StringComparer.Ordinal))
        {
            saves.Append(Path.GetFileName(file)).Append('\n').Append(File.ReadAllText(file)).Append('\n');
        }
        return (events, saves.ToString());
    }

    private static void Compare(string name, string actual)
    {
        var path = Path.Combine(GoldenFolder(), name);
        if (Environment.GetEnvironmentVariable("RR_RECORD_GOLDEN") == "1")
        {
            File.WriteAllText(path, actual);
        }
        Assert.True(File.Exists(path), $"{path} is missing (record it with RR_RECORD_GOLDEN=1)");
        var expected = File.ReadAllText(path).ReplaceLineEndings("\n");
        Assert.Equal(expected, actual.ReplaceLineEndings("\n"));
    }

    private static string GoldenFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "RicochetRun.slnx")))
            {
                return Path.Combine(dir.FullName, "tests", "Game.Tests", "services", "Golden");
            }
        }
        throw new InvalidOperationException("The repository root (RicochetRun.slnx) is not above the test assembly.");
    }

    [GeneratedRegex("\"session_id\":\"[0-9a-f-]{36}\"")]
    private static partial Regex SessionId();
}
