namespace Quietbrook.Platform.Services.Ads;

/// <summary>The house network's knobs.</summary>
public sealed class HouseAdOptions
{
    /// <summary>How loads are answered.</summary>
    public HouseFillMode Mode { get; init; } = HouseFillMode.Fill;

    /// <summary>Seeds every draw: fills, errors, latencies, creatives.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Seconds a load takes; null draws 0.5 to 1.5 s per load.</summary>
    public double? LatencySeconds { get; init; }

    /// <summary>Order of a rewarded ad's reward and close.</summary>
    public RewardOrder RewardOrder { get; init; } = RewardOrder.RewardFirst;

    /// <summary>Seconds the SDK takes to initialise.</summary>
    public double InitDelaySeconds { get; init; } = 0.25;

    /// <summary>Seconds before an interstitial's close button shows.</summary>
    public double InterstitialCloseDelaySeconds { get; init; } = 2.0;

    /// <summary>Seconds a rewarded ad's countdown runs before the reward is earned.</summary>
    public double RewardSeconds { get; init; } = 5.0;

    /// <summary>Share of requests that fill in <see cref="HouseFillMode.Random"/>.</summary>
    public double RandomFillShare { get; init; } = 0.7;

    /// <summary>Share of shows that fail in <see cref="HouseFillMode.Random"/>.</summary>
    public double RandomShowFailShare { get; init; } = 0.1;
}
