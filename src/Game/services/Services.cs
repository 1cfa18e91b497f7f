using Engine;
using Kernel.Advertising;
using Kernel.Analysis;

namespace Kernel;

/// <summary>The advertising and analytics services of one boot scene.</summary>
public sealed record ServiceSet(Analytics Analytics, Rewarded Rewarded, HyperRewarded HyperRewarded, HyperAnalytics HyperAnalytics);

/// <summary>Builds the advertising and analytics services into the boot scene.</summary>
public static class Services
{
    /// <summary>Asset name of the analytics counters; their file is "AnalyticsModel.save".</summary>
    public const string AnalyticsModelName = "AnalyticsModel";

    /// <summary>
    /// Adds the services under <paramref name="root"/>, analytics first (it loads its model and reports the launch
    /// at creation), then the advertising facade with its providers, its wrapper and the state bridge. Call it
    /// with an inactive root after the game controller exists: the components are created when the root is
    /// activated, with their references already set.
    /// </summary>
    public static ServiceSet AddTo(Entity root)
    {
        var analyticsEntity = new Entity("Analytics", root.Transform);
        var analytics = analyticsEntity.AddComponent<Analytics>();
        analytics.Model = DataAssets.GetOrCreate<AnalyticsModel>(AnalyticsModelName);
        analytics.ProviderBase = new Entity("GaAnalyticsProvider", analyticsEntity.Transform).AddComponent<GaAnalyticsProvider>();
        analytics.DebugProviderBase = new Entity("DebugAnalyticsProvider", analyticsEntity.Transform).AddComponent<AnalyticsProviderBase>();

        var rewardedEntity = new Entity("Rewarded", root.Transform);
        var rewarded = rewardedEntity.AddComponent<Rewarded>();
        rewarded.Provider = new Entity("VelmoraProvider", rewardedEntity.Transform).AddComponent<VelmoraProvider>();
        rewarded.DebugProvider = new Entity("DebugAdProvider", rewardedEntity.Transform).AddComponent<AdProviderBase>();

        var hyperRewarded = new Entity("HyperRewarded", root.Transform).AddComponent<HyperRewarded>();
        hyperRewarded.UseWinMultiplier = true;
        hyperRewarded.UseRevive = true;

        var hyperAnalytics = new Entity("HyperAnalytics", root.Transform).AddComponent<HyperAnalytics>();
        hyperAnalytics.Analytics = analytics;
        return new ServiceSet(analytics, rewarded, hyperRewarded, hyperAnalytics);
    }
}
