using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Kernel;

namespace Prototypes;

/// <summary>
/// Arcade vehicle rolled by a physics sphere. The sphere gets thrust and extra gravity every physics step; the
/// visual hierarchy (<see cref="Vehicle"/> root, leaning <see cref="Container"/>, rolling <see cref="Body"/>,
/// upright <see cref="Model"/>, steering <see cref="Arrow"/>) is placed on the sphere and turned by the steering.
/// With <see cref="Controlable"/> the touch drives it: held = full throttle, the finger's sideways distance from
/// where it came down steers. Otherwise callers drive it through <see cref="Throttle"/> and <see cref="Steer"/>.
/// A race clock starts on the first physics step and stops at <see cref="Finished"/>.
/// </summary>
public sealed partial class SphereVehicle : Component
{
    // Setup
    public Transform? Model;
    public Transform? Arrow;
    public Transform? Vehicle;
    public Transform? Container;
    public Transform? Body;
    public Rigidbody? Sphere;

    /// <summary>Length of the ground-check ray, world units.</summary>
    public float GroundDistance = 0.2f;

    // General
    public bool Controlable = true;

    // Dynamics
    /// <summary>Thrust acceleration at full throttle, units/s².</summary>
    public float Acceleration = 20f;

    /// <summary>Rate per second at which the thrust follows the throttle.</summary>
    public float AccelerationSpeed = 12f;

    /// <summary>Lateral grip blend: 0 keeps 90 % of the sideways speed per physics step, 1 keeps all of it.</summary>
    public float Drift;

    /// <summary>Extra downward acceleration, units/s².</summary>
    public float Gravity = 20f;

    // Body Config
    /// <summary>Degrees of turn target at full steer.</summary>
    public float MaxSteerAngle = 35f;

    /// <summary>Rate per second of the vehicle's turn towards its target.</summary>
    public float VehicleRotationSpeed = 2f;

    // Visual hacks
    /// <summary>Multiplier of the container's lean and of the arrow's turn.</summary>
    public float BodyTurnMul = 1.5f;

    // Limits
    /// <summary>Cap of the forward speed, units/s.</summary>
    public float MaxVelocity = 30f;

    // Controls
    /// <summary>Steering sensitivity: with 1, half a screen width from the touch-down point is full lock.</summary>
    public float Sens = 1f;

    /// <summary>Height of the vehicle root relative to the sphere's centre.</summary>
    public float VehicleOffsetY = -1.5f;

    /// <summary>Degrees of body roll per unit of speed per physics step.</summary>
    public float rotFactor = 0.04f;

    // Run-time state
    internal float steer;
    internal float throttle;
    internal float speedTarget;
    internal float rotateTarget;
    internal bool onGround;
    internal RaycastHit hitOn;
    internal Vector3 lastMousePos;
    internal int tick;
    internal bool finished;
    internal float startTime = -1f;
    internal float totalDriftTime;

    private int groundMask = -1;

    /// <summary>Result of the latest physics step's ground check.</summary>
    public bool OnGround => onGround;

    /// <summary>Always 0: drifting is not timed.</summary>
    public float TotalDriftTime => totalDriftTime;

    /// <summary>Game time at <see cref="Finished"/>, seconds.</summary>
    public float FinishTime { get; private set; }

    /// <summary>Physics steps since the clock started, until finished.</summary>
    public int Tick => tick;

    public void Throttle(float value) => throttle = Math.Clamp(value, 0f, 1f);

    public void Steer(float value) => steer = Math.Clamp(value, -1f, 1f);

    public float GetSteer() => steer;

    /// <summary>Reads the touch as every frame does; only when <see cref="Controlable"/>.</summary>
    public void ControlInput()
    {
        if (!Controlable)
        {
            return;
        }
        steer = 0f;
        throttle = 0f;
        if (Input.GetMouseButtonDown(0))
        {
            lastMousePos = InputEx.GetMousePos();
        }
        if (Input.GetMouseButton(0))
        {
            throttle = 1f;
            steer = (InputEx.GetMousePos().X - lastMousePos.X) * Sens;
        }
        steer = Math.Clamp(steer, -1f, 1f);
        throttle = Math.Clamp(throttle, 0f, 1f);
    }

    /// <summary>Lets go of the controls and takes 8 % off the sphere's speed once.</summary>
    public void Stop()
    {
        steer = 0f;
        throttle = 0f;
        if (Sphere is not null)
        {
            Sphere.velocity *= 0.92f;
        }
    }

    /// <summary>
    /// Stops the race clock and brakes the sphere (linear drag 1, friction 1 on its collider's own material).
    /// Returns the race time in seconds: game time now minus the time of the first physics step (0 when no
    /// physics step has run yet).
    /// </summary>
    public float Finished()
    {
        finished = true;
        FinishTime = Clock.Time;
        if (Sphere is not null)
        {
            Sphere.Drag = 1f;
            var collider = Sphere.GetComponent<SphereCollider>();
            if (collider is not null)
            {
                var material = collider.material;
                material.StaticFriction = 1f;
                material.DynamicFriction = 1f;
            }
        }
        // Finished before the first physics step: the race never started, so it took no time.
        return startTime < 0f ? 0f : FinishTime - startTime;
    }

    /// <summary>Puts the vehicle at rest facing <paramref name="angle"/> degrees of yaw and blinks it five times.</summary>
    public void ResetTransform(float angle)
    {
        steer = 0f;
        throttle = 0f;
        Stop();
        SetRotation(angle);
        StartCoroutine(Blink(5));
    }

    /// <summary>Zero velocity, a pure yaw of <paramref name="y"/> degrees, upright model, no thrust or turn built up.</summary>
    public void SetRotation(float y)
    {
        if (Sphere is not null)
        {
            Sphere.velocity = Vector3.Zero;
        }
        var yaw = MathEx.Euler(0f, y, 0f);
        if (Vehicle is not null)
        {
            Vehicle.Rotation = yaw;
        }
        if (Model is not null)
        {
            Model.Rotation = MathEx.Euler(0f, YawOf(Vehicle), 0f);
        }
        speedTarget = 0f;
        rotateTarget = 0f;
    }

    public void Blink() => StartCoroutine(Blink(5));

    /// <summary>
    /// Hides and shows the renderers of the vehicle that are enabled when it starts, <paramref name="times"/>
    /// times: 0.06 s hidden, 0.1 s shown (five blinks take 0.8 s).
    /// </summary>
    public IEnumerator Blink(int times)
    {
        var root = Vehicle ?? Transform;
        var all = root.Entity.GetComponentsInChildren<MeshRenderer>();
        var renderers = new List<MeshRenderer>(all.Length);
        foreach (var r in all)
        {
            if (r.Enabled)
            {
                renderers.Add(r);
            }
        }
        for (var i = 0; i < times; i++)
        {
            SetEnabled(renderers, false);
            yield return new WaitForSeconds(0.06f);
            SetEnabled(renderers, true);
            yield return new WaitForSeconds(0.1f);
        }
    }

    protected override void Update()
    {
        if (Controlable)
        {
            ControlInput();
        }
    }

    protected override void LateUpdate() => PlaceOnSphere();

    private static void SetEnabled(List<MeshRenderer> renderers, bool on)
    {
        foreach (var r in renderers)
        {
            if (r.IsAlive)
            {
                r.Enabled = on;
            }
        }
    }

    private static float YawOf(Transform? t) => t is null ? 0f : t.EulerAngles.Y;

    private void PlaceOnSphere()
    {
        if (Vehicle is not null && Sphere is not null)
        {
            Vehicle.Position = Sphere.Transform.Position + new Vector3(0f, VehicleOffsetY, 0f);
        }
    }
}
