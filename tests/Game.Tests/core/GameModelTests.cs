/*
 * Pins down the rules of GameModel: which events an operation raises, in what order, with which
 * values, and when the save file is written. The constructor subscribes to the model's events and
 * turns them into lines of text in one shared list, so a test can compare a whole sequence at
 * once. Tests usually set up values, clear the list, run one operation and then read both the list
 * and the file. The last test leaves the model aside and covers how DataAssets shares objects by
 * name within a runtime.
 */
using Engine;
using Kernel;
using Models;

namespace Game.Tests.Core;

public sealed class GameModelTests : IDisposable
{
    /// <summary>
    /// Must exist before the model is used, since saves go to this world's folder.
    /// </summary>
    private readonly TestWorld world = new();
    private readonly GameModel model = new();
    private readonly List<string> events = new();

    /// <summary>
    /// Handlers read the model while the event is being raised, so a line such as Money:14/14 holds
    /// the amount passed and the total already updated.
    /// </summary>
    public GameModelTests()
    {
        model.StateChangedEvent += () => events.Add($"State:{model.State}");
        model.LevelChangedEvent += () => events.Add($"Level:{model.Level}");
        model.ProgressChangedEvent += () => events.Add($"Progress:{model.Progress}");
        model.ScoreChangedEvent += v => events.Add($"Score:{v}/{model.Score}");
        model.MoneyChangedEvent += v => events.Add($"Money:{v}/{model.Money}");
        model.LevelMoneyChangedEvent += v => events.Add($"LevelMoney:{v}/{model.LevelMoney}");
        model.HighScoreReachedEvent += () => events.Add($"HighScore:{model.BestScore}");
    }

    private string SavePath => world.PathOf("GameModel.save");

    public void Dispose() => world.Dispose();

    [Fact]
    public void Win_RaisesEventsInOrderWithNewValuesAndWritesThreeTimes()
    {
        model.BeginGame(0);
        model.Score = 50;
        model.BestScore = 20;
        model.AddLevelMoney(7);
        // Drops the events of the setup, so that the list holds those of the win alone.
        events.Clear();
        var fileAtLevelEvent = "";
        var fileAtMoneyEvent = "";
        // These handlers read the file at the moment of their event, which shows what had been
        // saved by then.
        model.LevelChangedEvent += () => fileAtLevelEvent = File.ReadAllText(SavePath);
        model.MoneyChangedEvent += _ => fileAtMoneyEvent = File.ReadAllText(SavePath);
        // Deleting the file in the state listener proves the final save comes after it.
        model.StateChangedEvent += () => File.Delete(SavePath);

        model.FinishLevel(true, 2);

        // The credit is the level money times the multiplier, 7 * 2 = 14, and the state comes
        // last.
        Assert.Equal(["Level:1", "HighScore:50", "Money:14/14", "State:LevelCompleted"], events);
        // The level is saved before the high score is handled, so the best score is still 20 here.
        Assert.Equal("{\"BestScore\":20,\"Level\":1}", fileAtLevelEvent);
        // The credit is announced before its save: the file still holds the first write.
        Assert.Equal("{\"BestScore\":20,\"Level\":1}", fileAtMoneyEvent);
        Assert.Equal("{\"BestScore\":50,\"Level\":1,\"Money\":14}", File.ReadAllText(SavePath));
        // The win keeps the level money at 7; it is not cleared by being credited.
        Assert.Equal((2, 7), (model.LevelMul, model.LevelMoney));
    }

    [Fact]
    public void Loss_OnlyChangesStateAndSaves()
    {
        model.BeginGame(0);
        model.Score = 50;
        model.AddLevelMoney(7);
        events.Clear();
        model.FinishLevel(false, 0);
        Assert.Equal(["State:LevelFailed"], events);
        // The coins of the lost level are not credited, and the score of 50 does not become the
        // best score.
        Assert.Equal((0, 0, 0, 0), (model.Level, model.Money, model.BestScore, model.LevelMul));
        // Zero values are left out of the file, so a save without progress is an empty object.
        Assert.Equal("{}", File.ReadAllText(SavePath));
    }

    [Theory]
    [InlineData(GameState.Unknown)]
    [InlineData(GameState.LevelCompleted)]
    [InlineData(GameState.LevelFailed)]
    [InlineData(GameState.StartMenu)]
    public void FinishLevel_OutsideGameDoesNothing(GameState state)
    {
        // Assigning State directly raises no event: the list is still empty at the end.
        model.State = state;
        model.FinishLevel(true, 1);
        model.FinishLevel(false, 0);
        Assert.Empty(events);
        Assert.False(File.Exists(SavePath));
        Assert.Equal(state, model.State);
    }

    [Fact]
    public void Win_WithScoreEqualToBestAndNoCoins_StillCreditsZeroAndSaves()
    {
        model.BeginGame(0);
        // A score must beat the best to count as a high score; 20 against 20 raises no such event.
        // The credit of 0 * 3 = 0 is still announced.
        model.Score = 20;
        model.BestScore = 20;
        events.Clear();
        model.FinishLevel(true, 3);
        Assert.Equal(["Level:1", "Money:0/0", "State:LevelCompleted"], events);
        Assert.Equal("{\"BestScore\":20,\"Level\":1}", File.ReadAllText(SavePath));
    }

    [Fact]
    public void ClearingOperations_RaiseScoreProgressLevelMoneyThenState()
    {
        // The values are made dirty again for each operation, so the clearing is really exercised.
        // BeginGame appears with 5 and 0 to show that its argument does not change the events.
        foreach (var (op, state) in new (Action, GameState)[] { (model.LoadLevel, GameState.Loading), (model.StartMenu, GameState.StartMenu), (() => model.BeginGame(5), GameState.Game), (() => model.BeginGame(0), GameState.Game) })
        {
            model.Score = 3;
            model.Progress = 0.5f;
            model.LevelMoney = 2;
            events.Clear();
            op();
            Assert.Equal(["Score:0/0", "Progress:0", "LevelMoney:0/0", $"State:{state}"], events);
        }
        // None of these operations writes the save file.
        Assert.False(File.Exists(SavePath));
    }

    [Fact]
    public void StateOperations_SetTheirStates()
    {
        var table = new (Action Op, GameState State)[]
        {
            (model.BeginTutorialStep1, GameState.TutorialStep1Started),
            (model.BeginTutorialStep2, GameState.TutorialStep2Started),
            (model.FinishTutorialStep1, GameState.Game),
            (model.FinishTutorialStep2, GameState.Game),
            (model.FailTutorialStep1, GameState.Game),
            (model.FailTutorialStep2, GameState.Game),
            (model.StartAdvertisement, GameState.Advertisement),
            (model.Unlock, GameState.ItemUnlocked),
            (model.Shop, GameState.Shop),
        };
        foreach (var (op, state) in table)
        {
            // Starts each row from Unknown; otherwise the rows that end in Game could pass on the
            // state left by the row before.
            model.State = GameState.Unknown;
            events.Clear();
            op();
            Assert.Equal([$"State:{state}"], events);
        }
    }

    [Fact]
    public void ScoreProgressAndMoneyOperations_FollowTheirRules()
    {
        model.State = GameState.StartMenu;
        // Outside Game the score does not change, but the event is still raised, which gives the
        // first line Score:5/0 below.
        model.AddScore(5);
        Assert.Equal(0, model.Score);
        model.State = GameState.Game;
        model.AddScore(5);
        model.SetScore(9);
        // Progress is held between 0 and 1: 1.7 becomes 1 and -0.2 becomes 0.
        model.SetProgress(1.7f);
        var high = model.GetProgress();
        model.SetProgress(-0.2f);
        Assert.Equal((1f, 0f), (high, model.GetProgress()));

        model.Money = 30;
        // Taking 50 from 30 stops at 0, while the event reports the 50 asked for, not the 30
        // removed.
        model.RemoveMoney(50);
        Assert.Equal(0, model.Money);
        Assert.Equal("{}", File.ReadAllText(SavePath));
        model.AddMoney(12);
        // Assigning Money = 30 directly leaves no line here; the operations are what announce
        // changes.
        Assert.Equal(["Score:5/0", "Score:5/5", "Score:9/9", "Progress:1", "Progress:0", "Money:50/0", "Money:12/12"], events);
        Assert.Equal("{\"Money\":12}", File.ReadAllText(SavePath));
    }

    [Fact]
    public void TransferLevelMoney_MovesCoinsOrOnlySaves()
    {
        // Without level coins nothing is announced, but the file is still written.
        model.TransferLevelMoney();
        Assert.Empty(events);
        Assert.Equal("{}", File.ReadAllText(SavePath));

        model.LevelMoney = 6;
        model.Money = 1;
        model.TransferLevelMoney();
        // The level coins are cleared and announced before the credit: 6 goes to 0, then 1 + 6 =
        // 7.
        Assert.Equal(["LevelMoney:0/0", "Money:6/7"], events);
        Assert.Equal("{\"Money\":7}", File.ReadAllText(SavePath));

        events.Clear();
        // A negative amount is not moved, so Money cannot shrink through a transfer.
        model.LevelMoney = -3;
        model.TransferLevelMoney();
        Assert.Empty(events);
        Assert.Equal(-3, model.LevelMoney);
    }

    [Fact]
    public void IncreaseLevel_SavesBeforeTheEventInAnyState()
    {
        var seen = "";
        // Reads the file during the event, so the write must already have happened. The state is
        // Unknown here, so no running game is needed.
        model.LevelChangedEvent += () => seen = File.ReadAllText(SavePath);
        model.IncreaseLevel();
        Assert.Equal("{\"Level\":1}", seen);
        Assert.Equal(1, model.GetLevel());
    }

    [Fact]
    public void Reset_KeepsBestScoreAndRaisesNothing()
    {
        model.BestScore = 40;
        model.Level = 9;
        model.Money = 5;
        // The multiplier goes back to 1, not 0, while the best score of 40 survives the reset.
        model.LevelMul = 4;
        model.State = GameState.Game;
        events.Clear();
        model.Reset();
        Assert.Empty(events);
        Assert.Equal((GameState.Unknown, 0, 0, 1, 40), (model.State, model.Level, model.Money, model.LevelMul, model.BestScore));
    }

    [Theory]
    [InlineData(0, "1")]
    [InlineData(9, "10")]
    public void DisplayLevel_IsOneBased(int level, string expected)
    {
        model.Level = level;
        Assert.Equal(expected, model.DisplayLevel);
    }

    [Fact]
    public void ListenerCallingBack_RunsBeforeTheFinalSave()
    {
        model.BeginGame(0);
        model.StateChangedEvent += () =>
        {
            if (model.State == GameState.LevelCompleted)
            {
                // The win has already raised the level to 1 when this runs; the last save comes
                // after the listeners and so stores 40.
                model.Level = 40;
            }
        };
        model.FinishLevel(true, 1);
        Assert.Equal("{\"Level\":40}", File.ReadAllText(SavePath));
    }

    [Fact]
    public void StateChanges_AreLoggedAtInfo()
    {
        var log = TestWorld.CaptureLog(() =>
        {
            model.LoadLevel();
            model.StartMenu();
        });
        Assert.Contains((LogLevel.Info, "Game state: Unknown -> Loading"), log);
        Assert.Contains((LogLevel.Info, "Game state: Loading -> StartMenu"), log);
    }

    [Fact]
    public void DataAssets_AreSharedByNameAndFreshPerRuntime()
    {
        var a = DataAssets.GetOrCreate<GameModel>("GameModel");
        Assert.Same(a, DataAssets.GetOrCreate<GameModel>("GameModel"));
        Assert.Equal("GameModel", a.Name);
        // A name is tied to the type it was first created with, and asking for it as another type
        // throws.
        Assert.Throws<InvalidOperationException>(() => DataAssets.GetOrCreate<GlobalsModel>("GameModel"));
        var globals = DataAssets.GetOrCreate<GlobalsModel>("GlobalsModel");
        Assert.Equal((3, false), (globals.WinMul, globals.InterstitialEnabled));
        // The new runtime becomes the current one and has assets of its own, so the name is
        // unknown there. Making the first runtime current again brings back the same object.
        _ = new Runtime();
        Assert.Null(DataAssets.Find<GameModel>("GameModel"));
        world.Runtime.MakeCurrent();
        Assert.Same(a, DataAssets.Find<GameModel>("GameModel"));
    }
}
