using Engine;
using Engine.Raylib;

namespace App.Startup;

/// <summary>The window of a run: how it opens, known before the boot, and the start trace's marks for its first frames.</summary>
internal static class StartWindow
{
    /// <summary>
    /// How the window opens, known before the boot: the anti-aliasing comes from --msaa or else from the
    /// settings file, read ahead of the boot that loads it properly.
    /// </summary>
    internal static WindowSettings SettingsFor(RunOptions options, string dataFolder, FirstFramesTrace? trace = null) =>
        SettingsFor(options, options.Msaa ?? Kernel.PlayerSettings.PeekMsaa(dataFolder), RemembersPlace(options) ? Kernel.PlayerSettings.PeekWindow(dataFolder) : null, trace);

    /// <summary>The game's own window remembers its place; a window of a given size, the editor's, a replay's or a screenshot's does not.</summary>
    internal static bool RemembersPlace(RunOptions options) =>
        options is { Edit: null, Replay: null, Screenshot: null, Width: RunOptions.DefaultWidth, Height: RunOptions.DefaultHeight };

    /// <summary>The window's settings for <paramref name="options"/>, with the anti-aliasing pick already made.</summary>
    internal static WindowSettings SettingsFor(RunOptions options, int? msaa, WindowPlace? place, FirstFramesTrace? trace) => new()
    {
        Width = place?.Width ?? options.Width,
        Height = place?.Height ?? options.Height,
        Place = place,
        RemembersPlace = RemembersPlace(options),
        Frames = options.Frames,
        ScreenshotPath = options.Screenshot is null ? null : Path.GetFullPath(options.Screenshot),
        TargetFps = options.Fps,
        Msaa = msaa,
        // A picture of frame N should show the same moment on every machine.
        FixedFrameTime = options.Screenshot is not null,
        FrameShown = trace is null ? null : trace.Frame,
    };

    /// <summary>
    /// The start trace's marks for the first frames and for the first frame that shows the start menu. The loader's
    /// callback moves the game to the start menu at the end of a frame, after its drawing, so the menu is first on
    /// screen in the frame after the one that ends in that state.
    /// </summary>
    internal sealed class FirstFramesTrace(string done)
    {
        private bool reached;
        private bool shown;

        /// <summary>Where the traced frames start from: a boot may have played some already.</summary>
        public void StartFrom(Runtime runtime) => reached = AtStartMenu(runtime);

        public void Frame(int frame)
        {
            if (frame < 10)
            {
                StartTrace.Mark($"frame {frame} {done}");
            }
            if (shown)
            {
                return;
            }
            if (reached)
            {
                shown = true;
                StartTrace.Mark(StartMenuShown);
            }
            reached = AtStartMenu(Runtime.Current);
        }

        private static bool AtStartMenu(Runtime runtime) => Boot.GameStateOf(runtime) == Models.GameState.StartMenu;
    }

    /// <summary>The start trace's mark for the start menu's first frame on screen.</summary>
    public const string StartMenuShown = "start menu shown";
}
