/*
 * Checks which analytics events the game sends, with which values, and what the analytics model
 * keeps between launches. A test gets its first run from Start, drives the clock, controller or
 * service, and reads the events the fixture recorded. Next ends a run and relaunches it, which is
 * how session numbers, offline time and once-only events are tested. Both helpers add their runs
 * to a shared list that Dispose clears up, so tests do not dispose of these runs themselves.
 */
using System.Text.Json;
using Engine;
using Engine.Platform.Analytics;
using Kernel;
using Kernel.Analysis;
using Models;

namespace Game.Tests.Services;

public sealed class AnalyticsTests : IDisposable
{
    private readonly List<ServicesFixture> runs = new();

    public void Dispose()
    {
        // Newest first, since a later run may have been relaunched from an earlier one.
        // AsEnumerable selects the LINQ Reverse; the list's own Reverse works in place and returns
        // nothing to loop over.
        foreach (var run in runs.AsEnumerable().Reverse())
        {
            run.Dispose();
        }
    }

    [Fact]
    public void First_launch_is_reported_once_and_the_first_session_is_number_zero_with_no_offline_time()
    {
        var first = Start();
        // GameLaunched is sent during startup, before any frame; the session start follows with
        // the first frame.
        Assert.Equal(new[] { "GameLaunched" }, first.Events.Names);
        first.Frames(1);
        Assert.Equal(new Sent("Design", "Session:0:Started", 0), first.Events.Events[1]);

        first.Clock.AdvanceSeconds(125);
        // Relaunching quits the first run, which sends its Played event with the 125 s since the
        // start. The recorder of the old run can still be read afterwards.
        var second = Next(first);
        Assert.Equal(new Sent("Design", "Session:0:Played", 125), first.Events.Events[^1]);
        second.Frames(1);
        Assert.DoesNotContain("GameLaunched", second.Events.Names);
        Assert.Equal("Session:1:Started", second.Events.Events.Single().Name);
    }

    [Fact]
    public void Sessions_count_quits_report_offline_minutes_and_stop_at_100()
    {
        var run = Start();
        run.Frames(1);
        run.Clock.AdvanceSeconds(30);
        run = Next(run);
        // The 90 s pass after the quit and before the first frame of the new run, so they count as
        // offline time: 90 / 60 = 1.5 minutes.
        run.Clock.AdvanceSeconds(90);
        run.Frames(1);
        Assert.Equal(new Sent("Design", "Session:1:Started", 1.5f), run.Events.Events.Single());

        // Every focus gain before the next quit sends the same number again.
        run.Runtime.App.SetFocus(false);
        run.Runtime.App.SetFocus(true);
        Assert.Equal(new[] { "Session:1:Started", "Session:1:Started" }, run.Events.Names);

        // The number goes up on quit, so Next turns 98 into 99, whose start is still reported. The
        // following quit makes it 100; from then on neither start, focus nor quit sends a session
        // event, and the count stays at 100.
        run.Analytics.Model!.NumSessions = 98;
        run = Next(run);
        run.Frames(1);
        Assert.Equal("Session:99:Started", run.Events.Events.Single().Name);
        run = Next(run);
        Assert.Equal(100, run.Analytics.Model!.NumSessions);
        run.Frames(1);
        run.Runtime.App.SetFocus(false);
        run.Runtime.App.SetFocus(true);
        run.Runtime.App.RaiseQuitting();
        Assert.DoesNotContain(run.Events.Names, n => n.StartsWith("Session:", StringComparison.Ordinal));
        Assert.Equal(100, run.Analytics.Model!.NumSessions);
    }

    [Fact]
    public void Winning_the_first_level_reports_level_zero_although_the_model_moved_to_one()
    {
        var run = Start();
        run.UntilStartMenu();
        run.Clock.AdvanceSeconds(60);
        run.Controller.BeginGame();
        run.Clock.AdvanceSeconds(12);
        run.Controller.FinishLevel(true, 1);

        Assert.Equal(1, run.Model.Level);
        // Drops the launch and session events that come before the level. Started carries the 60 s
        // since the run began, Completed the 12 s of play since BeginGame.
        var level = run.Events.Events.SkipWhile(e => e.Name != "Level 0").ToList();
        Assert.Equal(
            new[]
            {
                new Sent("ProgressionStart", "Level 0"),
                new Sent("Design", "Levels:0:Started", 60),
                new Sent("ProgressionComplete", "Level 0"),
                new Sent("Design", "Levels:0:Completed", 12),
            },
            level);
        Assert.False(run.Analytics.Model!.CurrentLevelStarted);
    }

    [Fact]
    public void Failed_attempts_sum_into_the_completion_value()
    {
        var run = Start();
        run.UntilStartMenu();
        foreach (var seconds in new[] { 10, 20 })
        {
            run.Controller.BeginGame();
            run.Clock.AdvanceSeconds(seconds);
            run.Controller.FinishLevel(false, 0);
            // Restarting without an ad keeps level 0 open, so its play time goes on adding up: 10
            // + 20 + 30 = 60 at the win. Started is sent for the first attempt only, while
            // ProgressionStart is sent for all three.
            run.Controller.RestartLevel(false);
            run.UntilStartMenu();
        }
        run.Controller.BeginGame();
        run.Clock.AdvanceSeconds(30);
        run.Controller.FinishLevel(true, 1);

        Assert.Single(run.Events.Events, e => e.Name == "Levels:0:Started");
        Assert.Equal(2, run.Events.Events.Count(e => e.Name == "Levels:0:Failed" && e.Value is null));
        Assert.Equal(3, run.Events.Events.Count(e => e.Kind == "ProgressionStart"));
        Assert.Equal(2, run.Events.Events.Count(e => e.Kind == "ProgressionFail" && e.Name == "Level 0"));
        Assert.Equal(60f, run.Events.Single("Levels:0:Completed").Value);
        // The win clears the sum, so the next level does not begin with these 60 s.
        Assert.Equal(0, run.Analytics.Model!.CurrentLevelTotalPlaytime);
    }

    [Fact]
    public void A_revive_carries_the_failed_play_time_into_the_next_level()
    {
        var run = Start();
        run.UntilStartMenu();
        run.Controller.BeginGame();
        run.Clock.AdvanceSeconds(15);
        run.Controller.FinishLevel(false, 0);
        Assert.Equal(15, run.Analytics.Model!.CurrentLevelTotalPlaytime);
        // The sum is in the save file as soon as the level fails, without waiting for a quit.
        Assert.Contains("\"CurrentLevelTotalPlaytime\":15", run.ReadFile("AnalyticsModel.save"), StringComparison.Ordinal);

        run.Controller.Revive();
        run.UntilStartMenu();
        run.Controller.BeginGame();
        run.Clock.AdvanceSeconds(5);
        run.Controller.FinishLevel(true, 1);

        // The revive moves on to level 1 although level 0 was never won. The new level gets its
        // ProgressionStart but no Started event, and its completion value is 15 + 5 = 20.
        Assert.DoesNotContain("Levels:1:Started", run.Events.Names);
        Assert.Contains("ProgressionStart:Level 1", run.Events.Names);
        Assert.Equal(20f, run.Events.Single("Levels:1:Completed").Value);
    }

    [Fact]
    public void The_reset_session_start_of_minus_one_is_written_and_a_saved_zero_comes_back_as_minus_one()
    {
        var run = Start();
        var model = run.Analytics.Model!;
        model.Reset();
        Assert.Equal(-1, model.SessionStartTime);
        Assert.Equal(0, model.SessionLength);
        model.SaveMe();
        // Fields that are zero are left out of the save, so after a reset only the -1 appears.
        Assert.Equal("{\"SessionStartTime\":-1}", run.ReadFile("AnalyticsModel.save"));

        // A zero start time is left out of the file too, and a missing value loads as -1. Zero
        // therefore does not survive a save and load, while the session count of 3 does.
        model.SessionStartTime = 0;
        model.NumSessions = 3;
        model.SaveMe();
        Assert.Equal("{\"NumSessions\":3}", run.ReadFile("AnalyticsModel.save"));
        model.LoadMe();
        Assert.Equal(-1, model.SessionStartTime);
        Assert.Equal(3, model.NumSessions);
    }

    [Fact]
    public void Rewarded_firsts_are_once_ever_and_once_per_run()
    {
        var run = Start();
        run.Analytics.RewardedVideoShown("Revive", 2);
        run.Analytics.RewardedVideoShown("Unlock", 3);
        // Skip(1) passes over GameLaunched. The second video adds nothing, because both firsts are
        // already used up in this run.
        Assert.Equal(new[] { "Rewarded:FirstWatched:Revive", "Rewarded:FirstWatchedSession:Revive" }, run.Events.Names.Skip(1));

        run = Next(run);
        run.Analytics.RewardedVideoShown("ExtraCoins", 4);
        // Single also shows that the relaunch sent no GameLaunched; no frame has run, so there is
        // no session start either.
        Assert.Equal(new Sent("Design", "Rewarded:FirstWatchedSession:ExtraCoins", 4), run.Events.Events.Single());
    }

    [Fact]
    public void Money_events_only_for_positive_amounts()
    {
        var run = Start();
        // Zero and negative amounts are dropped: spending -3 is not turned into a gain of 3.
        run.Analytics.AddMoney(0, "Soft", "Shop", "a");
        run.Analytics.SpendMoney(-3, "Soft", "Shop", "a");
        run.Analytics.AddMoney(5, "Soft", "Shop", "a");
        run.Analytics.SpendMoney(2, "Soft", "Shop", "b");
        Assert.Equal(new[] { "ResourceSource:Soft:Shop:a", "ResourceSink:Soft:Shop:b" }, run.Events.Names.Skip(1));
    }

    [Fact]
    public void Debug_mode_writes_the_coloured_log_lines_and_nothing_reaches_the_sdk()
    {
        // Capturing has to begin before Start, because the GameLaunched line expected first is
        // logged during startup.
        using var log = new LogCapture();
        var run = Start(new ServicesOptions { AnalyticsDebug = true, GaAnalytics = true });
        run.UntilStartMenu();
        run.Controller.BeginGame();
        run.Clock.AdvanceSeconds(2.5);
        run.Controller.FinishLevel(true, 1);
        run.Analytics.SpendMoney(7, "Soft", "Shop", "skin");
        var lines = log.Of(LogLevel.Info).Where(t => t.Contains("[Analytics", StringComparison.Ordinal)).ToList();

        Assert.Equal("<color=#3399ff><b>[Analytics Design]: </b>GameLaunched</color>", lines[0]);
        Assert.Contains("<color=#3399ff><b>[Analytics Progression]: </b>Start, Progression: Level 0</color>", lines);
        Assert.Contains("<color=#3399ff><b>[Analytics Design]: </b>Levels:0:Completed, Value: 2.5</color>", lines);
        Assert.Equal("<color=#3399ff><b>[Analytics Resource]: </b>Type Sink, Currency: Soft, Amount: 7, Type: Shop, Id: skin</color>", lines[^1]);
        // The options ask for the SDK provider as well, but debug mode takes precedence and the
        // SDK is never initialized.
        Assert.False(AnalyticsSdk.For(run.Runtime).IsInitialized);
    }

    [Fact]
    public void The_sdk_provider_records_the_game_events_in_the_events_file()
    {
        var run = Start(new ServicesOptions { GaAnalytics = true });
        run.UntilStartMenu();
        run.Controller.BeginGame();
        run.Controller.FinishLevel(false, 0);
        run.Analytics.AddMoney(5, "Soft", "Shop", "skin_1");
        // The quit adds the Played event, and by then the events sent after the level end must be
        // in the file as well, so the file is read only afterwards.
        run.Runtime.App.RaiseQuitting();

        var lines = File.ReadAllLines(Path.Combine(run.Folder, AnalyticsSdk.EventsFileName))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.TryGetProperty("event_id", out _))
            .Select(e => e.GetProperty("event_id").GetString())
            .ToList();
        Assert.Equal(
            new[] { "GameLaunched", "Session:0:Started", "Start:Level 0", "Levels:0:Started", "Fail:Level 0", "Levels:0:Failed", "Source:Soft:Shop:skin_1", "Session:0:Played" },
            lines);
        // A status outside the enum maps to Undefined and does not throw.
        Assert.Equal(AnalyticsProgressionStatus.Undefined, GaAnalyticsProvider.ToSdk((ProgressionStatus)9));
    }

    [Fact]
    public void Without_a_model_the_service_still_reports_and_writes_no_file()
    {
        using var world = new TestWorld(shippedContent: true);
        var runtime = world.Runtime;
        runtime.WallClock = new ManualWallClock();
        var folder = world.DataDir;
        var entity = new Entity("Analytics");
        // The entity stays inactive until ProviderBase is set, so the service has the recorder
        // when it is activated.
        entity.SetActive(false);
        var analytics = entity.AddComponent<Analytics>();
        var recorder = new Entity("Recorder").AddComponent<RecordingAnalyticsProvider>();
        analytics.ProviderBase = recorder;
        entity.SetActive(true);
        runtime.Frame(1f / 60f);
        runtime.App.RaiseQuitting();

        Assert.Equal(new[] { "GameLaunched", "Session:0:Started", "Session:0:Played" }, recorder.Names);
        Assert.Empty(Directory.GetFiles(folder));
    }

    private ServicesFixture Start(ServicesOptions? options = null)
    {
        var run = new ServicesFixture(options);
        runs.Add(run);
        return run;
    }

    /// <summary>
    /// Relaunches from the earlier run and keeps both in the list, so the old recorder stays
    /// readable until the test ends.
    /// </summary>
    private ServicesFixture Next(ServicesFixture previous)
    {
        var run = previous.Relaunch();
        runs.Add(run);
        return run;
    }
}
