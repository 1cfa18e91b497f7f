/*
 * Stops a CharPlayer on trigger entry, then announces the hold through the level's events.
 */
using Engine;
using Engine.Physics;

namespace Gameplay;

/// <summary>Halts the runner that enters its trigger volume.</summary>
public sealed class StopZone : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        // The collider may sit on a child of the player's entity.
        var player = other.Entity.GetComponentInParent<CharPlayer>();
        if (player is not null)
        {
            player.Stop();
            LevelEvents.Of(Entity.Runtime).RaiseRunnerHeld(player, this);
        }
    }
}
