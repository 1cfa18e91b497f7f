using System.Numerics;
using Engine;
using Engine.Physics;

namespace Gameplay;

/// <summary>Launches a resting ball that touches it: along its own pad's direction when it has one, else forward.</summary>
public sealed class BallActivator : Component
{
    protected override void OnCollisionEnter(Collision collision) => Touch(collision.Entity);

    public void Touch(Entity other)
    {
        var ball = other.GetComponent<Ball>();
        if (ball is null || ball.isActivated)
        {
            return;
        }
        var imposer = GetComponent<IOverrideBounceNormal>();
        var direction = imposer?.GetBounceNormal(ball.Transform.Position) ?? Vector3.UnitZ;
        ball.Move(direction);
    }
}
