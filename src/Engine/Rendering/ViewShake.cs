using System.Numerics;

namespace Engine.Rendering;

/// <summary>A short decaying shake of the view (haptic feedback on the desktop). Amplitudes add up, capped.</summary>
public sealed class ViewShake
{
    public const float Duration = 0.25f;
    public const float MaxAmplitude = 0.3f;

    private float amplitude;
    private float startedAt = float.NegativeInfinity;
    private bool enabled = true;

    /// <summary>False (the player's REDUCED MOTION) keeps the view still: no shake starts, and one under way stops.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            enabled = value;
            if (!value)
            {
                amplitude = 0;
            }
        }
    }

    /// <summary>Starts (or strengthens) a shake of <paramref name="worldUnits"/> at unscaled time <paramref name="now"/>.</summary>
    public void Add(float worldUnits, float now)
    {
        if (!enabled)
        {
            return;
        }
        amplitude = Math.Min(MaxAmplitude, Current(now) + worldUnits);
        startedAt = now;
    }

    /// <summary>The remaining amplitude, falling linearly to 0 over <see cref="Duration"/>.</summary>
    public float Current(float now)
    {
        var t = (now - startedAt) / Duration;
        return t is >= 0 and < 1 ? amplitude * (1 - t) : 0;
    }

    /// <summary>The camera offset at <paramref name="now"/>: a fast wobble inside the current amplitude.</summary>
    public Vector3 Offset(float now)
    {
        var a = Current(now);
        if (a <= 0)
        {
            return Vector3.Zero;
        }
        var p = now * 90f;
        return new Vector3(MathF.Sin(p) * a, MathF.Cos(p * 1.3f) * a * 0.6f, 0);
    }
}
