using System.Numerics;
using Engine;

namespace Gameplay;

/// <summary>The moving piece of a level: launched once, then steered by its <see cref="BallMovement"/>.</summary>
public sealed partial class Ball : Component
{
    /// <summary>Raised once, when the ball is launched.</summary>
    public event Action? OnBeginMove;

    public BallMovement? ballMovement;

    public bool isActivated { get; private set; }

    /// <summary>The current direction of travel.</summary>
    public Vector3 direction => ballMovement?.desiredDirection ?? Vector3.Zero;

    protected override void Awake()
    {
        ballMovement = GetComponent<BallMovement>();
        AwakeTrail();
    }

    // Counted while enabled, so that gates stop cloning at the cap (templates are inactive and never count).
    protected override void OnEnable() => LiveCounts.AddBall(Entity.Runtime, 1);

    protected override void OnDisable() => LiveCounts.AddBall(Entity.Runtime, -1);

    /// <summary>Launches the ball along <paramref name="direction"/> (taken as given); later calls only re-enable the trail.</summary>
    public void Move(Vector3 direction)
    {
        EnableTrail();
        if (isActivated)
        {
            return;
        }
        isActivated = true;
        if (ballMovement is not null)
        {
            ballMovement.desiredDirection = direction;
        }
        OnBeginMove?.Invoke();
    }

    partial void AwakeTrail();

    partial void EnableTrail();
}
