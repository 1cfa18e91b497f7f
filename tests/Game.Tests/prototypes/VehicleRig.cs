using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Prototypes;

namespace Game.Tests.Prototypes;

/// <summary>A sphere vehicle with the default tuning on a flat ground (or in the air), and step helpers.</summary>
internal sealed class VehicleRig
{
    public const int VehicleLayer = 8;

    public VehicleRig(Runtime rt, bool ground = true, float height = 0f)
    {
        Runtime = rt;
        Layers.SetName(VehicleLayer, "Vehicle");
        if (ground)
        {
            var g = new Entity("Ground");
            g.Transform.Position = new Vector3(0, -0.5f, 0);
            g.AddComponent<BoxCollider>().size = new Vector3(400, 1, 400);
        }
        // Radius 1.1 puts the default ground ray (from 1 below the centre, 0.2 long) 0.1 above the floor.
        var sphere = new Entity("Sphere") { Tag = "Player", Layer = VehicleLayer };
        sphere.Transform.Position = new Vector3(0, 1.1f + height, 0);
        Collider = sphere.AddComponent<SphereCollider>();
        Collider.radius = 1.1f;
        Sphere = sphere.AddComponent<Rigidbody>();
        Sphere.UseGravity = false;

        var root = new Entity("Vehicle");
        var container = new Entity("Container", root.Transform);
        var body = new Entity("Body", container.Transform);
        var model = new Entity("Model", root.Transform);
        var arrow = new Entity("Arrow", root.Transform);
        BodyRenderer = body.AddComponent<MeshRenderer>();
        ModelRenderer = model.AddComponent<MeshRenderer>();
        Vehicle = root.AddComponent<SphereVehicle>();
        Vehicle.Vehicle = root.Transform;
        Vehicle.Container = container.Transform;
        Vehicle.Body = body.Transform;
        Vehicle.Model = model.Transform;
        Vehicle.Arrow = arrow.Transform;
        Vehicle.Sphere = Sphere;
        Before = root.AddComponent<BeforeVehicle>();
        After = root.AddComponent<AfterVehicle>();
        Before.Sphere = After.Sphere = Sphere;
    }

    public Runtime Runtime { get; }

    public SphereVehicle Vehicle { get; }

    public Rigidbody Sphere { get; }

    public SphereCollider Collider { get; }

    public MeshRenderer BodyRenderer { get; }

    public MeshRenderer ModelRenderer { get; }

    /// <summary>Sphere velocity at the start of each physics step, before the vehicle ran.</summary>
    public VelocityProbe Before { get; }

    /// <summary>Sphere velocity right after the vehicle shaped it, before the physics step.</summary>
    public VelocityProbe After { get; }

    /// <summary>Runs frames of exactly one physics step each.</summary>
    public void Steps(int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            Runtime.Frame(Runtime.Clock.FixedDeltaTime);
        }
    }

    /// <summary>Velocity in the vehicle root's frame (x sideways, z forward).</summary>
    public Vector3 Local(Vector3 world) => Vehicle.Vehicle!.InverseTransformVector(world);
}

internal abstract class VelocityProbe : Component
{
    public Rigidbody? Sphere;

    public Vector3 Velocity { get; private set; }

    public float FirstStepTime { get; private set; } = -1f;

    public int StepCount { get; private set; }

    protected override void FixedUpdate()
    {
        Velocity = Sphere!.velocity;
        StepCount++;
        if (FirstStepTime < 0f)
        {
            FirstStepTime = Clock.Time;
        }
    }
}

[ExecutionOrder(-100)]
internal sealed class BeforeVehicle : VelocityProbe;

[ExecutionOrder(100)]
internal sealed class AfterVehicle : VelocityProbe;
