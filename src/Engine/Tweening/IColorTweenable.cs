namespace Engine.Tweening;

/// <summary>Something with a colour that tweens can drive (UI images and labels, materials).</summary>
public interface IColorTweenable
{
    Color TweenColor { get; set; }
}

/// <summary>Colour and alpha tweens; the target is the tweened object, so <c>Tween.Kill(image)</c> stops them.</summary>
public static class ColorTweenExtensions
{
    public static Tween ColorTo(this IColorTweenable target, Color end, float duration) =>
        new ColorTween(target, end, false, duration);

    /// <summary>Tweens only the alpha; red, green and blue are left as they are at each step.</summary>
    public static Tween FadeTo(this IColorTweenable target, float alpha, float duration) =>
        new ColorTween(target, new Color(0, 0, 0, alpha), true, duration);
}

internal sealed class ColorTween : Tween
{
    private readonly IColorTweenable target;
    private readonly Color end;
    private readonly bool alphaOnly;
    private Color start;

    public ColorTween(IColorTweenable target, Color end, bool alphaOnly, float duration)
        : base(duration, target)
    {
        ArgumentNullException.ThrowIfNull(target);
        this.target = target;
        this.end = end;
        this.alphaOnly = alphaOnly;
    }

    private protected override void Capture() => start = target.TweenColor;

    private protected override void Apply(float progress)
    {
        var t = progress >= 1f ? 1f : Eased(progress);
        if (alphaOnly)
        {
            var a = t >= 1f ? end.a : start.a + ((end.a - start.a) * t);
            target.TweenColor = target.TweenColor with { a = a };
        }
        else
        {
            target.TweenColor = t >= 1f ? end : Color.LerpUnclamped(start, end, t);
        }
    }
}
