using System.Globalization;
using Raylib_cs;

namespace Engine.Raylib.Overlays;

/// <summary>
/// The overlay of a watched recording: a REPLAY badge with the pace and the position, the keys, and a timeline
/// along the bottom with the level ends marked and the playhead; a click on the timeline seeks there.
/// </summary>
internal static class PlaybackDrawer
{
    private const int Margin = 16;
    private const int BarHeight = 10;
    private const int HitHeight = 36;

    private static readonly RColor Badge = new(200, 30, 45, 235);
    private static readonly RColor Panel = new(10, 12, 30, 200);
    private static readonly RColor Track = new(255, 255, 255, 70);
    private static readonly RColor Done = new(255, 255, 255, 200);
    private static readonly RColor Mark = new(255, 200, 40, 255);

    // Formatted only when the shown value changes: the overlay is drawn every frame.
    private static string text = "";
    private static (int Played, int Count, float Speed, bool Paused) shown = (-1, 0, 0f, false);

    /// <summary>The timeline's bar: left, top, width.</summary>
    private static (int X, int Y, int Width) Bar()
    {
        var w = RL.GetScreenWidth();
        var h = RL.GetScreenHeight();
        return (Margin, h - Margin - BarHeight, Math.Max(1, w - (2 * Margin)));
    }

    /// <summary>The viewer's keys and timeline clicks in this window frame.</summary>
    public static PlaybackControls ReadControls()
    {
        var c = PlaybackControls.None;
        // The key queue: it also holds taps too short for the state functions (press and release between frames).
        // The game reads the recorded input meanwhile, so nothing else wants these keys.
        for (var code = (KeyboardKey)RL.GetKeyPressed(); code != KeyboardKey.Null; code = (KeyboardKey)RL.GetKeyPressed())
        {
            switch (code)
            {
                case KeyboardKey.Space:
                    c.TogglePause = true;
                    break;
                case KeyboardKey.Period:
                    c.Step = true;
                    break;
                case KeyboardKey.Minus or KeyboardKey.KpSubtract:
                    c.Slower = true;
                    break;
                case KeyboardKey.Equal or KeyboardKey.KpAdd:
                    c.Faster = true;
                    break;
            }
        }
        if (RL.IsMouseButtonPressed(MouseButton.Left))
        {
            var (x, y, width) = Bar();
            var p = RL.GetMousePosition();
            if (p.Y >= y + (BarHeight / 2) - (HitHeight / 2) && p.Y <= y + (BarHeight / 2) + (HitHeight / 2) && p.X >= x - Margin && p.X <= x + width + Margin)
            {
                c.SeekTo = Math.Clamp((p.X - x) / width, 0f, 1f);
            }
        }
        return c;
    }

    public static void Draw(IPlayback playback)
    {
        var now = (playback.Played, playback.Count, playback.Speed, playback.Paused);
        if (now != shown)
        {
            shown = now;
            var state = playback.Played >= playback.Count ? "END" : playback.Paused ? "PAUSED" : "PLAYING";
            text = string.Create(CultureInfo.InvariantCulture, $"{state}  x{playback.Speed:0.##}   frame {playback.Played} / {playback.Count}");
        }
        // Along the bottom, clear of the HUD: the badge and the position, the keys, the timeline.
        const string keys = "Space pause   . step   - + speed   click the bar: seek";
        var (x, y, bar) = Bar();
        RL.DrawRectangle(0, y - 76, RL.GetScreenWidth(), RL.GetScreenHeight() - y + 76, Panel);
        RL.DrawRectangle(x, y - 68, 100, 28, Badge);
        RL.DrawText("REPLAY", x + 10, y - 63, 20, RColor.RayWhite);
        RL.DrawText(text, x + 114, y - 61, 16, RColor.RayWhite);
        RL.DrawText(keys, x, y - 30, 14, new RColor(220, 220, 230, 255));
        // The timeline: the part played, the level ends, the playhead.
        RL.DrawRectangle(x, y, bar, BarHeight, Track);
        var count = Math.Max(1, playback.Count);
        var head = x + (int)((long)bar * Math.Min(playback.Played, count) / count);
        RL.DrawRectangle(x, y, head - x, BarHeight, Done);
        var marks = playback.Marks;
        for (var i = 0; i < marks.Count; i++)
        {
            var mx = x + (int)(bar * Math.Min(marks[i], count) / count);
            RL.DrawRectangle(mx - 2, y - 6, 4, BarHeight + 12, Mark);
        }
        RL.DrawCircle(head, y + (BarHeight / 2), 8, RColor.RayWhite);
    }
}
