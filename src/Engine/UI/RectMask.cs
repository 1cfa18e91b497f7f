namespace Engine.UI;

/// <summary>
/// Clips the drawing and the pointer hits of every descendant to this element's rectangle (its axis-aligned
/// bounds on screen). Scroll views put one on their viewport.
/// </summary>
public sealed class RectMask : Component
{
    protected internal override void Awake()
    {
        if (Entity.GetComponent<RectTransform>() is null)
        {
            Entity.AddComponent<RectTransform>();
        }
    }

    protected internal override void OnEnable() => UiLayout.MarkStale(Transform);

    protected internal override void OnDisable() => UiLayout.MarkStale(Transform);
}
