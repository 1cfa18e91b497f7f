using Engine;
using Engine.UI;

namespace Content.Ui;

/// <summary>Keeps a drop-shadow label's text equal to its label's, which the screens change at run time.</summary>
public sealed class LabelShadow : Component
{
    public Label? Source;
    public Label? Target;

    protected override void LateUpdate()
    {
        if (Source is not null && Target is not null && !ReferenceEquals(Source.text, Target.text))
        {
            Target.text = Source.text;
        }
    }
}
