/*
 * Offers the item that ShopController reports as last unlocked and moves on to the next level
 * whatever the player answers. Entering the ItemUnlocked state shows the screen, and OnShow stores
 * the offered item in current, which the later callbacks rely on. Claim asks for a rewarded video,
 * whose result arrives in InstanceOnRewardedShownEvent; declining or going on by key skips the
 * video and leaves the item unpurchased.
 */
using Controllers;
using Engine.Haptics;
using Engine.UI;
using Kernel;
using Kernel.Advertising;
using Models;

namespace Views;

/// <summary>The item unlock screen: offers the newly unlocked item for a rewarded video, once.</summary>
public class UnlockView : HyperView, IPrimaryButtonScreen, IKeyGoesOn
{
    public ShopController? ShopController;
    public Image? UnlockImage;

    /// <summary>Optional caption with the item's name.</summary>
    public Label? NameText;

    /// <summary>The buttons a player (or the bot) may press to go on, most wanted first; set in the scene.</summary>
    public List<Button> PrimaryButtons = new();

    private ItemModel? current;
    private Rewarded? rewarded;
    private HyperRewarded? hyperRewarded;
    private RewardedRequest? request;

    public RectTransform? PrimaryTarget => ScreenButtons.FirstActive(PrimaryButtons);

    /// <summary>The item offered by the current showing.</summary>
    public ItemModel? Current => current;

    protected override void Start()
    {
        base.Start();
        ShopController ??= FindFirst<ShopController>();
        rewarded = FindFirst<Rewarded>();
        hyperRewarded = FindFirst<HyperRewarded>();
        // Claim does nothing until this exists, since onClaim_Clicked calls it null-conditionally.
        request = new RewardedRequest(InstanceOnRewardedShownEvent);
        ListenToStateChanges(GameModelStateChangedEvent);
    }

    protected override void OnDestroy()
    {
        request?.Complete();
        base.OnDestroy();
    }

    public void GameModelStateChangedEvent() => ShowOnlyIn(GameState.ItemUnlocked);

    public override void OnShow()
    {
        base.OnShow();
        // Replaced on every showing, even by null, so a reward can't buy an item left from an
        // earlier showing.
        current = ShopController?.GetLastUnlockedItemToShow();
        if (current is null || ShopController is null)
        {
            return;
        }
        ShopController.SuggestUnlock(current);
        if (UnlockImage is not null)
        {
            UnlockImage.Sprite = current.UnlockFull;
        }
        if (NameText is not null)
        {
            NameText.text = current.ItemName;
        }
    }

    public void onClaim_Clicked()
    {
        HyperCore.Click(true, HapticType.Success);
        request?.Request(rewarded, hyperRewarded, "Unlock");
    }

    /// <summary>
    /// Ends the request first, then purchases only if the video was shown and an item is on offer.
    /// The game goes on either way, so a failed video can't strand the player here.
    /// </summary>
    public void InstanceOnRewardedShownEvent(bool shown)
    {
        request?.Complete();
        if (shown && current is not null)
        {
            ShopController?.PurchaseItem(current);
        }
        GameController?.NextLevel(false);
    }

    /// <summary>
    /// Returns false, leaving the key unused, when the screen is hidden or none of PrimaryButtons
    /// is active.
    /// </summary>
    public bool GoOnByKey()
    {
        if (!IsVisible || PrimaryTarget is null)
        {
            return false;
        }
        HyperCore.Click(true, HapticType.Success);
        GameController?.NextLevel(false);
        return true;
    }

    public void onBtnNo_Clicked()
    {
        HyperCore.Click(true, HapticType.Success);
        GameController?.NextLevel(true);
        FindFirst<StartView>()?.GuardPresses();
    }
}
