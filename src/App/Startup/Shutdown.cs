using Engine;
using Engine.Raylib;

namespace App.Startup;

/// <summary>The end of every run, also of one whose boot failed or that threw: in this order, the lock last.</summary>
internal static class Shutdown
{
    public static void Run(GameWindow? window, BootState state, RunErrors errors)
    {
        window?.Close();
        state.Runtime?.App.RaiseQuitting();
        state.Recording?.SaveRun();
        AudioFile.Finish(state);
        StartProfile.End(state);
        errors.Dispose();
        Log.CloseFile();
        state.FolderLock?.Dispose();
    }
}
