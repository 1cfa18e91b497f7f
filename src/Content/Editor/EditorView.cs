/*
 * Runs the editor's frame loop and turns keys and pointer gestures into calls on the document.
 * Each Update handles keys, then the pointer, then reframes if the level's length changed, moves
 * the camera, redraws if needed and refreshes the panel. View centre and size live in the session,
 * and the camera is only a copy of them, so panning, zooming and framing write to the session. A
 * left-button gesture starts in PressInView, is followed by UpdatePreview and reaches the document
 * in Release; until then only drag, dragNow and the preview clone change. GroundAt and ScreenAt
 * convert between pixels and level units for all of this.
 */
using System.Numerics;
using Content.Levels;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Content.Editor;

/// <summary>
/// The editor in the window: the corridor from above through an orthographic camera (wheel zooms about the
/// pointer, middle drag pans), the objects as flat shapes, and the pointer and keys that edit the document.
/// The palette and the property panel are <see cref="EditorPanel"/>. World shapes are pooled and only
/// repositioned when the document or a drag changes, so a frame without a change allocates nothing.
/// </summary>
public sealed partial class EditorView : Component
{
    /// <summary>
    /// Only one gesture runs at a time. Pan belongs to the middle button and the rest to the left;
    /// only Resize and Rotate work on a preview clone.
    /// </summary>
    private enum Drag
    {
        None,
        Move,
        Box,
        Resize,
        Rotate,
        Pan,
    }

    /// <summary>
    /// Must be assigned before Start runs, since Start and almost everything after it dereference
    /// it without a check.
    /// </summary>
    public EditorSession? Session;

    private readonly List<Shape> shapes = new();
    private readonly List<TextLabel3D> markers = new();
    private readonly Dictionary<Color, Material> materials = new();
    private Camera camera = null!;
    private EditorPanel panel = null!;
    private Transform world = null!;
    private Shape floor = null!, wallLeft = null!, wallRight = null!, wallStart = null!, wallEnd = null!, box = null!, resizeHandle = null!, rotateHandle = null!;
    /// <summary>
    /// The document version last drawn. With redraw starting true, the first Update draws whatever
    /// the version is.
    /// </summary>
    private int drawnVersion = -1;
    /// <summary>
    /// Requests a draw for changes the version number may not show, such as the selection, the view
    /// or a running drag.
    /// </summary>
    private bool redraw = true;
    private Drag drag;
    /// <summary>
    /// Where the left button went down and where the pointer is now, both in level units, so a drag
    /// stays right when the view zooms under it.
    /// </summary>
    private Vector2 dragStart;
    private Vector2 dragNow;
    /// <summary>
    /// Pan start in screen pixels, unlike dragStart; the centre beside it is in level units.
    /// </summary>
    private Vector2 panStartMouse;
    private Vector2 panStartCentre;
    /// <summary>
    /// A clone of the object being resized or turned. Changing the clone leaves the document alone
    /// until the button is released.
    /// </summary>
    private LevelObject? preview;
    /// <summary>
    /// Index of the object that preview stands for; it is set and cleared together with preview,
    /// and -1 means none.
    /// </summary>
    private int previewIndex = -1;

    /// <summary>How <see cref="Placing"/> names a prefab: "prefab:NAME".</summary>
    public const string PrefabPrefix = "prefab:";

    /// <summary>The object type (or <see cref="PrefabPrefix"/> and a prefab's name) the next click in the view places, or null.</summary>
    public string? Placing { get; set; }

    public LevelDocument Document => Session!.Document;

    public Camera ViewCamera => camera;

    public EditorPanel Panel => panel;

    protected override void Start()
    {
        var session = Session!;
        // Fog and coloured ambient light would tint the view; these are scene-wide settings, not
        // ones of this camera.
        RenderSettings.Fog = false;
        RenderSettings.AmbientLight = Color.White;
        var cam = new Entity("Editor Camera", Transform) { Tag = "MainCamera" };
        camera = cam.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.13f, 0.14f, 0.2f);
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 200f;
        // Looking straight down with +z (the runner's forward) up the screen and +x to the right.
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f);
        // Has to come before the first NewShape, which parents every shape here.
        world = new Entity("Shapes", Transform).Transform;
        floor = NewShape();
        wallLeft = NewShape();
        wallRight = NewShape();
        wallStart = NewShape();
        wallEnd = NewShape();
        box = NewShape();
        resizeHandle = NewShape();
        rotateHandle = NewShape(PrimitiveMesh.Sphere);
        panel = new EditorPanel(this, session);
        // Positions the camera now, so it is right even before the first Update.
        ApplyView();
    }

    /// <summary>
    /// The level length last seen, where -1 means none yet. On the first Update the level is framed
    /// only if the session asks for it; otherwise the session's own centre and size are kept.
    /// </summary>
    private float framedLength = -1f;
    /// <summary>
    /// The view the last draw was made for. Grid step, ruler, label sizes and handles depend on it,
    /// so a difference forces a redraw.
    /// </summary>
    private Vector2 drawnCentre;
    private float drawnSize;

    protected override void Update()
    {
        var session = Session!;
        // Input goes first so that an edit made this frame is also drawn this frame.
        HandleKeys(session);
        HandlePointer(session);
        session.KeepWhileEditing(Clock.UnscaledTime);
        // A new length shows whole: the finish and the end wall may have moved out of the view.
        if (Document.Level.Length != framedLength)
        {
            if (framedLength >= 0f || session.FrameAtOpen)
            {
                Frame(selection: false);
            }
            framedLength = Document.Level.Length;
        }
        // Comparing values catches a view change from any source, including code that writes to
        // the session without setting redraw.
        if (session.ViewCentre != drawnCentre || session.ViewSize != drawnSize)
        {
            drawnCentre = session.ViewCentre;
            drawnSize = session.ViewSize;
            redraw = true;
        }
        ApplyView();
        if (drawnVersion != Document.Version || redraw)
        {
            Draw();
        }
        panel.Refresh();
    }

    /// <summary>Level point under a screen point (pixels, origin bottom-left).</summary>
    public Vector2 GroundAt(Vector2 screen)
    {
        // Maps pixels to -1 to 1 and scales by the view size, which is half the visible height; x
        // is also scaled by the aspect ratio. On a 1000 by 500 screen with size 10 and centre (0,
        // 0), pixel (1000, 250) gives (20, 0). The minimum of 1 avoids dividing by zero when the
        // window has no area.
        var w = Math.Max(1, Input.ScreenWidth);
        var h = Math.Max(1, Input.ScreenHeight);
        var nx = (screen.X / w * 2f) - 1f;
        var ny = (screen.Y / h * 2f) - 1f;
        var size = Session!.ViewSize;
        return Session.ViewCentre + new Vector2(nx * size * w / h, ny * size);
    }

    /// <summary>Screen point (pixels, origin bottom-left) of a level point.</summary>
    public Vector2 ScreenAt(Vector2 ground)
    {
        var w = Math.Max(1, Input.ScreenWidth);
        var h = Math.Max(1, Input.ScreenHeight);
        var size = Session!.ViewSize;
        // Undoes GroundAt step by step, so the two must change together. In the same example (20,
        // 0) goes back to pixel (1000, 250).
        var d = ground - Session.ViewCentre;
        return new Vector2(((d.X / (size * w / h)) + 1f) * 0.5f * w, ((d.Y / size) + 1f) * 0.5f * h);
    }

    /// <summary>
    /// Copies the session's view to the camera. The height of 60 only has to clear the shapes and
    /// stay within the clip planes; with an orthographic camera it does not affect scale.
    /// </summary>
    private void ApplyView()
    {
        var s = Session!;
        camera.OrthographicSize = s.ViewSize;
        camera.Transform.Position = new Vector3(s.ViewCentre.X, 60f, s.ViewCentre.Y);
    }

    private void HandleKeys(EditorSession session)
    {
        var doc = Document;
        // An open question takes the keyboard: its choices are the only keys that count, and
        // everything below waits until it is answered.
        if (session.Question is { } question)
        {
            foreach (var choice in question.Choices)
            {
                if (Input.GetKeyDown(choice.Key))
                {
                    session.Answer(choice);
                    // Leaves the loop at once, so one frame gives at most one answer.
                    break;
                }
            }
            return;
        }
        // Text entry comes before the shortcuts, or typing an R or F into a field would turn the
        // selection or move the view.
        if (panel.HandleTyping())
        {
            return;
        }
        var ctrl = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        var shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        // From here on at most one shortcut runs per frame, the first that matches. Ctrl+Shift+Z
        // redoes, as Ctrl+Y does.
        if (ctrl && Input.GetKeyDown(Key.Z))
        {
            if (shift ? doc.Redo() : doc.Undo())
            {
                session.Status = shift ? "Redone." : "Undone.";
            }
        }
        else if (ctrl && Input.GetKeyDown(Key.Y))
        {
            if (doc.Redo())
            {
                session.Status = "Redone.";
            }
        }
        else if (ctrl && Input.GetKeyDown(Key.S))
        {
            Save(session);
        }
        else if (ctrl && Input.GetKeyDown(Key.D))
        {
            doc.Duplicate();
        }
        else if (ctrl && Input.GetKeyDown(Key.C))
        {
            Copy(session, cut: false);
        }
        else if (ctrl && Input.GetKeyDown(Key.X))
        {
            Copy(session, cut: true);
        }
        else if (ctrl && Input.GetKeyDown(Key.V))
        {
            Paste(session);
        }
        else if (ctrl && Input.GetKeyDown(Key.A))
        {
            doc.SelectAll();
            session.Status = $"{doc.Selection.Count} objects selected.";
            // Set by hand so the outlines appear even if selecting leaves the document's version
            // alone.
            redraw = true;
        }
        else if (!ctrl && Input.GetKeyDown(Key.F))
        {
            Frame(shift);
        }
        else if (!ctrl && ArrowStep() is { } step && doc.Selection.Count > 0)
        {
            // One grid step, or ten with Shift: with a grid of 0.5, Shift+Up moves the selection
            // by 5 along z. This applies whether snapping is on or off.
            doc.Nudge(step * doc.Grid * (shift ? 10f : 1f));
        }
        else if (Input.GetKeyDown(Key.Delete))
        {
            doc.Delete();
        }
        else if (!ctrl && Input.GetKeyDown(Key.R))
        {
            doc.RotateSelection(shift ? -doc.RotationStep : doc.RotationStep);
        }
        else if (!ctrl && Input.GetKeyDown(Key.G))
        {
            ToggleSnap(session);
        }
        else if (Input.GetKeyDown(Key.F5))
        {
            session.Play(fromView: shift);
        }
        else if (Input.GetKeyDown(Key.F6))
        {
            StartCheck(session, more: shift);
        }
        else if (Input.GetKeyDown(Key.Escape))
        {
            // Escape drops both the pending placement and the selection.
            Placing = null;
            doc.Select();
            redraw = true;
        }
    }

    /// <summary>The arrow pressed this frame as a step on the ground (+z up the screen), or null.</summary>
    private static Vector2? ArrowStep() =>
        Input.GetKeyDown(Key.LeftArrow) ? new Vector2(-1f, 0f)
        : Input.GetKeyDown(Key.RightArrow) ? new Vector2(1f, 0f)
        : Input.GetKeyDown(Key.UpArrow) ? new Vector2(0f, 1f)
        : Input.GetKeyDown(Key.DownArrow) ? new Vector2(0f, -1f)
        : null;

    /// <summary>Puts the selection on the clipboard as JSON text in the file's format (Ctrl+C); <paramref name="cut"/> also deletes it (Ctrl+X).</summary>
    public void Copy(EditorSession session, bool cut)
    {
        var doc = Document;
        if (doc.Selection.Count == 0)
        {
            session.Status = "Nothing selected to copy.";
            return;
        }
        // Count and text are taken before the delete, which removes the objects they describe.
        var n = doc.Selection.Count;
        Clipboard.Of(Entity.Runtime).Text = doc.GroupText(doc.Selection);
        if (cut)
        {
            doc.Delete();
        }
        session.Status = $"{(cut ? "Cut" : "Copied")} {n} object{(n == 1 ? "" : "s")}.";
    }

    /// <summary>Adds the clipboard's objects about the pointer when it is over the view, else about the view's middle (Ctrl+V).</summary>
    public void Paste(EditorSession session)
    {
        var mouse = Input.MousePosition;
        // Over the palette or panel there is no meaningful ground point under the pointer, so the
        // middle of the view is used.
        var at = panel.Contains(mouse) ? session.ViewCentre : GroundAt(mouse);
        var doc = Document;
        var why = doc.Paste(Clipboard.Of(Entity.Runtime).Text, at);
        // A null result means success. The count is then read from the selection, so this relies
        // on a paste leaving the new objects selected.
        session.Status = why is null ? $"Pasted {doc.Selection.Count} object{(doc.Selection.Count == 1 ? "" : "s")}." + (doc.Warning is { } w ? " " + w : "") : "Not pasted: " + why;
    }

    /// <summary>Places the prefab <paramref name="name"/> about <paramref name="at"/>.</summary>
    public void PlacePrefab(EditorSession session, string name, Vector2 at)
    {
        var text = PrefabShelf.Read(Engine.Application.DataPath, name, out var error);
        // A file that could not be read and a paste that was refused both end up in why, so a
        // single null test covers either failure.
        var why = text is null ? error : Document.Paste(text, at, name + ".json");
        session.Status = why is null ? $"Placed {name} ({Document.Selection.Count} objects)." : "Not placed: " + why;
    }

    /// <summary>Saves the selection as a prefab beside the levels, listed in the palette from then on.</summary>
    public void SavePrefab(EditorSession session)
    {
        if (Document.Selection.Count == 0)
        {
            session.Status = "Select the objects of the prefab first.";
            return;
        }
        // A failed write becomes a status message and the editor keeps running; other exceptions
        // pass through. The palette list is refreshed only after a successful save.
        try
        {
            var name = PrefabShelf.Save(Engine.Application.DataPath, Document);
            session.Status = $"Saved {PrefabShelf.PathOf(Engine.Application.DataPath, name)}; it is in the palette.";
            panel.ListPrefabs();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            session.Status = "Prefab not saved: " + e.Message;
        }
    }

    /// <summary>Fits the view to the whole level (F) or the selection (Shift+F), in the part the palette and panel leave free.</summary>
    public void Frame(bool selection)
    {
        // The default box covers the side walls and the end wall, which are one unit thick. The
        // local named box hides the field of that name, the shape of the selection rectangle.
        var doc = Document;
        var level = doc.Level;
        (Vector2 Min, Vector2 Max) box = (new Vector2(-(level.Width * 0.5f) - 1f, -4f), new Vector2((level.Width * 0.5f) + 1f, level.Length + 1f));
        if (selection)
        {
            // Without bounds there is nothing to fit, so the view stays as it was.
            if (doc.Bounds(doc.Selection) is not { } picked)
            {
                Session!.Status = "Nothing selected to frame.";
                return;
            }
            // Two units of margin keep the objects off the edge and stop a tiny selection from
            // filling the view.
            box = (picked.Min - new Vector2(2f), picked.Max + new Vector2(2f));
        }
        FrameBox(box.Min, box.Max);
    }

    /// <summary>The screen part (pixels, origin bottom-left) the palette, the panel and the status strip leave to the view.</summary>
    private (Vector2 Min, Vector2 Max) FreeScreen()
    {
        var w = Math.Max(1, Input.ScreenWidth);
        var h = Math.Max(1, Input.ScreenHeight);
        // Palette and panel count for at most 40% of the width each and the strip for 30% of the
        // height, so even a small window leaves room to fit into.
        var min = new Vector2(MathF.Min(EditorPanel.PaletteWidth, w * 0.4f), MathF.Min(80f, h * 0.3f));
        // At least one pixel wide, because FrameBox divides by this width.
        var max = new Vector2(MathF.Max(min.X + 1f, w - MathF.Min(EditorPanel.PanelWidth, w * 0.4f)), h);
        return (min, max);
    }

    /// <summary>
    /// Picks the smallest view size that fits the box in both directions of the free area, with 5%
    /// to spare, then shifts the centre so that the box sits in the middle of that area and not of
    /// the whole screen.
    /// </summary>
    private void FrameBox(Vector2 min, Vector2 max)
    {
        var s = Session!;
        var h = Math.Max(1, Input.ScreenHeight);
        var w = Math.Max(1, Input.ScreenWidth);
        var (free0, free1) = FreeScreen();
        var free = free1 - free0;
        var size = max - min;
        // Ground units per pixel are 2 * ViewSize / h.
        var viewSize = MathF.Max(size.Y * h / (2f * free.Y), size.X * h / (2f * free.X)) * 1.05f;
        s.ViewSize = Math.Clamp(viewSize, 3f, 400f);
        // Taken from the clamped size, since that is the scale the view will really have.
        var perPixel = 2f * s.ViewSize / h;
        var freeMiddle = (free0 + free1) * 0.5f;
        // In that example the free area's middle is 40 pixels above the screen's, about 4.8 units,
        // so the view centre moves 4.8 down and the box appears higher.
        s.ViewCentre = ((min + max) * 0.5f) - ((freeMiddle - new Vector2(w * 0.5f, h * 0.5f)) * perPixel);
        redraw = true;
    }

    /// <summary>
    /// The switch also governs turning by the handle, which then rounds to the rotation step
    /// instead of the grid.
    /// </summary>
    public void ToggleSnap(EditorSession session)
    {
        Document.Snap = !Document.Snap;
        session.Status = Document.Snap ? $"Snapping to a {Document.Grid} grid." : "Snapping off.";
    }

    public void Save(EditorSession session)
    {
        // The flag is cleared on the first call, which is what lets the second one through.
        if (Document.GuardsUnreadableFile)
        {
            // The file on disk could not be read: it may still be someone's work, so replacing it takes a second save.
            Document.GuardsUnreadableFile = false;
            session.Status = $"{Document.File} could not be read; Ctrl+S again replaces it with this level.";
            return;
        }
        // Null means saved, otherwise it is the reason. Unsaved work is forgotten only after
        // success, so a failed save does not drop it.
        var why = Document.Save();
        session.Status = why ?? $"Saved {Document.File}";
        if (why is null)
        {
            session.ForgetUnsaved();
        }
    }

    /// <summary>Seeds of a first check (F6); each Shift+F6 adds <see cref="MoreSeeds"/> more on the seeds after.</summary>
    public const int CheckSeeds = 4;

    public const int MoreSeeds = 16;

    /// <summary>Checks the level with the bot (F6); <paramref name="more"/> (Shift+F6) plays more seeds than the last check did.</summary>
    public void StartCheck(EditorSession session, bool more = false)
    {
        // A level with a known problem is refused before the running check is cancelled, so an
        // earlier check goes on undisturbed.
        if (Document.Problem is { } why)
        {
            session.Status = "Cannot check: " + why;
            return;
        }
        // Grows from the last check's count: 4 at first, then 20, then 36 with Shift+F6. With no
        // earlier check, Shift+F6 also starts at 4.
        var runs = more && session.Check is { } last ? last.Runs + MoreSeeds : CheckSeeds;
        session.Check?.Cancel();
        // Hands over the level as text taken now, so edits made while the check runs do not reach
        // it.
        session.Check = LevelCheck.Start(Document.ToJson(), Engine.Application.DataPath, runs, level: Path.GetFileNameWithoutExtension(Document.File), rules: session.Rules);
    }

    private void HandlePointer(EditorSession session)
    {
        var mouse = Input.MousePosition;
        var overUi = panel.Contains(mouse);
        var scroll = Input.ScrollDelta;
        if (scroll != 0f && !overUi)
        {
            // Zoom about the pointer: the ground under it stays put.
            var before = GroundAt(mouse);
            // Each notch scales the size by 0.88: from 50, one step in gives 44 and one step out
            // about 56.8. GroundAt is then asked again with the new size, and the difference is
            // added to the centre. At a limit the size stays the same and the centre does not
            // move.
            session.ViewSize = Math.Clamp(session.ViewSize * MathF.Pow(0.88f, scroll), 3f, 400f);
            session.ViewCentre += before - GroundAt(mouse);
            redraw = true;
        }
        if (Input.GetMouseButtonDown(2) && !overUi)
        {
            drag = Drag.Pan;
            panStartMouse = mouse;
            panStartCentre = session.ViewCentre;
        }
        if (drag == Drag.Pan)
        {
            var perPixel = session.ViewSize * 2f / Math.Max(1, Input.ScreenHeight);
            // Measured from where the pan began, not from the last frame, so rounding does not add
            // up. The minus sign makes the ground follow the pointer.
            session.ViewCentre = panStartCentre - ((mouse - panStartMouse) * perPixel);
            if (!Input.GetMouseButton(2))
            {
                drag = Drag.None;
            }
            // The left button is ignored while panning.
            return;
        }
        // Computed after the zoom, so it matches the view this frame will show.
        var at = GroundAt(mouse);
        if (Input.GetMouseButtonDown(0))
        {
            if (overUi)
            {
                panel.Click(mouse);
                return;
            }
            // Applies a half-typed value before the press can change the selection it was meant
            // for.
            panel.Unfocus(apply: true);
            PressInView(at);
        }
        else if (drag != Drag.None && Input.GetMouseButton(0))
        {
            // A pointer that rests on the same ground point costs no preview update and no redraw.
            if (dragNow != at)
            {
                dragNow = at;
                UpdatePreview();
                redraw = true;
            }
        }
        else if (drag != Drag.None)
        {
            Release();
        }
    }

    /// <summary>
    /// Decides what a left press means, in order of priority: place a prefab, place an object, grab
    /// a handle, pick an object, or start a selection box.
    /// </summary>
    private void PressInView(Vector2 at)
    {
        var doc = Document;
        var shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        dragStart = dragNow = at;
        // Tested before the plain type below, which would accept any non-null Placing, prefab
        // names included.
        if (Placing is { } prefab && prefab.StartsWith(PrefabPrefix, StringComparison.Ordinal))
        {
            PlacePrefab(Session!, prefab[PrefabPrefix.Length..], at);
            // Holding Shift keeps the choice, so several can be placed one after another.
            if (!shift)
            {
                Placing = null;
            }
            return;
        }
        if (Placing is { } type)
        {
            var placed = doc.Place(type, at);
            Session!.Status = doc.Warning ?? $"Placed {type} (object {placed}).";
            if (!shift)
            {
                Placing = null;
            }
            return;
        }
        // Handles come before the hit test because they can lie over another object, which would
        // otherwise be picked instead.
        if (doc.Selection.Count == 1 && HandleAt(at) is { } handle)
        {
            drag = handle;
            previewIndex = doc.Selection[0];
            preview = LevelDocument.Clone(doc.Level.Objects[previewIndex]);
            return;
        }
        var hit = doc.HitTest(at);
        if (hit >= 0)
        {
            if (shift)
            {
                var list = new List<int>(doc.Selection);
                // Shift toggles: Remove takes out the index by value and reports whether it was
                // there; if not, it is added.
                if (!list.Remove(hit))
                {
                    list.Add(hit);
                }
                doc.Select([.. list]);
            }
            else if (!Contains(doc.Selection, hit))
            {
                doc.Select(hit);
            }
            // A Shift press may have removed the last selected object, and then there is nothing
            // to move.
            drag = doc.Selection.Count > 0 ? Drag.Move : Drag.None;
        }
        else
        {
            drag = Drag.Box;
        }
        redraw = true;
    }

    private void Release()
    {
        var doc = Document;
        var shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        switch (drag)
        {
            case Drag.Move when dragNow != dragStart:
                // A click without a drag only selects: snapping must not nudge an object that sits off the grid.
                doc.MoveSelection(dragNow - dragStart);
                break;
            case Drag.Box:
                // Up to 0.2 units counts as a click on empty ground, which clears the selection
                // unless Shift is held.
                if (Vector2.Distance(dragStart, dragNow) > 0.2f)
                {
                    doc.SelectInBox(dragStart, dragNow, shift);
                    Session!.Status = $"{doc.Selection.Count} object{(doc.Selection.Count == 1 ? "" : "s")} selected.";
                }
                else if (!shift)
                {
                    doc.Select();
                }
                break;
            case Drag.Resize when preview is not null:
                // The kept corner comes from the stored object, not the preview, because it is the
                // corner that stood still during the drag.
                doc.Resize(previewIndex, Footprint.Of(preview, doc.Level).Size, KeptCorner(doc.Level.Objects[previewIndex]));
                Session!.Status = doc.Warning ?? "";
                break;
            case Drag.Rotate when preview is not null:
                doc.SetRotation(preview.Rotation);
                break;
        }
        // Cleared whatever the gesture was, so no clone or index outlives it and Draw returns to
        // the stored objects.
        drag = Drag.None;
        preview = null;
        previewIndex = -1;
        redraw = true;
    }

    /// <summary>
    /// Rebuilds the preview from the stored object and the current pointer on each move, so errors
    /// do not pile up over a long drag.
    /// </summary>
    private void UpdatePreview()
    {
        if (preview is null)
        {
            return;
        }
        var original = Document.Level.Objects[previewIndex];
        if (drag == Drag.Resize)
        {
            // In the object's own axes, so resizing follows its sides even when it is turned.
            var local = Footprint.ToLocal(original, dragNow);
            // The handle's corner follows the pointer and the opposite corner stays.
            var half = Footprint.Of(original, Document.Level).Size * 0.5f;
            var size = preview is FinishObject
                ? new Vector2(Document.Level.Width, MathF.Max(2f, local.Y))
                : Vector2.Max(new Vector2(0.1f), local + half);
            if (Document.Snap)
            {
                // Never less than one grid step, since rounding alone could give zero.
                size = new Vector2(MathF.Max(Document.Grid, MathF.Round(size.X / Document.Grid) * Document.Grid), MathF.Max(Document.Grid, MathF.Round(size.Y / Document.Grid) * Document.Grid));
            }
            Footprint.SetSize(preview, size);
            if (preview is not FinishObject)
            {
                // Read back from the preview, so the shift below uses the size it really has.
                var grown = Footprint.Of(preview, Document.Level).Size * 0.5f;
                // ToLevel starts from the preview's own position, so that is reset first;
                // otherwise each move would add to the shift of the last. Growing from 4 to 5
                // moves the centre 0.5 along the object's x, which leaves the far edge at -2.
                preview.Position = original.Position;
                preview.Position = Footprint.ToLevel(preview, grown - half);
            }
        }
        else if (drag == Drag.Rotate)
        {
            var d = dragNow - original.Position;
            // x comes before y in Atan2 so that zero degrees points up the screen along +z and a
            // quarter turn points along +x or -x, depending on TurnSign.
            var degrees = MathF.Atan2(d.X, d.Y) * 180f / MathF.PI * TurnSign;
            if (Document.Snap)
            {
                // With a step of 15, an angle of 52 becomes 45.
                degrees = MathF.Round(degrees / Document.RotationStep) * Document.RotationStep;
            }
            preview.Rotation = degrees;
        }
    }

    /// <summary>+1 when a positive rotation turns the object's forward (+z) towards +x.</summary>
    private static readonly float TurnSign = Vector3.Transform(Vector3.UnitZ, MathEx.Euler(0f, 90f, 0f)).X > 0f ? 1f : -1f;

    /// <summary>
    /// The caller must make sure that something is selected, as the first entry is read unchecked.
    /// Where both handles are in reach, turning wins.
    /// </summary>
    private Drag? HandleAt(Vector2 at)
    {
        var obj = Document.Level.Objects[Document.Selection[0]];
        // Tied to the view size, so the reach is 2% of the screen height at any zoom: 20 pixels on
        // a screen 1000 high.
        var reach = Session!.ViewSize * 0.04f;
        if (Vector2.Distance(at, RotateHandlePoint(obj)) <= reach)
        {
            return Drag.Rotate;
        }
        if (Footprint.CanResize(obj) && Vector2.Distance(at, ResizeHandlePoint(obj)) <= reach)
        {
            return Drag.Resize;
        }
        return null;
    }

    /// <summary>The footprint corner a resize keeps: the one opposite the handle, in level coordinates.</summary>
    private Vector2 KeptCorner(LevelObject obj)
    {
        var (offset, size) = Footprint.Of(obj, Document.Level);
        return Footprint.ToLevel(obj, offset - (size * 0.5f));
    }

    /// <summary>
    /// Draw shows the handle at this point and HandleAt tests against it, so what is seen and what
    /// can be grabbed stay together.
    /// </summary>
    private Vector2 ResizeHandlePoint(LevelObject obj)
    {
        var (offset, size) = Footprint.Of(obj, Document.Level);
        return Footprint.ToLevel(obj, offset + (size * 0.5f));
    }

    private Vector2 RotateHandlePoint(LevelObject obj)
    {
        var (offset, size) = Footprint.Of(obj, Document.Level);
        // Sits beyond the object's front edge by 8% of the view size, a constant gap on screen,
        // and turns with the object.
        return Footprint.ToLevel(obj, offset + new Vector2(0f, (size.Y * 0.5f) + (Session!.ViewSize * 0.08f)));
    }

    /// <summary>
    /// A plain indexed search that allocates no enumerator; Draw calls it once for every object.
    /// </summary>
    private static bool Contains(IReadOnlyList<int> list, int value)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == value)
            {
                return true;
            }
        }
        return false;
    }
}
