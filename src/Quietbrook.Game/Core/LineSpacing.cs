namespace Quietbrook.Game.Core;

/// <summary>The player's line spacing for every text that runs over more than one line.</summary>
public enum LineSpacing
{
    Normal = 0,
    Wide = 1,
    Wider = 2,
}
