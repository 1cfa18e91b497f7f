using System.Numerics;
using Engine;

namespace Gameplay;

/// <summary>Moves an obstacle back and forth between its start and start + <see cref="offset"/> (a smooth ping-pong).</summary>
public sealed class Mover : Component
{
    /// <summary>Local displacement at the far end.</summary>
    public Vector3 offset = new(4f, 0f, 0f);

    /// <summary>Seconds for a full there-and-back cycle.</summary>
    public float period = 3f;

    /// <summary>Starting point of the cycle, 0..1.</summary>
    public float phase;

    public Vector3 start;

    protected override void Awake() => start = Transform.LocalPosition;

    protected override void FixedUpdate()
    {
        var t = (Clock.Time / MathF.Max(0.01f, period)) + phase;
        var k = 0.5f - (0.5f * MathF.Cos(t * MathF.Tau));
        Transform.LocalPosition = start + (offset * k);
    }
}
