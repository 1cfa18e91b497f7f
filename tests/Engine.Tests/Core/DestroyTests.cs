/*
 * Pins when a destroyed object really goes away and which callbacks it still gets. During play
 * Destroy only marks the object, and the teardown follows at the end of the next frame of the
 * runtime it belongs to; DestroyImmediate, and Destroy outside play, act at once. Several tests
 * read the order from Recorder components, which log to the static Recorder.Sink, so the sink has
 * to be set before they are added.
 */
namespace Engine.Tests.Core;

public sealed class DestroyTests
{
    [Fact]
    public void Destroy_IsDeferredToTheEndOfTheFrame_ChildrenFirst_AndLookupsTreatItAsAbsent()
    {
        var rt = new Runtime();
        var log = Recorder.Sink = new List<string>();
        var parent = new Entity("parent");
        parent.AddComponent<Recorder>().RunRoutine = false;
        var child = new Entity("child", parent.Transform);
        child.AddComponent<Recorder>().RunRoutine = false;
        // Gets Awake, OnEnable and Start out of the way, so that the log cleared next holds just
        // the frame of the destroy.
        rt.Frame(1f / 60f);
        log.Clear();

        EngineObject.Destroy(parent);
        Assert.True(parent.IsAlive);
        Assert.True(parent.IsDestroyPending);
        // Until the teardown a pending object is still found by lookups; code that must skip it
        // has to ask IsDestroyPending.
        Assert.NotNull(EngineObject.FindFirst<Recorder>());
        rt.Frame(1f / 60f);

        Assert.False(parent.IsAlive);
        Assert.False(child.IsAlive);
        Assert.False(EngineObject.Exists(parent));
        Assert.Null(EngineObject.FindFirst<Recorder>(includeInactive: true));
        // Both still get a full frame of updates. The teardown then goes from child to parent, and
        // each gets OnDisable before OnDestroy.
        Assert.Equal(
            "parent.Fixed child.Fixed parent.Update child.Update parent.Late child.Late child.OnDisable child.OnDestroy parent.OnDisable parent.OnDestroy",
            string.Join(' ', log));
        Assert.Empty(rt.Scenes.ActiveScene.RootEntities);
    }

    [Theory]
    [InlineData("entity")]
    [InlineData("component")]
    [InlineData("delayed")]
    public void Destroy_WhileAnotherRuntimeIsCurrent_TearsDownInTheObjectsOwnFrame(string form)
    {
        var a = new Runtime();
        var log = Recorder.Sink = new List<string>();
        var entity = new Entity("e");
        var recorder = entity.AddComponent<Recorder>();
        recorder.RunRoutine = false;
        a.Frame(1f / 60f);
        // Making a second runtime makes it the current one, while the entity still belongs to the
        // first. The destroy must be queued with the owner, so frames of b change nothing.
        var b = new Runtime();
        log.Clear();

        switch (form)
        {
            case "entity":
                EngineObject.Destroy(entity);
                break;
            case "component":
                EngineObject.Destroy(recorder);
                break;
            default:
                // Shorter than one frame of 1/60 s, so it falls due in a's next frame. The three
                // frames of b last longer than that but must not count.
                EngineObject.Destroy(entity, 0.01f);
                break;
        }
        b.Frames(3);
        Assert.True(recorder.IsAlive);
        Assert.Empty(log);

        a.Frame(1f / 60f);
        Assert.False(recorder.IsAlive);
        Assert.Equal(form == "component", entity.IsAlive);
        Assert.Equal("e.Fixed e.Update e.Late e.OnDisable e.OnDestroy", string.Join(' ', log));
    }

    [Fact]
    public void DestroyingAComponent_RemovesOnlyIt()
    {
        var rt = new Runtime();
        var e = new Entity("e");
        var host = e.AddComponent<Host>();
        var other = e.AddComponent<Recorder>();
        EngineObject.Destroy(host);
        // The component stays attached and can be found until the frame ends.
        Assert.Same(host, e.GetComponent<Host>());
        rt.Frame(1f / 60f);
        Assert.False(host.IsAlive);
        Assert.Null(e.GetComponent<Host>());
        Assert.True(e.IsAlive && other.IsAlive);
        Assert.Single(e.Components);
    }

    /// <summary>
    /// 29 frames make about 0.483 s, still short of the delay; the 30th reaches 0.5 s.
    /// </summary>
    [Fact]
    public void DelayedDestroy_WaitsGameTime()
    {
        var rt = new Runtime();
        var e = new Entity("e");
        EngineObject.Destroy(e, 0.5f);
        rt.Frames(29);
        Assert.True(e.IsAlive);
        rt.Frames(1);
        Assert.False(e.IsAlive);
    }

    [Fact]
    public void DestroyImmediate_AndDestroyOutsidePlay_HappenAtOnce_AndDestroyTwiceIsHarmless()
    {
        var rt = new Runtime();
        var a = new Entity("a");
        EngineObject.DestroyImmediate(a);
        Assert.False(a.IsAlive);
        // Destroying something already gone, or null, does nothing and does not throw.
        EngineObject.Destroy(a);
        EngineObject.Destroy(null);
        // Outside play the destroy does not wait for a frame, so the entity is gone when the call
        // returns. Adding a component to it afterwards throws.
        rt.IsPlaying = false;
        var b = new Entity("b");
        EngineObject.Destroy(b);
        Assert.False(b.IsAlive);
        Assert.Throws<InvalidOperationException>(() => b.AddComponent<Host>());
    }

    [Fact]
    public void ObjectsMadeInOnDestroy_Survive_AndDestroysQueuedThereRunInTheSamePass()
    {
        var rt = new Runtime();
        var victim = new Entity("victim");
        var other = new Entity("other");
        var spawner = victim.AddComponent<OnDestroyHook>();
        Entity? made = null;
        // Runs during the teardown at the end of the frame. The entity made here must not be swept
        // up by that pass, while the destroy queued here has to be handled in it, as no second
        // frame follows.
        spawner.Hook = () =>
        {
            made = new Entity("made");
            EngineObject.Destroy(other);
        };
        EngineObject.Destroy(victim);
        rt.Frame(1f / 60f);
        Assert.False(other.IsAlive);
        Assert.True(made!.IsAlive);
    }

    private sealed class OnDestroyHook : Component
    {
        public Action? Hook;

        protected internal override void OnDestroy() => Hook?.Invoke();
    }
}
