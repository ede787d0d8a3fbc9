namespace Quietbrook.Game.Gameplay;

/// <summary>Where the board stands in a level's life. Only the win looks at it.</summary>
public enum LevelStatus
{
    /// <summary>The board exists; no level has begun yet.</summary>
    LOAD = 0,

    /// <summary>A level is being played.</summary>
    PLAY = 1,

    /// <summary>The level just played has been won.</summary>
    WIN = 2,

    /// <summary>Kept for the saved meaning of the numbers; the board never enters it.</summary>
    LOOSE = 3,

    /// <summary>The options of the top panel are open.</summary>
    PAUSE = 4,
}
