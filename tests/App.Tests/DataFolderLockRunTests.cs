/*
 * Starts the built game as a child process to see how it treats its data folder when the folder is
 * locked, full of planted pipes and links, holding a garbage start profile, or left by a killed
 * run. Each test gets a fresh "data" folder inside a temporary one, which Dispose removes. The
 * parent judges the child by its exit code, its output and the files it leaves.
 */
using System.Diagnostics;
using App;
using Engine;
using Engine.Tests.IO;

namespace App.Tests;

/// <summary>Runs of the built game on a shared or hostile data folder.</summary>
public sealed class DataFolderLockRunTests : IDisposable
{
    private readonly TestFolder temp = new();
    private readonly string dir;

    public DataFolderLockRunTests()
    {
        // The data folder is a subfolder, which leaves room beside it for the link targets that a
        // run must not touch.
        dir = temp.PathOf("data");
        Directory.CreateDirectory(dir);
    }

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Both output streams are redirected, so a caller expecting much output must drain them or the
    /// child can block on a full pipe. The caller also disposes the process.
    /// </summary>
    private static Process StartGame(string dataDir, int frames) => Process.Start(new ProcessStartInfo("dotnet")
    {
        ArgumentList = { Path.Combine(AppContext.BaseDirectory, "RicochetRun.dll"), "--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dataDir },
        RedirectStandardError = true,
        RedirectStandardOutput = true,
    })!;

    [UnixFact]
    public void ASecondRunExitsWithCodeTwoNamingTheFolderAndTheHolder()
    {
        // The test process itself holds the lock, which is why its own process id is expected in
        // the child's message.
        using (DataFolderLock.Acquire(dir))
        {
            using var second = StartGame(dir, 1);
            var stderr = second.StandardError.ReadToEnd();
            second.WaitForExit();
            Assert.Equal(ExitCodes.BadArguments, second.ExitCode);
            Assert.Contains($"'{dir}'", stderr, StringComparison.Ordinal);
            Assert.Contains($"process {Environment.ProcessId}", stderr, StringComparison.Ordinal);
            // The refused run did not touch the holder's log.
            Assert.False(File.Exists(Path.Combine(dir, "log.txt")));
        }
    }

    [UnixFact]
    public void ARunInAFolderOfPlantedPipesAndLinks_PlaysToTheEndAndTouchesNoTarget()
    {
        var outside = temp.PathOf("outside");
        Planted[] planted =
        [
            Planted.At(Plant.NamedPipe, Path.Combine(dir, "GameModel.save"), outside),
            Planted.At(Plant.LinkToDevZero, Path.Combine(dir, "AnalyticsModel.save"), outside),
            Planted.At(Plant.NamedPipe, Path.Combine(dir, "settings.json"), outside),
            Planted.At(Plant.LinkToFile, Path.Combine(dir, "analytics-sdk.json"), outside),
            Planted.At(Plant.NamedPipe, Path.Combine(dir, "analytics-events.jsonl"), outside),
            Planted.At(Plant.LinkToFile, Path.Combine(dir, "log.txt"), outside),
            Planted.At(Plant.LinkToDevZero, Path.Combine(dir, "other.json"), outside),
            // Named like saves but no model's: nothing moves them, and every reader of "*.save" meets them.
            Planted.At(Plant.NamedPipe, Path.Combine(dir, "Stray.save"), outside),
            Planted.At(Plant.LinkToDevZero, Path.Combine(dir, "Endless.save"), outside),
            // The runtime reads and writes its start profile itself, and would wait on a pipe there.
            Planted.At(Plant.NamedPipe, Path.Combine(dir, "start-headless.jitprofile"), outside),
        ];
        using var run = StartGame(dir, 240);
        var stderr = run.StandardError.ReadToEndAsync();
        // The output is not needed, but it is still read so that a full pipe cannot be mistaken
        // for a hang on a planted file.
        _ = run.StandardOutput.ReadToEndAsync();
        // Opening a pipe with no partner can wait forever. The time limit turns such a hang into a
        // failed test.
        if (!run.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            run.Kill();
            Assert.Fail("the run hung on a planted file");
        }
        Assert.True(run.ExitCode == ExitCodes.Success, stderr.Result);
        foreach (var p in planted)
        {
            p.AssertTargetUntouched();
        }
        // A link was planted at this name, so a regular file here shows that the run replaced it
        // and did not log through it.
        Assert.Equal(FileKind.Regular, SafeFile.Inspect(Path.Combine(dir, "log.txt")));
    }

    [UnixFact]
    public void AStartProfileOfGarbage_IsRecordedAfreshAndTheNextStartPlaysItBack()
    {
        var profile = Path.Combine(dir, "start-headless.jitprofile");
        var garbage = new byte[64 * 1024];
        // The fixed seed gives the same garbage on every test run, so a failure can be repeated.
        new Random(7).NextBytes(garbage);
        File.WriteAllBytes(profile, garbage);
        // The first start meets the garbage; the second meets whatever the first one recorded.
        // Both must succeed and leave a profile that is neither empty nor the garbage.
        for (var start = 0; start < 2; start++)
        {
            using var run = StartGame(dir, 30);
            var stderr = run.StandardError.ReadToEndAsync();
            _ = run.StandardOutput.ReadToEndAsync();
            Assert.True(run.WaitForExit(TimeSpan.FromMinutes(2)), "the run hung");
            Assert.True(run.ExitCode == ExitCodes.Success, stderr.Result);
            var recorded = File.ReadAllBytes(profile);
            Assert.NotEmpty(recorded);
            Assert.NotEqual(garbage, recorded);
        }
    }

    [UnixFact]
    public void ALockLeftByAKilledRun_NeverBlocksTheNextStart()
    {
        // A million frames keep the child alive long enough to be killed while it still holds the
        // lock.
        using var first = StartGame(dir, 1_000_000);
        var lockFile = Path.Combine(dir, DataFolderLock.FileName);
        // Held once the run has written its process id.
        while (!first.HasExited && !(SafeFile.Inspect(lockFile) == FileKind.Regular && new FileInfo(lockFile).Length > 0))
        {
            Thread.Sleep(20);
        }
        // Acquire is expected to throw. The Dispose call matters only if it does not: the lock is
        // then released before the assertion fails.
        Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(dir).Dispose());
        first.Kill();
        // Kill only asks for the end of the process, so the wait ensures it is gone before the
        // lock is taken again.
        first.WaitForExit();
        DataFolderLock.Acquire(dir).Dispose();
    }
}
