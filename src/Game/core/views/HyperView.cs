using Controllers;
using Engine;
using Models;

namespace Views;

/// <summary>
/// Base of every screen: owns one content entity (<see cref="View"/>), shows it by activating it and hides it by
/// deactivating it. At creation, in this order: <see cref="View"/> defaults to the first child; the view hides when
/// <see cref="HideOnAwake"/> (so <see cref="OnHide"/> runs before the model is found); then the game controller
/// and its model are found. A subclass that overrides <see cref="Awake"/> calls the base first.
/// </summary>
public abstract class HyperView : Component
{
    public bool HideOnAwake = true;

    /// <summary>The content switched on and off; the first child when not set.</summary>
    public Entity? View;

    public GameModel? GameModel;

    public GameController? GameController;

    private Action? stateListener;

    /// <summary>True when <see cref="View"/> and all its ancestors are active.</summary>
    public virtual bool IsVisible => View is not null && View.ActiveInHierarchy;

    protected override void Awake()
    {
        if (View is null && Transform.ChildCount > 0)
        {
            View = Transform.GetChild(0).Entity;
        }
        if (View is null)
        {
            Log.Error($"{this}: the view has no content (no View set and no child).");
        }
        if (HideOnAwake)
        {
            Hide();
        }
        GameController = EngineObject.FindFirst<GameController>();
        GameModel = GameController?.gameModel;
    }

    /// <summary>Subscribes <paramref name="listener"/> to the model's state changes until this view is destroyed.</summary>
    protected void ListenToStateChanges(Action listener)
    {
        if (GameModel is null)
        {
            return;
        }
        stateListener = listener;
        GameModel.StateChangedEvent += listener;
    }

    /// <summary>Shows the view while the model is in <paramref name="state"/> and hides it in every other state.</summary>
    protected void ShowOnlyIn(GameState state)
    {
        if (GameModel?.State == state)
        {
            Show();
        }
        else
        {
            Hide();
        }
    }

    protected override void OnDestroy()
    {
        if (GameModel is not null && stateListener is not null)
        {
            GameModel.StateChangedEvent -= stateListener;
        }
        base.OnDestroy();
    }

    /// <summary>
    /// Deactivates <see cref="View"/>, then <see cref="OnHide"/>; no check of the current visibility. A view that was
    /// shown counts as a screen replaced (<see cref="PressGuard"/>).
    /// </summary>
    public virtual void Hide()
    {
        if (View is { ActiveInHierarchy: true })
        {
            PressGuard.Arm(View);
        }
        View?.SetActive(false);
        OnHide();
    }

    /// <summary>
    /// Activates <see cref="View"/>, then <see cref="OnShow"/>; no check of the current visibility. A view that was
    /// hidden counts as a screen replaced: the late taps of a multiple tap aimed at the screen before do not press
    /// what took its place (<see cref="PressGuard"/>).
    /// </summary>
    public virtual void Show()
    {
        if (View is not null && !View.ActiveInHierarchy)
        {
            PressGuard.Arm(View);
        }
        View?.SetActive(true);
        OnShow();
    }

    /// <summary>Subclasses fill their content here.</summary>
    public virtual void OnShow()
    {
    }

    public virtual void OnHide()
    {
    }
}
