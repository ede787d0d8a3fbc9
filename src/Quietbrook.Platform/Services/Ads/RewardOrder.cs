namespace Quietbrook.Platform.Services.Ads;

/// <summary>In which order a rewarded ad reports the reward and the close.</summary>
public enum RewardOrder
{
    /// <summary>The reward when the countdown ends, the close when the player closes.</summary>
    RewardFirst,

    /// <summary>The close first, then the reward earned during the countdown.</summary>
    CloseFirst,

    /// <summary>As <see cref="RewardFirst"/>; a bot closes before the countdown ends and earns nothing.</summary>
    EarlyClose,
}
