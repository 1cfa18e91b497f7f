using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;

namespace Benchmarks;

/// <summary>
/// One engine physics step (0.02 s) of N elastic spheres (radius 0.5, no gravity, up to 8 units/s) bouncing in
/// a closed box sized to keep the 300-sphere scene's density, stepped single-threaded (the baseline) and on
/// Jitter2's worker threads: two copies of the scene in one process. Warmed up first, so each operation is a
/// steady-state step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsScalingBenchmarks
{
    private const float Dt = 0.02f;
    private PhysicsWorld single = null!;
    private PhysicsWorld multi = null!;

    [Params(300, 1000, 3000)]
    public int Bodies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        single = Build(Bodies, false);
        multi = Build(Bodies, true);
    }

    [Benchmark(Baseline = true, Description = "Engine physics step, single-threaded")]
    public void SingleThreaded() => single.Step(Dt);

    [Benchmark(Description = "Engine physics step, multi-threaded")]
    public void MultiThreaded() => multi.Step(Dt);

    private static PhysicsWorld Build(int bodies, bool multiThreaded)
    {
        var runtime = new Runtime();
        var world = runtime.Physics;
        world.MultiThreaded = multiThreaded;
        var half = new Vector3(15f, 6f, 15f) * MathF.Cbrt(bodies / 300f);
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
        var perRow = (int)MathF.Ceiling(MathF.Cbrt(bodies * 4f));
        var spacing = (half.X * 2f - 2f) / perRow;
        for (var i = 0; i < bodies; i++)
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
        return world;
    }
}

/// <summary>
/// The trigger pass at scale: one engine physics step (0.02 s) of 1,000 unit boxes resting (asleep) on a floor
/// under 200 static box triggers, each overlapping four boxes and the floor, against the same scene without the
/// triggers (the baseline). The ratio less one is what the triggers cost per step.
/// </summary>
[MemoryDiagnoser]
public class TriggerScalingBenchmarks
{
    private const float Dt = 0.02f;
    private const int Boxes = 1000;
    private const int Triggers = 200;
    private const int PerRow = 32;
    private const float Spacing = 1.6f;
    private PhysicsWorld plain = null!;
    private PhysicsWorld withTriggers = null!;

    [GlobalSetup]
    public void Setup()
    {
        plain = Build(0);
        withTriggers = Build(Triggers);
    }

    [Benchmark(Baseline = true, Description = "1,000 resting boxes, no triggers")]
    public void Plain() => plain.Step(Dt);

    [Benchmark(Description = "1,000 resting boxes, 200 triggers")]
    public void WithTriggers() => withTriggers.Step(Dt);

    private static float Grid(int k) => (-(PerRow - 1) * Spacing * 0.5f) + (k * Spacing);

    private static PhysicsWorld Build(int triggers)
    {
        var runtime = new Runtime();
        var floor = new Entity("floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 60f);
        for (var i = 0; i < Boxes; i++)
        {
            var box = new Entity("box");
            box.Transform.Position = new Vector3(Grid(i % PerRow), 0.5f, Grid(i / PerRow));
            box.AddComponent<BoxCollider>();
            box.AddComponent<Engine.Physics.Rigidbody>();
        }
        for (var i = 0; i < triggers; i++)
        {
            // Between four boxes: cells (2a, 2a + 1) × (2b, 2b + 1).
            var a = i % (PerRow / 2);
            var b = i / (PerRow / 2);
            var zone = new Entity("zone");
            zone.Transform.Position = new Vector3(Grid(2 * a) + (Spacing * 0.5f), 0.5f, Grid(2 * b) + (Spacing * 0.5f));
            var trigger = zone.AddComponent<BoxCollider>();
            trigger.size = new Vector3(2.4f, 1.2f, 2.4f);
            trigger.IsTrigger = true;
        }
        var world = runtime.Physics;
        for (var i = 0; i < 200; i++)
        {
            world.Step(Dt);
        }
        return world;
    }
}

/// <summary>
/// The transform sync at scale: one engine physics step (0.02 s) with 10 static colliders moved by their
/// transforms before it, among 2,990 static colliders that stay put, against a world of the 10 moving colliders
/// alone (the baseline). The ratio less one is what the colliders that did not move cost per step.
/// </summary>
[MemoryDiagnoser]
public class SyncScalingBenchmarks
{
    private const float Dt = 0.02f;
    private const int Moving = 10;
    private const int Idle = 2990;
    private readonly Transform[] movingAlone = new Transform[Moving];
    private readonly Transform[] movingAmongIdle = new Transform[Moving];
    private PhysicsWorld alone = null!;
    private PhysicsWorld amongIdle = null!;
    private bool phase;

    [GlobalSetup]
    public void Setup()
    {
        alone = Build(0, movingAlone);
        amongIdle = Build(Idle, movingAmongIdle);
    }

    [Benchmark(Baseline = true, Description = "10 moved colliders alone")]
    public void Alone() => Move(alone, movingAlone);

    [Benchmark(Description = "10 moved among 2,990 still colliders")]
    public void AmongIdle() => Move(amongIdle, movingAmongIdle);

    private void Move(PhysicsWorld world, Transform[] moving)
    {
        phase = !phase;
        var dx = phase ? 0.1f : -0.1f;
        for (var i = 0; i < moving.Length; i++)
        {
            moving[i].Position += new Vector3(dx, 0f, 0f);
        }
        world.Step(Dt);
    }

    private static PhysicsWorld Build(int idle, Transform[] moving)
    {
        var runtime = new Runtime();
        for (var i = 0; i < idle; i++)
        {
            var post = new Entity("post");
            post.Transform.Position = new Vector3((i % 60) * 2f, 0.5f, (i / 60) * 2f);
            post.AddComponent<BoxCollider>();
        }
        for (var i = 0; i < moving.Length; i++)
        {
            var door = new Entity("door");
            door.Transform.Position = new Vector3(i * 2f, 0.5f, -4f);
            door.AddComponent<BoxCollider>();
            moving[i] = door.Transform;
        }
        var world = runtime.Physics;
        for (var i = 0; i < 10; i++)
        {
            world.Step(Dt);
        }
        return world;
    }
}
