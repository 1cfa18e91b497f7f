namespace Engine.Animation;

/// <summary>
/// Logic attached to states of an <see cref="Animator"/>: told when one of its states is entered. With no
/// states listed it hears every state.
/// </summary>
public abstract class StateMachineBehaviour
{
    public List<string> States = new();

    public virtual void OnStateEnter(Animator animator, string state)
    {
    }

    internal bool Covers(string state) => States.Count == 0 || States.Contains(state);
}
