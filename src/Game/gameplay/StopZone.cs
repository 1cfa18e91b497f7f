using Engine;
using Engine.Physics;

namespace Gameplay;

/// <summary>Halts the runner that enters its trigger volume.</summary>
public sealed class StopZone : Component
{
    protected override void OnTriggerEnter(Collider other) =>
        other.Entity.GetComponentInParent<CharPlayer>()?.Stop();
}
