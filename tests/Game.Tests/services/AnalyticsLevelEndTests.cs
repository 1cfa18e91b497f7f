/*
 * Checks that finishing a level, won or lost, writes the queued analytics events to the events
 * file at once. The wall clock is frozen, so the send timer cannot be what wrote them.
 */
using Engine;
using Engine.Platform.Analytics;
using Game.Tests.Ui;

namespace Game.Tests.Services;

public sealed class AnalyticsLevelEndTests
{
    [Theory]
    [InlineData(true, "Levels:0:Completed")]
    [InlineData(false, "Levels:0:Failed")]
    public void EveryLevelEnd_WritesTheQueuedEvents_WithoutWaitingForTheTimer(bool win, string last)
    {
        using var game = new BootFixture();
        // A clock that stands still: the 8 s send timer never comes due in this test.
        game.Runtime.WallClock = new ManualWallClock(DateTimeOffset.UtcNow);
        var sdk = AnalyticsSdk.For(game.Runtime);
        // Empties the queue of boot events, so the nonzero count below has to come from starting
        // the level and running two frames.
        sdk.Flush();
        string Written() => File.Exists(sdk.EventsPath) ? File.ReadAllText(sdk.EventsPath!) : "";

        game.Controller.BeginGame();
        game.Frames(2);
        Assert.DoesNotContain("Levels:0:Started", Written(), StringComparison.Ordinal);
        Assert.NotEqual(0, sdk.QueuedCount);

        game.Controller.FinishLevel(win, 1);
        Assert.Contains("Levels:0:Started", Written(), StringComparison.Ordinal);
        Assert.Contains(last, Written(), StringComparison.Ordinal);
        Assert.Equal(0, sdk.QueuedCount);
    }
}
