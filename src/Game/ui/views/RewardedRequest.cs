using Kernel.Advertising;

namespace Views;

/// <summary>
/// One screen's rewarded-video request: at most one subscription to <see cref="Rewarded.RewardedShownEvent"/>
/// at a time, so one finished video runs the screen's handler once. A click while a video is running is
/// ignored; a click after a request found no video asks again without subscribing twice.
/// </summary>
public sealed class RewardedRequest
{
    private readonly Action<bool> handler;
    private Rewarded? subscribedTo;
    private bool showing;

    public RewardedRequest(Action<bool> handler) => this.handler = handler;

    /// <summary>True while a subscription waits for the next rewarded event.</summary>
    public bool Pending => subscribedTo is not null;

    /// <summary>Subscribes (once) and asks for a video. Returns false when the click was ignored.</summary>
    public bool Request(Rewarded? rewarded, HyperRewarded? hyperRewarded, string reason)
    {
        if (rewarded is null || hyperRewarded is null || showing)
        {
            return false;
        }
        if (subscribedTo is null)
        {
            rewarded.RewardedShownEvent += handler;
            subscribedTo = rewarded;
        }
        // Set before the call: a provider that finishes at once raises the event inside it.
        showing = rewarded.IsRewardedAvailable();
        hyperRewarded.ShowRewarded(reason);
        if (subscribedTo is null)
        {
            showing = false;
        }
        return true;
    }

    /// <summary>Called first thing by the screen's handler: removes the subscription.</summary>
    public void Complete()
    {
        if (subscribedTo is not null)
        {
            subscribedTo.RewardedShownEvent -= handler;
            subscribedTo = null;
        }
        showing = false;
    }
}
