using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Punch and shake: the value visits offsets from its start value in turn and comes back to the start exactly.
/// The offsets and segment times are worked out when the tween is made (a shake draws its directions then, from
/// the global generator); the ease applies to each segment.
/// </summary>
internal sealed class WaypointTween : Tween
{
    private readonly Transform transform;
    private readonly TransformChannel channel;
    private readonly Vector3[] offsets;
    private readonly float[] ends;
    private Vector3 start;
    private Quaternion startRotation;

    private WaypointTween(Transform transform, TransformChannel channel, Vector3[] offsets, float[] ends, float duration)
        : base(duration, transform)
    {
        this.transform = transform;
        this.channel = channel;
        this.offsets = offsets;
        this.ends = ends;
    }

    /// <summary>
    /// Out to <paramref name="punch"/>, back past the start by <paramref name="elasticity"/> (0 to 1) of the swing,
    /// and so on with a shrinking swing, <c>vibrato × duration</c> segments in all (at least 2), each longer than the last.
    /// </summary>
    public static WaypointTween Punch(Transform transform, TransformChannel channel, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        elasticity = Math.Clamp(elasticity, 0f, 1f);
        var n = Segments(vibrato, duration);
        var offsets = new Vector3[n];
        var strength = punch.Length();
        var direction = strength > 0 ? punch / strength : Vector3.Zero;
        var decay = strength / n;
        for (var i = 0; i < n - 1; i++)
        {
            offsets[i] = i == 0 ? punch : i % 2 == 1 ? -direction * strength * elasticity : direction * strength;
            strength -= decay;
        }
        return new WaypointTween(transform, channel, offsets, GrowingEnds(n), duration);
    }

    /// <summary>
    /// Jumps to random offsets of size <paramref name="strength"/> (per axis), each roughly opposite the last
    /// (<paramref name="randomness"/> in degrees, 0 to 180, bends the direction), <c>vibrato × duration</c> segments
    /// (at least 2); with <paramref name="fadeOut"/> the size shrinks to 0 and later segments last longer.
    /// </summary>
    public static WaypointTween Shake(Transform transform, TransformChannel channel, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        randomness = Math.Clamp(randomness, 0f, 180f);
        var n = Segments(vibrato, duration);
        var offsets = new Vector3[n];
        var rng = Runtime.Current.Random;
        var magnitude = 1f;
        var decay = 1f / n;
        var angle = rng.Range(0f, 360f);
        for (var i = 0; i < n - 1; i++)
        {
            if (i > 0)
            {
                angle = angle - 180f + rng.Range(-randomness, randomness);
            }
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rng.Range(-randomness, randomness) * MathEx.Deg2Rad);
            var a = angle * MathEx.Deg2Rad;
            var dir = Vector3.Transform(new Vector3(MathF.Cos(a), MathF.Sin(a), 0f), tilt);
            offsets[i] = dir * strength * magnitude;
            if (fadeOut)
            {
                magnitude -= decay;
            }
        }
        return new WaypointTween(transform, channel, offsets, fadeOut ? GrowingEnds(n) : EvenEnds(n), duration);
    }

    private static int Segments(int vibrato, float duration) => Math.Max(2, (int)(vibrato * duration));

    /// <summary>Segment i lasts in proportion to i + 1; returns the normalised end time of each segment.</summary>
    private static float[] GrowingEnds(int n)
    {
        var ends = new float[n];
        var total = n * (n + 1) / 2f;
        var sum = 0f;
        for (var i = 0; i < n; i++)
        {
            sum += i + 1;
            ends[i] = sum / total;
        }
        ends[n - 1] = 1f;
        return ends;
    }

    private static float[] EvenEnds(int n)
    {
        var ends = new float[n];
        for (var i = 0; i < n; i++)
        {
            ends[i] = (i + 1) / (float)n;
        }
        ends[n - 1] = 1f;
        return ends;
    }

    private protected override void Capture()
    {
        if (channel == TransformChannel.LocalRotation)
        {
            startRotation = transform.LocalRotation;
        }
        else
        {
            start = TransformTween.Read(transform, channel);
        }
    }

    private protected override void Apply(float progress)
    {
        var offset = Vector3.Zero;
        if (progress < 1f)
        {
            var i = 0;
            while (i < ends.Length - 1 && progress >= ends[i])
            {
                i++;
            }
            var segStart = i == 0 ? 0f : ends[i - 1];
            var from = i == 0 ? Vector3.Zero : offsets[i - 1];
            var local = (progress - segStart) / (ends[i] - segStart);
            offset = from + ((offsets[i] - from) * Eased(local));
        }
        if (channel == TransformChannel.LocalRotation)
        {
            transform.LocalRotation = progress >= 1f ? startRotation : startRotation * MathEx.Euler(offset);
        }
        else
        {
            TransformTween.Write(transform, channel, start + offset);
        }
    }
}
