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
/// The balance lab's scaling: the full pass (15 levels × 20 seeds × 2 profiles, 600 headless runs) on 1, 2, 4 and
/// 8 jobs, next to a control of the same shape that only hashes (600 items of SHA-256 over a buffer that stays in
/// the core's cache, on as many dedicated threads): the control's speed-up is what this machine gives eight
/// threads of pure compute while it runs, the lab's should come close. The Speed-up column divides each
/// method's one-job median by its median; the lab needs 6 at eight jobs and the eight-job pass under a minute.
/// The collector is the blocking one, as in the process that <c>--balance</c> plays in.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 3)]
[GcConcurrent(false)]
[MedianColumn]
[Config(typeof(SpeedUpConfig))]
public class BalanceBenchmarks
{
    private const int ControlItems = 600;
    private const int ControlBlocksPerItem = 1000;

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
        // Every level and profile twice first: the first runs pay for loading and compiling the code (and
        // painting the shared UI pictures), which neither side should measure.
        var warm = BalanceLab.Jobs(levels, 2, BalanceProfile.All);
        BalanceLab.Play(warm, 8, ContentPath);
        BalanceLab.Play(warm, 1, ContentPath);
        Sha256Control();
    }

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
            while (Interlocked.Increment(ref next) < ControlItems)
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
        public SpeedUpConfig() => AddColumn(new SpeedUpColumn());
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
