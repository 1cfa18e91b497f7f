namespace Engine.Tweening;

/// <summary>
/// Easing curves. Every tween uses <see cref="Tween.DefaultEase"/> (<see cref="OutQuad"/>) unless told
/// otherwise. The In form of each family is a pure function; Out and InOut are derived from it.
/// </summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    OutBack,
    InOutBack,
    InBounce,
    OutBounce,
    InOutBounce,
}

/// <summary>Pure easing functions: progress in [0, 1] to eased progress (back eases leave [0, 1] in between).</summary>
public static class Eases
{
    /// <summary>Overshoot of the back family (about 10 % past the ends).</summary>
    public const float BackOvershoot = 1.70158f;

    /// <summary>The eased value of <paramref name="t"/>; 0 and 1 map exactly onto themselves.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f)
        {
            return 0f;
        }
        if (t >= 1f)
        {
            return 1f;
        }
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => InSine(t),
            Ease.OutSine => Out(InSine, t),
            Ease.InOutSine => InOut(InSine, t),
            Ease.InQuad => InQuad(t),
            Ease.OutQuad => Out(InQuad, t),
            Ease.InOutQuad => InOut(InQuad, t),
            Ease.InCubic => InCubic(t),
            Ease.OutCubic => Out(InCubic, t),
            Ease.InOutCubic => InOut(InCubic, t),
            Ease.InBack => InBack(t),
            Ease.OutBack => Out(InBack, t),
            Ease.InOutBack => InOut(InBack, t),
            Ease.InBounce => InBounce(t),
            Ease.OutBounce => Out(InBounce, t),
            Ease.InOutBounce => InOut(InBounce, t),
            _ => t,
        };
    }

    public static float InSine(float t) => 1f - MathF.Cos(t * MathF.PI * 0.5f);

    public static float InQuad(float t) => t * t;

    public static float InCubic(float t) => t * t * t;

    public static float InBack(float t) => t * t * (((BackOvershoot + 1f) * t) - BackOvershoot);

    /// <summary>Four bounces of falling height, the last one landing at t = 1.</summary>
    public static float InBounce(float t)
    {
        // Mirror of a ball dropped from height 1 that bounces with a restitution of 0.5 in height.
        var u = 1f - t;
        float b;
        if (u < 1f / 2.75f)
        {
            b = 7.5625f * u * u;
        }
        else if (u < 2f / 2.75f)
        {
            u -= 1.5f / 2.75f;
            b = (7.5625f * u * u) + 0.75f;
        }
        else if (u < 2.5f / 2.75f)
        {
            u -= 2.25f / 2.75f;
            b = (7.5625f * u * u) + 0.9375f;
        }
        else
        {
            u -= 2.625f / 2.75f;
            b = (7.5625f * u * u) + 0.984375f;
        }
        return 1f - b;
    }

    /// <summary>The Out form of an In curve: the curve played backwards and upside down.</summary>
    public static float Out(Func<float, float> easeIn, float t) => 1f - easeIn(1f - t);

    /// <summary>The In curve over the first half, its Out form over the second.</summary>
    public static float InOut(Func<float, float> easeIn, float t) =>
        t < 0.5f ? easeIn(2f * t) * 0.5f : 1f - (easeIn(2f - (2f * t)) * 0.5f);
}
