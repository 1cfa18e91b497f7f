using System.Numerics;
using Engine;

namespace Gameplay;

/// <summary>A pad's strategy for the direction it sends balls in. Plain object owned by its <see cref="Pad"/>.</summary>
public abstract class BaseBounceDirecionComputer
{
    protected BaseBounceDirecionComputer(Transform transform) => this.transform = transform;

    /// <summary>The pad's transform.</summary>
    public readonly Transform transform;

    public abstract Vector3 GetBounceNormal(Vector3 ballPosition);

    /// <summary>Called once per frame by the pad.</summary>
    public virtual void Update()
    {
    }
}

/// <summary>Always sends the ball straight forward (+z).</summary>
public sealed class BounceForward(Transform transform) : BaseBounceDirecionComputer(transform)
{
    public override Vector3 GetBounceNormal(Vector3 ballPosition) => Vector3.UnitZ;
}

/// <summary>Tilts towards the pad's sideways motion and relaxes back to forward while the pad stands still.</summary>
public sealed class BounceMovement(Transform transform) : BaseBounceDirecionComputer(transform)
{
    /// <summary>How fast the tilt relaxes towards forward, per second.</summary>
    public const float Relaxation = 5f;

    public Vector3 bounceNormal = Vector3.UnitZ;
    public Vector3 prevPosition = Vector3.Zero;

    public override Vector3 GetBounceNormal(Vector3 ballPosition) => bounceNormal;

    public override void Update() => Advance(Runtime.Current.Clock.DeltaTime);

    /// <summary>One frame of <paramref name="frameTime"/> seconds.</summary>
    public void Advance(float frameTime)
    {
        var position = transform.Position;
        var dx = position.X - prevPosition.X;
        prevPosition = position;
        bounceNormal = new Vector3(bounceNormal.X + dx, bounceNormal.Y, bounceNormal.Z + 1f);
        var t = Math.Clamp(frameTime * Relaxation, 0f, 1f);
        bounceNormal += (Vector3.UnitZ - bounceNormal) * t;
        bounceNormal = BounceMath.Normalize(bounceNormal);
    }
}

/// <summary>Fans the ball out by where it touched the pad: from +angleRange on the left to −angleRange on the right.</summary>
public sealed class BounceZone : BaseBounceDirecionComputer
{
    public float angleRange;
    public float padSize;

    public BounceZone(Transform transform, float padSize, float angleRangeDeg)
        : base(transform)
    {
        this.padSize = padSize;
        angleRange = angleRangeDeg;
    }

    public override Vector3 GetBounceNormal(Vector3 ballPosition)
    {
        var pad = transform.Position;
        var offset = Math.Clamp((ballPosition.X - pad.X) / padSize, -1f, 1f);
        var t = Math.Clamp((offset + 1f) * 0.5f, 0f, 1f);
        var angleDeg = angleRange + ((-angleRange - angleRange) * t);
        var a = (angleDeg * 0.017453292f) + 1.5707964f;
        var s = ballPosition.Z - pad.Z >= 0f ? 1f : -1f;
        return new Vector3(MathF.Cos(a), 0f, MathF.Sin(a) * s);
    }
}
