using App.Balance;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Benchmarks;

/// <summary>
/// The balance lab's scaling: the full pass (15 levels × 20 seeds × 2 profiles, 600 headless runs) on one thread
/// and on eight. The Ratio column of EightJobs is 1 / speed-up; the lab needs it at or below 1/6 and EightJobs
/// under a minute. Each runtime is its own world, so anything shared between them (statics) shows up here as lost
/// speed-up and in the lab's same-report test as a difference.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 3)]
public class BalanceBenchmarks
{
    private static readonly string ContentPath = Path.Combine(AppContext.BaseDirectory, "Content");
    private List<(int Index, BalanceProfile Profile, int Seed)> jobs = null!;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Log.ConsoleEnabled = false;
        jobs = BalanceLab.Jobs(Enumerable.Range(0, Content.Levels.LevelFiles.Names.Length).ToList(), 20, BalanceProfile.All);
        // The first runs pay for loading code and painting the shared UI pictures; keep that out of both sides.
        BalanceLab.Play(jobs.Take(30).ToList(), 8, ContentPath);
    }

    [Benchmark(Baseline = true)]
    public int OneJob() => BalanceLab.Play(jobs, 1, ContentPath).Length;

    [Benchmark]
    public int EightJobs() => BalanceLab.Play(jobs, 8, ContentPath).Length;
}
