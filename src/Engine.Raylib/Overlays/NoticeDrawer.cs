/*
 * Watches the app's notice serial every frame: a change restarts a five-second clock, and the text
 * is drawn in a dark box until it runs out. Showing the same text again therefore needs a new
 * serial.
 */
using System.Diagnostics;

namespace Engine.Raylib.Overlays;

/// <summary>Draws the run's notice (<see cref="AppInfo.ShowNotice"/>) at the bottom of the window for a few seconds of real time.</summary>
internal sealed class NoticeDrawer
{
    private const double ShownSeconds = 5;
    private int seenSerial;
    private long shownAt;

    public void Draw(Runtime rt)
    {
        var app = rt.App;
        if (app.NoticeSerial != seenSerial)
        {
            seenSerial = app.NoticeSerial;
            shownAt = Stopwatch.GetTimestamp();
        }
        // Serial 0 means no notice has been seen, so shownAt holds no start time yet.
        if (app.Notice is not { } text || seenSerial == 0 || Stopwatch.GetElapsedTime(shownAt).TotalSeconds > ShownSeconds)
        {
            return;
        }
        const int size = 18;
        var width = RL.MeasureText(text, size);
        // Text wider than the window starts at 8 instead of running off the left edge.
        var x = Math.Max(8, (RL.GetScreenWidth() - width) / 2);
        var y = RL.GetScreenHeight() - 56;
        RL.DrawRectangle(x - 12, y - 10, width + 24, size + 20, new RColor(10, 12, 30, 210));
        RL.DrawText(text, x, y, size, RColor.RayWhite);
    }
}
