using System.Numerics;
using Engine;

namespace Prototypes;

/// <summary>
/// Follows the target's height and depth at the offset it had on the first frame, and is pulled back to
/// x = 0: it never follows sideways.
/// </summary>
public sealed class CameraFollowZ : Component
{
    public Transform? target;

    /// <summary>Position follow rate per second.</summary>
    public float posSpeed = 1f;

    /// <summary>Own position minus the target's, taken on the first frame.</summary>
    public Vector3 offset;

    protected override void Start()
    {
        if (target is not null)
        {
            offset = Transform.Position - target.Position;
        }
    }

    protected override void LateUpdate()
    {
        if (target is null)
        {
            return;
        }
        var p = target.Position;
        var goal = new Vector3(0f, p.Y + offset.Y, p.Z + offset.Z);
        Transform.Position = Vector3.Lerp(Transform.Position, goal, Math.Clamp(Clock.DeltaTime * posSpeed, 0f, 1f));
    }
}
