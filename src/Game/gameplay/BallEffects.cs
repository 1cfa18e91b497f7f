using System.Numerics;
using Engine;

namespace Gameplay;

/// <summary>Plays <see cref="fxHit"/> along the new direction whenever the ball is launched or bounces.</summary>
public sealed class BallEffects : Component
{
    public Entity? fxHit;

    private BallMovement? movement;
    private Ball? ball;

    protected override void Awake()
    {
        movement = GetComponent<BallMovement>();
        ball = GetComponent<Ball>();
        if (movement is not null)
        {
            movement.OnBounce += OnBounce;
        }
        if (ball is not null)
        {
            ball.OnBeginMove += OnBeginMove;
        }
    }

    protected override void OnDestroy()
    {
        if (movement is not null)
        {
            movement.OnBounce -= OnBounce;
        }
        if (ball is not null)
        {
            ball.OnBeginMove -= OnBeginMove;
        }
    }

    public void OnBounce(Vector3 normal) => PlayFXChangeDir(normal);

    private void OnBeginMove() => PlayFXChangeDir(movement?.desiredDirection ?? Vector3.UnitZ);

    /// <summary>Plays the effect (a pooled copy of <see cref="fxHit"/>) at the ball, its forward axis along <paramref name="normal"/> (a direction of travel).</summary>
    public void PlayFXChangeDir(Vector3 normal)
    {
        if (fxHit is null)
        {
            return;
        }
        var rotation = normal.LengthSquared() > 1e-10f ? MathEx.LookRotation(normal, Vector3.UnitY) : Quaternion.Identity;
        EffectPool.Play(fxHit, Transform.Position, rotation);
    }
}
