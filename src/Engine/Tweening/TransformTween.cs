/*
 * Drives one vector of a transform from the value it has when play begins to a fixed end. The base
 * class calls Capture once after the delay, which stores the start through Read. Each later Apply
 * blends from that start and stores the result through Write.
 */
using System.Numerics;

namespace Engine.Tweening;

/// <summary>Which vector of a transform a tween drives.</summary>
internal enum TransformChannel
{
    Position,
    LocalPosition,
    LocalScale,

    /// <summary>Local rotation; offsets are Euler degrees applied after the start rotation.</summary>
    LocalRotation,
}

/// <summary>Moves or scales a transform in a straight line.</summary>
internal sealed class TransformTween : Tween
{
    private readonly Transform transform;
    private readonly TransformChannel channel;
    private readonly Vector3 end;
    private Vector3 start;

    public TransformTween(Transform transform, TransformChannel channel, Vector3 end, float duration)
        : base(duration, transform)
    {
        this.transform = transform;
        this.channel = channel;
        this.end = end;
    }

    /// <summary>
    /// The fallback arm serves LocalRotation as Euler angles. Write has to map channels the same
    /// way, or a tween would start from one property and move another.
    /// </summary>
    internal static Vector3 Read(Transform t, TransformChannel channel) => channel switch
    {
        TransformChannel.Position => t.Position,
        TransformChannel.LocalPosition => t.LocalPosition,
        TransformChannel.LocalScale => t.LocalScale,
        _ => t.LocalEulerAngles,
    };

    internal static void Write(Transform t, TransformChannel channel, Vector3 value)
    {
        switch (channel)
        {
            case TransformChannel.Position:
                t.Position = value;
                break;
            case TransformChannel.LocalPosition:
                t.LocalPosition = value;
                break;
            case TransformChannel.LocalScale:
                t.LocalScale = value;
                break;
            default:
                t.LocalEulerAngles = value;
                break;
        }
    }

    private protected override void Capture() => start = Read(transform, channel);

    private protected override void Apply(float progress)
    {
        var t = Eased(progress);
        // Full progress writes the end itself, so rounding in the blend can't leave it slightly
        // off. Before that, a start of 2, an end of 10 and an eased 0.75 give 8.
        Write(transform, channel, progress >= 1f ? end : start + ((end - start) * t));
    }
}
