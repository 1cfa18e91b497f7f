using System.Globalization;
using Controllers;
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

    /// <summary>Seconds of <see cref="Seconds"/> with at least one launched ball ahead of the runner.</summary>
    public float BallInPlaySeconds;

    /// <summary>Most launched balls alive at once.</summary>
    public int PeakBalls;

    /// <summary>Times the runner was halted before the finish.</summary>
    public int StopZoneHits;

    /// <summary>The state the level ended in: completed, failed, or still <see cref="GameState.Game"/> when cut short.</summary>
    public GameState Outcome = GameState.Game;

    /// <summary>Coins collected in the level.</summary>
    public int Coins;

    /// <summary>The part of the level's time with a ball in play ahead of the runner, 0 to 1.</summary>
    public float BallInPlayShare => Seconds > 0f ? BallInPlaySeconds / Seconds : 0f;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"level {Level}: {Outcome} in {Seconds:0.0} s, ball in play {BallInPlayShare * 100f:0}%, peak balls {PeakBalls}, stop zones {StopZoneHits}, coins {Coins}");
}

/// <summary>
/// Fills one <see cref="LevelStats"/> per played level (each restart is a new one) by watching the level's balls
/// and runner every frame. It lives in the persistent scene, like the bot whose runs it measures.
/// </summary>
public sealed class LevelStatsCollector : Component
{
    private readonly List<Ball> balls = new();
    private readonly List<LevelStats> levels = new();
    private GameController? controller;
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

    protected override void Update()
    {
        controller ??= EngineObject.FindFirst<GameController>();
        // A level opened on its own (no game controller) counts as always in play.
        var state = controller?.gameModel?.State ?? GameState.Game;
        if (current is not null && (state != GameState.Game || level is null || !level.IsAlive))
        {
            Close(state);
        }
        if (state != GameState.Game)
        {
            return;
        }
        if (level is null || !level.IsAlive)
        {
            level = EngineObject.FindFirst<LevelController>();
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
        var dt = Time.deltaTime;
        stats.Seconds += dt;
        balls.Clear();
        Entity.Runtime.Scenes.FindAll(balls);
        var alive = 0;
        var ahead = false;
        var runnerZ = player.Transform.Position.Z;
        foreach (var ball in balls)
        {
            if (!ball.isActivated)
            {
                continue;
            }
            alive++;
            ahead |= ball.Transform.Position.Z > runnerZ;
        }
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
        stats.Coins = controller?.gameModel?.LevelMoney ?? stats.Coins;
    }

    private void Close(GameState outcome)
    {
        if (current is null)
        {
            return;
        }
        var done = current;
        current = null;
        level = null;
        done.Outcome = outcome;
        if (controller?.gameModel is { } model)
        {
            done.Coins = model.LevelMoney;
        }
        levels.Add(done);
        LevelFinished?.Invoke(done);
    }
}
