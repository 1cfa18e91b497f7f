namespace Engine.Raylib;

/// <summary>How the desktop window is opened and when it stops.</summary>
public sealed record WindowSettings
{
    public string Title { get; init; } = "Ricochet Run";

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>Close after this many frames; null runs until the window is closed.</summary>
    public int? Frames { get; init; }

    /// <summary>Absolute path of a PNG written from the last frame (with <see cref="Frames"/>).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Opens the window hidden (automation); drawing and screenshots still work.</summary>
    public bool Hidden { get; init; }
}
