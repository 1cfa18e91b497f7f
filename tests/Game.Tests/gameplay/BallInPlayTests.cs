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

    /// <summary>The longest a bot's ball may stay on one spot in a shipped level: held against something.</summary>
    private const float HoldLimit = 1f;

    public static TheoryData<string> ShippedLevels => new(LevelFiles.Names);

    [Fact]
    public void EveryShippedLevel_PlayedByTheBotThroughTheScreens_KeepsABallInPlayAboveTheFloor()
    {
        using var fx = new Game.Tests.Ui.BootFixture();
        var bot = AutoplayBot.Attach(fx.Runtime, LevelFiles.Names.Length);
        var stats = LevelStatsCollector.Attach();
        fx.RunUntil(() => bot.played >= LevelFiles.Names.Length, LevelFiles.Names.Length * 3000);

        Assert.Equal(LevelFiles.Names, stats.Levels.Select(l => l.Level).Distinct());
        var low = stats.Levels.Where(l => l.BallInPlayShare < Floor || l.LongestHoldSeconds >= HoldLimit).Select(l => l.ToString()).ToList();
        Assert.True(low.Count == 0, "below the floor or holding a ball: " + string.Join("; ", low));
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

    /// <summary>Every shipped level played on its own by the bot: won, a ball in play above the floor, none held.</summary>
    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void NoShippedLevel_HoldsABallOrLetsTheShareFall(string level)
    {
        var stats = Play(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "Levels", level + ".json")), steer: true);

        Assert.Equal(GameState.LevelCompleted, stats.Outcome);
        Assert.True(stats.LongestHoldSeconds < HoldLimit, $"{level}: a ball stood still for {stats.LongestHoldSeconds:0.00} s at {stats.LongestHoldAt}");
        Assert.True(stats.BallInPlayShare >= Floor, stats.ToString());
    }

    /// <summary>
    /// Level13 with its middle pad a forward pad again: every ball reaching its front face is sent into that same
    /// face and held there, ahead of the runner.
    /// </summary>
    [Fact]
    public void TheMeasure_FindsABallHeldAgainstAPad()
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "Levels", "Level13.json"));
        const string middlePad = "\"position\": [1.5, 60], \"kind\": \"Zone\"";
        Assert.Contains(middlePad, text, StringComparison.Ordinal);
        var stats = Play(text.Replace(middlePad, "\"position\": [1.5, 60], \"kind\": \"Forward\"", StringComparison.Ordinal), steer: true);

        Assert.True(stats.LongestHoldSeconds >= HoldLimit, stats.ToString());
        Assert.InRange(stats.LongestHoldAt.Z, 58f, 60f);
    }

    /// <summary>One level built from its text, played by the bot with a game controller in the Game state.</summary>
    private static LevelStats Play(string levelText, bool steer)
    {
        var world = new TestWorld(shippedContent: true);
        var runtime = world.Runtime;
        try
        {
            var model = StandInBoot.StartInGame();
            var bot = AutoplayBot.Attach(runtime, 1, steer);
            bot.endPause = int.MaxValue;
            var stats = LevelStatsCollector.Attach();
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
