/*
 * Drives the victory, failure and unlock screens of a booted game through the handlers behind
 * their buttons. A typical test prepares the shop item or the level index, ends a level with
 * fx.PlayLevel, then reads the view and checks the model, the shop or the save file. Preparation
 * has to come before PlayLevel, because ending the level already credits the coins and raises the
 * unlock progress. Time passes when a test advances it with Frames, Seconds or RunUntil, so an
 * assertion right after a press sees what the handler did at once. Rewarded videos end as the
 * shared AdMediation settings say.
 */
using Controllers;
using Engine;
using Engine.Platform.Ads;
using Kernel.Advertising;
using Models;
using Views;

namespace Game.Tests.Ui;

public sealed class LevelEndScreenTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case boots its own
    /// game and Dispose shuts it down; no coins, levels or items carry over.
    /// </summary>
    private readonly BootFixture fx = new();

    public void Dispose() => fx.Dispose();

    private ShopController Shop => fx.Find<ShopController>();

    /// <summary>Makes <paramref name="item"/> the only unlockable item left, at the given progress and amount.</summary>
    private ItemModel OnlyUnlockable(int progress, int amount)
    {
        // Progress and suggestion are both set because different screens read them: full progress
        // takes an item out of the victory screen's unlock group, while an item with full progress
        // that was not yet suggested is what the unlock screen offers. Without the second flag
        // another item could appear there instead of the returned one.
        var items = Shop.Model!.Items;
        var item = items.First(i => i.Unlockable);
        foreach (var other in items)
        {
            if (other != item && other.Unlockable)
            {
                other.UnlockProgress = 100;
                other.UnlockSuggested = true;
            }
        }
        item.UnlockProgress = progress;
        item.UnlockAmount = amount;
        return item;
    }

    [Fact]
    public void LevelIndex4_ReadsLevel6OnVictory_AndLevel5OnFailure_WithTheLevelsCoins()
    {
        // Level counts from 0, so index 4 is the level players know as 5. Victory announces the
        // one to come, 4 + 2 = 6, and failure names the one just lost, 4 + 1 = 5.
        fx.Model.Level = 4;
        fx.PlayLevel(win: true, coins: 37);
        var victory = fx.Find<VictoryView>();
        Assert.True(victory.IsVisible);
        Assert.Equal("LEVEL 6", victory.LevelText!.text);
        // The level's coins count up from 0.
        fx.Seconds(VictoryView.CountUpSeconds + 0.3f);
        Assert.Equal("37", victory.LevelMoneyText!.text);
        Assert.Equal("GET X3", victory.MulText!.text);
        // Level 5 was won: nothing on the screen may read as "LEVEL 6 COMPLETE".
        Assert.DoesNotContain(victory.GetComponentsInChildren<Engine.UI.Label>(true), l => l.text.Contains("COMPLETE", StringComparison.OrdinalIgnoreCase));

        // The index is set again so that the failure is judged on the same level as the victory
        // above.
        fx.Model.Level = 4;
        fx.Model.SetState(GameState.StartMenu);
        fx.PlayLevel(win: false);
        var lose = fx.Find<LoseView>();
        Assert.True(lose.IsVisible);
        Assert.Equal("LEVEL 5", lose.LevelText!.text);
    }

    /// <summary>
    /// The total on the victory screen starts at the coins before the win and rises, never falling, to the saved
    /// coins while the level's figure counts up; a press during the count (or a watched video) leaves the saved
    /// total shown, and the save holds the real coins all along.
    /// </summary>
    [Theory]
    [InlineData("wait", 120)]
    [InlineData("next", 120)]
    [InlineData("x3", 160)]
    public void TheVictoryTotal_CountsUpByTheLevelsCoins_ToTheSavedTotal_WhateverIsPressedDuringTheCount(string press, int total)
    {
        // Progress goes from 0 to 10, well short of 100, so pressing next does not lead into the
        // unlock screen.
        OnlyUnlockable(0, 10);
        fx.Model.AddMoney(100);
        fx.PlayLevel(win: true, coins: 20);
        var victory = fx.Find<VictoryView>();
        var save = Path.Combine(fx.DataDir, "GameModel.save");
        // The first sample is taken before the loop advances a frame, so it must still show the
        // 100 coins owned before the win.
        var seen = new List<int> { victory.ShownTotal };
        // Covers the delay and the whole count at 60 frames a second, rounded up, with 10 frames
        // to spare so that the last sample is the settled figure.
        var frames = (int)MathF.Ceiling((VictoryView.CountDelay + VictoryView.CountUpSeconds) * 60f) + 10;
        for (var f = 0; f < frames; f++)
        {
            if (f == frames / 2 && press != "wait")
            {
                // Strictly between 100 and 120, which proves that the press below lands while the
                // count is still running.
                Assert.InRange(victory.ShownTotal, 101, 119);
                // The file already holds 100 + 20 while the screen shows less: the win is saved at
                // once and the count is display only.
                Assert.Contains("\"Money\":120", File.ReadAllText(save), StringComparison.Ordinal);
                if (press == "next")
                {
                    victory.onBtnNext_Clicked();
                }
                else
                {
                    victory.onBtnExtraMul_Clicked();
                }
            }
            fx.Frames(1);
            seen.Add(victory.ShownTotal);
        }
        Assert.Equal(100, seen[0]);
        // Equal neighbours are allowed, since the figure rests during the delay and after the end.
        // In the x3 case the target moves from 120 to 160 midway, and even then the total may not
        // dip.
        for (var i = 1; i < seen.Count; i++)
        {
            Assert.True(seen[i] >= seen[i - 1], $"the total fell from {seen[i - 1]} to {seen[i]} at frame {i}");
        }
        // Visibly rising: more than a jump from the old figure to the new.
        Assert.True(seen.Distinct().Count() > 5, string.Join(",", seen.Distinct()));
        Assert.Equal(total, fx.Model.Money);
        Assert.Equal(total, seen[^1]);
        Assert.Equal(total.ToString(System.Globalization.CultureInfo.InvariantCulture), victory.TotalText!.text);
        // The multiplier goes into the total alone: with x3 the total gains 3 * 20 = 60, yet the
        // level's own figure stays at 20.
        Assert.Equal("20", victory.LevelMoneyText!.text);
        Assert.Contains($"\"Money\":{total}", File.ReadAllText(save), StringComparison.Ordinal);
    }

    [Fact]
    public void WithReducedMotion_TheVictoryShowsTheEndFiguresAtOnce()
    {
        // Must be set before the level ends. The test advances no time after PlayLevel, so a count
        // that still had to run would fail the assertion.
        Kernel.PlayerSettingsService.Instance.SetReducedMotion(true);
        fx.Model.AddMoney(100);
        fx.PlayLevel(win: true, coins: 20);
        var victory = fx.Find<VictoryView>();
        Assert.Equal(("20", "120"), (victory.LevelMoneyText!.text, victory.TotalText!.text));
    }

    [Fact]
    public void UnlockFrom80_FillsTo100AfterADelay_ShowsTheEffectAtOnce_ShakesAt1_7s_AndLeadsToTheUnlockScreen()
    {
        // 80 + 30 would be 110; the progress is expected to stop at 100.
        var item = OnlyUnlockable(80, 30);
        fx.PlayLevel(win: true);
        var victory = fx.Find<VictoryView>();
        var container = victory.UnlockContainer!;

        Assert.True(container.ActiveSelf);
        Assert.Equal("80%", victory.UnlockText!.text);
        Assert.Equal(0.8f, victory.UnlockImage!.FillAmount, 3);
        Assert.Same(item.UnlockFull, victory.UnlockImage.Sprite);
        Assert.Same(item.UnlockEmpty, victory.EmptyImage!.Sprite);
        Assert.True(victory.UnlockFx!.ActiveSelf);
        // The model has the final progress while the screen still reads 80%, so the fill that
        // follows only animates a result already decided.
        Assert.Equal(100, item.UnlockProgress);

        // The checks fall at 0.9, 1.6, 1.8 and 2.2 seconds: still waiting, filling without a
        // shake, shaking, and full. The shake's start is thus pinned between 1.6 and 1.8 seconds,
        // so changing the delay or the fill time on the view can break these steps.
        fx.Seconds(0.9f);
        Assert.Equal("80%", victory.UnlockText.text);
        Assert.Equal(System.Numerics.Vector3.One, container.Transform.LocalScale);
        fx.Seconds(0.7f);
        Assert.True(victory.UnlockImage.FillAmount > 0.8f);
        Assert.Equal(System.Numerics.Vector3.One, container.Transform.LocalScale);
        fx.Seconds(0.2f);
        Assert.NotEqual(System.Numerics.Vector3.One, container.Transform.LocalScale);
        fx.Seconds(0.4f);
        Assert.Equal(1f, victory.UnlockImage.FillAmount, 3);
        Assert.Equal("100%", victory.UnlockText.text);

        victory.onBtnNext_Clicked();

        Assert.Equal(GameState.ItemUnlocked, fx.Model.State);
        var unlock = fx.Find<UnlockView>();
        Assert.True(unlock.IsVisible);
        Assert.Same(item, unlock.Current);
        // Showing the item is enough to mark it as suggested; no claim or refusal is needed.
        Assert.True(item.UnlockSuggested);
        Assert.Same(item.UnlockFull, unlock.UnlockImage!.Sprite);
    }

    [Fact]
    public void UnlockFrom40_EndsAt65_AndNextGoesToTheNextLevel()
    {
        // 40 + 25 = 65 stays below 100, so the effect remains off and next skips the unlock
        // screen.
        var item = OnlyUnlockable(40, 25);
        fx.PlayLevel(win: true);
        var victory = fx.Find<VictoryView>();
        fx.Seconds(2.5f);

        Assert.Equal("65%", victory.UnlockText!.text);
        Assert.Equal(0.65f, victory.UnlockImage!.FillAmount, 3);
        Assert.False(victory.UnlockFx!.ActiveSelf);
        Assert.Equal(65, item.UnlockProgress);

        victory.onBtnNext_Clicked();
        Assert.Equal(GameState.Loading, fx.Model.State);
        fx.RunUntil(() => fx.Model.State == GameState.StartMenu);
        Assert.Equal(1, fx.Model.Level);
    }

    [Fact]
    public void NoUnlockableItemLeft_HidesTheUnlockGroup()
    {
        foreach (var i in Shop.Model!.Items)
        {
            // UnlockSuggested is left alone here: full progress by itself must be enough to hide
            // the group.
            i.UnlockProgress = 100;
        }
        fx.PlayLevel(win: true);
        Assert.False(fx.Find<VictoryView>().UnlockContainer!.ActiveSelf);
    }

    [Fact]
    public void WatchedExtraCoinsVideo_CreditsTheLevelsCoinsWinMulTimesInAll_ThenLoadsTheNextLevel()
    {
        OnlyUnlockable(0, 10);
        fx.PlayLevel(win: true, coins: 20);
        Assert.Equal(20, fx.Model.Money);

        fx.Find<VictoryView>().onBtnExtraMul_Clicked();
        fx.Frames(2);

        // The win had already credited 20, so the video adds only the missing 40 to reach 20 * 3 =
        // 60. Crediting the full product on top would give 80.
        Assert.Equal(60, fx.Model.Money);
        Assert.Equal(GameState.Loading, fx.Model.State);
        fx.RunUntil(() => fx.Model.State == GameState.StartMenu);
        Assert.Contains("\"Money\":60", File.ReadAllText(Path.Combine(fx.DataDir, "GameModel.save")), StringComparison.Ordinal);
    }

    [Fact]
    public void ExtraCoinsVideoClosedEarly_CreditsNothing_AndStillGoesOn()
    {
        OnlyUnlockable(0, 10);
        fx.PlayLevel(win: true, coins: 20);
        // Makes the next rewarded video end without its reward.
        AdMediation.Current.Settings.InstantRewardedClosedEarly = true;

        fx.Find<VictoryView>().onBtnExtraMul_Clicked();
        fx.Frames(2);

        Assert.Equal(20, fx.Model.Money);
        // A video without a reward must not strand the player on the victory screen; the flow
        // moves on with the 20 coins of the win.
        Assert.Equal(GameState.Loading, fx.Model.State);
    }

    [Fact]
    public void ClaimingTheUnlockedItem_PurchasesAndSelectsIt_ThenLoadsTheNextLevel()
    {
        // 90 + 50 is capped at 100, which makes next open the unlock screen.
        var item = OnlyUnlockable(90, 50);
        fx.PlayLevel(win: true);
        fx.Find<VictoryView>().onBtnNext_Clicked();
        var unlock = fx.Find<UnlockView>();

        unlock.onClaim_Clicked();
        fx.Frames(2);

        Assert.True(item.IsPurchased);
        // The model's selection and the applied item are checked separately, because
        // GetAppliedItem falls back to a default when nothing is selected.
        Assert.Same(item, Shop.Model!.GetSelectedItem(item.Type));
        Assert.Same(item, Shop.GetAppliedItem(item.Type));
        Assert.Equal(GameState.Loading, fx.Model.State);
    }

    [Fact]
    public void ClaimVideoClosedEarly_OrDecline_LeavesTheItemOfferedButNotPurchased()
    {
        var item = OnlyUnlockable(90, 50);
        fx.PlayLevel(win: true);
        fx.Find<VictoryView>().onBtnNext_Clicked();
        AdMediation.Current.Settings.InstantRewardedClosedEarly = true;

        fx.Find<UnlockView>().onClaim_Clicked();
        fx.Frames(2);

        Assert.False(item.IsPurchased);
        Assert.True(item.UnlockSuggested);
        // The item counts as suggested although it was not bought, so the shop has nothing left to
        // show and will not offer it again.
        Assert.Null(Shop.GetLastUnlockedItemToShow());
        Assert.Equal(GameState.Loading, fx.Model.State);
        fx.RunUntil(() => fx.Model.State == GameState.StartMenu);

        // Declining is the same for the item.
        var second = Shop.Model!.Items.First(i => i.Unlockable && i != item);
        // OnlyUnlockable left this item at full progress and already suggested. Clearing the flag
        // makes it the one item waiting to be offered, so entering the state directly shows it.
        second.UnlockSuggested = false;
        second.IsPurchased = false;
        fx.Model.SetState(GameState.ItemUnlocked);
        Assert.Same(second, fx.Find<UnlockView>().Current);
        fx.Find<UnlockView>().onBtnNo_Clicked();
        Assert.False(second.IsPurchased);
        Assert.True(second.UnlockSuggested);
        Assert.Equal(GameState.Loading, fx.Model.State);
    }

    [Fact]
    public void Revive_SkipsTheFailedLevel_AndRestartRepeatsIt()
    {
        fx.Model.Level = 2;
        fx.PlayLevel(win: false);
        fx.Find<LoseView>().onRevive_Clicked();
        fx.Frames(2);
        // The revive moves on from index 2 to 3, as a win would; the restart below must leave 3
        // unchanged.
        Assert.Equal(3, fx.Model.Level);
        fx.RunUntil(() => fx.Model.State == GameState.StartMenu);

        fx.PlayLevel(win: false);
        fx.Find<LoseView>().onBtnRestart_Clicked();
        Assert.Equal(3, fx.Model.Level);
        Assert.Equal(GameState.Loading, fx.Model.State);
    }

    [Fact]
    public void ReviveVideoClosedEarly_KeepsTheFailureScreen_AndASecondTryRevivesOnceForTwoClicks()
    {
        fx.PlayLevel(win: false);
        AdMediation.Current.Settings.InstantRewardedClosedEarly = true;
        var lose = fx.Find<LoseView>();

        lose.onRevive_Clicked();
        fx.Frames(2);
        // Unlike the victory screen, closing this video early does not move on: the player stays
        // on the failure screen and can try again.
        Assert.Equal(GameState.LevelFailed, fx.Model.State);
        Assert.Equal(0, fx.Model.Level);

        // A second click while the video runs is ignored: one video revives once.
        AdMediation.Current.Settings.InstantRewardedClosedEarly = false;
        lose.onRevive_Clicked();
        lose.onRevive_Clicked();
        fx.Frames(2);
        // Both clicks come before any frame runs. If each started its own revive, the level would
        // be 2.
        Assert.Equal(1, fx.Model.Level);
        Assert.Equal(GameState.Loading, fx.Model.State);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RewardedButtons_FollowTheFlagsOfHyperRewarded(bool offered)
    {
        var hyper = fx.Find<HyperRewarded>();
        hyper.UseWinMultiplier = offered;
        hyper.UseRevive = offered;
        var victory = fx.Find<VictoryViewRvHandler>();
        var lose = fx.Find<LoseViewRvHandler>();
        // The flags are changed after boot, so the handlers are told to apply them. The plain
        // button is always the opposite of the rewarded pair, which leaves the player a way on in
        // both cases.
        victory.UpdateButtons();
        lose.UpdateButtons();

        Assert.Equal(offered, victory.btnGetMul!.ActiveSelf);
        Assert.Equal(offered, victory.btnNoThanks!.ActiveSelf);
        Assert.Equal(!offered, victory.btnNext!.ActiveSelf);
        Assert.Equal(offered, lose.btnRevive!.ActiveSelf);
        Assert.Equal(offered, lose.btnNoThanks!.ActiveSelf);
        Assert.Equal(!offered, lose.btnRestart!.ActiveSelf);
    }
}
