/*
 * Plays shipped levels from start to result without the boot scene and checks the level catalogue
 * against the level files. Play starts a model in the Game state, attaches the bot, builds one
 * level and steps frames until the state changes, then hands back the final state and the coins.
 * The steering tests run the same level twice, so steering is the only difference between losing
 * and winning.
 */
using Autoplay;
using Content.Levels;
using Controllers;
using Engine;
using Gameplay;
using Kernel;
using Models;

namespace Game.Tests.Gameplay;

/// <summary>Shipped levels played headless by the bot, without the boot scene: a game controller in the Game state and one level.</summary>
public class BotLevelTests
{
    private static GameState Play(string level, bool steer, out int money)
    {
        var world = new TestWorld(shippedContent: true);
        var runtime = world.Runtime;
        try
        {
            var model = StandInBoot.StartInGame();
            var bot = AutoplayBot.Attach(runtime, 1, steer);
            bot.endPause = int.MaxValue;
            Content.LevelScene.Build(level);
            // At most 5400 frames, 90 s of game time. A level still undecided by then returns
            // Game, which fails the caller's comparison instead of looping forever.
            for (var i = 0; i < 60 * 90 && model.State == GameState.Game; i++)
            {
                runtime.Frame(1f / 60f);
            }
            money = model.LevelMoney;
            return model.State;
        }
        finally
        {
            world.Dispose();
        }
    }

    [Fact]
    public void A_stop_zone_in_the_way_loses_the_level_when_the_bot_does_not_steer()
    {
        Assert.Equal(GameState.LevelFailed, Play("Level08", steer: false, out _));
    }

    [Fact]
    public void The_same_level_is_won_when_the_bot_steers_around_the_stop_zones()
    {
        Assert.Equal(GameState.LevelCompleted, Play("Level08", steer: true, out var money));
        Assert.True(money > 10, $"only {money} coins were collected");
    }

    [Fact]
    public void Every_shipped_level_is_listed_in_the_catalogue_in_six_worlds_of_five_each_ending_in_a_bonus()
    {
        using var shipped = new TestWorld(shippedContent: true);
        var runtime = shipped.Runtime;
        var text = File.ReadAllText(Path.Combine(runtime.App.DataPath, "Resources", "levels.json"));
        var entries = JsonHelper.FromJson<SceneWrapper>(text);
        Assert.Equal(LevelFiles.Names, entries.Select(e => e.scene));
        Assert.Equal(Enumerable.Range(1, LevelFiles.Names.Length), entries.Select(e => e.ix));
        // GroupBy keeps the order of the list, so Last is the fifth entry listed. Together with
        // Single, this makes the fifth the one bonus of its world.
        foreach (var world in entries.GroupBy(e => e.world))
        {
            Assert.Equal(5, world.Count());
            Assert.True(world.Last().bonus);
            Assert.Single(world, e => e.bonus);
        }
        Assert.Equal(6, entries.Select(e => e.world).Distinct().Count());
        // Entries of world 0 must have cycle off, and those of higher worlds must have it on.
        Assert.All(entries, e => Assert.Equal(e.world > 0, e.cycle));
    }
}
