using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// A small procedural animation controller. It holds named float and bool parameters (addressed by
/// <see cref="StringToHash"/>) and, once per frame in LateUpdate, poses a humanoid rig of child transforms
/// from them (see <see cref="RunnerPose"/>), then runs the inverse-kinematics pass: components implementing
/// <see cref="IAnimatorIK"/> set goals and weights, which are blended onto the head and the arms.
/// </summary>
[ExecutionOrder(100)]
public sealed partial class Animator : Component
{
    private readonly Dictionary<int, float> floats = new();
    private readonly Dictionary<int, bool> bools = new();
    private readonly List<IAnimatorIK> ikListeners = new();
    private readonly IKGoal[] goals = new IKGoal[4];
    private float lookAtWeight;
    private Vector3 lookAtPosition;

    /// <summary>The rig this controller poses; found among the entity's descendants by bone name at creation.</summary>
    public RunnerPose Pose { get; } = new();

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

    protected internal override void Awake()
    {
        Pose.Bind(Transform);
    }

    protected internal override void LateUpdate() => Evaluate(Time.deltaTime);

    /// <summary>One animation update: pose from the parameters, then the IK pass.</summary>
    public void Evaluate(float deltaTime)
    {
        UpdateState();
        Pose.Apply(this, deltaTime * speed);
        // Listeners may be added after the animator, so they are gathered at each update.
        ikListeners.Clear();
        Entity.GetComponents(ikListeners);
        for (var i = 0; i < ikListeners.Count; i++)
        {
            ikListeners[i].OnAnimatorIK(0);
        }
        Pose.ApplyIK(lookAtWeight, lookAtPosition, goals);
    }

    internal struct IKGoal
    {
        public float PositionWeight;
        public float RotationWeight;
        public Vector3 Position;
        public Quaternion Rotation;
    }
}
