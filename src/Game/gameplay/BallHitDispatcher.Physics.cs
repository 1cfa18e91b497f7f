using Engine.Physics;

namespace Gameplay;

public sealed partial class BallHitDispatcher
{
    protected override void OnCollisionEnter(Collision collision)
    {
        Dispatch(collision.collider.Entity);
        Kernel.GameSounds.BallHit(collision.collider.Entity);
    }
}
