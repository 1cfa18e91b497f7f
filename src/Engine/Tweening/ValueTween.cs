/*
 * Animates a value through delegates: Capture takes the start from the getter after the delay, or
 * keeps the fixed one, and Apply hands each blend to the setter.
 */
namespace Engine.Tweening;

/// <summary>A value reached through a getter and a setter (or a fixed start value).</summary>
internal sealed class ValueTween<T> : Tween
{
    private readonly Func<T>? getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> lerp;
    private readonly T end;
    private T start;

    public ValueTween(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
        : base(duration, null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        this.getter = getter;
        this.setter = setter;
        this.end = end;
        this.lerp = lerp;
        // Only fills the field; Capture replaces it before the first Apply.
        start = end;
    }

    public ValueTween(T from, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
        : base(duration, null)
    {
        ArgumentNullException.ThrowIfNull(setter);
        this.setter = setter;
        this.end = end;
        this.lerp = lerp;
        start = from;
    }

    private protected override void Capture()
    {
        if (getter is not null)
        {
            start = getter();
        }
    }

    private protected override void Apply(float progress)
    {
        var t = Eased(progress);
        // Both tests matter: an ease that passes 1 midway still blends and may overshoot, while
        // finished progress gives the exact end.
        setter(t >= 1f && progress >= 1f ? end : lerp(start, end, t));
    }
}
