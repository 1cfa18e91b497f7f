namespace Engine.UI;

/// <summary>
/// A pressable element: a click (press and release on it, no drag) of an interactable button invokes
/// <see cref="onClick"/>. Listeners are added in code; a template copy starts with no listeners.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent onClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != 0 || !IsInteractable())
        {
            return;
        }
        onClick.Invoke();
    }
}
