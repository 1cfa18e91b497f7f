using System.Globalization;

namespace Engine.Platform.Ads;

/// <summary>
/// Desktop stand-in for the publisher's advertising mediation SDK: show a rewarded video or an interstitial, ask
/// whether each is ready, and three global notifications. One per runtime (<see cref="Current"/>).
/// <para>Notifications are raised on the main thread from the frame's update (<see cref="PlatformDriver"/>),
/// never inside a show request. A rewarded video watched to its end raises <see cref="RewardedVideoRewarded"/>
/// before <see cref="RewardedVideoClosed"/>; closed early, only the latter. A show request that cannot be served
/// (nothing ready, or another advertisement on screen) is closed at once with a warning, so a caller waiting for
/// the close notification always gets one.</para>
/// <para>With <see cref="AdMediationSettings.Instant"/> nothing is drawn: the advertisement ends on the next
/// frame. Otherwise <see cref="Overlay"/> is the advertisement on screen; it blocks the game's input until the
/// frame after it closes.</para>
/// </summary>
public sealed class AdMediation : IPlatformTick
{
    private readonly Runtime runtime;
    private readonly List<Notification> pending = new();
    private readonly List<Notification> delivering = new();
    private AdMediationSettings settings = AdMediationSettings.Headless();
    private float now;
    private float rewardedReadyAt;
    private float interstitialReadyAt;
    private int shown;
    private bool releaseInputNextTick;

    private AdMediation(Runtime runtime)
    {
        this.runtime = runtime;
        ApplyLoadDelay();
        PlatformDriver.Register(runtime, this);
    }

    /// <summary>The SDK of the current runtime, made on first use.</summary>
    public static AdMediation Current => For(Runtime.Current);

    public static AdMediation For(Runtime runtime) => runtime.Local(static r => new AdMediation(r));

    /// <summary>A rewarded video ran to its end; carries the reward record.</summary>
    public event Action<AdReward>? RewardedVideoRewarded;

    /// <summary>A rewarded video closed (after its reward, or early without it); carries the advertisement id.</summary>
    public event Action<string>? RewardedVideoClosed;

    public event Action? InterstitialClosed;

    /// <summary>Readiness and timings; setting them restarts the loading of both kinds.</summary>
    public AdMediationSettings Settings
    {
        get => settings;
        set
        {
            settings = value?.Clone() ?? AdMediationSettings.Headless();
            ApplyLoadDelay();
        }
    }

    /// <summary>The advertisement on screen, or null (always null in instant mode).</summary>
    public AdOverlay? Overlay { get; private set; }

    /// <summary>Advertisements shown so far (served requests).</summary>
    public int ShownCount => shown;

    public bool IsRewardedVideoReady() => IsReady(rewardedReadyAt);

    public bool IsInterstitialReady() => IsReady(interstitialReadyAt);

    /// <summary>Shows a rewarded video; <paramref name="placement"/> is accepted and ignored.</summary>
    public void ShowRewardedVideo(string? placement = null)
    {
        _ = placement;
        if (!CanServe(IsRewardedVideoReady(), "rewarded video"))
        {
            pending.Add(new Notification(Kind.RewardedClosed, "none"));
            return;
        }
        var id = NextId();
        rewardedReadyAt = float.PositiveInfinity;
        if (settings.Instant)
        {
            if (!settings.InstantRewardedClosedEarly)
            {
                pending.Add(new Notification(Kind.Rewarded, id));
            }
            pending.Add(new Notification(Kind.RewardedClosed, id));
            return;
        }
        Open(new AdOverlay(AdKind.RewardedVideo, id, settings.RewardedDurationSeconds));
    }

    /// <summary>Shows an interstitial; <paramref name="placement"/> is accepted and ignored.</summary>
    public void ShowInterstitial(string? placement = null)
    {
        _ = placement;
        if (!CanServe(IsInterstitialReady(), "interstitial"))
        {
            pending.Add(new Notification(Kind.InterstitialClosed, "none"));
            return;
        }
        var id = NextId();
        interstitialReadyAt = float.PositiveInfinity;
        if (settings.Instant)
        {
            pending.Add(new Notification(Kind.InterstitialClosed, id));
            return;
        }
        Open(new AdOverlay(AdKind.Interstitial, id, settings.InterstitialCloseDelaySeconds));
    }

    /// <summary>Closes the advertisement on screen as the player's close button does; false when it cannot be closed yet.</summary>
    public bool CloseOverlay()
    {
        var overlay = Overlay;
        if (overlay is null || !overlay.CanClose)
        {
            return false;
        }
        overlay.MarkClosed();
        Overlay = null;
        releaseInputNextTick = true;
        var reload = now + LoadDelay;
        if (overlay.Kind == AdKind.RewardedVideo)
        {
            rewardedReadyAt = reload;
            Raise(new Notification(Kind.RewardedClosed, overlay.AdId));
        }
        else
        {
            interstitialReadyAt = reload;
            Raise(new Notification(Kind.InterstitialClosed, overlay.AdId));
        }
        return true;
    }

    /// <summary>Once a frame: releases input after a close, delivers queued notifications, runs the overlay.</summary>
    public void Tick(Runtime runtime) => Advance(runtime.Clock.UnscaledDeltaTime);

    /// <summary>Advances the SDK by <paramref name="seconds"/> of unscaled time (what <see cref="Tick"/> does).</summary>
    public void Advance(float seconds)
    {
        now += Math.Max(0f, seconds);
        if (releaseInputNextTick && Overlay is null)
        {
            releaseInputNextTick = false;
            runtime.InputBlocker.Release(this);
        }
        if (pending.Count > 0)
        {
            delivering.AddRange(pending);
            pending.Clear();
            for (var i = 0; i < delivering.Count; i++)
            {
                var n = delivering[i];
                if (n.What != Kind.Rewarded)
                {
                    // An instant advertisement is loading its successor from its close on.
                    SetReloadFor(n.What);
                }
                Raise(n);
            }
            delivering.Clear();
        }
        var overlay = Overlay;
        if (overlay is null)
        {
            return;
        }
        if (overlay.Advance(seconds))
        {
            Raise(new Notification(Kind.Rewarded, overlay.AdId));
        }
        var input = runtime.Input;
        var clicked = input.GetMouseButtonUp(0)
            && AdOverlay.IsOnCloseButton(input.MousePosition, input.ScreenWidth, input.ScreenHeight);
        if ((clicked || input.GetKeyDown(Key.Escape)) && Overlay == overlay)
        {
            CloseOverlay();
        }
    }

    private float LoadDelay => settings.Readiness == AdReadiness.AfterLoadDelay ? Math.Max(0f, settings.LoadDelaySeconds) : 0f;

    private bool IsReady(float readyAt) => settings.Readiness switch
    {
        AdReadiness.Never => false,
        AdReadiness.Always => Overlay is null && !float.IsPositiveInfinity(readyAt),
        _ => Overlay is null && now >= readyAt,
    };

    private bool CanServe(bool ready, string what)
    {
        if (Overlay is not null)
        {
            Log.Warning($"Ads: a {what} was requested while an advertisement is on screen; closing the request at once.");
            return false;
        }
        if (!ready)
        {
            Log.Warning($"Ads: no {what} is ready; closing the request at once.");
            return false;
        }
        return true;
    }

    private void Open(AdOverlay overlay)
    {
        Overlay = overlay;
        releaseInputNextTick = false;
        runtime.InputBlocker.Block(this);
    }

    private string NextId() => "ad-" + (++shown).ToString(CultureInfo.InvariantCulture);

    private void ApplyLoadDelay()
    {
        rewardedReadyAt = now + LoadDelay;
        interstitialReadyAt = now + LoadDelay;
    }

    private void SetReloadFor(Kind kind)
    {
        if (kind == Kind.RewardedClosed && float.IsPositiveInfinity(rewardedReadyAt))
        {
            rewardedReadyAt = now + LoadDelay;
        }
        else if (kind == Kind.InterstitialClosed && float.IsPositiveInfinity(interstitialReadyAt))
        {
            interstitialReadyAt = now + LoadDelay;
        }
    }

    private void Raise(Notification n)
    {
        try
        {
            switch (n.What)
            {
                case Kind.Rewarded:
                    RewardedVideoRewarded?.Invoke(new AdReward("Reward", 1));
                    break;
                case Kind.RewardedClosed:
                    RewardedVideoClosed?.Invoke(n.AdId);
                    break;
                default:
                    InterstitialClosed?.Invoke();
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, "Ads: a notification handler failed");
        }
    }

    private enum Kind
    {
        Rewarded,
        RewardedClosed,
        InterstitialClosed,
    }

    private readonly record struct Notification(Kind What, string AdId);
}
