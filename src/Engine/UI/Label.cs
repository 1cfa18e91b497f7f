namespace Engine.UI;

/// <summary>
/// Text in the element's rectangle, with rich-text markup (<see cref="RichText"/>) when <see cref="RichText"/>
/// is on. Sizes are canvas units. With <see cref="AutoSize"/> the font shrinks (down to
/// <see cref="FontSizeMin"/>) until the text fits. Labels do not take the pointer by default
/// (<see cref="Graphic.RaycastTarget"/> false), so a caption never hides the button under it.
/// The parsed runs and the layout are cached and rebuilt only when the text, a setting or the rectangle changes.
/// </summary>
public class Label : Graphic
{
    private readonly List<TextRun> runs = new();
    private readonly TextLayout layout = new();
    private string textValue = "";

    // Caches of the parsed runs and the layout: a template copy starts without them.
    [NotCopied]
    private string? parsedText;
    [NotCopied]
    private bool parsedRich;
    [NotCopied]
    private float parsedSize;
    [NotCopied]
    private LayoutKey layoutKey;
    [NotCopied]
    private bool layoutValid;

    public Label() => RaycastTarget = false;

    public float FontSize = 36f;

    public TextAnchor Alignment = TextAnchor.MiddleCenter;

    /// <summary>Bold for the whole text (markup can add bold to parts).</summary>
    public bool Bold;

    public bool RichText = true;

    /// <summary>Wraps at word boundaries to the rectangle's width; otherwise each line runs on.</summary>
    public bool Wrap = true;

    public bool AutoSize;

    public float FontSizeMin = 10f;

    /// <summary>The text; null reads back as empty. Setting equal text again (a counter refreshed every frame) keeps the cached layout.</summary>
    public string text
    {
        get => textValue;
        set
        {
            var v = value ?? "";
            if (!string.Equals(v, textValue, StringComparison.Ordinal))
            {
                textValue = v;
            }
        }
    }

    /// <summary>The styled runs of the current text (markup removed when <see cref="RichText"/> is on).</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (!ReferenceEquals(parsedText, textValue) || parsedRich != RichText || parsedSize != FontSize)
            {
                runs.Clear();
                if (RichText)
                {
                    UI.RichText.Parse(textValue, runs, FontSize);
                }
                else if (textValue.Length > 0)
                {
                    runs.Add(new TextRun(textValue, false, null, null));
                }
                parsedText = textValue;
                parsedRich = RichText;
                parsedSize = FontSize;
                layoutValid = false;
            }
            return runs;
        }
    }

    /// <summary>The laid-out text for the rectangle of the last layout pass (or the current rectangle when none ran).</summary>
    public TextLayout GetLayout() => GetLayout(RectTransform.LayoutRect.Width > 0 || RectTransform.LayoutRect.Height > 0 ? RectTransform.LayoutRect : RectTransform.Rect);

    /// <summary>The laid-out text inside <paramref name="rect"/> (local space of the element).</summary>
    public TextLayout GetLayout(Rect rect)
    {
        var r = Runs;
        var world = UiWorld.Of(Entity.Runtime);
        var key = new LayoutKey(rect, FontSize, Alignment, Bold, Wrap, AutoSize, FontSizeMin, world.MeasurerVersion);
        if (layoutValid && key == layoutKey)
        {
            return layout;
        }
        var measurer = world.TextMeasurer;
        // A size that is not a positive number (bad scene data) draws at one unit rather than failing.
        var designed = float.IsFinite(FontSize) && FontSize > 0f ? FontSize : 1f;
        var scale = world.TextScale;
        var baseSize = designed * scale;
        // A larger text size grows a text only as far as its rectangle allows and without breaking it into more
        // lines than it had, down to its designed size; auto-size goes on shrinking to its minimum.
        var lines = int.MaxValue;
        if (scale > 1f)
        {
            layout.Build(r, designed, rect, Wrap, Alignment, Bold, measurer);
            lines = LineCount(layout);
        }
        layout.Build(scale == 1f ? r : ScaledRuns(r, scale), baseSize, rect, Wrap, Alignment, Bold, measurer);
        if ((layout.Overflows || LineCount(layout) > lines) && (AutoSize || scale > 1f))
        {
            var floor = AutoSize ? Math.Min(float.IsFinite(FontSizeMin) ? FontSizeMin : 1f, designed) : Math.Min(designed, baseSize);
            var min = Math.Max(1f, floor);
            var size = baseSize;
            while ((layout.Overflows || (size > designed && LineCount(layout) > lines)) && size > min)
            {
                size = Math.Max(min, size - Math.Max(1f, size * 0.05f));
                layout.Build(ScaledRuns(r, size / designed), size, rect, Wrap, Alignment, Bold, measurer);
            }
        }
        layoutKey = key;
        layoutValid = true;
        return layout;
    }

    /// <summary>The size the text needs without wrapping, in canvas units (lays the text out afresh: set-up code).</summary>
    public System.Numerics.Vector2 PreferredSize
    {
        get
        {
            var probe = new TextLayout();
            probe.Build(Runs, FontSize, new Rect(0, 0, float.PositiveInfinity, float.PositiveInfinity), false, TextAnchor.UpperLeft, Bold, UiWorld.Of(Entity.Runtime).TextMeasurer);
            return probe.Size;
        }
    }

    private static int LineCount(TextLayout layout)
    {
        var pieces = layout.Pieces;
        var n = 0;
        var top = float.NaN;
        for (var i = 0; i < pieces.Count; i++)
        {
            if (pieces[i].Top != top)
            {
                top = pieces[i].Top;
                n++;
            }
        }
        return n;
    }

    private static List<TextRun> ScaledRuns(IReadOnlyList<TextRun> source, float k)
    {
        // Only explicit sizes need scaling; the base size is passed in. Runs with sizes are rare, so this set-up
        // allocation happens only while auto-size searches after a change.
        var list = new List<TextRun>(source.Count);
        for (var i = 0; i < source.Count; i++)
        {
            var r = source[i];
            list.Add(r.Size is { } s ? r with { Size = s * k } : r);
        }
        return list;
    }

    private readonly record struct LayoutKey(Rect Rect, float FontSize, TextAnchor Alignment, bool Bold, bool Wrap, bool AutoSize, float Min, int MeasurerVersion);
}
