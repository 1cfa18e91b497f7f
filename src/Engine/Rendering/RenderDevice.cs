namespace Engine.Rendering;

/// <summary>
/// What draws this runtime's frames, as the window found it when it opened: the GL renderer's name and whether it
/// rasterises on the CPU. Headless runs leave it as made (no renderer, not software). Settings read it to warn
/// where a choice will be slow.
/// </summary>
public sealed class RenderDevice
{
    /// <summary>The GL renderer string; empty without a window.</summary>
    public string Renderer { get; set; } = "";

    /// <summary>True when frames are drawn by a software rasteriser, where anti-aliasing costs a large part of each frame.</summary>
    public bool Software { get; set; }

    public static RenderDevice Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Local<RenderDevice>();
    }
}
