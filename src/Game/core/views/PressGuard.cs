using Engine;
using Engine.UI;

namespace Views;

/// <summary>
/// Keeps the late taps of a multiple tap off a screen that has just replaced the one they were aimed at: marks the
/// replacement in the event system, which drops every later press of a burst begun before it (see
/// <see cref="EventSystem.TapBurstSeconds"/>). A deliberate tap, after a pause, acts at once, however soon it
/// follows the screen's appearance: nothing is refused by the clock alone.
/// </summary>
public static class PressGuard
{
    /// <summary>
    /// The pause after which a tap starts a burst of its own (and tests wait for to tap deliberately): taps come
    /// about 0.15 s apart in a double or triple tap.
    /// </summary>
    public const float Seconds = 0.3f;

    /// <summary>Marks <paramref name="view"/>'s screen as having replaced what was shown before.</summary>
    public static void Arm(Entity view)
    {
        ArgumentNullException.ThrowIfNull(view);
        UiWorld.Of(view.Runtime).Events.ScreenReplaced();
    }
}
