/*
 * Times a physics step through the engine against a step of a bare Jitter2 world laid out the same
 * way. Setup builds both scenes, then advances them in lockstep before measuring. Wall, box and
 * sphere placement comes from three shared iterators, so a layout change reaches both scenes,
 * while friction, bounce, mass and damping are set separately in each builder and have to be
 * changed in pairs. Each benchmark call moves its own world one step further, so state carries
 * over between operations.
 */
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
/// One physics step (0.02 s) of a 30 × 30 × 12 walled box with a lid holding 300 elastic spheres (radius 0.5,
/// no gravity, up to 8 units/s) that keep bouncing, and 200 unit boxes resting on the floor. "Engine" steps the
/// scene as entities with Rigidbody and colliders through the engine's physics world (transform sync, layer and
/// material filters, contact bookkeeping, pose write-back); "Jitter2 alone" steps the same bodies in a bare
/// Jitter2 world with the same settings (two substeps, deterministic solve, single thread). Both scenes are
/// warmed up first, so each operation is a steady-state step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const int Spheres = 300;
    private const int Boxes = 200;
    private const float Dt = 0.02f;
    /// <summary>
    /// 500 steps of 0.02 s make 10 simulated seconds.
    /// </summary>
    private const int WarmUpSteps = 500;
    /// <summary>
    /// Half extents of the interior, which spans x and z from -15 to 15 and y from 0 to 12.
    /// </summary>
    private static readonly Vector3 Half = new(15f, 6f, 15f);

    private Runtime runtime = null!;
    private PhysicsWorld engineWorld = null!;
    private World jitter = null!;

    [GlobalSetup]
    public void Setup()
    {
        BuildEngineScene();
        BuildJitterScene();
        for (var i = 0; i < WarmUpSteps; i++)
        {
            engineWorld.Step(Dt);
            jitter.Step(Dt, false);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => jitter.Dispose();

    [Benchmark(Baseline = true, Description = "Jitter2 alone, 300 spheres + 200 boxes")]
    public void JitterStep() => jitter.Step(Dt, false);

    [Benchmark(Description = "Engine physics step, 300 spheres + 200 boxes")]
    public void EngineStep() => engineWorld.Step(Dt);

    /// <summary>
    /// Slabs one unit thick, centred half a unit outside the interior so their inner faces lie on
    /// its bounds; 32 is the 30 unit interior plus a slab on either side, which closes the corners.
    /// </summary>
    private static IEnumerable<(Vector3 Centre, Vector3 Size)> Walls()
    {
        yield return (new Vector3(0, -0.5f, 0), new Vector3(32, 1, 32));
        yield return (new Vector3(0, (Half.Y * 2f) + 0.5f, 0), new Vector3(32, 1, 32));
        yield return (new Vector3(-Half.X - 0.5f, Half.Y, 0), new Vector3(1, Half.Y * 2f, 32));
        yield return (new Vector3(Half.X + 0.5f, Half.Y, 0), new Vector3(1, Half.Y * 2f, 32));
        yield return (new Vector3(0, Half.Y, -Half.Z - 0.5f), new Vector3(32, Half.Y * 2f, 1));
        yield return (new Vector3(0, Half.Y, Half.Z + 0.5f), new Vector3(32, Half.Y * 2f, 1));
    }

    private static IEnumerable<Vector3> BoxPositions()
    {
        for (var i = 0; i < Boxes; i++)
        {
            // Rows of 15 with gaps of 0.8 between unit boxes; at y 0.5 they start touching the
            // floor. The room holds 16 such rows, 240 boxes.
            yield return new Vector3(-13.5f + ((i % 15) * 1.8f), 0.5f, -13.5f + ((i / 15) * 1.8f));
        }
    }

    private static IEnumerable<(Vector3 Position, Vector3 Velocity)> SphereStarts()
    {
        // The fixed seed is applied anew on each enumeration, so both scenes get identical
        // velocities.
        var random = new Random(7);
        for (var i = 0; i < Spheres; i++)
        {
            // Layers of 10 × 10: sphere 123 gets column 3, layer 1, row 2, hence (-4.6, 5.3,
            // -7.4). The lowest layer's undersides are at y 2, clear of the box tops at 1.
            var p = new Vector3(-13f + ((i % 10) * 2.8f), 2.5f + ((i / 100) * 2.8f), -13f + (((i / 10) % 10) * 2.8f));
            var v = new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f);
            yield return (p, Vector3.Normalize(v) * (2f + ((float)random.NextDouble() * 6f)));
        }
    }

    private void BuildEngineScene()
    {
        // Comes first because the entities below are created without naming a runtime.
        runtime = new Runtime();
        engineWorld = runtime.Physics;
        // Maximum lets the bounciness of 1 win against the material of a wall or box.
        var bouncy = new PhysicMaterial("elastic") { Bounciness = 1f, DynamicFriction = 0f, StaticFriction = 0f, BounceCombine = PhysicMaterialCombine.Maximum, FrictionCombine = PhysicMaterialCombine.Maximum };
        foreach (var (centre, size) in Walls())
        {
            var wall = new Entity("wall");
            wall.Transform.Position = centre;
            wall.AddComponent<BoxCollider>().size = size;
        }
        foreach (var p in BoxPositions())
        {
            var box = new Entity("box");
            box.Transform.Position = p;
            box.AddComponent<BoxCollider>();
            box.AddComponent<Engine.Physics.Rigidbody>();
        }
        foreach (var (p, v) in SphereStarts())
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

    private void BuildJitterScene()
    {
        jitter = new World { SubstepCount = 2, SolveMode = SolveMode.Deterministic };
        foreach (var (centre, size) in Walls())
        {
            var wall = jitter.CreateRigidBody();
            wall.Position = centre;
            wall.AddShape(new BoxShape(size));
            wall.MotionType = MotionType.Static;
            wall.Friction = 0.6f;
        }
        foreach (var p in BoxPositions())
        {
            var box = jitter.CreateRigidBody();
            box.Position = p;
            box.AddShape(new BoxShape(1f));
            // Follows AddShape because the inertia is computed from the attached shapes.
            box.SetMassInertia(1f);
            box.Friction = 0.6f;
            // Turns a drag rate of 0.05 per second into the fraction lost in one step, 1 -
            // exp(-0.001), about 0.001; it depends on Dt.
            box.Damping = (0f, 1f - MathF.Exp(-0.05f * Dt));
        }
        foreach (var (p, v) in SphereStarts())
        {
            var ball = jitter.CreateRigidBody();
            ball.Position = p;
            ball.AddShape(new SphereShape(0.5f));
            // Unit density would give this sphere a mass of about 0.52, so the mass is set
            // explicitly to match the boxes.
            ball.SetMassInertia(1f);
            ball.AffectedByGravity = false;
            ball.Restitution = 1f;
            ball.Friction = 0f;
            ball.Damping = (0f, 0f);
            ball.Velocity = (JVector)v;
        }
    }
}
