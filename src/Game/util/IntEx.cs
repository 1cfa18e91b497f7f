/*
 * Formats whole numbers for display and gives ints the range mapping of floats by forwarding to
 * the float versions.
 */
using System.Globalization;

namespace Kernel;

public static class IntEx
{
    /// <summary>"1st", "2nd", "3rd", "4th", "11th", "21st"...; zero and negatives without a suffix.</summary>
    public static string ToOrdinal(this int n)
    {
        var text = n.ToString(CultureInfo.InvariantCulture);
        if (n <= 0)
        {
            return text;
        }
        // The last two digits are tested first because 11 to 13 break the last-digit rule: 112
        // gives 112th, but 122 gives 122nd.
        var suffix = (n % 100) is 11 or 12 or 13 ? "th" : (n % 10) switch
        {
            1 => "st",
            2 => "nd",
            3 => "rd",
            _ => "th",
        };
        return text + suffix;
    }

    /// <summary>Short money text (12K, 1,234K, 12M); grouping follows the current culture.</summary>
    public static string KiloFormat(this int n)
    {
        var culture = CultureInfo.CurrentCulture;
        // Integer division drops the remainder, so 12,999 gives 12K. Negative numbers fail these
        // tests and are written out in full.
        if (n >= 100_000_000)
        {
            return (n / 1_000_000).ToString("#,0", culture) + "M";
        }
        if (n >= 10_000_000)
        {
            return (n / 1_000_000).ToString("0.#", culture) + "M";
        }
        if (n >= 100_000)
        {
            return (n / 1_000).ToString("#,0", culture) + "K";
        }
        if (n >= 10_000)
        {
            return (n / 1_000).ToString("0.#", culture) + "K";
        }
        return n.ToString("#,0", culture);
    }

    /// <summary>
    /// The cast selects the float version; without it the call would bind to this method and
    /// recurse without end.
    /// </summary>
    public static float Remap(this int value, float from1, float to1, float from2, float to2, bool clamp = false) =>
        ((float)value).Remap(from1, to1, from2, to2, clamp);

    public static float Remap01(this int value, float from1, float to1) => ((float)value).Remap01(from1, to1);
}
