namespace Quietbrook.Game.Analytics;

/// <summary>A named counter; saved with the profile (keys name, count).</summary>
public partial class AnalyticsParametr
{
    /// <summary>The counter's name, which is also its user-property name.</summary>
    public string? name;

    /// <summary>How many times it was raised.</summary>
    public int count;

    /// <summary>An empty counter, as the save loader builds it before filling in the saved keys.</summary>
    public AnalyticsParametr()
    {
    }

    /// <summary>A counter with its name and count.</summary>
    public AnalyticsParametr(string? name, int count)
    {
        this.name = name;
        this.count = count;
    }
}
