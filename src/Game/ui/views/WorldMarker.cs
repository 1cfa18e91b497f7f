using Engine;
using Engine.UI;

namespace Views;

/// <summary>One level of the world bar: finished, active (the current level) or plain.</summary>
public class WorldMarker : Component
{
    public Image? Active;
    public Image? Finished;

    public void SetStatus(bool active, bool finished)
    {
        if (Active is not null)
        {
            Active.Enabled = active;
        }
        if (Finished is not null)
        {
            Finished.Enabled = finished;
        }
    }
}
