using System.Globalization;
using System.Text;

namespace Engine.UI;

/// <summary>
/// Parses the label markup into runs: <c>&lt;b&gt;</c>…<c>&lt;/b&gt;</c>, <c>&lt;color=#rrggbb&gt;</c> (or
/// #rrggbbaa) …<c>&lt;/color&gt;</c>, and <c>&lt;size=n&gt;</c> (canvas units, or
/// n% of the label size) …<c>&lt;/size&gt;</c>. Tags nest; a closing tag ends the innermost open one of its kind.
/// Anything that is not a well-formed known tag (an unknown name, a bad value, a closing tag with nothing open,
/// a lone &lt;) stays in the text literally, so user text is never lost.
/// </summary>
public static class RichText
{
    /// <summary>Appends the runs of <paramref name="text"/> to <paramref name="runs"/>; adjacent text of one style is one run.</summary>
    public static void Parse(string text, List<TextRun> runs, float baseSize = 0f)
    {
        ArgumentNullException.ThrowIfNull(runs);
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        if (!text.Contains('<', StringComparison.Ordinal))
        {
            // Plain text (numbers, captions): one run sharing the string.
            runs.Add(new TextRun(text, false, null, null));
            return;
        }
        var bold = 0;
        var colors = new List<Color>();
        var sizes = new List<float>();
        var sb = new StringBuilder();
        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (ch == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    // The text so far keeps the style from before the tag.
                    var style = (Bold: bold > 0, Color: Top(colors), Size: Top(sizes));
                    if (TryApplyTag(tag, ref bold, colors, sizes, baseSize))
                    {
                        Flush(sb, runs, style.Bold, style.Color, style.Size);
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(ch);
            i++;
        }
        Flush(sb, runs, bold > 0, Top(colors), Top(sizes));
    }

    /// <summary>The runs of <paramref name="text"/> as a new list.</summary>
    public static List<TextRun> Parse(string text, float baseSize = 0f)
    {
        var runs = new List<TextRun>();
        Parse(text, runs, baseSize);
        return runs;
    }

    /// <summary>The text without any markup that <see cref="Parse(string, List{TextRun}, float)"/> understands.</summary>
    public static string StripTags(string text)
    {
        var runs = Parse(text);
        var sb = new StringBuilder();
        foreach (var r in runs)
        {
            sb.Append(r.Text);
        }
        return sb.ToString();
    }

    private static T? Top<T>(List<T> stack)
        where T : struct => stack.Count > 0 ? stack[^1] : null;

    private static void Flush(StringBuilder sb, List<TextRun> runs, bool bold, Color? color, float? size)
    {
        if (sb.Length == 0)
        {
            return;
        }
        var text = sb.ToString();
        sb.Clear();
        if (runs.Count > 0 && runs[^1] is var last && last.Bold == bold && last.Color == color && last.Size == size)
        {
            // A tag that changed nothing visible (such as <b> inside <b>) does not split the run.
            runs[^1] = last with { Text = last.Text + text };
            return;
        }
        runs.Add(new TextRun(text, bold, color, size));
    }

    private static bool TryApplyTag(ReadOnlySpan<char> tag, ref int bold, List<Color> colors, List<float> sizes, float baseSize)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            bold++;
            return true;
        }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            if (bold == 0)
            {
                return false;
            }
            bold--;
            return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            return Pop(colors);
        }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            return Pop(sizes);
        }
        if (TryValue(tag, "color", out var colorText))
        {
            if (!Color.TryParseHtml(colorText.ToString(), out var c))
            {
                return false;
            }
            colors.Add(c);
            return true;
        }
        if (TryValue(tag, "size", out var sizeText))
        {
            var percent = sizeText.EndsWith("%");
            var number = percent ? sizeText[..^1] : sizeText;
            if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || !float.IsFinite(n) || n <= 0)
            {
                return false;
            }
            if (percent && baseSize <= 0)
            {
                return false;
            }
            sizes.Add(percent ? baseSize * n / 100f : n);
            return true;
        }
        return false;
    }

    private static bool TryValue(ReadOnlySpan<char> tag, string name, out ReadOnlySpan<char> value)
    {
        value = default;
        if (tag.Length <= name.Length + 1 || !tag.StartsWith(name, StringComparison.OrdinalIgnoreCase) || tag[name.Length] != '=')
        {
            return false;
        }
        value = tag[(name.Length + 1)..].Trim().Trim('"');
        return value.Length > 0;
    }

    private static bool Pop<T>(List<T> stack)
    {
        if (stack.Count == 0)
        {
            return false;
        }
        stack.RemoveAt(stack.Count - 1);
        return true;
    }
}
