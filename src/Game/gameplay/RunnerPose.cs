using System.Numerics;

using Engine;
using Engine.Animation;

namespace Gameplay;

/// <summary>
/// The runner's pose driver: procedural poses for a humanoid rig whose bones are child transforms named "Hips", "Spine", "Head",
/// "LeftArm", "RightArm", "LeftLeg" and "RightLeg" (each optional). The float "Speed" (0..1) swings legs and
/// arms in a running cycle, "Strafe" (−1..1) leans the body sideways, and the bool "Dance" replaces both with a
/// dance. Bones rotate about their own pivot: arm and leg pivots sit at the shoulder and the hip. The state is
/// "Dance" while the Dance flag is set, else "Run" or "Idle" by Speed.
/// </summary>
public sealed class RunnerPose : IPoseDriver
{
    public const string IdleState = "Idle";
    public const string RunState = "Run";
    public const string DanceState = "Dance";

    public static readonly int SpeedId = Animator.StringToHash("Speed");
    public static readonly int StrafeId = Animator.StringToHash("Strafe");
    public static readonly int DanceId = Animator.StringToHash("Dance");

    /// <summary>Running cycles per second at full speed.</summary>
    public float stepRate = 2.2f;

    /// <summary>Peak leg swing at full speed, degrees.</summary>
    public float legSwing = 50f;

    /// <summary>Peak arm swing at full speed, degrees.</summary>
    public float armSwing = 45f;

    /// <summary>Side lean at full strafe, degrees.</summary>
    public float leanAngle = 18f;

    private Transform? root;
    private Transform? hips;
    private Transform? spine;
    private Transform? head;
    private Transform? leftArm;
    private Transform? rightArm;
    private Transform? leftLeg;
    private Transform? rightLeg;
    private Vector3 hipsRest;
    private float phase;
    private float danceTime;

    public float Phase => phase;

    public Transform? Head => head;

    public Transform? LeftArm => leftArm;

    public Transform? RightArm => rightArm;

    public void Bind(Transform rootTransform)
    {
        root = rootTransform;
        hips = Find(rootTransform, "Hips");
        spine = Find(rootTransform, "Spine");
        head = Find(rootTransform, "Head");
        leftArm = Find(rootTransform, "LeftArm");
        rightArm = Find(rootTransform, "RightArm");
        leftLeg = Find(rootTransform, "LeftLeg");
        rightLeg = Find(rootTransform, "RightLeg");
        hipsRest = hips?.LocalPosition ?? Vector3.Zero;
    }

    public string SelectState(Animator animator) =>
        animator.GetBool(DanceId) ? DanceState : animator.GetFloat(SpeedId) > 0.05f ? RunState : IdleState;

    public void Apply(Animator animator, float dt)
    {
        var dance = animator.GetBool(DanceId);
        if (dance)
        {
            danceTime += dt;
            var beat = danceTime * MathF.Tau * 2f;
            SetLocal(hips, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Sin(beat * 0.5f) * 0.6f), hipsRest + new Vector3(0f, MathF.Abs(MathF.Sin(beat)) * 0.15f, 0f));
            Rot(spine, MathEx.Euler(0f, 0f, MathF.Sin(beat) * 12f));
            Rot(head, MathEx.Euler(MathF.Sin(beat) * 10f, 0f, 0f));
            Rot(leftArm, MathEx.Euler(0f, 0f, -150f + (MathF.Sin(beat) * 25f)));
            Rot(rightArm, MathEx.Euler(0f, 0f, 150f + (MathF.Sin(beat + MathF.PI) * 25f)));
            Rot(leftLeg, MathEx.Euler(MathF.Max(0f, MathF.Sin(beat)) * -30f, 0f, 0f));
            Rot(rightLeg, MathEx.Euler(MathF.Max(0f, -MathF.Sin(beat)) * -30f, 0f, 0f));
            return;
        }
        danceTime = 0f;
        var speed = Math.Clamp(animator.GetFloat(SpeedId), 0f, 1f);
        var strafe = Math.Clamp(animator.GetFloat(StrafeId), -1f, 1f);
        phase += dt * stepRate * MathF.Tau * (0.35f + (0.65f * speed));
        if (phase > MathF.Tau * 1000f)
        {
            phase -= MathF.Tau * 1000f;
        }
        var s = MathF.Sin(phase);
        // Idle breathing when standing, a full stride when running.
        var idle = (1f - speed) * MathF.Sin(phase * 0.5f) * 3f;
        var bob = MathF.Abs(MathF.Cos(phase)) * 0.12f * speed;
        SetLocal(hips, MathEx.Euler(0f, s * 8f * speed, -strafe * leanAngle), hipsRest + new Vector3(0f, bob, 0f));
        Rot(spine, MathEx.Euler((10f * speed) + idle, 0f, 0f));
        Rot(head, MathEx.Euler(-8f * speed, 0f, strafe * leanAngle * 0.5f));
        Rot(leftArm, MathEx.Euler(s * armSwing * speed, 0f, -8f));
        Rot(rightArm, MathEx.Euler(-s * armSwing * speed, 0f, 8f));
        Rot(leftLeg, MathEx.Euler(-s * legSwing * speed, 0f, 0f));
        Rot(rightLeg, MathEx.Euler(s * legSwing * speed, 0f, 0f));
    }

    /// <summary>Blends the head towards the look-at point and points the arms at their hand goals.</summary>
    public void ApplyIK(Animator animator)
    {
        var lookAtWeight = animator.GetLookAtWeight();
        if (head is not null && lookAtWeight > 0f)
        {
            Aim(head, animator.GetLookAtPosition(), Vector3.UnitZ, lookAtWeight);
        }
        var rightWeight = animator.GetIKPositionWeight(AvatarIKGoal.RightHand);
        if (rightArm is not null && rightWeight > 0f)
        {
            // An arm hangs along its local −y, so that axis is aimed at the goal.
            Aim(rightArm, animator.GetIKPosition(AvatarIKGoal.RightHand), -Vector3.UnitY, rightWeight);
        }
        var leftWeight = animator.GetIKPositionWeight(AvatarIKGoal.LeftHand);
        if (leftArm is not null && leftWeight > 0f)
        {
            Aim(leftArm, animator.GetIKPosition(AvatarIKGoal.LeftHand), -Vector3.UnitY, leftWeight);
        }
    }

    private static void Aim(Transform bone, Vector3 target, Vector3 localAxis, float weight)
    {
        var to = target - bone.Position;
        if (to.LengthSquared() < 1e-8f)
        {
            return;
        }
        var current = Vector3.Transform(localAxis, bone.Rotation);
        var delta = MathEx.FromToRotation(current, Vector3.Normalize(to));
        var full = delta * bone.Rotation;
        bone.Rotation = Quaternion.Slerp(bone.Rotation, full, Math.Clamp(weight, 0f, 1f));
    }

    private static void Rot(Transform? bone, Quaternion rotation)
    {
        if (bone is not null)
        {
            bone.LocalRotation = rotation;
        }
    }

    private static void SetLocal(Transform? bone, Quaternion rotation, Vector3 position)
    {
        if (bone is not null)
        {
            bone.LocalRotation = rotation;
            bone.LocalPosition = position;
        }
    }

    private static Transform? Find(Transform parent, string name)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.Entity.Name == name)
            {
                return child;
            }
            var deeper = Find(child, name);
            if (deeper is not null)
            {
                return deeper;
            }
        }
        return null;
    }

    public Transform? Root => root;
}
