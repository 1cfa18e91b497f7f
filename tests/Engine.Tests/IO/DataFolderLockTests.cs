/*
 * Checks that one holder at a time owns a data folder, and that saves through SafeFile respect
 * this. Acquire takes the lock through a file holding the process id, and Dispose frees it. Each
 * SafeFile.WriteReplace into a held folder first makes sure the lock file is still in place: if it
 * was taken away the lock is taken again, and if another holder has the folder the save is
 * refused. Both holders live in the test process, so the id reported for the other one is the
 * test's own.
 */
namespace Engine.Tests.IO;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TestFolder temp = new();

    public void Dispose() => temp.Dispose();

    [UnixFact]
    public void ASecondHolderIsRefusedNamingTheFolderAndTheProcess_AndTheFolderIsFreeAfterRelease()
    {
        var folder = temp.PathOf("data");
        using (var first = DataFolderLock.Acquire(folder))
        {
            var e = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(folder));
            Assert.Equal(Environment.ProcessId, e.OtherProcess);
            Assert.Contains(folder, e.Message, StringComparison.Ordinal);
            Assert.Contains($"process {Environment.ProcessId}", e.Message, StringComparison.Ordinal);
            // Another folder is another game.
            DataFolderLock.Acquire(temp.PathOf("other")).Dispose();
        }
        DataFolderLock.Acquire(folder).Dispose();
    }

    [UnixFact]
    public void ALockFileLeftBehind_DoesNotBlock()
    {
        var folder = temp.PathOf("data");
        Directory.CreateDirectory(folder);
        // What a killed run leaves: the file with its pid, and no lock (the kernel dropped it).
        File.WriteAllText(Path.Combine(folder, DataFolderLock.FileName), "999999\n");
        using var held = DataFolderLock.Acquire(folder);
        // The old id is replaced completely, with nothing of 999999 left behind; 64 is the most
        // bytes the read accepts.
        Assert.Equal($"{Environment.ProcessId}\n", System.Text.Encoding.ASCII.GetString(SafeFile.ReadAll(Path.Combine(folder, DataFolderLock.FileName), 64)!));
    }

    [UnixTheory]
    [MemberData(nameof(Planted.All), MemberType = typeof(Planted))]
    public void APlantedEntryInTheLocksPlace_IsMovedAsideNotWrittenThrough(Plant kind)
    {
        var folder = temp.PathOf("data");
        var planted = Planted.At(kind, Path.Combine(folder, DataFolderLock.FileName), temp.PathOf("outside"));
        Planted.NeverBlocks(() => DataFolderLock.Acquire(folder).Dispose());
        planted.AssertTargetUntouched();
        // After the planted entry was moved aside, a regular lock file stands in its place.
        Assert.Equal(FileKind.Regular, SafeFile.Inspect(planted.Path));
    }

    /// <summary>
    /// Deleted and Renamed leave no file at the lock's path; Swapped leaves a different file there,
    /// with another process id in it.
    /// </summary>
    public enum Tamper
    {
        Deleted,
        Renamed,
        Swapped,
    }

    /// <summary>What a person or a tool does to the lock file of a running game.</summary>
    private static void Do(Tamper how, string lockFile)
    {
        switch (how)
        {
            case Tamper.Deleted:
                File.Delete(lockFile);
                break;
            case Tamper.Renamed:
                File.Move(lockFile, lockFile + ".old");
                break;
            case Tamper.Swapped:
                File.Move(lockFile, lockFile + ".old");
                File.WriteAllText(lockFile, "999999\n");
                break;
        }
    }

    [UnixTheory]
    [InlineData(Tamper.Deleted)]
    [InlineData(Tamper.Renamed)]
    [InlineData(Tamper.Swapped)]
    public void ALockFileTakenAway_IsTakenBackAtTheNextSave_SoASecondCopyIsStillRefused(Tamper how)
    {
        var folder = temp.PathOf("data");
        var lockFile = Path.Combine(folder, DataFolderLock.FileName);
        using var game = DataFolderLock.Acquire(folder);
        // The running game still holds its lock, but on a file that is no longer at the path, so a
        // second copy could now get in.
        Do(how, lockFile);
        // Declared outside the using block because its warnings are read after the capture has
        // ended, and the variable is used again for the second save.
        var log = new LogCapture();
        using (log)
        {
            // The save is what triggers the check; until then nothing has put the lock file back.
            SafeFile.WriteReplace(Path.Combine(folder, "GameModel.save"), "{\"Level\":4}"u8);
        }
        Assert.Contains(log.Warnings, w => w.Contains(lockFile, StringComparison.Ordinal) && w.Contains("locked the data folder again", StringComparison.Ordinal));
        // In the Swapped case this also shows that the foreign id was overwritten.
        Assert.Equal($"{Environment.ProcessId}\n", System.Text.Encoding.ASCII.GetString(SafeFile.ReadAll(lockFile, 64)!));
        Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(folder));

        // Held on the new file: the next save finds it in place and says nothing.
        using (log = new LogCapture())
        {
            SafeFile.WriteReplace(Path.Combine(folder, "GameModel.save"), "{\"Level\":5}"u8);
        }
        Assert.Empty(log.Warnings);
        // Released by hand to show that the folder is free again. The using declaration disposes
        // it a second time at the end, so Dispose has to bear being called twice.
        game.Dispose();
        DataFolderLock.Acquire(folder).Dispose();
    }

    [UnixTheory]
    [InlineData(Tamper.Deleted)]
    [InlineData(Tamper.Swapped)]
    public void ASecondCopyThatTookTheFolderMeanwhile_StopsTheFirstsSaves_TellingItOnce_UntilItHasGone(Tamper how)
    {
        var folder = temp.PathOf("data");
        var save = Path.Combine(folder, "GameModel.save");
        using var game = DataFolderLock.Acquire(folder);
        var told = new List<string>();
        // Lost handlers receive the notice text, so the list records how often the player would be
        // told.
        game.Lost += told.Add;
        SafeFile.WriteReplace(save, "{\"Level\":4}"u8);
        Do(how, Path.Combine(folder, DataFolderLock.FileName));
        // Succeeds although the first holder is still alive, because the file its lock is on has
        // left the path.
        var second = DataFolderLock.Acquire(folder);
        // The second copy's save (another process's write, which this one's lock does not see).
        File.WriteAllText(save, "{\"Level\":9}");

        // Both saves are refused, but the notice must come once.
        for (var i = 0; i < 2; i++)
        {
            var e = Assert.Throws<DataFolderInUseException>(() => SafeFile.WriteReplace(save, "{\"Level\":5}"u8));
            Assert.Equal(Environment.ProcessId, e.OtherProcess);
        }
        Assert.Equal([DataFolderLock.LostNotice], told);
        // The second copy's save is intact, so the refused saves wrote nothing.
        Assert.Equal("{\"Level\":9}", File.ReadAllText(save));
        // Files outside the folder are not the lock's business.
        SafeFile.WriteReplace(temp.PathOf("elsewhere.txt"), "x"u8);

        second.Dispose();
        // With the second holder gone, the first one's save takes the folder back and goes
        // through; the refusal below shows that it holds the lock again.
        SafeFile.WriteReplace(save, "{\"Level\":5}"u8);
        Assert.Equal("{\"Level\":5}", File.ReadAllText(save));
        Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(folder));
    }
}
