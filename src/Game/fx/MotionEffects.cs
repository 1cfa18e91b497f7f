using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Fx;

/// <summary>Spins the entity about its own axes, <see cref="Speed"/> degrees per second per axis.</summary>
public sealed class Rotate : Component
{
    public Vector3 Speed;

    protected override void Update() => Transform.Rotate(Speed * Clock.DeltaTime, Space.Self);
}

/// <summary>Each time it is enabled, moves the entity 50 units along its own forward axis.</summary>
public sealed class LocalMoveFx : Component
{
    protected override void OnEnable() =>
        Transform.LocalPosition += Vector3.Transform(Vector3.UnitZ, Transform.LocalRotation) * 50f;
}

/// <summary>Keeps the same face towards the main camera, after all other per-frame work.</summary>
public sealed class CameraFacingBillboard : Component
{
    public Camera? _cam;

    protected override void Start() => _cam = Camera.Main;

    protected override void LateUpdate()
    {
        if (_cam is null || !_cam.IsAlive)
        {
            return;
        }
        var rotation = _cam.Transform.Rotation;
        Transform.LookAt(Transform.Position + Vector3.Transform(Vector3.UnitZ, rotation), Vector3.Transform(Vector3.UnitY, rotation));
    }
}
