
namespace Engine.Tests.IO;

/// <summary>What a hostile or broken data folder can hold in place of a file.</summary>
public enum Plant
{
    LinkToFile,
    DanglingLink,
    LoopingLink,
    LinkToDevZero,
    NamedPipe,
    Directory,
}

/// <summary>Plants an entry at a path, with a target outside the data folder that must never be touched.</summary>
internal sealed class Planted
{
    public const string Secret = "root:x:0:0:do not touch\n";

    private readonly Plant kind;
    private readonly string target;

    private Planted(Plant kind, string path, string target)
    {
        this.kind = kind;
        Path = path;
        this.target = target;
    }

    public string Path { get; }

    public static TheoryData<Plant> All => new(Enum.GetValues<Plant>());

    public static Planted At(Plant kind, string path, string outside)
    {
        System.IO.Directory.CreateDirectory(outside);
        System.IO.Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        var target = System.IO.Path.Combine(outside, "passwd-copy");
        File.WriteAllText(target, Secret);
        switch (kind)
        {
            case Plant.LinkToFile:
                File.CreateSymbolicLink(path, target);
                break;
            case Plant.DanglingLink:
                target = System.IO.Path.Combine(outside, "never-created");
                File.CreateSymbolicLink(path, target);
                break;
            case Plant.LoopingLink:
                File.CreateSymbolicLink(path, path);
                break;
            case Plant.LinkToDevZero:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Plant.NamedPipe:
                Assert.Equal(0, MkFifo(path, 0x1A4));
                break;
            case Plant.Directory:
                System.IO.Directory.CreateDirectory(path);
                break;
        }
        return new Planted(kind, path, target);
    }

    /// <summary>The target outside is as it was: the copy keeps its text, a dangling link's target is still absent.</summary>
    public void AssertTargetUntouched()
    {
        if (kind == Plant.DanglingLink)
        {
            Assert.False(File.Exists(target));
        }
        else
        {
            Assert.Equal(Secret, File.ReadAllText(System.IO.Path.Combine(System.IO.Path.GetDirectoryName(target)!, "passwd-copy")));
        }
    }

    /// <summary>
    /// Runs <paramref name="action"/> on another thread and fails if it is still running after a long while: a
    /// file operation that waits on a pipe would otherwise hang the whole test run.
    /// </summary>
    public static T NeverBlocks<T>(Func<T> action)
    {
        var task = Task.Run(action);
        Assert.True(((IAsyncResult)task).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(30)), "the operation blocked (waiting on a pipe?)");
        return task.GetAwaiter().GetResult();
    }

    public static void NeverBlocks(Action action) => NeverBlocks(() =>
    {
        action();
        return 0;
    });

    // A plain import: the test projects compile no unsafe code, which the generated form needs.
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int MkFifo(string path, int mode);
}
