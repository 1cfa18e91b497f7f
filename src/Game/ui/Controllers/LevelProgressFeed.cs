using Engine;
using Gameplay;
using Models;

namespace Controllers;

/// <summary>
/// Feeds the game model's level progress during play: the runner's way from where it stood at the start of
/// the level to the finish zone, 0 to 1, in steps of <see cref="Step"/> so the progress event fires at most a
/// hundred times a level. The in-level progress bar follows the model.
/// </summary>
public sealed class LevelProgressFeed : Component
{
    /// <summary>Smallest change of progress that is reported.</summary>
    public float Step = 0.01f;

    private GameModel? gameModel;
    private CharPlayer? runner;
    private FinishZone? finish;
    private float startZ;
    private float lastReported = -1f;

    protected override void Start()
    {
        gameModel = FindFirst<GameController>()?.gameModel;
        if (gameModel is not null)
        {
            gameModel.StateChangedEvent += OnStateChanged;
        }
    }

    protected override void OnDestroy()
    {
        if (gameModel is not null)
        {
            gameModel.StateChangedEvent -= OnStateChanged;
        }
    }

    private void OnStateChanged()
    {
        if (gameModel?.State != GameState.Game)
        {
            return;
        }
        // A new level (or the same one again): find its runner and finish, measured from here.
        runner = FindFirst<CharPlayer>();
        finish = FindFirst<FinishZone>();
        startZ = runner is null ? 0f : runner.Transform.Position.Z;
        lastReported = 0f;
    }

    protected override void Update()
    {
        if (gameModel is null || gameModel.State != GameState.Game || !Exists(runner) || !Exists(finish))
        {
            return;
        }
        var length = finish!.Transform.Position.Z - startZ;
        if (length <= 0.01f)
        {
            return;
        }
        var progress = Math.Clamp((runner!.Transform.Position.Z - startZ) / length, 0f, 1f);
        if (progress - lastReported >= Step || (progress >= 1f && lastReported < 1f))
        {
            lastReported = progress;
            gameModel.SetProgress(progress);
        }
    }
}
