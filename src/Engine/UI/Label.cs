namespace Engine.UI;

/// <summary>
/// Text in the element's rectangle, with rich-text markup (<see cref="RichText"/>) when <see cref="richText"/>
/// is on. Sizes are canvas units. With <see cref="autoSize"/> the font shrinks (down to
/// <see cref="fontSizeMin"/>) until the text fits. Labels do not take the pointer by default
/// (<see cref="Graphic.raycastTarget"/> false), so a caption never hides the button under it.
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

    public Label() => raycastTarget = false;

    public float fontSize = 36f;

    public TextAnchor alignment = TextAnchor.MiddleCenter;

    /// <summary>Bold for the whole text (markup can add bold to parts).</summary>
    public bool bold;

    public bool richText = true;

    /// <summary>Wraps at word boundaries to the rectangle's width; otherwise each line runs on.</summary>
    public bool wrap = true;

    public bool autoSize;

    public float fontSizeMin = 10f;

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

    /// <summary>The styled runs of the current text (markup removed when <see cref="richText"/> is on).</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (!ReferenceEquals(parsedText, textValue) || parsedRich != richText || parsedSize != fontSize)
            {
                runs.Clear();
                if (richText)
                {
                    RichText.Parse(textValue, runs, fontSize);
                }
                else if (textValue.Length > 0)
                {
                    runs.Add(new TextRun(textValue, false, null, null));
                }
                parsedText = textValue;
                parsedRich = richText;
                parsedSize = fontSize;
                layoutValid = false;
            }
            return runs;
        }
    }

    /// <summary>The laid-out text for the rectangle of the last layout pass (or the current rectangle when none ran).</summary>
    public TextLayout GetLayout() => GetLayout(RectTransform.LayoutRect.width > 0 || RectTransform.LayoutRect.height > 0 ? RectTransform.LayoutRect : RectTransform.rect);

    /// <summary>The laid-out text inside <paramref name="rect"/> (local space of the element).</summary>
    public TextLayout GetLayout(Rect rect)
    {
        var r = Runs;
        var world = UiWorld.Of(Entity.Runtime);
        var key = new LayoutKey(rect, fontSize, alignment, bold, wrap, autoSize, fontSizeMin, world.MeasurerVersion);
        if (layoutValid && key == layoutKey)
        {
            return layout;
        }
        var measurer = world.TextMeasurer;
        // A size that is not a positive number (bad scene data) draws at one unit rather than failing.
        var baseSize = float.IsFinite(fontSize) && fontSize > 0f ? fontSize : 1f;
        layout.Build(r, baseSize, rect, wrap, alignment, bold, measurer);
        if (autoSize && layout.Overflows)
        {
            var min = Math.Max(1f, Math.Min(float.IsFinite(fontSizeMin) ? fontSizeMin : 1f, baseSize));
            var size = baseSize;
            while (layout.Overflows && size > min)
            {
                size = Math.Max(min, size - Math.Max(1f, size * 0.05f));
                layout.Build(ScaledRuns(r, size / baseSize), size, rect, wrap, alignment, bold, measurer);
            }
        }
        layoutKey = key;
        layoutValid = true;
        return layout;
    }

    /// <summary>The size the text needs without wrapping, in canvas units (lays the text out afresh: set-up code).</summary>
    public System.Numerics.Vector2 preferredSize
    {
        get
        {
            var probe = new TextLayout();
            probe.Build(Runs, fontSize, new Rect(0, 0, float.PositiveInfinity, float.PositiveInfinity), false, TextAnchor.UpperLeft, bold, UiWorld.Of(Entity.Runtime).TextMeasurer);
            return probe.Size;
        }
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
