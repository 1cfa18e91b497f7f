using Engine;
using Engine.Animation;

namespace Fx;

/// <summary>On entering its states, sets a float parameter of the controller to a random value in [min, max].</summary>
public sealed class RandomAnimatorParam : StateMachineBehaviour
{
    public string paramName = "Random";
    public float min;
    public float max = 1f;

    public override void OnStateEnter(Animator animator, string state) => animator.SetFloat(paramName, Rng.Range(min, max));
}
