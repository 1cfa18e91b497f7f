using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Moves a transform's world position to an end point in <c>numJumps</c> parabolic hops of height
/// <c>jumpPower</c> above the straight line; the ease warps the time of the whole flight.
/// </summary>
internal sealed class JumpTween : Tween
{
    private readonly Transform transform;
    private readonly Vector3 end;
    private readonly float power;
    private readonly int jumps;
    private Vector3 start;

    public JumpTween(Transform transform, Vector3 end, float jumpPower, int numJumps, float duration)
        : base(duration, transform)
    {
        this.transform = transform;
        this.end = end;
        power = jumpPower;
        jumps = Math.Max(1, numJumps);
    }

    private protected override void Capture() => start = transform.Position;

    private protected override void Apply(float progress)
    {
        if (progress >= 1f)
        {
            transform.Position = end;
            return;
        }
        var u = Eased(progress);
        var p = start + ((end - start) * u);
        if (u is > 0f and < 1f)
        {
            var w = u * jumps;
            var s = w - MathF.Floor(w);
            p.Y += power * 4f * s * (1f - s);
        }
        transform.Position = p;
    }
}
