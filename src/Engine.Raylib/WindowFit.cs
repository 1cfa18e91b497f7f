namespace Engine.Raylib;

/// <summary>A monitor's area on the desktop, in the desktop's coordinates.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);

/// <summary>
/// Brings a remembered window place inside the monitors there are now: a monitor may have gone, or become
/// smaller, since the place was kept. The window goes onto the monitor it overlaps most (the first, centred,
/// when it overlaps none), no larger than that monitor, and moved so that it lies wholly on it.
/// </summary>
public static class WindowFit
{
    /// <summary>The smallest window the game opens (as the window's own minimum).</summary>
    public const int MinWidth = 160;

    public const int MinHeight = 240;

    public static WindowPlace Fit(WindowPlace place, IReadOnlyList<MonitorArea> monitors)
    {
        ArgumentNullException.ThrowIfNull(place);
        ArgumentNullException.ThrowIfNull(monitors);
        var w = Math.Max(MinWidth, place.Width);
        var h = Math.Max(MinHeight, place.Height);
        if (monitors.Count == 0)
        {
            return place with { Width = w, Height = h };
        }
        var best = -1;
        long bestOverlap = 0;
        for (var i = 0; i < monitors.Count; i++)
        {
            var m = monitors[i];
            long ox = Math.Min(place.X + w, m.X + m.Width) - Math.Max(place.X, m.X);
            long oy = Math.Min(place.Y + h, m.Y + m.Height) - Math.Max(place.Y, m.Y);
            var overlap = ox > 0 && oy > 0 ? ox * oy : 0;
            if (overlap > bestOverlap)
            {
                bestOverlap = overlap;
                best = i;
            }
        }
        var on = monitors[Math.Max(best, 0)];
        w = Math.Min(w, Math.Max(MinWidth, on.Width));
        h = Math.Min(h, Math.Max(MinHeight, on.Height));
        int x, y;
        if (best < 0)
        {
            x = on.X + ((on.Width - w) / 2);
            y = on.Y + ((on.Height - h) / 2);
        }
        else
        {
            x = Math.Clamp(place.X, on.X, Math.Max(on.X, on.X + on.Width - w));
            y = Math.Clamp(place.Y, on.Y, Math.Max(on.Y, on.Y + on.Height - h));
        }
        return place with { X = x, Y = y, Width = w, Height = h };
    }
}
