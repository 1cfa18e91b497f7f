using Engine;
using Engine.Haptics;

namespace Gameplay;

/// <summary>Marks an object whose every hit by a ball vibrates with <see cref="hapticType"/> (the game's haptics play it on <see cref="LevelEvents.BallHit"/>).</summary>
public sealed class HapticOnBallHit : Component
{
    public HapticType hapticType = HapticType.LightImpact;
}
