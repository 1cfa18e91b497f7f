using Engine;

namespace Kernel.Advertising;

/// <summary>
/// One advertising source. The base behaviour simulates a source where everything is always available and
/// finishes at once, inside the request; it serves as the debug provider. Main thread only.
/// </summary>
public class AdProviderBase : Component
{
    /// <summary>A rewarded video finished: true when its reward was granted, false when it closed without one.</summary>
    public event Action<bool>? RewardedVideoAdShownEvent;

    /// <summary>An interstitial finished.</summary>
    public event Action? InterstitialAdShownEvent;

    public virtual void Init()
    {
    }

    public virtual void HideBanner()
    {
    }

    public virtual void ShowBanner()
    {
    }

    /// <summary>Base: when available, the reward is granted at once (the event is raised directly).</summary>
    public virtual void ShowRewarded()
    {
        if (IsRewardedAvailable())
        {
            RewardedVideoAdShownEvent?.Invoke(true);
        }
    }

    /// <summary>Base: when available, the interstitial ends at once.</summary>
    public virtual void ShowInterstitial()
    {
        if (IsInterstitialAvailable())
        {
            OnInterstitialShown();
        }
    }

    public virtual bool IsRewardedAvailable() => true;

    public virtual bool IsInterstitialAvailable() => true;

    public virtual void OnRewardedShown(bool shown) => RewardedVideoAdShownEvent?.Invoke(shown);

    public virtual void OnInterstitialShown() => InterstitialAdShownEvent?.Invoke();
}
