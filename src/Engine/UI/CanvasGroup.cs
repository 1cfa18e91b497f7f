namespace Engine.UI;

/// <summary>
/// Fades and gates a whole subtree: its graphics are drawn with their alpha times <see cref="Alpha"/> (nested
/// groups multiply), they take no pointer when <see cref="BlocksRaycasts"/> is false, and buttons and sliders
/// below ignore the pointer when <see cref="Interactable"/> is false.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;

    public bool BlocksRaycasts = true;

    public bool Interactable = true;

    // The alpha and raycast setting the layout last saw: plain fields (tweened), so they are compared each frame.
    [NotCopied]
    private float laidAlpha = float.NaN;
    [NotCopied]
    private bool laidBlocks;

    /// <summary>True (once) when the alpha or the raycast setting changed since the last call.</summary>
    internal bool PollSettings()
    {
        if (laidAlpha.Equals(Alpha) && laidBlocks == BlocksRaycasts)
        {
            return false;
        }
        laidAlpha = Alpha;
        laidBlocks = BlocksRaycasts;
        return true;
    }

    protected internal override void OnEnable()
    {
        _ = PollSettings();
        UiWorld.Of(Entity.Runtime).Groups.Add(this);
        UiLayout.MarkStale(Transform);
    }

    protected internal override void OnDisable()
    {
        UiWorld.Of(Entity.Runtime).Groups.Remove(this);
        UiLayout.MarkStale(Transform);
    }

    /// <summary>False when this or an enclosing enabled group is not interactable.</summary>
    public static bool AllowsInteraction(Entity entity)
    {
        for (var t = entity.Transform; t is not null; t = t.Parent)
        {
            var components = t.Entity.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup g && g.IsActiveAndEnabled && !g.Interactable)
                {
                    return false;
                }
            }
        }
        return true;
    }
}
