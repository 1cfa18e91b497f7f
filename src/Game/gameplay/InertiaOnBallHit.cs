using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Gameplay;

/// <summary>Knocks the target back along −z on a hit and eases it home.</summary>
public sealed class InertiaOnBallHit : Component, IBallHit
{
    /// <summary>Push-back distance, units.</summary>
    public float power = 0.5f;

    /// <summary>Return time, seconds.</summary>
    public float duration = 0.2f;

    public Vector3 initPos;

    protected override void Awake() => initPos = Transform.LocalPosition;

    public void OnBallHit(Ball ball)
    {
        Transform.KillTweens(false);
        Transform.LocalPosition = initPos - (Vector3.UnitZ * power);
        Transform.LocalMoveTo(initPos, duration).SetEase(Ease.InOutSine);
    }
}
