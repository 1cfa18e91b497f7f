using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Benchmarks;

/// <summary>
/// One physics step (0.02 s) of N bodies in a closed box 12 units high whose floor grows with N: three fifths
/// elastic spheres (radius 0.5, no gravity, 2 to 8 units/s) that keep bouncing, two fifths unit boxes resting on
/// the floor (asleep until a sphere hits one). "Engine" steps the scene as entities with Rigidbody and colliders
/// through the engine's physics world (transform sync, layer and material filters, contact bookkeeping, pose
/// write-back); "Jitter2 alone" steps the same bodies in a bare Jitter2 world with the same settings (two
/// substeps, deterministic solve, single thread). Both run in one process and one BenchmarkDotNet run, so a
/// ratio compares the two under the same load. Both scenes are warmed up first, so each operation is a
/// steady-state step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const float Dt = 0.02f;
    private const int WarmUpSteps = 2000;
    private const float Height = 12f;

    private Runtime runtime = null!;
    private PhysicsWorld engineWorld = null!;
    private World jitter = null!;

    [Params(100, 300, 1000, 3000)]
    public int Bodies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var scene = new Scene(Bodies);
        BuildEngineScene(scene);
        BuildJitterScene(scene);
        for (var i = 0; i < WarmUpSteps; i++)
        {
            engineWorld.Step(Dt);
            jitter.Step(Dt, false);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        jitter.Dispose();
        runtime.Dispose();
    }

    [Benchmark(Baseline = true, Description = "Jitter2 alone")]
    public void JitterStep() => jitter.Step(Dt, false);

    [Benchmark(Description = "Engine physics step")]
    public void EngineStep() => engineWorld.Step(Dt);

    /// <summary>Where everything starts, shared by the two worlds.</summary>
    private sealed class Scene
    {
        public readonly List<(Vector3 Centre, Vector3 Size)> Walls = new();
        public readonly List<Vector3> Boxes = new();
        public readonly List<(Vector3 Position, Vector3 Velocity)> Spheres = new();

        public Scene(int bodies)
        {
            var boxes = bodies * 2 / 5;
            var spheres = bodies - boxes;
            // The floor's area follows the body count: 500 bodies in 30 × 30, as the scene had at one size.
            var half = 15f * MathF.Sqrt(bodies / 500f);
            var span = (half * 2f) + 2f;
            var mid = Height * 0.5f;
            Walls.Add((new Vector3(0, -0.5f, 0), new Vector3(span, 1, span)));
            Walls.Add((new Vector3(0, Height + 0.5f, 0), new Vector3(span, 1, span)));
            Walls.Add((new Vector3(-half - 0.5f, mid, 0), new Vector3(1, Height, span)));
            Walls.Add((new Vector3(half + 0.5f, mid, 0), new Vector3(1, Height, span)));
            Walls.Add((new Vector3(0, mid, -half - 0.5f), new Vector3(span, Height, 1)));
            Walls.Add((new Vector3(0, mid, half + 0.5f), new Vector3(span, Height, 1)));
            var boxRow = (int)MathF.Ceiling(MathF.Sqrt(boxes));
            var boxStep = ((half * 2f) - 2f) / boxRow;
            for (var i = 0; i < boxes; i++)
            {
                Boxes.Add(new Vector3(-half + 1f + ((i % boxRow) * boxStep), 0.5f, -half + 1f + ((i / boxRow) * boxStep)));
            }
            var random = new Random(7);
            var layers = 3;
            var sphereRow = (int)MathF.Ceiling(MathF.Sqrt(spheres / (float)layers));
            var sphereStep = ((half * 2f) - 2f) / sphereRow;
            for (var i = 0; i < spheres; i++)
            {
                var layer = i / (sphereRow * sphereRow);
                var k = i % (sphereRow * sphereRow);
                var p = new Vector3(-half + 1f + ((k % sphereRow) * sphereStep), 2.5f + (layer * 2.8f), -half + 1f + ((k / sphereRow) * sphereStep));
                var v = new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f);
                Spheres.Add((p, Vector3.Normalize(v) * (2f + ((float)random.NextDouble() * 6f))));
            }
        }
    }

    private void BuildEngineScene(Scene scene)
    {
        runtime = new Runtime();
        engineWorld = runtime.Physics;
        var bouncy = new PhysicMaterial("elastic") { Bounciness = 1f, DynamicFriction = 0f, StaticFriction = 0f, BounceCombine = PhysicMaterialCombine.Maximum, FrictionCombine = PhysicMaterialCombine.Maximum };
        foreach (var (centre, size) in scene.Walls)
        {
            var wall = new Entity("wall");
            wall.Transform.Position = centre;
            wall.AddComponent<BoxCollider>().size = size;
        }
        foreach (var p in scene.Boxes)
        {
            var box = new Entity("box");
            box.Transform.Position = p;
            box.AddComponent<BoxCollider>();
            box.AddComponent<Engine.Physics.Rigidbody>();
        }
        foreach (var (p, v) in scene.Spheres)
        {
            var ball = new Entity("ball");
            ball.Transform.Position = p;
            ball.AddComponent<SphereCollider>().SharedMaterial = bouncy;
            var rb = ball.AddComponent<Engine.Physics.Rigidbody>();
            rb.UseGravity = false;
            rb.AngularDrag = 0f;
            rb.velocity = v;
        }
    }

    private void BuildJitterScene(Scene scene)
    {
        jitter = new World { SubstepCount = 2, SolveMode = SolveMode.Deterministic };
        foreach (var (centre, size) in scene.Walls)
        {
            var wall = jitter.CreateRigidBody();
            wall.Position = centre;
            wall.AddShape(new BoxShape(size));
            wall.MotionType = MotionType.Static;
            wall.Friction = 0.6f;
        }
        foreach (var p in scene.Boxes)
        {
            var box = jitter.CreateRigidBody();
            box.Position = p;
            box.AddShape(new BoxShape(1f));
            box.SetMassInertia(1f);
            box.Friction = 0.6f;
            box.Damping = (0f, 1f - MathF.Exp(-0.05f * Dt));
        }
        foreach (var (p, v) in scene.Spheres)
        {
            var ball = jitter.CreateRigidBody();
            ball.Position = p;
            ball.AddShape(new SphereShape(0.5f));
            ball.SetMassInertia(1f);
            ball.AffectedByGravity = false;
            ball.Restitution = 1f;
            ball.Friction = 0f;
            ball.Damping = (0f, 0f);
            ball.Velocity = (JVector)v;
        }
    }
}
