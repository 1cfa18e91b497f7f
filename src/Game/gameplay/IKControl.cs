/*
 * Blends the animated pose towards a look point and two hand targets, with weights recomputed on
 * each IK pass. Awake caches the animator and sets a first look point, which HeadLookForward and
 * HeadLookAt overwrite later. IKActive starts false, so the pose is untouched until it is set;
 * CharPlayer.Finish clears it again for the dance.
 */
using System.Numerics;
using Engine;
using Engine.Animation;

namespace Gameplay;

/// <summary>Points the runner's head at <see cref="lookAtTarget"/> and its hands at their targets during the animator's IK pass.</summary>
public sealed class IKControl : Component, IAnimatorIK
{
    public bool IKActive;
    public float LookAtWeight = 1f;
    public float HandsWeight = 1f;
    public Transform? leftHandTarget;
    public Transform? rightHandTarget;
    public Animator? animator;
    public Vector3 lookAtTarget;
    public float ikWeight = 1f;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        HeadLookForward();
    }

    /// <summary>
    /// Stores a world point three units ahead at the time of the call; it does not follow the
    /// runner afterwards.
    /// </summary>
    public void HeadLookForward() => lookAtTarget = Transform.Position + (Transform.Forward * 3f);

    public void HeadLookAt(Vector3 value) => lookAtTarget = value;

    public void OnAnimatorIK(int layerIndex)
    {
        if (animator is null)
        {
            return;
        }
        // Inactive still writes zero weights before returning, which releases the head and hands.
        // When active the factors multiply: ikWeight 0.5 with HandsWeight 0.5 gives 0.25.
        var w = IKActive ? ikWeight : 0f;
        animator.SetLookAtWeight(w * LookAtWeight);
        animator.SetIKPositionWeight(AvatarIKGoal.RightHand, w * HandsWeight);
        animator.SetIKRotationWeight(AvatarIKGoal.RightHand, w * HandsWeight);
        animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, w * HandsWeight);
        animator.SetIKRotationWeight(AvatarIKGoal.LeftHand, w * HandsWeight);
        if (!IKActive)
        {
            return;
        }
        if (rightHandTarget is not null)
        {
            animator.SetIKPosition(AvatarIKGoal.RightHand, rightHandTarget.Position);
            animator.SetIKRotation(AvatarIKGoal.RightHand, rightHandTarget.Rotation);
        }
        if (leftHandTarget is not null)
        {
            animator.SetIKPosition(AvatarIKGoal.LeftHand, leftHandTarget.Position);
            animator.SetIKRotation(AvatarIKGoal.LeftHand, leftHandTarget.Rotation);
        }
        if (LookAtWeight > 0f)
        {
            animator.SetLookAtPosition(lookAtTarget);
        }
    }
}
