namespace App.Startup;

/// <summary>
/// The window and the boot side by side. Opening the window is mostly waiting for the display server and takes
/// about as long as the boot, so the boot runs on a thread of its own (it makes no GL calls and nothing else
/// touches the runtime meanwhile) while this thread opens the window, which it then runs the game in.
/// </summary>
internal static class SideBySide
{
    /// <summary>
    /// Runs <paramref name="boot"/> on its own thread while this one runs <paramref name="open"/>, which is told
    /// whether the boot is still running; returns the boot's result once both are done. The boot's failure is
    /// thrown once it has ended, else the window's.
    /// </summary>
    public static T Run<T>(Func<T> boot, Action<Func<bool>> open, RunErrors errors)
    {
        var booting = Task.Factory.StartNew(
            () =>
            {
                errors.BootStarted();
                return boot();
            },
            CancellationToken.None,
            TaskCreationOptions.LongRunning,
            TaskScheduler.Default);
        Exception? notOpened = null;
        try
        {
            open(() => !booting.IsCompleted);
        }
        catch (Exception e)
        {
            notOpened = e;
        }
        T booted;
        try
        {
            booted = booting.GetAwaiter().GetResult();
        }
        finally
        {
            errors.BootEnded();
        }
        if (notOpened is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(notOpened);
        }
        return booted;
    }
}
