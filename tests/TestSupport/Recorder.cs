/*
 * Writes engine callbacks as text in the order they arrive, and Start can run a coroutine whose
 * entries show where its resumptions fall among them.
 */
using System.Collections;
using Engine;

namespace TestSupport;

/// <summary>Logs every callback as "name.Callback" into a shared list.</summary>
public class Recorder : Component
{
    /// <summary>Where new recorders on this thread log (a test sets it first).</summary>
    [ThreadStatic]
    public static List<string>? Sink;

    /// <summary>
    /// Sink is read once, at construction, so changing it later does not redirect existing
    /// recorders; with a null list Add drops entries silently.
    /// </summary>
    [NotCopied]
    public List<string>? Log = Sink;

    public Action<Recorder>? OnUpdate;

    public bool RunRoutine = true;

    private void Add(string what) => Log?.Add($"{Entity.Name}.{what}");

    protected override void Awake() => Add("Awake");

    protected override void OnEnable() => Add("OnEnable");

    protected override void Start()
    {
        Add("Start");
        if (RunRoutine)
        {
            StartCoroutine(Routine());
        }
    }

    protected override void FixedUpdate() => Add("Fixed");

    protected override void Update()
    {
        Add("Update");
        // Runs after the entry is added, so anything the hook logs follows "name.Update".
        OnUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => Add("Late");

    protected override void OnDisable() => Add("OnDisable");

    protected override void OnDestroy() => Add("OnDestroy");

    private IEnumerator Routine()
    {
        Add("co0");
        yield return null;
        Add("co1");
        yield return WaitForEndOfFrame.Instance;
        Add("coEnd");
    }
}
