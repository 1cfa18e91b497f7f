using System.Numerics;

namespace Engine.Tweening;

public abstract partial class Tween
{
    private static readonly Func<float, float, float, float> LerpFloat = static (a, b, t) => a + ((b - a) * t);
    private static readonly Func<Vector2, Vector2, float, Vector2> LerpVector2 = static (a, b, t) => a + ((b - a) * t);
    private static readonly Func<Vector3, Vector3, float, Vector3> LerpVector3 = static (a, b, t) => a + ((b - a) * t);
    private static readonly Func<Color, Color, float, Color> LerpColor = Color.LerpUnclamped;

    /// <summary>Tweens a value read by <paramref name="getter"/> (at the start, after the delay) to <paramref name="end"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        new ValueTween<float>(getter, setter, end, duration, LerpFloat);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        new ValueTween<Vector2>(getter, setter, end, duration, LerpVector2);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        new ValueTween<Vector3>(getter, setter, end, duration, LerpVector3);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        new ValueTween<Color>(getter, setter, end, duration, LerpColor);

    /// <summary>A number from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onUpdate"/> at every step.</summary>
    public static Tween Float(float from, float to, float duration, Action<float> onUpdate) =>
        new ValueTween<float>(from, onUpdate, to, duration, LerpFloat);

    /// <summary>Kills every active tween whose target is <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => ManagerFor(target).Kill(target, complete);

    /// <summary>True when an active tween has <paramref name="target"/> as its target.</summary>
    public static bool IsTweening(object target) => ManagerFor(target).IsTweening(target);

    /// <summary>Kills every tween of the current runtime.</summary>
    public static int KillAll(bool complete = false) => Runtime.Current.Tweens.KillAll(complete);
}
