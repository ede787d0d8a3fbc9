namespace Quietbrook.Game.Analytics;

/// <summary>Install-referrer data, offers and counters.</summary>
public class ReffererInfo
{
    /// <summary>Pushes the referrer's user properties to analytics.</summary>
    public void setUserProperties()
    {
    }
}
