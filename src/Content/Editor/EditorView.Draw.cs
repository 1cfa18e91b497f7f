/*
 * Turns the document's level into flat world shapes seen from above, and reports a running drag in
 * the status line. Draw is the entry point: Update calls it when the document version moved on or
 * redraw was set, and it places floor, walls, grid, rulers, objects, handles, selection box and
 * problem marks in one pass. Shapes come from lists that grow on demand; a pass reuses entries
 * from index 0 and hides the leftovers, so a changed count needs no rebuild. Nothing here edits
 * the document: an unfinished move, resize or turn is drawn from drag state and the preview clone.
 */
using System.Globalization;
using System.Numerics;
using Content.Levels;
using Engine;
using Engine.Rendering;

namespace Content.Editor;

public sealed partial class EditorView
{
    private static readonly Color Selected = new(1f, 0.84f, 0.2f);
    private static readonly Color HandleColor = Color.White;
    private static readonly Color RotateColor = new(0.3f, 0.9f, 1f);

    /// <summary>
    /// One pooled drawable. Label is null unless NewShape was asked for one, so only object bodies
    /// (even indices in shapes) and problem marks may dereference it.
    /// </summary>
    private sealed class Shape
    {
        public Entity Entity = null!;
        public MeshRenderer Renderer = null!;
        public TextLabel3D? Label;
    }

    /// <summary>
    /// Parents the new entity under world, so world must exist before the first call. The label
    /// sits on a child entity and therefore follows the shape when it is placed, turned or hidden.
    /// </summary>
    private Shape NewShape(PrimitiveMesh mesh = PrimitiveMesh.Cube, bool label = false)
    {
        var e = new Entity("Shape", world);
        var shape = new Shape { Entity = e, Renderer = e.AddComponent<MeshRenderer>() };
        shape.Renderer.Mesh = mesh;
        shape.Renderer.CastShadow = false;
        if (label)
        {
            var l = new Entity("Label", e.Transform);
            shape.Label = l.AddComponent<TextLabel3D>();
            shape.Label.size = 0.7f;
            shape.Label.color = Color.White;
        }
        return shape;
    }

    /// <summary>
    /// Keeps one material per distinct colour and hands the same instance to every shape of that
    /// colour; changing a returned material would recolour all of them.
    /// </summary>
    private Material MaterialOf(Color c)
    {
        if (!materials.TryGetValue(c, out var m))
        {
            m = new Material("Editor", Shader.Unlit) { color = c };
            // Translucent colours need a render queue of their own to blend over the opaque
            // shapes; in this class that is the selection box.
            if (c.a < 1f)
            {
                m.RenderQueue = 3000;
            }
            materials[c] = m;
        }
        return m;
    }

    /// <summary>
    /// Maps level coordinates to the world: at.X is world x, at.Y is world z, and y is only the
    /// stacking height, which decides what covers what for a camera looking straight down. It sets
    /// every visual property because a pooled shape may last have shown something else.
    /// </summary>
    private void Put(Shape s, Vector2 at, float y, float rotation, Vector3 scale, Color color, PrimitiveMesh mesh = PrimitiveMesh.Cube)
    {
        if (!s.Entity.ActiveSelf)
        {
            s.Entity.SetActive(true);
        }
        s.Entity.Transform.LocalPosition = new Vector3(at.X, y, at.Y);
        s.Entity.Transform.LocalRotation = MathEx.Euler(0f, rotation, 0f);
        s.Entity.Transform.LocalScale = scale;
        s.Renderer.Mesh = mesh;
        s.Renderer.SharedMaterial = MaterialOf(color);
    }

    private static void Hide(Shape s)
    {
        if (s.Entity.ActiveSelf)
        {
            s.Entity.SetActive(false);
        }
    }

    /// <summary>
    /// Rebuilds the whole picture from the document and the drag state. The order of the calls does
    /// not decide what covers what; the heights passed to Put do.
    /// </summary>
    private void Draw()
    {
        var doc = Document;
        var level = doc.Level;
        // Recording the version and clearing the flag is what stops Update from drawing again on
        // the next unchanged frame.
        drawnVersion = doc.Version;
        redraw = false;
        var w = level.Width;
        var l = level.Length;
        // The floor runs from z = -4 to the level's length. With l = 100 its centre is 48 and its
        // size 104, so it spans -4 to 100.
        Put(floor, new Vector2(0f, (l - 4f) * 0.5f), -0.3f, 0f, new Vector3(w, 0.2f, l + 4f), level.Look.Floor);
        // Side walls are one unit thick with their inner face on the corridor's edge. They run one
        // unit past the floor at both ends (-5 to 101 for l = 100), so they meet the start and end
        // walls without a gap at the corners.
        Put(wallLeft, new Vector2(-(w * 0.5f) - 0.5f, (l - 4f) * 0.5f), 0f, 0f, new Vector3(1f, 0.4f, l + 6f), level.Look.Walls);
        Put(wallRight, new Vector2((w * 0.5f) + 0.5f, (l - 4f) * 0.5f), 0f, 0f, new Vector3(1f, 0.4f, l + 6f), level.Look.Walls);
        Put(wallStart, new Vector2(0f, -4.5f), 0f, 0f, new Vector3(w + 2f, 0.4f, 1f), level.Look.Walls);
        Put(wallEnd, new Vector2(0f, l + 0.5f), 0f, 0f, new Vector3(w + 2f, 0.4f, 1f), level.Look.Walls);
        DrawGrid(level);
        DrawMarkers(level);
        DrawRulerX(level);

        var count = level.Objects.Count;
        // Each object owns two neighbouring entries: 2i is its body, 2i + 1 its selection outline.
        // Only even entries get a label, so the pool must grow in index order for that parity to
        // hold.
        while (shapes.Count < count * 2)
        {
            shapes.Add(NewShape(label: shapes.Count % 2 == 0));
        }
        // The offset all selected objects are drawn with during a move; it stays zero otherwise.
        var moveDelta = Vector2.Zero;
        if (drag == Drag.Move && doc.Selection.Count > 0 && dragNow != dragStart)
        {
            // Snapping applies to the first selected object alone and the others take the same
            // offset, which keeps the group's spacing. With a grid of 1, a lead at x = 2.3 dragged
            // by 1 aims at 3.3, lands on 3, and the whole group shifts by 0.7.
            var lead = level.Objects[doc.Selection[0]].Position;
            var target = lead + (dragNow - dragStart);
            if (doc.Snap)
            {
                target = new Vector2(MathF.Round(target.X / doc.Grid) * doc.Grid, MathF.Round(target.Y / doc.Grid) * doc.Grid);
            }
            moveDelta = target - lead;
        }
        LevelObject? single = null;
        for (var i = 0; i < count; i++)
        {
            // While resizing or turning, the edited clone stands in for the stored object. At rest
            // previewIndex is -1 and matches no i.
            var obj = i == previewIndex && preview is not null ? preview : level.Objects[i];
            var selected = Contains(doc.Selection, i);
            var shift = selected ? moveDelta : Vector2.Zero;
            var (offset, size) = Footprint.Of(obj, level);
            var centre = Footprint.ToLevel(obj, offset) + shift;
            var body = shapes[i * 2];
            var outline = shapes[(i * 2) + 1];
            // Finish areas lie lowest, then stops and coins, then everything else. The 0.002 per
            // index gives overlapping objects different heights, so their faces do not flicker and
            // the later one is on top.
            var y = obj is FinishObject ? -0.15f : obj is StopObject or CoinsObject ? -0.05f : 0.05f + (i * 0.002f);
            Put(body, centre, y, obj.Rotation, new Vector3(size.X, 0.1f, size.Y), ColourOf(obj, level), MeshOf(obj));
            body.Label!.text = LevelWriter.TypeOf(obj);
            body.Label.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
            // Scaling with the view size keeps the text about equally large on screen while zoomed
            // in; the cap of 0.9 units lets it shrink when zoomed out.
            body.Label.size = MathF.Min(0.9f, Session!.ViewSize * 0.035f);
            if (selected)
            {
                // The outline is the body's box grown by 0.4 and sunk by 0.01, so only a rim 0.2
                // wide shows around the body.
                Put(outline, centre, y - 0.01f, obj.Rotation, new Vector3(size.X + 0.4f, 0.1f, size.Y + 0.4f), Selected);
                if (doc.Selection.Count == 1)
                {
                    single = obj;
                }
            }
            else
            {
                Hide(outline);
            }
        }
        // Entries left over from a larger level or a deletion would otherwise stay visible.
        for (var i = count * 2; i < shapes.Count; i++)
        {
            Hide(shapes[i]);
        }
        var knob = Session!.ViewSize * 0.03f;
        // Handles need exactly one selected object and are hidden during a move. As single may be
        // the preview, they follow the object while it is resized or turned.
        if (single is not null && drag != Drag.Move)
        {
            Put(rotateHandle, RotateHandlePoint(single), 3f, 0f, new Vector3(knob), RotateColor, PrimitiveMesh.Sphere);
            if (Footprint.CanResize(single))
            {
                Put(resizeHandle, ResizeHandlePoint(single), 3f, single.Rotation, new Vector3(knob, 0.1f, knob), HandleColor);
            }
            else
            {
                Hide(resizeHandle);
            }
        }
        else
        {
            Hide(rotateHandle);
            Hide(resizeHandle);
        }
        if (drag == Drag.Box)
        {
            // The drag can run in any direction, so the corners are sorted first to keep the box's
            // size from going negative.
            var min = Vector2.Min(dragStart, dragNow);
            var max = Vector2.Max(dragStart, dragNow);
            Put(box, (min + max) * 0.5f, 4f, 0f, new Vector3(max.X - min.X, 0.05f, max.Y - min.Y), new Color(0.4f, 0.7f, 1f, 0.3f));
        }
        else
        {
            Hide(box);
        }
        DrawProblems(level);
        // A press that has not moved yet keeps the current status. The readout gets the snapped
        // offset, so the numbers match what is drawn.
        if (drag != Drag.None && drag != Drag.Pan && dragNow != dragStart)
        {
            Session!.Status = Readout(moveDelta);
        }
    }

    /// <summary>The status line while dragging: how far, how big, how turned.</summary>
    private string Readout(Vector2 moveDelta)
    {
        var doc = Document;
        switch (drag)
        {
            case Drag.Move:
                // The format's three sections cover positive, negative and zero: 1.25 gives +1.25,
                // -1 gives -1.0 and 0 gives a bare 0.
                return string.Create(CultureInfo.InvariantCulture,
                    $"Moving {doc.Selection.Count} object{(doc.Selection.Count == 1 ? "" : "s")}: x {moveDelta.X:+0.0#;-0.0#;0}, z {moveDelta.Y:+0.0#;-0.0#;0}, distance {moveDelta.Length():0.0#}");
            case Drag.Box:
                var size = Vector2.Abs(dragNow - dragStart);
                return string.Create(CultureInfo.InvariantCulture, $"Box {size.X:0.0#} × {size.Y:0.0#}");
            case Drag.Resize when preview is not null:
                var s = Footprint.Of(preview, doc.Level).Size;
                var warn = doc.InCorridor(preview) ? "" : "  (past the side wall: it will be clamped)";
                return string.Create(CultureInfo.InvariantCulture, $"Size {s.X:0.0#} × {s.Y:0.0#}{warn}");
            case Drag.Rotate when preview is not null:
                return string.Create(CultureInfo.InvariantCulture, $"Rotation {preview.Rotation:0.#}°");
            default:
                // Returning the present status leaves it as it is when the drag has nothing to
                // report.
                return Session!.Status;
        }
    }

    private static readonly Color ProblemColor = new(1f, 0.2f, 0.25f);

    /// <summary>A red ring and a "!" at every object the reader refuses, as the problem list names them.</summary>
    private void DrawProblems(LevelData level)
    {
        var list = Document.Problems;
        var shown = 0;
        foreach (var p in list)
        {
            // A problem whose index is outside the object list has no place in the view and gets
            // no mark here.
            if (p.Index < 0 || p.Index >= level.Objects.Count)
            {
                continue;
            }
            while (problemShapes.Count <= shown)
            {
                problemShapes.Add(NewShape(label: true));
            }
            // Uses the stored object rather than the preview or the move offset, so a mark stays
            // where the object was until the drag ends.
            var obj = level.Objects[p.Index];
            var (offset, size) = Footprint.Of(obj, level);
            var shape = problemShapes[shown++];
            // At least some 28 pixels across, so a small object's mark shows when zoomed out.
            var ring = Vector2.Max(size + new Vector2(0.8f), new Vector2(PerPixel * 28f));
            // This height is above the grid lines and below the bodies of stops, coins and
            // ordinary objects, so those show the mark as a rim around them.
            Put(shape, Footprint.ToLevel(obj, offset), -0.12f, obj.Rotation, new Vector3(ring.X, 0.1f, ring.Y), ProblemColor);
            shape.Label!.text = "!";
            shape.Label.color = Color.White;
            shape.Label.size = MathF.Min(1.6f, Session!.ViewSize * 0.06f);
            shape.Label.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        }
        for (var i = shown; i < problemShapes.Count; i++)
        {
            Hide(problemShapes[i]);
        }
    }

    /// <summary>How many objects the view marks as refused (tests).</summary>
    public int MarkedProblems
    {
        // Counts active marks rather than the pool's length, because marks from an earlier draw
        // are hidden and not removed.
        get
        {
            var n = 0;
            foreach (var s in problemShapes)
            {
                n += s.Entity.ActiveSelf ? 1 : 0;
            }
            return n;
        }
    }

    /// <summary>Ground units per pixel of the view.</summary>
    private float PerPixel => Session!.ViewSize * 2f / Math.Max(1, Input.ScreenHeight);

    /// <summary>The grid's step: the snap step, or a multiple of it when its lines would be closer than 8 pixels.</summary>
    public float GridStep
    {
        get
        {
            // Doubles the snap step until lines are 8 pixels apart, so every line shown is still a
            // snap position. A grid of 0.5 at 0.1 units per pixel is 5 pixels, so it becomes 1.
            // The grid must be above zero for the loop to end.
            var step = Document.Grid;
            while (step / PerPixel < 8f)
            {
                step *= 2f;
            }
            return step;
        }
    }

    /// <summary>Lines across and along the corridor at <see cref="GridStep"/>, over the part in view.</summary>
    private void DrawGrid(LevelData level)
    {
        var step = GridStep;
        // The screen's bottom-left and top-right corners bound the ground in view.
        var bottom = GroundAt(Vector2.Zero);
        var top = GroundAt(new Vector2(Input.ScreenWidth, Input.ScreenHeight));
        var half = level.Width * 0.5f;
        // Starting on a multiple of the step pins the lines to the ground while the view pans: a
        // lower edge at 13.7 with step 2 starts at 12. Nothing is drawn below -4, where the floor
        // begins.
        var z0 = MathF.Max(-4f, MathF.Floor(bottom.Y / step) * step);
        var z1 = MathF.Min(level.Length, top.Y);
        var thin = PerPixel * 1.2f;
        var colour = Color.Lerp(level.Look.Floor, new Color(0.25f, 0.3f, 0.55f), 0.35f);
        var major = Color.Lerp(level.Look.Floor, new Color(0.2f, 0.25f, 0.5f), 0.6f);
        var used = 0;
        for (var z = z0; z <= z1 && used < MaxGridLines; z += step)
        {
            // IEEERemainder gives the signed distance to the nearest multiple of 10, so a z that
            // rounding left at 19.9999 still counts as 20; an ordinary remainder would give
            // 9.9999.
            var strong = MathF.Abs(MathF.IEEERemainder(z, 10f)) < step * 0.01f;
            Put(GridLine(used++), new Vector2(0f, z), -0.19f, 0f, new Vector3(level.Width, 0.01f, strong ? thin * 2f : thin), strong ? major : colour);
        }
        // Lines along the corridor are cut to the part in view: mid is their centre and span their
        // length, zero when the view is wholly before or past the level.
        var mid = (MathF.Max(-4f, bottom.Y) + MathF.Min(level.Length, top.Y)) * 0.5f;
        var span = MathF.Max(0f, MathF.Min(level.Length, top.Y) - MathF.Max(-4f, bottom.Y));
        // Starts a whole number of steps left of the middle so that x = 0 always gets a line,
        // drawn strong. A half width of 5 with step 2 gives -4, -2, 0, 2, 4.
        for (var x = -MathF.Floor(half / step) * step; x <= half && used < MaxGridLines; x += step)
        {
            var strong = MathF.Abs(x) < step * 0.01f;
            Put(GridLine(used++), new Vector2(x, mid), -0.19f, 0f, new Vector3(strong ? thin * 2f : thin, 0.01f, span), strong ? major : colour);
        }
        for (var i = used; i < gridLines.Count; i++)
        {
            Hide(gridLines[i]);
        }
        shownGridLines = used;
    }

    /// <summary>
    /// Shared by both directions: the lines across are placed first and those along get what is
    /// left.
    /// </summary>
    private const int MaxGridLines = 600;
    private readonly List<Shape> gridLines = new();
    private readonly List<Shape> problemShapes = new();
    private readonly List<TextLabel3D> rulerX = new();
    private int shownGridLines;

    /// <summary>How many grid lines are drawn (tests).</summary>
    public int GridLinesShown => shownGridLines;

    /// <summary>
    /// Grows the pool up to index i, so DrawGrid can take lines one after another without knowing
    /// how many exist.
    /// </summary>
    private Shape GridLine(int i)
    {
        while (gridLines.Count <= i)
        {
            gridLines.Add(NewShape());
        }
        return gridLines[i];
    }

    /// <summary>
    /// Must stay ascending: DrawRulerX takes the first step that is wide enough and ends on the
    /// last one if none is.
    /// </summary>
    private static readonly float[] RulerSteps = [1f, 2f, 5f, 10f];

    /// <summary>The x ruler: the distance from the middle line at the bottom of the view, every 1, 2, 5 or 10 units.</summary>
    private void DrawRulerX(LevelData level)
    {
        var half = level.Width * 0.5f;
        // Labels at least 30 pixels apart: every 1, 2, 5 or 10 units.
        var step = 1f;
        // At 0.1 units per pixel, 1 and 2 units are 10 and 20 pixels and too tight, so 5 units at
        // 50 pixels is chosen.
        foreach (var s in RulerSteps)
        {
            step = s;
            if (s / PerPixel >= 30f)
            {
                break;
            }
        }
        // Anchored to the screen, 96 pixels above its bottom edge, so the ruler stays put while
        // the level scrolls beneath it.
        var z = GroundAt(new Vector2(0f, 96f)).Y;
        var used = 0;
        for (var x = -MathF.Floor(half / step) * step; x <= half; x += step)
        {
            while (rulerX.Count <= used)
            {
                var e = new Entity("RulerX", world);
                var label = e.AddComponent<TextLabel3D>();
                label.color = new Color(0.2f, 0.24f, 0.45f);
                rulerX.Add(label);
            }
            var m = rulerX[used++];
            if (!m.Entity.ActiveSelf)
            {
                m.Entity.SetActive(true);
            }
            var text = x.ToString("0", CultureInfo.InvariantCulture);
            if (m.text != text)
            {
                m.text = text;
            }
            m.size = MathF.Min(1.2f, Session!.ViewSize * 0.035f);
            m.Transform.LocalPosition = new Vector3(x, 1f, z);
        }
        for (var i = used; i < rulerX.Count; i++)
        {
            if (rulerX[i].Entity.ActiveSelf)
            {
                rulerX[i].Entity.SetActive(false);
            }
        }
    }

    private void DrawMarkers(LevelData level)
    {
        // The z ruler: every 10 units, every 5 when zoomed in far enough for them.
        var step = 5f / PerPixel >= 40f ? 5f : 10f;
        // The extra one is the label at zero: a length of 95 with step 10 needs 10 labels, 0 to
        // 90.
        var needed = (int)(level.Length / step) + 1;
        while (markers.Count < needed)
        {
            var e = new Entity("Marker", world);
            var label = e.AddComponent<TextLabel3D>();
            label.color = new Color(0.75f, 0.78f, 0.9f);
            markers.Add(label);
        }
        // Runs over the whole pool, not just the needed part, so labels beyond the level's end are
        // switched off after it shrinks or the step widens.
        for (var i = 0; i < markers.Count; i++)
        {
            var m = markers[i];
            var show = i < needed;
            if (m.Entity.ActiveSelf != show)
            {
                m.Entity.SetActive(show);
            }
            if (show)
            {
                var text = (i * step).ToString(CultureInfo.InvariantCulture);
                if (m.text != text)
                {
                    m.text = text;
                }
                m.size = MathF.Min(1.4f, Session!.ViewSize * 0.04f);
                m.Transform.LocalPosition = new Vector3(-(level.Width * 0.5f) - 2.2f, 0f, i * step);
            }
        }
    }

    private static PrimitiveMesh MeshOf(LevelObject obj) => obj switch
    {
        BallObject or CollectibleObject => PrimitiveMesh.Sphere,
        TargetObject { Shape: TargetShape.Sphere } => PrimitiveMesh.Sphere,
        TargetObject { Shape: TargetShape.Cylinder } => PrimitiveMesh.Cylinder,
        _ => PrimitiveMesh.Cube,
    };

    /// <summary>
    /// A wall without its own colour takes the look's wall colour lightened a little, which sets it
    /// apart from the corridor's sides. Bricks show only their first colour. The two specific pad
    /// kinds must come before the general pad case.
    /// </summary>
    private static Color ColourOf(LevelObject obj, LevelData level) => obj switch
    {
        WallObject w => w.Color ?? Color.Lerp(level.Look.Walls, Color.White, 0.15f),
        PadObject { Kind: Gameplay.Pad.BounceTypes.Movement } => new Color(0.3f, 0.55f, 1f),
        PadObject { Kind: Gameplay.Pad.BounceTypes.Zone } => new Color(0.7f, 0.4f, 1f),
        PadObject => new Color(0.25f, 0.8f, 0.45f),
        BricksObject b => b.Colors.Count > 0 ? b.Colors[0] : Color.Gray,
        TargetObject t => t.Color,
        CoinsObject => new Color(1f, 0.8f, 0.15f),
        BallObject => Color.White,
        GateObject => new Color(0.35f, 0.9f, 1f),
        CollectibleObject c => c.Color,
        StopObject => new Color(1f, 0.3f, 0.3f),
        FinishObject => new Color(0.55f, 0.95f, 0.55f),
        _ => Color.Gray,
    };
}
