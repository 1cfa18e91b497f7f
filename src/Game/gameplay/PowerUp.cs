using System.Numerics;
using Engine;
using Engine.Rendering;
using Kernel;

namespace Gameplay;

/// <summary>Animates a pickup in place: bobbing, spinning, facing the camera and scaling with the camera distance.</summary>
public sealed class PowerUp : Component
{
    public bool AlwaysFaceCamera;

    /// <summary>Radians per second.</summary>
    public float frequency = 10f;

    public float amplitude = 0.3f;

    /// <summary>Degrees per second about the own up, right and forward axes.</summary>
    public float rotationSpeed;

    public float rotationSpeedX;
    public float rotationSpeedZ;

    /// <summary>Initial turn per unit of world z, degrees.</summary>
    public float rotationOffsetToZ;

    /// <summary>Bobbing phase per unit of world z, seconds.</summary>
    public float amplitudeOffsetToZ;

    public bool AutoScale;
    public float MinDistance = 1f;
    public float MaxDistance = 10f;
    public float MinScale = 1.5f;
    public float MaxScale = 5f;

    public float _startY;
    public float _startZ;

    protected override void Start()
    {
        _startY = Transform.LocalPosition.Y;
        _startZ = Transform.Position.Z;
        Transform.Rotate(Vector3.UnitY, _startZ * rotationOffsetToZ);
    }

    protected override void Update()
    {
        var p = Transform.LocalPosition;
        p.Y = _startY + (MathF.Sin(frequency * (Clock.Time + (_startZ * amplitudeOffsetToZ))) * amplitude);
        Transform.LocalPosition = p;
        var dt = Clock.DeltaTime;
        if (rotationSpeed > 0f)
        {
            Transform.Rotate(Vector3.UnitY, rotationSpeed * dt);
        }
        if (rotationSpeedX > 0f)
        {
            Transform.Rotate(Vector3.UnitX, rotationSpeedX * dt);
        }
        if (rotationSpeedZ > 0f)
        {
            Transform.Rotate(Vector3.UnitZ, rotationSpeedZ * dt);
        }
        if (AutoScale && Camera.Main is { } cam)
        {
            var s = ScaleForDistance(Vector3.Distance(Transform.Position, cam.Transform.Position));
            Transform.LocalScale = new Vector3(s);
        }
    }

    public float ScaleForDistance(float d) => d.Remap(MinDistance, MaxDistance, MinScale, MaxScale, true);

    protected override void LateUpdate()
    {
        if (AlwaysFaceCamera && Camera.Main is { } cam)
        {
            Transform.LookAt(Transform.Position + cam.Transform.Forward, cam.Transform.Up);
        }
    }
}
