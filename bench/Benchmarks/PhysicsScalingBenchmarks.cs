using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;

namespace Benchmarks;

/// <summary>
/// One engine physics step (0.02 s) of N elastic spheres (radius 0.5, no gravity, up to 8 units/s) bouncing in
/// a closed box sized to keep the 300-sphere scene's density, stepped single-threaded (the baseline) and on
/// Jitter2's worker threads. Warmed up first, so each operation is a steady-state step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsScalingBenchmarks
{
    private const float Dt = 0.02f;
    private Runtime runtime = null!;
    private PhysicsWorld world = null!;

    [Params(300, 1000, 3000)]
    public int Bodies { get; set; }

    [Params(false, true)]
    public bool MultiThreaded { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime();
        world = runtime.Physics;
        world.MultiThreaded = MultiThreaded;
        var half = new Vector3(15f, 6f, 15f) * MathF.Cbrt(Bodies / 300f);
        var walls = new (Vector3 Centre, Vector3 Size)[]
        {
            (new(0, -0.5f, 0), new(half.X * 2 + 2, 1, half.Z * 2 + 2)),
            (new(0, (half.Y * 2f) + 0.5f, 0), new(half.X * 2 + 2, 1, half.Z * 2 + 2)),
            (new(-half.X - 0.5f, half.Y, 0), new(1, half.Y * 2f, half.Z * 2 + 2)),
            (new(half.X + 0.5f, half.Y, 0), new(1, half.Y * 2f, half.Z * 2 + 2)),
            (new(0, half.Y, -half.Z - 0.5f), new(half.X * 2 + 2, half.Y * 2f, 1)),
            (new(0, half.Y, half.Z + 0.5f), new(half.X * 2 + 2, half.Y * 2f, 1)),
        };
        foreach (var (centre, size) in walls)
        {
            var wall = new Entity("wall");
            wall.Transform.Position = centre;
            wall.AddComponent<BoxCollider>().size = size;
        }
        var bouncy = new PhysicMaterial("elastic") { Bounciness = 1f, DynamicFriction = 0f, StaticFriction = 0f, BounceCombine = PhysicMaterialCombine.Maximum, FrictionCombine = PhysicMaterialCombine.Maximum };
        var random = new Random(7);
        var perRow = (int)MathF.Ceiling(MathF.Cbrt(Bodies * 4f));
        var spacing = (half.X * 2f - 2f) / perRow;
        for (var i = 0; i < Bodies; i++)
        {
            var p = new Vector3(-half.X + 1f + ((i % perRow) * spacing), 1f + ((i / (perRow * perRow)) * 1.2f), -half.Z + 1f + (((i / perRow) % perRow) * spacing));
            var v = new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f);
            var ball = new Entity("ball");
            ball.Transform.Position = p;
            ball.AddComponent<SphereCollider>().SharedMaterial = bouncy;
            var rb = ball.AddComponent<Engine.Physics.Rigidbody>();
            rb.UseGravity = false;
            rb.AngularDrag = 0f;
            rb.velocity = Vector3.Normalize(v) * (2f + ((float)random.NextDouble() * 6f));
        }
        for (var i = 0; i < 300; i++)
        {
            world.Step(Dt);
        }
    }

    [Benchmark(Description = "Engine physics step")]
    public void Step() => world.Step(Dt);
}
