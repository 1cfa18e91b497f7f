/*
 * Runs a recording component through two frames and its destruction, then compares the order of
 * callbacks and coroutine steps as one string. Any change to the frame order of the runtime shows
 * up in that string.
 */
using System.Collections;
using Engine;

namespace Engine.Tests;

public sealed class SmokeTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();

        protected internal override void Awake() => Calls.Add("Awake");

        protected internal override void OnEnable() => Calls.Add("OnEnable");

        protected internal override void Start()
        {
            Calls.Add("Start");
            // Runs the routine up to its first yield before returning, so co0 directly follows
            // Start.
            StartCoroutine(Routine());
        }

        protected internal override void FixedUpdate() => Calls.Add("Fixed");

        protected internal override void Update() => Calls.Add("Update");

        protected internal override void LateUpdate() => Calls.Add("Late");

        protected internal override void OnDisable() => Calls.Add("OnDisable");

        protected internal override void OnDestroy() => Calls.Add("OnDestroy");

        private IEnumerator Routine()
        {
            Calls.Add("co0");
            yield return null;
            Calls.Add("co1");
            yield return WaitForEndOfFrame.Instance;
            Calls.Add("coEnd");
        }
    }

    [Fact]
    public void Lifecycle_RunsInFrameOrder()
    {
        var rt = new Runtime();
        var e = new Entity("a");
        var r = e.AddComponent<Recorder>();
        rt.Frames(2);
        // Destroy only marks the entity: it stays alive through the next frame's updates, and
        // OnDisable and OnDestroy come after them.
        EngineObject.Destroy(e);
        Assert.True(e.IsAlive);
        rt.Frame(1f / 60f);
        Assert.False(e.IsAlive);
        // The first frame has no Fixed step. In the second, co1 falls between Update and Late, and
        // coEnd after Late.
        Assert.Equal(
            "Awake OnEnable Start co0 Update Late Fixed Update co1 Late coEnd Fixed Update Late OnDisable OnDestroy",
            string.Join(' ', r.Calls));
    }
}
