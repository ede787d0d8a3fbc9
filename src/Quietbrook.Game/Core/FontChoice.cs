namespace Quietbrook.Game.Core;

/// <summary>The face every text is set in: the game's own, or one made to be read easily.</summary>
public enum FontChoice
{
    Standard = 0,
    Legible = 1,
}
