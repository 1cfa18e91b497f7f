/*
 * Builds the level editor's palette, property panel, status line, problem list and question box,
 * and turns clicks and keys into changes of the document and the session. The constructor creates
 * fixed pools of rows, problem lines and answer buttons; Refresh later fills, shows or hides them.
 * Click and HandleTyping do their own hit testing and key handling, and set dirtyRows so that the
 * next Refresh redraws. A field edit runs from Focus through the text buffer, which is checked
 * after each change, to Unfocus, which hands it to the document. The fields array and the row pool
 * share one index, and focus points into both.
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
    private const float ItemHeight = 24f;
    private const float RowHeight = 36f;
    /// <summary>
    /// Fields past this count get no row and cannot be clicked. Rows start 46 units down and are 36
    /// high, so the last one ends at 46 + 22 × 36 = 838 units.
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
    /// Entry i is shown in rows[i]. Refresh replaces the array when the selection calls for other
    /// fields.
    /// </summary>
    private EditorField[] fields = [];
    /// <summary>
    /// The FieldsIndex value for which fields was loaded. The start value matches no index, so the
    /// first Refresh loads the fields.
    /// </summary>
    private int fieldsOf = int.MinValue;
    /// <summary>
    /// This and the next two fields record what was last drawn. Their start values differ from what
    /// a document yields (an empty selection gives index -1 and key 0), so the first Refresh fills
    /// everything.
    /// </summary>
    private int shownVersion = -1;
    private int shownSelection = -3;
    private long shownPicked = -1;
    /// <summary>
    /// Index of the field being typed in, or -1 for none.
    /// </summary>
    private int focus = -1;
    /// <summary>
    /// The text being typed. The document does not see it until Unfocus applies it.
    /// </summary>
    private string buffer = "";
    /// <summary>
    /// The reader's objection to the buffer, or null when it has none.
    /// </summary>
    private string? bufferError;
    private bool dirtyRows = true;

    // The whole text is taken on focus: the first key typed replaces it, as in most text fields.
    private bool replaceOnType;
    /// <summary>
    /// Counts Refresh calls and paces the status line while a check runs.
    /// </summary>
    private int frames;

    private string WorldCaption => $"World: {session.CatalogueWorld}";

    private string BonusCaption => session.CatalogueBonus ? "Bonus: yes" : "Bonus: no";

    private string PlaceCaption => session.CataloguePlace is { } place ? $"Place: {place}" : "Place: the end";

    /// <summary>
    /// The y of the first prefab entry, set by the constructor once the fixed entries above are
    /// laid out. ListPrefabs starts from it each time.
    /// </summary>
    private float prefabTop;
    private readonly Item worldItem, bonusItem, placeItem;
    private readonly List<Item> prefabItems = new();

    /// <summary>The prefabs in the content folder, as palette entries below "Save as prefab".</summary>
    public void ListPrefabs()
    {
        foreach (var old in prefabItems)
        {
            // Leaves the shared list before its entity is destroyed; otherwise Click and Refresh
            // would go on using a destroyed rectangle.
            items.Remove(old);
            EngineObject.Destroy(old.Rect.Entity);
        }
        prefabItems.Clear();
        var y = prefabTop;
        // Positions run downwards as negative numbers. At a height of 720 the limit is -720 + 24 +
        // 6 = -690, so the lowest entry ends at -714, 6 units above the edge. Names that would
        // start lower are left out.
        var bottom = -Math.Max(480, Input.ScreenHeight) + ItemHeight + 6f;
        foreach (var name in PrefabShelf.Names(Engine.Application.DataPath))
        {
            if (y < bottom)
            {
                break;
            }
            // The caption is the bare name, but the type carries the prefix, so the value that
            // Click puts into Placing differs from that of an object type with the same name.
            prefabItems.Add(AddItem(name, y, EditorView.PrefabPrefix + name, null, 10f, PaletteWidth - 20f, 14));
            y -= ItemHeight + 3f;
        }
        // The next Refresh gives the new entries their colours.
        dirtyRows = true;
    }

    /// <summary>
    /// A clickable box. A palette entry carries either a Type, which Click makes the thing to
    /// place, or an Act, which Click runs. The question's answers use this class with neither and
    /// stay out of items.
    /// </summary>
    private sealed class Item
    {
        public RectTransform Rect = null!;
        public Image Image = null!;
        public Label Label = null!;
        public string? Type;
        public Action? Act;
    }

    /// <summary>
    /// One line of the property panel, created once and reused for whatever field falls on its
    /// index. ValueRect is the part that takes clicks.
    /// </summary>
    private sealed class Row
    {
        public RectTransform Rect = null!;
        public Label Name = null!;
        public RectTransform ValueRect = null!;
        public Image ValueImage = null!;
        public Label Value = null!;
        public Label Error = null!;
    }

    /// <summary>
    /// Lays the palette out from top to bottom with a running y, so moving a block means moving its
    /// y steps too. The panel, status line, problem list and question box follow, the last two
    /// hidden.
    /// </summary>
    public EditorPanel(EditorView view, EditorSession session)
    {
        this.view = view;
        this.session = session;
        var canvasEntity = new Entity("Editor UI", view.Transform);
        var canvas = canvasEntity.AddComponent<Canvas>();
        // Taken once from the window size at construction, and never below 640 × 480.
        canvas.ReferenceResolution = new Vector2(Math.Max(640, Input.ScreenWidth), Math.Max(480, Input.ScreenHeight));
        canvas.SortingOrder = 10;
        var root = canvas.Transform;

        palette = RectTransform.Create(root, "Palette", new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(PaletteWidth, 0));
        // Raycasts are off for the images and labels made here, because Click tests the rectangles
        // itself.
        Image.AddTo(palette, SpriteFactory.White(), Back).RaycastTarget = false;
        var y = -10f;
        Caption(palette, "Objects", y);
        y -= 28f;
        // Two columns of object types leave room for the prefabs below.
        var column = (PaletteWidth - 26f) * 0.5f;
        for (var i = 0; i < LevelWriter.Types.Length; i++)
        {
            var type = LevelWriter.Types[i];
            // A column is (170 - 26) / 2 = 72 wide: the left one starts at 10, the right one at 88
            // and ends at 160, which leaves a margin of 10 on both sides.
            AddItem(type, y, type, null, i % 2 == 0 ? 10f : 16f + column, column, 14);
            // Moves down after a right-hand entry or the last one, so an odd number of types still
            // takes a full line before the next caption.
            if (i % 2 == 1 || i == LevelWriter.Types.Length - 1)
            {
                y -= ItemHeight + 3f;
            }
        }
        y -= 6f;
        Caption(palette, "Actions", y);
        y -= 28f;
        AddItem("Snap (G)", y, null, () => view.ToggleSnap(session));
        y -= ItemHeight + 3f;
        AddItem("Save (Ctrl+S)", y, null, () => view.Save(session));
        y -= ItemHeight + 3f;
        AddItem("Play (F5)", y, null, () => session.Play());
        y -= ItemHeight + 3f;
        AddItem("Check (F6)", y, null, () => view.StartCheck(session));
        y -= ItemHeight + 3f;
        // Undo and Redo share one line, so y moves only after both.
        AddItem("Undo ^Z", y, null, () => view.Document.Undo(), 10f, column, 14);
        AddItem("Redo ^Y", y, null, () => view.Document.Redo(), 16f + column, column, 14);
        y -= ItemHeight + 9f;
        Caption(palette, "Catalogue", y);
        y -= 28f;
        // Cycles through 0, 1, 2 and 3, then back to 0. Refresh rewrites the caption.
        worldItem = AddItem(WorldCaption, y, null, () => session.CatalogueWorld = (session.CatalogueWorld + 1) % 4, 10f, column, 14);
        bonusItem = AddItem(BonusCaption, y, null, () => session.CatalogueBonus = !session.CatalogueBonus, 16f + column, column, 14);
        y -= ItemHeight + 3f;
        placeItem = AddItem(PlaceCaption, y, null, () => session.NextCataloguePlace());
        y -= ItemHeight + 3f;
        AddItem("Add to catalogue", y, null, () => session.AskAddToCatalogue());
        y -= ItemHeight + 3f;
        AddItem("Undo the add", y, null, () => session.UndoCatalogue());
        y -= ItemHeight + 9f;
        Caption(palette, "Prefabs", y);
        y -= 28f;
        AddItem("Save as prefab", y, null, () => view.SavePrefab(session));
        y -= ItemHeight + 3f;
        // Must be set before ListPrefabs runs, since that places its first entry here.
        prefabTop = y;
        ListPrefabs();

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
        // The anchors span the whole width, so the negative size is taken off it. On a 1280-wide
        // canvas the label is 1280 - 590 = 690 units wide, from 180 to 870, 10 short of the
        // property panel.
        var statusRt = RectTransform.Create(root, "Status", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(PaletteWidth + 10, 6), new Vector2(-(PaletteWidth + PanelWidth + 20), 26));
        status = statusRt.Entity.AddComponent<Label>();
        Style(status, 16, Color.White, false);
        // Occupies 32 to 76 units from the bottom, directly above the status line's 6 to 32, and
        // both fit the 80-unit strip.
        var problemRt = RectTransform.Create(root, "Problem", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(PaletteWidth + 10, 32), new Vector2(-(PaletteWidth + PanelWidth + 20), 44));
        problem = problemRt.Entity.AddComponent<Label>();
        Style(problem, 15, ErrorColor, false);
        // Set after Style, which switches wrapping off.
        problem.Wrap = true;

        // The problem list: top left of the view, one line per problem; a click selects its object.
        problemBox = RectTransform.Create(root, "Problems", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(PaletteWidth + 10, -10), new Vector2(ProblemWidth, 30 + (MaxProblems * ProblemRow)));
        Image.AddTo(problemBox, SpriteFactory.White(), new Color(0.25f, 0.06f, 0.08f, 0.9f)).RaycastTarget = false;
        var head = Text(problemBox, "Head", new Vector2(10, -4), new Vector2(ProblemWidth - 20, 22), 15, Color.White, true);
        head.text = "Problems (click one to select its object)";
        // Lines are 20 units apart below a 28-unit head. The eighth starts at 28 + 7 × 20 = 168
        // and ends at 186, inside the full height of 190.
        for (var i = 0; i < MaxProblems; i++)
        {
            var row = RectTransform.Create(problemBox.Transform, "Problem" + i, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(8, -28 - (i * ProblemRow)), new Vector2(ProblemWidth - 16, ProblemRow - 2));
            problemRows[i] = (row, Text(row, "Text", new Vector2(4, 0), new Vector2(ProblemWidth - 24, ProblemRow - 2), 13, new Color(1f, 0.8f, 0.78f), false));
        }
        problemBox.Entity.SetActive(false);

        // A question over everything: its text and up to three answers.
        dialog = RectTransform.Create(root, "Question", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 190));
        Image.AddTo(dialog, SpriteFactory.RoundedPanel(14), new Color(0.1f, 0.11f, 0.18f, 0.97f)).RaycastTarget = false;
        dialogText = Text(dialog, "Text", new Vector2(20, -16), new Vector2(560, 100), 18, Color.White, false);
        dialogText.Wrap = true;
        dialogText.Alignment = TextAnchor.UpperLeft;
        // Answers start at 20, 210 and 400 and are 180 wide, so the third ends at 580 in the
        // 600-wide box.
        for (var i = 0; i < dialogButtons.Length; i++)
        {
            var rt = RectTransform.Create(dialog.Transform, "Answer" + i, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(20 + (i * 190), -136), new Vector2(180, 36));
            var image = Image.AddTo(rt, SpriteFactory.RoundedPanel(8), ItemColor);
            image.RaycastTarget = false;
            var label = Text(rt, "Text", new Vector2(10, 0), new Vector2(160, 36), 16, Color.White, false);
            dialogButtons[i] = new Item { Rect = rt, Image = image, Label = label };
        }
        dialog.Entity.SetActive(false);
    }

    private const int MaxProblems = 8;
    private const float ProblemRow = 20f;
    private const float ProblemWidth = 640f;
    private readonly RectTransform problemBox;
    private readonly (RectTransform Rect, Label Label)[] problemRows = new (RectTransform, Label)[MaxProblems];
    /// <summary>
    /// The object index behind each shown problem line, in step with problemRows. A negative value
    /// means the problem has no object to select.
    /// </summary>
    private readonly List<int> problemTargets = new();
    private readonly RectTransform dialog;
    private readonly Label dialogText;
    private readonly Item[] dialogButtons = new Item[3];
    /// <summary>
    /// The question the box was last filled for, compared by reference.
    /// </summary>
    private EditorQuestion? shownQuestion;

    /// <summary>The panel's header as shown.</summary>
    public string Header => title.text;

    /// <summary>Screen point of the problem list's line <paramref name="i"/>, for scripted pointers.</summary>
    public Vector2 ProblemPoint(int i) => problemRows[i].Rect.GetScreenRect().Center;

    /// <summary>Screen point of the shown question's answer <paramref name="i"/>, for scripted pointers.</summary>
    public Vector2 AnswerPoint(int i) => dialogButtons[i].Rect.GetScreenRect().Center;

    /// <summary>The problem list's lines as shown.</summary>
    public IReadOnlyList<string> ProblemLines
    {
        get
        {
            var lines = new List<string>();
            // A hidden box ends the loop at once, so the result is then an empty list and not the
            // text left over from earlier problems.
            for (var i = 0; i < MaxProblems && problemBox.Entity.ActiveSelf; i++)
            {
                if (problemRows[i].Rect.Entity.ActiveSelf)
                {
                    lines.Add(problemRows[i].Label.text);
                }
            }
            return lines;
        }
    }

    /// <summary>
    /// Matches the line pool to the document's problems and rebuilds the click targets with it, so
    /// that a line and its target stay together.
    /// </summary>
    private void FillProblems(LevelDocument doc)
    {
        var list = doc.Problems;
        var show = list.Count > 0;
        if (problemBox.Entity.ActiveSelf != show)
        {
            problemBox.Entity.SetActive(show);
        }
        problemTargets.Clear();
        for (var i = 0; i < MaxProblems; i++)
        {
            var on = i < list.Count;
            if (problemRows[i].Rect.Entity.ActiveSelf != on)
            {
                problemRows[i].Rect.Entity.SetActive(on);
            }
            if (on)
            {
                problemRows[i].Label.text = i == MaxProblems - 1 && list.Count > MaxProblems ? $"... and {list.Count - i} more" : list[i].Message;
                // The summary line keeps a target as well: a click on it selects the object of the
                // eighth problem.
                problemTargets.Add(list[i].Index);
            }
        }
        // The box shrinks to its lines: three problems give 30 + 3 × 20 = 90 units.
        problemBox.SizeDelta = new Vector2(ProblemWidth, 30 + (Math.Min(list.Count, MaxProblems) * ProblemRow));
    }

    /// <summary>Shows or hides the session's question as it changes.</summary>
    private void ShowQuestion()
    {
        // Only a different question object refills the box; a change inside the one already shown
        // goes unnoticed.
        var q = session.Question;
        if (ReferenceEquals(q, shownQuestion))
        {
            return;
        }
        shownQuestion = q;
        dialog.Entity.SetActive(q is not null);
        if (q is null)
        {
            return;
        }
        dialogText.text = q.Text;
        for (var i = 0; i < dialogButtons.Length; i++)
        {
            // Choices beyond the three buttons are not shown, and Click stops at the same limit.
            var on = i < q.Choices.Count;
            dialogButtons[i].Rect.Entity.SetActive(on);
            if (on)
            {
                dialogButtons[i].Label.text = q.Choices[i].Caption;
            }
        }
    }

    /// <summary>Screen point of a palette entry by its caption ("pad", "Save (Ctrl+S)"), for scripted pointers.</summary>
    public Vector2 ItemPoint(string caption) => items.Find(i => i.Label.text == caption)!.Rect.GetScreenRect().Center;

    /// <summary>Screen point of the value box of a shown field by its path ("length", "move.offset").</summary>
    public Vector2 FieldPoint(string path) => rows[Array.FindIndex(fields, f => f.Path == path)].ValueRect.GetScreenRect().Center;

    /// <summary>True when a screen point is over the palette or the panel (the view does not take it).</summary>
    public bool Contains(Vector2 screen) =>
        palette.ContainsScreenPoint(screen) || panel.ContainsScreenPoint(screen) || session.Question is not null
        || (problemBox.Entity.ActiveSelf && problemBox.ContainsScreenPoint(screen));

    /// <summary>
    /// Tests the areas from front to back and stops at the first hit: question, problem list,
    /// palette, then property fields. A click that hits none of them applies the text being typed.
    /// </summary>
    public void Click(Vector2 screen)
    {
        if (session.Question is { } q)
        {
            for (var i = 0; i < q.Choices.Count && i < dialogButtons.Length; i++)
            {
                if (dialogButtons[i].Rect.ContainsScreenPoint(screen))
                {
                    session.Answer(q.Choices[i]);
                    return;
                }
            }
            // While a question is open, a click beside its answers does nothing, so nothing behind
            // it can be reached.
            return;
        }
        if (problemBox.Entity.ActiveSelf)
        {
            // The targets count only the lines filled last time, so the hidden rows of the pool
            // are not tested.
            for (var i = 0; i < problemTargets.Count; i++)
            {
                if (problemRows[i].Rect.ContainsScreenPoint(screen))
                {
                    // A problem without an object still puts its message in the status line but
                    // leaves the selection alone.
                    if (problemTargets[i] >= 0)
                    {
                        view.Document.Select(problemTargets[i]);
                        view.Frame(selection: true);
                    }
                    session.Status = problemRows[i].Label.text;
                    dirtyRows = true;
                    return;
                }
            }
        }
        foreach (var item in items)
        {
            if (item.Rect.ContainsScreenPoint(screen))
            {
                // Comes before the action so that saving or playing sees the text just typed. The
                // result is not used: the action runs even if the text was refused.
                Unfocus(apply: true);
                if (item.Type is { } type)
                {
                    // A second click on the active type ends placing.
                    view.Placing = view.Placing == type ? null : type;
                    session.Status = view.Placing is null ? "" : $"Click in the corridor to place a {type} (Shift keeps placing).";
                }
                item.Act?.Invoke();
                dirtyRows = true;
                // Returning here also ends the loop over items. An action that leads to
                // ListPrefabs changes that list, and continuing the loop would then throw.
                return;
            }
        }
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
        var typed = Input.InputString;
        var changed = false;
        if (typed.Length > 0)
        {
            foreach (var c in typed)
            {
                // Control characters stay out of the text; Backspace, Enter, Escape and Tab are
                // handled as keys further down.
                if (!char.IsControl(c))
                {
                    if (replaceOnType)
                    {
                        // Only the first character clears the old text: with 12 in the field,
                        // typing 3 and 4 gives 34.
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
            // While the whole text is still taken, Backspace empties it; after that it removes one
            // character. The length test above keeps the slice valid.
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
            // Only a check: the document stays as it is while typing goes on.
            bufferError = CheckText(FieldsIndex, fields[focus], buffer);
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
            // Worked out first, because Unfocus resets focus to -1. The next field is entered only
            // if the text was accepted; from the last field Tab just leaves.
            var next = focus + 1;
            if (Unfocus(apply: true) && next < fields.Length)
            {
                Focus(next);
            }
        }
        // True even if no key was pressed or the field was just left, so the caller can tell that
        // this frame's keys belonged to the field.
        return true;
    }

    /// <summary>Leaves the focused field; with <paramref name="apply"/> its text goes to the document if the reader takes it.</summary>
    public bool Unfocus(bool apply)
    {
        if (focus < 0)
        {
            // Having nothing to leave counts as success.
            return true;
        }
        if (apply)
        {
            // A null result means the document took the text; otherwise it is the objection.
            var error = Apply(FieldsIndex, fields[focus], buffer);
            if (error is not null)
            {
                bufferError = error;
                session.Status = $"\"{fields[focus].Path}\" not changed: {error}";
                dirtyRows = true;
                // The focus goes even when the text is refused, so the row shows the document's
                // value again. It is cleared after the status message, which still needs it to
                // name the field.
                focus = -1;
                return false;
            }
        }
        focus = -1;
        bufferError = null;
        dirtyRows = true;
        return true;
    }

    /// <summary>The object whose fields are shown, -1 for the level's, <see cref="Shared"/> for those the selected objects share.</summary>
    private int FieldsIndex => view.Document.Selection.Count switch
    {
        0 => -1,
        1 => view.Document.Selection[0],
        _ => Shared,
    };

    /// <summary>
    /// Differs from -1, which stands for the level, and from real object indexes, which start at 0.
    /// </summary>
    private const int Shared = -2;

    private string FieldText(int index, EditorField field) =>
        index == Shared ? view.Document.FieldTextOfAll(view.Document.Selection, field) : view.Document.FieldText(index, field);

    /// <summary>
    /// For several objects the check while typing tries only the first selected one. The write goes
    /// to all of them, so it can still bring an objection when the field is left.
    /// </summary>
    private string? CheckText(int index, EditorField field, string text) =>
        view.Document.Check(index == Shared ? view.Document.Selection[0] : index, field, text);

    private string? Apply(int index, EditorField field, string text) =>
        index == Shared ? view.Document.SetFieldOfAll(view.Document.Selection, field, text) : view.Document.SetField(index, field, text);

    /// <summary>The fields every selected object has, in the first one's order.</summary>
    private EditorField[] SharedFields()
    {
        // Needs at least one selected object, since it starts from the first. FieldsIndex yields
        // Shared only for two or more.
        var doc = view.Document;
        var first = EditorFields.For(LevelWriter.TypeOf(doc.Level.Objects[doc.Selection[0]]));
        var shared = new List<EditorField>();
        foreach (var field in first)
        {
            var everywhere = true;
            foreach (var i in doc.Selection)
            {
                // Fields match by path alone; the entry kept is the one from the first object's
                // type.
                everywhere &= Array.Exists(EditorFields.For(LevelWriter.TypeOf(doc.Level.Objects[i])), f => f.Path == field.Path);
            }
            if (everywhere)
            {
                shared.Add(field);
            }
        }
        // A new array on each call, so Refresh's reference test always sees it as different.
        return [.. shared];
    }

    private void Focus(int row)
    {
        focus = row;
        // Read from the document and not from the row's label, which shows "(none)" for an empty
        // text.
        buffer = FieldText(FieldsIndex, fields[row]);
        // The marker for differing values is not a value itself, so typing starts from an empty
        // text.
        buffer = buffer == LevelDocument.Mixed ? "" : buffer;
        replaceOnType = true;
        bufferError = null;
        dirtyRows = true;
    }

    /// <summary>A number that changes with the selection (which objects, how many), so the header and rows follow it.</summary>
    private static long SelectionKey(LevelDocument doc)
    {
        // Starts from the count and mixes in each index in order. Selection 4 gives 1 × 31 + 5 =
        // 36; 4 then 7 gives 2085, and 7 then 4 gives 2175, so the order counts too.
        long key = doc.Selection.Count;
        foreach (var i in doc.Selection)
        {
            key = (key * 31) + i + 1;
        }
        return key;
    }

    /// <summary>
    /// Brings the screen in line with the document and session, and is meant to be called
    /// repeatedly. The field list is settled first because FillRows reads it; the costly refill
    /// runs only when something it tracks has changed.
    /// </summary>
    public void Refresh()
    {
        var doc = view.Document;
        var index = FieldsIndex;
        var picked = SelectionKey(doc);
        // A new document version can put another type of object at the same index, so an object's
        // fields are looked up again. The level's own list is fixed and needs no such lookup.
        if (index != fieldsOf || picked != shownPicked || (index != -1 && shownVersion != doc.Version))
        {
            var next = index == -1 ? EditorFields.Level : index == Shared ? SharedFields() : EditorFields.For(LevelWriter.TypeOf(doc.Level.Objects[index]));
            if (!ReferenceEquals(next, fields) || index != fieldsOf)
            {
                // The buffer belongs to the object shown before. It is dropped without being
                // applied, because Apply would now write it to the new selection.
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
        if (dirtyRows || shownVersion != doc.Version || shownSelection != index || shownPicked != picked)
        {
            shownVersion = doc.Version;
            shownSelection = index;
            shownPicked = picked;
            FillProblems(doc);
            dirtyRows = false;
            FillRows(index);
            problem.text = doc.Problem is { } why ? "The reader refuses the level: " + why : "";
            worldItem.Label.text = WorldCaption;
            bonusItem.Label.text = BonusCaption;
            placeItem.Label.text = PlaceCaption;
            foreach (var item in items)
            {
                // The snap entry is recognised by its caption, so that text must match the one
                // given in the constructor.
                var active = (item.Type is not null && item.Type == view.Placing) || (item.Act is not null && item.Label.text == "Snap (G)" && doc.Snap);
                item.Image.color = active ? ItemActive : ItemColor;
            }
        }
        // Outside the block above because a question belongs to the session and can appear without
        // a new document version.
        ShowQuestion();
        // The check's figures change while it runs; twice a second is enough.
        if (++frames % 30 == 0 || status.text.Length == 0)
        {
            // While a check exists, its summary follows the status after three spaces, or stands
            // alone if the status is empty.
            var text = session.Check is { } check ? session.Status + (session.Status.Length > 0 ? "   " : "") + check.Summary : session.Status;
            if (text != status.text)
            {
                status.text = text;
            }
        }
        else if (session.Check is null && !ReferenceEquals(status.text, session.Status))
        {
            // Without a check the status appears at once instead of waiting for the thirtieth
            // call.
            status.text = session.Status;
        }
        // Reads the labels just written, so it has to come after them; the strip hides when both
        // are empty.
        var anyText = status.text.Length > 0 || problem.text.Length > 0;
        if (statusBack.ActiveSelf != anyText)
        {
            statusBack.SetActive(anyText);
        }
    }

    private void FillRows(int index)
    {
        var doc = view.Document;
        // An object shows its type and index, a group its size, and the level its file name with
        // an asterisk while there are unsaved changes.
        title.text = index >= 0
            ? $"{LevelWriter.TypeOf(doc.Level.Objects[index])} (object {index})"
            : index == Shared ? $"{doc.Selection.Count} objects: the fields they share" : $"Level: {Path.GetFileName(doc.File)}{(doc.Dirty ? " *" : "")}";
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
                // The focused row shows the buffer and not the document: [12] means the next key
                // replaces the text, 12| means typing adds to its end.
                row.Value.text = replaceOnType ? "[" + buffer + "]" : buffer + "|";
                row.ValueImage.color = FieldFocus;
                // The field's hint fills the small line until the reader objects.
                row.Error.text = bufferError ?? (field.Hint is { } hint ? hint : "");
                row.Error.color = bufferError is null ? new Color(0.6f, 0.65f, 0.8f) : ErrorColor;
            }
            else
            {
                var text = FieldText(index, field);
                row.Value.text = text.Length == 0 ? "(none)" : text;
                row.ValueImage.color = FieldColor;
                row.Error.text = "";
            }
        }
    }

    private Row NewRow(int i)
    {
        // Row 0 starts 46 units below the panel's top, under the title; row 1 starts at 82.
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
    /// The default arguments give a full-width entry; the paired entries pass their own x, width
    /// and smaller font. Being added to items is what makes an entry clickable and lets Refresh
    /// colour it.
    /// </summary>
    private Item AddItem(string caption, float y, string? type, Action? act, float x = 10f, float width = PaletteWidth - 20f, int fontSize = 16)
    {
        var rt = RectTransform.Create(palette.Transform, caption, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, y), new Vector2(width, ItemHeight));
        var image = Image.AddTo(rt, SpriteFactory.RoundedPanel(8), ItemColor);
        image.RaycastTarget = false;
        var label = Text(rt, "Text", new Vector2(8, 0), new Vector2(width - 12, ItemHeight), fontSize, Color.White, false);
        label.text = caption;
        var item = new Item { Rect = rt, Image = image, Label = label, Type = type, Act = act };
        items.Add(item);
        return item;
    }

    /// <summary>
    /// A heading is only a label and does not enter items, so clicks pass it by.
    /// </summary>
    private static void Caption(RectTransform parent, string text, float y)
    {
        var label = Text(parent, text, new Vector2(12, y), new Vector2(PaletteWidth - 24, 26), 17, new Color(0.7f, 0.75f, 0.9f), true);
        label.text = text;
    }

    /// <summary>
    /// Anchored and pivoted at the parent's top-left corner, so y is negative going down. The text
    /// itself is left for the caller to set.
    /// </summary>
    private static Label Text(RectTransform parent, string name, Vector2 topLeft, Vector2 size, int fontSize, Color color, bool bold)
    {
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
        // Markup is off, so angle brackets in typed text, file names or messages appear as they
        // are.
        label.RichText = false;
        label.RaycastTarget = false;
    }
}
