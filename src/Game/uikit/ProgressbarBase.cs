using Engine;
using Engine.UI;

namespace QuillonProtoUI.Core;

/// <summary>Anything that shows a value from 0 to 1.</summary>
public abstract class ProgressbarBase : Component
{
    public abstract void SetValue(float v);
}

/// <summary>A bar made of several fillable segments; each gets the share of the value its width covers.</summary>
public class MultiImageProgressbar : ProgressbarBase
{
    public List<Image> images = new();
    public float _totalWidth;

    protected override void Start()
    {
        foreach (var image in images)
        {
            _totalWidth += Width(image);
        }
        SetValue(0);
    }

    public override void SetValue(float v)
    {
        var sum = 0f;
        foreach (var image in images)
        {
            var share = Width(image) / _totalWidth;
            image.FillAmount = Math.Clamp((v - sum) / share, 0f, 1f);
            sum += share;
        }
    }

    private static float Width(Image image) => image.RectTransform.Rect.Width;
}
