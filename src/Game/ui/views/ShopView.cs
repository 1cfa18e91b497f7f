using Controllers;
using Engine;
using Engine.Haptics;
using Engine.UI;
using Kernel;
using Models;

namespace Views;

/// <summary>
/// The shop screen. Its wiring populates the tabs on the first showing and refreshes them afterwards,
/// highlighting each type's applied item and scrolling to it.
/// </summary>
public class ShopView : HyperView, IPrimaryButtonScreen
{
    /// <summary>The tabs and their contents, in tab order; the first is shown when the shop opens.</summary>
    public List<ShopTabViewBase> Tabs = new();

    /// <summary>The tab buttons' faces, in tab order: the shown tab's takes <see cref="ActiveTabColor"/>.</summary>
    public List<Image> TabButtonImages = new();

    public Color ActiveTabColor = Color.White;

    public Color InactiveTabColor = Color.Gray;

    /// <summary>The close button, the press target for automation.</summary>
    public Button? CloseButton;

    private bool populated;
    private int highlightIn;

    public RectTransform? PrimaryTarget => CloseButton is not null && CloseButton.Entity.ActiveInHierarchy ? CloseButton.GetComponent<RectTransform>() : null;

    protected override void Start()
    {
        base.Start();
        ListenToStateChanges(GameModelStateChangedEvent);
    }

    public void GameModelStateChangedEvent() => ShowOnlyIn(GameState.Shop);

    public override void OnShow()
    {
        base.OnShow();
        foreach (var tab in Tabs)
        {
            if (!populated)
            {
                tab.ClearItems();
                tab.PopulateItems();
            }
            tab.Refresh();
            var applied = tab.Controller?.GetAppliedItem(tab.ItemType);
            if (applied is not null)
            {
                tab.ScrollToItem(applied);
            }
        }
        populated = true;
        if (Tabs.Count > 0)
        {
            ShowTab(0);
        }
        // New cells refresh themselves (hiding any highlight) on their first frame: highlight after that.
        highlightIn = 2;
    }

    protected override void Update()
    {
        // Esc backs out of the shop as it backs out of the settings panel; an ad on top takes the key itself.
        if (IsVisible && !Input.IsBlocked && (Input.GetKeyDown(Key.Escape) || Input.GetPadButtonDown(PadButton.B)))
        {
            ButtonClose_Clicked();
        }
    }

    protected override void LateUpdate()
    {
        if (highlightIn <= 0 || --highlightIn > 0)
        {
            return;
        }
        foreach (var tab in Tabs)
        {
            var applied = tab.Controller?.GetAppliedItem(tab.ItemType);
            if (applied is null)
            {
                continue;
            }
            foreach (var cell in tab.GetComponentsInChildren<ShopItemView>(true))
            {
                if (cell.Model == applied)
                {
                    cell.Highlight();
                }
            }
        }
    }

    /// <summary>Shows one tab's content and hides the others'.</summary>
    public void ShowTab(int index)
    {
        for (var i = 0; i < Tabs.Count; i++)
        {
            Tabs[i].Entity.SetActive(i == index);
        }
        for (var i = 0; i < TabButtonImages.Count; i++)
        {
            TabButtonImages[i].color = i == index ? ActiveTabColor : InactiveTabColor;
        }
        highlightIn = 2;
    }

    public void ButtonClose_Clicked()
    {
        HyperCore.Click(true, HapticType.Success);
        GameController?.StartMenu();
        // The close sits over the start menu's gear: a double tap's second tap must not open the settings.
        FindFirst<SettingsView>()?.GuardOpenButton();
    }

    /// <summary>Nothing: the tabs refresh themselves on each showing.</summary>
    public void Refresh()
    {
    }
}
