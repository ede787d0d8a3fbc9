using Quietbrook.Game.Analytics;

namespace Quietbrook.Game.Persistence;

/// <summary>
/// The saved profile. Its fields are the save file's keys in this order; every field starts empty,
/// so a key missing from a file leaves it empty.
/// </summary>
public class UserProfileCordova
{
    /// <summary>The level the player plays next.</summary>
    public int level;

    /// <summary>Referrer data, offers and counters.</summary>
    public ReffererInfo? reffererInfo;

    /// <summary>Sound options.</summary>
    public OptionsGame? options;
}
