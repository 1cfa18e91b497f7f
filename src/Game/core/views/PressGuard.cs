using Engine;
using Engine.UI;

namespace Views;

/// <summary>
/// Keeps a screen's buttons from taking presses for a moment after it appears. Its own canvas group gates the
/// subtree, so a fade or gate of the screen's own is left as it is; presses on the screen still belong to the UI
/// meanwhile, so they never reach the level either.
/// </summary>
public sealed class PressGuard : Component
{
    /// <summary>
    /// Long enough to cover a double or triple tap (taps come about 0.15 s apart), short enough that a deliberate tap,
    /// which follows a screen change only after the player has seen it, is never refused.
    /// </summary>
    public const float Seconds = 0.4f;

    private CanvasGroup? group;
    private float until;

    /// <summary>Starts the guard on <paramref name="view"/>, adding it on the first use.</summary>
    public static void Arm(Entity view)
    {
        var guard = view.GetComponent<PressGuard>() ?? view.AddComponent<PressGuard>();
        guard.group ??= view.AddComponent<CanvasGroup>();
        guard.group.Interactable = false;
        guard.until = Runtime.Current.Clock.UnscaledTime + Seconds;
        guard.Enabled = true;
    }

    protected override void Update()
    {
        if (group is not null && Clock.UnscaledTime >= until)
        {
            group.Interactable = true;
            Enabled = false;
        }
    }
}
