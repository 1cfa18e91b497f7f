using Engine.Platform.Ads;

namespace Kernel.Advertising;

/// <summary>
/// Drives the publisher's mediation SDK (<see cref="AdMediation"/>). The SDK's rewarded and rewarded-closed
/// notifications become <c>OnRewardedShown(true)</c> and <c>OnRewardedShown(false)</c>, in the order the SDK
/// delivers them (reward first); interstitial-closed becomes <c>OnInterstitialShown()</c>. The SDK delivers on
/// the main thread. Banners are the base's: none is ever shown. The SDK initialises itself.
/// </summary>
public class VelmoraProvider : AdProviderBase
{
    /// <summary>Subscribes to the SDK's three notifications (once, however often it is called).</summary>
    public override void Init()
    {
        var sdk = AdMediation.Current;
        sdk.RewardedVideoRewarded -= OnSdkRewarded;
        sdk.RewardedVideoClosed -= OnSdkRewardedClosed;
        sdk.InterstitialClosed -= OnSdkInterstitialClosed;
        sdk.RewardedVideoRewarded += OnSdkRewarded;
        sdk.RewardedVideoClosed += OnSdkRewardedClosed;
        sdk.InterstitialClosed += OnSdkInterstitialClosed;
    }

    public override void ShowRewarded() => AdMediation.Current.ShowRewardedVideo();

    public override void ShowInterstitial() => AdMediation.Current.ShowInterstitial();

    public override bool IsRewardedAvailable() => AdMediation.Current.IsRewardedVideoReady();

    public override bool IsInterstitialAvailable() => AdMediation.Current.IsInterstitialReady();

    // The reward record and the advertisement id are not used. A destroyed provider relays nothing.
    private void OnSdkRewarded(AdReward reward)
    {
        if (IsAlive)
        {
            OnRewardedShown(true);
        }
    }

    private void OnSdkRewardedClosed(string adId)
    {
        if (IsAlive)
        {
            OnRewardedShown(false);
        }
    }

    private void OnSdkInterstitialClosed()
    {
        if (IsAlive)
        {
            OnInterstitialShown();
        }
    }
}
