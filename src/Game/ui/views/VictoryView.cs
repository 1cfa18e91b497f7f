using System.Globalization;
using Controllers;
using Engine;
using Engine.Haptics;
using Engine.Tweening;
using Engine.UI;
using Kernel;
using Kernel.Advertising;
using Models;

namespace Views;

/// <summary>
/// The victory screen: the level's coins, the rewarded multiplier offer and the unlock progress of the next
/// shop item, which this showing advances. Leads to the unlock screen when the item completes, else on to
/// the next level.
/// </summary>
public class VictoryView : HyperView, IPrimaryButtonScreen, IKeyGoesOn
{
    /// <summary>
    /// Holds "0%" to "100%" at the index of the same number, so the fill animation, which sets the
    /// label on each step, doesn't format a new string each time.
    /// </summary>
    private static readonly string[] PercentTexts = BuildPercentTexts();

    public ShopController? ShopController;
    public GlobalsModel? Globals;
    public Label? LevelText;
    public Label? MulText;
    public Label? LevelMoneyText;

    /// <summary>The player's coin total, counted up by the level's coins as they show.</summary>
    public Label? TotalText;
    public Entity? UnlockContainer;
    public Entity? UnlockFx;
    public Label? UnlockText;
    public Image? EmptyImage;
    public Image? UnlockImage;

    /// <summary>Confetti burst in front of the camera as the screen shows.</summary>
    public List<Engine.Rendering.ParticleSystem> Confetti = new();

    /// <summary>Seconds the level's coins take to count up on the screen, and into the total.</summary>
    public const float CountUpSeconds = 0.8f;

    /// <summary>Seconds after the screen shows before the count starts.</summary>
    public const float CountDelay = 0.2f;

    private Tween? countTween;
    private int countAmount;
    private int shownLevel = int.MinValue;
    private int shownTotal = int.MinValue;

    /// <summary>The buttons a player (or the bot) may press to go on, most wanted first; set in the scene.</summary>
    public List<Button> PrimaryButtons = new();

    /// <summary>
    /// Written during a showing and read by GoOn when the player leaves, so it has to survive until
    /// then.
    /// </summary>
    private bool itemUnlocked;
    private Rewarded? rewarded;
    private HyperRewarded? hyperRewarded;
    private GameController? gameController;
    private RewardedRequest? request;
    private Tween? fillTween;

    public RectTransform? PrimaryTarget => ScreenButtons.FirstActive(PrimaryButtons);

    /// <summary>True when this showing completed an item's unlock.</summary>
    public bool ItemUnlockedThisShowing => itemUnlocked;

    protected override void Start()
    {
        base.Start();
        ShopController ??= FindFirst<ShopController>();
        rewarded = FindFirst<Rewarded>();
        hyperRewarded = FindFirst<HyperRewarded>();
        gameController = FindFirst<GameController>();
        request = new RewardedRequest(InstanceOnRewardedShownEvent);
        ListenToStateChanges(GameModelStateChangedEvent);
    }

    protected override void OnDestroy()
    {
        // Ends a request that may still be pending, so its callback isn't left tied to a destroyed
        // view.
        request?.Complete();
        base.OnDestroy();
    }

    public void GameModelStateChangedEvent() => ShowOnlyIn(GameState.LevelCompleted);

    public override void OnShow()
    {
        base.OnShow();
        itemUnlocked = false;
        UnlockFx?.SetActive(false);
        if (GameModel is null)
        {
            return;
        }
        if (LevelText is not null)
        {
            LevelText.text = "LEVEL " + GameModel.DisplayLevel;
        }
        if (MulText is not null)
        {
            MulText.text = string.Format(CultureInfo.InvariantCulture, "GET X{0}", Globals?.WinMul ?? 3);
        }
        StartCount(GameModel.LevelMoney * GameModel.LevelMul);
        Celebrate();
        ShowUnlockProgress();
    }

    /// <summary>
    /// The level's figure counts up from 0 while the total rises by as much, from what it was before the win to the
    /// saved coins (credited at the win: only the display counts). The total is always read from the saved coins
    /// less what is still to count, so a reward credited during the count shows at once and the count ends on it.
    /// With REDUCED MOTION the end figures show at once.
    /// </summary>
    private void StartCount(int amount)
    {
        countTween?.Kill(false);
        countAmount = Math.Max(0, amount);
        shownLevel = shownTotal = int.MinValue;
        if (PlayerSettingsService.MotionReduced || countAmount == 0)
        {
            ShowCount(1f);
            return;
        }
        ShowCount(0f);
        countTween = Tween.Float(0f, 1f, CountUpSeconds, ShowCount).SetDelay(CountDelay).SetTarget(this);
    }

    /// <summary>Ends the count on its last figures (the screen goes, or the coins changed).</summary>
    private void FinishCount()
    {
        countTween?.Kill(false);
        countTween = null;
        ShowCount(1f);
    }

    private void ShowCount(float progress)
    {
        if (GameModel is null)
        {
            return;
        }
        var counted = (int)MathF.Round(Math.Clamp(progress, 0f, 1f) * countAmount);
        // Only a changed figure makes a new text.
        if (LevelMoneyText is not null && counted != shownLevel)
        {
            shownLevel = counted;
            LevelMoneyText.text = counted.ToString(CultureInfo.InvariantCulture);
        }
        var total = (int)Math.Max(0L, (long)GameModel.Money - (countAmount - counted));
        if (TotalText is not null && total != shownTotal)
        {
            shownTotal = total;
            TotalText.text = total.KiloFormat();
        }
    }

    /// <summary>The total the screen shows now (the saved coins once the count has ended).</summary>
    public int ShownTotal => shownTotal;

    private void Celebrate()
    {
        var camera = Engine.Rendering.Camera.Main;
        foreach (var burst in Confetti)
        {
            if (!burst.IsAlive)
            {
                continue;
            }
            if (camera is not null)
            {
                burst.Transform.SetParent(camera.Transform, false);
            }
            burst.Play();
        }
    }

    /// <summary>The confetti goes back under the screen, so it outlives the level whose camera it burst in front of.</summary>
    public override void OnHide()
    {
        base.OnHide();
        FinishCount();
        foreach (var burst in Confetti)
        {
            if (burst.IsAlive)
            {
                burst.Transform.SetParent(Entity.Transform, false);
            }
        }
    }

    /// <summary>
    /// Draws the old progress first, then advances it and animates to the new one. With progress
    /// going from 40 to 60, the picture starts at 0.4 and the label at 40%, and after a second's
    /// delay both climb to 0.6 and 60% over one second.
    /// </summary>
    private void ShowUnlockProgress()
    {
        var item = ShopController?.GetCurrentUnlockableItem();
        UnlockContainer?.SetActive(item is not null);
        if (item is null || ShopController is null)
        {
            return;
        }
        if (UnlockImage is not null)
        {
            UnlockImage.Sprite = item.UnlockFull;
            UnlockImage.FillAmount = item.UnlockProgress * 0.01f;
        }
        if (EmptyImage is not null)
        {
            EmptyImage.Sprite = item.UnlockEmpty;
        }
        SetPercent(item.UnlockProgress);

        // Has to come after the old values are drawn and before item is read again: the tween's
        // target and IsUnlocked below are taken from the advanced state.
        ShopController.IncreaseUnlockProgress();

        // A tween left from an earlier showing would keep writing to the same picture and label as
        // the new one.
        fillTween?.Kill(false);
        var from = UnlockImage?.FillAmount ?? 0f;
        fillTween = Tween.Float(from, item.UnlockProgress * 0.01f, 1f, SetFill).SetDelay(1f).SetTarget(this);

        var unlocked = item.IsUnlocked;
        UnlockFx?.SetActive(unlocked);
        if (unlocked)
        {
            UnlockContainer?.Transform.ShakeScale(0.5f, 0.85f, 8, 90f, true).SetDelay(1.7f).SetTarget(this);
            itemUnlocked = true;
        }
    }

    private void SetFill(float value)
    {
        if (UnlockImage is not null)
        {
            UnlockImage.FillAmount = value;
        }
        // Rounds up, so a fill of 0.345 reads 35%.
        SetPercent((int)MathF.Ceiling(value * 100f));
    }

    private void SetPercent(int percent)
    {
        if (UnlockText is not null)
        {
            // The range check guards the table index; a percentage outside 0 to 100 is formatted
            // on the spot.
            UnlockText.text = percent is >= 0 and <= 100 ? PercentTexts[percent] : percent.ToString(CultureInfo.InvariantCulture) + "%";
        }
    }

    public void onBtnExtraMul_Clicked()
    {
        HyperCore.Click(true, HapticType.Success);
        request?.Request(rewarded, hyperRewarded, "ExtraCoins");
    }

    /// <summary>
    /// Moves on whether or not the video was shown; only the coins depend on it. With LevelMoney 50
    /// and WinMul 3, extra is 50 * 2 = 100, which makes 150 with the 50 already credited. A WinMul
    /// of 1 or less gives no extra.
    /// </summary>
    public void InstanceOnRewardedShownEvent(bool shown)
    {
        request?.Complete();
        if (shown && GameModel is not null)
        {
            // The level's coins were credited once at the win; a watched video makes it WinMul times in all.
            var extra = GameModel.LevelMoney * Math.Max(0, (Globals?.WinMul ?? 3) - 1);
            if (extra > 0)
            {
                GameModel.AddMoney(extra);
            }
        }
        GoOn(false);
    }

    public void onBtnNext_Clicked()
    {
        HyperCore.Click(true, HapticType.Success);
        GoOn(true);
        // The next start menu follows within frames: the second tap of a double tap must not start that level.
        FindFirst<StartView>()?.GuardPresses();
    }

    public void onBtnNo_Clicked() => onBtnNext_Clicked();

    public bool GoOnByKey()
    {
        if (!IsVisible || PrimaryTarget is null)
        {
            return false;
        }
        HyperCore.Click(true, HapticType.Success);
        GoOn(false);
        return true;
    }

    private void GoOn(bool showInterstitial)
    {
        FinishCount();
        var controller = gameController ?? GameController;
        if (itemUnlocked)
        {
            controller?.ItemUnlocked();
        }
        else
        {
            controller?.NextLevel(showInterstitial);
        }
    }

    private static string[] BuildPercentTexts()
    {
        var texts = new string[101];
        for (var i = 0; i <= 100; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        }
        return texts;
    }
}
