using Engine;
using Models;

namespace Kernel.Analysis;

/// <summary>
/// Listens to the game model's state changes and calls the matching <see cref="Analytics"/> operations. When
/// the model enters <see cref="GameState.LevelCompleted"/> it has already advanced its level, so the completed
/// level is <c>Level - 1</c>.
/// </summary>
public class HyperAnalytics : Singleton<HyperAnalytics>
{
    /// <summary>The analytics service (scene content; found in the loaded scenes when not set).</summary>
    public Analytics? Analytics;

    private GameModel? gameModel;

    protected override void Awake()
    {
        // The game controller wakes first and hands its model over to the runtime's hub.
        gameModel = Gameplay.LevelEvents.Of(Entity.Runtime).Model;
        Analytics ??= FindFirst<Analytics>();
        if (gameModel is null)
        {
            Log.Error($"{this}: no GameController with a game model in the loaded scenes; game states are not reported.");
            return;
        }
        gameModel.StateChangedEvent += OnStateChanged;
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
        var a = Analytics;
        if (a is null || !a.IsAlive || gameModel is null)
        {
            return;
        }
        switch (gameModel.State)
        {
            case GameState.TutorialStep1Started:
                a.TutorialStepStarted(1);
                break;
            case GameState.TutorialStep1Completed:
                a.TutorialStepCompleted(1);
                break;
            case GameState.TutorialStep1Failed:
                a.TutorialStepFailed(1);
                break;
            case GameState.TutorialStep2Started:
                a.TutorialStepStarted(2);
                break;
            case GameState.TutorialStep2Completed:
                a.TutorialStepCompleted(2);
                break;
            case GameState.TutorialStep2Failed:
                a.TutorialStepFailed(2);
                break;
            case GameState.Game:
                a.LevelStarted(gameModel.Level);
                break;
            case GameState.LevelCompleted:
                a.LevelCompleted(gameModel.Level - 1);
                break;
            case GameState.LevelFailed:
                a.LevelFailed(gameModel.Level);
                break;
        }
    }
}
