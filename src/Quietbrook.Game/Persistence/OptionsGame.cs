namespace Quietbrook.Game.Persistence;

/// <summary>The player's sound options; saved with the profile (keys isPlaySound, isPlayMusick).</summary>
public class OptionsGame
{
    /// <summary>Sound effects on.</summary>
    public bool isPlaySound = true;

    /// <summary>Music on.</summary>
    public bool isPlayMusick = true;
}
