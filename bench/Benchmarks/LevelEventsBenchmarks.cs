using BenchmarkDotNet.Attributes;
using Engine;
using Gameplay;

namespace Benchmarks;

/// <summary>
/// One raise of a ball hit on the runtime's events hub, as every contact of every ball makes: with no watcher (a
/// level played without the boot scene) and with the watchers a game has (sounds, haptics). Both must allocate
/// nothing.
/// </summary>
[MemoryDiagnoser]
public class LevelEventsBenchmarks
{
    private Runtime runtime = null!;
    private LevelEvents events = null!;
    private Ball ball = null!;
    private Entity wall = null!;
    private int heard;

    [Params(0, 2)]
    public int Watchers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime();
        events = LevelEvents.Of(runtime);
        ball = new Entity("Ball").AddComponent<Ball>();
        wall = new Entity("Wall");
        for (var i = 0; i < Watchers; i++)
        {
            events.BallHit += OnBallHit;
        }
    }

    private void OnBallHit(Ball hit, Entity other) => heard++;

    [Benchmark]
    public int RaiseBallHit()
    {
        events.RaiseBallHit(ball, wall);
        return heard;
    }
}
