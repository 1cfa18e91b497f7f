/*
 * Checks SafeFile against a real temporary folder by planting links, pipes, directories and
 * devices where a plain file or folder is expected. The theories follow one path: Planted.At puts
 * an entry inside "data", a SafeFile call runs, and AssertTargetUntouched then proves that nothing
 * reached the target in "outside". Calls that could wait on a pipe run through
 * Planted.NeverBlocks, which fails after 30 seconds and otherwise rethrows the action's own
 * exception. The remaining tests cover size limits, missing files, injected write faults,
 * temporary folders and moving entries aside. SafeFile.Inspect is used for the checks because it
 * reports what the entry itself is, a link included.
 */
using System.Text;

namespace Engine.Tests.IO;

public sealed class SafeFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// folder and cannot see entries planted by another.
    /// </summary>
    private readonly TestFolder temp = new();

    /// <summary>
    /// Only "data" is made here. "outside" appears when Planted.At or a test creates it, so its
    /// content is exactly what that test put there.
    /// </summary>
    public SafeFileTests() => Directory.CreateDirectory(temp.PathOf("data"));

    public void Dispose() => temp.Dispose();

    private string Data(string name) => temp.PathOf("data", name);

    private string Outside => temp.PathOf("outside");

    [UnixTheory]
    [MemberData(nameof(Planted.All), MemberType = typeof(Planted))]
    public void ReadAll_RefusesAnythingButAPlainFile_WithoutWaitingOrFollowing(Plant kind)
    {
        // The secret is 24 bytes, well under the 1024 limit passed below, so a refusal must come
        // from the kind of entry and not from its size.
        var planted = Planted.At(kind, Data("GameModel.save"), Outside);
        // NeverBlocks unwraps the task's exception, so IsType, which wants the exact type, sees
        // UnsafeFileException and not an AggregateException.
        var e = Assert.IsType<UnsafeFileException>(Record.Exception(() => Planted.NeverBlocks(() => SafeFile.ReadAll(planted.Path, 1024))));
        Assert.Equal(planted.Path, e.FilePath);
        Assert.Contains(planted.Path, e.Message, StringComparison.Ordinal);
        planted.AssertTargetUntouched();
    }

    [UnixTheory]
    [MemberData(nameof(Planted.All), MemberType = typeof(Planted))]
    public void OpenAppend_RefusesAnythingButAPlainFile(Plant kind)
    {
        var planted = Planted.At(kind, Data("log.txt"), Outside);
        // Disposing inside the action closes the file should the open succeed, so a failing case
        // leaves no handle behind.
        Assert.IsType<UnsafeFileException>(Record.Exception(() => Planted.NeverBlocks(() => SafeFile.OpenAppend(planted.Path).Dispose())));
        planted.AssertTargetUntouched();
    }

    [UnixTheory]
    [MemberData(nameof(Planted.All), MemberType = typeof(Planted))]
    public void WriteReplace_NeverWritesThroughWhatStandsAtTheTemporaryName(Plant kind)
    {
        var path = Data("GameModel.save");
        // The entry stands at the path plus ".tmp", the name WriteReplace writes to before it
        // renames, while the target itself does not exist yet.
        var planted = Planted.At(kind, path + ".tmp", Outside);
        Planted.NeverBlocks(() => SafeFile.WriteReplace(path, "{\"Level\":3}"u8));
        planted.AssertTargetUntouched();
        if (kind == Plant.Directory)
        {
            // A directory is not removed on the game's behalf: it is moved aside.
            Assert.Equal(FileKind.Directory, SafeFile.Inspect(path + ".tmp.refused"));
        }
        Assert.Equal("{\"Level\":3}", File.ReadAllText(path));
        // The write must also clear its own temporary name: whichever kind stood there, nothing is
        // left under it afterwards.
        Assert.Equal(FileKind.Missing, SafeFile.Inspect(path + ".tmp"));
    }

    [UnixTheory]
    [MemberData(nameof(Planted.All), MemberType = typeof(Planted))]
    public void WriteReplace_MovesWhatIsPlantedAtTheTargetAside_NamingIt_AndWritesAPlainFile(Plant kind)
    {
        var planted = Planted.At(kind, Data("analytics-sdk.json"), Outside);
        // The capture is opened inside the action, so it covers just this write and runs on the
        // same thread; its entries come back as the action's result.
        var log = Planted.NeverBlocks(() =>
        {
            using var capture = new LogCapture();
            SafeFile.WriteReplace(planted.Path, "{\"session_num\":1}"u8);
            return capture.Entries;
        });
        Assert.Equal(FileKind.Regular, SafeFile.Inspect(planted.Path));
        Assert.Equal("{\"session_num\":1}", File.ReadAllText(planted.Path));
        // The kind moved aside differs per case, a link, a pipe or a directory, so the check asks
        // only that something now stands at the ".refused" name.
        Assert.NotEqual(FileKind.Missing, SafeFile.Inspect(planted.Path + ".refused"));
        Assert.Contains(log, e => e.Level == LogLevel.Warning && e.Text.Contains(planted.Path + ".refused", StringComparison.Ordinal));
        planted.AssertTargetUntouched();
    }

    [UnixTheory]
    [MemberData(nameof(Planted.All), MemberType = typeof(Planted))]
    public void WriteNamedFile_RefusesAnythingButAPlainFile_NamingIt_AndLeavesItWhereItIs(Plant kind)
    {
        var planted = Planted.At(kind, Data("Level04.json"), Outside);
        // Taken before the call so that the same kind can be expected after the refusal, which
        // shows the entry was neither replaced nor moved aside.
        var before = SafeFile.Inspect(planted.Path);
        var e = Assert.IsType<UnsafeFileException>(Record.Exception(() => Planted.NeverBlocks(() => SafeFile.WriteNamedFile(planted.Path, "{}"u8))));
        Assert.Equal(planted.Path, e.FilePath);
        Assert.Equal(before, SafeFile.Inspect(planted.Path));
        Assert.Equal(FileKind.Missing, SafeFile.Inspect(planted.Path + ".tmp"));
        planted.AssertTargetUntouched();
        // The control case: a free name in the same folder is written normally, so the refusal
        // above was due to the planted entry.
        SafeFile.WriteNamedFile(Data("Level05.json"), "{}"u8);
        Assert.Equal("{}", File.ReadAllText(Data("Level05.json")));
    }

    /// <summary>
    /// The streaming form of a named file keeps its rules: anything but a plain file at the target is refused naming
    /// it, whether it stood there at the start or was planted while the file was being written; the temporary file
    /// goes and the planted entry stays.
    /// </summary>
    [UnixTheory]
    [MemberData(nameof(Planted.All), MemberType = typeof(Planted))]
    public void BeginNamedFile_RefusesAnythingButAPlainFile_AtTheStartOrAtTheCommit(Plant kind)
    {
        var planted = Planted.At(kind, Data("run.wav"), Outside);
        var e = Assert.IsType<UnsafeFileException>(Record.Exception(() => Planted.NeverBlocks(() => SafeFile.BeginNamedFile(planted.Path).Dispose())));
        Assert.Equal(planted.Path, e.FilePath);
        planted.AssertTargetUntouched();

        // Second half: the name is free when writing begins, so BeginNamedFile succeeds and only
        // the check at Commit can notice the entry planted in between.
        var later = Data("later.wav");
        // The writer is disposed at the end of the method, after the checks below, so the missing
        // ".tmp" shows that the refused Commit itself removed the temporary file.
        using var writer = SafeFile.BeginNamedFile(later);
        writer.Write("RIFF"u8);
        // A separate outside folder gives the second plant its own target, so each
        // AssertTargetUntouched speaks for one plant only.
        var plantedLater = Planted.At(kind, later, Outside + "-later");
        var before = SafeFile.Inspect(later);
        e = Assert.IsType<UnsafeFileException>(Record.Exception(() => Planted.NeverBlocks(writer.Commit)));
        Assert.Equal(later, e.FilePath);
        Assert.Equal(before, SafeFile.Inspect(later));
        Assert.Equal(FileKind.Missing, SafeFile.Inspect(later + ".tmp"));
        plantedLater.AssertTargetUntouched();
    }

    [Fact]
    public void BeginNamedFile_WritesThroughATemporaryFile_AndWithoutACommitLeavesTheOldContent()
    {
        var path = Data("run.wav");
        File.WriteAllText(path, "old");
        // Leaving this block disposes the writer without a Commit, which must drop the new bytes
        // and the temporary file and keep "old".
        using (var abandoned = SafeFile.BeginNamedFile(path))
        {
            abandoned.Write("new"u8);
        }
        Assert.Equal("old", File.ReadAllText(path));
        Assert.Equal(FileKind.Missing, SafeFile.Inspect(path + ".tmp"));

        using var writer = SafeFile.BeginNamedFile(path);
        writer.Write("....tail"u8);
        Assert.Equal("old", File.ReadAllText(path));
        // WriteAt overwrites the first four of eight bytes without moving the end: the next Write
        // still appends, which gives "headtail!" and a length of 9.
        writer.WriteAt(0, "head"u8);
        writer.Write("!"u8);
        Assert.Equal(9, writer.Length);
        writer.Commit();
        Assert.Equal("headtail!", File.ReadAllText(path));
        Assert.Equal(FileKind.Missing, SafeFile.Inspect(path + ".tmp"));
    }

    /// <summary>A device node like /dev/full (1, 7), made in the test's own folder.</summary>
    private string FullDevice(string name)
    {
        var path = Data(name);
        // The device number holds the major 1 above the low eight bits and the minor 7 in them:
        // 256 + 7 = 263. A result other than 0 means mknod failed, and the test stops here instead
        // of going on with no device.
        Assert.Equal(0, MkNod(path, 0x2000 | 0x1B6, (1UL << 8) | 7));
        return path;
    }

    // Plain imports: the test projects compile no unsafe code, which the generated form needs.
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mknod")]
    private static extern int MkNod(string path, int mode, ulong device);

    /// <summary>
    /// The flag picks the rule under test: WriteReplace moves the device to ".refused" and writes a
    /// plain file in its place, while WriteNamedFile refuses and leaves the device where it is.
    /// </summary>
    [RootTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADeviceAtTheTarget_IsNeverReplacedOrWrittenTo(bool dataFolder)
    {
        var device = FullDevice("screenshot.png");
        if (dataFolder)
        {
            SafeFile.WriteReplace(device, "png"u8);
            Assert.Equal(FileKind.Device, SafeFile.Inspect(device + ".refused"));
            Assert.Equal("png", File.ReadAllText(device));
        }
        else
        {
            var e = Assert.IsType<UnsafeFileException>(Record.Exception(() => SafeFile.WriteNamedFile(device, "png"u8)));
            Assert.Contains("is a device", e.Message, StringComparison.Ordinal);
            Assert.Equal(FileKind.Device, SafeFile.Inspect(device));
        }
        Assert.Equal(FileKind.Missing, SafeFile.Inspect(device + ".tmp"));
    }

    /// <summary>
    /// Directory is left out because an existing directory is what CreateFolder accepts.
    /// </summary>
    public static TheoryData<Plant> FolderPlants => new(Plant.LinkToFile, Plant.DanglingLink, Plant.LoopingLink, Plant.NamedPipe);

    [UnixTheory]
    [MemberData(nameof(FolderPlants))]
    public void CreateFolder_RefusesAnEntryInTheFoldersPlace_OrInAParentsItWouldCreate(Plant kind)
    {
        var planted = Planted.At(kind, Data("replays"), Outside);
        var e = Assert.IsType<UnsafeFileException>(Record.Exception(() => SafeFile.CreateFolder(planted.Path)));
        Assert.Equal(planted.Path, e.FilePath);
        // Here the planted entry is a parent of the requested folder, so the check has to cover
        // the parents on the way and not just the last name.
        Assert.IsType<UnsafeFileException>(Record.Exception(() => SafeFile.CreateFolder(Path.Combine(planted.Path, "inner"))));
        planted.AssertTargetUntouched();
        // Planted.At leaves one file in the outside folder. A folder made through the dangling
        // link would show up as a second entry.
        Assert.Single(Directory.GetFileSystemEntries(Outside));
    }

    [UnixFact]
    public void CreateFolder_MakesTheMissingParents_AndAcceptsALinkAmongTheParentsThatExist()
    {
        Directory.CreateDirectory(Outside);
        File.CreateSymbolicLink(Data("home"), Outside);
        // "home" is a link that already exists as a parent, so it is followed and "a/b" is made
        // inside the outside folder.
        SafeFile.CreateFolder(Path.Combine(Data("home"), "a", "b"));
        Assert.True(Directory.Exists(Path.Combine(Outside, "a", "b")));
        // Asking again for a folder that exists must pass without an exception.
        SafeFile.CreateFolder(Path.Combine(Data("home"), "a", "b"));

        // A folder a person named may be a link to their folder; the game's own folder may not.
        Assert.IsType<UnsafeFileException>(Record.Exception(() => SafeFile.CreateFolder(Data("home"))));
        SafeFile.CreateNamedFolder(Data("home"));
        // Even the more lenient CreateNamedFolder needs a link that leads to a folder: a dangling
        // one is refused, and its target is not created.
        File.CreateSymbolicLink(Data("gone"), Path.Combine(Outside, "never-made"));
        Assert.IsType<UnsafeFileException>(Record.Exception(() => SafeFile.CreateNamedFolder(Data("gone"))));
        Assert.False(Directory.Exists(Path.Combine(Outside, "never-made")));
    }

    [UnixFact]
    public void TemporaryFolders_AreFreshAndPrivate_AndDeletingOneRemovesLinksInsideNotTheirTargets()
    {
        // The link is planted inside a fresh temporary folder, so the parent of its path is the
        // folder to be deleted below.
        var planted = Planted.At(Plant.LinkToFile, Path.Combine(SafeFile.CreateTempFolder("rr-test-", temp.Path), "save"), Outside);
        var folder = Path.GetDirectoryName(planted.Path)!;
        Assert.StartsWith(temp.PathOf("rr-test-"), folder, StringComparison.Ordinal);
        Assert.NotEqual(folder, SafeFile.CreateTempFolder("rr-test-", temp.Path));
        if (!OperatingSystem.IsWindows())
        {
            // Equality and not a flag test: a single extra permission for group or others fails
            // it.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
        }
        SafeFile.DeleteFolder(folder);
        Assert.Equal(FileKind.Missing, SafeFile.Inspect(folder));
        planted.AssertTargetUntouched();
        File.CreateSymbolicLink(Data("link-to-outside"), Outside);
        // The link itself is handed to DeleteFolder here. Following it would empty the outside
        // folder, so it must be refused.
        Assert.IsType<UnsafeFileException>(Record.Exception(() => SafeFile.DeleteFolder(Data("link-to-outside"))));
        planted.AssertTargetUntouched();
    }

    [Fact]
    public void ReadAll_OfAMissingFileIsNull_AndOfAFileOverTheLimitIsRefusedNamingItsSize()
    {
        Assert.Null(SafeFile.ReadAll(Data("none"), 10));
        var big = Data("big.save");
        Directory.CreateDirectory(Path.GetDirectoryName(big)!);
        // Sparse: 2 GB and a byte, without the disk space.
        using (var s = File.Create(big))
        {
            // The length is 2147483649, two more than the largest int, so a size held in an int
            // could not report it correctly.
            s.SetLength((2L << 30) + 1);
        }
        var e = Assert.IsType<UnsafeFileException>(Record.Exception(() => SafeFile.ReadAll(big, 16 << 20)));
        Assert.Contains("2147483649 bytes", e.Reason, StringComparison.Ordinal);
        File.WriteAllText(big, "ok");
        // The limit is inclusive: two bytes are read with a limit of 2.
        Assert.Equal("ok"u8.ToArray(), SafeFile.ReadAll(big, 2));
    }

    [Fact]
    public void ReadAll_OfAMissingFile_ThrowsNothingOnTheWay()
    {
        // A first start reads some twenty missing saves; a thrown and caught exception for each costs the start.
        var missing = Data("missing-" + Guid.NewGuid().ToString("N") + ".save");
        var thrown = new List<string>();
        // FirstChanceException fires for exceptions thrown anywhere in the process, caught or not,
        // and on the throwing thread. The unique file name filters out other tests running at the
        // same time, and the lock guards the list.
        void Note(object? sender, System.Runtime.ExceptionServices.FirstChanceExceptionEventArgs e)
        {
            if (e.Exception.Message.Contains(missing, StringComparison.Ordinal))
            {
                lock (thrown)
                {
                    thrown.Add(e.Exception.GetType().Name);
                }
            }
        }
        AppDomain.CurrentDomain.FirstChanceException += Note;
        try
        {
            Assert.Null(SafeFile.ReadAll(missing, 10));
            // The parent folder is missing too in this case. The path still contains the unique
            // name, so the handler would notice an exception for it.
            Assert.Null(SafeFile.ReadAll(Path.Combine(missing, "inside.save"), 10));
        }
        finally
        {
            // The event belongs to the whole process, so without this the handler would stay
            // attached for the tests that follow.
            AppDomain.CurrentDomain.FirstChanceException -= Note;
        }
        Assert.Empty(thrown);
    }

    /// <summary>
    /// Each row names the step that fails and the message it fails with, which the caller must get
    /// to see.
    /// </summary>
    public static TheoryData<FileOperation, string> WriteFaults => new()
    {
        { FileOperation.Write, "No space left on device" },
        { FileOperation.Replace, "rename failed" },
        { FileOperation.Open, "Permission denied" },
    };

    [Theory]
    [MemberData(nameof(WriteFaults))]
    public void WriteReplace_ThatFailsLeavesTheOldFileAndNoTemporary(FileOperation step, string reason)
    {
        var path = Data("GameModel.save");
        SafeFile.WriteReplace(path, "old"u8);
        // The fault hits only the chosen step, as null lets the others run, and it ends with this
        // block. The "old" write before it and the last write after it therefore run normally.
        using (FileFaults.Inject((op, p) => op == step ? new IOException(reason) : null))
        {
            // A derived type such as UnauthorizedAccessException would not pass, but any subclass
            // of IOException does.
            var e = Assert.IsType<IOException>(Record.Exception(() => SafeFile.WriteReplace(path, "new"u8)), exactMatch: false);
            Assert.Contains(reason, e.Message, StringComparison.Ordinal);
        }
        Assert.Equal("old", File.ReadAllText(path));
        Assert.Equal(FileKind.Missing, SafeFile.Inspect(path + ".tmp"));
        SafeFile.WriteReplace(path, "new"u8);
        Assert.Equal("new", Encoding.UTF8.GetString(SafeFile.ReadAll(path, 10)!));
    }

    [UnixFact]
    public void MoveAside_MovesALinkAsALink_AndFindsANewNameWhenTheFirstCannotBeReplaced()
    {
        var planted = Planted.At(Plant.LinkToFile, Data("a.save"), Outside);
        // MoveAside returns the name it really used, which is the requested one as long as that
        // name is free.
        Assert.Equal(planted.Path + ".corrupt", SafeFile.MoveAside(planted.Path, planted.Path + ".corrupt"));
        Assert.Equal(FileKind.SymbolicLink, SafeFile.Inspect(planted.Path + ".corrupt"));
        planted.AssertTargetUntouched();

        // A directory cannot replace the file already aside: it goes beside it.
        Directory.CreateDirectory(planted.Path);
        var aside = SafeFile.MoveAside(planted.Path, planted.Path + ".corrupt");
        // The dot after ".corrupt" shows that a further suffix was added, so the link moved there
        // first keeps its place.
        Assert.StartsWith(planted.Path + ".corrupt.", aside, StringComparison.Ordinal);
        Assert.Equal(FileKind.Directory, SafeFile.Inspect(aside!));
    }
}
