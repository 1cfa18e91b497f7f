using Engine;
using Gameplay;
using Kernel;
using Models;

namespace Controllers;

/// <summary>
/// Drives the game flow: loads the game model at creation (before every other component, execution order −1000),
/// loads the level scene of the model's level on its first frame, and turns requests from the screens and the
/// level into model operations and level loads, with an interstitial before the next level or a restart when
/// the gate is open (<see cref="GlobalsModel.InterstitialEnabled"/> and the caller's flag).
/// </summary>
[ExecutionOrder(-1000)]
public partial class GameController : Component
{
    /// <summary>The game model (scene content).</summary>
    public GameModel? gameModel;

    /// <summary>Game-wide tuning (scene content).</summary>
    public GlobalsModel? globals;

    /// <summary>The level loader, found at creation.</summary>
    public HyperLoader? LevelLoader;

    private Action? onLevelLoaded;

    public GameModel GameModel => gameModel ?? throw new InvalidOperationException($"{this}: no game model is set.");

    public GlobalsModel Globals => globals ?? throw new InvalidOperationException($"{this}: no globals asset is set.");

    protected override void Awake()
    {
        if (gameModel is null)
        {
            Log.Error($"{this}: no game model is set; the game cannot start.");
        }
        else
        {
            gameModel.LoadMeInRange();
        }
        LevelLoader = EngineObject.FindFirst<HyperLoader>();
        FindAdvertising();
        // The level hears the state of play from the model handed over here and reports its end back.
        var events = LevelEvents.Of(Entity.Runtime);
        events.Model = gameModel;
        events.LevelFinished += OnLevelFinished;
    }

    protected override void OnDestroy()
    {
        var events = LevelEvents.Of(Entity.Runtime);
        events.LevelFinished -= OnLevelFinished;
        if (ReferenceEquals(events.Model, gameModel))
        {
            events.Model = null;
        }
    }

    private void OnLevelFinished(LevelController level, bool won, LevelEndReason reason) => FinishLevel(won, won ? 1 : 0);

    protected override void Start() => LoadGame();

    /// <summary>Loads the scene of the model's level; ignored while a load is under way (state Loading).</summary>
    public void LoadGame()
    {
        if (gameModel is null || gameModel.State == GameState.Loading)
        {
            return;
        }
        if (LevelLoader is null || !LevelLoader.IsAlive)
        {
            Log.Error($"{this}: no level loader in the loaded scenes; level {gameModel.Level} cannot load.");
            return;
        }
        var level = gameModel.Level;
        gameModel.LoadLevel();
        onLevelLoaded ??= () => gameModel?.StartMenu();
        LevelLoader.StartCoroutine(LevelLoader.LoadLevelCo(level, onLevelLoaded));
    }

    /// <summary>The player touched the start panel.</summary>
    public void BeginGame() => gameModel?.BeginGame(0);

    public void AddLevelMoney(int count) => gameModel?.AddLevelMoney(count);

    /// <summary>Ends the level; ignored unless the state is Game.</summary>
    public void FinishLevel(bool victory, int mul) => gameModel?.FinishLevel(victory, mul);

    /// <summary>Moves past the failed level and loads the next one at once, without an interstitial.</summary>
    public void Revive()
    {
        gameModel?.IncreaseLevel();
        NextLevel(false);
    }

    public void ItemUnlocked() => gameModel?.SetState(GameState.ItemUnlocked);

    public void StartMenu() => gameModel?.StartMenu();

    public void Shop() => gameModel?.SetState(GameState.Shop);

    [ConsoleCommand("Win level", Key.W)]
    public void WinLevel_Cmd() => gameModel?.FinishLevel(true, 1);

    [ConsoleCommand("Lose level", Key.L)]
    public void LoseLevel_Cmd() => gameModel?.FinishLevel(false, 0);

    [ConsoleCommand("Open shop", Key.S)]
    public void GotoShop_Cmd() => Shop();
}
