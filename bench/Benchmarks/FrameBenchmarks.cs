using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Tweening;

namespace Benchmarks;

/// <summary>
/// One headless frame (1/60 s) of a scene of 2,000, 10,000 or 50,000 entities, each with a component that moves
/// its transform in Update. The second case adds an endless tween and a coroutine on every tenth entity, as a busy
/// level has. Steady state: the scene is built and warmed up once, so each operation is exactly one frame.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private Runtime runtime = null!;

    [Params(2000, 10000, 50000)]
    public int EntityCount { get; set; }

    [Params(false, true)]
    public bool WithTweensAndCoroutines { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime();
        var root = new Entity("Level");
        for (var i = 0; i < EntityCount; i++)
        {
            var e = new Entity($"Mover{i}", i % 4 == 0 ? null : root.Transform);
            var mover = e.AddComponent<Mover>();
            mover.Velocity = new Vector3(i % 7, 0, 1);
            if (WithTweensAndCoroutines && i % 10 == 0)
            {
                e.Transform.ScaleTo(1.5f, 0.5f + (i % 5 * 0.1f)).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
                mover.StartCoroutine(Ticker());
            }
        }
        // Warm up: starts, list growth, JIT of every path.
        runtime.Frames(120);
    }

    [Benchmark(Description = "Frame of updating entities")]
    public void Frame() => runtime.Frame(1f / 60f);

    private static IEnumerator Ticker()
    {
        var wait = new WaitForSeconds(0.1f);
        while (true)
        {
            yield return null;
            yield return wait;
        }
    }

    public sealed class Mover : Component
    {
        public Vector3 Velocity;

        protected internal override void Update()
        {
            var t = Transform;
            var p = t.LocalPosition + (Velocity * Clock.DeltaTime);
            if (p.Z > 100f)
            {
                p.Z -= 100f;
            }
            t.LocalPosition = p;
        }
    }
}
