using Engine;
using Kernel.Analysis;
using Models;

namespace Kernel.Advertising;

/// <summary>
/// The layer over <see cref="Rewarded"/> that the screens and the game controller use: remembers why a rewarded
/// video was asked for and at which level, and reports advertisement analytics ("Rewarded:&lt;reason&gt;:Triggered"
/// for a granted reward, "Interstitials:ShowSucceeded" for every interstitial request). Main thread only.
/// </summary>
public class HyperRewarded : Component
{
    /// <summary>The victory screen offers its rewarded multiplier button.</summary>
    public bool UseWinMultiplier;

    /// <summary>The failure screen offers its rewarded revive button.</summary>
    public bool UseRevive;

    private GameModel? gameModel;
    private Rewarded? rewarded;
    private Analytics? analytics;
    private string lastReason = "";
    private int lastLevel;

    /// <summary>The reason of the last rewarded request that went through.</summary>
    public string LastReason => lastReason;

    /// <summary>The model's level (zero-based) at that request.</summary>
    public int LastLevel => lastLevel;

    protected override void Awake()
    {
        // The game controller wakes first and hands its model over to the runtime's hub.
        gameModel = Gameplay.LevelEvents.Of(Entity.Runtime).Model;
        rewarded = FindFirst<Rewarded>();
        analytics = FindFirst<Analytics>();
        if (gameModel is null || rewarded is null)
        {
            Log.Error($"{this}: needs a GameController with a game model and a Rewarded in the loaded scenes.");
        }
        if (rewarded is not null)
        {
            rewarded.RewardedShownEvent += InstanceOnRewardedShownEvent;
        }
    }

    protected override void OnDestroy()
    {
        if (rewarded is not null)
        {
            rewarded.RewardedShownEvent -= InstanceOnRewardedShownEvent;
        }
    }

    /// <summary>When a video is available: remembers the reason and the level, then asks for it; otherwise nothing.</summary>
    public void ShowRewarded(string reason)
    {
        if (rewarded is null || !rewarded.IsRewardedAvailable())
        {
            return;
        }
        lastReason = reason;
        lastLevel = gameModel?.Level ?? 0;
        rewarded.ShowRewarded();
    }

    /// <summary>Reports the request, then asks the facade, which raises its event at once when none is due.</summary>
    public void ShowInterstitial()
    {
        analytics?.InterstitialShowSucceeded(gameModel?.Level ?? 0);
        rewarded?.ShowInterstitial();
    }

    public void InstanceOnRewardedShownEvent(bool shown)
    {
        if (shown)
        {
            analytics?.RewardedTriggered(lastReason, lastLevel);
        }
    }
}
