using System.Runtime.InteropServices;

namespace Engine.UI;

/// <summary>
/// The UI state of one runtime: the enabled root canvases, the event system, the text measurer, the safe area
/// and the draw list that the layout pass fills. The backend reads <see cref="DrawList"/> after
/// <see cref="UpdateLayout"/>; the event system hit-tests the same list, last drawn first.
/// <para>The layout is kept between frames and redone only for the canvases in which something it reads changed:
/// elements report their own changes (rectangle, transform, parent, sibling order, becoming active or enabled);
/// the screen size and the plain fields of canvases and canvas groups are compared at each call.</para>
/// </summary>
public sealed class UiWorld
{
    private readonly List<Canvas> roots = new();
    private bool stale = true;
    private int laidWidth;
    private int laidHeight;
    private int pass;

    private UiWorld(Runtime runtime)
    {
        Runtime = runtime;
        Events = new EventSystem(this);
        Navigator = new UiNavigator(this);
    }

    public static UiWorld Current => Of(Engine.Runtime.Current);

    public static UiWorld Of(Runtime runtime) => runtime.Local(static r => new UiWorld(r));

    public Runtime Runtime { get; }

    /// <summary>Enabled canvases in enable order (nested canvases included; only root ones are laid out).</summary>
    public List<Canvas> Canvases { get; } = new();

    public EventSystem Events { get; }

    /// <summary>Keyboard and gamepad navigation between the controls.</summary>
    public UiNavigator Navigator { get; }

    /// <summary>
    /// Measures text for wrapping, alignment and auto-size. Headless it is an estimate from the font size; the
    /// window backend replaces it with the metrics of the font it draws with.
    /// </summary>
    public ITextMeasurer TextMeasurer
    {
        get => measurer;
        set
        {
            measurer = value ?? EstimatedTextMeasurer.Instance;
            MeasurerVersion++;
        }
    }

    private ITextMeasurer measurer = EstimatedTextMeasurer.Instance;

    /// <summary>
    /// The player's text size, 1 as designed: every label's text is drawn this much larger, as far as it fits its
    /// rectangle (a text that would not fit grows only as far as it does, never below its designed size).
    /// </summary>
    public float TextScale
    {
        get => textScale;
        set
        {
            var v = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 3f) : 1f;
            if (v == textScale)
            {
                return;
            }
            textScale = v;
            MeasurerVersion++;
            InvalidateLayout();
        }
    }

    private float textScale = 1f;

    /// <summary>Changes whenever <see cref="TextMeasurer"/> or <see cref="TextScale"/> does, so labels lay their text out again.</summary>
    public int MeasurerVersion { get; private set; }

    /// <summary>Every visible graphic of every root canvas in draw order (canvas sort order, then hierarchy).</summary>
    public List<UiDrawItem> DrawList { get; } = new();

    internal Rect? SafeAreaOverride { get; set; }

    /// <summary>Enabled canvas groups, whose settings are compared at each layout call.</summary>
    internal List<CanvasGroup> Groups { get; } = new();

    /// <summary>How many times a canvas has been laid out (tests see from it that an unchanged frame did nothing).</summary>
    internal int CanvasLayouts { get; private set; }

    /// <summary>
    /// Brings the layout of every root canvas (rectangles, screen matrices, clipping) and <see cref="DrawList"/> up to
    /// date, laying out again only the canvases in which something changed since the last call, and nothing at all
    /// when nothing did. <paramref name="force"/> lays every canvas out from scratch. Allocates nothing once the
    /// lists have grown.
    /// </summary>
    public void UpdateLayout(bool force = false)
    {
        PollSettings();
        if (!force && !stale)
        {
            return;
        }
        stale = false;
        var previous = pass++;
        roots.Clear();
        for (var i = 0; i < Canvases.Count; i++)
        {
            var c = Canvases[i];
            if (c.IsActiveAndEnabled && c.IsRootCanvas)
            {
                InsertSorted(c);
            }
        }
        DrawList.Clear();
        for (var i = 0; i < roots.Count; i++)
        {
            var c = roots[i];
            // A canvas that was not a root in the last pass has no layout of its own to keep.
            if (force || c.LayoutStale || c.RootPass != previous)
            {
                c.LayoutStale = false;
                c.LaidItems.Clear();
                UiLayout.LayoutCanvas(c, c.LaidItems);
                CanvasLayouts++;
            }
            c.RootPass = pass;
            var items = CollectionsMarshal.AsSpan(c.LaidItems);
            var at = DrawList.Count;
            CollectionsMarshal.SetCount(DrawList, at + items.Length);
            items.CopyTo(CollectionsMarshal.AsSpan(DrawList)[at..]);
        }
    }

    /// <summary>
    /// Whether <see cref="DrawList"/> (as the last <see cref="UpdateLayout"/> left it) holds an opaque image over the
    /// whole <paramref name="width"/> × <paramref name="height"/> screen, such as a loading screen: the 3D view
    /// under the UI cannot show then, and the backend need not draw it.
    /// </summary>
    public bool CoversScreen(float width, float height)
    {
        for (var i = 0; i < DrawList.Count; i++)
        {
            if (Covers(DrawList[i], width, height))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>An image drawn whole, upright and opaque over every pixel of the screen (y up from 0).</summary>
    internal static bool Covers(in UiDrawItem item, float width, float height)
    {
        if (item.Graphic is not Image image || image.FillAmount < 1f)
        {
            return false;
        }
        // Most images are far smaller than the screen: their screen bounds, kept by the layout, tell at once.
        var rt = image.RectTransform;
        var bounds = rt.LayoutBounds;
        if (bounds.XMin > 0f || bounds.XMax < width || bounds.YMin > 0f || bounds.YMax < height)
        {
            return false;
        }
        var m = rt.LayoutMatrix;
        if (m.M12 != 0f || m.M21 != 0f)
        {
            return false;
        }
        var r = image.GetLayoutDrawRect();
        float ax = (r.XMin * m.M11) + m.M31, bx = (r.XMax * m.M11) + m.M31;
        float ay = (r.YMin * m.M22) + m.M32, by = (r.YMax * m.M22) + m.M32;
        if (Math.Min(ax, bx) > 0f || Math.Max(ax, bx) < width || Math.Min(ay, by) > 0f || Math.Max(ay, by) < height)
        {
            return false;
        }
        var clip = item.ClipRect;
        if (item.Clipped && (clip.XMin > 0f || clip.XMax < width || clip.YMin > 0f || clip.YMax < height))
        {
            return false;
        }
        if (!(image.DrawColor.a * item.Alpha >= Rendering.Texture2D.OpaqueAlpha))
        {
            return false;
        }
        // Last: the texture's answer may need its pixels painted (they are about to be drawn anyway).
        return image.Sprite is null || image.Sprite.Texture.IsOpaque;
    }

    /// <summary>Marks every canvas's layout stale so the next <see cref="UpdateLayout"/> redoes it.</summary>
    public void InvalidateLayout()
    {
        for (var i = 0; i < Canvases.Count; i++)
        {
            Canvases[i].LayoutStale = true;
        }
        stale = true;
    }

    internal void MarkLayoutStale() => stale = true;

    /// <summary>The inputs that cannot report their own changes: the screen size and plain fields.</summary>
    private void PollSettings()
    {
        var w = Screen.Width;
        var h = Screen.Height;
        if (w != laidWidth || h != laidHeight)
        {
            laidWidth = w;
            laidHeight = h;
            InvalidateLayout();
        }
        for (var i = 0; i < Canvases.Count; i++)
        {
            var c = Canvases[i];
            if (c.PollSettings())
            {
                c.LayoutStale = true;
                stale = true;
            }
        }
        for (var i = 0; i < Groups.Count; i++)
        {
            var g = Groups[i];
            if (g.PollSettings())
            {
                g.Transform.NotifyLayout();
            }
        }
    }

    private void InsertSorted(Canvas canvas)
    {
        // Stable insertion: equal sort orders keep enable order.
        var at = roots.Count;
        while (at > 0 && roots[at - 1].SortingOrder > canvas.SortingOrder)
        {
            at--;
        }
        roots.Insert(at, canvas);
    }
}

/// <summary>One graphic to draw, with the screen clip in effect (when <c>Clipped</c>), the group alpha and whether groups let it take the pointer.</summary>
public readonly record struct UiDrawItem(Graphic Graphic, Canvas Canvas, bool Clipped, Rect ClipRect, float Alpha, bool Raycastable);
