using System.Globalization;

namespace Quietbrook.Game.Gameplay;

/// <summary>A player bot's orders and its tally: how it picks, how far it goes, what came of it.</summary>
public sealed class AutoPlay
{
    /// <summary>The most levels played when not told otherwise.</summary>
    public const int DefaultMaxLevels = 20;

    /// <summary>Why the bot stopped at the last window: there were no more levels.</summary>
    public const string EndedByNoMoreLevels = "NoMoreLevels";

    /// <summary>Why the bot stopped: it had played as many levels as it was told.</summary>
    public const string EndedByMaxLevels = "max-levels";

    public AutoPlay(AutoPlayMode mode, int maxLevels = DefaultMaxLevels, float shortestPause = 0f, float longestPause = 0f)
    {
        if (maxLevels < 1)
        {
            throw new ArgumentException("option --max-levels needs at least 1");
        }
        this.mode = mode;
        this.maxLevels = maxLevels;
        this.shortestPause = Math.Max(0f, shortestPause);
        this.longestPause = Math.Max(this.shortestPause, longestPause);
    }

    /// <summary>Which reply it picks.</summary>
    public AutoPlayMode mode { get; }

    /// <summary>It stops after this many levels played (won or given up).</summary>
    public int maxLevels { get; }

    /// <summary>Seconds of real time it waits, at least and at most, before each press; 0 presses at once.</summary>
    public float shortestPause { get; }

    public float longestPause { get; }

    /// <summary>Levels won.</summary>
    public int levelsWon { get; internal set; }

    /// <summary>Levels failed and given up.</summary>
    public int levelsFailed { get; internal set; }

    /// <summary>Full-screen ads it saw (and closed).</summary>
    public int adsShown { get; internal set; }

    /// <summary>Lines answered.</summary>
    public int lines { get; internal set; }

    /// <summary>The notices it saw (such as the lose window's when no advertisement could be shown).</summary>
    public List<string> notices { get; } = new();

    /// <summary>True once it has stopped pressing.</summary>
    public bool finished => endedBy != null;

    /// <summary>Why it stopped, or null while it plays.</summary>
    public string? endedBy { get; internal set; }

    /// <summary>Levels played so far.</summary>
    public int levelsPlayed => levelsWon + levelsFailed;

    /// <summary>Reads the mode named on the command line.</summary>
    public static AutoPlayMode ParseMode(string? name) => name switch
    {
        "right" => AutoPlayMode.Right,
        "wrong" => AutoPlayMode.Wrong,
        "random" => AutoPlayMode.Random,
        _ => throw new ArgumentException($"option --autoplay needs right, wrong or random, not '{name}'"),
    };

    /// <summary>The one summary line of a finished run.</summary>
    public string Summary(double simulatedSeconds) => string.Create(CultureInfo.InvariantCulture,
        $"levels_won={levelsWon} levels_failed={levelsFailed} lines={lines} ads={adsShown} sim_s={simulatedSeconds:F3}");
}
