/*
 * Plays one level headless in the test process while the data folder's lock is refused or
 * replaced, then looks at the exit code, the notice and the files. Play runs the game and hands
 * back its runtime, so the tests can inspect the state after the end. The lock trouble comes from
 * an injected file fault around the run in one test, and from the prepare callback inside the run
 * in the other.
 */
using App;
using Controllers;
using Engine;
using Engine.Tests.IO;

namespace App.Tests;

/// <summary>Whole runs whose data-folder lock cannot be taken, or is taken from them while they play.</summary>
[Collection(nameof(GameHost))]
public sealed class LockNoticeRunTests
{
    /// <summary>
    /// The runtime is caught from the callback GameHost.Run invokes, and prepare runs in that same
    /// callback. A run that ended before it would leave the runtime null.
    /// </summary>
    private static (int Code, Runtime Runtime, string Stderr) Play(string dir, Action<Runtime>? prepare = null)
    {
        Runtime? runtime = null;
        var (code, stderr) = QuietRun.Of(() => GameHost.Run(new RunOptions { Headless = true, Autoplay = true, Levels = 1, DataDir = dir }, rt =>
        {
            runtime = rt;
            prepare?.Invoke(rt);
        }));
        return (code, runtime!, stderr);
    }

    [UnixFact]
    public void ALockFileThatCannotBeOpened_IsToldToThePlayer_AndTheGamePlaysOn()
    {
        using var folder = new TestFolder();
        var lockFile = Path.Combine(folder.Path, DataFolderLock.FileName);
        (int Code, Runtime Runtime, string Stderr) run;
        // Only opening the lock file fails; null lets other file operations through. The fault
        // ends with the block, before the log is read.
        using (FileFaults.Inject((op, p) => op == FileOperation.Open && p == lockFile ? new UnauthorizedAccessException($"Access to the path '{p}' is denied.") : null))
        {
            run = Play(folder.Path);
        }
        Assert.True(run.Code == ExitCodes.Success, run.Stderr);
        Assert.Equal(DataFolderLock.UnlockedNotice, run.Runtime.App.Notice);
        Assert.Contains("cannot be locked", File.ReadAllText(Path.Combine(folder.Path, "log.txt")), StringComparison.Ordinal);
    }

    [UnixFact]
    public void ALockFileSwappedWhileTheGameRuns_ByASecondCopy_StopsTheSavesAndTellsThePlayer()
    {
        using var folder = new TestFolder();
        var dir = folder.Path;
        var lockFile = Path.Combine(dir, DataFolderLock.FileName);
        File.WriteAllText(Path.Combine(dir, "GameModel.save"), "{\"Level\":2,\"Money\":40}");
        DataFolderLock? second = null;
        try
        {
            // On Unix an open file can be renamed, so the game keeps its lock on the moved file
            // while the second copy locks a new one at the old path.
            var run = Play(dir, _ =>
            {
                // The lock file moved away, and a second copy started on a new one.
                File.Move(lockFile, lockFile + ".old");
                second = DataFolderLock.Acquire(dir);
            });
            Assert.True(run.Code == ExitCodes.Success, run.Stderr);
            Assert.Equal(DataFolderLock.LostNotice, run.Runtime.App.Notice);
            // The lookups below are static and take no runtime, so this run's is made current
            // first.
            run.Runtime.MakeCurrent();
            Assert.True(Kernel.SaveHealth.Current.IsFailing);
            // The level was won in memory; the second copy's file was not overwritten.
            Assert.Equal(3, EngineObject.FindFirst<GameController>(true)!.GameModel.Level);
            Assert.Equal("{\"Level\":2,\"Money\":40}", File.ReadAllText(Path.Combine(dir, "GameModel.save")));
        }
        finally
        {
            // Held until the assertions are done; still null if the run failed before the
            // callback.
            second?.Dispose();
        }
    }
}
