using Engine;

namespace Gameplay;

/// <summary>Where a coin came from: a loose row, a target hit in the level, or a target at the finish.</summary>
public enum CoinSource
{
    Row,
    Target,
    Finish,
}

/// <summary>
/// The moments of play that watchers outside the level care about (the balance lab's measure, the effects): one
/// hub per runtime, raised by the gameplay component the moment happens in. Watchers subscribe with methods, not
/// closures, so raising costs nothing per frame.
/// </summary>
public sealed class LevelEvents
{
    /// <summary>A ball was removed from play (by the start wall behind the runner or a target that takes balls).</summary>
    public event Action<Ball>? BallLost;

    /// <summary>A stop zone halted the runner; the zone is the second argument.</summary>
    public event Action<CharPlayer, StopZone>? RunnerHeld;

    /// <summary>A ball broke a brick.</summary>
    public event Action<DestroyableBrick>? BrickBroken;

    /// <summary>A coin reached the runner.</summary>
    public event Action<Coin>? CoinArrived;

    public static LevelEvents Of(Runtime runtime) => runtime.Local<LevelEvents>();

    internal void RaiseBallLost(Ball ball) => BallLost?.Invoke(ball);

    internal void RaiseRunnerHeld(CharPlayer player, StopZone zone) => RunnerHeld?.Invoke(player, zone);

    internal void RaiseCoinArrived(Coin coin) => CoinArrived?.Invoke(coin);

    internal void RaiseBrickBroken(DestroyableBrick brick) => BrickBroken?.Invoke(brick);
}
