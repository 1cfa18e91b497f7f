using System.Diagnostics;
using Engine.Audio;
using Engine.Raylib.Rendering;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// The desktop window: opens it, installs the window's input and sound, runs the runtime's frames with the
/// measured frame time (clamped by the runtime), and draws at the frame's draw point: the 3D scene, then the
/// UI, then the overlays (advertisements, then the performance overlay). F11 toggles fullscreen, F12 saves a screenshot into the data folder, F3 shows the
/// performance overlay. All raylib calls happen on the thread that calls <see cref="Open"/> and <see cref="Run(Runtime)"/>.
/// </summary>
public sealed partial class GameWindow
{
    private const float DefaultFrameTime = 1f / 60f;

    private WindowSettings settings;
    private readonly Runtime? given;
    private Runtime runtime = null!;
    private bool open;
    private readonly SceneRenderer scene = new();
    private readonly RaylibAudioOutput audio = new();
    private ClockedAudioOutput? clockedAudio;
    private string rendererName = "";
    private readonly FrameStats stats = new();
    private readonly PerformanceOverlay overlay;
    private readonly Overlays.NoticeDrawer notice = new();
    private int appliedFps = int.MinValue;
    private bool screenshotOk = true;
    private bool lastFrame;
    private long sceneTicks;
    private long uiTicks;
    private int drawnFrames;
    private long steadyBytes;
    private int steadyFrames;

    public GameWindow(Runtime runtime, WindowSettings settings)
        : this(settings)
    {
        given = runtime;
    }

    /// <summary>A window whose runtime comes later, in <see cref="Run(Runtime)"/>: it can open while the game boots.</summary>
    public GameWindow(WindowSettings settings)
    {
        this.settings = settings;
        overlay = new PerformanceOverlay(stats);
    }

    /// <summary>
    /// A window has been opened in this process. raylib then treats the GPU as ready for good, also after the
    /// window closed, so loading a font or a texture afterwards would upload to a context that is gone.
    /// </summary>
    internal static bool OpenedInThisProcess { get; private set; }

    /// <summary>
    /// Hears what the mixer plays (a sound file): the device's mix when there is a device, else the mixer runs on
    /// the game's clock so the file still holds the run's sound. Set before <see cref="Run(Runtime)"/>.
    /// </summary>
    public IAudioTap? AudioTap { get; set; }

    /// <summary>How the window opens and runs: as made, or as the last <see cref="Run(Runtime, WindowSettings)"/> gave.</summary>
    public WindowSettings Settings => settings;

    /// <summary>Median frame time in milliseconds over the run (from the end of one frame to the end of the next).</summary>
    public double MedianFrameMilliseconds => stats.MedianMilliseconds;

    /// <summary>
    /// Opens the window now, on the thread that will run it; <see cref="Run()"/> opens it when this was not called.
    /// Opening takes about as long as the game's boot, so the host boots on another thread meanwhile.
    /// </summary>
    public void Open()
    {
        if (open)
        {
            return;
        }
        Ui.FontAtlases.BakeSoon();
        StartTrace.Mark("window opening");
        OpenWindow();
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(160, 240);
        WindowIcon.Apply();
        open = true;
        StartTrace.Mark("window open");
    }

    /// <summary>
    /// Gets the open window ready for its first frame while the game still boots: the sound device, the scene's
    /// and the UI's shaders, meshes and fonts, and, for as long as <paramref name="stillBooting"/> says the game is
    /// not ready, a first draw with them that nobody sees (the driver's compiling on a first draw, done while
    /// waiting; once the game is ready the first frame does it instead, which costs less than a whole warm-up).
    /// <see cref="Run(Runtime)"/> does what this has not.
    /// </summary>
    public void Prepare(Func<bool>? stillBooting = null)
    {
        if (!open || scene.Ready)
        {
            return;
        }
        LoadDevices();
        RL.BeginDrawing();
        scene.WarmUp(stillBooting ?? Always);
        RL.EndDrawing();
        StartTrace.Mark("window prepared");
    }

    private static bool Always() => true;

    /// <summary>The sound device and the scene's and the UI's shaders, meshes and fonts, once.</summary>
    private void LoadDevices()
    {
        if (scene.Ready)
        {
            return;
        }
        if (settings.Audio)
        {
            audio.Open();
        }
        scene.Load();
        Ui.UiDrawer.EnsureResources();
    }

    /// <summary>
    /// Closes the window and lets go of what was loaded for it: at the end of a run, or for a window opened by
    /// <see cref="Open"/> that will not run (the boot failed).
    /// </summary>
    public void Close()
    {
        if (!open)
        {
            return;
        }
        // What was loaded for this window goes with it; the UI's fonts and textures are kept process-wide and
        // would otherwise point into a context that is gone when the next window opens.
        scene.Unload();
        Ui.UiDrawer.Unload();
        GpuTextures.UnloadAll();
        audio.Close();
        open = false;
        RL.CloseWindow();
    }

    /// <summary>Runs the runtime given at construction; see <see cref="Run(Runtime)"/>.</summary>
    public bool Run() => Run(given ?? throw new InvalidOperationException("This window was made without a runtime: call Run(runtime)."));

    /// <summary>
    /// Runs <paramref name="game"/> with <paramref name="run"/>'s frame budget, pace, screenshot and sound, for a
    /// window opened before they were known; it must open the same way (size, title, anti-aliasing, hidden).
    /// </summary>
    public bool Run(Runtime game, WindowSettings run)
    {
        ArgumentNullException.ThrowIfNull(run);
        if (run.Width != settings.Width || run.Height != settings.Height || run.Title != settings.Title || run.Msaa != settings.Msaa || run.Hidden != settings.Hidden
            || run.Place != settings.Place)
        {
            throw new ArgumentException("The run's window settings open another window than the one opened.", nameof(run));
        }
        settings = run;
        return Run(game);
    }

    /// <summary>Runs until the window closes, the game quits or the frame budget is spent. False when a requested screenshot failed.</summary>
    public bool Run(Runtime game)
    {
        ArgumentNullException.ThrowIfNull(game);
        runtime = game;
        // The runtime may have been built on another thread; the window's thread runs it from here on.
        runtime.MakeCurrent();
        Open();
        if (settings.TargetFps is { } fps)
        {
            runtime.Clock.TargetFrameRate = fps;
        }
        var previousInput = runtime.Input;
        runtime.Input = new RaylibInput(watchWindow: !settings.Hidden);
        var previousClipboard = runtime.Get<Clipboard>();
        runtime.Set<Clipboard>(new RaylibClipboard());
        LoadDevices();
        AudioSystem.Output = audio;
        if (AudioTap is { } tap)
        {
            if (audio.IsAvailable)
            {
                audio.Mixer.Tap = tap;
            }
            else
            {
                clockedAudio = new ClockedAudioOutput();
                clockedAudio.Mixer.Tap = tap;
                AudioSystem.Output = clockedAudio;
            }
        }
        var device = Engine.Rendering.RenderDevice.Of(runtime);
        device.Renderer = rendererName;
        device.Software = GlDriver.IsSoftware(rendererName);
        runtime.DrawHook = DrawFrame;
        try
        {
            Loop();
        }
        finally
        {
            runtime.DrawHook = null;
            runtime.Input = previousInput;
            runtime.Set(previousClipboard);
            AudioSystem.Output = new SilentAudioOutput();
            audio.Mixer.Tap = null;
            clockedAudio = null;
            Close();
            if (stats.Count > 0)
            {
                Log.Info($"Frame time: median {stats.MedianMilliseconds:0.00} ms over {stats.Count} frames.");
            }
            if (drawnFrames > 0)
            {
                // CPU time spent issuing draws; the GPU (or llvmpipe) work shows up in the frame time.
                var perFrame = 1000.0 / Stopwatch.Frequency / drawnFrames;
                Log.Debug($"Draw calls issued per frame: scene {sceneTicks * perFrame:0.00} ms, UI {uiTicks * perFrame:0.00} ms.");
            }
            if (steadyFrames > 0)
            {
                Log.Debug($"Managed allocations after warm-up: {steadyBytes} bytes over {steadyFrames} frames.");
            }
        }
        return screenshotOk;
    }

    /// <summary>
    /// Opens the window. Without a sample count asked for, it opens without anti-aliasing, reads the GL driver and
    /// reopens with 4× only on a hardware one: on a software rasteriser 4× costs about a third of the frame.
    /// </summary>
    private void OpenWindow()
    {
        // High-DPI: on a scaled display the window opens at the display's scale and the UI is laid out for the
        // pixels there are, so text and lines are drawn at that size rather than stretched.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (settings.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(settings.Msaa is 4 ? flags | ConfigFlags.Msaa4xHint : flags);
        OpenedInThisProcess = true;
        DropRaylibFileWrites();
        RL.InitWindow(settings.Width, settings.Height, settings.Title);
        var renderer = GlDriver.Renderer();
        rendererName = renderer;
        var samples = settings.Msaa ?? (GlDriver.IsSoftware(renderer) ? 0 : 4);
        if (settings.Msaa is null && samples == 4)
        {
            RL.CloseWindow();
            RL.SetConfigFlags(flags | ConfigFlags.Msaa4xHint);
            RL.InitWindow(settings.Width, settings.Height, settings.Title);
        }
        Log.Info($"GL renderer '{renderer}', anti-aliasing {(samples == 4 ? "4x" : "off")}.");
        PlaceWindow();
    }

    private int placedX;
    private int placedY;
    private int placedWidth;
    private int placedHeight;
    private bool placedFullscreen;

    /// <summary>Moves the new window to its remembered place, fitted to the monitors there are now.</summary>
    private void PlaceWindow()
    {
        if (settings.Place is not { } remembered || settings.Hidden)
        {
            return;
        }
        var monitors = new List<MonitorArea>();
        for (var i = 0; i < RL.GetMonitorCount(); i++)
        {
            var at = RL.GetMonitorPosition(i);
            monitors.Add(new MonitorArea((int)at.X, (int)at.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i)));
        }
        // The size is kept as raylib's screen size, which on a scaled display is the display's pixels divided by its
        // scale; the window opened at that size times the scale, and the monitors and the window's own size
        // calls count pixels (macOS counts points throughout).
        var scale = OperatingSystem.IsMacOS() ? 1f : Math.Max(1f, RL.GetWindowScaleDPI().X);
        var wanted = remembered with { Width = (int)MathF.Round(remembered.Width * scale), Height = (int)MathF.Round(remembered.Height * scale) };
        var place = WindowFit.Fit(wanted, monitors);
        (placedX, placedY) = (place.X, place.Y);
        (placedWidth, placedHeight) = ((int)MathF.Round(place.Width / scale), (int)MathF.Round(place.Height / scale));
        if (place.Width != wanted.Width || place.Height != wanted.Height)
        {
            RL.SetWindowSize(place.Width, place.Height);
        }
        RL.SetWindowPosition(place.X, place.Y);
        if (place.Fullscreen)
        {
            RL.ToggleBorderlessWindowed();
        }
        Log.Info($"Window placed at {place.X},{place.Y}, {place.Width}x{place.Height}{(place.Fullscreen ? ", fullscreen" : "")}.");
    }

    private bool closeAsked;

    /// <summary>
    /// True when the window is to close: the close button was pressed and the app lets it (it may ask the player
    /// first, see <see cref="AppInfo.CloseGuard"/>, and then quits itself). A press is asked about once.
    /// </summary>
    private bool Closing()
    {
        if (!RL.WindowShouldClose())
        {
            closeAsked = false;
            return false;
        }
        if (closeAsked)
        {
            return false;
        }
        closeAsked = true;
        return runtime.App.CloseRequested();
    }

    /// <summary>
    /// Keeps the app's record of the window's place up to date: the windowed place and size (kept as they were
    /// while the window is fullscreen or minimised), and whether it is fullscreen. Allocates only on a change.
    /// </summary>
    private void TrackPlace()
    {
        if (!settings.RemembersPlace || settings.Hidden || RL.IsWindowMinimized())
        {
            return;
        }
        var fullscreen = RL.IsWindowState(ConfigFlags.BorderlessWindowMode) || RL.IsWindowFullscreen();
        var (x, y, w, h) = (placedX, placedY, placedWidth, placedHeight);
        if (!fullscreen)
        {
            var at = RL.GetWindowPosition();
            (x, y, w, h) = ((int)at.X, (int)at.Y, RL.GetScreenWidth(), RL.GetScreenHeight());
        }
        if (runtime.App.WindowPlace is not null && (x, y, w, h, fullscreen) == (placedX, placedY, placedWidth, placedHeight, placedFullscreen))
        {
            return;
        }
        (placedX, placedY, placedWidth, placedHeight, placedFullscreen) = (x, y, w, h, fullscreen);
        if (w > 0 && h > 0)
        {
            runtime.App.WindowPlace = new WindowPlace { X = x, Y = y, Width = w, Height = h, Fullscreen = fullscreen };
        }
    }

    /// <summary>
    /// raylib answers F12 (and Ctrl+F12) with a capture of its own, written to the working directory it saw when
    /// the window opened; our F12 already saves into the data folder, and the game writes no file through raylib
    /// (pictures are encoded in memory and written by <see cref="SafeFile"/>). So every file raylib would write is
    /// dropped here: its capture never lands in the player's directory, and the process's working directory is
    /// never changed, which other threads resolve paths against. Set before the window opens, once per process.
    /// </summary>
    private static unsafe void DropRaylibFileWrites()
    {
        if (raylibWritesDropped)
        {
            return;
        }
        RL.SetSaveFileDataCallback(&DropFileWrite);
        raylibWritesDropped = true;
    }

    private static bool raylibWritesDropped;

    /// <summary>Reports success, so raylib prints no warning, and writes nothing.</summary>
    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static unsafe CBool DropFileWrite(sbyte* fileName, void* data, int size) => true;

    private void Loop()
    {
        // Frames are counted from the runtime's first: a host may have played some before the window opened
        // (undrawn), and a frame budget or a screenshot of frame N still means the game's frame N.
        var first = runtime.Clock.FrameCount;
        var frame = first;
        var clock = Stopwatch.StartNew();
        long allocatedAtWarmUp = 0;
        while (!runtime.App.QuitRequested && !Closing())
        {
            ApplyTargetFps();
            lastFrame = settings.Frames is { } n && frame + 1 >= n;
            var dt = frame == first || settings.FixedFrameTime ? DefaultFrameTime : RL.GetFrameTime();
            if (settings.Playback is { } playback)
            {
                PlayBack(playback, dt);
            }
            else
            {
                runtime.Frame(dt);
            }
            TrackPlace();
            settings.FrameShown?.Invoke(frame);
            audio.Update();
            clockedAudio?.Advance(runtime.Clock.UnscaledDeltaTime);
            var ms = clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            if (frame > first)
            {
                stats.Add(ms);
            }
            frame++;
            // Frames after the first second should allocate nothing; the log reports what they did.
            if (frame == 60)
            {
                allocatedAtWarmUp = GC.GetAllocatedBytesForCurrentThread();
            }
            else if (frame > 60)
            {
                steadyBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedAtWarmUp;
                steadyFrames = frame - 60;
            }
            if ((lastFrame || settings.Frames is 0) && settings.Playback is null)
            {
                break;
            }
        }
    }

    /// <summary>
    /// One window frame of a watched recording: the viewer's controls from the window's own keys and mouse, then
    /// as many of the recording's frames as the playback asks for, drawing only the last (none: the last picture
    /// is drawn again, which also keeps the window's events coming).
    /// </summary>
    private void PlayBack(IPlayback playback, float dt)
    {
        var controls = Overlays.PlaybackDrawer.ReadControls();
        var frames = playback.Advance(controls, RL.GetFrameTime());
        if (!ReferenceEquals(playback.Runtime, runtime))
        {
            // A seek backwards started the recording over in a fresh runtime.
            runtime.DrawHook = null;
            runtime = playback.Runtime;
            runtime.MakeCurrent();
        }
        if (frames <= 0)
        {
            DrawFrame(runtime);
            return;
        }
        runtime.DrawHook = null;
        for (var i = 1; i < frames; i++)
        {
            runtime.Frame(dt);
        }
        runtime.DrawHook = DrawFrame;
        runtime.Frame(dt);
    }

    private void ApplyTargetFps()
    {
        var want = runtime.Clock.TargetFrameRate;
        if (want < 0)
        {
            want = 60;
        }
        if (want != appliedFps)
        {
            RL.SetTargetFPS(want);
            appliedFps = want;
        }
    }

    /// <summary>The runtime's draw point: everything for this frame, between BeginDrawing and EndDrawing.</summary>
    private void DrawFrame(Runtime rt)
    {
        RL.BeginDrawing();
        try
        {
            var t0 = Stopwatch.GetTimestamp();
            var ui = Ui.UiDrawer.Prepare(rt);
            // Under an opaque full-screen image (the loading screen) the 3D view cannot show.
            if (Ui.UiDrawer.HidesScene(ui))
            {
                scene.Skip();
            }
            else
            {
                scene.Draw(rt);
            }
            var t1 = Stopwatch.GetTimestamp();
            DrawUi(ui);
            var t2 = Stopwatch.GetTimestamp();
            sceneTicks += t1 - t0;
            uiTicks += t2 - t1;
            drawnFrames++;
            Overlays.AdOverlayDrawer.Draw(rt);
            if (settings.Playback is { } playback)
            {
                Overlays.PlaybackDrawer.Draw(playback);
            }
            HandleHotkeys(rt);
            overlay.Draw(rt, scene.DrawCalls);
            notice.Draw(rt);
            if (lastFrame && settings.ScreenshotPath is { } path)
            {
                screenshotOk &= Screenshot.Save(path);
            }
        }
        finally
        {
            RL.EndDrawing();
        }
    }

    /// <summary>The UI toolkit's canvases, over the 3D view and under the overlays.</summary>
    private static void DrawUi(Engine.UI.UiWorld ui)
    {
        Ui.UiDrawer.Draw(ui);
    }

    private void HandleHotkeys(Runtime rt)
    {
        var input = rt.Input;
        if (input.GetKeyDown(Key.F11))
        {
            RL.ToggleBorderlessWindowed();
        }
        if (input.GetKeyDown(Key.F3))
        {
            overlay.Visible = !overlay.Visible;
        }
        if (input.GetKeyDown(Key.F12))
        {
            var file = Path.Combine(rt.App.PersistentDataPath, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
            // The picture is taken before the notice is drawn, so the notice is never in it.
            rt.App.ShowNotice(Screenshot.Save(file, fromCommandLine: false) ? "Screenshot saved: " + Path.GetFileName(file) : "Screenshot failed (see the log)");
        }
    }
}
