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

public sealed partial class Animator
{
    public const string IdleState = "Idle";
    public const string RunState = "Run";
    public const string DanceState = "Dance";

    private static readonly int DanceId = StringToHash("Dance");
    private static readonly int SpeedId = StringToHash("Speed");
    private readonly List<StateMachineBehaviour> behaviours = new();

    /// <summary>The state the parameters select: "Dance" while the Dance flag is set, else "Run" or "Idle" by Speed.</summary>
    public string CurrentState { get; private set; } = "";

    public IReadOnlyList<StateMachineBehaviour> Behaviours => behaviours;

    public void AddBehaviour(StateMachineBehaviour behaviour) => behaviours.Add(behaviour);

    /// <summary>Enters a state now, telling the behaviours of that state.</summary>
    public void Play(string state)
    {
        CurrentState = state;
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i].Covers(state))
            {
                behaviours[i].OnStateEnter(this, state);
            }
        }
    }

    private void UpdateState()
    {
        var state = GetBool(DanceId) ? DanceState : GetFloat(SpeedId) > 0.05f ? RunState : IdleState;
        if (!ReferenceEquals(state, CurrentState))
        {
            Play(state);
        }
    }
}
