using Engine;
using Engine.UI;
using Models;

namespace Views;

/// <summary>One cell of the shop grid: shows its item's state and selects it on touch.</summary>
public class ShopItemView : Component, IPointerDownHandler
{
    public ItemModel? Model;
    public Image? UnlockedImage;

    /// <summary>Overlay for an item not yet unlocked.</summary>
    public Image? HiddenImage;

    /// <summary>Overlay for an item unlocked but not purchased.</summary>
    public Image? LockedImage;

    public Image? SelectedImage;
    public Image? ThumbImage;
    public Color LockedColor = new(0.25f, 0.25f, 0.3f, 1f);

    protected override void Start() => Refresh();

    public void OnPointerDown(PointerEventData eventData) => Select();

    public void Refresh()
    {
        var item = Model;
        var purchased = item?.IsPurchased ?? false;
        var unlocked = item?.IsUnlocked ?? false;
        if (purchased)
        {
            SetShown(HiddenImage, false);
            SetShown(LockedImage, false);
        }
        else
        {
            SetShown(LockedImage, unlocked);
            SetShown(HiddenImage, !unlocked);
        }
        SetShown(SelectedImage, false);
        if (ThumbImage is not null)
        {
            ThumbImage.Sprite = item?.Thumb;
            ThumbImage.color = unlocked && !purchased ? LockedColor : Color.White;
        }
    }

    /// <summary>Deselects the same type's cells everywhere, highlights this one and tells the enclosing tab.</summary>
    public void Select()
    {
        if (Model is null)
        {
            return;
        }
        Highlight();
        GetComponentInParent<ShopTabViewBase>()?.OnItemSelected(Model);
    }

    /// <summary>The visual half of <see cref="Select"/>: no sound, no selection recorded.</summary>
    public void Highlight()
    {
        if (Model is null)
        {
            return;
        }
        foreach (var cell in FindAll<ShopItemView>())
        {
            if (cell.IsActiveAndEnabled && cell.Model is not null && cell.Model.Type == Model.Type)
            {
                cell.Deselect();
            }
        }
        Model.ViewSelected = true;
        SetShown(SelectedImage, true);
    }

    public void Deselect()
    {
        if (Model is not null)
        {
            Model.ViewSelected = false;
        }
        SetShown(SelectedImage, false);
    }

    private static void SetShown(Image? image, bool shown)
    {
        if (image is not null)
        {
            image.Entity.SetActive(shown);
        }
    }
}
