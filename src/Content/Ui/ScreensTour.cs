using System.Globalization;
using Controllers;
using Engine;
using Models;

namespace Content.Ui;

/// <summary>
/// "--scene screens-tour": boots the game on a progress of its own (level 8, coins, an item at 80%) in the
/// run's data folder and walks the screens on a fixed frame timeline, so each screen can be captured with
/// <c>--frames N --screenshot FILE</c>: start menu until frame 60, play (driven by the bot) until 330, victory with
/// the unlock filling until 510, the unlock screen until 570, failure until 630, then the shop.
/// </summary>
public sealed class ScreensTour : Component
{
    public const int GameAt = 60;
    public const int VictoryAt = 330;
    public const int UnlockAt = 510;
    public const int FailureAt = 570;
    public const int ShopAt = 630;

    private GameController? controller;
    private int startFrame = -1;
    private int step;

    protected override void Start()
    {
        EngineObject.DontDestroyOnLoad(Entity);
        var dir = Application.PersistentDataPath;
        var gameSave = Path.Combine(dir, "GameModel.save");
        // A tour never overwrites a player's progress: in a folder with saves it shows them as they are.
        if (File.Exists(gameSave))
        {
            Log.Warning($"Screens tour: '{dir}' already holds saves; touring them as they are (use an empty --data-dir for the captures).");
        }
        else
        {
            SafeFile.WriteReplace(gameSave, "{\"Level\":7,\"Money\":1250}"u8);
            var first = ShopCatalog.Entries.First(e => !e.IsDefault && e.UnlockOrder == 0);
            SafeFile.WriteReplace(Path.Combine(dir, first.Asset + ".save"), "{\"UnlockProgress\":80}"u8);
        }
        Runtime.Current.Scenes.LoadScene(0, LoadSceneMode.Additive);
    }

    protected override void Update()
    {
        controller ??= FindFirst<GameController>();
        var model = controller?.gameModel;
        if (controller is null || model is null)
        {
            return;
        }
        if (startFrame < 0)
        {
            if (model.State != GameState.StartMenu)
            {
                return;
            }
            startFrame = Clock.FrameCount;
            Log.Info("Screens tour: start menu at frame " + startFrame.ToString(CultureInfo.InvariantCulture));
        }
        var t = Clock.FrameCount;
        switch (step)
        {
            case 0 when t >= GameAt:
                controller.BeginGame();
                controller.AddLevelMoney(37);
                // The bot launches the ball and steers for the capture of a level in play; one level only, so
                // it leaves the level-end screens alone.
                Autoplay.AutoplayBot.Attach(Runtime.Current, 1);
                step++;
                break;
            case 1 when t >= VictoryAt:
                controller.FinishLevel(true, 1);
                step++;
                break;
            case 2 when t >= UnlockAt:
                controller.ItemUnlocked();
                step++;
                break;
            case 3 when t >= FailureAt:
                controller.BeginGame();
                controller.FinishLevel(false, 0);
                step++;
                break;
            case 4 when t >= ShopAt:
                controller.Shop();
                step++;
                break;
        }
    }
}
