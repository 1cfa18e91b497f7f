using Engine;

namespace App.Startup;

/// <summary>The run's data folder as an absolute path, read once before anything starts: --data-dir, else the user's default.</summary>
internal static class FolderPath
{
    public static string Of(RunOptions options) => Path.GetFullPath(options.DataDir ?? AppInfo.DefaultDataPath(GameHost.DataFolderName));
}
