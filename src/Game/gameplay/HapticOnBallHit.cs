/*
 * Passes each ball contact to HyperCore as one vibration of the type set in hapticType.
 */
using Engine;
using Engine.Haptics;
using Kernel;

namespace Gameplay;

/// <summary>Vibrates on each hit.</summary>
public sealed class HapticOnBallHit : Component, IBallHit
{
    public HapticType hapticType = HapticType.LightImpact;

    public void OnBallHit(Ball ball) => HyperCore.Vibrate(hapticType);
}
