/*
 * Builds a small level in code for gameplay tests: game controller, runner, camera, direction
 * chooser, ball and level controller all hang under one root entity that starts inactive. A test
 * may adjust these components or add entities under Root, then calls Activate to bring them up
 * together, and from there steps Runtime and feeds Input. Disposing the fixture disposes the world
 * it runs in.
 */
using System.Numerics;
using Controllers;
using Engine;
using Gameplay;
using Kernel;
using Models;

namespace Game.Tests.Gameplay;

/// <summary>A fresh runtime with its own data folder, a game controller whose model is in the Game state, and a small level.</summary>
internal sealed class LevelFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    private readonly TestWorld world;

    public LevelFixture(bool choiceDirection = false, float loseDistance = 2f)
    {
        Input = new ScriptedInput();
        // The world comes before everything else, because the entities and assets below are
        // created without naming a runtime.
        world = new TestWorld(shippedContent: true, input: Input);
        Runtime = world.Runtime;
        DataDir = world.DataDir;

        Model = DataAsset.Create<GameModel>("GameModel");

        var root = new Entity("Level");
        // Switched off before any child is added, so that fields and references can be set before
        // the components come to life.
        root.SetActive(false);
        Controller = new Entity("GameController", root.Transform).AddComponent<GameController>();
        Controller.gameModel = Model;
        Controller.globals = DataAsset.Create<GlobalsModel>("GlobalsModel");

        var runner = new Entity("Runner", root.Transform) { Tag = "Player" };
        Player = runner.AddComponent<CharPlayer>();
        Player.maxSpeed = 5f;
        Player.zoneWidth = 4f;

        var camera = new Entity("Camera", root.Transform);
        camera.Transform.Position = new Vector3(0f, 10f, -8f);
        Camera = camera.AddComponent<CameraController>();
        Camera.loseDistanceToPlayer = loseDistance;

        var chooser = new Entity("Chooser", root.Transform);
        Choice = chooser.AddComponent<BallDirectionChoice>();
        var arrow = new Entity("Arrow", chooser.Transform);
        Choice.arrow = arrow.Transform;
        Choice.frequancy = 0f;

        var ballEntity = new Entity("Ball", root.Transform);
        Movement = ballEntity.AddComponent<BallMovement>();
        Ball = ballEntity.AddComponent<Ball>();

        Level = new Entity("LevelController", root.Transform).AddComponent<LevelController>();
        Level.startBall = Ball;
        Level.cameraController = Camera;
        Level.choiceDirection = choiceDirection;
        Root = root;
    }

    public ScriptedInput Input { get; }

    public Runtime Runtime { get; }

    public string DataDir { get; }

    public GameModel Model { get; }

    /// <summary>
    /// Holds the changes made after Activate; the initial switch to Game is not among them.
    /// </summary>
    public List<GameState> States { get; } = new();

    public GameController Controller { get; }

    public CharPlayer Player { get; }

    public CameraController Camera { get; }

    public BallDirectionChoice Choice { get; }

    public BallMovement Movement { get; }

    public Ball Ball { get; }

    public LevelController Level { get; }

    public Entity Root { get; }

    /// <summary>Creates the level's components; the game controller's creation resets the model, so the state is set after it.</summary>
    public void Activate()
    {
        Root.SetActive(true);
        Model.SetState(GameState.Game);
        // Subscribed last, which keeps the setup's own state changes out of States. A second call
        // of Activate would add a second handler and record each change twice.
        Model.StateChangedEvent += () => States.Add(Model.State);
    }

    public void Dispose() => world.Dispose();
}
