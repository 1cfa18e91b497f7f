using Raylib_cs;

namespace Engine.Raylib;

/// <summary>Writes what has been drawn so far this frame to a PNG.</summary>
internal static class Screenshot
{
    /// <summary>
    /// Call inside the frame, before EndDrawing. False when the file cannot be written: logged as an error (which
    /// fails the run) for a screenshot the command line asked for, as a warning for the player's F12. raylib only
    /// encodes the pixels in memory; the file is written by the safe-file layer.
    /// </summary>
    public static bool Save(string path, bool fromCommandLine = true)
    {
        void Fail(string message)
        {
            if (fromCommandLine)
            {
                Log.Error(message);
            }
            else
            {
                Log.Warning(message);
            }
        }

        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                SafeFile.CreateNamedFolder(dir);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail($"Screenshot '{path}': cannot create its folder: {e.Message}");
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            // Encoded in memory and written by .NET: raylib's own file export mangles non-ASCII paths.
            var png = Encode(image);
            if (png is null)
            {
                Fail($"Screenshot '{path}' could not be encoded.");
                return false;
            }
            // Nothing planted at the name is followed. The command line's path is the user's: anything there but a
            // plain file is refused. In the data folder (F12) a planted entry is moved aside.
            if (fromCommandLine)
            {
                SafeFile.WriteNamedFile(path, png);
            }
            else
            {
                SafeFile.WriteReplace(path, png);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail($"Screenshot '{path}' could not be written: {e.Message}");
            return false;
        }
        finally
        {
            RL.UnloadImage(image);
        }
        Log.Info($"Screenshot written to {path}");
        return true;
    }

    private static unsafe byte[]? Encode(Image image)
    {
        var size = 0;
        byte* data;
        fixed (byte* ext = ".png\0"u8)
        {
            data = RL.ExportImageToMemory(image, (sbyte*)ext, &size);
        }
        if (data is null || size <= 0)
        {
            return null;
        }
        try
        {
            return new ReadOnlySpan<byte>(data, size).ToArray();
        }
        finally
        {
            RL.MemFree(data);
        }
    }
}
