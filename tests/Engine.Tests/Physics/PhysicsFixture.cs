using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Builds small physics scenes and records what the callbacks report.</summary>
internal static class PhysicsFixture
{
    public static Entity Box(string name, Vector3 position, Vector3 size, Transform? parent = null)
    {
        var e = new Entity(name, parent);
        e.Transform.Position = position;
        e.AddComponent<BoxCollider>().size = size;
        return e;
    }

    public static Rigidbody Ball(string name, Vector3 position, float radius = 0.5f, bool gravity = false)
    {
        var e = new Entity(name);
        e.Transform.Position = position;
        e.AddComponent<SphereCollider>().radius = radius;
        var rb = e.AddComponent<Rigidbody>();
        rb.UseGravity = gravity;
        return rb;
    }

    public static Rigidbody DynamicBox(string name, Vector3 position, Vector3 size, bool gravity = true)
    {
        var e = Box(name, position, size);
        var rb = e.AddComponent<Rigidbody>();
        rb.UseGravity = gravity;
        return rb;
    }

    /// <summary>Runs fixed steps one frame at a time (frames of exactly one fixed step).</summary>
    public static void Steps(this Runtime rt, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            rt.Frame(rt.Clock.FixedDeltaTime);
        }
    }
}

/// <summary>Keeps a body moving at one velocity, the way a game's ball does.</summary>
internal sealed class ConstantVelocity : Component
{
    public Vector3 Velocity { get; set; }

    protected internal override void FixedUpdate() => GetComponent<Rigidbody>()!.velocity = Velocity;
}

/// <summary>Writes down every contact and trigger callback with the fixed step it arrived in.</summary>
internal sealed class ContactRecorder : Component
{
    public readonly List<(int Step, string Kind, Collision Collision)> Collisions = new();
    public readonly List<(int Step, string Kind, Collider Other)> Triggers = new();

    public int Enters => Collisions.Count(c => c.Kind == "enter");

    public int Exits => Collisions.Count(c => c.Kind == "exit");

    public int TriggerEnters => Triggers.Count(c => c.Kind == "enter");

    public int TriggerExits => Triggers.Count(c => c.Kind == "exit");

    private int StepNow => (int)MathF.Round(Clock.FixedTime / Clock.FixedDeltaTime);

    protected internal override void OnCollisionEnter(Collision collision) => Collisions.Add((StepNow, "enter", collision));

    protected internal override void OnCollisionExit(Collision collision) => Collisions.Add((StepNow, "exit", collision));

    protected internal override void OnTriggerEnter(Collider other) => Triggers.Add((StepNow, "enter", other));

    protected internal override void OnTriggerExit(Collider other) => Triggers.Add((StepNow, "exit", other));
}
