/*
 * Builds a small boot scene around the game controller, the advertising service and the analytics
 * service, so that tests can drive them by frames and read what reached the providers. The
 * constructor registers the scenes on a fresh runtime and loads scene 0, whose Build method
 * creates the services, fills the fixture's properties and picks recording and scripted providers
 * or the SDK ones from the options. Those properties hold null until Build has run. Tests then
 * advance frames and inspect the recorded events, the shown interstitials and the files in the
 * data folder.
 */
using Controllers;
using Engine;
using Kernel;
using Kernel.Advertising;
using Kernel.Analysis;
using Models;

namespace Game.Tests.Services;

/// <summary>One analytics event as a provider received it.</summary>
internal sealed record Sent(string Kind, string Name, float? Value = null);

/// <summary>Records every event it is handed instead of sending it.</summary>
internal sealed class RecordingAnalyticsProvider : AnalyticsProviderBase
{
    public List<Sent> Events { get; } = new();

    public int Initialized { get; private set; }

    /// <summary>
    /// Design events keep their bare name, while others get their kind in front, so a resource
    /// event reads "Resource" plus its flow, then currency, type and id joined by colons. The query
    /// runs again on each enumeration and so includes events added later.
    /// </summary>
    public IEnumerable<string> Names => Events.Select(e => e.Kind == "Design" ? e.Name : $"{e.Kind}:{e.Name}");

    public override void Initialize() => Initialized++;

    public override void ProgressionEvent(ProgressionStatus status, string progression01) =>
        Events.Add(new Sent("Progression" + status, progression01));

    public override void DesignEvent(string eventName) => Events.Add(new Sent("Design", eventName));

    public override void DesignEvent(string eventName, float eventValue) => Events.Add(new Sent("Design", eventName, eventValue));

    public override void ResourceEvent(ResourceFlowType flowType, int amount, string currency, string type, string id) =>
        Events.Add(new Sent("Resource" + flowType, $"{currency}:{type}:{id}", amount));

    /// <summary>
    /// Fails the test when no event or more than one has this name. The kind is not compared, so a
    /// progression event and a design event sharing a name count as two.
    /// </summary>
    public Sent Single(string name) => Assert.Single(Events, e => e.Name == name);
}

/// <summary>An advertising source whose availability the test sets; the base behaviour finishes at once.</summary>
internal sealed class ScriptedAdProvider : AdProviderBase
{
    /// <summary>
    /// Both flags are read again on each availability query, so a test can change them in the
    /// middle of a run.
    /// </summary>
    public bool InterstitialReady = true;
    public bool RewardedReady = true;

    public int InterstitialsShown { get; private set; }

    public override bool IsInterstitialAvailable() => InterstitialReady;

    public override bool IsRewardedAvailable() => RewardedReady;

    public override void ShowInterstitial()
    {
        // Counted before the base call, so code that runs during that call already sees the new
        // number.
        InterstitialsShown++;
        base.ShowInterstitial();
    }
}

/// <summary>
/// Build reads these values once, while the boot scene is made. A later change does not touch the
/// running scene, but Relaunch without new options passes the same object on and so picks the
/// change up.
/// </summary>
internal sealed class ServicesOptions
{
    /// <summary>Use the mediation SDK's provider instead of the scripted one.</summary>
    public bool Velmora;

    /// <summary>Send to the analytics SDK instead of recording.</summary>
    public bool GaAnalytics;

    public bool RewardedDebug;
    public bool AnalyticsDebug;
    public bool InterstitialEnabled = true;
}

/// <summary>
/// A boot scene with the game controller, a one-level loader and the advertising and analytics services, on a
/// fresh runtime with a manual wall clock and its own data folder. <see cref="Relaunch"/> starts the next run of
/// the application on the same folder and clock.
/// </summary>
internal sealed class ServicesFixture : IDisposable
{
    private readonly TestWorld world;

    public ServicesFixture(ServicesOptions? options = null, string? folder = null, ManualWallClock? clock = null)
    {
        Options = options ?? new ServicesOptions();
        world = new TestWorld(shippedContent: true, dataDir: folder);
        // Taken from the world and not from the parameter, which is null when the caller leaves
        // the choice of folder open.
        Folder = world.DataDir;
        Clock = clock ?? new ManualWallClock();
        Runtime = world.Runtime;
        // The clock has to be in place before the scene loads, so that no service of the boot
        // scene starts on another time source.
        Runtime.WallClock = Clock;
        // Registered first because the constructor loads the boot scene by index 0.
        Runtime.Scenes.Register(new SceneDefinition("Scenes/Boot", Build));
        Runtime.Scenes.Register(new SceneDefinition("Levels/Level01", scene => _ = new Entity("Level")));
        Runtime.Scenes.LoadScene(0);
    }

    public ServicesOptions Options { get; }

    public string Folder { get; }

    public ManualWallClock Clock { get; }

    public Runtime Runtime { get; }

    public GameController Controller { get; private set; } = null!;

    public GameModel Model => Controller.GameModel;

    public GlobalsModel Globals => Controller.Globals;

    public Analytics Analytics { get; private set; } = null!;

    /// <summary>
    /// Build creates the recorder in every configuration, so this is set even with GaAnalytics on,
    /// but then Analytics has the SDK provider instead and its events do not arrive here.
    /// </summary>
    public RecordingAnalyticsProvider Events { get; private set; } = null!;

    public Rewarded Rewarded { get; private set; } = null!;

    public ScriptedAdProvider Ads { get; private set; } = null!;

    public HyperRewarded HyperRewarded { get; private set; } = null!;

    /// <summary>The next run of the application: same data folder and clock, a fresh runtime.</summary>
    public ServicesFixture Relaunch(ServicesOptions? options = null)
    {
        // Quitting is raised before the next fixture exists, so whatever reacts to it has run by
        // the time the new boot scene reads the folder. This fixture is not disposed here; that
        // stays with its owner.
        Runtime.App.RaiseQuitting();
        return new ServicesFixture(options ?? Options, Folder, Clock);
    }

    public void Frames(int n) => Runtime.Frames(n);

    /// <summary>Runs frames until the level has loaded (StartMenu).</summary>
    public void UntilStartMenu()
    {
        // At most 60 frames, one second of game time. The loop also ends when the limit is
        // reached, so the assertion after it is what reports a level that did not load.
        for (var i = 0; i < 60 && Model.State != GameState.StartMenu; i++)
        {
            Runtime.Frame(1f / 60f);
        }
        Assert.Equal(GameState.StartMenu, Model.State);
    }

    public string? ReadFile(string name)
    {
        // Null means the file does not exist, which keeps a missing save apart from an empty one.
        var path = Path.Combine(Folder, name);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    public void Dispose() => world.Dispose();

    private void Build(Scene scene)
    {
        var root = new Entity("Boot");
        // The tree stays inactive while entities are added and wired, and is switched on in the
        // last step, so components become active only with their references in place.
        root.SetActive(false);
        Controller = new Entity("GameController", root.Transform).AddComponent<GameController>();
        Controller.gameModel = DataAssets.GetOrCreate<GameModel>("GameModel");
        var globals = DataAssets.GetOrCreate<GlobalsModel>("GlobalsModel");
        globals.InterstitialEnabled = Options.InterstitialEnabled;
        Controller.globals = globals;
        var loader = new Entity("HyperLoader", root.Transform).AddComponent<HyperLoader>();
        // The path must equal the one registered in the constructor, or the loader would ask for
        // an unknown scene.
        loader.Levels.Add(new SceneWrapper { scene = "Levels/Level01", ix = 1, cycle = true });

        var analyticsEntity = new Entity("Analytics", root.Transform);
        Analytics = analyticsEntity.AddComponent<Analytics>();
        Analytics.Debug = Options.AnalyticsDebug;
        Analytics.Model = DataAssets.GetOrCreate<AnalyticsModel>(Kernel.Services.AnalyticsModelName);
        Events = new Entity("Recorder", analyticsEntity.Transform).AddComponent<RecordingAnalyticsProvider>();
        Analytics.ProviderBase = Options.GaAnalytics
            ? new Entity("GaAnalyticsProvider", analyticsEntity.Transform).AddComponent<GaAnalyticsProvider>()
            : Events;
        Analytics.DebugProviderBase = new Entity("DebugAnalyticsProvider", analyticsEntity.Transform).AddComponent<AnalyticsProviderBase>();

        var rewardedEntity = new Entity("Rewarded", root.Transform);
        Rewarded = rewardedEntity.AddComponent<Rewarded>();
        Rewarded.Debug = Options.RewardedDebug;
        // Created even when the mediation provider is chosen, so Ads can be read either way. Its
        // counter moves only while it is the provider in use.
        Ads = new Entity("ScriptedAds", rewardedEntity.Transform).AddComponent<ScriptedAdProvider>();
        Rewarded.Provider = Options.Velmora
            ? new Entity("VelmoraProvider", rewardedEntity.Transform).AddComponent<VelmoraProvider>()
            : Ads;
        Rewarded.DebugProvider = new Entity("DebugAdProvider", rewardedEntity.Transform).AddComponent<AdProviderBase>();

        HyperRewarded = new Entity("HyperRewarded", root.Transform).AddComponent<HyperRewarded>();
        new Entity("HyperAnalytics", root.Transform).AddComponent<HyperAnalytics>().Analytics = Analytics;
        root.SetActive(true);
    }
}
