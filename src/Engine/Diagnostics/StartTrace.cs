using System.Diagnostics;
using System.Globalization;

namespace Engine;

/// <summary>
/// Where a start goes: with <see cref="Variable"/> set to 1, each <see cref="Mark"/> writes one line to standard
/// error, "start: 123.4 ms what", counted from the process's start (so the runtime's own start before Main is in
/// the first figure), with the methods JIT-compiled so far. Off, a mark costs one field read. The start benchmark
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
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Prefix}{ms,7:0.0} ms  {what}  (methods JIT-compiled: {jit})"));
    }

    private static double AgeOfProcess()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }
}
