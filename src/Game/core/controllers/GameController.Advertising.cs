using Engine;
using Kernel.Advertising;

namespace Controllers;

public partial class GameController
{
    /// <summary>The advertising wrapper that shows interstitials, found at creation.</summary>
    public HyperRewarded? HyperRewarded;

    /// <summary>The advertising facade whose <see cref="Rewarded.InterstitialShownEvent"/> ends an interstitial, found at creation.</summary>
    public Rewarded? Rewarded;

    private void FindAdvertising()
    {
        HyperRewarded = EngineObject.FindFirst<HyperRewarded>();
        Rewarded = EngineObject.FindFirst<Rewarded>();
    }

    /// <summary>Loads the model's level, after an interstitial when the gate is open.</summary>
    public void NextLevel(bool showInterstitial)
    {
        if (!InterstitialGateOpen(showInterstitial))
        {
            LoadGame();
            return;
        }
        Rewarded!.InterstitialShownEvent += RewardedOnInterstitialShownEvent;
        HyperRewarded!.ShowInterstitial();
    }

    public void RewardedOnInterstitialShownEvent()
    {
        if (Rewarded is not null)
        {
            Rewarded.InterstitialShownEvent -= RewardedOnInterstitialShownEvent;
        }
        LoadGame();
    }

    /// <summary>Loads the same level again, after an interstitial when the gate is open.</summary>
    public void RestartLevel(bool showInterstitial)
    {
        if (!InterstitialGateOpen(showInterstitial))
        {
            LoadGame();
            return;
        }
        Rewarded!.InterstitialShownEvent += RewardedOnInterstitialShownEvent_OnLevelLose;
        HyperRewarded!.ShowInterstitial();
    }

    public void RewardedOnInterstitialShownEvent_OnLevelLose()
    {
        if (Rewarded is not null)
        {
            Rewarded.InterstitialShownEvent -= RewardedOnInterstitialShownEvent_OnLevelLose;
        }
        LoadGame();
    }

    private bool InterstitialGateOpen(bool showInterstitial)
    {
        if (!showInterstitial || globals is null || !globals.InterstitialEnabled)
        {
            return false;
        }
        if (Rewarded is null || !Rewarded.IsAlive || HyperRewarded is null || !HyperRewarded.IsAlive)
        {
            // Waiting for an event nobody can raise would stop the game: load at once instead.
            Log.Warning($"{this}: interstitials are enabled but no Rewarded/HyperRewarded is in the loaded scenes; loading without one.");
            return false;
        }
        return true;
    }
}
