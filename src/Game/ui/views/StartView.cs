using Controllers;
using Engine.UI;
using Kernel;
using Models;

namespace Views;

/// <summary>The start menu screen. Its shop button is hidden on every showing; the shop opens elsewhere.</summary>
public class StartView : HyperView, IPrimaryButtonScreen
{
    public Button? ShopButton;

    /// <summary>Optional picture of the runner skin the player wears, refreshed on each showing.</summary>
    public Image? PreviewImage;

    public ShopController? ShopController;

    /// <summary>The touch panel that starts play.</summary>
    public RectTransform? PrimaryTarget => GetComponentInChildren<StartScreenPanel>()?.GetComponent<RectTransform>();

    protected override void Start()
    {
        base.Start();
        ListenToStateChanges(GameModelStateChangedEvent);
    }

    public void GameModelStateChangedEvent() => ShowOnlyIn(GameState.StartMenu);

    public override void OnShow()
    {
        base.OnShow();
        ShopButton?.Entity.SetActive(false);
        if (PreviewImage is not null)
        {
            ShopController ??= FindFirst<ShopController>();
            var thumb = ShopController?.GetAppliedItem(ItemTypes.RunnerSkin)?.Thumb;
            if (thumb is not null)
            {
                PreviewImage.Sprite = thumb;
            }
        }
    }

    public void ShopButton_Clicked() => GameController?.Shop();

    /// <summary>
    /// Marks the start menu as a new screen for <see cref="PressGuard"/>: called by a control that leads here, whose
    /// spot a double tap's second tap would press again (the pause panel's HOME, the victory screen's and the unlock
    /// offer's "No, thanks" lie over the touch panel), in case the menu was still showing beneath.
    /// </summary>
    public void GuardPresses()
    {
        if (View is not null)
        {
            PressGuard.Arm(View);
        }
    }
}
