using Controllers;
using Engine;
using Engine.UI;
using Kernel;
using Models;

namespace Views;

/// <summary>
/// The touch area of the start menu: a press anywhere on it starts play, and the same press launches the level. A
/// press under a closed gate is taken and dropped, and so is a press just beside one of the menu's buttons: a tap
/// that missed SHOP by a finger's width was meant for SHOP, not for the level.
/// </summary>
public class StartScreenPanel : Component, IPointerDownHandler
{
    /// <summary>The band around a button, as a share of its shorter side, where a press does nothing.</summary>
    public const float NearMissShare = 0.5f;

    private readonly List<Button> buttons = new();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!CanvasGroup.AllowsInteraction(Entity) || (eventData is not null && NearAButton(eventData.position)))
        {
            return;
        }
        FindFirst<GameController>()?.BeginGame();
        EventSystem.current.PassPressToWorld();
    }

    /// <summary>True when <paramref name="at"/> (pointer pixels) lies in the near-miss band of a shown, pressable button.</summary>
    public bool NearAButton(System.Numerics.Vector2 at)
    {
        buttons.Clear();
        Entity.Runtime.Scenes.FindAll(buttons);
        foreach (var button in buttons)
        {
            if (!button.Entity.ActiveInHierarchy || !button.IsInteractable() || button.GetComponent<RectTransform>() is not { } rect)
            {
                continue;
            }
            var r = rect.GetScreenRect();
            var margin = NearMissShare * MathF.Min(r.Width, r.Height);
            if (at.X >= r.x - margin && at.X <= r.x + r.Width + margin && at.Y >= r.y - margin && at.Y <= r.y + r.Height + margin)
            {
                return true;
            }
        }
        return false;
    }
}
