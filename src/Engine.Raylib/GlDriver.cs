using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>The GL driver behind the window, read once a context is current (raylib does not expose GL_RENDERER).</summary>
public static class GlDriver
{
    private const uint GlRenderer = 0x1F01;

    /// <summary>GL_RENDERER of the current context, or "" when the GL library or the context is not there.</summary>
    public static unsafe string Renderer()
    {
        var name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var lib) || !NativeLibrary.TryGetExport(lib, "glGetString", out var export))
        {
            return "";
        }
        var glGetString = (delegate* unmanaged<uint, byte*>)export;
        var text = glGetString(GlRenderer);
        return text is null ? "" : Marshal.PtrToStringUTF8((nint)text) ?? "";
    }

    /// <summary>
    /// Starts loading the GL driver's libraries on a thread of their own, for a window that is about to open. Mesa's
    /// driver and the compiler it brings take about 40 ms to load, a quarter of opening the window; loaded while the
    /// window sets up its X connection and the game boots, they are there when the window asks for them. Only for an X
    /// display with Mesa (where every hardware and software driver is one library); elsewhere nothing happens. The
    /// loader holds the process's library lock meanwhile, so a thread that loads a library of its own (or starts a
    /// thread) waits for it: start this after such steps of the start. Once a process.
    /// </summary>
    public static void LoadSoon()
    {
        if (Interlocked.Exchange(ref loading, 1) != 0)
        {
            return;
        }
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return;
        }
        // A vendor named for the GL dispatch (such as nvidia) brings its own driver.
        var vendor = Environment.GetEnvironmentVariable("__GLX_VENDOR_LIBRARY_NAME");
        if (!string.IsNullOrEmpty(vendor) && !vendor.Equals("mesa", StringComparison.OrdinalIgnoreCase))
        {
            return;
        }
        new Thread(LoadDriver) { IsBackground = true, Name = "GL driver load" }.Start();
    }

    private static int loading;

    private static void LoadDriver()
    {
        // Each library stays loaded: the window loads them again by name and finds them there.
        foreach (var name in (ReadOnlySpan<string>)["libGL.so.1", "libGLX_mesa.so.0"])
        {
            if (!NativeLibrary.TryLoad(name, out _))
            {
                return;
            }
        }
        if (MesaDriver() is { } driver)
        {
            NativeLibrary.TryLoad(driver, out _);
        }
    }

    /// <summary>
    /// Mesa's software driver, the same file as its hardware ones: in the folders named by LIBGL_DRIVERS_PATH, else
    /// in the usual places.
    /// </summary>
    private static string? MesaDriver()
    {
        var triplet = RuntimeInformation.OSArchitecture switch
        {
            Architecture.X64 => "x86_64-linux-gnu",
            Architecture.Arm64 => "aarch64-linux-gnu",
            _ => null,
        };
        var folders = Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH") is { Length: > 0 } given
            ? given.Split(':', StringSplitOptions.RemoveEmptyEntries)
            : [triplet is null ? "/usr/lib/dri" : $"/usr/lib/{triplet}/dri", "/usr/lib64/dri", "/usr/lib/dri"];
        foreach (var folder in folders)
        {
            var path = Path.Combine(folder, "swrast_dri.so");
            if (File.Exists(path))
            {
                return path;
            }
        }
        return null;
    }

    /// <summary>Whether the renderer rasterises on the CPU (Mesa's llvmpipe, softpipe, swrast; Windows' basic renderer).</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("software", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("Basic Render", StringComparison.OrdinalIgnoreCase);
}
