/*
 * Shows itself while the game state is LevelFailed and offers two ways on. Revive goes through one
 * RewardedRequest, whose event comes back to the handler here, and only a video reported as shown
 * revives the player. Restart, by button or key, goes straight to the game controller.
 */
using Controllers;
using Engine;
using Engine.Haptics;
using Engine.UI;
using Kernel;
using Kernel.Advertising;
using Models;

namespace Views;

/// <summary>The failure screen: revive after a rewarded video (skipping the level) or restart it.</summary>
public class LoseView : HyperView, IPrimaryButtonScreen, IKeyGoesOn
{
    public Label? LevelText;

    /// <summary>The buttons a player (or the bot) may press to go on, most wanted first; set in the scene.</summary>
    public List<Button> PrimaryButtons = new();

    private Rewarded? rewarded;
    private HyperRewarded? hyperRewarded;
    private RewardedRequest? request;

    public RectTransform? PrimaryTarget => ScreenButtons.FirstActive(PrimaryButtons);

    protected override void Start()
    {
        base.Start();
        rewarded = FindFirst<Rewarded>();
        hyperRewarded = FindFirst<HyperRewarded>();
        request = new RewardedRequest(InstanceOnRewardedShownEvent);
        ListenToStateChanges(GameModelStateChangedEvent);
    }

    protected override void OnDestroy()
    {
        // Drops a subscription still waiting for a video, so a late event cannot call into this
        // destroyed view.
        request?.Complete();
        base.OnDestroy();
    }

    public void GameModelStateChangedEvent() => ShowOnlyIn(GameState.LevelFailed);

    public override void OnShow()
    {
        base.OnShow();
        if (LevelText is not null && GameModel is not null)
        {
            LevelText.text = "LEVEL " + GameModel.DisplayLevel;
        }
    }

    public void onRevive_Clicked()
    {
        HyperCore.Vibrate(HapticType.Success);
        request?.Request(rewarded, hyperRewarded, "Revive");
    }

    public void InstanceOnRewardedShownEvent(bool shown)
    {
        // Runs for false too: it clears the pending request, so the next Revive click can ask
        // again.
        request?.Complete();
        if (shown)
        {
            GameController?.Revive();
        }
    }

    public void onBtnRestart_Clicked()
    {
        HyperCore.Vibrate(HapticType.Success);
        GameController?.RestartLevel(true);
    }

    public void onBtnNo_Clicked() => onBtnRestart_Clicked();

    public bool GoOnByKey()
    {
        // With no listed button active and interactable, the key is refused as well.
        if (!IsVisible || PrimaryTarget is null)
        {
            return false;
        }
        HyperCore.Vibrate(HapticType.Success);
        // The buttons pass true; false keeps the IKeyGoesOn promise of no advertisement.
        GameController?.RestartLevel(false);
        return true;
    }
}
