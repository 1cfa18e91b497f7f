/*
 * Holds the fixed colours that the sprite painters and HUD builders share, so a change here
 * recolours each picture or tint that uses the entry. Darker and Lighter derive further shades
 * from a colour without adding entries.
 */
using Engine;

namespace Content.Ui.Art;

/// <summary>The screens' colours.</summary>
public static class Palette
{
    public static readonly Color Ink = Color.FromHtml("#1f2340");
    public static readonly Color Night = Color.FromHtml("#262b5a");
    public static readonly Color NightDeep = Color.FromHtml("#151833");
    /// <summary>
    /// The six-digit hex strings carry no alpha, so this colour is given as components; at 0.72
    /// alpha, 28% of what lies behind shows through.
    /// </summary>
    public static readonly Color Dim = new(0.07f, 0.08f, 0.18f, 0.72f);
    public static readonly Color Card = Color.FromHtml("#ffffff");
    public static readonly Color CardShade = Color.FromHtml("#e4e8f5");
    public static readonly Color Green = Color.FromHtml("#2ec866");
    public static readonly Color GreenDark = Color.FromHtml("#1e9a4b");
    public static readonly Color Orange = Color.FromHtml("#ff9f1c");
    public static readonly Color OrangeDark = Color.FromHtml("#d9770b");
    public static readonly Color Blue = Color.FromHtml("#3d8bff");
    public static readonly Color BlueDark = Color.FromHtml("#2461c4");
    public static readonly Color Red = Color.FromHtml("#ff4d5e");
    public static readonly Color RedDark = Color.FromHtml("#c92c3c");
    public static readonly Color Gold = Color.FromHtml("#ffc93c");
    public static readonly Color GoldDark = Color.FromHtml("#e29b00");
    public static readonly Color Grey = Color.FromHtml("#c9cfdb");
    public static readonly Color GreyDark = Color.FromHtml("#8a93a8");
    public static readonly Color Track = Color.FromHtml("#0f1230");

    /// <summary>
    /// Lerp blends alpha too, so the input's alpha is put back afterwards. With k = 0.4, a channel
    /// of 1.0 becomes 0.6.
    /// </summary>
    public static Color Darker(Color c, float k) => Color.Lerp(c, Color.Black, k) with { a = c.a };

    public static Color Lighter(Color c, float k) => Color.Lerp(c, Color.White, k) with { a = c.a };
}
