using System.Numerics;
using Engine;
using Engine.UI;
using Gameplay;
using Kernel;
using Models;
using Views;

namespace Game.Tests.Ui;

/// <summary>Presses meant for a screen, made with the pointer on the real boot scene, never start the level behind it.</summary>
public sealed class PressRoutingTests
{
    private static void TapAt(BootFixture fx, Vector2 at, int framesAfter = 3)
    {
        var input = (ScriptedInput)fx.Runtime.Input;
        input.MousePosition = at;
        input.Tap();
        fx.Frames(framesAfter);
    }

    private static Vector2 Centre(RectTransform rt)
    {
        var r = rt.GetScreenRect();
        return new Vector2(r.x + (r.Width / 2f), r.y + (r.Height / 2f));
    }

    private static LevelController Level => EngineObject.FindFirst<LevelController>() ?? throw new InvalidOperationException("no level");

    /// <summary>From the start menu a tap on the start panel begins the game and launches the level with the same press.</summary>
    private static void TapToPlay(BootFixture fx)
    {
        Assert.Equal(GameState.StartMenu, fx.Model.State);
        Assert.True(ScreenButtons.TryGetPrimaryScreenPoint(out var at));
        TapAt(fx, at);
        Assert.Equal(GameState.Game, fx.Model.State);
        Assert.True(Level.launched);
    }

    [Fact]
    public void Presses_in_the_shop_leave_the_level_waiting_and_the_start_panel_still_launches_it()
    {
        using var fx = new BootFixture();
        // The shop opens from the console or a key; its presses are what matters here.
        fx.Controller.Shop();
        fx.Frames(2);
        var shop = fx.Find<ShopView>();
        var cells = shop.Entity.GetComponentsInChildren<ShopItemView>();
        Assert.NotEmpty(cells);
        foreach (var cell in cells.Take(3))
        {
            TapAt(fx, Centre(cell.GetComponent<RectTransform>()!));
        }
        Assert.False(Level.launched);

        TapAt(fx, Centre(shop.CloseButton!.GetComponent<RectTransform>()!));
        TapToPlay(fx);
    }

    [Theory]
    [InlineData(GameState.StartMenu)]
    [InlineData(GameState.Game)]
    public void A_press_on_the_console_corner_opens_the_console_and_does_not_launch(GameState state)
    {
        using var fx = new BootFixture(null, "console");
        if (state == GameState.Game)
        {
            fx.Controller.BeginGame();
            fx.Frames(2);
        }
        var console = fx.Find<HyperConsole>();
        TapAt(fx, Centre(console.ActivateButtonView!.GetComponent<RectTransform>()!));
        Assert.True(console.consoleVisible);
        Assert.False(Level.launched);
        Assert.Equal(state, fx.Model.State);

        // The flow goes on: the next press on the level's own part of the screen starts it.
        TapAt(fx, new Vector2(270, 300));
        Assert.Equal(GameState.Game, fx.Model.State);
        Assert.True(Level.launched);
    }

    /// <summary>"Tap the top-left corner", as the README and --help say: the very corner too, at the screen's own size.</summary>
    [Theory]
    [InlineData(4f, 4f)]
    [InlineData(30f, 30f)]
    [InlineData(80f, 20f)]
    public void A_tap_into_the_top_left_corner_opens_the_console(float right, float down)
    {
        using var fx = new BootFixture(null, "console");
        var console = fx.Find<HyperConsole>();
        var height = fx.Runtime.Input.ScreenHeight;
        var scale = console.ActivateButtonView!.GetComponent<RectTransform>()!.GetScreenRect().Width / 96f;
        TapAt(fx, new Vector2(right * scale, height - (down * scale)));
        Assert.True(console.consoleVisible);
        Assert.Equal(GameState.StartMenu, fx.Model.State);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Taps_on_the_level_end_button_while_the_next_level_loads_do_not_launch_it(int framesPerTap)
    {
        using var fx = new BootFixture();
        TapToPlay(fx);
        fx.Controller.FinishLevel(true, 1);
        fx.Seconds(2.5f);
        Assert.Equal(GameState.LevelCompleted, fx.Model.State);
        Assert.True(ScreenButtons.TryGetPrimaryScreenPoint(out var button));

        // Keep tapping where the button was until the next level's start menu shows.
        var tapsWhileLoading = 0;
        for (var i = 0; i < 200 && fx.Model.State != GameState.StartMenu; i++)
        {
            tapsWhileLoading += fx.Model.State == GameState.Loading ? 1 : 0;
            TapAt(fx, fx.Model.State == GameState.ItemUnlocked && ScreenButtons.TryGetPrimaryScreenPoint(out var unlock) ? unlock : button, framesPerTap);
        }
        Assert.True(tapsWhileLoading > 0);
        Assert.Equal(GameState.StartMenu, fx.Model.State);
        Assert.Equal(1, fx.Model.Level);
        fx.Frames(5);
        Assert.False(Level.launched);
        TapToPlay(fx);
    }

    [Fact]
    public void Dragging_from_a_press_the_ui_took_does_not_steer_the_runner()
    {
        using var fx = new BootFixture(null, "console");
        TapToPlay(fx);
        var player = Level.player!;
        var input = (ScriptedInput)fx.Runtime.Input;
        var gear = Centre(fx.Find<HyperConsole>().ActivateButtonView!.GetComponent<RectTransform>()!);
        input.MousePosition = gear;
        input.Press();
        fx.Frames(2);
        var x = player.Transform.Position.X;
        for (var i = 0; i < 20; i++)
        {
            input.MoveTo(gear.X + (i * 10), gear.Y - (i * 10));
            fx.Frames(1);
        }
        Assert.Equal(x, player.Transform.Position.X);
        input.Release();
        fx.Frames(2);

        // A drag from the level's own part of the screen does steer.
        input.MoveTo(270, 300);
        input.Press();
        fx.Frames(2);
        for (var i = 0; i < 20; i++)
        {
            input.MoveTo(270 + (i * 6), 300);
            fx.Frames(1);
        }
        Assert.NotEqual(x, player.Transform.Position.X);
    }
}
