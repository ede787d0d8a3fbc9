namespace Quietbrook.Game.Core;

/// <summary>The player's text size for the chat and the answer buttons.</summary>
public enum TextSize
{
    Normal = 0,
    Large = 1,
    Larger = 2,
    Largest = 3,
}
