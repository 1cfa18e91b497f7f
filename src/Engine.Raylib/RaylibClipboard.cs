namespace Engine.Raylib;

/// <summary>The desktop's clipboard through the window (only valid while it is open, on its thread).</summary>
internal sealed class RaylibClipboard : Clipboard
{
    public override string Text
    {
        get => Raylib_cs.Raylib.GetClipboardText_() ?? "";
        set => Raylib_cs.Raylib.SetClipboardText(value ?? "");
    }
}
