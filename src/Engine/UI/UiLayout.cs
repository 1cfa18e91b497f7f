/*
 * Turns anchors, offsets, scale and rotation into sizes and local-to-screen matrices, by two
 * routes that share CanvasFrame and ChildFrame and so agree. On demand, FrameOf climbs from an
 * element to its root canvas and composes frames on the way back. In the layout pass, LayoutCanvas
 * starts at the canvas and Visit hands each frame down to the children, storing the results on
 * every RectTransform and collecting draw items. Matrices use the row-vector order of
 * System.Numerics, so a local matrix stands to the left of its parent's.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The rectangle maths shared by the on-demand properties of <see cref="RectTransform"/> and the per-frame
/// layout pass. A frame is an element's size, pivot and local-to-screen matrix (local space: canvas units,
/// origin at the pivot, y up).
/// </summary>
internal static class UiLayout
{
    private readonly record struct Frame(Vector2 Size, Vector2 Pivot, Matrix3x2 Matrix);

    public static Vector2 SizeOf(RectTransform rt) => FrameOf(rt.Transform).Size;

    public static Vector2 ParentSizeOf(RectTransform rt) =>
        rt.Transform.Parent is { } p ? FrameOf(p).Size : new Vector2(Screen.Width, Screen.Height);

    public static Matrix3x2 ScreenMatrixOf(RectTransform rt) => FrameOf(rt.Transform).Matrix;

    public static bool Contains(Matrix3x2 localToScreen, Rect localRect, Vector2 screenPoint)
    {
        // A matrix flattened by a zero scale has no inverse, so such an element contains no point.
        if (!Matrix3x2.Invert(localToScreen, out var inv))
        {
            return false;
        }
        var p = Vector2.Transform(screenPoint, inv);
        return p.X >= localRect.XMin && p.X <= localRect.XMax && p.Y >= localRect.YMin && p.Y <= localRect.YMax;
    }

    /// <summary>
    /// Lays out the canvas's tree top-down and appends its visible graphics to <paramref name="drawList"/>. Every
    /// transform it visits reports its later changes to <paramref name="canvas"/>.
    /// </summary>
    public static void LayoutCanvas(Canvas canvas, List<UiDrawItem> drawList)
    {
        var frame = CanvasFrame(canvas);
        Visit(canvas.Transform, frame, canvas, drawList, false, default, 1f, true);
    }

    /// <summary>
    /// Marks the layout of the root canvas above <paramref name="t"/> stale. Walks the parents rather than trusting
    /// the transform's own observer, which is out of date for an element that moved while it was inactive.
    /// </summary>
    public static void MarkStale(Transform t)
    {
        Canvas? root = null;
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p.Entity.GetComponent<Canvas>() is { } c)
            {
                // Overwritten by each canvas further up, so the topmost one wins over nested ones.
                root = c;
            }
        }
        root?.MarkLayoutStale();
    }

    /// <summary>
    /// Clip, alpha and raycasts are passed by value: what an entity changes reaches its own subtree
    /// but not its siblings. The three loops must stay in this order: groups first, so they affect
    /// graphics on the same entity whatever the component order, and the mask last, so it clips the
    /// children but not the entity's own graphics.
    /// </summary>
    private static void Visit(Transform t, Frame frame, Canvas canvas, List<UiDrawItem> drawList, bool clipped, Rect clip, float alpha, bool raycasts)
    {
        // Mostly the same canvas as last time: reading first spares the write.
        if (!ReferenceEquals(t.LayoutObserver, canvas))
        {
            t.LayoutObserver = canvas;
        }
        var entity = t.Entity;
        var components = entity.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case RectTransform rt:
                    rt.LayoutMatrix = frame.Matrix;
                    rt.LayoutRect = new Rect(-frame.Pivot * frame.Size, frame.Size);
                    rt.LayoutBounds = Bounds(rt.LayoutMatrix, rt.LayoutRect);
                    break;
                case CanvasGroup group when group.IsActiveAndEnabled:
                    alpha *= Math.Clamp(group.Alpha, 0f, 1f);
                    raycasts &= group.BlocksRaycasts;
                    break;
            }
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.IsActiveAndEnabled)
            {
                drawList.Add(new UiDrawItem(g, canvas, clipped, clip, alpha, raycasts));
            }
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is RectMask mask && mask.IsActiveAndEnabled)
            {
                // The clip is an axis-aligned screen rectangle, so a rotated mask clips to its
                // bounding box.
                var r = Bounds(frame.Matrix, new Rect(-frame.Pivot * frame.Size, frame.Size));
                clip = clipped ? Intersect(clip, r) : r;
                clipped = true;
                break;
            }
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            // Skips the whole subtree, whose elements keep the layout values and observer of their
            // last visit.
            if (!child.Entity.ActiveInHierarchy)
            {
                continue;
            }
            Visit(child, ChildFrame(child, frame), canvas, drawList, clipped, clip, alpha, raycasts);
        }
    }

    private static Frame FrameOf(Transform t)
    {
        var canvas = t.Entity.GetComponent<Canvas>();
        if (canvas is not null && canvas.IsRootCanvas)
        {
            return CanvasFrame(canvas);
        }
        // Without a root canvas above, the topmost transform is laid out against the screen in
        // pixels, origin at the bottom left.
        var parent = t.Parent is { } p ? FrameOf(p) : new Frame(new Vector2(Screen.Width, Screen.Height), Vector2.Zero, Matrix3x2.Identity);
        return ChildFrame(t, parent);
    }

    /// <summary>
    /// With a 1920 × 1080 screen, scale 2 and pivot (0.5, 0.5), the size is 960 × 540 and local
    /// (-480, -270) moves to (0, 0), the screen's corner.
    /// </summary>
    private static Frame CanvasFrame(Canvas canvas)
    {
        var s = canvas.ScaleFactor;
        var size = new Vector2(Screen.Width / s, Screen.Height / s);
        var pivot = canvas.RectTransform.Pivot;
        var m = Matrix3x2.CreateTranslation(pivot * size) * Matrix3x2.CreateScale(s);
        return new Frame(size, pivot, m);
    }

    private static Frame ChildFrame(Transform t, Frame parent)
    {
        var rt = t.Entity.GetComponent<RectTransform>();
        var lp = t.LocalPosition;
        if (rt is null)
        {
            // A transform without a rectangle passes on its parent's size and pivot, so anchors
            // below it still resolve.
            return new Frame(parent.Size, parent.Pivot, LocalMatrix(t, new Vector2(lp.X, lp.Y)) * parent.Matrix);
        }
        // In a 400 × 200 parent with a centred pivot, anchors (0, 0) to (1, 0), SizeDelta (-20,
        // 30) and pivot (0.5, 0.5) give aMin (-200, -100), aMax (200, -100), size (380, 30) and a
        // pivot at (0, -100) plus LocalPosition.
        var parentMin = -parent.Pivot * parent.Size;
        var aMin = parentMin + (parent.Size * rt.AnchorMin);
        var aMax = parentMin + (parent.Size * rt.AnchorMax);
        var size = aMax - aMin + rt.SizeDelta;
        var pivotPos = aMin + ((aMax - aMin) * rt.Pivot) + new Vector2(lp.X, lp.Y);
        return new Frame(size, rt.Pivot, LocalMatrix(t, pivotPos) * parent.Matrix);
    }

    private static Matrix3x2 LocalMatrix(Transform t, Vector2 position)
    {
        var s = t.LocalScale;
        var m = Matrix3x2.CreateScale(s.X, s.Y);
        var q = t.LocalRotation;
        if (!q.IsIdentity)
        {
            // Only the on-screen angle of the turned x axis is kept; tilt out of the plane does
            // not foreshorten the element.
            var axis = Vector3.Transform(Vector3.UnitX, q);
            m *= Matrix3x2.CreateRotation(MathF.Atan2(axis.Y, axis.X));
        }
        // Scale and rotation leave the origin in place, so the translation is exactly the
        // position, unscaled and unrotated.
        m.Translation = Vector2.Transform(Vector2.Zero, m) + position;
        return m;
    }

    /// <summary>
    /// All four corners are needed, since rotation or negative scale can make any of them the
    /// extreme.
    /// </summary>
    public static Rect Bounds(Matrix3x2 m, Rect local)
    {
        var a = Vector2.Transform(new Vector2(local.XMin, local.YMin), m);
        var b = Vector2.Transform(new Vector2(local.XMin, local.YMax), m);
        var c = Vector2.Transform(new Vector2(local.XMax, local.YMax), m);
        var d = Vector2.Transform(new Vector2(local.XMax, local.YMin), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>
    /// Disjoint rectangles give an empty one, not an inverted one: x ranges 0..10 and 20..30 yield
    /// 20..20.
    /// </summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        var xMin = Math.Max(a.XMin, b.XMin);
        var yMin = Math.Max(a.YMin, b.YMin);
        var xMax = Math.Max(xMin, Math.Min(a.XMax, b.XMax));
        var yMax = Math.Max(yMin, Math.Min(a.YMax, b.YMax));
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }
}
