using System.Globalization;
using System.Security.Cryptography;
using App.Balance;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Benchmarks;

/// <summary>
/// The balance lab's scaling: the full pass (15 levels × 20 seeds × every profile, one headless run each) on 1, 2,
/// 4 and 8 jobs, next to a control of the same shape that only hashes (as many items of SHA-256 over a buffer that
/// stays in the core's cache, on as many dedicated threads): the control's speed-up is what this machine gives
/// eight threads of pure compute while it runs, the lab's should come close. The Speed-up column divides each
/// method's one-job median by its median; the lab needs 6 at eight jobs. The CPU column is the process's CPU time
/// per pass (median of the iterations) and CPU/1 job its ratio to the one-job pass: threads that wait by spinning
/// on a lock, or share a cache line, show there even when the wall time hides it; the lab needs it within 1.15.
/// Lock contentions come from the threading diagnoser. The collector is the blocking one, as in the process that
/// <c>--balance</c> plays in.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 3)]
[GcConcurrent(false)]
[MedianColumn]
[ThreadingDiagnoser]
[Config(typeof(SpeedUpConfig))]
public class BalanceBenchmarks
{
    private const int ControlBlocksPerItem = 1000;

    private int controlItems;
    private TimeSpan cpuAtStart;

    private static readonly string ContentPath = Path.Combine(AppContext.BaseDirectory, "Content");
    private List<(int Index, BalanceProfile Profile, int Seed)> jobs = null!;

    [Params(1, 2, 4, 8)]
    public int Jobs { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Engine.Log.ConsoleEnabled = false;
        var levels = Enumerable.Range(0, Content.Levels.LevelFiles.Names.Length).ToList();
        jobs = BalanceLab.Jobs(levels, 20, BalanceProfile.All);
        controlItems = jobs.Count;
        // Every level and profile twice first: the first runs pay for loading and compiling the code (and
        // painting the shared UI pictures), which neither side should measure.
        var warm = BalanceLab.Jobs(levels, 2, BalanceProfile.All);
        BalanceLab.Play(warm, 8, ContentPath);
        BalanceLab.Play(warm, 1, ContentPath);
        Sha256Control();
    }

    [IterationSetup]
    public void StartCpu() => cpuAtStart = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;

    /// <summary>The iteration's CPU time, kept in a file for <see cref="CpuColumn"/> (the host process reads it).</summary>
    [IterationCleanup(Target = nameof(Lab))]
    public void StopCpuLab() => CpuColumn.Add(nameof(Lab), Jobs, System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart);

    [IterationCleanup(Target = nameof(Sha256Control))]
    public void StopCpuControl() => CpuColumn.Add(nameof(Sha256Control), Jobs, System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart);

    [Benchmark]
    public int Lab() => BalanceLab.Play(jobs, Jobs, ContentPath).Length;

    [Benchmark]
    public long Sha256Control()
    {
        var next = -1;
        long total = 0;
        void Work()
        {
            Span<byte> block = stackalloc byte[16 * 1024];
            Span<byte> hash = stackalloc byte[32];
            block.Fill(7);
            while (Interlocked.Increment(ref next) < controlItems)
            {
                for (var b = 0; b < ControlBlocksPerItem; b++)
                {
                    SHA256.HashData(block, hash);
                    block[b & 1023] ^= hash[0];
                }
                Interlocked.Add(ref total, hash[1]);
            }
        }
        var threads = new Thread[Jobs - 1];
        for (var t = 0; t < threads.Length; t++)
        {
            threads[t] = new Thread(Work) { IsBackground = true };
            threads[t].Start();
        }
        Work();
        foreach (var thread in threads)
        {
            thread.Join();
        }
        return total;
    }

    private sealed class SpeedUpConfig : ManualConfig
    {
        public SpeedUpConfig()
        {
            AddColumn(new SpeedUpColumn());
            AddColumn(new CpuColumn(ratio: false));
            AddColumn(new CpuColumn(ratio: true));
        }
    }

    /// <summary>
    /// The process's CPU time per iteration (median), or its ratio to the same method's one-job median. The
    /// benchmark runs in a process of its own, which appends each iteration's figure to a file that this column,
    /// in the host, reads; each case's process replaces its own file.
    /// </summary>
    private sealed class CpuColumn(bool ratio) : IColumn
    {
        private static string FileOf(string method, int jobs) =>
            Path.Combine(Path.GetTempPath(), "ricochet-bench-cpu", string.Create(CultureInfo.InvariantCulture, $"{method}-{jobs}.txt"));

        private static bool started;

        /// <summary>Adds an iteration's figure; the first of this process (one case) replaces an earlier session's.</summary>
        public static void Add(string method, int jobs, TimeSpan cpu)
        {
            var path = FileOf(method, jobs);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (!started)
            {
                started = true;
                File.Delete(path);
            }
            File.AppendAllText(path, cpu.TotalSeconds.ToString("R", CultureInfo.InvariantCulture) + "\n");
        }


        private static double? Median(string method, int jobs)
        {
            var path = FileOf(method, jobs);
            if (!File.Exists(path))
            {
                return null;
            }
            var values = File.ReadAllLines(path).Where(l => l.Length > 0).Select(l => double.Parse(l, CultureInfo.InvariantCulture)).Order().ToArray();
            return values.Length == 0 ? null : values[values.Length / 2];
        }

        public string Id => nameof(CpuColumn) + ratio;

        public string ColumnName => ratio ? "CPU/1 job" : "CPU";

        public bool AlwaysShow => true;

        public ColumnCategory Category => ColumnCategory.Custom;

        public int PriorityInCategory => ratio ? 2 : 1;

        public bool IsNumeric => true;

        public UnitType UnitType => UnitType.Dimensionless;

        public string Legend => ratio ? "CPU time per pass over the same method's on one job" : "The process's CPU time per pass (median)";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var method = benchmarkCase.Descriptor.WorkloadMethod.Name;
            var jobs = (int)benchmarkCase.Parameters["Jobs"];
            if (Median(method, jobs) is not { } cpu)
            {
                return "?";
            }
            if (!ratio)
            {
                return cpu.ToString("0.00 s", CultureInfo.InvariantCulture);
            }
            return Median(method, 1) is { } one && one > 0 ? (cpu / one).ToString("0.00", CultureInfo.InvariantCulture) : "?";
        }

        public bool IsAvailable(Summary summary) => true;

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    }

    /// <summary>The one-job median of the same method over this case's median (a neighbour's burst moves one iteration, not the median).</summary>
    private sealed class SpeedUpColumn : IColumn
    {
        public string Id => nameof(SpeedUpColumn);

        public string ColumnName => "Speed-up";

        public bool AlwaysShow => true;

        public ColumnCategory Category => ColumnCategory.Custom;

        public int PriorityInCategory => 0;

        public bool IsNumeric => true;

        public UnitType UnitType => UnitType.Dimensionless;

        public string Legend => "Median of the same method on one job / this median";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var one = summary.BenchmarksCases.FirstOrDefault(c => c.Descriptor.WorkloadMethod == benchmarkCase.Descriptor.WorkloadMethod && Equals(c.Parameters["Jobs"], 1));
            var baseMedian = one is null ? null : summary[one]?.ResultStatistics?.Median;
            var median = summary[benchmarkCase]?.ResultStatistics?.Median;
            return baseMedian is { } b && median is { } m && m > 0 ? (b / m).ToString("0.00", CultureInfo.InvariantCulture) : "?";
        }

        public bool IsAvailable(Summary summary) => true;

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    }
}
