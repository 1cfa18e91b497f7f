/*
 * Checks when interstitial and rewarded video requests reach the ad provider, which events they
 * raise and what analytics then records. Tests on the shared fixture move its clock, make a
 * request through Rewarded, HyperRewarded or the game controller, and compare counters and
 * recorded events. Cases that need the debug provider or the mediation SDK build a fixture of
 * their own with other options. The mediated cases also have to run frames, because the SDK
 * answers only after the request has returned.
 */
using System.Reflection;
using Engine.Platform.Ads;
using Kernel;
using Kernel.Advertising;
using Kernel.Analysis;
using Models;

namespace Game.Tests.Services;

public sealed class AdvertisingTests : IDisposable
{
    private readonly ServicesFixture fx = new();
    /// <summary>
    /// Counts the events of the shared fixture only; fixtures built inside a test are not
    /// subscribed. xUnit creates a new instance for each test case, so the count starts at zero
    /// every time.
    /// </summary>
    private int interstitialEvents;

    public AdvertisingTests() => fx.Rewarded.InterstitialShownEvent += () => interstitialEvents++;

    public void Dispose() => fx.Dispose();

    [Fact]
    public void Interstitial_in_the_first_period_is_skipped_and_the_event_is_raised_during_the_request()
    {
        // 10 s lies inside the 45 s opening period that the pacing rows below pin down, so no ad
        // is shown, yet the caller still gets its event before the call returns.
        fx.Clock.AdvanceSeconds(10);
        Assert.False(fx.Rewarded.IsInterstitialAvailable());

        fx.Rewarded.ShowInterstitial();

        Assert.Equal(1, interstitialEvents);
        Assert.Equal(0, fx.Ads.InterstitialsShown);
    }

    // Seconds after start of each request, whether the provider has one ready, and whether it goes to the provider.
    [Theory]
    [InlineData(new[] { 45, 75, 90 }, new[] { true, true, true }, new[] { true, false, true })]
    [InlineData(new[] { 46, 91, 120 }, new[] { true, true, true }, new[] { true, true, false })]
    [InlineData(new[] { 50, 51, 80 }, new[] { false, true, true }, new[] { false, true, false })]
    [InlineData(new[] { 44, 45 }, new[] { true, true }, new[] { false, true })]
    public void Interstitials_are_paced_from_the_last_request_that_went_through(int[] at, bool[] ready, bool[] shown)
    {
        // The request times count from the start, but the clock takes steps, so 45, 75, 90 become
        // 45, 30, 15. The request at 75 is only 30 s after the shown one and is held back. The one
        // at 90 is 45 s after it and passes, because a refused request does not restart the
        // period.
        var elapsed = 0;
        for (var i = 0; i < at.Length; i++)
        {
            fx.Clock.AdvanceSeconds(at[i] - elapsed);
            elapsed = at[i];
            fx.Ads.InterstitialReady = ready[i];
            var before = fx.Ads.InterstitialsShown;

            fx.Rewarded.ShowInterstitial();

            Assert.Equal(shown[i], fx.Ads.InterstitialsShown > before);
            // The event comes once per request, shown or not, so code that waits for it can
            // continue either way.
            Assert.Equal(i + 1, interstitialEvents);
        }
    }

    [Fact]
    public void Rewarded_videos_neither_read_nor_restart_the_interstitial_period()
    {
        // Taken before both the clock step and the video, so the comparison fails if either of
        // them changes the interstitial value.
        var next = fx.Rewarded.NextInterstitialIn;
        fx.Clock.AdvanceSeconds(5);
        fx.HyperRewarded.ShowRewarded("Revive");
        Assert.Equal(next, fx.Rewarded.NextInterstitialIn);
        Assert.True(fx.Rewarded.IsRewardedAvailable());
    }

    [Fact]
    public void Every_interstitial_request_of_the_game_controller_is_reported_and_then_loads()
    {
        fx.UntilStartMenu();
        fx.Model.Level = 4;
        // The first request, at 10 s, is too early for an ad, and the second, after 40 s more, is
        // past the 45 s period. Both are reported with level 4 as their value, so ShowSucceeded
        // counts handled requests, two here, and not ads on screen, of which there is one.
        fx.Clock.AdvanceSeconds(10);
        fx.Controller.NextLevel(true);
        Assert.Equal(GameState.Loading, fx.Model.State);
        fx.UntilStartMenu();
        fx.Clock.AdvanceSeconds(40);
        fx.Controller.RestartLevel(true);
        Assert.Equal(GameState.Loading, fx.Model.State);

        var reports = fx.Events.Events.Where(e => e.Name == "Interstitials:ShowSucceeded").ToList();
        Assert.Equal(new float?[] { 4, 4 }, reports.Select(e => e.Value));
        Assert.Equal(1, fx.Ads.InterstitialsShown);
        Assert.Equal(2, interstitialEvents);

        // Both handlers removed themselves: a later event loads nothing more.
        fx.UntilStartMenu();
        fx.Ads.OnInterstitialShown();
        Assert.Equal(GameState.StartMenu, fx.Model.State);
    }

    [Fact]
    public void Next_level_without_the_gate_loads_at_once_without_a_report()
    {
        fx.UntilStartMenu();
        fx.Globals.InterstitialEnabled = false;
        // 100 s is well past the period, so pacing cannot be what keeps the ad away. The two calls
        // each close one half of the gate: first the global switch, then the argument.
        fx.Clock.AdvanceSeconds(100);
        fx.Controller.NextLevel(true);
        Assert.Equal(GameState.Loading, fx.Model.State);
        fx.UntilStartMenu();
        fx.Globals.InterstitialEnabled = true;
        fx.Controller.NextLevel(false);
        Assert.Equal(GameState.Loading, fx.Model.State);
        Assert.DoesNotContain("Interstitials:ShowSucceeded", fx.Events.Names);
        Assert.Equal(0, fx.Ads.InterstitialsShown);
    }

    [Fact]
    public void A_request_without_a_video_changes_nothing_and_reports_nothing()
    {
        // This first request succeeds and leaves ExtraCoins and level 2 behind. The level then
        // changes to 7, so a refused request that still overwrote the remembered values would be
        // noticed.
        fx.Model.Level = 2;
        fx.HyperRewarded.ShowRewarded("ExtraCoins");
        fx.Ads.RewardedReady = false;
        fx.Model.Level = 7;
        // Subscribed after the successful request, so the list can only catch events from the
        // refused one.
        var events = new List<bool>();
        fx.Rewarded.RewardedShownEvent += events.Add;

        fx.HyperRewarded.ShowRewarded("Revive");

        Assert.Empty(events);
        Assert.Equal("ExtraCoins", fx.HyperRewarded.LastReason);
        Assert.Equal(2, fx.HyperRewarded.LastLevel);
        Assert.Single(fx.Events.Events, e => e.Name.StartsWith("Rewarded:", StringComparison.Ordinal));
    }

    [Fact]
    public void Debug_provider_grants_the_reward_inside_the_call()
    {
        using var debug = new ServicesFixture(new ServicesOptions { RewardedDebug = true });
        Assert.IsType<AdProviderBase>(debug.Rewarded.Provider);
        var events = new List<bool>();
        debug.Rewarded.RewardedShownEvent += events.Add;
        debug.Model.Level = 3;

        // No frame runs between this call and the asserts, so the event and the report must both
        // happen inside it.
        debug.HyperRewarded.ShowRewarded("Unlock");

        Assert.Equal(new[] { true }, events);
        Assert.Equal(new Sent("Design", "Rewarded:Unlock:Triggered", 3), debug.Events.Single("Rewarded:Unlock:Triggered"));
    }

    [Theory]
    [InlineData(false, new[] { true, false }, 1)]
    [InlineData(true, new[] { false }, 0)]
    public void A_mediated_rewarded_video_reports_its_trigger_once_for_the_true_event(bool closedEarly, bool[] expected, int triggers)
    {
        using var sdkRun = new ServicesFixture(new ServicesOptions { Velmora = true });
        AdMediation.For(sdkRun.Runtime).Settings = new AdMediationSettings { InstantRewardedClosedEarly = closedEarly };
        sdkRun.UntilStartMenu();
        sdkRun.Model.Level = 1;
        var events = new List<bool>();
        var screenSawFirst = (bool?)null;
        void Screen(bool shown)
        {
            // This listener removes itself on its first event, so it sees only the first value.
            // With a video watched to the end that is true, and the false that follows goes only
            // to the list. Removing it while the event is being raised does not stop the list from
            // receiving the same event.
            sdkRun.Rewarded.RewardedShownEvent -= Screen;
            screenSawFirst = shown;
        }
        sdkRun.Rewarded.RewardedShownEvent += Screen;
        sdkRun.Rewarded.RewardedShownEvent += events.Add;

        sdkRun.HyperRewarded.ShowRewarded("Revive");
        // Nothing has arrived yet: unlike the debug provider, the mediated one delivers its result
        // in the frames that follow.
        Assert.Empty(events);
        sdkRun.Frames(2);

        Assert.Equal(expected, events);
        Assert.Equal(expected[0], screenSawFirst);
        Assert.Equal(triggers, sdkRun.Events.Events.Count(e => e.Name == "Rewarded:Revive:Triggered" && e.Value == 1));
    }

    [Fact]
    public void A_mediated_interstitial_ends_the_wait_when_the_sdk_closes_it()
    {
        using var sdkRun = new ServicesFixture(new ServicesOptions { Velmora = true });
        sdkRun.UntilStartMenu();
        sdkRun.Clock.AdvanceSeconds(60);
        sdkRun.Controller.NextLevel(true);
        // The state must not change until the SDK closes the ad one frame later. The 60 s step
        // puts the request past the pacing period; otherwise it would be skipped and no ad would
        // be counted.
        Assert.Equal(GameState.StartMenu, sdkRun.Model.State);
        sdkRun.Frames(1);
        Assert.Equal(GameState.Loading, sdkRun.Model.State);
        Assert.Equal(1, AdMediation.For(sdkRun.Runtime).ShownCount);
    }

    [Theory]
    [InlineData(typeof(Rewarded))]
    [InlineData(typeof(Analytics))]
    public void Debug_switches_are_marked_false_for_release(Type type)
    {
        // GetField finds public fields only, so renaming Debug or making it a property causes a
        // null reference here, not a failed assert.
        var marker = type.GetField("Debug")!.GetCustomAttribute<AssertAttribute>();
        Assert.Equal(AssertionConditionType.False, marker!.Type);
    }
}
