namespace Engine.Animation;

/// <summary>The limbs an inverse-kinematics pass can place.</summary>
public enum AvatarIKGoal
{
    LeftFoot = 0,
    RightFoot = 1,
    LeftHand = 2,
    RightHand = 3,
}

/// <summary>Implemented by components on an <see cref="Animator"/>'s entity that place goals during its IK pass.</summary>
public interface IAnimatorIK
{
    /// <summary>Called once per animation update after the pose is evaluated, before the goals are applied.</summary>
    void OnAnimatorIK(int layerIndex);
}
