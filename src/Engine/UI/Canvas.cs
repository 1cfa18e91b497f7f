using System.Numerics;

namespace Engine.UI;

/// <summary>How a canvas scales its reference resolution to the screen.</summary>
public enum CanvasScaleMode
{
    /// <summary>Follows the width, the height or a blend of both (<see cref="Canvas.MatchWidthOrHeight"/>); a screen of another shape cuts the reference area.</summary>
    MatchWidthOrHeight,

    /// <summary>The whole reference area fits the screen at its proportions; the canvas grows past it along the longer side.</summary>
    Expand,
}

/// <summary>
/// A screen-space overlay: the root of a UI hierarchy, drawn over the 3D view. It is laid out in canvas units,
/// scaled from <see cref="ReferenceResolution"/>: with <see cref="CanvasScaleMode.MatchWidthOrHeight"/> the scale
/// follows the width when <see cref="MatchWidthOrHeight"/> is 0, the height when it is 1, and blends them
/// (logarithmically) between; with <see cref="CanvasScaleMode.Expand"/> it is the largest scale at which the whole
/// reference area fits, so a portrait layout stays whole in a landscape or square window.
/// Higher <see cref="SortingOrder"/> draws later (on top) and is hit first. A canvas nested under another one
/// is laid out as a plain rectangle of its parent. The first canvas to update each frame runs the event system,
/// early in the frame, so pointer handlers see this frame's press before ordinary Update.
/// </summary>
[ExecutionOrder(-5000)]
public class Canvas : Component, ILayoutObserver
{
    /// <summary>The portrait design size in canvas units.</summary>
    public Vector2 ReferenceResolution = new(1080, 1920);

    /// <summary>0 = match width, 1 = match height.</summary>
    public float MatchWidthOrHeight = 0.5f;

    public CanvasScaleMode ScaleMode = CanvasScaleMode.MatchWidthOrHeight;

    public int SortingOrder;

    [NotCopied]
    private RectTransform? rectTransform;

    // What the last layout of this canvas was computed from (besides its elements, which report their changes).
    [NotCopied]
    private Vector2 laidReference;
    [NotCopied]
    private float laidMatch;
    [NotCopied]
    private CanvasScaleMode laidMode;
    [NotCopied]
    private int laidOrder;

    /// <summary>Set when something this canvas's layout depends on changed since it was last laid out.</summary>
    [NotCopied]
    internal bool LayoutStale = true;

    /// <summary>The layout pass in which this canvas was last among the root canvases (<see cref="UiWorld"/>).</summary>
    [NotCopied]
    internal int RootPass = -1;

    /// <summary>This canvas's share of the draw list, kept between passes that do not lay it out.</summary>
    internal readonly List<UiDrawItem> LaidItems = new();

    public RectTransform RectTransform => rectTransform is { IsAlive: true } rt ? rt : rectTransform = RectTransform.Ensure(Entity);

    /// <summary>True when no ancestor carries a canvas.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var p = Transform.Parent; p is not null; p = p.Parent)
            {
                if (p.Entity.GetComponent<Canvas>() is not null)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>Screen pixels per canvas unit for the current screen size.</summary>
    public float ScaleFactor => ScaleFor(Screen.Width, Screen.Height);

    /// <summary>The canvas size in canvas units (the screen divided by <see cref="ScaleFactor"/>).</summary>
    public Vector2 size
    {
        get
        {
            var s = ScaleFactor;
            return new Vector2(Screen.Width / s, Screen.Height / s);
        }
    }

    /// <summary>The scale for a screen of <paramref name="screenWidth"/>×<paramref name="screenHeight"/> pixels.</summary>
    public float ScaleFor(float screenWidth, float screenHeight)
    {
        var rw = ReferenceResolution.X > 0 ? ReferenceResolution.X : 1080f;
        var rh = ReferenceResolution.Y > 0 ? ReferenceResolution.Y : 1920f;
        var logW = MathF.Log2(Math.Max(1f, screenWidth) / rw);
        var logH = MathF.Log2(Math.Max(1f, screenHeight) / rh);
        if (ScaleMode == CanvasScaleMode.Expand)
        {
            return MathF.Pow(2f, MathF.Min(logW, logH));
        }
        var m = float.IsNaN(MatchWidthOrHeight) ? 0.5f : Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + ((logH - logW) * m));
    }

    /// <summary>Canvas units to screen pixels (both with the origin at the bottom-left).</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint) => canvasPoint * ScaleFactor;

    public Vector2 ScreenToCanvas(Vector2 screenPoint) => screenPoint / ScaleFactor;

    internal void MarkLayoutStale()
    {
        LayoutStale = true;
        UiWorld.Of(Entity.Runtime).MarkLayoutStale();
    }

    void ILayoutObserver.LayoutChanged() => MarkLayoutStale();

    /// <summary>True (once) when a setting the layout reads changed since the last call; they are plain fields, so they are compared.</summary>
    internal bool PollSettings()
    {
        if (laidReference.Equals(ReferenceResolution) && laidMatch.Equals(MatchWidthOrHeight) && laidMode == ScaleMode && laidOrder == SortingOrder)
        {
            return false;
        }
        laidReference = ReferenceResolution;
        laidMatch = MatchWidthOrHeight;
        laidMode = ScaleMode;
        laidOrder = SortingOrder;
        return true;
    }

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void OnEnable()
    {
        var list = UiWorld.Of(Entity.Runtime).Canvases;
        if (!list.Contains(this))
        {
            list.Add(this);
        }
        // A nested canvas is laid out as part of the root canvas above it.
        MarkLayoutStale();
        UiLayout.MarkStale(Transform);
    }

    protected internal override void OnDisable()
    {
        UiWorld.Of(Entity.Runtime).Canvases.Remove(this);
        MarkLayoutStale();
        UiLayout.MarkStale(Transform);
    }

    protected internal override void Update() => UiWorld.Of(Entity.Runtime).Events.Process();
}
