using System.Numerics;

namespace Engine.Tweening;

/// <summary>Tweens of a transform. Each has the transform as its target and starts from the value the transform has when its delay ends.</summary>
public static class TweenExtensions
{
    /// <summary>World position.</summary>
    public static Tween MoveTo(this Transform transform, Vector3 end, float duration) =>
        new TransformTween(transform, TransformChannel.Position, end, duration);

    public static Tween LocalMoveTo(this Transform transform, Vector3 end, float duration) =>
        new TransformTween(transform, TransformChannel.LocalPosition, end, duration);

    /// <summary>World rotation to Euler angles in degrees.</summary>
    public static Tween RotateTo(this Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        new RotationTween(transform, false, endEuler, mode, duration);

    /// <summary>World rotation along the shortest arc.</summary>
    public static Tween RotateTo(this Transform transform, Quaternion end, float duration) =>
        new RotationTween(transform, false, end, duration);

    public static Tween LocalRotateTo(this Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        new RotationTween(transform, true, endEuler, mode, duration);

    public static Tween LocalRotateTo(this Transform transform, Quaternion end, float duration) =>
        new RotationTween(transform, true, end, duration);

    /// <summary>Local scale.</summary>
    public static Tween ScaleTo(this Transform transform, Vector3 end, float duration) =>
        new TransformTween(transform, TransformChannel.LocalScale, end, duration);

    public static Tween ScaleTo(this Transform transform, float end, float duration) =>
        new TransformTween(transform, TransformChannel.LocalScale, new Vector3(end), duration);

    /// <summary>Local scale swings out by <paramref name="punch"/> and springs back to where it was.</summary>
    public static Tween PunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        WaypointTween.Punch(transform, TransformChannel.LocalScale, punch, duration, vibrato, elasticity);

    public static Tween PunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        WaypointTween.Punch(transform, TransformChannel.LocalPosition, punch, duration, vibrato, elasticity);

    /// <summary>Local rotation swings by <paramref name="punchEuler"/> degrees and back.</summary>
    public static Tween PunchRotation(this Transform transform, Vector3 punchEuler, float duration, int vibrato = 10, float elasticity = 1f) =>
        WaypointTween.Punch(transform, TransformChannel.LocalRotation, punchEuler, duration, vibrato, elasticity);

    /// <summary>Local position shakes by up to <paramref name="strength"/> units and ends where it was.</summary>
    public static Tween ShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        WaypointTween.Shake(transform, TransformChannel.LocalPosition, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween ShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        WaypointTween.Shake(transform, TransformChannel.LocalPosition, duration, strength, vibrato, randomness, fadeOut);

    public static Tween ShakeScale(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        WaypointTween.Shake(transform, TransformChannel.LocalScale, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween ShakeScale(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        WaypointTween.Shake(transform, TransformChannel.LocalScale, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Local rotation shakes by up to <paramref name="strength"/> degrees.</summary>
    public static Tween ShakeRotation(this Transform transform, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        WaypointTween.Shake(transform, TransformChannel.LocalRotation, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween ShakeRotation(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        WaypointTween.Shake(transform, TransformChannel.LocalRotation, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>World position to <paramref name="end"/> in <paramref name="numJumps"/> hops of <paramref name="jumpPower"/> units.</summary>
    public static Tween JumpTo(this Transform transform, Vector3 end, float jumpPower, int numJumps, float duration) =>
        new JumpTween(transform, end, jumpPower, numJumps, duration);

    /// <summary>Kills the tweens whose target is this transform; returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) =>
        transform.Entity.Runtime.Tweens.Kill(transform, complete);
}
