using Engine.UI;

namespace Views;

/// <summary>
/// A screen that names the control a player presses to go on, so automation (the bot, screenshots) can
/// press it with the pointer like a person would.
/// </summary>
public interface IPrimaryButtonScreen
{
    /// <summary>The control to press now, or none while the screen offers nothing to press.</summary>
    RectTransform? PrimaryTarget { get; }
}
