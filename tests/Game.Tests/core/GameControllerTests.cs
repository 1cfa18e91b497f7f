/*
 * Tests GameController together with a real GameModel and HyperLoader over empty level scenes.
 * Boot registers the scenes, builds the boot objects under an inactive root and loads index 0;
 * tests then step frames and call the controller's operations. Results are read from the list of
 * states, the active scene and the save file in the test world's folder. A test that needs saved
 * progress must write that file before the controller is created, because it is read at that
 * point.
 */
using System.Reflection;
using Controllers;
using Engine;
using Kernel;
using Models;

namespace Game.Tests.Core;

public sealed class GameControllerTests : IDisposable
{
    private readonly TestWorld world = new();
    /// <summary>
    /// States in the order in which the model announced them; the subscription is made in Boot, so
    /// tests that build their own objects leave it empty.
    /// </summary>
    private readonly List<GameState> states = new();
    private GameController controller = null!;
    private GameModel model = null!;

    public void Dispose() => world.Dispose();

    private SceneManager Scenes => world.Runtime.Scenes;

    /// <summary>A boot scene with the controller, the loader and <paramref name="levels"/> empty level scenes.</summary>
    private void Boot(int levels = 3, Action<Entity>? addMore = null)
    {
        // This builder runs inside LoadScene(0) at the end of Boot, after the level scenes are
        // registered, so controller and model are null until then.
        Scenes.Register(new SceneDefinition("Scenes/Boot", _ =>
        {
            var root = new Entity("Boot");
            // Keeps components from waking before their references are set; activating the root at
            // the end wakes them together.
            root.SetActive(false);
            model = DataAssets.GetOrCreate<GameModel>("GameModel");
            model.StateChangedEvent += () => states.Add(model.State);
            controller = new Entity("GameController", root.Transform).AddComponent<GameController>();
            controller.gameModel = model;
            controller.globals = DataAssets.GetOrCreate<GlobalsModel>("GlobalsModel");
            var loader = new Entity("Loader", root.Transform).AddComponent<HyperLoader>();
            // For i = 2 this gives scene Level02, build index 2, order 1 and cycle true. The first
            // level is the one that does not cycle.
            loader.Levels = Enumerable.Range(1, levels).Select(i => new SceneWrapper { scene = $"Level{i:00}", ix = i, order = i - 1, cycle = i > 1 }).ToList();
            addMore?.Invoke(root);
            root.SetActive(true);
        }));
        for (var i = 1; i <= levels; i++)
        {
            Scenes.Register(new SceneDefinition($"Levels/Level{i:00}", s => _ = new Entity(s.Name)));
        }
        Scenes.LoadScene(0);
    }

    /// <summary>Reads the game model's level when it is created.</summary>
    private sealed class LevelAtCreation : Component
    {
        /// <summary>
        /// Starts at -1, a value no saved level in these tests has, and Awake also gives -1 when no
        /// controller or model is found.
        /// </summary>
        public int Seen = -1;

        protected override void Awake() => Seen = EngineObject.FindFirst<GameController>()?.gameModel?.Level ?? -1;
    }

    [Fact]
    public void A_component_placed_above_the_controller_reads_the_saved_level_at_its_creation()
    {
        File.WriteAllText(world.PathOf("GameModel.save"), "{\"Level\":4}");
        var root = new Entity("Boot");
        root.SetActive(false);
        // Created before the controller and so placed above it, yet it must see level 4. That
        // works only if the controller has read the save by the time this component wakes.
        var above = new Entity("Above", root.Transform).AddComponent<LevelAtCreation>();
        controller = new Entity("GameController", root.Transform).AddComponent<GameController>();
        controller.gameModel = DataAssets.GetOrCreate<GameModel>("GameModel");
        controller.globals = DataAssets.GetOrCreate<GlobalsModel>("GlobalsModel");

        root.SetActive(true);

        Assert.Equal(4, above.Seen);
    }

    [Fact]
    public void Start_LoadsTheSavedLevelAndReachesTheStartMenuOverTheLoaderCallback()
    {
        File.WriteAllText(world.PathOf("GameModel.save"), "{\"BestScore\":3,\"Level\":1,\"Money\":25}");
        Boot();
        // Loading the boot scene has already read the save, but the state stays Unknown until the
        // first frame.
        Assert.Equal((GameState.Unknown, 1, 25, 3), (model.State, model.Level, model.Money, model.BestScore));
        Assert.Same(EngineObject.FindFirst<HyperLoader>(), controller.LevelLoader);

        // One frame starts the load and no more; the start menu comes in later frames, when the
        // loader reports back.
        world.Runtime.Frame(1f / 60);
        Assert.Equal([GameState.Loading], states);
        world.Runtime.Frames(10);

        Assert.Equal([GameState.Loading, GameState.StartMenu], states);
        // Levels count from zero, so the saved level 1 is the second scene.
        Assert.Equal("Levels/Level02", Scenes.ActiveScene.Path);
        Assert.Equal("Scenes/Boot", Scenes.LoadedScenes[0].Path);
    }

    [Fact]
    public void LoadGame_IsIgnoredWhileLoadingAndRunsInAnyOtherState()
    {
        Boot();
        var loads = 0;
        Scenes.SceneLoaded += (_, _) => loads++;
        world.Runtime.Frame(1f / 60);
        // The state is Loading here, so both calls are dropped: one scene load and two states are
        // all that follow.
        controller.LoadGame();
        controller.NextLevel(true);
        world.Runtime.Frames(10);
        Assert.Equal(1, loads);
        Assert.Equal([GameState.Loading, GameState.StartMenu], states);

        controller.BeginGame();
        Assert.Equal(GameState.Game, model.State);
        // Allowed in the middle of a game: the state turns to Loading at once and a second scene
        // load follows.
        controller.LoadGame();
        Assert.Equal(GameState.Loading, model.State);
        world.Runtime.Frames(10);
        Assert.Equal(2, loads);
        Assert.Equal(GameState.StartMenu, model.State);
    }

    [Fact]
    public void WinThenNextLevel_LoadsTheFollowingLevel_RestartKeepsIt_ReviveSkipsIt()
    {
        Boot();
        world.Runtime.Frames(10);
        controller.BeginGame();
        controller.AddLevelMoney(4);
        controller.FinishLevel(true, 1);
        // Four coins times a multiplier of 1 are credited as 4, and the level goes from 0 to 1 at
        // the win itself, not in NextLevel.
        Assert.Equal((GameState.LevelCompleted, 1, 4), (model.State, model.Level, model.Money));
        controller.NextLevel(false);
        world.Runtime.Frames(10);
        Assert.Equal("Levels/Level02", Scenes.ActiveScene.Path);

        controller.BeginGame();
        controller.FinishLevel(false, 0);
        // Passing true still loads without waiting, as this boot scene has no ad objects.
        controller.RestartLevel(true);
        world.Runtime.Frames(10);
        Assert.Equal(("Levels/Level02", 1), (Scenes.ActiveScene.Path, model.Level));

        controller.BeginGame();
        controller.FinishLevel(false, 0);
        controller.Revive();
        Assert.Equal((GameState.Loading, 2), (model.State, model.Level));
        // Checked before further frames run, so Revive must write the new level at once. The best
        // score is 0 and is left out of the file.
        Assert.Equal("{\"Level\":2,\"Money\":4}", File.ReadAllText(world.PathOf("GameModel.save")));
        world.Runtime.Frames(10);
        Assert.Equal(("Levels/Level03", GameState.StartMenu), (Scenes.ActiveScene.Path, model.State));
    }

    [Fact]
    public void StateOperationsAndConsoleCommands()
    {
        Boot();
        world.Runtime.Frames(10);
        // In the start menu the win command does nothing: state and level stay as they were.
        controller.WinLevel_Cmd();
        Assert.Equal((GameState.StartMenu, 0), (model.State, model.Level));

        controller.Shop();
        Assert.Equal(GameState.Shop, model.State);
        controller.StartMenu();
        Assert.Equal(GameState.StartMenu, model.State);
        controller.GotoShop_Cmd();
        Assert.Equal(GameState.Shop, model.State);
        controller.ItemUnlocked();
        Assert.Equal(GameState.ItemUnlocked, model.State);

        // BeginGame is accepted from ItemUnlocked, and again below from LevelFailed.
        controller.BeginGame();
        controller.LoseLevel_Cmd();
        Assert.Equal(GameState.LevelFailed, model.State);
        controller.BeginGame();
        controller.WinLevel_Cmd();
        // The win command finishes with a multiplier of 1 and raises the level from 0 to 1.
        Assert.Equal((GameState.LevelCompleted, 1, 1), (model.State, model.Level, model.LevelMul));
        // The complete list also shows that the ignored win command announced no state.
        Assert.Equal(
            [GameState.Loading, GameState.StartMenu, GameState.Shop, GameState.StartMenu, GameState.Shop, GameState.ItemUnlocked, GameState.Game, GameState.LevelFailed, GameState.Game, GameState.LevelCompleted],
            states);
    }

    [Fact]
    public void ConsoleCommands_CarryTheirNamesAndKeys()
    {
        // Looks at public instance methods and sorts by method name, because reflection promises
        // no order. A new command on the controller must be added to the expected list.
        var marked = typeof(GameController).GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Select(m => (m.Name, Cmd: m.GetCustomAttribute<ConsoleCommand>()))
            .Where(m => m.Cmd is not null)
            .Select(m => (m.Name, m.Cmd!.Name, m.Cmd.Key, m.Cmd.Type))
            .OrderBy(m => m.Item1, StringComparer.Ordinal)
            .ToList();
        Assert.Equal(
            [
                ("GotoShop_Cmd", "Open shop", (Key?)Key.S, ConsoleInputType.Button),
                ("LoseLevel_Cmd", "Lose level", Key.L, ConsoleInputType.Button),
                ("WinLevel_Cmd", "Win level", Key.W, ConsoleInputType.Button),
            ],
            marked);
    }

    [Fact]
    public void Controller_RunsItsCreationBeforeOtherComponentsOfTheBootScene()
    {
        File.WriteAllText(world.PathOf("GameModel.save"), "{\"Level\":2}");
        var seen = -1;
        // The reader's callback is set while the root is still inactive, so it is in place when
        // Awake runs.
        Boot(addMore: root => new Entity("Reader", root.Transform).AddComponent<LevelReader>().Seen = l => seen = l);
        Assert.Equal(2, seen);
        // Lower orders run first, so a value this far below zero puts the controller ahead of
        // components with the default order.
        Assert.Equal(-1000, typeof(GameController).GetCustomAttribute<ExecutionOrderAttribute>()!.Order);
    }

    [Fact]
    public void MissingCollaborators_AreReportedNotThrown()
    {
        var log = TestWorld.CaptureLog(() =>
        {
            var c = new Entity("Lonely").AddComponent<GameController>();
            // The entity is active, so the missing model is reported while the component is being
            // added. The model set here lets LoadGame get as far as the missing loader, which
            // gives the second error.
            c.gameModel = new GameModel();
            world.Runtime.Frames(2);
            c.LoadGame();
        });
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Text.Contains("no game model", StringComparison.Ordinal));
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Text.Contains("no level loader", StringComparison.Ordinal));
    }

    private sealed class LevelReader : Component
    {
        /// <summary>
        /// Receives the level read in Awake; left null, nothing is read.
        /// </summary>
        public Action<int>? Seen;

        // Content sets the field before the boot root activates, so Awake sees it.
        protected override void Awake() => Seen?.Invoke(EngineObject.FindFirst<GameController>()!.GameModel.Level);
    }
}
