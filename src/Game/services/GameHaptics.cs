using Engine;
using Engine.Haptics;
using Gameplay;

namespace Kernel;

/// <summary>
/// The vibrations of play, heard on the runtime's <see cref="LevelEvents"/>: a light tap as each coin reaches the
/// runner, and on a ball's hit the type set by each active <see cref="HapticOnBallHit"/> of the touched object and its
/// ancestors (nearest first). Lives in the boot scene beside the sounds; the player's vibration switch silences it.
/// </summary>
public sealed class GameHaptics : Component
{
    protected override void Awake()
    {
        var events = LevelEvents.Of(Entity.Runtime);
        events.CoinArrived += OnCoinArrived;
        events.BallHit += OnBallHit;
    }

    protected override void OnDestroy()
    {
        var events = LevelEvents.Of(Entity.Runtime);
        events.CoinArrived -= OnCoinArrived;
        events.BallHit -= OnBallHit;
    }

    private void OnCoinArrived(Coin coin) => HyperCore.Vibrate(HapticType.LightImpact);

    private void OnBallHit(Ball ball, Entity other)
    {
        for (var t = other.Transform; t is not null; t = t.Parent)
        {
            if (t.Entity.ActiveInHierarchy && t.Entity.GetComponent<HapticOnBallHit>() is { } haptic)
            {
                HyperCore.Vibrate(haptic.hapticType);
            }
        }
    }
}
