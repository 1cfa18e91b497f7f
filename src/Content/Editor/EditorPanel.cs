/*
 * Builds the editor's palette, property rows and status strip once, then reuses them. Input
 * arrives through Click and HandleTyping, which work on a focused row and a text buffer; the
 * buffer reaches the document only when Unfocus applies it. Refresh, meant to be called
 * repeatedly, picks the field table for the current selection and redraws the rows when the
 * document's version, the selection or dirtyRows says they are out of date. The index in focus
 * refers to both fields and rows, so it must be dropped when the rows come to stand for another
 * object.
 */
using System.Numerics;
using Content.Levels;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Content.Editor;

/// <summary>
/// The editor's screen parts: the palette on the left (every object type, then the actions), the property panel
/// on the right (the selected object's fields, or the level's when nothing is selected; each typed value is
/// checked by the reader as it is typed and its objection shown under the field) and the status line.
/// </summary>
public sealed class EditorPanel
{
    public const float PaletteWidth = 170f;
    public const float PanelWidth = 400f;
    private const float ItemHeight = 28f;
    private const float RowHeight = 36f;
    /// <summary>
    /// Rows are created once and hidden when unused. The longest field table has 20 entries, so
    /// each field has a row.
    /// </summary>
    private const int MaxRows = 22;

    private static readonly Color Back = new(0.08f, 0.09f, 0.14f, 0.92f);
    private static readonly Color ItemColor = new(0.2f, 0.22f, 0.32f);
    private static readonly Color ItemActive = new(0.95f, 0.7f, 0.2f);
    private static readonly Color FieldColor = new(0.16f, 0.17f, 0.25f);
    private static readonly Color FieldFocus = new(0.28f, 0.32f, 0.5f);
    private static readonly Color ErrorColor = new(1f, 0.45f, 0.42f);

    private readonly EditorView view;
    private readonly EditorSession session;
    private readonly RectTransform palette;
    private readonly RectTransform panel;
    private readonly List<Item> items = new();
    private readonly Row[] rows = new Row[MaxRows];
    private readonly Label title;
    private readonly Label status;
    private readonly Entity statusBack;
    private readonly Label problem;
    /// <summary>
    /// Parallel to rows: fields[i] is shown in rows[i]. The array belongs to EditorFields and is
    /// shared, so it must not be modified.
    /// </summary>
    private EditorField[] fields = [];
    /// <summary>
    /// The object index that fields was chosen for, or -1 for the level. The starting value matches
    /// neither, so the first Refresh loads a table.
    /// </summary>
    private int fieldsOf = int.MinValue;
    private int shownVersion = -1;
    /// <summary>
    /// Starts at -2 because -1 already means that the level's fields are shown.
    /// </summary>
    private int shownSelection = -2;
    private int focus = -1;
    /// <summary>
    /// The text being typed. Refresh shows it in the focused row, while the other rows read the
    /// document.
    /// </summary>
    private string buffer = "";
    private string? bufferError;
    /// <summary>
    /// Requests a redraw for changes that the document's version does not reflect, such as focus,
    /// typed text or the type being placed.
    /// </summary>
    private bool dirtyRows = true;

    // The whole text is taken on focus: the first key typed replaces it, as in most text fields.
    private bool replaceOnType;
    /// <summary>
    /// Counts calls to Refresh, to space out the status updates.
    /// </summary>
    private int frames;

    private string WorldCaption => $"World: {session.CatalogueWorld}";

    private string BonusCaption => session.CatalogueBonus ? "Bonus: yes" : "Bonus: no";

    private sealed class Item
    {
        public RectTransform Rect = null!;
        public Image Image = null!;
        public Label Label = null!;
        /// <summary>
        /// Set for entries that choose an object type to place; the action entries leave it null
        /// and set Act instead.
        /// </summary>
        public string? Type;
        public Action? Act;
    }

    private sealed class Row
    {
        public RectTransform Rect = null!;
        public Label Name = null!;
        public RectTransform ValueRect = null!;
        public Image ValueImage = null!;
        public Label Value = null!;
        public Label Error = null!;
    }

    public EditorPanel(EditorView view, EditorSession session)
    {
        this.view = view;
        this.session = session;
        var canvasEntity = new Entity("Editor UI", view.Transform);
        var canvas = canvasEntity.AddComponent<Canvas>();
        // Taken from the screen size when the panel is built, with a floor of 640 by 480; it is
        // not updated here afterwards.
        canvas.ReferenceResolution = new Vector2(Math.Max(640, Input.ScreenWidth), Math.Max(480, Input.ScreenHeight));
        canvas.SortingOrder = 10;
        var root = canvas.Transform;

        palette = RectTransform.Create(root, "Palette", new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(PaletteWidth, 0));
        // Clicks are found by testing rectangles in Click and Contains, so the panel's images and
        // labels do not take part in UI raycasts.
        Image.AddTo(palette, SpriteFactory.White(), Back).RaycastTarget = false;
        var y = -10f;
        Caption(palette, "Objects", y);
        y -= 30f;
        // Positions count down from the palette's top edge, so y is negative and each entry lowers
        // it by 31: the height of 28 plus a gap of 3.
        foreach (var type in LevelWriter.Types)
        {
            AddItem(type, y, type, null);
            y -= ItemHeight + 3f;
        }
        y -= 10f;
        Caption(palette, "Actions", y);
        y -= 30f;
        // Refresh recognises this entry by its caption to highlight it while snapping is on, so
        // the two strings must stay equal. The key in a caption is only text; this class does not
        // handle the shortcut.
        AddItem("Snap (G)", y, null, () => view.ToggleSnap(session));
        y -= ItemHeight + 3f;
        AddItem("Save (Ctrl+S)", y, null, () => view.Save(session));
        y -= ItemHeight + 3f;
        AddItem("Play (F5)", y, null, () => session.Play());
        y -= ItemHeight + 3f;
        AddItem("Check (F6)", y, null, () => view.StartCheck(session));
        y -= ItemHeight + 3f;
        // The document is read from the view at the time of the click, so the action applies to
        // whichever one is open then.
        AddItem("Undo (Ctrl+Z)", y, null, () => view.Document.Undo());
        y -= ItemHeight + 3f;
        AddItem("Redo (Ctrl+Y)", y, null, () => view.Document.Redo());
        y -= ItemHeight + 14f;
        Caption(palette, "Catalogue", y);
        y -= 30f;
        // Cycles through 0 to 3, so 3 is followed by 0.
        AddItem(WorldCaption, y, null, () => session.CatalogueWorld = (session.CatalogueWorld + 1) % 4);
        y -= ItemHeight + 3f;
        AddItem(BonusCaption, y, null, () => session.CatalogueBonus = !session.CatalogueBonus);
        y -= ItemHeight + 3f;
        // Refresh finds the World and Bonus entries as third and second from the end, so this one
        // must stay last and directly after them.
        AddItem("Add to catalogue", y, null, () => session.AddToCatalogue());

        panel = RectTransform.Create(root, "Properties", new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(PanelWidth, 0));
        Image.AddTo(panel, SpriteFactory.White(), Back).RaycastTarget = false;
        title = Text(panel, "Title", new Vector2(12, -8), new Vector2(PanelWidth - 24, 30), 20, Color.White, true);
        for (var i = 0; i < MaxRows; i++)
        {
            rows[i] = NewRow(i);
        }

        // A dark strip under the status and problem lines: long messages otherwise run over the light corridor.
        var statusBackRt = RectTransform.Create(root, "StatusBack", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(PaletteWidth, 0), new Vector2(-(PaletteWidth + PanelWidth), 80));
        Image.AddTo(statusBackRt, SpriteFactory.White(), new Color(Back.r, Back.g, Back.b, 0.88f)).RaycastTarget = false;
        statusBack = statusBackRt.Entity;
        // Status covers heights 6 to 32 and problem 32 to 76, within the strip's 80. Both are
        // inset by 10 on each side, hence the 20 extra taken off the width.
        var statusRt = RectTransform.Create(root, "Status", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(PaletteWidth + 10, 6), new Vector2(-(PaletteWidth + PanelWidth + 20), 26));
        status = statusRt.Entity.AddComponent<Label>();
        Style(status, 16, Color.White, false);
        var problemRt = RectTransform.Create(root, "Problem", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(PaletteWidth + 10, 32), new Vector2(-(PaletteWidth + PanelWidth + 20), 44));
        problem = problemRt.Entity.AddComponent<Label>();
        Style(problem, 15, ErrorColor, false);
        // Must come after Style, which turns wrapping off.
        problem.Wrap = true;
    }

    /// <summary>Screen point of a palette entry by its caption ("pad", "Save (Ctrl+S)"), for scripted pointers.</summary>
    public Vector2 ItemPoint(string caption) => items.Find(i => i.Label.text == caption)!.Rect.GetScreenRect().Center;

    /// <summary>Screen point of the value box of a shown field by its path ("length", "move.offset").</summary>
    public Vector2 FieldPoint(string path) => rows[Array.FindIndex(fields, f => f.Path == path)].ValueRect.GetScreenRect().Center;

    /// <summary>True when a screen point is over the palette or the panel (the view does not take it).</summary>
    public bool Contains(Vector2 screen) => palette.ContainsScreenPoint(screen) || panel.ContainsScreenPoint(screen);

    /// <summary>
    /// Tests palette entries first, then the value boxes. A click that hits neither applies the
    /// typed text and leaves the field.
    /// </summary>
    public void Click(Vector2 screen)
    {
        foreach (var item in items)
        {
            if (item.Rect.ContainsScreenPoint(screen))
            {
                // Typed text is applied before the entry acts, so that Save or Undo, for example,
                // works on a document that includes it. The result is ignored: the entry acts even
                // if the text is refused.
                Unfocus(apply: true);
                if (item.Type is { } type)
                {
                    // Clicking the type that is already being placed cancels placing.
                    view.Placing = view.Placing == type ? null : type;
                    session.Status = view.Placing is null ? "" : $"Click in the corridor to place a {type} (Shift keeps placing).";
                }
                item.Act?.Invoke();
                dirtyRows = true;
                return;
            }
        }
        // Rows past the end of fields are hidden and stand for nothing, so they are not tested.
        for (var i = 0; i < fields.Length && i < MaxRows; i++)
        {
            if (rows[i].ValueRect.ContainsScreenPoint(screen))
            {
                Focus(i);
                return;
            }
        }
        Unfocus(apply: true);
    }

    /// <summary>Takes the keys while a field is being typed in; false when no field has the focus.</summary>
    public bool HandleTyping()
    {
        if (focus < 0)
        {
            return false;
        }
        // While a field has the focus the method returns true even if no key was pressed, so the
        // caller can withhold all keys from other uses.
        var typed = Input.InputString;
        var changed = false;
        if (typed.Length > 0)
        {
            foreach (var c in typed)
            {
                // Control characters are skipped because Backspace, Enter and Tab are handled as
                // keys below.
                if (!char.IsControl(c))
                {
                    if (replaceOnType)
                    {
                        buffer = "";
                        replaceOnType = false;
                    }
                    buffer += c;
                    changed = true;
                }
            }
        }
        if (Input.GetKeyDown(Key.Backspace) && buffer.Length > 0)
        {
            // With the whole text still taken, Backspace clears it; otherwise it removes one
            // character, so "12.5" becomes "12.". The length test above keeps the slice valid.
            buffer = replaceOnType ? "" : buffer[..^1];
            replaceOnType = false;
            changed = true;
        }
        if (Input.GetKeyDown(Key.Delete))
        {
            buffer = "";
            changed = true;
        }
        if (changed)
        {
            // This only updates the message shown under the field. The text is handed to SetField
            // later, when Unfocus applies it.
            bufferError = view.Document.Check(FieldsIndex, fields[focus], buffer);
            dirtyRows = true;
        }
        if (Input.GetKeyDown(Key.Escape))
        {
            Unfocus(apply: false);
        }
        else if (Input.GetKeyDown(Key.Enter))
        {
            Unfocus(apply: true);
        }
        else if (Input.GetKeyDown(Key.Tab))
        {
            // Read before Unfocus, which resets focus to -1. If the text is refused, Tab does not
            // move on; after the last field it just leaves.
            var next = focus + 1;
            if (Unfocus(apply: true) && next < fields.Length)
            {
                Focus(next);
            }
        }
        return true;
    }

    /// <summary>Leaves the focused field; with <paramref name="apply"/> its text goes to the document if the reader takes it.</summary>
    public bool Unfocus(bool apply)
    {
        // Having nothing to leave counts as success.
        if (focus < 0)
        {
            return true;
        }
        if (apply)
        {
            // A null result means the text was accepted; otherwise it is the reason for refusal.
            var error = view.Document.SetField(FieldsIndex, fields[focus], buffer);
            if (error is not null)
            {
                bufferError = error;
                // The reason goes to the status line because a row shows its error only while
                // focused. The message needs fields[focus], so focus is reset after it is built.
                session.Status = $"\"{fields[focus].Path}\" not changed: {error}";
                dirtyRows = true;
                focus = -1;
                return false;
            }
        }
        focus = -1;
        bufferError = null;
        dirtyRows = true;
        return true;
    }

    /// <summary>The object whose fields are shown, or -1 for the level's.</summary>
    private int FieldsIndex => view.Document.Selection.Count == 1 ? view.Document.Selection[0] : -1;

    private void Focus(int row)
    {
        focus = row;
        // Reads the document, not the row's label, so the "(none)" shown for an empty value never
        // gets into the buffer.
        buffer = view.Document.FieldText(FieldsIndex, fields[row]);
        replaceOnType = true;
        bufferError = null;
        dirtyRows = true;
    }

    public void Refresh()
    {
        var doc = view.Document;
        var index = FieldsIndex;
        // A change of version matters for an object because another type may now be at the same
        // index, for example after an undo. The level's table is fixed, so there only the index
        // counts.
        if (index != fieldsOf || (index >= 0 && shownVersion != doc.Version))
        {
            var next = index < 0 ? EditorFields.Level : EditorFields.For(LevelWriter.TypeOf(doc.Level.Objects[index]));
            // Two walls share one table, so the reference test alone would miss a move from one
            // wall to another; the index is compared as well.
            if (!ReferenceEquals(next, fields) || index != fieldsOf)
            {
                // The typed text belonged to the previous object, so it is discarded here, not
                // applied to the new one.
                if (focus >= 0 && index != fieldsOf)
                {
                    focus = -1;
                    bufferError = null;
                }
                fields = next;
                fieldsOf = index;
            }
            dirtyRows = true;
        }
        if (dirtyRows || shownVersion != doc.Version || shownSelection != index)
        {
            shownVersion = doc.Version;
            shownSelection = index;
            dirtyRows = false;
            FillRows(index);
            problem.text = doc.Problem is { } why ? "The reader refuses the level: " + why : "";
            // Counted from the end of items, so these rely on the order in which the constructor
            // adds the entries.
            items[^3].Label.text = WorldCaption;
            items[^2].Label.text = BonusCaption;
            foreach (var item in items)
            {
                var active = (item.Type is not null && item.Type == view.Placing) || (item.Act is not null && item.Label.text == "Snap (G)" && doc.Snap);
                item.Image.color = active ? ItemActive : ItemColor;
            }
        }
        // The check's figures change while it runs; twice a second is enough.
        if (++frames % 30 == 0 || status.text.Length == 0)
        {
            var text = session.Check is { } check ? session.Status + (session.Status.Length > 0 ? "   " : "") + check.Summary : session.Status;
            // Assigns only on a real change, leaving the label alone while the text stays the
            // same.
            if (text != status.text)
            {
                status.text = text;
            }
        }
        else if (session.Check is null && !ReferenceEquals(status.text, session.Status))
        {
            // Without a running check, a new status appears at once and does not wait for the
            // thirtieth call. Comparing references is cheap, and at worst assigns an equal text
            // again.
            status.text = session.Status;
        }
        var anyText = status.text.Length > 0 || problem.text.Length > 0;
        // The strip is hidden when both lines are empty, and is switched only when that state
        // changes.
        if (statusBack.ActiveSelf != anyText)
        {
            statusBack.SetActive(anyText);
        }
    }

    private void FillRows(int index)
    {
        var doc = view.Document;
        // An index of -1 covers two cases, told apart here: several objects selected, or none,
        // when the file name is shown with " *" if the document is dirty.
        title.text = index >= 0
            ? $"{LevelWriter.TypeOf(doc.Level.Objects[index])} (object {index})"
            : doc.Selection.Count > 1 ? $"Level ({doc.Selection.Count} objects selected)" : $"Level: {Path.GetFileName(doc.File)}{(doc.Dirty ? " *" : "")}";
        for (var i = 0; i < MaxRows; i++)
        {
            var row = rows[i];
            var show = i < fields.Length;
            if (row.Rect.Entity.ActiveSelf != show)
            {
                row.Rect.Entity.SetActive(show);
            }
            if (!show)
            {
                continue;
            }
            var field = fields[i];
            row.Name.text = field.Path;
            if (i == focus)
            {
                // Brackets mark text that the next key will replace, and a bar marks the end while
                // typing: "[12]" turns into "5|" after typing 5.
                row.Value.text = replaceOnType ? "[" + buffer + "]" : buffer + "|";
                row.ValueImage.color = FieldFocus;
                // The line under the value shows the objection if there is one, otherwise the
                // field's hint, if any.
                row.Error.text = bufferError ?? (field.Hint is { } hint ? hint : "");
                row.Error.color = bufferError is null ? new Color(0.6f, 0.65f, 0.8f) : ErrorColor;
            }
            else
            {
                var text = doc.FieldText(index, field);
                row.Value.text = text.Length == 0 ? "(none)" : text;
                row.ValueImage.color = FieldColor;
                row.Error.text = "";
            }
        }
    }

    private Row NewRow(int i)
    {
        // Row 0 starts at -46, below the title, and each row is 36 lower, which puts row 21 at
        // -802.
        var top = -46f - (i * RowHeight);
        var rt = RectTransform.Create(panel.Transform, "Row" + i, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(10, top), new Vector2(PanelWidth - 20, RowHeight));
        var name = Text(rt, "Name", new Vector2(0, -2), new Vector2(150, 24), 15, new Color(0.8f, 0.83f, 0.95f), false);
        var valueRt = RectTransform.Create(rt.Transform, "Value", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(150, 0), new Vector2(PanelWidth - 180, 26));
        var valueImage = Image.AddTo(valueRt, SpriteFactory.White(), FieldColor);
        valueImage.RaycastTarget = false;
        var value = Text(valueRt, "Text", new Vector2(6, -2), new Vector2(PanelWidth - 192, 22), 15, Color.White, false);
        var error = Text(rt, "Error", new Vector2(150, -25), new Vector2(PanelWidth - 180, 12), 11, ErrorColor, false);
        return new Row { Rect = rt, Name = name, ValueRect = valueRt, ValueImage = valueImage, Value = value, Error = error };
    }

    /// <summary>
    /// Appends to items in call order, which Click searches and Refresh indexes from the end.
    /// </summary>
    private void AddItem(string caption, float y, string? type, Action? act)
    {
        var rt = RectTransform.Create(palette.Transform, caption, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(10, y), new Vector2(PaletteWidth - 20, ItemHeight));
        var image = Image.AddTo(rt, SpriteFactory.RoundedPanel(8), ItemColor);
        image.RaycastTarget = false;
        var label = Text(rt, "Text", new Vector2(10, 0), new Vector2(PaletteWidth - 40, ItemHeight), 16, Color.White, false);
        label.text = caption;
        items.Add(new Item { Rect = rt, Image = image, Label = label, Type = type, Act = act });
    }

    /// <summary>
    /// A heading is not added to items, so clicking it triggers no entry.
    /// </summary>
    private static void Caption(RectTransform parent, string text, float y)
    {
        var label = Text(parent, text, new Vector2(12, y), new Vector2(PaletteWidth - 24, 26), 17, new Color(0.7f, 0.75f, 0.9f), true);
        label.text = text;
    }

    private static Label Text(RectTransform parent, string name, Vector2 topLeft, Vector2 size, int fontSize, Color color, bool bold)
    {
        // Anchors and pivot are at the parent's top left, so y must be negative to move down. The
        // label has no text until the caller sets it.
        var rt = RectTransform.Create(parent.Transform, name, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), topLeft, size);
        var label = rt.Entity.AddComponent<Label>();
        Style(label, fontSize, color, bold);
        return label;
    }

    private static void Style(Label label, int fontSize, Color color, bool bold)
    {
        label.FontSize = fontSize;
        label.color = color;
        label.Bold = bold;
        label.Alignment = TextAnchor.MiddleLeft;
        label.Wrap = false;
        // Names and values are shown exactly as typed, with any markup in them left as plain
        // characters.
        label.RichText = false;
        label.RaycastTarget = false;
    }
}
