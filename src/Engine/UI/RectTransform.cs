using System.Numerics;

namespace Engine.UI;

public enum RectAxis
{
    Horizontal,
    Vertical,
}

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle. The anchors (normalised points of the parent
/// rectangle) give the reference corners, <see cref="SizeDelta"/> is the size beyond the anchors' span, and
/// <see cref="Pivot"/> is the normalised point of this rectangle that sits at the anchors' reference point plus
/// <see cref="AnchoredPosition"/>.
/// <para><see cref="AnchoredPosition"/> is stored in the entity's <see cref="Engine.Transform.LocalPosition"/> x and
/// y (canvas units), so position tweens on the transform move the element; the transform's local scale (x, y) and
/// rotation about z scale and turn it about its pivot when it is drawn and hit-tested, but never change
/// <see cref="Rect"/> or the layout of its children's rectangles (only their drawing). The transform hierarchy is the
/// UI hierarchy; an entity without a rectangle passes its parent's rectangle through.</para>
/// <para>Canvas units have the origin at the bottom-left and y up; screen pixels are canvas units times the
/// canvas scale, origin bottom-left, like the pointer.</para>
/// </summary>
public sealed class RectTransform : Component
{
    // Written by the layout pass (UiWorld.UpdateLayout), read by hit testing and the drawer; kept until a change
    // in this element's canvas makes the pass run again.
    internal Matrix3x2 LayoutMatrix = Matrix3x2.Identity;
    internal Rect LayoutRect;
    internal Rect LayoutBounds;

    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector2 sizeDeltaValue = new(100, 100);

    public Vector2 AnchorMin
    {
        get => anchorMinValue;
        set => Set(ref anchorMinValue, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMaxValue;
        set => Set(ref anchorMaxValue, value);
    }

    public Vector2 Pivot
    {
        get => pivotValue;
        set => Set(ref pivotValue, value);
    }

    public Vector2 SizeDelta
    {
        get => sizeDeltaValue;
        set => Set(ref sizeDeltaValue, value);
    }

    /// <summary>The pivot's offset from the anchors' reference point, in canvas units (the transform's local x, y).</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            var p = Transform.LocalPosition;
            // Layout code sets this every frame; an unchanged value leaves the transform untouched (not marked changed).
            if (p.X != value.X || p.Y != value.Y)
            {
                Transform.LocalPosition = new Vector3(value.X, value.Y, p.Z);
            }
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (SizeDelta * Pivot);
        set
        {
            var offset = value - OffsetMin;
            SizeDelta -= offset;
            AnchoredPosition += offset * (Vector2.One - Pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (SizeDelta * (Vector2.One - Pivot));
        set
        {
            var offset = value - OffsetMax;
            SizeDelta += offset;
            AnchoredPosition += offset * Pivot;
        }
    }

    /// <summary>
    /// The rectangle in its own local space (origin at the pivot, canvas units), computed from the current
    /// anchors and the parents' sizes.
    /// </summary>
    public Rect Rect
    {
        get
        {
            var size = UiLayout.SizeOf(this);
            return new Rect(-Pivot * size, size);
        }
    }

    /// <summary>Local rectangle space to screen pixels, with every ancestor's position, scale and rotation.</summary>
    public Matrix3x2 LocalToScreenMatrix => UiLayout.ScreenMatrixOf(this);

    /// <summary>The four corners in screen pixels: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Needs room for four corners.", nameof(corners));
        }
        var r = Rect;
        var m = LocalToScreenMatrix;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    /// <summary>The axis-aligned bounds of the element on screen, in pixels (bottom-left origin).</summary>
    public Rect GetScreenRect()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetScreenCorners(c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>The axis-aligned bounds in canvas units of the root canvas (origin at its bottom-left).</summary>
    public Rect GetCanvasRect()
    {
        var r = GetScreenRect();
        Canvas? root = null;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            root = t.Entity.GetComponent<Canvas>() ?? root;
        }
        var s = root?.ScaleFactor ?? 1f;
        return new Rect(r.x / s, r.y / s, r.Width / s, r.Height / s);
    }

    /// <summary>True when the screen point (pixels, bottom-left origin) is inside the element, rotation included.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => UiLayout.Contains(LocalToScreenMatrix, Rect, screenPoint);

    /// <summary>A screen point in this rectangle's local space (origin at the pivot); false when the matrix is singular (zero scale).</summary>
    public bool ScreenToLocal(Vector2 screenPoint, out Vector2 local)
    {
        if (Matrix3x2.Invert(LocalToScreenMatrix, out var inv))
        {
            local = Vector2.Transform(screenPoint, inv);
            return true;
        }
        local = default;
        return false;
    }

    protected internal override void Awake()
    {
        if (!ReferenceEquals(Entity.GetComponent<RectTransform>(), this))
        {
            Log.Warning($"Entity '{Entity.Name}' already has a RectTransform (images, labels and canvases add one); the extra one is ignored, use GetComponent<RectTransform>() instead");
        }
    }

    // Becoming active or inactive adds or removes this element (and its subtree) from its canvas's layout.
    protected internal override void OnEnable() => UiLayout.MarkStale(Transform);

    protected internal override void OnDisable() => UiLayout.MarkStale(Transform);

    // Layout code sets these every frame; an unchanged value leaves the layout as it is, and so does a change
    // while inactive (becoming active marks the layout stale).
    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field != value)
        {
            field = value;
            if (Entity.ActiveInHierarchy)
            {
                Transform.NotifyLayout();
            }
        }
    }

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>
    /// A new child entity with a rectangle anchored at one point of its parent; the pivot defaults to that same
    /// point, so <paramref name="position"/> is the offset from the anchor to the matching corner or edge.
    /// </summary>
    public static RectTransform Create(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        Create(parent, name, anchor, anchor, pivot ?? anchor, position, size);

    /// <summary>A new child entity with a rectangle between two anchor points of its parent.</summary>
    public static RectTransform Create(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = new Entity(name, parent).AddComponent<RectTransform>();
        rt.SetAnchors(anchorMin, anchorMax);
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>The entity's rectangle, added when it has none yet (UI components work on any entity).</summary>
    internal static RectTransform Ensure(Entity entity) => entity.GetComponent<RectTransform>() ?? entity.AddComponent<RectTransform>();

    /// <summary>A new child entity with a rectangle covering its whole parent.</summary>
    public static RectTransform CreateStretched(Transform parent, string name)
    {
        var rt = new Entity(name, parent).AddComponent<RectTransform>();
        rt.Stretch();
        return rt;
    }

    /// <summary>Fills the parent: anchors at its corners, no size beyond them, centred.</summary>
    public void Stretch()
    {
        SetAnchors(Vector2.Zero, Vector2.One);
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Makes the size along <paramref name="axis"/> exactly <paramref name="size"/> with the current anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parent = UiLayout.ParentSizeOf(this);
        var i = axis == RectAxis.Horizontal ? 0 : 1;
        var span = (i == 0 ? AnchorMax.X - AnchorMin.X : AnchorMax.Y - AnchorMin.Y) * (i == 0 ? parent.X : parent.Y);
        var d = SizeDelta;
        SizeDelta = i == 0 ? d with { X = size - span } : d with { Y = size - span };
    }
}
