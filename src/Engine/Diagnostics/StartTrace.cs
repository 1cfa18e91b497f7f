using System.Diagnostics;
using System.Globalization;

namespace Engine;

/// <summary>
/// Where a start goes: with <see cref="Variable"/> set to 1, each <see cref="Mark"/> writes one line to standard
/// error, "start: 123.4 ms what (methods JIT-compiled: …, collections: …, CPU: … ms)", counted from the process's start (so the runtime's own start before Main is in
/// the first figure), with the methods JIT-compiled, the garbage collections and the CPU time of all the process's threads so far
/// (under load a start takes about as long as the CPU it needs allows, so that figure tells a change apart where the wall time is noise). Off, a mark costs one field read. The start benchmark
/// reads these lines; a developer reads them to see which step of the start grew.
/// </summary>
public static class StartTrace
{
    public const string Variable = "RICOCHET_RUN_START_TRACE";

    /// <summary>The line prefix; the benchmark looks for it.</summary>
    public const string Prefix = "start: ";

    // In this order: static fields start in the order they are written.
    public static readonly bool IsOn = Environment.GetEnvironmentVariable(Variable) == "1";
    private static readonly long LoadedAt = Stopwatch.GetTimestamp();
    private static readonly double ProcessAgeAtLoad = IsOn ? AgeOfProcess() : 0;

    public static void Mark(string what)
    {
        if (!IsOn)
        {
            return;
        }
        var ms = ProcessAgeAtLoad + Stopwatch.GetElapsedTime(LoadedAt).TotalMilliseconds;
        var jit = System.Runtime.JitInfo.GetCompiledMethodCount();
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Prefix}{ms,7:0.0} ms  {what}  (methods JIT-compiled: {jit}, collections: {GC.CollectionCount(0)}, CPU: {Environment.CpuUsage.TotalTime.TotalMilliseconds:0} ms)"));
    }

    /// <summary>
    /// The process's age in milliseconds, from /proc (its start time is kept in 10 ms ticks, so the figures are
    /// that coarse; differences between marks are exact). Cheaper than the Process class, whose loading would show
    /// in the very start it measures. Zero where there is no /proc: the marks then count from the first.
    /// </summary>
    private static double AgeOfProcess()
    {
        try
        {
            var stat = File.ReadAllText("/proc/self/stat");
            // The fields after the command name, which is in parentheses and may hold spaces: the start time is the 22nd.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            var startTicks = double.Parse(fields[19], CultureInfo.InvariantCulture);
            var uptime = double.Parse(File.ReadAllText("/proc/uptime").Split(' ')[0], CultureInfo.InvariantCulture);
            const double TicksPerSecond = 100;
            return Math.Max(0, (uptime - (startTicks / TicksPerSecond)) * 1000);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            return 0;
        }
    }
}
