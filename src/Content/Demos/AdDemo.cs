using Engine;
using Engine.Platform.Ads;

namespace Content;

/// <summary>
/// Shows one kind of advertisement through the stand-in mediation SDK as soon as the scene starts, and again a
/// second after each close: lets the overlay be seen, closed and captured in the window.
/// </summary>
public sealed class AdDemo : Component
{
    public AdKind Kind;

    private float showAt;
    private bool waiting = true;

    protected override void Start()
    {
        var sdk = AdMediation.Current;
        var settings = AdMediationSettings.Desktop();
        settings.Readiness = AdReadiness.Always;
        sdk.Settings = settings;
        sdk.RewardedVideoRewarded += _ => Log.Info("Ad demo: reward granted.");
        sdk.RewardedVideoClosed += _ => Again();
        sdk.InterstitialClosed += Again;
    }

    protected override void Update()
    {
        if (!waiting || Clock.UnscaledTime < showAt)
        {
            return;
        }
        waiting = false;
        if (Kind == AdKind.RewardedVideo)
        {
            AdMediation.Current.ShowRewardedVideo();
        }
        else
        {
            AdMediation.Current.ShowInterstitial();
        }
    }

    private void Again()
    {
        Log.Info("Ad demo: closed.");
        waiting = true;
        showAt = Clock.UnscaledTime + 1f;
    }
}

/// <summary>The advertising demo scenes: "--scene AdInterstitial" and "--scene AdRewarded".</summary>
public static partial class SceneCatalog
{
    private static void RegisterServicesDemo(SceneManager scenes)
    {
        scenes.Register(new SceneDefinition("Demos/AdInterstitial", _ => Demo(AdKind.Interstitial)));
        scenes.Register(new SceneDefinition("Demos/AdRewarded", _ => Demo(AdKind.RewardedVideo)));
    }

    private static void Demo(AdKind kind) => new Entity("AdDemo").AddComponent<AdDemo>().Kind = kind;
}
