namespace Engine.UI;

/// <summary>Widths of text in a font size, for wrapping and alignment. Sizes and widths are in the same units.</summary>
public interface ITextMeasurer
{
    float MeasureWidth(ReadOnlySpan<char> text, float size, bool bold);

    /// <summary>The distance between baselines of consecutive lines at <paramref name="size"/>.</summary>
    float LineHeight(float size);
}

/// <summary>
/// The headless stand-in: every character is a fixed fraction of the size wide (a space narrower), so layout
/// is deterministic in tests; the window backend measures with its real font.
/// </summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public static readonly EstimatedTextMeasurer Instance = new();

    public const float CharWidth = 0.55f;

    public const float SpaceWidth = 0.3f;

    public const float BoldFactor = 1.08f;

    public float MeasureWidth(ReadOnlySpan<char> text, float size, bool bold)
    {
        var w = 0f;
        foreach (var ch in text)
        {
            w += ch == ' ' ? SpaceWidth : CharWidth;
        }
        return w * size * (bold ? BoldFactor : 1f);
    }

    public float LineHeight(float size) => size * 1.2f;
}
