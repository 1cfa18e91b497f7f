namespace Engine.Animation;

/// <summary>
/// Logic attached to states of an <see cref="Animator"/>: told when one of its states is entered. With no
/// states listed it hears every state.
/// </summary>
public abstract class StateMachineBehaviour
{
    public List<string> states = new();

    public virtual void OnStateEnter(Animator animator, string state)
    {
    }

    internal bool Covers(string state) => states.Count == 0 || states.Contains(state);
}
