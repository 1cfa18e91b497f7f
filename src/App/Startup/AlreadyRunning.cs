using Engine;
using Engine.Raylib;

namespace App.Startup;

/// <summary>A start refused because another copy holds the data folder.</summary>
internal static class AlreadyRunning
{
    /// <summary>
    /// A refused start says so in a window when a person started it: not headless, not a scripted run (bot, replay,
    /// a frame count or a screenshot), which would wait there for a key nobody presses.
    /// </summary>
    public static bool ShowsWindow(RunOptions options) =>
        !options.Headless && !options.Autoplay && options.Replay is null && options.Frames is null && options.Screenshot is null;

    /// <summary>The already-running notice, in the window opened for the game, on a runtime that never touches the data folder.</summary>
    public static void Show(string message, GameWindow window)
    {
        var scratch = SafeFile.CreateTempFolder("ricochet-run-notice-");
        try
        {
            var runtime = new Runtime();
            runtime.App.DataFolderName = GameHost.DataFolderName;
            runtime.App.PersistentDataPath = scratch;
            Content.Levels.AlreadyRunningNotice.Build(message);
            window.Run(runtime);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The terminal has the message already; a window that cannot open must not turn the refusal into a crash.
            Console.Error.WriteLine($"(the notice window could not open: {e.Message})");
        }
        finally
        {
            try
            {
                SafeFile.DeleteFolder(scratch);
            }
            catch (IOException)
            {
            }
        }
    }
}
