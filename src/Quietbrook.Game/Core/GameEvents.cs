namespace Quietbrook.Game.Core;

/// <summary>Names of the game's global events. Some are raised by nothing; the names stay because listeners and tools refer to them.</summary>
public static class GameEvents
{
    public const string ENEMY_DIE = "EnemyDie";
    public const string HERO_DIE = "HeroDie";

    /// <summary>A queued window has finished closing; the pop-up manager shows the next one.</summary>
    public const string CLOSE_PANEL = "ClosePanel";

    /// <summary>The player watched the rewarded video after a failure.</summary>
    public const string CONTINUE = "Continue";

    /// <summary>The win window asks for the next level.</summary>
    public const string NEXT_LEVEL = "NextLevel";

    public const string LEVEL_PLAY = "LevelPlay";
    public const string LEVEL_STOP = "LevelStop";
    public const string HIDE_UI = "hideUI";
    public const string SHOW_UI = "showUI";

    /// <summary>The music was switched on or off (spelling kept: listeners match the exact name).</summary>
    public const string MUSIC_SWITCH = "musiceSwitch";

    /// <summary>The sound effects were switched on or off.</summary>
    public const string SOUND_SWITCH = "soundSwitch";

    /// <summary>The player refused to continue after a failure; the level is replayed.</summary>
    public const string ONNOTHNAKS = "ONNOTHANKS";

    /// <summary>The offer window is done; the next level may load.</summary>
    public const string LOADNEXTLEVEL = "loadnextlevel";
}
