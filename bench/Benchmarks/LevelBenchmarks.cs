using BenchmarkDotNet.Attributes;
using Content;
using Engine;
using TestSupport;

namespace Benchmarks;

/// <summary>
/// One headless frame (1/60 s: update, physics with its triggers, tweens) of a shipped level, Level05, two
/// seconds after it loaded, with the runner standing before the launch. Each operation is one frame.
/// </summary>
[MemoryDiagnoser]
public class LevelBenchmarks
{
    private TestWorld world = null!;
    private Runtime runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new TestWorld(shippedContent: true);
        runtime = world.Runtime;
        runtime.Random.InitState(1);
        SceneCatalog.RegisterAll(runtime);
        runtime.Scenes.LoadScene(runtime.Scenes.BuildList.First(d => d.Name == "Level05").BuildIndex);
        runtime.Frames(120);
        Console.WriteLine($"// Level05: {runtime.Physics.ColliderCount} colliders, {runtime.Physics.BodyCount} bodies");
        if (runtime.Physics.ColliderCount == 0)
        {
            throw new InvalidOperationException("Level05 did not load; is the Content folder beside the benchmark?");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark(Description = "Frame of Level05, headless")]
    public void Frame() => runtime.Frame(1f / 60f);
}
