using System.Numerics;
using Autoplay;
using Content.Levels;
using Content.Levels.Build;
using Controllers;
using Engine;
using Gameplay;
using Kernel;
using Models;

namespace Game.Tests.Gameplay;

/// <summary>
/// The share of a level's time with a ball in play ahead of the runner, as the bot plays it: a level whose layout
/// traps or loses the ball early leaves the runner running with nothing to hit.
/// </summary>
public sealed class BallInPlayTests
{
    /// <summary>The least share of its time any shipped level must keep a ball in play under the bot.</summary>
    private const float Floor = 0.75f;

    [Fact]
    public void EveryShippedLevel_PlayedByTheBotThroughTheScreens_KeepsABallInPlayAboveTheFloor()
    {
        using var fx = new Game.Tests.Ui.BootFixture();
        var bot = AutoplayBot.Attach(fx.Runtime, LevelFiles.Names.Length);
        var stats = LevelStatsCollector.Attach();
        fx.RunUntil(() => bot.played >= LevelFiles.Names.Length, LevelFiles.Names.Length * 3000);

        Assert.Equal(LevelFiles.Names, stats.Levels.Select(l => l.Level).Distinct());
        var low = stats.Levels.Where(l => l.BallInPlayShare < Floor).Select(l => l.ToString()).ToList();
        Assert.True(low.Count == 0, "below the floor: " + string.Join("; ", low));
        Assert.All(stats.Levels, l => Assert.InRange(l.BallInPlaySeconds, 0f, l.Seconds));
    }

    /// <summary>Level03 with its zone pad put back on the launch line, where the straight launch ping-pongs on it.</summary>
    [Theory]
    [InlineData("[2.8, 16]", true)]
    [InlineData("[0, 16]", false)]
    public void TheMeasure_FindsALaunchStraightIntoAPadsMiddle(string padPosition, bool aboveFloor)
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "Levels", "Level03.json"));
        Assert.Contains("\"position\": [2.8, 16]", text, StringComparison.Ordinal);
        var stats = Play(text.Replace("\"position\": [2.8, 16]", "\"position\": " + padPosition, StringComparison.Ordinal), steer: true);

        Assert.Equal(GameState.LevelCompleted, stats.Outcome);
        Assert.Equal(aboveFloor, stats.BallInPlayShare >= Floor);
    }

    [Fact]
    public void ARunnerThatDoesNotSteer_IsCountedHaltedByTheStopZone_AndAGateMultipliesTheBalls()
    {
        var halted = Play(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "Levels", "Level08.json")), steer: false);
        Assert.Equal(GameState.LevelFailed, halted.Outcome);
        Assert.Equal(1, halted.StopZoneHits);

        var doubled = Play(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "Levels", "Level12.json")), steer: true);
        Assert.Equal(0, doubled.StopZoneHits);
        Assert.True(doubled.PeakBalls >= 2, doubled.ToString());
    }

    /// <summary>
    /// A ball sent by a pad straight into that same pad (a forward pad, or a still movement pad, hit on its front
    /// face) is held against it until the runner runs past; a level must not lead the bot's balls there.
    /// </summary>
    [Theory]
    [InlineData("Level02")]
    [InlineData("Level04")]
    [InlineData("Level09")]
    [InlineData("Level13")]
    [InlineData("Level14")]
    public void NoShippedLevelWithForwardOrMovementPads_HoldsABallAgainstAPad(string level)
    {
        HeldBallProbe? probe = null;
        var stats = Play(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "Levels", level + ".json")), steer: true,
            () => probe = new Entity("HeldBallProbe").AddComponent<HeldBallProbe>());

        Assert.Equal(GameState.LevelCompleted, stats.Outcome);
        Assert.True(probe!.PeakHeld < 1f, $"{level}: a ball stood still on its way for {probe.PeakHeld:0.00} s at {probe.PeakAt}");
    }

    /// <summary>The longest time any launched, moving ball stood (nearly) still: held against something.</summary>
    private sealed class HeldBallProbe : Component
    {
        private readonly List<Ball> balls = new();
        private readonly Dictionary<Ball, (Vector3 Position, float Held)> last = new();

        public float PeakHeld;
        public Vector3 PeakAt;

        protected override void Update()
        {
            balls.Clear();
            Entity.Runtime.Scenes.FindAll(balls);
            foreach (var ball in balls)
            {
                if (!ball.isActivated || ball.ballMovement is not { } movement || ball.direction == Vector3.Zero)
                {
                    continue;
                }
                var p = ball.Transform.Position;
                var held = 0f;
                if (last.TryGetValue(ball, out var before) && Vector3.Distance(before.Position, p) < 0.25f * movement.maxSpeed * Time.deltaTime)
                {
                    held = before.Held + Time.deltaTime;
                }
                last[ball] = (p, held);
                if (held > PeakHeld)
                {
                    PeakHeld = held;
                    PeakAt = p;
                }
            }
        }
    }

    /// <summary>One level built from its text, played by the bot with a game controller in the Game state.</summary>
    private static LevelStats Play(string levelText, bool steer, Action? attach = null)
    {
        var world = new TestWorld(shippedContent: true);
        var runtime = world.Runtime;
        try
        {
            var model = DataAsset.Create<GameModel>("GameModel");
            var boot = new Entity("Boot");
            boot.SetActive(false);
            var controller = boot.AddComponent<GameController>();
            controller.gameModel = model;
            controller.globals = DataAsset.Create<GlobalsModel>("GlobalsModel");
            boot.SetActive(true);
            model.SetState(GameState.Game);
            var bot = AutoplayBot.Attach(runtime, 1, steer);
            bot.endPause = int.MaxValue;
            var stats = LevelStatsCollector.Attach();
            attach?.Invoke();
            LevelBuilder.Build(LevelReader.Read(levelText, "Level"));
            for (var i = 0; i < 60 * 90 && stats.Levels.Count == 0; i++)
            {
                runtime.Frame(1f / 60f);
            }
            return Assert.Single(stats.Levels);
        }
        finally
        {
            world.Dispose();
        }
    }
}
