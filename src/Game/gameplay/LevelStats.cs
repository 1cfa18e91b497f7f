using System.Globalization;
using System.Numerics;
using Engine;
using Models;

namespace Gameplay;

/// <summary>What one played level looked like, measured from its launch to its end.</summary>
public sealed class LevelStats
{
    /// <summary>The level's scene name.</summary>
    public string Level = "";

    /// <summary>Seconds from the launch to the end of the level.</summary>
    public float Seconds;

    /// <summary>
    /// Seconds of <see cref="Seconds"/> with at least one launched ball ahead of the runner that is on the move: a ball
    /// pinned against something for <see cref="LevelStatsCollector.HoldSeconds"/> is ahead but not in play.
    /// </summary>
    public float BallInPlaySeconds;

    /// <summary>The longest time any launched ball stayed within <see cref="LevelStatsCollector.HoldRadius"/> of one spot.</summary>
    public float LongestHoldSeconds;

    /// <summary>Where that longest hold happened.</summary>
    public Vector3 LongestHoldAt;

    /// <summary>Most launched balls alive at once.</summary>
    public int PeakBalls;

    /// <summary>Times the runner was halted before the finish.</summary>
    public int StopZoneHits;

    /// <summary>The state the level ended in: completed, failed, or still <see cref="GameState.Game"/> when cut short.</summary>
    public GameState Outcome = GameState.Game;

    /// <summary>Coins collected in the level.</summary>
    public int Coins;

    /// <summary>Of <see cref="Coins"/>, those from each <see cref="CoinSource"/> (indexed by it).</summary>
    public readonly int[] CoinsBySource = new int[3];

    /// <summary>How far along the level (z) the runner was when the measure ended.</summary>
    public float EndZ;

    /// <summary>z of the stop zone that last halted the runner; NaN when none did.</summary>
    public float HeldAtZ = float.NaN;

    /// <summary>z of every ball lost during the level, in the order they were lost.</summary>
    public readonly List<float> BallLossZ = new();

    /// <summary>The part of the level's time with a ball in play ahead of the runner, 0 to 1.</summary>
    public float BallInPlayShare => Seconds > 0f ? BallInPlaySeconds / Seconds : 0f;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"level {Level}: {Outcome} in {Seconds:0.0} s, ball in play {BallInPlayShare * 100f:0}%, peak balls {PeakBalls}, stop zones {StopZoneHits}, coins {Coins}, longest hold {LongestHoldSeconds:0.0} s");
}

/// <summary>
/// Fills one <see cref="LevelStats"/> per played level (each restart is a new one) by watching the level's balls
/// and runner every frame. It lives in the persistent scene, like the bot whose runs it measures.
/// </summary>
public sealed class LevelStatsCollector : Component
{
    /// <summary>A ball that has not left a circle of this radius (units) for <see cref="HoldSeconds"/> is held, not in play.</summary>
    public const float HoldRadius = 0.5f;

    /// <summary>Game seconds a ball may stay within <see cref="HoldRadius"/> of one spot and still count as moving.</summary>
    public const float HoldSeconds = 0.5f;

    private readonly List<Ball> balls = new();

    // Per ball: the spot it was last seen leaving the hold circle from, since when, and the frame it was last seen
    // (balls destroyed during the level are dropped by that stamp).
    private readonly Dictionary<Ball, (Vector3 Spot, float Since, int Seen)> tracks = new(64);
    private int frame;
    private readonly List<LevelStats> levels = new();
    private LevelController? level;
    private LevelStats? current;
    private float lastSpeed;

    /// <summary>The finished levels, oldest first.</summary>
    public IReadOnlyList<LevelStats> Levels => levels;

    /// <summary>The level being measured, if one is under way.</summary>
    public LevelStats? Current => current;

    /// <summary>Raised when a level's measure is complete.</summary>
    public event Action<LevelStats>? LevelFinished;

    /// <summary>Makes a collector in the persistent scene.</summary>
    public static LevelStatsCollector Attach()
    {
        var e = new Entity("LevelStats");
        EngineObject.DontDestroyOnLoad(e);
        return e.AddComponent<LevelStatsCollector>();
    }

    /// <summary>Closes the level under way, if any, as cut short.</summary>
    public void Flush() => Close(GameState.Game);

    protected override void OnEnable()
    {
        var events = LevelEvents.Of(Entity.Runtime);
        events.BallLost += OnBallLost;
        events.RunnerHeld += OnRunnerHeld;
        events.CoinArrived += OnCoinArrived;
        events.Launched += OnLaunched;
    }

    protected override void OnDisable()
    {
        var events = LevelEvents.Of(Entity.Runtime);
        events.BallLost -= OnBallLost;
        events.RunnerHeld -= OnRunnerHeld;
        events.CoinArrived -= OnCoinArrived;
        events.Launched -= OnLaunched;
    }

    // The level measured is the one launched last.
    private void OnLaunched(LevelController launched) => level = launched;

    private bool Playing => current is not null && (LevelEvents.Of(Entity.Runtime).Model?.State ?? GameState.Game) == GameState.Game;

    private void OnBallLost(Ball ball)
    {
        if (Playing)
        {
            current!.BallLossZ.Add(ball.Transform.Position.Z);
        }
    }

    private void OnRunnerHeld(CharPlayer player, StopZone zone)
    {
        if (Playing)
        {
            current!.HeldAtZ = zone.Transform.Position.Z;
        }
    }

    // Counted as the level controller counts them: only while the level is played.
    private void OnCoinArrived(Coin coin)
    {
        if (Playing && (int)coin.source < current!.CoinsBySource.Length)
        {
            current.CoinsBySource[(int)coin.source]++;
        }
    }

    protected override void Update()
    {
        // A level opened on its own (no game model) counts as always in play.
        var state = LevelEvents.Of(Entity.Runtime).Model?.State ?? GameState.Game;
        if (current is not null && (state != GameState.Game || level is null || !level.IsAlive))
        {
            Close(state);
        }
        if (state != GameState.Game)
        {
            return;
        }
        var player = level?.player;
        if (level is null || !level.launched || player is null || player.isFinished)
        {
            return;
        }
        if (current is null)
        {
            current = new LevelStats { Level = level.Entity.Scene.Name };
            lastSpeed = player.speed;
        }
        Measure(current, player);
    }

    private void Measure(LevelStats stats, CharPlayer player)
    {
        var dt = Clock.DeltaTime;
        stats.Seconds += dt;
        frame++;
        balls.Clear();
        Entity.Runtime.Scenes.FindAll(balls);
        var alive = 0;
        var ahead = false;
        var runnerZ = player.Transform.Position.Z;
        stats.EndZ = runnerZ;
        foreach (var ball in balls)
        {
            if (!ball.isActivated)
            {
                continue;
            }
            alive++;
            var position = ball.Transform.Position;
            var held = Track(stats, ball, position);
            ahead |= position.Z > runnerZ && held < HoldSeconds;
        }
        DropUnseen();
        if (ahead)
        {
            stats.BallInPlaySeconds += dt;
        }
        stats.PeakBalls = Math.Max(stats.PeakBalls, alive);
        if (lastSpeed > 0f && player.speed <= 0f)
        {
            stats.StopZoneHits++;
        }
        lastSpeed = player.speed;
        stats.Coins = LevelEvents.Of(Entity.Runtime).Model?.LevelMoney ?? stats.Coins;
    }

    /// <summary>Seconds the ball has stayed within <see cref="HoldRadius"/> of one spot, updating the level's longest hold.</summary>
    private float Track(LevelStats stats, Ball ball, Vector3 position)
    {
        var now = stats.Seconds;
        if (!tracks.TryGetValue(ball, out var track) || Vector3.DistanceSquared(track.Spot, position) > HoldRadius * HoldRadius)
        {
            track = (position, now, frame);
        }
        track.Seen = frame;
        tracks[ball] = track;
        var held = now - track.Since;
        if (held > stats.LongestHoldSeconds)
        {
            stats.LongestHoldSeconds = held;
            stats.LongestHoldAt = track.Spot;
        }
        return held;
    }

    private void DropUnseen()
    {
        foreach (var (ball, track) in tracks)
        {
            if (track.Seen != frame)
            {
                tracks.Remove(ball);
            }
        }
    }

    private void Close(GameState outcome)
    {
        if (current is null)
        {
            return;
        }
        tracks.Clear();
        var done = current;
        current = null;
        done.Outcome = outcome;
        if (LevelEvents.Of(Entity.Runtime).Model is { } model)
        {
            done.Coins = model.LevelMoney;
        }
        levels.Add(done);
        LevelFinished?.Invoke(done);
    }
}
