using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;
using Kernel;

namespace Models;

/// <summary>The shop's catalogue and the selected item of each type; the selection is saved.</summary>
public class InventoryModel : HyperModel
{
    /// <summary>The catalogue in the asset's order, which breaks every tie of the shop's rules.</summary>
    public List<ItemModel> Items = new();

    /// <summary>
    /// The selected item per type. Written to the model's file, but that text holds only each item's saved state,
    /// which several owned items can share, so loading the file does not restore it: <see cref="RestoreSelection"/>
    /// does, from the names kept by <see cref="SaveSelection"/>.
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

    /// <summary>
    /// The file beside the model's own that names the selected item of each type:
    /// <c>&lt;asset name&gt;.selection</c>, a JSON object from type number to item asset name.
    /// </summary>
    public string GetSelectionPath() => Path.ChangeExtension(this.GetSavePath(), ".selection");

    /// <summary>
    /// Writes the selection's names through the data folder's safe writer (temporary file, then replace, like the
    /// model files). A disk failure is reported like a failed model save and the selection stays in memory.
    /// </summary>
    public void SaveSelection()
    {
        var names = new Dictionary<string, string>(SelectedItems.Count);
        foreach (var (type, item) in SelectedItems)
        {
            names[((int)type).ToString(CultureInfo.InvariantCulture)] = item.Name;
        }
        var path = GetSelectionPath();
        try
        {
            SafeFile.WriteReplace(path, Encoding.UTF8.GetBytes(SaveWriter.WriteValue(names)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Like a model save: warned once, noticed on screen, tried again at the next selection.
            SaveHealth.Current.ReportFailure(Name + " selection", path, e.Message);
            return;
        }
        SaveHealth.Current.ReportSuccess(Name + " selection", path);
    }

    /// <summary>
    /// Selects again, without raising <see cref="ItemSelectedEvent"/>, the items named by the selection file;
    /// call it after the items are loaded. A name of an item that is not in the catalogue, not of that type or
    /// not owned is skipped, so that type shows its default. A file that cannot be opened is skipped with a
    /// warning; a damaged one (not a JSON object, not valid UTF-8, a key twice) is moved aside to
    /// <c>.selection.corrupt</c> with a warning and every type shows its default.
    /// Without a selection file (progress saved before it existed), each type's entry of the model's own file
    /// is matched against the owned items' saved state, and restored when exactly one item matches.
    /// </summary>
    public void RestoreSelection()
    {
        var path = GetSelectionPath();
        byte[]? bytes;
        try
        {
            bytes = SafeFile.ReadAll(path, MaxSelectionBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Selection file '{path}' cannot be read ({(e is UnsafeFileException u ? u.Reason : e.Message)}); the default items are shown.");
            return;
        }
        if (bytes is null)
        {
            RestoreFromSavedState();
            return;
        }
        if (ReadSelection(bytes) is { } problem)
        {
            SelectedItems.Clear();
            var aside = SafeFile.MoveAside(path, path + ".corrupt");
            var where = aside is null ? "it could not be moved aside" : $"moved to '{aside}'";
            Log.Warning($"Selection file '{path}' is damaged ({problem}); {where}, the default items are shown.");
        }
    }

    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    private static readonly JsonDocumentOptions SelectionJson = new() { AllowDuplicateProperties = false, MaxDepth = 8 };

    /// <summary>Selects the owned items the file names; the problem of a damaged file, or null.</summary>
    private string? ReadSelection(byte[] bytes)
    {
        try
        {
            _ = StrictUtf8.GetCharCount(bytes);
        }
        catch (DecoderFallbackException)
        {
            return "the text is not valid UTF-8";
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes, SelectionJson);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return "not a JSON object";
            }
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (TypeOf(entry.Name) is { } type
                    && entry.Value.ValueKind == JsonValueKind.String
                    && FindOwned(type, entry.Value.GetString()) is { } item)
                {
                    SelectedItems[item.Type] = item;
                }
            }
            return null;
        }
        catch (JsonException e)
        {
            return e.Message;
        }
        catch (InvalidOperationException)
        {
            // An escaped half of a surrogate pair: valid JSON whose name or value decodes to no string.
            return "a name is not valid text";
        }
    }

    private const long MaxSelectionBytes = 64 * 1024;

    // The model's file holds each selected item's saved members, not its name: that identifies the item only when
    // no other owned item of the type has the same state, so an ambiguous entry is left to the default.
    private void RestoreFromSavedState()
    {
        byte[]? bytes;
        try
        {
            bytes = SafeFile.ReadAll(this.GetSavePath(), SaveMeEx.MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return; // LoadMe has already warned about this file and set it aside.
        }
        if (bytes is null)
        {
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty(nameof(SelectedItems), out var selected)
                || selected.ValueKind != JsonValueKind.Object)
            {
                return;
            }
            foreach (var entry in selected.EnumerateObject())
            {
                if (TypeOf(entry.Name) is { } type && UniqueOwnedWithState(type, entry.Value.GetRawText()) is { } item)
                {
                    SelectedItems[type] = item;
                }
            }
        }
        catch (JsonException)
        {
            // Damaged text is LoadMe's to report; the defaults stand.
        }
    }

    private static ItemType? TypeOf(string key) =>
        int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) ? (ItemType)number : null;

    private ItemModel? UniqueOwnedWithState(ItemType type, string state)
    {
        ItemModel? found = null;
        foreach (var item in Items)
        {
            if (item.Type != type || !item.IsPurchased || SaveWriter.WriteValue(item) != state)
            {
                continue;
            }
            if (found is not null)
            {
                return null;
            }
            found = item;
        }
        return found;
    }

    private ItemModel? FindOwned(ItemType type, string? name)
    {
        foreach (var item in Items)
        {
            if (item.Type == type && item.Name == name)
            {
                return item.IsPurchased ? item : null;
            }
        }
        return null;
    }
}
