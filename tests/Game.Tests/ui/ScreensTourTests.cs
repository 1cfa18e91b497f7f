/*
 * Plays the screens tour scene frame by frame on shipped content, records the order in which game
 * states appear, and then reads the save it left in the test's own data folder.
 */
using Content;
using Content.Ui;
using Controllers;
using Engine;
using Models;

namespace Game.Tests.Ui;

public sealed class ScreensTourTests
{
    [Fact]
    public void Tour_WalksStartPlayVictoryUnlockFailureAndShop_OnItsOwnProgress()
    {
        using var world = new TestWorld(shippedContent: true);
        var runtime = world.Runtime;
        var dir = world.DataDir;
        SceneCatalog.RegisterAll(runtime);
        runtime.Scenes.LoadScene(SceneCatalog.ScreensTourPath);
        var seen = new List<GameState>();
        // The 20 frames past ShopAt give the last screen time to appear.
        for (var f = 0; f < ScreensTour.ShopAt + 20; f++)
        {
            runtime.Frame(1f / 60f);
            var state = EngineObject.FindFirst<GameController>()?.gameModel?.State;
            // There may be no controller yet while the scene loads. A state is noted when it
            // differs from the last one, so a long stay counts once.
            if (state is { } s && (seen.Count == 0 || seen[^1] != s))
            {
                seen.Add(s);
            }
        }

        Assert.Equal(
            new[] { GameState.StartMenu, GameState.Game, GameState.LevelCompleted, GameState.ItemUnlocked, GameState.LevelFailed, GameState.Shop },
            seen.SkipWhile(s => s != GameState.StartMenu));
        // Level 8 won from the tour's own save: 1250 coins, 37 given, and what the bot picked up.
        Assert.Matches("^\\{\"Level\":8,\"Money\":1[2-9][0-9]{2}\\}$", File.ReadAllText(Path.Combine(dir, "GameModel.save")));
    }
}
