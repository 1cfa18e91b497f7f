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

    /// <summary>Frames per second to aim for; null keeps Application.targetFrameRate (60 when unset); 0 = no cap.</summary>
    public int? TargetFps { get; init; }

    /// <summary>Every frame advances exactly 1/60 s instead of the measured time (repeatable screenshots).</summary>
    public bool FixedFrameTime { get; init; }

    /// <summary>Anti-aliasing samples, 0 or 4; null picks 4 on a hardware GL driver and 0 on a software rasteriser.</summary>
    public int? Msaa { get; init; }

    /// <summary>Called after each frame has been drawn, with the frame's number from 0 (tools, the start trace).</summary>
    public Action<int>? FrameShown { get; init; }

    /// <summary>Where to open, as the last run left it: size, place and fullscreen, fitted to the monitors there are now.</summary>
    public WindowPlace? Place { get; init; }

    /// <summary>Keeps <see cref="AppInfo.WindowPlace"/> up to date while the window runs, so the game can remember it.</summary>
    public bool RemembersPlace { get; init; }

    /// <summary>
    /// A recording watched under the viewer's control (pause, step, speed, seeking on the timeline): it says how
    /// many frames each window frame plays, and the window draws its badge and timeline. <see cref="Frames"/> is
    /// then not used: the window stays on the recording's last frame until it is closed.
    /// </summary>
    public IPlayback? Playback { get; init; }

    /// <summary>Whether to open the sound device.</summary>
    public bool Audio { get; init; } = true;
}
