using System.Numerics;
using Engine;
using Engine.Physics;

namespace Gameplay;

/// <summary>
/// A gate that clones each ball passing through it once; neither the ball nor its clone triggers it again. No clone
/// is made while <see cref="LiveCounts.MaxBalls"/> balls are live.
/// </summary>
public sealed class BallMultiplier : Component
{
    public Ball? ballTemplate;

    public List<Ball> triggeredBalls = new();

    /// <summary>Raised with each clone made.</summary>
    public event Action<Ball>? OnClone;

    protected override void OnTriggerEnter(Collider other)
    {
        var ball = other.Entity.GetComponent<Ball>();
        if (ball is not null)
        {
            Pass(ball);
        }
    }

    /// <summary>
    /// A ball entered the gate; returns the clone, or null when the ball already passed, its pose is not finite, or when
    /// <see cref="LiveCounts.MaxBalls"/> balls are live (the ball then counts as having passed, without a clone).
    /// </summary>
    public Ball? Pass(Ball ball)
    {
        if (ballTemplate is null || triggeredBalls.Contains(ball))
        {
            return null;
        }
        // A squeezed contact can leave a ball's pose NaN for the rest of a physics step (it is put back after it);
        // such a pose overlaps every gate at once, and a clone made from it would keep the NaN and stand still for
        // good. The ball has not passed: it clones when it really goes through.
        if (!BounceMath.IsFinite(ball.Transform.Position))
        {
            return null;
        }
        if (LiveCounts.BallRoom(Entity.Runtime) == 0)
        {
            triggeredBalls.Add(ball);
            return null;
        }
        var gate = Transform.Position;
        var at = new Vector3(gate.X, ball.Transform.Position.Y, gate.Z);
        var clone = EngineObject.Instantiate(ballTemplate, at, Quaternion.Identity);
        clone.Move(ball.direction);
        triggeredBalls.Add(ball);
        triggeredBalls.Add(clone);
        OnClone?.Invoke(clone);
        LevelEvents.Of(Entity.Runtime).RaiseBallCloned(this, clone);
        return clone;
    }
}
