/*
 * Checks the data folder lock across real processes. StartGame launches the built game headless on
 * this test's temporary folder, while the test process takes the same lock through
 * DataFolderLock.Acquire. In one test the test process holds the lock and the game is refused; in
 * the other the game holds it until it is killed.
 */
using System.Diagnostics;
using App;
using Engine;
using Engine.Tests.IO;

namespace Game.Tests.App;

/// <summary>Two runs of the built game on one data folder.</summary>
public sealed class DataFolderLockRunTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("rr-two-runs-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private static Process StartGame(string dataDir, int frames) => Process.Start(new ProcessStartInfo("dotnet")
    {
        ArgumentList = { Path.Combine(AppContext.BaseDirectory, "RicochetRun.dll"), "--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dataDir },
        RedirectStandardError = true,
        RedirectStandardOutput = true,
    })!;

    [UnixFact]
    public void ASecondRunExitsWithCodeTwoNamingTheFolderAndTheHolder()
    {
        using (DataFolderLock.Acquire(dir))
        {
            using var second = StartGame(dir, 1);
            // Reading to the end before waiting keeps the child from blocking on a full error
            // pipe.
            var stderr = second.StandardError.ReadToEnd();
            second.WaitForExit();
            Assert.Equal(ExitCodes.BadArguments, second.ExitCode);
            Assert.Contains($"'{dir}'", stderr, StringComparison.Ordinal);
            // The holder is this test process, so its own id must appear in the message.
            Assert.Contains($"process {Environment.ProcessId}", stderr, StringComparison.Ordinal);
            // The refused run did not touch the holder's log.
            Assert.False(File.Exists(Path.Combine(dir, "log.txt")));
        }
    }

    [UnixFact]
    public void ALockLeftByAKilledRun_NeverBlocksTheNextStart()
    {
        // A million frames keep the run alive until it is killed below.
        using var first = StartGame(dir, 1_000_000);
        var lockFile = Path.Combine(dir, DataFolderLock.FileName);
        // Held once the run has written its process id.
        while (!first.HasExited && !(SafeFile.Inspect(lockFile) == FileKind.Regular && new FileInfo(lockFile).Length > 0))
        {
            Thread.Sleep(20);
        }
        Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(dir).Dispose());
        first.Kill();
        // Kill returns before the process is gone; its hold on the lock ends only with it.
        first.WaitForExit();
        DataFolderLock.Acquire(dir).Dispose();
    }
}
