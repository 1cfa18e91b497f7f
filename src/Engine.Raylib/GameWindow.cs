using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// The desktop window: opens it, runs the runtime's frames with the measured (clamped) frame time, draws the
/// scene through the runtime's draw hook, and closes everything when the window or the game asks to stop.
/// All raylib calls happen on the thread that calls <see cref="Run"/>.
/// </summary>
public sealed partial class GameWindow
{
    private readonly Runtime runtime;
    private readonly WindowSettings settings;

    public GameWindow(Runtime runtime, WindowSettings settings)
    {
        this.runtime = runtime;
        this.settings = settings;
    }

    /// <summary>Runs until the window closes, the game quits or the frame budget is spent. False when a screenshot failed.</summary>
    public bool Run()
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (settings.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }
        RL.SetConfigFlags(flags);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(settings.Width, settings.Height, settings.Title);
        RL.SetExitKey(KeyboardKey.Null);
        var ok = true;
        try
        {
            var frame = 0;
            while (!RL.WindowShouldClose() && !runtime.App.QuitRequested)
            {
                var last = settings.Frames is { } n && frame + 1 >= n;
                RL.BeginDrawing();
                RL.ClearBackground(RColor.SkyBlue);
                runtime.Frame(frame == 0 ? 1f / 60f : RL.GetFrameTime());
                Overlays.AdOverlayDrawer.Draw(runtime);
                if (last && settings.ScreenshotPath is { } path)
                {
                    ok &= Screenshot.Save(path);
                }
                RL.EndDrawing();
                frame++;
                if (last)
                {
                    break;
                }
            }
        }
        finally
        {
            RL.CloseWindow();
        }
        return ok;
    }
}
