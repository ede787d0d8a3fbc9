namespace Quietbrook.Platform.Services.Ads;

/// <summary>
/// A full-screen ad on screen. The presenter draws it, shows the close button after
/// <see cref="CloseDelaySeconds"/>, runs a rewarded ad's countdown and reports back here.
/// </summary>
public sealed class FullScreenPresentation
{
    private readonly HouseAdNetwork _network;
    private readonly Action<FullScreenPresentation> _onReward;
    private readonly Action<FullScreenPresentation> _onClose;

    internal FullScreenPresentation(HouseAdNetwork network, AdFormat format, string adUnitId, AdCreative creative,
        double closeDelaySeconds, double rewardSeconds, RewardOrder rewardOrder,
        Action<FullScreenPresentation> onReward, Action<FullScreenPresentation> onClose)
    {
        _network = network;
        Format = format;
        AdUnitId = adUnitId;
        Creative = creative;
        CloseDelaySeconds = closeDelaySeconds;
        RewardSeconds = rewardSeconds;
        RewardOrder = rewardOrder;
        _onReward = onReward;
        _onClose = onClose;
    }

    public AdFormat Format { get; }

    public string AdUnitId { get; }

    public AdCreative Creative { get; }

    /// <summary>Seconds before the close button shows (0: from the start).</summary>
    public double CloseDelaySeconds { get; }

    /// <summary>Seconds of a rewarded ad's countdown; 0 for the other formats.</summary>
    public double RewardSeconds { get; }

    /// <summary>The order of reward and close the network reports in.</summary>
    public RewardOrder RewardOrder { get; }

    /// <summary>True once the countdown has run out.</summary>
    public bool RewardEarned { get; private set; }

    /// <summary>True once closed.</summary>
    public bool Closed { get; private set; }

    /// <summary>The countdown ran out: the reward is earned (reported now or after the close, by the order).</summary>
    public void EarnReward()
    {
        if (Closed || RewardEarned || Format != AdFormat.Rewarded)
        {
            return;
        }
        RewardEarned = true;
        _onReward(this);
    }

    /// <summary>The player closed the ad.</summary>
    public void Close()
    {
        if (Closed)
        {
            return;
        }
        Closed = true;
        _onClose(this);
    }

    /// <summary>The player pressed the call to action: the creative's link opens.</summary>
    public void Click() => _network.OpenLink(Format, AdUnitId, Creative.Link);
}
