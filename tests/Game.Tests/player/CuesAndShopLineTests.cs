/*
 * Plays the booted game through scripted input to check the short texts that explain things to the
 * player: the unlock line of a shop cell, the hints for a lost ball and a barrier, and the reason
 * on the failure screen. StartPlaying taps the start screen and HintLine reads the hint now
 * showing, so most tests are a launch, an event and a look at the line. Hints that come once per
 * save are tested by booting twice on the same folder, the first fixture being disposed before the
 * second starts.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.UI;
using Game.Tests.Ui;
using Gameplay;
using Kernel;
using Models;
using Views;

namespace Game.Tests.Player;

public sealed class CuesAndShopLineTests
{
    /// <summary>
    /// Taps the main button of the screen and insists that play has begun. The pointer is held for
    /// two frames and let go for two, so both the press and the release are seen by a frame.
    /// </summary>
    private static void StartPlaying(BootFixture fx)
    {
        Assert.True(ScreenButtons.TryGetPrimaryScreenPoint(out var at));
        var input = (ScriptedInput)fx.Runtime.Input;
        input.MousePosition = at;
        input.Press();
        fx.Frames(2);
        input.Release();
        fx.Frames(2);
        Assert.Equal(GameState.Game, fx.Model.State);
    }

    /// <summary>
    /// Gives null when the label is missing or disabled, so a hidden hint can be told apart from
    /// one showing other text.
    /// </summary>
    private static string? HintLine(BootFixture fx)
    {
        var message = PlayerCues.Instance.Message!;
        return message._textfield is { Enabled: true } label ? label.text : null;
    }

    /// <summary>
    /// The rows walk through the cases: a purchased item has no line, the item being unlocked shows
    /// its percentage, one waiting its turn says to win levels, one at 100 says it is not claimed,
    /// and an item that cannot be unlocked has no line.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, 0, "")]
    [InlineData(false, true, true, 40, "40% unlocked")]
    [InlineData(false, true, false, 40, ShopUnlockLine.WinLevels)]
    [InlineData(false, true, false, 100, ShopUnlockLine.NotClaimed)]
    [InlineData(false, false, false, 0, "")]
    public void A_shop_cell_says_how_its_item_is_won(bool purchased, bool unlockable, bool current, int progress, string line)
    {
        using var shop = new ShopFixture();
        var item = ShopFixture.Item("Skin", unlockable: unlockable);
        item.IsPurchased = purchased;
        item.UnlockProgress = progress;
        var other = ShopFixture.Item("Other");
        // When the item is not the current one, another item is passed in that place, so the
        // percentage must give way to the general texts.
        Assert.Equal(line, ShopUnlockLine.LineFor(item, current ? item : other));
    }

    [Fact]
    public void The_shop_opened_from_the_start_menu_shows_the_unlock_lines()
    {
        using var fx = new BootFixture();
        var entry = EngineObject.FindAll<Button>().Single(b => b.Entity.Name == "ShopEntry");
        var r = entry.GetComponent<RectTransform>()!.GetScreenRect();
        var input = (ScriptedInput)fx.Runtime.Input;
        // Aims at the middle of the button: a left edge of 100 and a width of 40 give 120.
        input.MousePosition = new Vector2(r.x + (r.Width / 2f), r.y + (r.Height / 2f));
        input.Press();
        fx.Frames(2);
        input.Release();
        fx.Frames(4);

        // Both the cell and its text must be active, so a line that is switched off is left out of
        // the list.
        var lines = EngineObject.FindAll<ShopUnlockLine>().Where(l => l.Entity.ActiveInHierarchy && l.Text!.Entity.ActiveInHierarchy)
            .Select(l => l.Text!.text).ToList();
        Assert.Contains("0% unlocked", lines);
        Assert.Contains(ShopUnlockLine.WinLevels, lines);
        // A cell with nothing to say must hide its text, not show an empty one.
        Assert.DoesNotContain("", lines);

        // A won level moves the unlock on; the next showing of the shop says so.
        fx.Controller.StartMenu();
        fx.PlayLevel(win: true);
        fx.Seconds(2.5f);
        var current = fx.Find<Controllers.ShopController>().GetCurrentUnlockableItem()!;
        // Makes sure the win counted; at zero the check below would accept the line already seen
        // before it.
        Assert.True(current.UnlockProgress > 0);
        fx.Controller.Shop();
        fx.Frames(3);
        var shown = EngineObject.FindAll<ShopUnlockLine>().Where(l => l.Entity.ActiveInHierarchy && l.Cell!.Model == current).Select(l => l.Text!.text);
        Assert.Contains($"{current.UnlockProgress}% unlocked", shown);
    }

    [Fact]
    public void An_unclaimed_cell_shows_its_lock_clear_of_its_line()
    {
        using var fx = new BootFixture();
        var item = fx.Find<Controllers.ShopController>().GetCurrentUnlockableItem()!;
        // Full progress is set by hand, which gives an item that is won but not yet claimed
        // without playing the levels.
        item.UnlockProgress = 100;
        fx.Controller.Shop();
        fx.Frames(3);

        var line = EngineObject.FindAll<ShopUnlockLine>().Single(l => l.Entity.ActiveInHierarchy && l.Cell!.Model == item);
        Assert.Equal(ShopUnlockLine.NotClaimed, line.Text!.text);
        var locked = line.Cell!.LockedImage!;
        Assert.True(locked.Entity.ActiveInHierarchy);
        var lockRect = locked.GetComponent<RectTransform>()!.GetScreenRect();
        // The rectangle measured is that of the text's parent, not of the text itself.
        var lineRect = line.Text.Entity.Transform.Parent!.Entity.GetComponent<RectTransform>()!.GetScreenRect();
        var cellRect = line.Cell.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.False(lockRect.Overlaps(lineRect), $"lock {lockRect} under the line {lineRect}");
        // The far corner is pulled in by 0.01, so a lock that ends exactly on the cell's edge is
        // still tested with a point inside it.
        Assert.True(cellRect.Contains(lockRect.min) && cellRect.Contains(lockRect.max - new Vector2(0.01f)), $"lock {lockRect} outside the cell {cellRect}");
    }

    [Fact]
    public void Losing_the_last_ball_flashes_and_hints_once_per_save()
    {
        using var folder = new TestFolder();
        var dir = folder.Path;
        using (var fx = new BootFixture(dir))
        {
            StartPlaying(fx);
            var ball = fx.Find<LevelController>().startBall!;
            var killer = new Entity("Void").AddComponent<DestroyBallOnHit>();
            // The hit is reported directly, so no ball has to be steered into anything.
            killer.OnBallHit(ball);
            fx.Frames(1);
            Assert.Equal(PlayerCues.BallLostHint, HintLine(fx));
            Assert.True(PlayerCues.Instance.Flash!.color.a > 0.1f);
            fx.Frames(60);
            // The flash must be visible one frame after the loss and as good as gone sixty frames
            // later.
            Assert.True(PlayerCues.Instance.Flash!.color.a < 0.01f);
            // Read back from the folder while the game is still running, so the mark must be
            // written when the hint shows and not only at shutdown.
            Assert.True(PlayerSettings.Load(dir).BallLostHintShown);
        }
        using (var again = new BootFixture(dir))
        {
            StartPlaying(again);
            new Entity("Void").AddComponent<DestroyBallOnHit>().OnBallHit(again.Find<LevelController>().startBall!);
            again.Frames(1);
            // The same loss on the same save brings no hint the second time.
            Assert.Null(HintLine(again));
        }
    }

    /// <summary>
    /// Sets up a stop zone as a trigger box 20 wide, 2 high and 1 deep. Its centre is raised by 1,
    /// so the box stands on the given point and reaches 2 above it.
    /// </summary>
    private static void AddBarrier(Vector3 at)
    {
        var zone = new Entity("StopZone") { Layer = GameLayers.Trigger };
        zone.Transform.Position = at;
        var box = zone.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 1f, 0f);
        box.size = new Vector3(20f, 2f, 1f);
        box.IsTrigger = true;
        zone.AddComponent<StopZone>();
    }

    /// <summary>
    /// A barrier ahead at the launch brings its hint then, once per save, and it stays up until the runner is there
    /// (longer than an ordinary hint); one behind the runner, or none, brings nothing until a barrier holds it.
    /// </summary>
    [Theory]
    [InlineData(30f, true)]
    [InlineData(-3f, false)]
    public void The_barrier_hint_shows_at_the_launch_before_the_runner_reaches_the_barrier(float ahead, bool hinted)
    {
        using var folder = new TestFolder();
        using (var fx = new BootFixture(folder.Path))
        {
            var player = fx.Find<CharPlayer>();
            // The barrier must be in place before the launch, because that is when the game looks
            // ahead for one.
            AddBarrier(player.Transform.Position + new Vector3(0f, 0f, ahead));
            StartPlaying(fx);
            Assert.Equal(hinted ? PlayerCues.HeldHint : null, HintLine(fx));
            Assert.Equal(hinted, PlayerSettingsService.Instance.Settings.StopZoneHintShown);
            if (!hinted)
            {
                return;
            }
            // Waits past the time an ordinary hint stays up; the barrier's hint must still be
            // there.
            fx.Seconds(PlayerCues.HintSeconds + 0.5f);
            Assert.Equal(PlayerCues.HeldHint, HintLine(fx));
            // With the barrier at 30 the runner must be short of 27, which shows that the hint
            // outlasted its usual time on the way and not because the runner was already held.
            Assert.True(player.Transform.Position.Z < ahead - 3f, $"runner at {player.Transform.Position.Z}");
            // Speed falls to zero when the barrier holds the runner, and a second later the hint
            // must be gone.
            fx.RunUntil(() => player.speed == 0f, 600);
            fx.Seconds(1f);
            Assert.Null(HintLine(fx));
        }
        using var again = new BootFixture(folder.Path);
        AddBarrier(again.Find<CharPlayer>().Transform.Position + new Vector3(0f, 0f, ahead));
        StartPlaying(again);
        Assert.Null(HintLine(again));
    }

    [Fact]
    public void A_stop_zone_holds_the_runner_with_a_cue_and_the_failure_screen_says_why()
    {
        using var fx = new BootFixture();
        StartPlaying(fx);
        var player = fx.Find<CharPlayer>();
        // Added after the launch and just 1.5 ahead, so the hint comes from being held and not
        // from the look ahead at the start.
        AddBarrier(player.Transform.Position + new Vector3(0f, 0f, 1.5f));

        fx.RunUntil(() => player.speed == 0f, 240);
        fx.Frames(1);
        Assert.True(PlayerCues.Instance.HeldThisLevel);
        Assert.Equal(PlayerCues.HeldHint, HintLine(fx));

        // Straight away, so the hint is still up when the level is lost: it must not stay over the end screen.
        fx.Controller.FinishLevel(false, 0);
        fx.Frames(12);
        var reason = EngineObject.FindAll<FailReasonLine>().Single();
        Assert.True(reason.Entity.ActiveInHierarchy);
        Assert.Equal(PlayerCues.HeldReason, reason.Text!.text);
        Assert.Null(HintLine(fx));
    }
}
