namespace Quietbrook.Game.Analytics;

/// <summary>A named counter of what the player has done and seen.</summary>
public partial class AnalyticsParametr
{
    /// <summary>The counter's name, which is also its user-property name.</summary>
    public string? name;

    /// <summary>How many times it was raised.</summary>
    public int count;
}
