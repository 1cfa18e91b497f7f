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
        ListenToStateChanges(GameModelStateChangedEvent);
    }

    public void GameModelStateChangedEvent() => ShowOnlyIn(GameState.Loading);
}
