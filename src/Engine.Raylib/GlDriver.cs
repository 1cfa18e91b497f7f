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

    /// <summary>Whether the renderer rasterises on the CPU (Mesa's llvmpipe, softpipe, swrast; Windows' basic renderer).</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("software", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("Basic Render", StringComparison.OrdinalIgnoreCase);
}
