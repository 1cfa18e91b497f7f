using System.Numerics;
using Engine;
using Engine.Physics;

namespace Gameplay;

/// <summary>Sends touching balls in a direction of its own choosing, computed by the strategy of its kind.</summary>
public sealed class Pad : Component, IOverrideBounceNormal
{
    public enum BounceTypes
    {
        Forward = 0,
        Movement = 1,
        Zone = 2,
    }

    /// <summary>Angle range of a <see cref="BounceTypes.Zone"/> pad, degrees.</summary>
    public const float ZoneAngleRange = 45f;

    // Set per scene; nothing changes it at run time.
    private BounceTypes bounceType;

    public BaseBounceDirecionComputer? bounceDirectionComputer;

    public BounceTypes BounceType
    {
        get => bounceType;
        set => bounceType = value;
    }

    /// <summary>Width used by a zone pad that has no box collider of its own.</summary>
    public float zoneWidth = 1f;

    protected override void Start()
    {
        bounceDirectionComputer = bounceType switch
        {
            BounceTypes.Movement => new BounceMovement(Transform),
            // The box's own full x size: not halved, not scaled by the transform.
            BounceTypes.Zone => new BounceZone(Transform, GetComponent<BoxCollider>()?.size.X ?? zoneWidth, ZoneAngleRange),
            _ => new BounceForward(Transform),
        };
    }

    protected override void Update() => bounceDirectionComputer?.Update();

    /// <summary>Asked by a touching ball; only valid from the pad's first frame on.</summary>
    public Vector3 GetBounceNormal(Vector3 ballPosition) =>
        bounceDirectionComputer?.GetBounceNormal(ballPosition) ?? Vector3.UnitZ;
}
