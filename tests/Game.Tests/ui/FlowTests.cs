/*
 * Plays the game through its visible buttons with a scripted pointer, from the start menu over the
 * victory and unlock screens to the next level. Press finds the current screen's primary control
 * and taps it; levels themselves are finished directly through the controller. The tests check
 * that a double tap cannot answer an unlock offer, and that progress, money and items survive into
 * a second run on the same folder.
 */
using Controllers;
using Engine;
using Engine.UI;
using Models;
using Views;

namespace Game.Tests.Ui;

public sealed class FlowTests
{
    /// <summary>Presses the visible screen's primary control with the pointer: held for two frames, then released.</summary>
    private static void Press(BootFixture fx)
    {
        // A state without a primary control fails here with its name, before any input is sent.
        Assert.True(ScreenButtons.TryGetPrimaryScreenPoint(out var at), $"no press target in state {fx.Model.State}");
        var input = (ScriptedInput)fx.Runtime.Input;
        input.MousePosition = at;
        input.Press();
        fx.Frames(2);
        input.Release();
        fx.Frames(3);
    }

    [Fact]
    public void A_double_tap_on_the_victory_screen_leaves_the_unlock_offer_on_screen_until_a_deliberate_tap()
    {
        using var folder = new TestFolder();
        var dir = folder.Path;
        using (var fx = new BootFixture(dir))
        {
            // Levels are won until one fills an item and opens the offer. Eight is only an upper
            // bound, and the assertion after the loop fails if no offer came.
            for (var level = 0; level < 8 && fx.Model.State != GameState.ItemUnlocked; level++)
            {
                Press(fx);
                fx.Controller.FinishLevel(true, 1);
                fx.Seconds(2.5f);
                Press(fx);
                if (fx.Model.State != GameState.ItemUnlocked)
                {
                    fx.RunUntil(() => fx.Model.State == GameState.StartMenu);
                }
            }
            Assert.Equal(GameState.ItemUnlocked, fx.Model.State);
            var offered = fx.Find<UnlockView>().Current;
            Assert.NotNull(offered);

            // The second tap of the double tap lands on the offer's button a few frames after it appeared.
            Press(fx);
            // The offer had been up for just the few frames of Press, which is less than the guard
            // time, so the tap must have no effect.
            Assert.Equal(GameState.ItemUnlocked, fx.Model.State);

            fx.Seconds(PressGuard.Seconds);
            Press(fx);
            Assert.NotEqual(GameState.ItemUnlocked, fx.Model.State);
        }
    }

    [Fact]
    public void LevelsPlayedThroughTheScreens_SaveProgressItemsAndSelection_AndASecondRunContinues()
    {
        using var folder = new TestFolder();
        var dir = folder.Path;
        var unlocked = 0;
        using (var fx = new BootFixture(dir))
        {
            for (var level = 0; level < 8; level++)
            {
                Assert.Equal(GameState.StartMenu, fx.Model.State);
                Press(fx);
                Assert.Equal(GameState.Game, fx.Model.State);
                fx.Controller.AddLevelMoney(10);
                fx.Controller.FinishLevel(true, 1);
                fx.Seconds(2.5f);
                Press(fx);
                if (fx.Model.State == GameState.ItemUnlocked)
                {
                    unlocked++;
                    // Without this wait the guard would swallow the press and the state would
                    // never leave the offer.
                    fx.Seconds(PressGuard.Seconds);
                    Press(fx);
                }
                fx.RunUntil(() => fx.Model.State == GameState.StartMenu);
            }
            Assert.Equal(8, fx.Model.Level);
            Assert.True(unlocked >= 2);
            // Each level earns 10 coins and the primary button of the victory screen triples them,
            // so eight levels give 8 * 10 * 3 = 240.
            Assert.Equal(8 * 10 * 3, fx.Model.Money);
        }

        // The first fixture is disposed by now, so everything read below comes from the files it
        // left in the folder.
        using (var second = new BootFixture(dir))
        {
            Assert.Equal(8, second.Model.Level);
            Assert.Equal(240, second.Model.Money);
            var shop = second.Find<ShopController>();
            // Two items count as purchased besides the ones claimed during the first run.
            Assert.Equal(unlocked + 2, shop.Model!.Items.Count(i => i.IsPurchased));
        }
        Assert.Equal("{\"Level\":8,\"Money\":240}", File.ReadAllText(Path.Combine(dir, "GameModel.save")));
        Assert.StartsWith("{\"SelectedItems\":{", File.ReadAllText(Path.Combine(dir, "InventoryModel.save")), StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(dir, "AnalyticsModel.save")));
    }
}
