using Engine;
using Kernel;
using Models;

namespace Controllers;

/// <summary>
/// The only writer of the items' and the inventory's saved fields: orders items for the shop, advances the
/// progressive unlock after each won level, finds the item to offer, records purchases and selections.
/// </summary>
public class ShopController : HyperController
{
    private GameController? gameController;
    private GameModel? gameModel;

    /// <summary>The inventory asset, set in the scene.</summary>
    public InventoryModel? Model;

    /// <summary>Raised after an item's look should be applied (selection changed, or the models loaded).</summary>
    public event Action<ItemType>? SkinChangedEvent;

    protected override void Awake()
    {
        base.Awake();
        gameController = FindFirst<GameController>();
        gameModel = gameController?.GameModel;
        if (Model is null)
        {
            Log.Error($"{Entity.Name}: ShopController has no inventory model; the shop stays empty.");
            return;
        }
        LoadSafely(Model);
        foreach (var item in Model.Items)
        {
            LoadSafely(item);
        }
        Model.RestoreSelection();
        Model.ItemSelectedEvent += OnItemSelected;
    }

    protected override void OnDestroy()
    {
        if (Model is not null)
        {
            Model.ItemSelectedEvent -= OnItemSelected;
        }
        base.OnDestroy();
    }

    private IReadOnlyList<ItemModel> Items => Model?.Items ?? (IReadOnlyList<ItemModel>)Array.Empty<ItemModel>();

    /// <summary>The items of one type sorted by <see cref="ItemModel.Order"/>; equal orders keep catalogue order.</summary>
    public List<ItemModel> Select(ItemType type)
    {
        var result = new List<ItemModel>();
        foreach (var item in Items)
        {
            if (item.Type == type)
            {
                result.Add(item);
            }
        }
        // List.Sort is not stable; OrderBy is.
        return result.OrderBy(i => i.Order).ToList();
    }

    /// <summary>The unlockable, not yet unlocked item with the lowest unlock order (first in catalogue on ties).</summary>
    public ItemModel? GetCurrentUnlockableItem()
    {
        ItemModel? best = null;
        foreach (var item in Items)
        {
            if (item.Unlockable && !item.IsUnlocked && (best is null || item.UnlockOrder < best.UnlockOrder))
            {
                best = item;
            }
        }
        return best;
    }

    /// <summary>Adds the current unlockable item's amount to its progress (0..100) and saves it.</summary>
    public void IncreaseUnlockProgress()
    {
        var item = GetCurrentUnlockableItem();
        if (item is null)
        {
            return;
        }
        item.UnlockProgress = Math.Clamp(item.UnlockProgress + item.UnlockAmount, 0, 100);
        item.SaveMe();
    }

    /// <summary>Marks the item as offered on the unlock screen, so it is never offered again.</summary>
    public void SuggestUnlock(ItemModel item)
    {
        ArgumentNullException.ThrowIfNull(item);
        item.UnlockSuggested = true;
        item.SaveMe();
    }

    /// <summary>The first item in catalogue order that is unlocked, not yet offered and not purchased.</summary>
    public ItemModel? GetLastUnlockedItemToShow()
    {
        foreach (var item in Items)
        {
            if (item.IsUnlocked && !item.UnlockSuggested && !item.IsPurchased)
            {
                return item;
            }
        }
        return null;
    }

    public void PurchaseItem(ItemModel item)
    {
        ArgumentNullException.ThrowIfNull(item);
        item.IsPurchased = true;
        item.SaveMe();
        SaveSelectedItem(item);
    }

    /// <summary>Records the selection of a purchased item and saves the inventory; ignores items not owned.</summary>
    public void SaveSelectedItem(ItemModel itemModel)
    {
        if (itemModel is null || !itemModel.IsPurchased || Model is null)
        {
            return;
        }
        Model.SaveSelectItem(itemModel);
        Model.SaveMe();
        Model.SaveSelection();
    }

    /// <summary>
    /// The item whose look the game shows for a type: the selected one, else the first purchased item of the
    /// type in shop order (the default items), else none. The gameplay reads this to colour runner and ball.
    /// </summary>
    public ItemModel? GetAppliedItem(ItemType type)
    {
        var selected = Model?.GetSelectedItem(type);
        if (selected is not null)
        {
            return selected;
        }
        foreach (var item in Select(type))
        {
            if (item.IsPurchased)
            {
                return item;
            }
        }
        return null;
    }

    /// <summary>The colour of <see cref="GetAppliedItem"/>, or <paramref name="fallback"/> when there is none.</summary>
    public Color GetSkinColor(ItemType type, Color fallback) => GetAppliedItem(type)?.SkinColor ?? fallback;

    private void OnItemSelected(ItemModel item) => SkinChangedEvent?.Invoke(item.Type);

    // An unreadable file must not leave the rest of the shop unloaded: that model keeps its reset values.
    private static void LoadSafely(HyperModel model)
    {
        try
        {
            model.LoadMeInRange();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Shop: could not read '{model.GetSavePath()}' ({e.Message}); '{model.Name}' starts from its reset values.");
            model.Reset();
        }
    }
}
