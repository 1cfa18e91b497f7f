
namespace Engine.UI;

/// <summary>
/// The UI state of one runtime: the enabled root canvases, the event system, the text measurer, the safe area
/// and the draw list that the layout pass fills. The backend reads <see cref="DrawList"/> after
/// <see cref="UpdateLayout"/>; the event system hit-tests the same list, last drawn first.
/// </summary>
public sealed class UiWorld
{
    private readonly List<Canvas> sortedScratch = new();
    private int layoutFrame = -1;

    private UiWorld(Runtime runtime)
    {
        Runtime = runtime;
        Events = new EventSystem(this);
    }

    public static UiWorld Current => Of(Engine.Runtime.Current);

    public static UiWorld Of(Runtime runtime) => runtime.Local(static r => new UiWorld(r));

    public Runtime Runtime { get; }

    /// <summary>Enabled canvases in enable order (nested canvases included; only root ones are laid out).</summary>
    public List<Canvas> Canvases { get; } = new();

    public EventSystem Events { get; }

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

    /// <summary>Changes whenever <see cref="TextMeasurer"/> does, so labels lay their text out again.</summary>
    public int MeasurerVersion { get; private set; }

    /// <summary>Every visible graphic of every root canvas in draw order (canvas sort order, then hierarchy).</summary>
    public List<UiDrawItem> DrawList { get; } = new();

    internal Rect? SafeAreaOverride { get; set; }

    /// <summary>
    /// Lays out every root canvas (rectangles, screen matrices, clipping) and rebuilds <see cref="DrawList"/>.
    /// Runs at most once per frame unless <paramref name="force"/>; allocates nothing once the lists have grown.
    /// </summary>
    public void UpdateLayout(bool force = false)
    {
        var frame = Runtime.Clock.FrameCount;
        if (!force && frame == layoutFrame)
        {
            return;
        }
        layoutFrame = frame;
        DrawList.Clear();
        sortedScratch.Clear();
        for (var i = 0; i < Canvases.Count; i++)
        {
            var c = Canvases[i];
            if (c.IsActiveAndEnabled && c.IsRootCanvas)
            {
                InsertSorted(c);
            }
        }
        for (var i = 0; i < sortedScratch.Count; i++)
        {
            UiLayout.LayoutCanvas(sortedScratch[i], DrawList);
        }
    }

    /// <summary>Marks the layout stale so the next <see cref="UpdateLayout"/> in this frame runs again.</summary>
    public void InvalidateLayout() => layoutFrame = -1;

    private void InsertSorted(Canvas canvas)
    {
        // Stable insertion: equal sort orders keep enable order.
        var at = sortedScratch.Count;
        while (at > 0 && sortedScratch[at - 1].SortingOrder > canvas.SortingOrder)
        {
            at--;
        }
        sortedScratch.Insert(at, canvas);
    }
}

/// <summary>One graphic to draw, with the screen clip in effect (when <c>Clipped</c>), the group alpha and whether groups let it take the pointer.</summary>
public readonly record struct UiDrawItem(Graphic Graphic, Canvas Canvas, bool Clipped, Rect ClipRect, float Alpha, bool Raycastable);
