/*
 * Checks that a data folder can be held by one holder at a time, that disposing the holder frees
 * it, and that a lock file without a live lock is no obstacle. Every test works in a temporary
 * folder that Dispose removes.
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
            // Both attempts come from this process, so the holder named in the refusal is the test
            // process itself.
            Assert.Equal(Environment.ProcessId, e.OtherProcess);
            Assert.Contains(folder, e.Message, StringComparison.Ordinal);
            Assert.Contains($"process {Environment.ProcessId}", e.Message, StringComparison.Ordinal);
            // Another folder is another game.
            DataFolderLock.Acquire(temp.PathOf("other")).Dispose();
        }
        // Acquiring again succeeds only if leaving the using block released the lock.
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
        // The whole content is compared, so the old "999999" must be replaced completely, with no
        // digits left behind by a shorter process id. It is read while the lock is held.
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
        // After the release a regular lock file stands where the planted entry was.
        Assert.Equal(FileKind.Regular, SafeFile.Inspect(planted.Path));
    }
}
