namespace Views;

/// <summary>
/// Whether the HUD shows its teaching hints (the sliding hand, the one-line hints). A watched recording turns them
/// off: the hints still learn and remember as in the recorded run, so the run plays the same, but nothing of them is shown.
/// </summary>
public sealed class HudHints
{
    public bool Hidden { get; set; }
}
