namespace Quietbrook.Desktop.Report;

/// <summary>
/// What the report shows, summed over every store read. Its size depends on the players, the levels
/// and the distinct ad units, error codes and offers, never on the number of events.
/// </summary>
internal sealed class ReportFigures
{
    /// <summary>More distinct names than this (offer ids, referrer sources, error codes) share one "(other)" row.</summary>
    public const int MaxKeys = 200;

    public const string Other = "(other)";

    public int Players;
    public long Events;
    public long Sessions;

    /// <summary>The earliest and latest event time, as the stores wrote them (UTC text).</summary>
    public string? First;
    public string? Last;

    /// <summary>Folders whose store could not be read, with why.</summary>
    public readonly List<(string path, string reason)> Unreadable = new();

    public readonly SortedDictionary<int, LevelFigures> Levels = new();

    /// <summary>Sessions by the number of levels played in them; the last bucket is "that many or more".</summary>
    public readonly long[] LevelsPerSession = new long[LevelsPerSessionBuckets];

    public const int LevelsPerSessionBuckets = 11;

    public readonly SortedDictionary<string, AdFigures> Ads = new(StringComparer.Ordinal);

    /// <summary>Players by their ads choice: "general" (npa 1), "personalised" (npa -1), "not asked".</summary>
    public readonly SortedDictionary<string, int> Consent = new(StringComparer.Ordinal);

    /// <summary>Finished postbacks by offer id.</summary>
    public readonly SortedDictionary<string, OfferFigures> Offers = new(StringComparer.Ordinal);

    /// <summary>Players by the "src" of their install referrer.</summary>
    public readonly SortedDictionary<string, int> Sources = new(StringComparer.Ordinal);

    public long InstallEvents;

    /// <summary>Players whose store records replies and failing lines; the others predate that.</summary>
    public int LinePlayers;

    /// <summary>Lines by level and line id. At most <see cref="MaxLines"/>; the rest are counted in <see cref="OtherLines"/>.</summary>
    public readonly SortedDictionary<(int level, int line), LineFigures> Lines = new();

    /// <summary>More distinct lines than this (a store is any SQLite file) are counted, not shown.</summary>
    public const int MaxLines = 1000;

    /// <summary>Reply and failure events at lines past <see cref="MaxLines"/>.</summary>
    public long OtherLines;

    /// <summary>Reply events without a readable level, line or right: counted, not placed.</summary>
    public long UnplacedReplies;

    public LevelFigures Level(int level)
    {
        if (!Levels.TryGetValue(level, out var f))
        {
            Levels[level] = f = new LevelFigures();
        }
        return f;
    }

    /// <summary>The line's figures, or null when the table is full and does not hold it.</summary>
    public LineFigures? Line(int level, int line)
    {
        if (!Lines.TryGetValue((level, line), out var f))
        {
            if (Lines.Count >= MaxLines)
            {
                return null;
            }
            Lines[(level, line)] = f = new LineFigures();
        }
        return f;
    }

    public AdFigures Ad(string format)
    {
        if (!Ads.TryGetValue(format, out var f))
        {
            Ads[format] = f = new AdFigures();
        }
        return f;
    }

    public OfferFigures Offer(string offerId)
    {
        var key = Bounded(Offers, offerId);
        if (!Offers.TryGetValue(key, out var f))
        {
            Offers[key] = f = new OfferFigures();
        }
        return f;
    }

    public void Count(SortedDictionary<string, int> table, string key, int n = 1)
    {
        key = Bounded(table, key);
        table[key] = table.GetValueOrDefault(key) + n;
    }

    public void Span(string? from, string? to)
    {
        if (from != null && (First == null || string.CompareOrdinal(from, First) < 0))
        {
            First = from;
        }
        if (to != null && (Last == null || string.CompareOrdinal(to, Last) > 0))
        {
            Last = to;
        }
    }

    /// <summary>The key itself while the table has room or already holds it, else <see cref="Other"/>.</summary>
    public static string Bounded<T>(SortedDictionary<string, T> table, string key) =>
        table.ContainsKey(key) || table.Count < MaxKeys ? key : Other;
}

/// <summary>One level's funnel: players (distinct stores) and events.</summary>
internal sealed class LevelFigures
{
    /// <summary>Players with any event of the level (started it); gave up: played it and never won it.</summary>
    public int StartedPlayers, WonPlayers, FailedPlayers, ContinuedPlayers, ReplayedPlayers, GaveUpPlayers;
    public long Starts, Wins, Failures, Continues, Replays;

    /// <summary>Seconds from the level's start in a session to its win in that session.</summary>
    public readonly List<double> WinSeconds = new();

    /// <summary>Plays of the level that came to an end: every win and every failure (a continue plays on from a failure).</summary>
    public long Plays => Wins + Failures;
}

/// <summary>
/// One line's replies: players (distinct stores) and events. A first try is a reply chosen when the
/// line is offered in the course of play; a retry is the same line offered again after a video.
/// </summary>
internal sealed class LineFigures
{
    /// <summary>Reached: chose a reply there or failed there. Rescued: failed there and later chose right there on a retry.</summary>
    public int ReachedPlayers, FailedPlayers, RescuedPlayers;
    public long FirstTries, FirstRight, RetryRight, Failures;

    /// <summary>First tries by the time taken to choose, in whole tenths of a second (the last bucket holds longer ones too).</summary>
    public readonly SortedDictionary<int, long> Hesitation = new();

    /// <summary>The skill label the right replies there carried, or null.</summary>
    public string? RightLabel;

    /// <summary>The tenth of a second past which a choice is counted in the last bucket.</summary>
    public const int MaxTenths = 6000;

    public long Timed => Hesitation.Values.Sum();
}

/// <summary>One ad format's steps, and its failures by stage and error code.</summary>
internal sealed class AdFigures
{
    public long Requests, Loads, ShowAsks, Shows, NotLoaded, Closes, Rewards, Clicks;

    /// <summary>Failures by "load", "show" and the SDK's error code.</summary>
    public readonly SortedDictionary<(string stage, long code), long> Failures = new();

    public long Failed => Failures.Values.Sum();
}

/// <summary>Finished postbacks of one offer id.</summary>
internal sealed class OfferFigures
{
    public long Complete, Error;

    public long Sent => Complete + Error;
}
