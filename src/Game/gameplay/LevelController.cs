using System.Collections;
using System.Numerics;
using Controllers;
using Engine;
using Engine.UI;
using Models;

namespace Gameplay;

/// <summary>
/// The level's link to the game controller: launches the first ball and the runner on the first press, passes
/// coin income on and reports the level's end. It also starts the camera at the runner's speed and listens to
/// the camera's out-of-view report, so a runner that falls behind loses the level. Only a press that no screen
/// took, made while the game state is Game, launches.
/// </summary>
public sealed class LevelController : Component
{
    public Ball? startBall;
    public bool choiceDirection;
    public GameController? gameController;
    public BallDirectionChoice? ballDirectionChoice;
    public CharPlayer? player;

    /// <summary>The camera started on launch; found by type at creation.</summary>
    public CameraController? cameraController;

    /// <summary>The colour of the level's track (its floor), which skins must stand out from.</summary>
    public Color trackColor = Color.White;

    /// <summary>True once the first press launched the level.</summary>
    public bool launched;

    /// <summary>Coins taken in a level played without a game controller, up to its end.</summary>
    public int coinsTaken;

    /// <summary>Step in which the runner's way to the finish is reported to the game model's progress.</summary>
    public const float ProgressStep = 0.01f;

    private FinishZone? finish;
    private float startZ;
    private float reportedProgress;

    /// <summary>Raised on the launch, after the ball and the runner started.</summary>
    public event Action? OnLaunch;

    protected override void Awake()
    {
        gameController = EngineObject.FindFirst<GameController>();
        ballDirectionChoice = EngineObject.FindFirst<BallDirectionChoice>(true);
        player = EngineObject.FindFirst<CharPlayer>();
        cameraController = EngineObject.FindFirst<CameraController>();
        if (cameraController is not null)
        {
            cameraController.OnPlayerOutOfCamera += OnPlayerOutOfCamera;
        }
    }

    protected override void Start()
    {
        finish = EngineObject.FindFirst<FinishZone>();
        StartCoroutine(LevelStart());
    }

    /// <summary>
    /// Reports how far the runner has come from its start to the finish line as the game model's progress (the
    /// in-level bar follows it), in steps of <see cref="ProgressStep"/> so the bar is not restarted every frame.
    /// </summary>
    protected override void Update()
    {
        if (!launched || player is null || finish is null || gameController?.gameModel is not { State: GameState.Game } model)
        {
            return;
        }
        var length = finish.Transform.Position.Z - startZ;
        if (length <= 0f)
        {
            return;
        }
        var progress = Math.Clamp((player.Transform.Position.Z - startZ) / length, 0f, 1f);
        if (progress >= reportedProgress + ProgressStep || (progress >= 1f && reportedProgress < 1f))
        {
            reportedProgress = progress;
            model.SetProgress(progress);
        }
    }

    protected override void OnDestroy()
    {
        if (cameraController is not null)
        {
            cameraController.OnPlayerOutOfCamera -= OnPlayerOutOfCamera;
        }
    }

    private IEnumerator LevelStart()
    {
        if (choiceDirection)
        {
            ballDirectionChoice?.Show();
        }
        else
        {
            ballDirectionChoice?.Hide();
        }
        while (!PressLaunches())
        {
            yield return null;
        }
        Launch();
    }

    /// <summary>
    /// True for this frame's press when it may launch the level: the UI did not take it (a button, a scroll view,
    /// the console, an advertisement) and the game is being played. A press aimed at a screen would otherwise start
    /// the level behind it, and the level would end unseen. A level opened without a game controller launches on
    /// any press the UI leaves.
    /// </summary>
    private bool PressLaunches() =>
        EventSystem.current.WorldPressDown && (gameController?.gameModel is not { } model || model.State == GameState.Game);

    /// <summary>The first press: hide the arrow, launch the ball along it (or forward) and start the runner and the camera.</summary>
    public void Launch()
    {
        if (launched)
        {
            return;
        }
        launched = true;
        var direction = choiceDirection && ballDirectionChoice is not null ? ballDirectionChoice.direction : Vector3.UnitZ;
        ballDirectionChoice?.Hide();
        startBall?.Move(direction);
        player?.Move();
        startZ = player?.Transform.Position.Z ?? 0f;
        reportedProgress = 0f;
        if (player is not null)
        {
            cameraController?.Move(player.maxSpeed);
        }
        OnLaunch?.Invoke();
    }

    public void Finish() => gameController?.FinishLevel(true, 1);

    public void OnPlayerOutOfCamera() => gameController?.FinishLevel(false, 0);

    /// <summary>
    /// Passes coin income on while the level is being played. Coins that arrive after the level was reported
    /// (the runner keeps running behind the end screens) would change the reward the victory screen shows.
    /// </summary>
    public void AddMoney(int count)
    {
        // A level played on its own (a play-test, --scene) has no game model to count them: it counts them itself.
        if (gameController is null && player is { isFinished: false })
        {
            coinsTaken += count;
        }
        if (gameController?.gameModel is { State: GameState.Game })
        {
            gameController.AddLevelMoney(count);
        }
    }
}
