namespace App.Startup;

/// <summary>The start profile (see <see cref="JitProfile"/>): recorded only by a run that holds its data folder, written at the run's end.</summary>
internal static class StartProfile
{
    public static void Begin(RunOptions options, string folder, BootState state)
    {
        if (state.FolderLock is not null && JitProfile.Start(folder, options.Headless))
        {
            state.Profile = (folder, options.Headless);
        }
    }

    public static void End(BootState state)
    {
        if (state.Profile is { } profile)
        {
            JitProfile.Finish(profile.Folder, profile.Headless);
        }
    }
}
