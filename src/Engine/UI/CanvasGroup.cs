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
