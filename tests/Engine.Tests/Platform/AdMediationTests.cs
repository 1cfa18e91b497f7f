/*
 * Drives the ad mediation frame by frame with scripted input and compares the order of the
 * callbacks it raises. The constructor ties the mediation to a fresh runtime and turns three
 * events into words in one shared list. Tests choose their settings, then request an ad and run
 * frames: in instant mode the answer comes on the next frame, otherwise an overlay blocks input
 * until it is closed.
 */
using System.Numerics;
using Engine;
using Engine.Platform.Ads;

namespace Engine.Tests.Platform;

public sealed class AdMediationTests
{
    private readonly Runtime runtime;
    private readonly ScriptedInput input = new();
    private readonly AdMediation ads;
    private readonly List<string> notifications = new();

    public AdMediationTests()
    {
        runtime = new Runtime(input);
        ads = AdMediation.For(runtime);
        ads.RewardedVideoRewarded += r => notifications.Add("rewarded");
        ads.RewardedVideoClosed += id => notifications.Add("closed");
        ads.InterstitialClosed += () => notifications.Add("interstitial closed");
    }

    [Theory]
    [InlineData(false, new[] { "rewarded", "closed" })]
    [InlineData(true, new[] { "closed" })]
    public void Instant_rewarded_video_notifies_on_the_next_frame_reward_first(bool closedEarly, string[] expected)
    {
        // Instant mode and readiness are left at their defaults here; the overlay tests have to
        // switch Instant off.
        ads.Settings = new AdMediationSettings { InstantRewardedClosedEarly = closedEarly };
        Assert.True(ads.IsRewardedVideoReady());

        ads.ShowRewardedVideo();
        Assert.Empty(notifications);
        Assert.Null(ads.Overlay);

        runtime.Frame(1f / 60f);
        Assert.Equal(expected, notifications);
        // Extra frames would reveal a callback that is raised twice.
        runtime.Frames(5);
        Assert.Equal(expected, notifications);
        Assert.False(runtime.InputBlocker.IsBlocked);
    }

    [Fact]
    public void Rewarded_overlay_blocks_input_grants_at_the_end_then_closes_on_the_close_button()
    {
        ads.Settings = new AdMediationSettings { Instant = false, RewardedDurationSeconds = 1f };
        ads.ShowRewardedVideo();
        var overlay = ads.Overlay!;
        Assert.Equal(AdKind.RewardedVideo, overlay.Kind);
        Assert.True(runtime.InputBlocker.IsBlocked);
        Assert.False(ads.IsRewardedVideoReady());

        runtime.Frames(30);
        Assert.Empty(notifications);
        Assert.InRange(overlay.Progress, 0.45f, 0.55f);
        // That makes 61 frames, just past the 60 that fill one second. The reward is granted while
        // the overlay is still open, so the close must wait for the click.
        runtime.Frames(31);
        Assert.Equal(new[] { "rewarded" }, notifications);
        Assert.True(overlay.RewardGranted);

        ClickCloseButton();
        Assert.Equal(new[] { "rewarded", "closed" }, notifications);
        Assert.Null(ads.Overlay);
        // The releasing click must not reach the game in the frame it closed the overlay.
        Assert.True(runtime.InputBlocker.IsBlocked);
        runtime.Frame(1f / 60f);
        Assert.False(runtime.InputBlocker.IsBlocked);
        Assert.True(ads.IsRewardedVideoReady());
    }

    [Fact]
    public void Rewarded_video_closed_early_sends_only_the_close()
    {
        ads.Settings = new AdMediationSettings { Instant = false, RewardedDurationSeconds = 5f };
        ads.ShowRewardedVideo();
        runtime.Frames(10);
        input.SetKey(Key.Escape, true);
        runtime.Frame(1f / 60f);
        input.SetKey(Key.Escape, false);
        // 400 frames outlast the 5 second video (300 frames), so a reward timer that survived the
        // close would show up.
        runtime.Frames(400);
        Assert.Equal(new[] { "closed" }, notifications);
    }

    [Fact]
    public void Interstitial_closes_only_after_its_countdown()
    {
        ads.Settings = new AdMediationSettings { Instant = false, InterstitialCloseDelaySeconds = 2f };
        ads.ShowInterstitial();
        // 63 frames are 1.05 s of the 2 s delay; the 0.95 s left are shown rounded up as 1. The
        // refused click uses 2 frames, and 61 more bring the total to 126, past the 120 needed.
        runtime.Frames(63);
        Assert.False(ads.Overlay!.CanClose);
        Assert.Equal("1", ads.Overlay.RemainingText);
        ClickCloseButton();
        Assert.False(ads.CloseOverlay());
        Assert.NotNull(ads.Overlay);
        runtime.Frames(61);
        Assert.True(ads.Overlay!.CanClose);
        ClickCloseButton();
        Assert.Equal(new[] { "interstitial closed" }, notifications);
        Assert.Null(ads.Overlay);
    }

    [Fact]
    public void Load_delay_decides_readiness_and_restarts_after_each_close()
    {
        ads.Settings = new AdMediationSettings { Readiness = AdReadiness.AfterLoadDelay, LoadDelaySeconds = 1f };
        Assert.False(ads.IsInterstitialReady());
        runtime.Frames(61);
        Assert.True(ads.IsInterstitialReady());
        ads.ShowInterstitial();
        // The load delay begins anew with this close, so readiness is lost until another second
        // has passed.
        runtime.Frame(1f / 60f);
        Assert.Equal(new[] { "interstitial closed" }, notifications);
        Assert.False(ads.IsInterstitialReady());
        runtime.Frames(61);
        Assert.True(ads.IsInterstitialReady());
    }

    [Fact]
    public void A_request_that_cannot_be_served_is_closed_on_the_next_frame_with_a_warning()
    {
        using var log = new LogCapture();
        ads.Settings = new AdMediationSettings { Readiness = AdReadiness.Never };
        Assert.False(ads.IsRewardedVideoReady());
        Assert.False(ads.IsInterstitialReady());
        ads.ShowRewardedVideo();
        ads.ShowInterstitial();
        Assert.Empty(notifications);
        runtime.Frame(1f / 60f);
        // Game code waiting for a close still gets one, though nothing was shown.
        Assert.Equal(new[] { "closed", "interstitial closed" }, notifications);
        Assert.Equal(2, log.Warnings.Count(w => w.Contains("ready", StringComparison.Ordinal)));
        Assert.Equal(0, ads.ShownCount);
    }

    [Fact]
    public void Close_button_sits_in_the_top_right_corner_in_input_coordinates()
    {
        var r = AdOverlay.CloseButton(540, 960);
        Assert.True(r.X > 540 * 0.7f && r.Y < 960 * 0.1f);
        Assert.True(AdOverlay.IsOnCloseButton(new Vector2(r.X + r.Width / 2, 960 - (r.Y + r.Height / 2)), 540, 960));
        // The button's rectangle counts y from the top, input from the bottom. The unflipped point
        // must miss, which catches a lost conversion.
        Assert.False(AdOverlay.IsOnCloseButton(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), 540, 960));
    }

    [Fact]
    public void Running_an_overlay_allocates_nothing_per_frame()
    {
        ads.Settings = new AdMediationSettings { Instant = false, RewardedDurationSeconds = 100f };
        ads.ShowRewardedVideo();
        // One round before measuring lets first-call work and the first text allocate outside the
        // count.
        ads.Advance(1f / 60f);
        _ = ads.Overlay!.RemainingText;
        var before = GC.GetAllocatedBytesForCurrentThread();
        // 600 frames are 10 of the 100 seconds, so the overlay stays open while the remaining time
        // changes its text several times.
        for (var i = 0; i < 600; i++)
        {
            ads.Advance(1f / 60f);
            _ = ads.Overlay.RemainingText;
            _ = ads.IsInterstitialReady();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Press and release need a frame apiece, so a click moves the time on by 2 frames. The y
    /// coordinate is flipped to the input's bottom-up axis.
    /// </summary>
    private void ClickCloseButton()
    {
        var r = AdOverlay.CloseButton(input.ScreenWidth, input.ScreenHeight);
        input.MoveTo(r.X + r.Width / 2, input.ScreenHeight - (r.Y + r.Height / 2));
        input.Press();
        runtime.Frame(1f / 60f);
        input.Release();
        runtime.Frame(1f / 60f);
    }
}
