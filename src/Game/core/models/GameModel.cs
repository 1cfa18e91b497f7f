using System.Globalization;
using Engine;
using Kernel;

namespace Models;

/// <summary>
/// The running game's single source of truth: state, saved progress (money, level, best score) and the values of
/// the level being played. Every operation stores its fields first and then raises its events synchronously, so
/// listeners see the new values; the money and level operations save the model. Main thread only.
/// </summary>
public class GameModel : HyperModel
{
    private GameState state = GameState.Unknown;

    /// <summary>Progress through the current level, within 0..1.</summary>
    public float Progress;

    public int Score;

    /// <summary>The multiplier applied to the level's coins on the last win.</summary>
    public int LevelMul;

    [SaveMe]
    public int Money;

    [SaveMe]
    public int BestScore;

    /// <summary>Zero-based index of the level to play next.</summary>
    [SaveMe]
    public int Level;

    /// <summary>Coins collected in the current level, not yet credited.</summary>
    public int LevelMoney;

    public event Action? StateChangedEvent;

    public event Action? LevelChangedEvent;

    public event Action? ProgressChangedEvent;

    /// <summary>The new score (<see cref="SetScore"/>) or the increment (<see cref="AddScore"/>).</summary>
    public event Action<int>? ScoreChangedEvent;

    /// <summary>The amount added, asked to be removed, or transferred.</summary>
    public event Action<int>? MoneyChangedEvent;

    /// <summary>The new value, the increment, or 0 after a transfer.</summary>
    public event Action<int>? LevelMoneyChangedEvent;

    public event Action? HighScoreReachedEvent;

    /// <summary>The current state. Setting it logs the change but raises no event (see <see cref="SetState"/>).</summary>
    public GameState State
    {
        get => state;
        set
        {
            var previous = state;
            state = value;
            Log.Info($"Game state: {previous} -> {value}");
        }
    }

    /// <summary>The one-based level number shown to the player.</summary>
    public string DisplayLevel => (Level + 1L).ToString(CultureInfo.InvariantCulture);

    /// <summary>Level, coins and best score are never negative in play; a file that says so starts them at 0.</summary>
    public override string? BringIntoRange()
    {
        var what = new List<string>();
        Level = Clamped(nameof(Level), Level, 0, int.MaxValue, what);
        Money = Clamped(nameof(Money), Money, 0, int.MaxValue, what);
        BestScore = Clamped(nameof(BestScore), BestScore, 0, int.MaxValue, what);
        return what.Count > 0 ? string.Join(", ", what) : null;
    }

    /// <summary>Sets <see cref="State"/> and raises <see cref="StateChangedEvent"/>.</summary>
    public void SetState(GameState value)
    {
        State = value;
        StateChangedEvent?.Invoke();
    }

    public void LoadLevel()
    {
        ClearLevelValues();
        SetState(GameState.Loading);
    }

    public void StartMenu()
    {
        ClearLevelValues();
        SetState(GameState.StartMenu);
    }

    /// <summary>Starts play; <paramref name="level"/> is not used.</summary>
    public void BeginGame(int level)
    {
        ClearLevelValues();
        SetState(GameState.Game);
    }

    public void BeginTutorialStep1() => SetState(GameState.TutorialStep1Started);

    public void BeginTutorialStep2() => SetState(GameState.TutorialStep2Started);

    public void FinishTutorialStep1() => SetState(GameState.Game);

    public void FinishTutorialStep2() => SetState(GameState.Game);

    public void FailTutorialStep1() => SetState(GameState.Game);

    public void FailTutorialStep2() => SetState(GameState.Game);

    public void StartAdvertisement() => SetState(GameState.Advertisement);

    public void Unlock() => SetState(GameState.ItemUnlocked);

    public void Shop() => SetState(GameState.Shop);

    /// <summary>
    /// Ends the level being played; ignored unless the state is <see cref="GameState.Game"/>. A win advances the
    /// level, may raise the best score, credits <c>LevelMoney × mul</c> and so writes the file three times (after
    /// the level, after the credit, at the end); <see cref="LevelMoney"/> stays for the victory screen.
    /// </summary>
    public void FinishLevel(bool victory, int mul)
    {
        if (State != GameState.Game)
        {
            return;
        }
        GameState next;
        if (victory)
        {
            IncreaseLevel();
            if (Score > BestScore)
            {
                BestScore = Score;
                HighScoreReachedEvent?.Invoke();
            }
            LevelMul = mul;
            AddMoney(Saturate((long)LevelMoney * mul));
            next = GameState.LevelCompleted;
        }
        else
        {
            next = GameState.LevelFailed;
        }
        SetState(next);
        this.SaveMe();
    }

    /// <summary>Advances the level without checking the state; saves, then raises the level event.</summary>
    public void IncreaseLevel()
    {
        // At the top of the range the level stays there instead of wrapping to a negative index.
        Level = Saturate(Level + 1L);
        this.SaveMe();
        LevelChangedEvent?.Invoke();
    }

    public void SetScore(int value)
    {
        Score = value;
        ScoreChangedEvent?.Invoke(value);
    }

    /// <summary>Adds to the score only while in <see cref="GameState.Game"/>; the event is raised in every state.</summary>
    public void AddScore(int value)
    {
        if (State == GameState.Game)
        {
            Score += value;
        }
        ScoreChangedEvent?.Invoke(value);
    }

    public void SetProgress(float value)
    {
        Progress = Math.Clamp(value, 0f, 1f);
        ProgressChangedEvent?.Invoke();
    }

    public float GetProgress() => Progress;

    public int GetLevel() => Level;

    public void SetLevelMoney(int value)
    {
        LevelMoney = value;
        LevelMoneyChangedEvent?.Invoke(value);
    }

    public void AddLevelMoney(int value)
    {
        LevelMoney = Saturate((long)LevelMoney + value);
        LevelMoneyChangedEvent?.Invoke(value);
    }

    public void AddMoney(int value)
    {
        Money = Saturate((long)Money + value);
        MoneyChangedEvent?.Invoke(value);
        this.SaveMe();
    }

    public void RemoveMoney(int value)
    {
        Money = Math.Max(0, Saturate((long)Money - value));
        MoneyChangedEvent?.Invoke(value);
        this.SaveMe();
    }

    /// <summary>Credits the level's coins to the player's; saves even when there is nothing to move.</summary>
    public void TransferLevelMoney()
    {
        if (LevelMoney > 0)
        {
            var t = LevelMoney;
            LevelMoney = 0;
            Money = Saturate((long)Money + t);
            LevelMoneyChangedEvent?.Invoke(0);
            MoneyChangedEvent?.Invoke(t);
        }
        this.SaveMe();
    }

    /// <summary>Starting values; <see cref="BestScore"/> is kept. No event, no save.</summary>
    public override void Reset()
    {
        state = GameState.Unknown;
        Progress = 0;
        Score = 0;
        LevelMul = 1;
        Money = 0;
        Level = 0;
        LevelMoney = 0;
    }

    /// <summary>Money and level numbers stop at the ends of their range rather than wrap.</summary>
    private static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    private void ClearLevelValues()
    {
        SetScore(0);
        SetProgress(0);
        SetLevelMoney(0);
    }
}
