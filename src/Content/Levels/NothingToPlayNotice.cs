using System.Numerics;
using System.Text;
using Engine;
using Engine.UI;

namespace Content.Levels;

/// <summary>
/// What the player sees when the level catalogue has nothing to play: the reason, over every screen, instead of a
/// loading screen that never ends.
/// </summary>
public static class NothingToPlayNotice
{
    public const string Title = "NOTHING TO PLAY";

    private const string Prefix = "Nothing to play: ";

    public static Entity Build(Transform parent, string message)
    {
        // The title says it already.
        var reason = message.StartsWith(Prefix, StringComparison.Ordinal) ? char.ToUpperInvariant(message[Prefix.Length]) + message[(Prefix.Length + 1)..] : message;
        return Build(parent, "NothingToPlay", Title, reason);
    }

    /// <summary>A full-screen notice: a title and a message over everything else.</summary>
    public static Entity Build(Transform? parent, string name, string title, string message)
    {
        var e = new Entity(name, parent);
        var canvas = e.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(540f, 960f);
        // Above the screens, below the developer console.
        canvas.SortingOrder = 900;
        var backdrop = RectTransform.CreateStretched(e.Transform, "Backdrop").Entity.AddComponent<Image>();
        backdrop.color = Color.FromHtml("#1b1436");
        backdrop.RaycastTarget = true;
        Text(e, "Title", new Vector2(0f, 120f), new Vector2(500f, 80f), title, 44f, Color.FromHtml("#ffd166"));
        Text(e, "Message", new Vector2(0f, -60f), new Vector2(480f, 260f), BreakLongWords(message, 30), 22f, Color.White);
        return e;
    }

    /// <summary>
    /// Breaks a word of more than <paramref name="maxChars"/> characters (a path) after its next '/': a label wraps
    /// at spaces only, and the catalogue's path would run off the screen.
    /// </summary>
    internal static string BreakLongWords(string text, int maxChars)
    {
        var sb = new StringBuilder(text.Length + 8);
        var run = 0;
        foreach (var c in text)
        {
            run = c is ' ' or '\n' ? 0 : run + 1;
            sb.Append(c);
            if (c == '/' && run >= maxChars)
            {
                sb.Append('\n');
                run = 0;
            }
        }
        return sb.ToString();
    }

    private static void Text(Entity parent, string name, Vector2 position, Vector2 size, string text, float fontSize, Color color)
    {
        var rt = RectTransform.Create(parent.Transform, name, new Vector2(0.5f, 0.5f), position, size, new Vector2(0.5f, 0.5f));
        var label = rt.Entity.AddComponent<Label>();
        label.RichText = false;
        label.text = text;
        label.FontSize = fontSize;
        label.Bold = true;
        label.color = color;
    }
}
