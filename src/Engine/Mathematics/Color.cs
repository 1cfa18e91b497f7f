/*
 * An immutable colour with per-channel arithmetic, interpolation, and conversion from HSV and to
 * and from hex text. Channels are stored as given, so sums and scaled colours may leave the 0 to 1
 * range; they are clamped only when ToHtmlRgb reduces them to bytes.
 */
using System.Globalization;

namespace Engine;

/// <summary>A colour of four floats (r, g, b, a), each nominally 0 to 1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Cyan = new(0, 1, 1);
    public static readonly Color Magenta = new(1, 0, 1);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float alpha) => this with { a = alpha };

    public static Color Lerp(Color x, Color y, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return LerpUnclamped(x, y, t);
    }

    /// <summary>
    /// A factor outside 0 to 1 extrapolates: from 0.2 to 0.6, t = 2 gives 1.0.
    /// </summary>
    public static Color LerpUnclamped(Color x, Color y, float t) => new(
        x.r + ((y.r - x.r) * t),
        x.g + ((y.g - x.g) * t),
        x.b + ((y.b - x.b) * t),
        x.a + ((y.a - x.a) * t));

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>
    /// Alpha is scaled too, so multiplying by 0.5 also halves the opacity.
    /// </summary>
    public static Color operator *(Color x, float k) => new(x.r * k, x.g * k, x.b * k, x.a * k);

    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);

    /// <summary>Parses "#rrggbb" or "#rrggbbaa".</summary>
    public static bool TryParseHtml(string text, out Color color)
    {
        color = default;
        // Null text becomes an empty span and returns false instead of throwing.
        var s = text.AsSpan().Trim();
        if (s.Length > 0 && s[0] == '#')
        {
            s = s[1..];
        }
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }
        if (s.Length == 6)
        {
            // Six digits move up a byte and gain full alpha, so both forms unpack alike: "#ff8000"
            // becomes 0xFF8000FF, giving r 1, g 128/255, b 0, a 1.
            v = (v << 8) | 0xFF;
        }
        color = new Color(((v >> 24) & 255) / 255f, ((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f);
        return true;
    }

    public static Color FromHtml(string text) =>
        TryParseHtml(text, out var c) ? c : throw new FormatException($"'{text}' is not a colour of the form #rrggbb or #rrggbbaa.");

    /// <summary>"#RRGGBB" (alpha dropped).</summary>
    public string ToHtmlRgb() => string.Create(CultureInfo.InvariantCulture, $"#{Byte(r):X2}{Byte(g):X2}{Byte(b):X2}");

    public static Color HsvToRgb(float h, float s, float v)
    {
        // Wraps the hue into one turn, then scales it to six sectors. The remainder keeps its
        // sign, hence the added 1: -0.25 becomes 0.75, then 4.5, which is sector 4 with f = 0.5.
        h = ((h % 1f) + 1f) % 1f * 6f;
        var i = (int)MathF.Floor(h);
        var f = h - i;
        var p = v * (1 - s);
        var q = v * (1 - (s * f));
        var t = v * (1 - (s * (1 - f)));
        return i switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    /// <summary>
    /// Without the clamp, 1.2 would give 306, which prints as three hex digits.
    /// </summary>
    private static int Byte(float x) => (int)MathF.Round(Math.Clamp(x, 0f, 1f) * 255f);
}
