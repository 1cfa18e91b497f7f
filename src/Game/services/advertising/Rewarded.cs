using Engine;

namespace Kernel.Advertising;

/// <summary>
/// The advertising facade the game talks to: picks the provider at creation, relays its notifications as
/// <see cref="RewardedShownEvent"/> and <see cref="InterstitialShownEvent"/>, and paces interstitials: from
/// one request that goes through to the next at least <see cref="InterstitialPeriodSec"/> seconds of local
/// time pass, and none is shown during the first period after start. A request that is not served raises
/// <see cref="InterstitialShownEvent"/> at once, so a waiting caller always carries on. Main thread only.
/// </summary>
public class Rewarded : Component
{
    /// <summary>Use <see cref="DebugProvider"/> instead of <see cref="Provider"/>.</summary>
    [Assert(AssertionConditionType.False)]
    public bool Debug;

    /// <summary>Minimum seconds from one interstitial request that goes through to the next.</summary>
    public int InterstitialPeriodSec = 45;

    /// <summary>The provider in use (scene content; replaced by <see cref="DebugProvider"/> at creation in debug runs).</summary>
    public AdProviderBase? Provider;

    /// <summary>The provider of debug runs: an instance of the base class, which simulates advertisements.</summary>
    public AdProviderBase? DebugProvider;

    private DateTime nextInterstitialIn;
    private AdProviderBase? subscribed;

    /// <summary>Relay of the provider's rewarded event: true when the reward was granted.</summary>
    public event Action<bool>? RewardedShownEvent;

    /// <summary>Relay of the provider's interstitial event; also raised at once for a skipped request.</summary>
    public event Action? InterstitialShownEvent;

    /// <summary>Earliest local time at which the next interstitial may be shown.</summary>
    public DateTime NextInterstitialIn => nextInterstitialIn;

    protected override void Awake()
    {
        if (Debug)
        {
            if (DebugProvider is null)
            {
                Log.Warning($"{this}: Debug is set but no debug provider is; keeping the provider.");
            }
            else
            {
                Provider = DebugProvider;
            }
        }
        if (Provider is null)
        {
            Log.Error($"{this}: no advertising provider is set; no advertisement will be shown.");
        }
        else
        {
            Provider.Init();
            Provider.RewardedVideoAdShownEvent += OnProviderRewardedShown;
            Provider.InterstitialAdShownEvent += OnProviderInterstitialShown;
            subscribed = Provider;
        }
        nextInterstitialIn = Now.AddSeconds(InterstitialPeriodSec);
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null)
        {
            subscribed.RewardedVideoAdShownEvent -= OnProviderRewardedShown;
            subscribed.InterstitialAdShownEvent -= OnProviderInterstitialShown;
            subscribed = null;
        }
    }

    public void ShowRewarded() => Provider?.ShowRewarded();

    /// <summary>
    /// Shows an interstitial when the period has passed and the provider has one (restarting the period now, at
    /// the request); otherwise raises <see cref="InterstitialShownEvent"/> inside this call without restarting it.
    /// </summary>
    public void ShowInterstitial()
    {
        if (IsInterstitialAvailable())
        {
            nextInterstitialIn = Now.AddSeconds(InterstitialPeriodSec);
            Provider!.ShowInterstitial();
            return;
        }
        InterstitialShownEvent?.Invoke();
    }

    /// <summary>No step of the game asks for a banner.</summary>
    public void ShowBanner() => Provider?.ShowBanner();

    public virtual bool IsRewardedAvailable() => Provider is not null && Provider.IsRewardedAvailable();

    /// <summary>False before <see cref="NextInterstitialIn"/>; then the provider's answer.</summary>
    public virtual bool IsInterstitialAvailable() =>
        Now >= nextInterstitialIn && Provider is not null && Provider.IsInterstitialAvailable();

    private static DateTime Now => Runtime.Current.WallClock.GetLocalNow().DateTime;

    private void OnProviderRewardedShown(bool shown) => RewardedShownEvent?.Invoke(shown);

    private void OnProviderInterstitialShown() => InterstitialShownEvent?.Invoke();
}
