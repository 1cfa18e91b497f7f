using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Models;

namespace Gameplay;

/// <summary>
/// Runs one level on the runtime's <see cref="LevelEvents"/>: launches the first ball and the runner when a launch is
/// asked (a press in the world, or the start menu's tap or key), passes each arriving coin on to the game model and
/// reports the level's end (<see cref="LevelEvents.LevelFinished"/>, which the game controller hears). It also starts
/// the camera at the runner's speed and listens to the camera's out-of-view report, so a runner that falls behind
/// loses the level. Only an ask made while the game state is Game launches (a press a screen took never asks).
/// </summary>
public sealed class LevelController : Component
{
    public Ball? startBall;
    public bool choiceDirection;
    public BallDirectionChoice? ballDirectionChoice;
    public CharPlayer? player;

    /// <summary>The camera started on launch; set by whoever builds the level.</summary>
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
    private bool reported;

    /// <summary>Raised on the launch, after the ball and the runner started.</summary>
    public event Action? OnLaunch;

    private LevelEvents Events => LevelEvents.Of(Entity.Runtime);

    protected override void Awake()
    {
        ballDirectionChoice = EngineObject.FindFirst<BallDirectionChoice>(true);
        player = EngineObject.FindFirst<CharPlayer>();
        if (cameraController is not null)
        {
            cameraController.OnPlayerOutOfCamera += OnPlayerOutOfCamera;
        }
        var events = Events;
        events.LaunchAsked += OnLaunchAsked;
        events.CoinArrived += OnCoinArrived;
        events.FinishReached += OnFinishReached;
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
        if (!launched || player is null || finish is null || Events.Model is not { State: GameState.Game } model)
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
        var events = Events;
        events.LaunchAsked -= OnLaunchAsked;
        events.CoinArrived -= OnCoinArrived;
        events.FinishReached -= OnFinishReached;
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
        // Only a press the UI did not take (a button, a scroll view, the console, an advertisement) asks: a press
        // aimed at a screen would otherwise start the level behind it, and the level would end unseen.
        while (!launched)
        {
            if (EventSystem.current.WorldPressDown)
            {
                Events.RaiseLaunchAsked();
            }
            if (!launched)
            {
                yield return null;
            }
        }
    }

    /// <summary>True while the level may launch: the game is being played, or no game model runs it (a level opened on its own).</summary>
    private bool MayLaunch => Events.Model is not { } model || model.State == GameState.Game;

    private void OnLaunchAsked()
    {
        if (MayLaunch)
        {
            Launch();
        }
    }

    private void OnCoinArrived(Coin coin) => AddMoney(1);

    private void OnFinishReached(FinishZone zone) => Finish();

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
        Events.RaiseLaunched(this);
    }

    /// <summary>The runner made it: reports a win.</summary>
    public void Finish() => Report(true, LevelEndReason.ReachedFinish);

    /// <summary>The camera's report, every frame the runner is behind: reports a loss.</summary>
    public void OnPlayerOutOfCamera() => Report(false, LevelEndReason.CaughtByCamera);

    /// <summary>
    /// Raises the level's end once, while it is being played (or, opened on its own, at all): the game model takes
    /// only the first end of a level, and the camera repeats its report every frame.
    /// </summary>
    private void Report(bool won, LevelEndReason reason)
    {
        if (reported || Events.Model is { State: not GameState.Game })
        {
            return;
        }
        reported = true;
        Events.RaiseLevelFinished(this, won, reason);
    }

    /// <summary>
    /// Passes coin income on while the level is being played. Coins that arrive after the level was reported
    /// (the runner keeps running behind the end screens) would change the reward the victory screen shows.
    /// </summary>
    public void AddMoney(int count)
    {
        // A level played on its own (a play-test, --scene) has no game model to count them: it counts them itself.
        var model = Events.Model;
        if (model is null && player is { isFinished: false })
        {
            coinsTaken += count;
        }
        if (model is { State: GameState.Game })
        {
            model.AddLevelMoney(count);
        }
    }
}
