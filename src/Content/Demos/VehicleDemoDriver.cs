using System.Numerics;
using Engine;
using Engine.Rendering;
using Prototypes;

namespace Content;

/// <summary>
/// Keeps the vehicle demo going: the two other vehicles follow their lanes through <see cref="SphereVehicle.Throttle"/>
/// and <see cref="SphereVehicle.Steer"/>; the player's vehicle drives itself down the middle lane (into the walls)
/// until a touch arrives, and again after three seconds without one. The gate obstacle switches to its stop
/// move once the player passes <see cref="GateTriggerZ"/>; a vehicle reaching the end of the track is put back
/// at the start with <see cref="SphereVehicle.ResetTransform"/>.
/// </summary>
internal sealed class VehicleDemoDriver : Component
{
    /// <summary>Seconds without a touch after which the player's vehicle drives itself again.</summary>
    public const float IdleAutopilot = 3f;

    public SphereVehicle? Player;
    public SphereVehicle[] Others = [];
    public float[] OtherLanes = [];
    public float[] OtherThrottle = [];
    public float PlayerLane;
    public MoveLeftRight? Gate;
    public float GateTriggerZ;
    public float LapEndZ = 130f;

    /// <summary>How far ahead (units) the lane keeping aims.</summary>
    public float LookAhead = 7f;

    private float lastTouch = float.NegativeInfinity;

    /// <summary>True while the pointer drives the player's vehicle.</summary>
    public bool Manual { get; private set; }

    protected override void Start() => DragObject.Cam = Camera.Main;

    protected override void Update()
    {
        if (Input.GetMouseButton(0))
        {
            lastTouch = Clock.Time;
        }
        if (Player is not null)
        {
            Manual = Clock.Time - lastTouch < IdleAutopilot;
            Player.Controlable = Manual;
            if (!Manual)
            {
                Drive(Player, PlayerLane, 1f);
            }
            Lap(Player, PlayerLane);
            if (Gate is not null && !Gate.moveToStopPosOnBound && Player.Sphere is not null && Player.Sphere.Transform.Position.Z > GateTriggerZ)
            {
                Gate.moveToStopPosOnBound = true;
            }
        }
        for (var i = 0; i < Others.Length; i++)
        {
            var v = Others[i];
            var lane = i < OtherLanes.Length ? OtherLanes[i] : 0f;
            // A slow weave about the lane centre keeps the pack from looking scripted.
            var weave = MathF.Sin((Clock.Time * 0.6f) + (i * 2.1f)) * 0.5f;
            Drive(v, lane + weave, i < OtherThrottle.Length ? OtherThrottle[i] : 1f);
            Lap(v, lane);
        }
    }

    /// <summary>Full throttle and a steer towards a point <see cref="LookAhead"/> units down the lane.</summary>
    private void Drive(SphereVehicle v, float laneX, float throttle)
    {
        if (v.Sphere is null || v.Vehicle is null)
        {
            return;
        }
        v.Controlable = v == Player && Manual;
        var p = v.Sphere.Transform.Position;
        var heading = MathF.Atan2(laneX - p.X, LookAhead) * MathEx.Rad2Deg;
        var error = MathEx.DeltaAngle(v.Vehicle.EulerAngles.Y, heading);
        v.Throttle(throttle);
        v.Steer(error / 20f);
    }

    private void Lap(SphereVehicle v, float laneX)
    {
        if (v.Sphere is null)
        {
            return;
        }
        var p = v.Sphere.Transform.Position;
        if (p.Z < LapEndZ && p.Y > -5f)
        {
            return;
        }
        v.Sphere.position = new Vector3(laneX, 0.6f, 1f);
        v.ResetTransform(0f);
    }
}
