using Engine;
using Models;

namespace Gameplay;

/// <summary>Where a coin came from: a loose row, a target hit in the level, or a target at the finish.</summary>
public enum CoinSource
{
    Row,
    Target,
    Finish,
}

/// <summary>Why a level ended.</summary>
public enum LevelEndReason
{
    /// <summary>The runner reached the finish (a win).</summary>
    ReachedFinish,

    /// <summary>The runner fell behind the camera (a loss).</summary>
    CaughtByCamera,
}

/// <summary>
/// What happened in play, for everything that reacts to it (sounds, cues, haptics, the effects, the balance lab's
/// measure, the level controller's own bookkeeping): one hub per runtime, raised by the gameplay component the
/// moment happens in, so gameplay calls no screen or service itself. Watchers subscribe with methods, not closures,
/// and a raise with no watcher is a null check, so raising costs nothing per frame. Each runtime has its own hub:
/// the balance lab's runtimes side by side never hear each other.
/// </summary>
public sealed class LevelEvents
{
    /// <summary>A ball touched something (the second argument), after the touched object's own reactions ran.</summary>
    public event Action<Ball, Entity>? BallHit;

    /// <summary>A ball broke a brick.</summary>
    public event Action<DestroyableBrick>? BrickBroken;

    /// <summary>A gate cloned a ball passing through it; the clone is the second argument.</summary>
    public event Action<BallMultiplier, Ball>? BallCloned;

    /// <summary>The runner took a pickup (it starts flying to the runner).</summary>
    public event Action<Collectible>? PickupTaken;

    /// <summary>A coin started its flight to the runner.</summary>
    public event Action<Coin>? CoinCollected;

    /// <summary>A coin reached the runner.</summary>
    public event Action<Coin>? CoinArrived;

    /// <summary>A ball was removed from play (by the start wall behind the runner or a target that takes balls).</summary>
    public event Action<Ball>? BallLost;

    /// <summary>A stop zone halted the runner; the zone is the second argument.</summary>
    public event Action<CharPlayer, StopZone>? RunnerHeld;

    /// <summary>The player asked to launch the level (a press in the world, a tap or key on the start menu, a restart).</summary>
    public event Action? LaunchAsked;

    /// <summary>The level launched: its ball and runner started.</summary>
    public event Action<LevelController>? Launched;

    /// <summary>The runner reached the finish and its dance is over: the level is won.</summary>
    public event Action<FinishZone>? FinishReached;

    /// <summary>The level reported its end: won or lost, and why.</summary>
    public event Action<LevelController, bool, LevelEndReason>? LevelFinished;

    /// <summary>
    /// The game model of the level being played, handed over by the game controller as it wakes; null for a level
    /// opened on its own (a play-test, --scene), which launches on any press the UI leaves and counts its own coins.
    /// </summary>
    public GameModel? Model { get; set; }

    public static LevelEvents Of(Runtime runtime) => runtime.Local<LevelEvents>();

    internal void RaiseBallHit(Ball ball, Entity other) => BallHit?.Invoke(ball, other);

    internal void RaiseBrickBroken(DestroyableBrick brick) => BrickBroken?.Invoke(brick);

    internal void RaiseBallCloned(BallMultiplier gate, Ball clone) => BallCloned?.Invoke(gate, clone);

    internal void RaisePickupTaken(Collectible pickup) => PickupTaken?.Invoke(pickup);

    internal void RaiseCoinCollected(Coin coin) => CoinCollected?.Invoke(coin);

    internal void RaiseCoinArrived(Coin coin) => CoinArrived?.Invoke(coin);

    internal void RaiseBallLost(Ball ball) => BallLost?.Invoke(ball);

    internal void RaiseRunnerHeld(CharPlayer player, StopZone zone) => RunnerHeld?.Invoke(player, zone);

    /// <summary>Asks the level to launch; the level controller decides whether this press may (see its summary).</summary>
    public void RaiseLaunchAsked() => LaunchAsked?.Invoke();

    internal void RaiseLaunched(LevelController level) => Launched?.Invoke(level);

    internal void RaiseFinishReached(FinishZone finish) => FinishReached?.Invoke(finish);

    internal void RaiseLevelFinished(LevelController level, bool won, LevelEndReason reason) => LevelFinished?.Invoke(level, won, reason);
}
