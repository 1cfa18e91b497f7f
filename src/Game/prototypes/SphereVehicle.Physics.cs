using System.Numerics;
using Engine;
using Engine.Physics;

namespace Prototypes;

public sealed partial class SphereVehicle
{
    /// <summary>Speed (units/s) under which a released vehicle stops dead.</summary>
    public const float StopSpeed = 4f;

    protected override void Start()
    {
        groundMask = LayerMask.GetMask("Default");
        if (Vehicle is null || Sphere is null)
        {
            Log.Warning($"SphereVehicle on '{Entity.Name}': {(Vehicle is null ? nameof(Vehicle) : nameof(Sphere))} is not set; the vehicle will not drive.");
        }
    }

    /// <summary>One physics step: smoothing, visual turn, ground check, thrust, gravity, then velocity shaping.</summary>
    protected override void FixedUpdate()
    {
        if (Vehicle is null || Sphere is null)
        {
            return;
        }
        var dt = Clock.FixedDeltaTime;
        steer = Math.Clamp(steer, -1f, 1f);
        throttle = Math.Clamp(throttle, 0f, 1f);

        speedTarget = MathEx.Lerp(speedTarget, throttle * Acceleration, dt * AccelerationSpeed);
        rotateTarget = MathEx.Lerp(rotateTarget, MaxSteerAngle * steer, dt * 10f);

        // The target is a pure yaw, so the vehicle also levels out while it turns.
        var yaw = YawOf(Vehicle);
        var turnTo = MathEx.Euler(0f, yaw + rotateTarget, 0f);
        Vehicle.Rotation = Quaternion.Slerp(Vehicle.Rotation, turnTo, Math.Clamp(dt * VehicleRotationSpeed, 0f, 1f));

        if (Container is not null)
        {
            Container.LocalRotation = MathEx.Euler(0f, rotateTarget * BodyTurnMul, 0f);
        }
        var sphereVelocity = Sphere.velocity;
        Body?.Rotate(Vector3.UnitX, sphereVelocity.Length() * rotFactor, Space.Self);

        CheckGround();

        yaw = YawOf(Vehicle);
        if (Arrow is not null)
        {
            Arrow.Rotation = MathEx.Euler(0f, yaw + (MaxSteerAngle * steer * BodyTurnMul), 0f);
        }
        if (Model is not null)
        {
            Model.Rotation = MathEx.Euler(0f, yaw, 0f);
        }

        if (throttle > 0f)
        {
            var forward = Model?.Forward ?? Vehicle.Forward;
            var thrust = forward * speedTarget;
            var n = hitOn.normal;
            if (n != Vector3.Zero)
            {
                thrust -= n * Vector3.Dot(thrust, n);
            }
            Sphere.AddForce(thrust, ForceMode.Acceleration);
        }
        Sphere.AddForce(new Vector3(0f, -Gravity, 0f), ForceMode.Acceleration);

        // Forces added above act in the coming integration: this shapes the current velocity.
        ShapeVelocity(Sphere.velocity);
        PlaceOnSphere();

        if (!finished)
        {
            tick++;
            if (startTime == -1f)
            {
                startTime = Clock.Time;
            }
        }
    }

    private void CheckGround()
    {
        var origin = Vehicle!.Position + new Vector3(0f, 0.5f, 0f);
        onGround = Physics.Raycast(origin, -Vector3.UnitY, out var hit, GroundDistance, groundMask);
        hitOn = onGround ? hit : default;
    }

    /// <summary>
    /// Released below <see cref="StopSpeed"/>: stop dead. Otherwise, in the vehicle's frame, sideways speed
    /// keeps (0.9 + 0.1 × Drift) and forward speed is held within [0, <see cref="MaxVelocity"/>].
    /// </summary>
    private void ShapeVelocity(Vector3 velocity)
    {
        if (throttle <= 0f && velocity.Length() < StopSpeed)
        {
            Sphere!.velocity = Vector3.Zero;
            return;
        }
        var local = Vehicle!.InverseTransformVector(velocity);
        local = new Vector3(local.X * (0.9f + (0.1f * Drift)), local.Y, Math.Clamp(local.Z, 0f, MaxVelocity));
        Sphere!.velocity = Vehicle.TransformVector(local);
    }
}
