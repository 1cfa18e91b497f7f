/*
 * Ties the game's states to the screens that show in them, and checks what leads from one state to
 * another. Setting the state on the model makes the views show or hide within the same call, so
 * most checks need no frame; key input is polled and does need one. Each test starts from a fresh
 * BootFixture that stands on the start menu.
 */
using Engine;
using Models;
using Views;

namespace Game.Tests.Ui;

public sealed class ScreenStateTests : IDisposable
{
    private readonly BootFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// MemberData finds this by name. The cases come from the enum itself, so a newly added state
    /// is tested at once and must leave these screens hidden, or the expectations below need to
    /// name it.
    /// </summary>
    public static TheoryData<GameState> AllStates()
    {
        var data = new TheoryData<GameState>();
        foreach (var s in Enum.GetValues<GameState>())
        {
            data.Add(s);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(AllStates))]
    public void EveryScreen_IsVisibleExactlyInItsStates(GameState state)
    {
        fx.Model.SetState(state);

        Assert.Equal(state == GameState.Loading, fx.Find<LoadingView>().IsVisible);
        Assert.Equal(state == GameState.StartMenu, fx.Find<StartView>().IsVisible);
        // The coin counter is the one screen in this list that belongs to two states.
        Assert.Equal(state is GameState.Game or GameState.Shop, fx.Find<CoinCounterView>().IsVisible);
        Assert.Equal(state == GameState.Game, fx.Find<HyperProgressBar>().IsVisible);
        Assert.Equal(state == GameState.LevelCompleted, fx.Find<VictoryView>().IsVisible);
        Assert.Equal(state == GameState.LevelFailed, fx.Find<LoseView>().IsVisible);
        Assert.Equal(state == GameState.ItemUnlocked, fx.Find<UnlockView>().IsVisible);
        Assert.Equal(state == GameState.Shop, fx.Find<ShopView>().IsVisible);
    }

    [Fact]
    public void WorldBar_ShowsOnTheStartMenuOnlyPastTheTutorialLevels()
    {
        var bar = fx.Find<WorldProgressBarView>();
        // Set here so that the expected results do not hang on the scene's own value. The
        // comparison is strict: with 2, level 2 still hides the bar and level 3 shows it.
        bar.NumTutorialLevels = 2;
        foreach (var (level, shown) in new[] { (0, false), (2, false), (3, true) })
        {
            // The level goes in before the state, since the bar's visibility is checked right
            // after the state change with no later update.
            fx.Model.Level = level;
            fx.Model.SetState(GameState.StartMenu);
            Assert.Equal(shown, bar.IsVisible);
            fx.Model.SetState(GameState.Game);
            Assert.False(bar.IsVisible);
        }
    }

    [Fact]
    public void CoinCounter_ShowsKiloFormatOfMoneyPlusLevelMoney_AndRefreshesOnEachQualifyingShow()
    {
        var counter = fx.Find<CoinCounterView>();
        fx.Controller.BeginGame();
        fx.Model.AddMoney(9_000);
        Assert.Equal("9,000", counter.Text!.text);

        // 9,000 + 1,500 = 10,500, which shows as "10K"; the rest below a thousand does not appear.
        fx.Controller.AddLevelMoney(1_500);
        Assert.Equal("10K", counter.Text.text);

        // A field change without an event shows up only when the next state change reruns OnShow.
        fx.Model.Money = 99_999;
        Assert.Equal("10K", counter.Text.text);
        fx.Model.SetState(GameState.Game);
        // 99,999 plus the 1,500 of level money still held makes 101,499, shown as "101K".
        Assert.Equal("101K", counter.Text.text);
    }

    [Fact]
    public void StartView_HidesItsShopButtonOnEveryShowing_AndThePanelBeginsTheGame()
    {
        var start = fx.Find<StartView>();
        Assert.True(start.IsVisible);
        Assert.False(start.ShopButton!.Entity.ActiveSelf);
        // Switched on by hand so that the second showing has something to hide; hiding it once at
        // creation would not pass.
        start.ShopButton.Entity.SetActive(true);
        fx.Model.SetState(GameState.StartMenu);
        Assert.False(start.ShopButton.Entity.ActiveSelf);

        // Gives the level money a value other than zero, so that the zero checked below proves a
        // reset at the start of the game.
        fx.Controller.AddLevelMoney(3);
        var panel = fx.Find<StartScreenPanel>();
        Assert.Same(panel.GetComponent<Engine.UI.RectTransform>(), ScreenButtons.FindPrimaryTarget());
        // No event data is passed, so the handler has to work without reading it.
        panel.OnPointerDown(null!);
        Assert.Equal(GameState.Game, fx.Model.State);
        Assert.Equal(0, fx.Model.LevelMoney);
        // Once the game runs, the panel no longer counts as the target for a press.
        Assert.Null(ScreenButtons.FindPrimaryTarget());
    }

    [Fact]
    public void ConsoleShopKey_OpensTheShop()
    {
        // The key belongs to the console, which this second fixture is asked for by name; the
        // class's own fx plays no part here.
        using var withConsole = new BootFixture(null, "console");
        var input = (ScriptedInput)withConsole.Runtime.Input;
        // The key is held for one frame and released for the next, which makes one complete
        // stroke.
        input.SetKey(Key.S, true);
        withConsole.Frames(1);
        input.SetKey(Key.S, false);
        withConsole.Frames(1);
        Assert.Equal(GameState.Shop, withConsole.Model.State);
        Assert.True(withConsole.Find<ShopView>().IsVisible);
    }

    [Fact]
    public void ShopCommand_OpensTheShop_AndCloseReturnsToTheStartMenu()
    {
        fx.Controller.GotoShop_Cmd();
        var shop = fx.Find<ShopView>();
        Assert.True(shop.IsVisible);
        Assert.True(fx.Find<CoinCounterView>().IsVisible);

        shop.ButtonClose_Clicked();

        Assert.Equal(GameState.StartMenu, fx.Model.State);
        Assert.False(shop.IsVisible);
        Assert.False(fx.Find<CoinCounterView>().IsVisible);
    }
}
