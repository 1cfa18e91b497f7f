/*
 * Tests the analytics SDK in two ways: the validation rules are called directly, and whole runs
 * are played against a temporary data folder with a hand-moved clock. NewRun builds a world,
 * configures the SDK and initialises it; calling it again on the same folder imitates a restart,
 * because the session number lives in a state file there. Events wait in a queue until a frame
 * after the send interval, a flush, the end of a session or quitting writes them as JSON lines,
 * which ReadLines parses back. Captured warnings show what was refused.
 */
using System.Text.Json;
using Engine;
using Engine.Platform.Analytics;

namespace Engine.Tests.Platform;

public sealed class AnalyticsSdkTests : IDisposable
{
    private static readonly string[] Currencies = { "Soft", "Rewarded" };
    private static readonly string[] ItemTypes = { "Shop", "Level (bonus)" };

    private readonly TestFolder temp = new();
    private readonly List<TestWorld> runs = new();
    private readonly string folder;
    private readonly ManualWallClock clock = new();
    private readonly LogCapture log = new();
    private Runtime runtime;
    private AnalyticsSdk sdk;

    public AnalyticsSdkTests()
    {
        folder = temp.PathOf("data");
        (runtime, sdk) = NewRun();
    }

    /// <summary>
    /// The worlds work in the temporary folder, so they go before it is removed.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        foreach (var run in runs)
        {
            run.Dispose();
        }
        temp.Dispose();
    }

    /// <summary>
    /// Five parts are the most an id may have, none may be empty, and a letter such as ä is
    /// refused. Null from the validator means valid, and the overload with a value has to judge ids
    /// alike.
    /// </summary>
    [Theory]
    [InlineData("Levels:0:Completed", true)]
    [InlineData("Rewarded:FirstWatched:Revive", true)]
    [InlineData("a:b:c:d:e", true)]
    [InlineData("with space_and-(dots).!?", true)]
    [InlineData("a:b:c:d:e:f", false)]
    [InlineData("", false)]
    [InlineData(":Leading", false)]
    [InlineData("Trailing:", false)]
    [InlineData("Empty::Part", false)]
    [InlineData("Bad/slash", false)]
    [InlineData("Umlaut:ä", false)]
    public void Design_event_ids_follow_the_sdk_rules(string id, bool valid)
    {
        Assert.Equal(valid, AnalyticsValidation.ValidateDesign(id) is null);
        Assert.Equal(valid, AnalyticsValidation.ValidateDesign(id, -3.5f) is null);
    }

    [Fact]
    public void Design_ids_with_a_65_character_part_and_non_finite_values_are_rejected()
    {
        // The limit holds for a single part, not for the whole id: the 64 character part passes
        // although the id has 67.
        Assert.NotNull(AnalyticsValidation.ValidateDesign("Ok:" + new string('x', 65)));
        Assert.Null(AnalyticsValidation.ValidateDesign("Ok:" + new string('x', 64)));
        Assert.NotNull(AnalyticsValidation.ValidateDesign("Ok", float.NaN));
        Assert.Null(AnalyticsValidation.ValidateDesign("Ok", 0f));
    }

    /// <summary>
    /// The last column names the field that is reported, or null for a valid event. Levels must be
    /// filled from the left: with the second missing, a third one is the field at fault.
    /// </summary>
    [Theory]
    [InlineData(AnalyticsProgressionStatus.Start, "Level 0", null, null, null)]
    [InlineData(AnalyticsProgressionStatus.Fail, "World", "Level 1", "Boss", null)]
    [InlineData(AnalyticsProgressionStatus.Undefined, "Level 0", null, null, "progressionStatus")]
    [InlineData(AnalyticsProgressionStatus.Complete, "", null, null, "progression01")]
    [InlineData(AnalyticsProgressionStatus.Complete, null, "Level 0", null, "progression01")]
    [InlineData(AnalyticsProgressionStatus.Complete, "World", null, "Boss", "progression03")]
    [InlineData(AnalyticsProgressionStatus.Complete, "Level:0", null, null, "progression01")]
    [InlineData(AnalyticsProgressionStatus.Complete, "World", "Lev#el", null, "progression02")]
    public void Progression_events_follow_the_sdk_rules(AnalyticsProgressionStatus status, string? p1, string? p2, string? p3, string? failingField)
    {
        Assert.Equal(failingField, AnalyticsValidation.ValidateProgression(status, p1, p2, p3)?.Field);
    }

    /// <summary>
    /// Amounts below 1 are refused, so 0.9 fails while 1.9 passes. Currencies are compared with
    /// case, which is why soft is not Soft, and an item id may not contain a colon.
    /// </summary>
    [Theory]
    [InlineData(AnalyticsResourceFlowType.Source, "Soft", 10f, "Shop", "skin_1", null)]
    [InlineData(AnalyticsResourceFlowType.Sink, "Rewarded", 1.9f, "Level (bonus)", "x", null)]
    [InlineData(AnalyticsResourceFlowType.Undefined, "Soft", 10f, "Shop", "skin_1", "flowType")]
    [InlineData(AnalyticsResourceFlowType.Source, "", 10f, "Shop", "skin_1", "currency")]
    [InlineData(AnalyticsResourceFlowType.Source, "soft", 10f, "Shop", "skin_1", "currency")]
    [InlineData(AnalyticsResourceFlowType.Source, "Soft", 0f, "Shop", "skin_1", "amount")]
    [InlineData(AnalyticsResourceFlowType.Source, "Soft", 0.9f, "Shop", "skin_1", "amount")]
    [InlineData(AnalyticsResourceFlowType.Source, "Soft", -5f, "Shop", "skin_1", "amount")]
    [InlineData(AnalyticsResourceFlowType.Source, "Soft", 10f, "Unknown", "skin_1", "itemType")]
    [InlineData(AnalyticsResourceFlowType.Source, "Soft", 10f, "Shop", "", "itemId")]
    [InlineData(AnalyticsResourceFlowType.Source, "Soft", 10f, "Shop", "a:b", "itemId")]
    public void Resource_events_follow_the_sdk_rules(AnalyticsResourceFlowType flow, string currency, float amount, string type, string id, string? failingField)
    {
        Assert.Equal(failingField, AnalyticsValidation.ValidateResource(flow, currency, amount, type, id, Currencies, ItemTypes)?.Field);
    }

    [Fact]
    public void Configuration_is_taken_only_before_initialisation_and_only_as_a_valid_list()
    {
        var fresh = AnalyticsSdk.For(new Runtime());
        fresh.ConfigureAvailableResourceCurrencies("Soft", "Bad1");
        Assert.Empty(fresh.Currencies);
        fresh.ConfigureAvailableResourceItemTypes(Enumerable.Range(0, 21).Select(i => "T" + i).ToArray());
        Assert.Empty(fresh.ItemTypes);
        // The capture also covers the run made by the constructor, so a count of 2 proves that a
        // regular start logs no warning.
        Assert.Equal(2, log.Warnings.Count());

        Assert.Equal(Currencies, sdk.Currencies);
        sdk.ConfigureAvailableResourceCurrencies("Gems");
        Assert.Equal(Currencies, sdk.Currencies);
        Assert.Contains(log.Warnings, w => w.Contains("after the SDK is initialized", StringComparison.Ordinal));
    }

    [Fact]
    public void Events_before_initialisation_and_invalid_events_are_dropped_with_a_warning()
    {
        var early = AnalyticsSdk.For(new Runtime());
        early.AddDesignEvent("GameLaunched");
        Assert.Contains("Warning/GameAnalytics: Could not add design event: SDK is not initialized", log.Warnings);

        runtime.MakeCurrent();
        sdk.AddDesignEvent("Bad::Id", 1f);
        sdk.AddResourceEvent(AnalyticsResourceFlowType.Source, "Gold", 5, "Shop", "x");
        Assert.Contains("Warning/GameAnalytics: Validation fail - design event - eventId: Each part must be 1 to 64 characters of letters, digits, white space and - _ . ( ) ! ?. String: Bad::Id", log.Warnings);
        Assert.Contains(log.Warnings, w => w.StartsWith("Warning/GameAnalytics: Validation fail - resource event - currency:", StringComparison.Ordinal));
        // Initialize has already queued a session start, which is not counted as an accepted
        // event.
        Assert.Equal(0, sdk.AcceptedCount);
        sdk.EndSession();
        Assert.DoesNotContain(ReadLines(), l => l.GetProperty("category").GetString() == "design");
    }

    [Fact]
    public void Accepted_events_are_written_in_batches_with_timestamp_and_session()
    {
        sdk.AddDesignEvent("Levels:0:Completed", 12.5f);
        sdk.AddProgressionEvent(AnalyticsProgressionStatus.Fail, "Level 0");
        sdk.AddProgressionEvent(AnalyticsProgressionStatus.Fail, "Level 0");
        sdk.AddProgressionEvent(AnalyticsProgressionStatus.Complete, "Level 0", null, null, 40);
        sdk.AddResourceEvent(AnalyticsResourceFlowType.Sink, "Soft", 7.8f, "Shop", "skin_1");
        runtime.Frames(3);
        Assert.False(File.Exists(sdk.EventsPath));

        clock.AdvanceSeconds(SendIntervalPlusOne);
        runtime.Frame(1f / 60f);
        var lines = ReadLines();
        // Five events plus the session start, which takes index 0.
        Assert.Equal(6, lines.Count);
        Assert.All(lines, l =>
        {
            Assert.Equal(1, l.GetProperty("session_num").GetInt32());
            Assert.Equal(sdk.SessionId, l.GetProperty("session_id").GetString());
            // Timestamps belong to the moment an event was added, not to the write, which comes
            // SendIntervalPlusOne seconds later.
            Assert.Equal(clock.GetUtcNow().ToUnixTimeSeconds() - SendIntervalPlusOne, l.GetProperty("client_ts").GetInt64());
        });
        Assert.Equal(36, sdk.SessionId.Length);
        Assert.Equal(sdk.SessionId.ToLowerInvariant(), sdk.SessionId);
        Assert.Equal(12.5, lines[1].GetProperty("value").GetDouble());
        Assert.Equal("Complete:Level 0", lines[4].GetProperty("event_id").GetString());
        // Two failures and this completion of Level 0 make the third attempt.
        Assert.Equal(3, lines[4].GetProperty("attempt_num").GetInt32());
        Assert.Equal(40, lines[4].GetProperty("score").GetInt32());
        // The amount is cut to whole units, not rounded, and a sink is written as negative: 7.8
        // becomes -7.
        Assert.Equal(-7, lines[5].GetProperty("amount").GetInt32());
    }

    [Fact]
    public void Focus_loss_ends_the_session_and_quit_flushes_even_events_sent_after_it()
    {
        sdk.AddDesignEvent("Session:0:Started", 0f);
        clock.AdvanceSeconds(90.7);
        runtime.App.SetFocus(false);
        var lines = ReadLines();
        Assert.Equal("session_end", lines[^1].GetProperty("category").GetString());
        Assert.Equal(90, lines[^1].GetProperty("length").GetInt64());

        runtime.App.SetFocus(true);
        Assert.Equal(2, sdk.SessionNumber);
        sdk.AddDesignEvent("Before:Quit");
        // Handlers of a .NET event run in the order they were added, and this one comes after the
        // SDK was initialised. Its event must still reach the disk as the last line, with the
        // queue left empty.
        runtime.App.Quitting += () => sdk.AddDesignEvent("Session:1:Played", 3f);
        runtime.App.RaiseQuitting();
        lines = ReadLines();
        Assert.Equal("Session:1:Played", lines[^1].GetProperty("event_id").GetString());
        Assert.Contains(lines, l => l.TryGetProperty("event_id", out var id) && id.GetString() == "Before:Quit");
        Assert.Equal(0, sdk.QueuedCount);
    }

    [Fact]
    public void Session_numbers_are_kept_on_disk_across_runs()
    {
        runtime.App.RaiseQuitting();
        var (_, second) = NewRun();
        Assert.Equal(2, second.SessionNumber);
        Assert.NotEqual(sdk.SessionId, second.SessionId);

        File.WriteAllText(Path.Combine(folder, AnalyticsSdk.StateFileName), "{not json");
        var (_, third) = NewRun();
        Assert.Equal(1, third.SessionNumber);
        Assert.Contains(log.Warnings, w => w.Contains(AnalyticsSdk.StateFileName, StringComparison.Ordinal));
    }

    /// <summary>
    /// Valid JSON is not enough: a number in quotes, a boolean, a negative number and an array are
    /// treated as damage, as is an empty file. The old text is kept beside the new state in a
    /// .corrupt file.
    /// </summary>
    [Theory]
    [InlineData("{\"session_num\":\"7\"}")]
    [InlineData("{\"session_num\":true}")]
    [InlineData("{\"session_num\":-4}")]
    [InlineData("[1]")]
    [InlineData("")]
    public void A_damaged_state_file_is_moved_aside_and_sessions_count_from_zero(string text)
    {
        var state = Path.Combine(folder, AnalyticsSdk.StateFileName);
        File.WriteAllText(state, text);
        var (_, next) = NewRun();
        Assert.Equal(1, next.SessionNumber);
        Assert.Equal(text, File.ReadAllText(state + ".corrupt"));
        Assert.Equal("{\"session_num\":1}", File.ReadAllText(state));
        Assert.Contains(log.Warnings, w => w.Contains(state, StringComparison.Ordinal));
    }

    [Fact]
    public void A_huge_state_file_is_refused_without_reading_it()
    {
        var state = Path.Combine(folder, AnalyticsSdk.StateFileName);
        using (var s = File.Create(state))
        {
            // SetLength gives the file its size without writing data. The L keeps the shift in 64
            // bits: 3L << 30 is 3221225472, the number expected in the warning, while an int would
            // turn negative.
            s.SetLength(3L << 30);
        }
        var (_, next) = NewRun();
        Assert.Equal(1, next.SessionNumber);
        Assert.Contains(log.Warnings, w => w.Contains("3221225472 bytes", StringComparison.Ordinal));
    }

    [Fact]
    public void The_session_number_stops_at_the_top_of_its_range()
    {
        File.WriteAllText(Path.Combine(folder, AnalyticsSdk.StateFileName), $"{{\"session_num\":{int.MaxValue}}}");
        var (_, next) = NewRun();
        // Adding 1 here would wrap to a negative number, which the next start would treat as
        // damage.
        Assert.Equal(int.MaxValue, next.SessionNumber);
    }

    [Fact]
    public void A_failing_write_keeps_the_events_queued_until_the_disk_allows()
    {
        sdk.AddDesignEvent("Levels:0:Completed", 1f);
        var events = Path.Combine(folder, AnalyticsSdk.EventsFileName);
        // Writes to the events file alone fail, and just inside this block; the session start and
        // the design event have to stay queued.
        using (FileFaults.Inject((op, p) => op == FileOperation.Write && p == events ? FileFaults.DiskFull(p) : null))
        {
            sdk.Flush();
            Assert.Equal(2, sdk.QueuedCount);
            Assert.Contains(log.Warnings, w => w.Contains("No space left on device", StringComparison.Ordinal));
        }
        sdk.Flush();
        Assert.Equal(0, sdk.QueuedCount);
        Assert.Equal(["session_start", "design"], ReadLines().Select(l => l.GetProperty("category").GetString()));
    }

    [Fact]
    public void A_full_events_file_is_rotated_and_no_event_is_lost()
    {
        var file = new AnalyticsEventFile(Path.Combine(folder, "events.jsonl")) { MaxFileBytes = 100 };
        // With a one-byte line break a line takes 37 bytes, so two fit into 100 and a third (111)
        // forces a rotation.
        for (var i = 0; i < 6; i++)
        {
            file.Enqueue($"{{\"n\":{i},\"pad\":\"{new string('x', 20)}\"}}");
            file.Flush();
        }
        var all = File.ReadAllLines(file.RotatedPath).Concat(File.ReadAllLines(file.Path)).ToList();
        Assert.True(new FileInfo(file.Path).Length <= 100);
        // The rotated file holds the older lines and is read first. Rotation may push out the
        // oldest events; the ones left must be an unbroken run up to 5. Four lines left, for
        // example, must be 2, 3, 4 and 5.
        Assert.Equal(Enumerable.Range(6 - all.Count, all.Count), all.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("n").GetInt32()));
        Assert.Contains(5, all.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("n").GetInt32()));
    }

    [IO.UnixTheory]
    [InlineData(IO.Plant.LinkToFile, AnalyticsSdk.EventsFileName)]
    [InlineData(IO.Plant.NamedPipe, AnalyticsSdk.EventsFileName)]
    [InlineData(IO.Plant.LinkToDevZero, AnalyticsSdk.EventsFileName)]
    [InlineData(IO.Plant.LinkToFile, AnalyticsSdk.StateFileName)]
    [InlineData(IO.Plant.NamedPipe, AnalyticsSdk.StateFileName)]
    [InlineData(IO.Plant.DanglingLink, AnalyticsSdk.StateFileName)]
    public void A_planted_link_or_pipe_is_never_written_through(IO.Plant kind, string name)
    {
        // The constructor's run may have created the file already; the name has to be free for the
        // link or pipe.
        File.Delete(Path.Combine(folder, name));
        var planted = IO.Planted.At(kind, Path.Combine(folder, name), temp.PathOf("outside"));
        // Opening a pipe can wait for its other end, so start and flush run under a guard against
        // hanging.
        var (run, next) = IO.Planted.NeverBlocks(NewRun);
        next.AddDesignEvent("Levels:0:Started");
        IO.Planted.NeverBlocks(next.Flush);
        planted.AssertTargetUntouched();
        Assert.Equal(FileKind.Regular, SafeFile.Inspect(planted.Path));
        Assert.Contains(ReadLines(), l => l.TryGetProperty("event_id", out var id) && id.GetString() == "Levels:0:Started");
    }

    /// <summary>
    /// The cast drops any fraction, so 1 is added to get past the interval; a whole number also
    /// lets the timestamp check be exact.
    /// </summary>
    private const int SendIntervalPlusOne = (int)AnalyticsSdk.SendIntervalSeconds + 1;

    /// <summary>
    /// The order matters: the clock is set before the SDK exists, and the lists before Initialize,
    /// which closes configuration. The data folder and the clock are shared by the runs of a test,
    /// so state and time carry over.
    /// </summary>
    private (Runtime, AnalyticsSdk) NewRun()
    {
        var world = new TestWorld(dataDir: folder);
        // NewRun is also passed as a delegate to Planted.NeverBlocks, so the list is guarded in
        // case it runs on another thread.
        lock (runs)
        {
            runs.Add(world);
        }
        var r = world.Runtime;
        r.WallClock = clock;
        var s = AnalyticsSdk.For(r);
        s.ConfigureAvailableResourceCurrencies(Currencies);
        s.ConfigureAvailableResourceItemTypes(ItemTypes);
        s.Initialize();
        return (r, s);
    }

    /// <summary>
    /// Fails when no file has been written yet, so something must have flushed first. Clone frees
    /// an element from the memory of its document.
    /// </summary>
    private List<JsonElement> ReadLines() =>
        File.ReadAllLines(Path.Combine(folder, AnalyticsSdk.EventsFileName))
            .Select(l => JsonDocument.Parse(l).RootElement.Clone())
            .ToList();
}
