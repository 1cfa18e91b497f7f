namespace Engine.UI;

/// <summary>
/// A pressable element: a click (press and release on it, no drag) of an interactable button invokes
/// <see cref="OnClick"/>. Listeners are added in code; a template copy starts with no listeners.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != 0 || !IsInteractable())
        {
            return;
        }
        OnClick.Invoke();
    }
}
