/*
 * Checks that a Singleton is found or created once per runtime, also under threads, and that
 * HyperCore's static calls reach the sound and vibration outputs. Instance answers for the current
 * runtime of the calling thread: constructing a Runtime makes it current, and MakeCurrent switches
 * back, so tests that make or cross runtimes must switch before they assert. The constructor
 * installs the recording outputs once the world exists, and the HyperCore tests read what was
 * played from their lists.
 */
using Engine;
using Engine.Audio;
using Engine.Haptics;
using Kernel;

namespace Game.Tests.Core;

public sealed class SingletonAndCoreTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly RecordingAudioOutput audio = new();
    private readonly RecordingHaptics haptics = new();

    public SingletonAndCoreTests()
    {
        AudioSystem.Output = audio;
        Haptics.Output = haptics;
    }

    public void Dispose() => world.Dispose();

    public sealed class Service : Singleton<Service>
    {
        public Service? SeenInAwake;

        /// <summary>
        /// Asks for Instance while this object is still being created. It must get this very
        /// object; a lookup that did not know it yet would start a second creation.
        /// </summary>
        protected override void Awake()
        {
            SeenInAwake = Instance;
        }
    }

    [Fact]
    public void Instance_CreatesANamedEntityKeptAcrossLoadsOnce()
    {
        var a = Service.Instance;
        Assert.Same(a, Service.Instance);
        Assert.Same(a, a.SeenInAwake);
        Assert.Equal(typeof(Service).FullName + " (Singleton)", a.Entity.Name);
        Assert.Same(world.Runtime.Scenes.PersistentScene, a.Entity.Scene);
        Assert.Single(EngineObject.FindAll<Service>());
    }

    [Fact]
    public void Instance_FindsOnePlacedInASceneWithoutMovingIt()
    {
        var scene = world.Runtime.Scenes.CreateScene("Levels/Placed", _ => new Entity("Placed").AddComponent<Service>());
        var placed = EngineObject.FindFirst<Service>()!;
        Assert.Same(placed, Service.Instance);
        Assert.Same(scene, placed.Entity.Scene);
        Assert.Single(EngineObject.FindAll<Service>());
    }

    [Fact]
    public void Instance_TreatsADestroyedOneAsAbsentAndEachRuntimeStartsEmpty()
    {
        var first = Service.Instance;
        Assert.True(Service.HasInstance);
        EngineObject.Destroy(first.Entity);
        // A frame runs between Destroy and the check, so the test claims nothing about the
        // instance within the frame that destroys it.
        world.Runtime.Frame(1f / 60);
        Assert.False(Service.HasInstance);
        var second = Service.Instance;
        Assert.NotSame(first, second);
        Assert.True(second.IsAlive);

        // The new runtime becomes current by being constructed, which is why the next line already
        // sees no instance.
        _ = new Runtime();
        Assert.False(Service.HasInstance);
        Assert.NotSame(second, Service.Instance);
        world.Runtime.MakeCurrent();
        Assert.Same(second, Service.Instance);
    }

    [Fact]
    public void Instance_UnderConcurrentFirstAccessOfOneRuntimeCreatesOne()
    {
        var runtime = world.Runtime;
        var results = new Service[8];
        Parallel.For(0, results.Length, i =>
        {
            // The current runtime is kept per thread, so each pool thread has to be pointed at the
            // shared one before it asks.
            runtime.MakeCurrent();
            results[i] = Service.Instance;
        });
        world.Runtime.MakeCurrent();
        Assert.All(results, r => Assert.Same(results[0], r));
    }

    [Fact]
    public void Instance_OfARuntimeThatHasOne_WaitsForNoOtherRuntimesLookup()
    {
        var mine = Service.Instance;
        // The lock is fetched by its field name through reflection, so renaming m_Lock makes this
        // line throw. The instance above is made first, because only a lookup that finds one is
        // expected to do without the lock.
        var gate = typeof(Singleton<Service>).GetField("m_Lock", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.GetValue(null)!;
        using var held = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // Another runtime's thread in the middle of finding or creating its own instance.
        var other = new Thread(() =>
        {
            lock (gate)
            {
                held.Set();
                release.Wait();
            }
        });
        other.Start();
        // Waits until the other thread really holds the lock; otherwise the lookup might run
        // before it and prove nothing.
        held.Wait();
        try
        {
            (Service, bool) seen = default;
            var lookup = new Thread(() =>
            {
                world.Runtime.MakeCurrent();
                seen = (Service.Instance, Service.HasInstance);
            });
            lookup.Start();
            Assert.True(lookup.Join(TimeSpan.FromSeconds(10)), "the lookup of an existing instance waited on the lock");
            Assert.Equal((mine, true), seen);
        }
        finally
        {
            // Runs even when an assertion failed. Without it the other thread would hold the lock
            // for good and, being a foreground thread, keep the process alive.
            release.Set();
            other.Join();
        }
    }

    [Fact]
    public void Instance_OnManyThreadsWithARuntimeEach_IsEachRuntimesOwn()
    {
        var seen = new (Runtime Runtime, Service Found, bool Same)[8];
        Parallel.For(0, seen.Length, new ParallelOptions { MaxDegreeOfParallelism = seen.Length }, i =>
        {
            var runtime = new Runtime();
            var first = Service.Instance;
            var same = true;
            // Repeats the lookup so that the threads overlap, and &= keeps a single wrong answer
            // from being overwritten by later right ones.
            for (var n = 0; n < 2000; n++)
            {
                same &= ReferenceEquals(first, Service.Instance);
            }
            seen[i] = (runtime, first, same);
        });
        // Parallel.For may run iterations on the calling thread too, which leaves one of their
        // runtimes current here.
        world.Runtime.MakeCurrent();
        Assert.All(seen, s => Assert.True(s.Same && s.Found.Entity.Runtime == s.Runtime));
        Assert.Equal(seen.Length, seen.Select(s => s.Found).Distinct().Count());
    }

    /// <summary>
    /// The entity stays inactive until the clip and the frame rate are set, so HyperCore comes to
    /// life with both in place.
    /// </summary>
    private HyperCore PlacedCore(int frameRate = 60)
    {
        var e = new Entity("HyperCore");
        e.SetActive(false);
        e.AddComponent<AudioSource>().clip = AudioClips.Click;
        e.AddComponent<HyperCore>().TargetFrameRate = frameRate;
        e.SetActive(true);
        return e.GetComponent<HyperCore>()!;
    }

    [Fact]
    public void HyperCore_SetsTheFrameRateAtCreation()
    {
        PlacedCore(30);
        Assert.Equal(30, Application.TargetFrameRate);
    }

    [Fact]
    public void Click_PlaysTheSourceAndVibratesOnlyWhenAsked()
    {
        PlacedCore();
        HyperCore.Click(false, HapticType.Success);
        Assert.Equal(["Click"], audio.Played);
        Assert.Empty(haptics.Played);
        HyperCore.Click(true, HapticType.Selection);
        HyperCore.Vibrate(HapticType.HeavyImpact);
        Assert.Equal(["Click", "Click"], audio.Played);
        Assert.Equal([HapticType.Selection, HapticType.HeavyImpact], haptics.Played);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(0.5f, 30)]
    public void Play_WaitsTheDelayInGameTime(float delay, int framesUntilPlayed)
    {
        PlacedCore();
        var clip = AudioClip.Create("Blip", new float[16], 44100);
        world.Runtime.Frame(1f / 60);
        HyperCore.Play(clip, delay);
        var frames = 0;
        while (audio.Played.Count == 0 && frames < 100)
        {
            world.Runtime.Frame(1f / 60);
            frames++;
        }
        Assert.Equal(["Blip"], audio.Played);
        // Half a second at 60 frames a second is 30 frames. One more is allowed, since summing
        // 1/60 in floats can fall just short of the delay. The cap of 100 above ends the loop if
        // the clip never plays.
        Assert.InRange(frames, framesUntilPlayed, framesUntilPlayed + 1);
    }

    [Fact]
    public void Click_WithoutAnAudioSourceWarnsInsteadOfThrowing()
    {
        var log = TestWorld.CaptureLog(() => HyperCore.Click(true, HapticType.Warning));
        Assert.Contains(log, e => e.Level == LogLevel.Warning && e.Text.Contains("audio source", StringComparison.Ordinal));
        // No core was placed, so there is no source to play, yet the vibration still happens: the
        // warning does not end the click early.
        Assert.Equal([HapticType.Warning], haptics.Played);
    }
}
