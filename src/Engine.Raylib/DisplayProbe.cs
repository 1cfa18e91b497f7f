using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Whether a window can be opened. Raylib ends the process natively when it finds no display, so the host asks
/// first and refuses with a message instead.
/// </summary>
public static class DisplayProbe
{
    public static bool IsAvailable(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x11))
        {
            // The packaged raylib speaks X11 only and ends the process natively on a Wayland-only session; a
            // Wayland desktop with XWayland sets DISPLAY too.
            reason = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "neither DISPLAY nor WAYLAND_DISPLAY is set"
                : "only a Wayland display is set (WAYLAND_DISPLAY), and the window needs X11: enable XWayland so that DISPLAY is set";
            return false;
        }
        if (!CanOpenX11Display())
        {
            reason = $"cannot connect to the X display '{x11}'";
            return false;
        }
        return true;
    }

    /// <summary>Opens and closes a connection; a DISPLAY naming a dead server would otherwise crash raylib too.</summary>
    private static unsafe bool CanOpenX11Display()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib))
        {
            // Without Xlib raylib cannot open an X window either.
            return false;
        }
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open)
                || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            {
                return false;
            }
            var display = ((delegate* unmanaged<nint, nint>)open)(0);
            if (display == 0)
            {
                return false;
            }
            ((delegate* unmanaged<nint, int>)close)(display);
            return true;
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
