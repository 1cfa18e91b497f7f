using Engine;

namespace Gameplay;

/// <summary>Removes every ball that touches it.</summary>
public sealed class DestroyBallOnHit : Component, IBallHit
{
    public void OnBallHit(Ball ball)
    {
        EngineObject.Destroy(ball.Entity);
        LevelEvents.Of(Entity.Runtime).RaiseBallLost(ball);
    }
}
