using System.ComponentModel;
using System.Diagnostics;
using System.Reflection;
using System.Runtime;

namespace App.Balance;

/// <summary>
/// The lab plays in a process of its own whose garbage collector is the blocking (non-concurrent) one. The game
/// keeps the concurrent collector, which suits a window; for the lab it does not: each run builds a scene that
/// lives a tenth of a second, and with the concurrent collector's small young generation eight runs side by side
/// push those scenes into the old generation, so most collections are full ones that stop every run (at 8 jobs
/// about a sixth of the pass). The blocking collector's young generation is large enough that a run's objects die
/// young. The collector is chosen when a process starts, so the command starts itself again with it.
/// </summary>
internal static class BalanceProcess
{
    /// <summary>The runtime's setting for the collector; read when a process starts.</summary>
    internal const string ConcurrentSetting = "DOTNET_gcConcurrent";

    /// <summary>
    /// The exit code of the same command line run again with the blocking collector, or null when this process
    /// should play the lab itself: it already has that collector (the latency mode is Batch only then), it is not
    /// the game's own program (a test host), or it cannot be started again.
    /// </summary>
    public static int? RunAgainWithBlockingCollector()
    {
        if (GCSettings.LatencyMode == GCLatencyMode.Batch || Assembly.GetEntryAssembly() != typeof(BalanceProcess).Assembly
            || Environment.ProcessPath is not { } host || Environment.GetEnvironmentVariable(ConcurrentSetting) is not null)
        {
            return null;
        }
        var start = new ProcessStartInfo(host) { UseShellExecute = false };
        // Run as "dotnet RicochetRun.dll ..." the host needs the program's file; the app host is the program.
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            start.ArgumentList.Add(typeof(BalanceProcess).Assembly.Location);
        }
        foreach (var arg in Environment.GetCommandLineArgs().AsSpan(1))
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment[ConcurrentSetting] = "0";
        try
        {
            using var child = Process.Start(start);
            if (child is null)
            {
                return null;
            }
            child.WaitForExit();
            return child.ExitCode;
        }
        catch (Win32Exception)
        {
            // Not startable here (a sandbox): the lab plays in this process, only slower on many jobs.
            return null;
        }
    }
}
