using System.Diagnostics;
using App;

namespace App.Tests;

/// <summary>A fact that mounts a small tmpfs; skipped unless this is Linux and the process may mount one (root).</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    private static readonly Lazy<bool> CanMount = new(() =>
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
        {
            return false;
        }
        var probe = Directory.CreateTempSubdirectory("rr-mount-probe-").FullName;
        try
        {
            return SmallDisk.Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", probe) == 0 && SmallDisk.Run("umount", probe) == 0;
        }
        finally
        {
            Directory.Delete(probe);
        }
    });

    public SmallDiskFactAttribute()
    {
        if (!CanMount.Value)
        {
            Skip = "needs Linux and the right to mount a tmpfs (root)";
        }
    }
}

/// <summary>A real 64 KiB disk, mounted for a test and gone with it.</summary>
public sealed class SmallDisk : IDisposable
{
    private readonly TestFolder mountPoint = new();

    public SmallDisk(string size = "64k")
    {
        Assert.Equal(0, Run("mount", "-t", "tmpfs", "-o", "size=" + size, "tmpfs", mountPoint.Path));
    }

    public string Path => mountPoint.Path;

    public void Dispose()
    {
        Run("umount", mountPoint.Path);
        mountPoint.Dispose();
    }

    internal static int Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        using var p = Process.Start(start)!;
        p.WaitForExit();
        return p.ExitCode;
    }
}

/// <summary>Runs of the built game on a disk with little room.</summary>
public sealed class SmallDiskRunTests
{
    private static string BotRun(string dataDir)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "RicochetRun.dll"), "--headless", "--autoplay", "--levels", "1", "--data-dir", dataDir })
        {
            start.ArgumentList.Add(a);
        }
        using var game = Process.Start(start)!;
        var errors = game.StandardError.ReadToEndAsync();
        var output = game.StandardOutput.ReadToEnd();
        game.WaitForExit();
        Assert.True(game.ExitCode == ExitCodes.Success, $"exit {game.ExitCode}: {errors.Result}");
        return output.TrimEnd().Split('\n')[^1];
    }

    [SmallDiskFact]
    public void On_a_64_KiB_disk_the_start_profile_gives_way_and_each_run_continues_the_last()
    {
        using var disk = new SmallDisk();
        // A profile an earlier run left there, when the disk had room.
        var left = Path.Combine(disk.Path, JitProfile.FileName(headless: true));
        File.WriteAllBytes(left, new byte[20 * 1024]);
        for (var level = 1; level <= 3; level++)
        {
            Assert.EndsWith($" level: {level}", BotRun(disk.Path), StringComparison.Ordinal);
            Assert.Empty(Directory.GetFiles(disk.Path, "*.jitprofile"));
        }

        // With room to spare the profile is written at the run's end.
        using var roomy = new TestFolder();
        BotRun(roomy.Path);
        Assert.True(new FileInfo(roomy.PathOf(JitProfile.FileName(headless: true))).Length > 0);
    }
}
