using Engine;

namespace Views;

/// <summary>Sits on the common root of the screens.</summary>
public sealed class HyperUI : Component
{
    /// <summary>Hides every view on this entity and its active descendants, in hierarchy order (a developer button).</summary>
    public void HideAllViews()
    {
        foreach (var view in Entity.GetComponentsInChildren<HyperView>())
        {
            view.Hide();
        }
    }
}
