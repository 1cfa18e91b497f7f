using Controllers;
using Engine;
using Engine.UI;
using Kernel;
using Models;

namespace Views;

/// <summary>
/// The touch area of the start menu: a press anywhere on it starts play, and the same press launches the level. A
/// press under a closed gate (<see cref="PressGuard"/>) is taken and dropped.
/// </summary>
public class StartScreenPanel : Component, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData eventData)
    {
        if (!CanvasGroup.AllowsInteraction(Entity))
        {
            return;
        }
        FindFirst<GameController>()?.BeginGame();
        EventSystem.current.PassPressToWorld();
    }
}
