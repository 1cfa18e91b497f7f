using BenchmarkDotNet.Attributes;
using Content;
using Engine;
using TestSupport;

namespace Benchmarks;

/// <summary>
/// One headless frame (1/60 s) of the engine demo: bodies falling, stacking and bouncing with bursts, trails,
/// a drop every 0.8 s and the instanced ring. Warmed up for 20 seconds of the demo first, so that every parked
/// drop has been dropped and every burst has played; each operation is one frame. Allocated is the goal's figure:
/// what is left there is Jitter2's own (its pools and sets still growing now and then as bodies meet anew).
/// </summary>
[MemoryDiagnoser]
public class EngineDemoBenchmarks
{
    private TestWorld world = null!;
    private Runtime runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new TestWorld();
        runtime = world.Runtime;
        runtime.Random.InitState(1);
        SceneCatalog.RegisterAll(runtime);
        runtime.Scenes.LoadScene(SceneCatalog.EngineDemoPath);
        runtime.Frames(1200);
        Console.WriteLine($"// engine demo: {runtime.Physics.ColliderCount} colliders, {runtime.Physics.BodyCount} bodies");
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark(Description = "Frame of the engine demo, headless")]
    public void Frame() => runtime.Frame(1f / 60f);
}
