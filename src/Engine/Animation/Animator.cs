using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// A small procedural animation controller. It holds named float and bool parameters (addressed by
/// <see cref="StringToHash"/>) and, once per frame in LateUpdate, has its <see cref="Driver"/> select the state
/// and pose the rig of child transforms from them, then runs the inverse-kinematics pass: components
/// implementing <see cref="IAnimatorIK"/> set goals and weights, which the driver blends onto the bones.
/// Without a driver it keeps its parameters and states and moves nothing.
/// </summary>
[ExecutionOrder(100)]
public sealed class Animator : Component
{
    private readonly List<StateMachineBehaviour> behaviours = new();
    private readonly Dictionary<int, float> floats = new();
    private readonly Dictionary<int, bool> bools = new();
    private readonly List<IAnimatorIK> ikListeners = new();
    private readonly IKGoal[] goals = new IKGoal[4];
    private float lookAtWeight;
    private Vector3 lookAtPosition;

    // A template copy sets its own: a driver holds the bones of one rig.
    [NotCopied]
    private IPoseDriver? driver;

    /// <summary>What poses the rig; it finds its bones among the entity's descendants when the animator wakes (or when set later).</summary>
    public IPoseDriver? Driver
    {
        get => driver;
        set
        {
            driver = value;
            if (Awoken)
            {
                driver?.Bind(Transform);
            }
        }
    }

    /// <summary>The state the driver selects from the parameters.</summary>
    public string CurrentState { get; private set; } = "";

    public IReadOnlyList<StateMachineBehaviour> Behaviours => behaviours;

    /// <summary>Playback speed multiplier of the procedural cycles.</summary>
    public float speed = 1f;

    /// <summary>Stable 32-bit FNV-1a hash of a parameter name.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            var h = 2166136261u;
            foreach (var ch in name)
            {
                h = (h ^ ch) * 16777619u;
            }
            return (int)h;
        }
    }

    public void SetFloat(int id, float value) => floats[id] = value;

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    public float GetFloat(int id) => floats.TryGetValue(id, out var v) ? v : 0f;

    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public void SetBool(int id, bool value) => bools[id] = value;

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    public bool GetBool(int id) => bools.TryGetValue(id, out var v) && v;

    public bool GetBool(string name) => GetBool(StringToHash(name));

    public void SetLookAtWeight(float weight) => lookAtWeight = Math.Clamp(weight, 0f, 1f);

    public void SetLookAtPosition(Vector3 position) => lookAtPosition = position;

    public float GetLookAtWeight() => lookAtWeight;

    public Vector3 GetLookAtPosition() => lookAtPosition;

    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => goals[(int)goal].PositionWeight = Math.Clamp(weight, 0f, 1f);

    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => goals[(int)goal].RotationWeight = Math.Clamp(weight, 0f, 1f);

    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => goals[(int)goal].Position = position;

    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => goals[(int)goal].Rotation = rotation;

    public float GetIKPositionWeight(AvatarIKGoal goal) => goals[(int)goal].PositionWeight;

    public float GetIKRotationWeight(AvatarIKGoal goal) => goals[(int)goal].RotationWeight;

    public Vector3 GetIKPosition(AvatarIKGoal goal) => goals[(int)goal].Position;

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

    protected internal override void Awake() => driver?.Bind(Transform);

    protected internal override void LateUpdate() => Evaluate(Clock.DeltaTime);

    /// <summary>One animation update: pose from the parameters, then the IK pass.</summary>
    public void Evaluate(float deltaTime)
    {
        if (driver is not null)
        {
            var state = driver.SelectState(this);
            if (!string.Equals(state, CurrentState, StringComparison.Ordinal))
            {
                Play(state);
            }
            driver.Apply(this, deltaTime * speed);
        }
        // Listeners may be added after the animator, so they are gathered at each update.
        ikListeners.Clear();
        Entity.GetComponents(ikListeners);
        for (var i = 0; i < ikListeners.Count; i++)
        {
            ikListeners[i].OnAnimatorIK(0);
        }
        driver?.ApplyIK(this);
    }

    private struct IKGoal
    {
        public float PositionWeight;
        public float RotationWeight;
        public Vector3 Position;
        public Quaternion Rotation;
    }
}
