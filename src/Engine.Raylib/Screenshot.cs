using Raylib_cs;

namespace Engine.Raylib;

/// <summary>Writes what has been drawn so far this frame to a PNG.</summary>
internal static class Screenshot
{
    /// <summary>Call inside the frame, before EndDrawing. False (logged) when the file cannot be written.</summary>
    public static bool Save(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot '{path}': cannot create its folder: {e.Message}");
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            if (!RL.ExportImage(image, path))
            {
                Log.Error($"Screenshot '{path}' could not be written.");
                return false;
            }
        }
        finally
        {
            RL.UnloadImage(image);
        }
        Log.Info($"Screenshot written to {path}");
        return true;
    }
}
