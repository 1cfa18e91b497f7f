using Engine;
using Engine.UI;

namespace Views;

/// <summary>The failure screen's one line saying why the level was lost; filled each time the screen shows.</summary>
public sealed class FailReasonLine : Component
{
    public Label? Text;

    protected override void OnEnable()
    {
        if (Text is not null && PlayerCues.HasInstance)
        {
            Text.text = PlayerCues.Instance.FailReason;
        }
    }
}
