using System.Numerics;

namespace Engine.Tweening;

/// <summary>How a rotation tween given Euler angles turns.</summary>
public enum RotateMode
{
    /// <summary>Each Euler angle turns the short way, at most 180°; the end rotation is what counts.</summary>
    Fast,

    /// <summary>The Euler angles are interpolated as given, so an end of (0, 720, 0) spins twice.</summary>
    FastBeyond360,
}

/// <summary>Rotates a transform, through Euler angles or along the shortest arc between two rotations.</summary>
internal sealed class RotationTween : Tween
{
    private readonly Transform transform;
    private readonly bool local;
    private readonly bool euler;
    private readonly RotateMode mode;
    private readonly Vector3 endEuler;
    private readonly Quaternion endRotation;
    private Vector3 startEuler;
    private Vector3 deltaEuler;
    private Quaternion startRotation;

    public RotationTween(Transform transform, bool local, Vector3 endEuler, RotateMode mode, float duration)
        : base(duration, transform)
    {
        this.transform = transform;
        this.local = local;
        euler = true;
        this.mode = mode;
        this.endEuler = endEuler;
        endRotation = MathEx.Euler(endEuler);
    }

    public RotationTween(Transform transform, bool local, Quaternion end, float duration)
        : base(duration, transform)
    {
        this.transform = transform;
        this.local = local;
        endRotation = Quaternion.Normalize(end);
        endEuler = MathEx.ToEuler(endRotation);
    }

    private protected override void Capture()
    {
        startRotation = local ? transform.LocalRotation : transform.Rotation;
        startEuler = MathEx.ToEuler(startRotation);
        deltaEuler = endEuler - startEuler;
        if (mode == RotateMode.Fast)
        {
            deltaEuler = new Vector3(Shortest(deltaEuler.X), Shortest(deltaEuler.Y), Shortest(deltaEuler.Z));
        }
    }

    private protected override void Apply(float progress)
    {
        Quaternion q;
        if (progress >= 1f)
        {
            q = endRotation;
        }
        else if (euler)
        {
            q = MathEx.Euler(startEuler + (deltaEuler * Eased(progress)));
        }
        else
        {
            q = Quaternion.Slerp(startRotation, endRotation, Eased(progress));
        }
        if (local)
        {
            transform.LocalRotation = q;
        }
        else
        {
            transform.Rotation = q;
        }
    }

    private static float Shortest(float delta)
    {
        var d = delta % 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        else if (d < -180f)
        {
            d += 360f;
        }
        return d;
    }
}
