using Engine;

namespace App.Startup;

/// <summary>One game per data folder: the lock, taken first, and what the player is told when it cannot be had.</summary>
internal static class FolderLock
{
    /// <summary>
    /// Takes the data folder's lock into <paramref name="state"/>; an exit code (with its message written) when the
    /// run cannot go on, else null, also when the folder cannot take a lock and the run plays without one.
    /// </summary>
    public static int? Take(RunOptions options, string folder, BootState state)
    {
        // Taken before the log file so a refused start leaves the other run's log alone.
        try
        {
            state.FolderLock = DataFolderLock.Acquire(folder);
        }
        catch (DataFolderInUseException e)
        {
            Console.Error.WriteLine(e.Message);
            state.InUse = e.Message;
            return ExitCodes.BadArguments;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!Directory.Exists(folder))
            {
                Console.Error.WriteLine($"Cannot use the data folder '{options.DataDir}': {e.Message}");
                return ExitCodes.BadArguments;
            }
            // A folder that cannot take the lock file cannot take saves either: two runs cannot overwrite each
            // other there, and the game plays with its progress in memory.
            Console.Error.WriteLine($"warning: the data folder '{folder}' cannot be locked ({e.Message}); playing without it.");
            state.LockProblem = e.Message;
        }
        return null;
    }

    /// <summary>The player sees it, not only the terminal: a folder without its lock, or the lock taken by another copy later.</summary>
    public static void TellProblems(Runtime runtime, BootState state)
    {
        if (state.LockProblem is not null)
        {
            Log.Warning($"The data folder cannot be locked ({state.LockProblem}); a second copy of the game could start beside this one.");
            runtime.App.ShowNotice(DataFolderLock.UnlockedNotice);
        }
        state.FolderLock?.Lost += runtime.App.ShowNotice;
    }
}
