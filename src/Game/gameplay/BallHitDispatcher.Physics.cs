/*
 * Turns the start of each physics contact into one Dispatch call.
 */
using Engine.Physics;

namespace Gameplay;

public sealed partial class BallHitDispatcher
{
    protected override void OnCollisionEnter(Collision collision)
    {
        // Dispatch climbs from the collider's entity through its ancestors.
        Dispatch(collision.Collider.Entity);
    }
}
