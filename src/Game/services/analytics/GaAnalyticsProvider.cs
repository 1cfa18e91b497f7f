using Engine.Platform.Analytics;

namespace Kernel.Analysis;

/// <summary>
/// Forwards the events to the analytics SDK (<see cref="AnalyticsSdk"/>). It declares the game's resource
/// currencies and item types before initialising, as the SDK requires. The SDK validates each event and drops
/// (with a warning) what it rejects.
/// </summary>
public class GaAnalyticsProvider : AnalyticsProviderBase
{
    /// <summary>The shop's currencies, as the SDK accepts them (letters only).</summary>
    public static readonly string[] ResourceCurrencies = { "Soft", "Rewarded" };

    public static readonly string[] ResourceItemTypes = { "Shop", "Level", "Reward", "Item" };

    public override void Initialize()
    {
        var sdk = AnalyticsSdk.Current;
        if (!sdk.IsInitialized)
        {
            sdk.ConfigureAvailableResourceCurrencies(ResourceCurrencies);
            sdk.ConfigureAvailableResourceItemTypes(ResourceItemTypes);
        }
        sdk.Initialize();
    }

    public override void ProgressionEvent(ProgressionStatus status, string progression01) =>
        AnalyticsSdk.Current.AddProgressionEvent(ToSdk(status), progression01);

    public override void DesignEvent(string eventName) => AnalyticsSdk.Current.AddDesignEvent(eventName);

    public override void DesignEvent(string eventName, float eventValue) => AnalyticsSdk.Current.AddDesignEvent(eventName, eventValue);

    public override void ResourceEvent(ResourceFlowType flowType, int amount, string currency, string type, string id) =>
        AnalyticsSdk.Current.AddResourceEvent(
            flowType == ResourceFlowType.Source ? AnalyticsResourceFlowType.Source : AnalyticsResourceFlowType.Sink,
            currency, amount, type, id);

    /// <summary>Writes the SDK's queue now, so a run that is killed later loses no event of a finished level.</summary>
    public override void Flush() => AnalyticsSdk.Current.Flush();

    /// <summary>The SDK's status code: Start 1, Complete 2, Fail 3, anything else 0 (which the SDK rejects).</summary>
    public static AnalyticsProgressionStatus ToSdk(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Start => AnalyticsProgressionStatus.Start,
        ProgressionStatus.Complete => AnalyticsProgressionStatus.Complete,
        ProgressionStatus.Fail => AnalyticsProgressionStatus.Fail,
        _ => AnalyticsProgressionStatus.Undefined,
    };
}
