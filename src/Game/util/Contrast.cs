using Engine;

namespace Kernel;

/// <summary>
/// Whether a colour stands out from the one behind it: the contrast ratio of their relative luminances (1 to 21,
/// the measure of the web's accessibility guidelines). A skin closer than <see cref="MinimumRatio"/> to the track
/// gets a dark outline, whose own ratio against every light track is far above it.
/// </summary>
public static class Contrast
{
    /// <summary>The least ratio at which a shape reads against its background without help.</summary>
    public const float MinimumRatio = 3f;

    /// <summary>The outline drawn round a skin too close to its track: a deep ink, nearly opaque.</summary>
    public static readonly Color Outline = new(0.09f, 0.08f, 0.18f, 0.95f);

    /// <summary>Relative luminance of an sRGB colour, 0 (black) to 1 (white).</summary>
    public static float Luminance(Color c) => (0.2126f * Linear(c.r)) + (0.7152f * Linear(c.g)) + (0.0722f * Linear(c.b));

    /// <summary>The contrast ratio of two colours, 1 (equal) to 21 (black on white), whichever is lighter.</summary>
    public static float Ratio(Color a, Color b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>The outline a skin of <paramref name="skin"/> needs on <paramref name="track"/>: <see cref="Outline"/>, or clear when it stands out alone.</summary>
    public static Color OutlineFor(Color skin, Color track) => Ratio(skin, track) >= MinimumRatio ? Color.Clear : Outline;

    private static float Linear(float channel) =>
        channel <= 0.04045f ? channel / 12.92f : MathF.Pow((channel + 0.055f) / 1.055f, 2.4f);
}
