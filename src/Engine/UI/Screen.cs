namespace Engine.UI;

public enum ScreenOrientation
{
    Portrait,
    LandscapeLeft,
}

/// <summary>
/// The screen the UI is laid out on, in pixels with the origin at the bottom-left (like the pointer). The safe
/// area is the part not covered by notches or rounded corners; the backend sets it, and it is the full screen
/// until then.
/// </summary>
public static class Screen
{
    public static int Width => Math.Max(1, Input.ScreenWidth);

    public static int Height => Math.Max(1, Input.ScreenHeight);

    /// <summary>Portrait while the screen is at least as tall as it is wide.</summary>
    public static ScreenOrientation Orientation => Height >= Width ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft;

    /// <summary>
    /// The safe area in pixels (bottom-left origin). Setting null returns to the full screen. A set area is kept
    /// inside the screen when read, so a stale value after a resize never points off screen.
    /// </summary>
    public static Rect SafeArea
    {
        get
        {
            var w = Width;
            var h = Height;
            if (UiWorld.Current.SafeAreaOverride is not { } r)
            {
                return new Rect(0, 0, w, h);
            }
            var xMin = Math.Clamp(r.XMin, 0, w);
            var yMin = Math.Clamp(r.YMin, 0, h);
            var xMax = Math.Clamp(r.XMax, xMin, w);
            var yMax = Math.Clamp(r.YMax, yMin, h);
            return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
        }
        set => UiWorld.Current.SafeAreaOverride = value;
    }

    /// <summary>Sets the safe area (backend, tests); null means the full screen.</summary>
    public static void SetSafeArea(Rect? area) => UiWorld.Current.SafeAreaOverride = area;
}
