using Kernel;

namespace Models;

/// <summary>The shop's catalogue and the selected item of each type; the selection is saved.</summary>
public class InventoryModel : HyperModel
{
    /// <summary>The catalogue in the asset's order, which breaks every tie of the shop's rules.</summary>
    public List<ItemModel> Items = new();

    /// <summary>
    /// The selected item per type. Written to the file, but loading does not restore a dictionary: after a
    /// restart it holds what <see cref="Reset"/> left.
    /// </summary>
    [SaveMe]
    public Dictionary<ItemType, ItemModel> SelectedItems = new();

    /// <summary>Raised after an item is recorded as selected.</summary>
    public event Action<ItemModel>? ItemSelectedEvent;

    public ItemModel? GetSelectedItem(ItemType type) => SelectedItems.TryGetValue(type, out var item) ? item : null;

    /// <summary>Records the item for its type and raises <see cref="ItemSelectedEvent"/>; does not save.</summary>
    public void SaveSelectItem(ItemModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        SelectedItems[model.Type] = model;
        ItemSelectedEvent?.Invoke(model);
    }

    public override void Reset() => SelectedItems.Clear();
}
