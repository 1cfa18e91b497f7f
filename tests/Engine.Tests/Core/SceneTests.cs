/*
 * Exercises scene loading, unloading and activation through a runtime whose frames the tests step
 * by hand. An asynchronous load or unload is only requested by its call and takes effect during
 * the next Frame, so the tests check state both before and after that step. WithScenes supplies
 * the registered scenes and an event log, and the expected strings pin the order of the events.
 */
namespace Engine.Tests.Core;

public sealed class SceneTests
{
    /// <summary>
    /// Build indexes follow the order of registration: 0 is Scenes/Boot, 1 is Levels/Level01 and 2
    /// is Levels/Level02. Each builder makes one root entity with a Host, so counting hosts counts
    /// the scenes that were built.
    /// </summary>
    private static Runtime WithScenes(out List<string> events)
    {
        var rt = new Runtime();
        // The listeners below capture this local, because C# does not let a lambda capture an out
        // parameter.
        var log = events = new List<string>();
        rt.Scenes.Register(new SceneDefinition("Scenes/Boot", s => new Entity("boot").AddComponent<Host>()));
        rt.Scenes.Register(new SceneDefinition("Levels/Level01", s => new Entity("level1").AddComponent<Host>()));
        rt.Scenes.Register(new SceneDefinition("Levels/Level02", s => new Entity("level2").AddComponent<Host>()));
        rt.Scenes.SceneLoaded += (s, m) => log.Add($"loaded {s.Path} {m}");
        rt.Scenes.SceneUnloaded += s => log.Add($"unloaded {s.Path}");
        rt.Scenes.ActiveSceneChanged += (a, b) => log.Add($"active {b.Path}");
        return rt;
    }

    [Fact]
    public void AdditiveLoad_CompletesAtTheEndOfTheFrame_AndUnloadDestroysTheScenesEntities()
    {
        var rt = WithScenes(out var events);
        var boot = rt.Scenes.LoadScene(0);
        rt.Frame(1f / 60f);
        var op = rt.Scenes.LoadSceneAsync(1, LoadSceneMode.Additive);
        Assert.False(op.IsDone);
        Assert.Equal(0f, op.Progress);
        Assert.Single(rt.Scenes.LoadedScenes);
        rt.Frame(1f / 60f);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        var level = op.Scene!;
        Assert.Equal(["Scenes/Boot", "Levels/Level01"], rt.Scenes.LoadedScenes.Select(s => s.Path));
        Assert.Same(boot, rt.Scenes.ActiveScene);
        Assert.Equal(1, level.BuildIndex);
        var levelEntity = Assert.Single(level.RootEntities);
        Assert.Equal("level1", levelEntity.Name);
        // One Host from boot and one from level1: the additive load kept the first scene's
        // entities.
        Assert.Equal(2, EngineObject.FindAll<Host>().Count);

        var unload = rt.Scenes.UnloadSceneAsync(level);
        Assert.False(unload.IsDone);
        // Requesting the unload destroys nothing yet; the entity lives until the frame has run.
        Assert.True(levelEntity.IsAlive);
        rt.Frame(1f / 60f);
        Assert.True(unload.IsDone);
        Assert.False(levelEntity.IsAlive);
        Assert.False(level.IsLoaded);
        Assert.Equal(["Scenes/Boot"], rt.Scenes.LoadedScenes.Select(s => s.Path));
        // The first event comes from the single load of Boot, which replaces the Untitled scene a
        // new runtime starts with. No "active" entry follows for Level01, since an additive load
        // leaves the active scene alone.
        Assert.Equal(
            "unloaded Untitled, active Scenes/Boot, loaded Scenes/Boot Single, loaded Levels/Level01 Additive, unloaded Levels/Level01",
            string.Join(", ", events));
    }

    [Fact]
    public void SingleLoad_ReplacesEveryScene_ButThePersistentOneKeepsItsEntities()
    {
        var rt = WithScenes(out _);
        rt.Scenes.LoadScene(0);
        var keeper = new Entity("keeper");
        var keeperChild = new Entity("child", keeper.Transform);
        var child = keeperChild.AddComponent<Host>();
        // The call names a component on a child, yet the whole tree moves: keeper, the root above
        // it, must survive the single load as well.
        EngineObject.DontDestroyOnLoad(child);
        var dropped = new Entity("dropped");
        Assert.Same(rt.Scenes.PersistentScene, keeperChild.Scene);
        rt.Scenes.LoadSceneAsync(2, LoadSceneMode.Single);
        rt.Frame(1f / 60f);
        Assert.True(keeper.IsAlive && keeperChild.IsAlive);
        Assert.False(dropped.IsAlive);
        Assert.Equal("Levels/Level02", rt.Scenes.ActiveScene.Path);
        Assert.Single(rt.Scenes.LoadedScenes);
        Assert.Contains(child, EngineObject.FindAll<Host>());
        // Unloading the persistent scene gives an operation that is done at once, and the next
        // frame still leaves its entities alive.
        Assert.True(rt.Scenes.UnloadSceneAsync(rt.Scenes.PersistentScene).IsDone);
        rt.Frame(1f / 60f);
        Assert.True(keeper.IsAlive);
    }

    [Fact]
    public void TimeSinceLevelLoad_RestartsWhenALoadedSceneBecomesActive()
    {
        var rt = WithScenes(out _);
        rt.Scenes.LoadScene(0);
        rt.Frames(30);
        // Thirty frames of 1/60 s make 0.5 s.
        Assert.Equal(0.5f, Runtime.Current.Clock.TimeSinceLevelLoad, 4);
        var op = rt.Scenes.LoadSceneAsync(1);
        op.Completed += o => rt.Scenes.SetActiveScene(o.Scene!);
        rt.Frame(1f / 60f);
        // The load completes after the clock has advanced for this frame, so the restarted time
        // reads exactly 0 and not 1/60.
        Assert.Equal(0f, Runtime.Current.Clock.TimeSinceLevelLoad);
        rt.Frames(6);
        Assert.Equal(0.1f, Runtime.Current.Clock.TimeSinceLevelLoad, 4);
        // Total time is not restarted: 30 frames, the one that finished the load and 6 more make
        // 37/60, which is 31/60 + 0.1.
        Assert.Equal(31f / 60f + 0.1f, Runtime.Current.Clock.Time, 4);
    }

    [Fact]
    public void EntitiesMadeWhileBuildingAScene_BelongToIt_AndFindSkipsInactiveUnlessAsked()
    {
        var rt = new Runtime();
        rt.Scenes.Register(new SceneDefinition("Levels/L", s =>
        {
            var root = new Entity("root");
            var hidden = new Entity("hidden", root.Transform);
            hidden.AddComponent<Host>();
            hidden.SetActive(false);
        }));
        // The short name "L" finds "Levels/L". This load has built the scene by the time it
        // returns, with no frame in between.
        var scene = rt.Scenes.LoadScene("L", LoadSceneMode.Additive);
        Assert.Equal("root", Assert.Single(scene.RootEntities).Name);
        Assert.Null(EngineObject.FindFirst<Host>());
        Assert.NotNull(EngineObject.FindFirst<Host>(includeInactive: true));
        Assert.Throws<ArgumentException>(() => rt.Scenes.LoadSceneAsync("Nope"));
        // Only one scene is registered here, so 0 is the only valid index.
        Assert.Throws<ArgumentOutOfRangeException>(() => rt.Scenes.LoadSceneAsync(5));
    }

    [Fact]
    public void ThrowingSceneListeners_AreLogged_AndTheOtherListenersAndTheFrameGoOn()
    {
        var rt = WithScenes(out var events);
        using var capture = new LogCapture();
        rt.Scenes.SceneLoaded += (_, _) => throw new InvalidOperationException("listener fault");
        rt.Scenes.SceneLoaded += (s, _) => events.Add("second " + s.Path);
        var op = rt.Scenes.LoadSceneAsync(1);
        var heard = false;
        op.Completed += _ => throw new InvalidOperationException("completion fault");
        op.Completed += _ => heard = true;
        rt.Frame(1f / 60f);
        Assert.True(op.IsDone);
        Assert.True(heard);
        Assert.Contains("second Levels/Level01", events);
        // One error comes from the SceneLoaded listener and one from the Completed handler; each
        // fault is logged separately.
        Assert.Equal(2, capture.Entries.Count(e => e.Level == LogLevel.Error));
        rt.Frame(1f / 60f);
    }
}
