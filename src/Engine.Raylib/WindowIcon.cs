namespace Engine.Raylib;

/// <summary>
/// The game's icon on its window (the title bar, the task bar, the window switcher), read from the content beside
/// the program. macOS takes the bundle's icon instead and ignores this. A missing or unreadable file leaves the
/// system's default icon.
/// </summary>
internal static class WindowIcon
{
    /// <summary>Where the icon is: the program's own content, whichever content folder the run reads levels from.</summary>
    public static string PathOf(string baseDirectory) => Path.Combine(baseDirectory, "Content", "Resources", "icon.png");

    /// <summary>Sets the icon of the open window; whether one was set.</summary>
    public static bool Apply()
    {
        var path = PathOf(AppContext.BaseDirectory);
        if (!File.Exists(path))
        {
            return false;
        }
        var image = RL.LoadImage(path);
        if (!RL.IsImageValid(image))
        {
            return false;
        }
        // GLFW takes 32-bit RGBA pixels.
        RL.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
        RL.SetWindowIcon(image);
        RL.UnloadImage(image);
        return true;
    }
}
