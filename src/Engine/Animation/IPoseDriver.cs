namespace Engine.Animation;

/// <summary>
/// The rig-specific half of an <see cref="Animator"/>: which bones it moves, which state the parameters select
/// and how they pose the rig. The animator calls it once per update; the game supplies one per kind of rig.
/// </summary>
public interface IPoseDriver
{
    /// <summary>Finds the bones among the descendants of <paramref name="root"/> (when the animator wakes).</summary>
    void Bind(Transform root);

    /// <summary>The state the parameters select now; the animator enters it when it differs from the current one.</summary>
    string SelectState(Animator animator);

    /// <summary>Poses the rig from the animator's parameters, <paramref name="deltaTime"/> scaled by its speed.</summary>
    void Apply(Animator animator, float deltaTime);

    /// <summary>Places the look-at and hand goals the IK components set this update (see <see cref="IAnimatorIK"/>).</summary>
    void ApplyIK(Animator animator);
}
