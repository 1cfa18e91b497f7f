using Engine;
using Engine.UI;

namespace Views;

/// <summary>Finds the control of the visible screen that a player presses to go on.</summary>
public static class ScreenButtons
{
    /// <summary>The first button of the list whose entity is active in the hierarchy and interactable.</summary>
    public static RectTransform? FirstActive(List<Button> buttons)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        foreach (var button in buttons)
        {
            if (EngineObject.Exists(button) && button.Entity.ActiveInHierarchy && button.Interactable)
            {
                return button.GetComponent<RectTransform>();
            }
        }
        return null;
    }

    /// <summary>
    /// Where to press the visible screen's primary control, in screen pixels with the origin at the bottom-left
    /// (the pointer's space): the centre of <see cref="FindPrimaryTarget"/>. False while no screen offers one.
    /// </summary>
    public static bool TryGetPrimaryScreenPoint(out System.Numerics.Vector2 pixels)
    {
        var target = FindPrimaryTarget();
        if (target is null)
        {
            pixels = default;
            return false;
        }
        var r = target.GetScreenRect();
        pixels = new System.Numerics.Vector2(r.x + (r.Width / 2f), r.y + (r.Height / 2f));
        return true;
    }

    /// <summary>
    /// The press target of the visible screen that offers one (start panel, victory, unlock, failure, shop),
    /// or none while no such screen is visible.
    /// </summary>
    public static RectTransform? FindPrimaryTarget()
    {
        foreach (var view in EngineObject.FindAll<HyperView>())
        {
            if (view is IPrimaryButtonScreen screen && view.IsVisible)
            {
                var target = screen.PrimaryTarget;
                if (target is not null)
                {
                    return target;
                }
            }
        }
        return null;
    }
}
