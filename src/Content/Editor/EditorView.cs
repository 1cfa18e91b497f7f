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
    private enum Drag
    {
        None,
        Move,
        Box,
        Resize,
        Rotate,
        Pan,
    }

    public EditorSession? Session;

    private readonly List<Shape> shapes = new();
    private readonly List<TextLabel3D> markers = new();
    private readonly Dictionary<Color, Material> materials = new();
    private Camera camera = null!;
    private EditorPanel panel = null!;
    private Transform world = null!;
    private Shape floor = null!, wallLeft = null!, wallRight = null!, wallStart = null!, wallEnd = null!, box = null!, resizeHandle = null!, rotateHandle = null!;
    private int drawnVersion = -1;
    private bool redraw = true;
    private Drag drag;
    private Vector2 dragStart;
    private Vector2 dragNow;
    private Vector2 panStartMouse;
    private Vector2 panStartCentre;
    private LevelObject? preview;
    private int previewIndex = -1;

    /// <summary>The object type the next click in the view places, or null.</summary>
    public string? Placing { get; set; }

    public LevelDocument Document => Session!.Document;

    public Camera ViewCamera => camera;

    public EditorPanel Panel => panel;

    protected override void Start()
    {
        var session = Session!;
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
        ApplyView();
    }

    protected override void Update()
    {
        var session = Session!;
        HandleKeys(session);
        HandlePointer(session);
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
        var d = ground - Session.ViewCentre;
        return new Vector2(((d.X / (size * w / h)) + 1f) * 0.5f * w, ((d.Y / size) + 1f) * 0.5f * h);
    }

    private void ApplyView()
    {
        var s = Session!;
        camera.OrthographicSize = s.ViewSize;
        camera.Transform.Position = new Vector3(s.ViewCentre.X, 60f, s.ViewCentre.Y);
    }

    private void HandleKeys(EditorSession session)
    {
        var doc = Document;
        if (panel.HandleTyping())
        {
            return;
        }
        var ctrl = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        var shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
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
            Placing = null;
            doc.Select();
            redraw = true;
        }
    }

    public void ToggleSnap(EditorSession session)
    {
        Document.Snap = !Document.Snap;
        session.Status = Document.Snap ? $"Snapping to a {Document.Grid} grid." : "Snapping off.";
    }

    public void Save(EditorSession session)
    {
        if (Document.GuardsUnreadableFile)
        {
            // The file on disk could not be read: it may still be someone's work, so replacing it takes a second save.
            Document.GuardsUnreadableFile = false;
            session.Status = $"{Document.File} could not be read; Ctrl+S again replaces it with this level.";
            return;
        }
        var why = Document.Save();
        session.Status = why ?? $"Saved {Document.File}";
    }

    /// <summary>Seeds of a first check (F6); each Shift+F6 adds <see cref="MoreSeeds"/> more on the seeds after.</summary>
    public const int CheckSeeds = 4;

    public const int MoreSeeds = 16;

    /// <summary>Checks the level with the bot (F6); <paramref name="more"/> (Shift+F6) plays more seeds than the last check did.</summary>
    public void StartCheck(EditorSession session, bool more = false)
    {
        if (Document.Problem is { } why)
        {
            session.Status = "Cannot check: " + why;
            return;
        }
        var runs = more && session.Check is { } last ? last.Runs + MoreSeeds : CheckSeeds;
        session.Check?.Cancel();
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
            session.ViewCentre = panStartCentre - ((mouse - panStartMouse) * perPixel);
            if (!Input.GetMouseButton(2))
            {
                drag = Drag.None;
            }
            return;
        }
        var at = GroundAt(mouse);
        if (Input.GetMouseButtonDown(0))
        {
            if (overUi)
            {
                panel.Click(mouse);
                return;
            }
            panel.Unfocus(apply: true);
            PressInView(at);
        }
        else if (drag != Drag.None && Input.GetMouseButton(0))
        {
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

    private void PressInView(Vector2 at)
    {
        var doc = Document;
        var shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        dragStart = dragNow = at;
        if (Placing is { } type)
        {
            var placed = doc.Place(type, at);
            Session!.Status = $"Placed {type} (object {placed}).";
            if (!shift)
            {
                Placing = null;
            }
            return;
        }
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
                if (Vector2.Distance(dragStart, dragNow) > 0.2f)
                {
                    doc.SelectInBox(dragStart, dragNow, shift);
                }
                else if (!shift)
                {
                    doc.Select();
                }
                break;
            case Drag.Resize when preview is not null:
                doc.Resize(previewIndex, Footprint.Of(preview, doc.Level).Size);
                break;
            case Drag.Rotate when preview is not null:
                doc.SetRotation(preview.Rotation);
                break;
        }
        drag = Drag.None;
        preview = null;
        previewIndex = -1;
        redraw = true;
    }

    private void UpdatePreview()
    {
        if (preview is null)
        {
            return;
        }
        var original = Document.Level.Objects[previewIndex];
        if (drag == Drag.Resize)
        {
            var local = Footprint.ToLocal(original, dragNow);
            var size = preview is FinishObject
                ? new Vector2(Document.Level.Width, MathF.Max(2f, local.Y))
                : Vector2.Max(new Vector2(0.1f), new Vector2(MathF.Abs(local.X), MathF.Abs(local.Y)) * 2f);
            if (Document.Snap)
            {
                size = new Vector2(MathF.Max(Document.Grid, MathF.Round(size.X / Document.Grid) * Document.Grid), MathF.Max(Document.Grid, MathF.Round(size.Y / Document.Grid) * Document.Grid));
            }
            Footprint.SetSize(preview, size);
        }
        else if (drag == Drag.Rotate)
        {
            var d = dragNow - original.Position;
            var degrees = MathF.Atan2(d.X, d.Y) * 180f / MathF.PI * TurnSign;
            if (Document.Snap)
            {
                degrees = MathF.Round(degrees / Document.RotationStep) * Document.RotationStep;
            }
            preview.Rotation = degrees;
        }
    }

    /// <summary>+1 when a positive rotation turns the object's forward (+z) towards +x.</summary>
    private static readonly float TurnSign = Vector3.Transform(Vector3.UnitZ, MathEx.Euler(0f, 90f, 0f)).X > 0f ? 1f : -1f;

    private Drag? HandleAt(Vector2 at)
    {
        var obj = Document.Level.Objects[Document.Selection[0]];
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

    private Vector2 ResizeHandlePoint(LevelObject obj)
    {
        var (offset, size) = Footprint.Of(obj, Document.Level);
        return Footprint.ToLevel(obj, offset + (size * 0.5f));
    }

    private Vector2 RotateHandlePoint(LevelObject obj)
    {
        var (offset, size) = Footprint.Of(obj, Document.Level);
        return Footprint.ToLevel(obj, offset + new Vector2(0f, (size.Y * 0.5f) + (Session!.ViewSize * 0.08f)));
    }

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
