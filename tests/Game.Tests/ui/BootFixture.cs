using Content;
using Controllers;
using Engine;
using Models;

namespace Game.Tests.Ui;

/// <summary>
/// The real boot scene in a fresh runtime with its own data folder, played headless at 1/60 s until the start
/// menu shows. Screens, shop and services are the game's own.
/// </summary>
internal sealed class BootFixture : IDisposable
{
    private readonly TestWorld world;

    /// <param name="dataDir">A folder to play in and keep; a fresh one that is deleted afterwards when null.</param>
    /// <param name="switches">Application switches set before the boot scene builds (e.g. "console").</param>
    public BootFixture(string? dataDir = null, params string[] switches)
    {
        world = new TestWorld(shippedContent: true, dataDir: dataDir);
        Runtime = world.Runtime;
        foreach (var s in switches)
        {
            Runtime.App.Switches.Add(s);
        }
        DataDir = world.DataDir;
        SceneCatalog.RegisterAll(Runtime);
        Runtime.Scenes.LoadScene(0);
        Controller = EngineObject.FindFirst<GameController>() ?? throw new InvalidOperationException("no game controller");
        RunUntil(() => Model.State == GameState.StartMenu, 600);
    }

    public Runtime Runtime { get; }

    public string DataDir { get; }

    public GameController Controller { get; }

    public GameModel Model => Controller.GameModel;

    public T Find<T>()
        where T : Component => EngineObject.FindFirst<T>(true) ?? throw new InvalidOperationException($"no {typeof(T).Name} in the scenes");

    public void Frames(int n) => Runtime.Frames(n);

    public void Seconds(float seconds) => Runtime.Frames((int)MathF.Ceiling(seconds * 60f));

    /// <summary>Runs frames until the condition holds; fails the test after <paramref name="maxFrames"/>.</summary>
    public void RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return;
            }
            Runtime.Frame(1f / 60f);
        }
        Assert.Fail($"condition not reached in {maxFrames} frames (state {Model.State})");
    }

    /// <summary>Plays from the start menu to a finished level with the given coins.</summary>
    public void PlayLevel(bool win, int coins = 0)
    {
        Controller.BeginGame();
        Frames(2);
        Controller.AddLevelMoney(coins);
        Controller.FinishLevel(win, 1);
        Frames(2);
    }

    public void Dispose() => world.Dispose();
}
