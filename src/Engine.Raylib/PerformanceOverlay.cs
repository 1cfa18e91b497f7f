using System.Globalization;

namespace Engine.Raylib;

/// <summary>F3: frame time, frames per second, physics bodies and draw calls, refreshed twice a second.</summary>
internal sealed class PerformanceOverlay
{
    private readonly FrameStats stats;
    private string text = "";
    private double refreshAt;

    public PerformanceOverlay(FrameStats stats) => this.stats = stats;

    public bool Visible { get; set; }

    public void Draw(Runtime runtime, int drawCalls)
    {
        if (!Visible)
        {
            return;
        }
        var now = runtime.Clock.UnscaledTime;
        if (now >= refreshAt || text.Length == 0)
        {
            // Formatting twice a second, not per frame, keeps the overlay nearly allocation-free.
            refreshAt = now + 0.5;
            var ms = stats.Mean(30);
            text = string.Create(CultureInfo.InvariantCulture,
                $"{ms:0.0} ms  {(ms > 0 ? 1000 / ms : 0):0} fps\nbodies {BodyCount(runtime)}  draws {drawCalls}");
        }
        RL.DrawRectangle(6, 6, 220, 48, new RColor(0, 0, 0, 150));
        RL.DrawText(text, 12, 12, 16, RColor.RayWhite);
    }

    private static int BodyCount(Runtime runtime) => runtime.HasPhysics ? runtime.Physics.BodyCount : 0;
}
