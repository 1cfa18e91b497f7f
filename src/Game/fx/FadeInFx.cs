using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Fx;

/// <summary>Each time it is enabled, fades every UI image, then every UI text, of its subtree in from transparent.</summary>
public sealed class FadeInFx : Component
{
    public float Duration = 0.5f;
    public float Delay;

    protected override void OnEnable()
    {
        foreach (var image in GetComponentsInChildren<Image>())
        {
            Fade(image);
        }
        foreach (var label in GetComponentsInChildren<Label>())
        {
            Fade(label);
        }
    }

    private void Fade(Graphic graphic)
    {
        graphic.color = graphic.color.WithAlpha(0);
        Tween.Kill(graphic, false);
        graphic.FadeTo(1f, Duration).SetDelay(Delay);
    }
}
