namespace Engine.Physics;

/// <summary>The rigid-body world of a runtime. Stepped once per fixed step, after FixedUpdate.</summary>
public sealed partial class PhysicsWorld
{
    private readonly Runtime runtime;

    internal PhysicsWorld(Runtime runtime) => this.runtime = runtime;

    internal Runtime Runtime => runtime;

    /// <summary>Pushes moved transforms to bodies, steps the world, writes poses back, raises contact callbacks.</summary>
    internal void Step(float dt)
    {
    }
}
