using Controllers;
using Kernel;
using Models;

namespace Views;

/// <summary>The loading screen, shown while the level scene loads.</summary>
public class LoadingView : HyperView
{
    protected override void Awake()
    {
        base.Awake();
        // Subscribed at creation, not on the first frame, so the first Loading state of the run is seen.
        if (GameModel is not null)
        {
            GameModel.StateChangedEvent += GameModelStateChangedEvent;
        }
    }

    protected override void OnDestroy()
    {
        if (GameModel is not null)
        {
            GameModel.StateChangedEvent -= GameModelStateChangedEvent;
        }
        base.OnDestroy();
    }

    public void GameModelStateChangedEvent()
    {
        if (GameModel?.State == GameState.Loading)
        {
            Show();
        }
        else
        {
            Hide();
        }
    }
}
