using System.Globalization;
using Engine;

namespace Kernel.Analysis;

/// <summary>
/// One analytics destination. The base behaviour writes each event to the engine log as coloured rich text
/// (the debug provider); the log turns the tags into terminal colours.
/// </summary>
public class AnalyticsProviderBase : Component
{
    public virtual void Initialize()
    {
    }

    public virtual void ProgressionEvent(ProgressionStatus status, string progression01) =>
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "<color=#3399ff><b>[Analytics Progression]: </b>{0}, Progression: {1}</color>", status.ToString(), progression01));

    public virtual void DesignEvent(string eventName) =>
        Log.Info(string.Format(CultureInfo.InvariantCulture, "<color=#3399ff><b>[Analytics Design]: </b>{0}</color>", eventName));

    public virtual void DesignEvent(string eventName, float eventValue) =>
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "<color=#3399ff><b>[Analytics Design]: </b>{0}, Value: {1}</color>", eventName, eventValue));

    public virtual void ResourceEvent(ResourceFlowType flowType, int amount, string currency, string type, string id) =>
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "<color=#3399ff><b>[Analytics Resource]: </b>Type {0}, Currency: {1}, Amount: {2}, Type: {3}, Id: {4}</color>",
            flowType.ToString(), currency, amount, type, id));

    /// <summary>Hands queued events on now (at every level end); the log provider queues nothing.</summary>
    public virtual void Flush()
    {
    }
}
