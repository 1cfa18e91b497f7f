using System.Numerics;
using Engine;

namespace Prototypes;

/// <summary>Eases the camera towards the target's position and rotation after every frame's updates.</summary>
public sealed class CameraFollow : Component
{
    public Transform? target;

    /// <summary>Position follow rate per second.</summary>
    public float posSpeed = 1f;

    /// <summary>Rotation follow rate per second.</summary>
    public float rotSpeed = 1f;

    protected override void LateUpdate()
    {
        if (target is null)
        {
            return;
        }
        var dt = Clock.DeltaTime;
        Transform.Position = Vector3.Lerp(Transform.Position, target.Position, Math.Clamp(dt * posSpeed, 0f, 1f));
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, target.Rotation, Math.Clamp(dt * rotSpeed, 0f, 1f));
    }
}
