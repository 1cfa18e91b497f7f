/*
 * Writes one "name.Callback" line per lifecycle callback and coroutine step, so a test can compare
 * the order in which the engine runs them. A test sets the thread's Sink before it adds a
 * recorder. Start then launches the coroutine, whose steps log as co0, co1 and coEnd.
 */
using System.Collections;

namespace Engine.Tests.Core;

/// <summary>Logs every callback as "name.Callback" into a shared list.</summary>
internal class Recorder : Component
{
    /// <summary>Where new recorders on this thread log (a test sets it first).</summary>
    [ThreadStatic]
    public static List<string>? Sink;

    /// <summary>
    /// Taken from Sink once, at construction, so changing Sink later does not redirect a recorder
    /// that already exists. While it is null, Add does nothing.
    /// </summary>
    [NotCopied]
    public List<string>? Log = Sink;

    public Action<Recorder>? OnUpdate;

    public bool RunRoutine = true;

    private void Add(string what) => Log?.Add($"{Entity.Name}.{what}");

    protected internal override void Awake() => Add("Awake");

    protected internal override void OnEnable() => Add("OnEnable");

    protected internal override void Start()
    {
        Add("Start");
        if (RunRoutine)
        {
            StartCoroutine(Routine());
        }
    }

    protected internal override void FixedUpdate() => Add("Fixed");

    protected internal override void Update()
    {
        Add("Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => Add("Late");

    protected internal override void OnDisable() => Add("OnDisable");

    protected internal override void OnDestroy() => Add("OnDestroy");

    private IEnumerator Routine()
    {
        Add("co0");
        yield return null;
        Add("co1");
        yield return WaitForEndOfFrame.Instance;
        Add("coEnd");
    }
}
