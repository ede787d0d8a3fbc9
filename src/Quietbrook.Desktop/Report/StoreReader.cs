using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Quietbrook.Game.Analytics;
using Quietbrook.Game.Content;
using Quietbrook.Platform.Services;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Desktop.Report;

/// <summary>
/// Reads one player's folder into the report's figures: its analytics store through a read-only
/// connection (the game may be running on it), and its ads choice from prefs.json. The counting is
/// done by SQLite; only the level starts and wins are streamed, a row at a time.
/// </summary>
internal static class StoreReader
{
    /// <summary>A pause longer than this between two events starts a new session.</summary>
    public static readonly TimeSpan SessionGap = TimeSpan.FromMinutes(30);

    /// <summary>Levels outside 1 to this are not levels the game could have logged; they are left out.</summary>
    public const int MaxLevel = 999;

    /// <summary>What each ad event counts, by its name.</summary>
    internal static readonly IReadOnlyDictionary<string, (string format, string step)> AdSteps = new Dictionary<string, (string, string)>(StringComparer.Ordinal)
    {
        [AnalyticsEvents.LoadInterstitialAd] = (AdFormats.Interstitial, "request"),
        [AnalyticsEvents.SuccessLoadInterstitialAd] = (AdFormats.Interstitial, "load"),
        [AnalyticsEvents.FailedLoadInterstitialAd] = (AdFormats.Interstitial, "failed load"),
        [AnalyticsEvents.ShowInterstitialAd] = (AdFormats.Interstitial, "show ask"),
        [AnalyticsEvents.IsloadedFalseInterstitialAd] = (AdFormats.Interstitial, "not loaded"),
        [AnalyticsEvents.SuccessShowInterstitialAd] = (AdFormats.Interstitial, "show"),
        [AnalyticsEvents.FailedShowInterstitialAd] = (AdFormats.Interstitial, "failed show"),
        [AnalyticsEvents.ClosedInterstitialAd] = (AdFormats.Interstitial, "close"),
        [AnalyticsEvents.LoadRewardedAd] = (AdFormats.Rewarded, "request"),
        [AnalyticsEvents.SuccessLoadRewardedAd] = (AdFormats.Rewarded, "load"),
        [AnalyticsEvents.FailedLoadRewardedAd] = (AdFormats.Rewarded, "failed load"),
        [AnalyticsEvents.ShowRewardedAd] = (AdFormats.Rewarded, "show ask"),
        [AnalyticsEvents.IsloadedFalseRewardedAd] = (AdFormats.Rewarded, "not loaded"),
        [AnalyticsEvents.SuccessShowRewardedAd] = (AdFormats.Rewarded, "show"),
        [AnalyticsEvents.FailedShowRewardedAd] = (AdFormats.Rewarded, "failed show"),
        [AnalyticsEvents.ClosedRewardedAd] = (AdFormats.Rewarded, "close"),
        [AnalyticsEvents.UserEarnedRewardedAd] = (AdFormats.Rewarded, "reward"),
        [AnalyticsEvents.LoadAppOpenAd] = (AdFormats.AppOpen, "request"),
        [AnalyticsEvents.FailedLoadAppOpenAd] = (AdFormats.AppOpen, "failed load"),
        [AnalyticsEvents.ShowAppOpenAd] = (AdFormats.AppOpen, "show"),
        [AnalyticsEvents.FailedPresentAppOpenAd] = (AdFormats.AppOpen, "failed show"),
        [AnalyticsEvents.LoadBannerAd] = (AdFormats.Banner, "request"),
        [AnalyticsEvents.SuccessLoadBannerAd] = (AdFormats.Banner, "load"),
        [AnalyticsEvents.FailedLoadBannerAd] = (AdFormats.Banner, "failed load"),
        [AnalyticsEvents.ClickedBannerAd] = (AdFormats.Banner, "click"),
        [AnalyticsEvents.LoadNativeAd] = (AdFormats.Native, "request"),
        [AnalyticsEvents.SuccessLoadNativeAd] = (AdFormats.Native, "load"),
        [AnalyticsEvents.FailedLoadNativeAd] = (AdFormats.Native, "failed load"),
    };

    private static readonly string[] LevelFlow =
    [
        AnalyticsEvents.LevelStart, AnalyticsEvents.LevelWin, AnalyticsEvents.LevelFailed,
        AnalyticsEvents.LevelContinue, AnalyticsEvents.LevelReplay,
    ];

    // The first parameter of that name of the row's event: a store may hold the same name twice.
    private const string LevelOf = """
        (SELECT CASE p.type WHEN 'integer' THEN p.int_value ELSE p.text_value END FROM event_parameters p
         WHERE p.event_id = e.id AND p.name = 'level' ORDER BY p.position LIMIT 1)
        """;

    // The same as a whole number, or NULL where a text level is not one: rows stream without a
    // string or a box apiece.
    private const string LevelNumberOf = """
        (SELECT CASE WHEN p.type = 'integer' THEN p.int_value
                     WHEN p.text_value <> '' AND p.text_value NOT GLOB '*[^0-9]*' AND length(p.text_value) < 10 THEN CAST(p.text_value AS INTEGER) END
         FROM event_parameters p WHERE p.event_id = s.id AND p.name = 'level' ORDER BY p.position LIMIT 1)
        """;

    /// <summary>
    /// Adds one player's folder to the figures. Returns null when it was read, or why it could not
    /// be (the figures are then left as they were).
    /// </summary>
    public static string? Read(string folder, ReportFigures figures)
    {
        var path = Path.Combine(folder, AnalyticsStore.FileName);
        var player = new PlayerFigures();
        try
        {
            RegularFile.Check(path);
            using var db = new SqliteConnection(AnalyticsStore.ReadOnlyConnectionString(path, 5));
            db.Open();
            Execute(db, null, "PRAGMA query_only = ON");
            // One read transaction: every figure of this player comes from the same moment, while
            // the game, if it is running, goes on writing.
            using var tx = db.BeginTransaction(deferred: true);
            ReadTotals(db, tx, player);
            ReadEventCounts(db, tx, player);
            ReadLevels(db, tx, player);
            ReadAdFailures(db, tx, player);
            ReadOffers(db, tx, player);
            ReadSessions(db, tx, player);
            ReadReplies(db, tx, player);
            player.Source = Scalar(db, tx, "SELECT value FROM user_properties WHERE name = 'src'") as string;
        }
        catch (SqliteException e)
        {
            return $"not a readable analytics store: {e.Message}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
        player.AddTo(figures, Consent(folder));
        return null;
    }

    /// <summary>The player's ads choice as prefs.json keeps it ("npa": 1 general, -1 personalised).</summary>
    public static string Consent(string folder)
    {
        var path = Path.Combine(folder, "prefs.json");
        try
        {
            if (!File.Exists(path))
            {
                return Consents.NotAsked;
            }
            RegularFile.Check(path);
            if (new FileInfo(path).Length > 1 << 20)
            {
                return Consents.Unreadable;
            }
            using var doc = JsonDocument.Parse(RegularFile.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("npa", out var npa))
            {
                return Consents.NotAsked;
            }
            return npa.ValueKind == JsonValueKind.Number && npa.TryGetInt32(out var v)
                ? v switch { 1 => Consents.General, -1 => Consents.Personalised, 0 => Consents.NotAsked, _ => Consents.Unreadable }
                : Consents.Unreadable;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return Consents.Unreadable;
        }
    }

    private static void ReadTotals(SqliteConnection db, SqliteTransaction tx, PlayerFigures player)
    {
        using var cmd = Command(db, tx, "SELECT COUNT(*), MIN(time), MAX(time) FROM events");
        using var r = cmd.ExecuteReader();
        r.Read();
        player.Events = r.GetInt64(0);
        player.First = r.IsDBNull(1) ? null : Text(r, 1);
        player.Last = r.IsDBNull(2) ? null : Text(r, 2);
    }

    private static void ReadEventCounts(SqliteConnection db, SqliteTransaction tx, PlayerFigures player)
    {
        using var cmd = Command(db, tx, "SELECT name, COUNT(*) FROM events GROUP BY name");
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            var name = r.IsDBNull(0) ? "" : Text(r, 0);
            var n = r.GetInt64(1);
            if (AdSteps.TryGetValue(name, out var step) && !step.step.StartsWith("failed", StringComparison.Ordinal))
            {
                player.AdSteps[(step.format, step.step)] = n;
            }
            else if (name == AnalyticsEvents.install_event)
            {
                player.InstallEvents = n;
            }
        }
    }

    private static void ReadLevels(SqliteConnection db, SqliteTransaction tx, PlayerFigures player)
    {
        using var cmd = Command(db, tx, $"SELECT e.name, {LevelOf} AS level, COUNT(*) FROM events e WHERE e.name IN ({In(LevelFlow)}) GROUP BY 1, 2");
        Bind(cmd, LevelFlow);
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            if (LevelNumber(r, 1) is int level)
            {
                var key = (Text(r, 0), level);
                player.LevelEvents[key] = player.LevelEvents.GetValueOrDefault(key) + r.GetInt64(2);
            }
        }
    }

    private static void ReadAdFailures(SqliteConnection db, SqliteTransaction tx, PlayerFigures player)
    {
        var names = AdSteps.Where(s => s.Value.step.StartsWith("failed", StringComparison.Ordinal)).Select(s => s.Key).ToArray();
        using var cmd = Command(db, tx, $"""
            SELECT e.name, (SELECT CASE p.type WHEN 'integer' THEN p.int_value ELSE p.text_value END FROM event_parameters p
                            WHERE p.event_id = e.id AND p.name = 'ErrorCodeAd' ORDER BY p.position LIMIT 1), COUNT(*)
            FROM events e WHERE e.name IN ({In(names)}) GROUP BY 1, 2
            """);
        Bind(cmd, names);
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            var (format, step) = AdSteps[Text(r, 0)];
            // A code that is missing or not a number is counted under -1, so no failure goes uncounted.
            var code = r.IsDBNull(1) ? -1 : long.TryParse(Convert.ToString(r.GetValue(1), CultureInfo.InvariantCulture), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var c) ? c : -1;
            var key = (format, step["failed ".Length..], code);
            player.AdFailures[key] = player.AdFailures.GetValueOrDefault(key) + r.GetInt64(2);
        }
    }

    private static void ReadOffers(SqliteConnection db, SqliteTransaction tx, PlayerFigures player)
    {
        string[] names = [AnalyticsEvents.OfferPayComplete, AnalyticsEvents.OfferPayError];
        using var cmd = Command(db, tx, $"""
            SELECT e.name, (SELECT p.text_value FROM event_parameters p
                            WHERE p.event_id = e.id AND p.name = 'offerId' ORDER BY p.position LIMIT 1), COUNT(*)
            FROM events e WHERE e.name IN ({In(names)}) GROUP BY 1, 2
            """);
        Bind(cmd, names);
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            var key = (Text(r, 0) == AnalyticsEvents.OfferPayComplete, r.IsDBNull(1) ? "(no offer id)" : Text(r, 1));
            player.Offers[key] = player.Offers.GetValueOrDefault(key) + r.GetInt64(2);
        }
    }

    /// <summary>
    /// Sessions (a pause of more than <see cref="SessionGap"/> between events starts one), the
    /// levels played in each, and the time from a level's start to its win in the same session. A
    /// level starts at its first "LevelStart" in the session or, where the game went straight on
    /// without one, at the win of the level before. Every event streams by, as three numbers and
    /// in order, with nothing kept but the session at hand (SQLite's window functions did the same
    /// four times slower).
    /// </summary>
    private static void ReadSessions(SqliteConnection db, SqliteTransaction tx, PlayerFigures player)
    {
        using var cmd = Command(db, tx, $"""
            SELECT julianday(s.time),
                   CASE WHEN s.name IN ({In(LevelFlow)}) THEN CASE s.name WHEN $start THEN 0 WHEN $win THEN 1 ELSE 2 END ELSE -1 END AS kind,
                   CASE WHEN s.name IN ({In(LevelFlow)}) THEN {LevelNumberOf} END
            FROM events s ORDER BY s.id
            """);
        Bind(cmd, LevelFlow);
        cmd.Parameters.AddWithValue("$start", AnalyticsEvents.LevelStart);
        cmd.Parameters.AddWithValue("$win", AnalyticsEvents.LevelWin);
        using var r = cmd.ExecuteReader();
        var gap = SessionGap.TotalDays;
        var first = true;
        double? previous = null;
        var played = new HashSet<int>();
        // When each level began in this session, and whether that was a start of its own.
        var began = new Dictionary<int, (double jd, bool started)>();
        while (r.Read())
        {
            double? jd = r.IsDBNull(0) ? null : r.GetDouble(0);
            // An event without a readable time belongs to the session it stands in.
            if (first || jd - previous > gap)
            {
                if (!first)
                {
                    player.SessionEnded(played.Count);
                }
                first = false;
                played.Clear();
                began.Clear();
            }
            previous = jd;
            var kind = r.GetInt64(1);
            if (kind < 0 || r.IsDBNull(2) || r.GetInt64(2) is not (>= 1 and <= MaxLevel))
            {
                continue;
            }
            var level = (int)r.GetInt64(2);
            played.Add(level);
            if (jd is not double t)
            {
                continue;
            }
            if (kind == 0)
            {
                if (!began.TryGetValue(level, out var b) || !b.started)
                {
                    began[level] = (t, true);
                }
            }
            else if (kind == 1)
            {
                if (began.Remove(level, out var b))
                {
                    // Julian days carry about a millisecond: no more is claimed.
                    var seconds = Math.Round((t - b.jd) * 86400, 3);
                    if (seconds >= 0)
                    {
                        player.WinSeconds.Add((level, seconds));
                    }
                }
                if (level < MaxLevel)
                {
                    began.TryAdd(level + 1, (t, false));
                }
            }
        }
        if (!first)
        {
            player.SessionEnded(played.Count);
        }
    }

    /// <summary>Line ids outside 1 to this are not lines of a script; they are left out.</summary>
    public const int MaxLine = 99_999;

    // The parameters a reply or a failure carries, as the numbers the stream below reads them by.
    private static readonly string[] ReplyParameters =
    [
        AnalyticsEvents.ParameterLevel, AnalyticsEvents.ParameterLine, AnalyticsEvents.ParameterRight,
        AnalyticsEvents.ParameterLabel, AnalyticsEvents.ParameterMs, AnalyticsEvents.ParameterRetry,
    ];

    /// <summary>The labels a reply may carry; anything else is read as no label.</summary>
    private static readonly string[] Labels = [.. ReplyLabels.AllSkills, .. ReplyLabels.AllErrors];

    /// <summary>
    /// Every parameter of every reply chosen and every failure, in order, as two numbers a row: the
    /// event, which parameter it is and whether the event is a reply, packed in one; the value (a
    /// label as its place in <see cref="Labels"/>, -1 for none of them; long.MinValue where a
    /// number is not one) in the other. The first parameter of each name counts, as everywhere in
    /// the report. A million events give some millions of rows, so each costs as little as can be:
    /// no text, no null, no box.
    /// </summary>
    private static void ReadReplies(SqliteConnection db, SqliteTransaction tx, PlayerFigures player)
    {
        var names = ReplyParameters.Select((_, i) => $"$p{i}").ToArray();
        var nameCase = string.Join(" ", names.Select((n, i) => $"WHEN {n} THEN {(i << 1).ToString(CultureInfo.InvariantCulture)}"));
        var labelCase = string.Join(" ", Labels.Select((_, i) => $"WHEN $l{i} THEN {i.ToString(CultureInfo.InvariantCulture)}"));
        using var cmd = Command(db, tx, $"""
            SELECT (p.event_id << 4) | CASE p.name {nameCase} END | (e.name = $reply),
                   CASE WHEN p.name = $p{LabelParameter} THEN CASE WHEN p.type = 'text' THEN CASE p.text_value {labelCase} ELSE -1 END ELSE -1 END
                        WHEN p.type = 'integer' THEN p.int_value
                        WHEN p.text_value <> '' AND p.text_value NOT GLOB '*[^0-9]*' AND length(p.text_value) < 10 THEN CAST(p.text_value AS INTEGER)
                        ELSE -9223372036854775807 - 1 END
            FROM event_parameters p JOIN events e ON e.id = p.event_id
            WHERE p.name IN ({string.Join(", ", names)}) AND e.name IN ($reply, $failed)
            ORDER BY p.event_id, p.position
            """);
        cmd.Parameters.AddWithValue("$reply", AnalyticsEvents.ReplyChosen);
        cmd.Parameters.AddWithValue("$failed", AnalyticsEvents.LevelFailed);
        for (var i = 0; i < names.Length; i++)
        {
            cmd.Parameters.AddWithValue(names[i], ReplyParameters[i]);
        }
        for (var i = 0; i < Labels.Length; i++)
        {
            cmd.Parameters.AddWithValue($"$l{i}", Labels[i]);
        }
        using var r = cmd.ExecuteReader();
        long current = 0;
        var started = false;
        var reply = false;
        // The first value of each parameter in the event at hand; null where it has none (yet).
        var values = new long?[ReplyParameters.Length];
        void Ended()
        {
            if (started)
            {
                var label = values[LabelParameter] is long l && l >= 0 && l < Labels.Length ? Labels[l] : null;
                player.Reply(reply, values, label);
            }
        }
        while (r.Read())
        {
            var key = r.GetInt64(0);
            var id = key >> 4;
            if (!started || id != current)
            {
                Ended();
                started = true;
                current = id;
                reply = (key & 1) == 1;
                Array.Clear(values);
            }
            var which = (int)(key >> 1) & 7;
            values[which] ??= r.GetInt64(1);
        }
        Ended();
    }

    private const int LabelParameter = 3;

    private static int? LevelNumber(SqliteDataReader r, int column)
    {
        if (r.IsDBNull(column))
        {
            return null;
        }
        var value = r.GetValue(column);
        long n;
        if (value is long l)
        {
            n = l;
        }
        else if (!long.TryParse(Convert.ToString(value, CultureInfo.InvariantCulture), NumberStyles.None, CultureInfo.InvariantCulture, out n))
        {
            return null;
        }
        return n is >= 1 and <= MaxLevel ? (int)n : null;
    }

    private static string Text(SqliteDataReader r, int column) => Convert.ToString(r.GetValue(column), CultureInfo.InvariantCulture) ?? "";

    private static string In(string[] names) => string.Join(", ", names.Select((_, i) => $"$n{i}"));

    private static void Bind(SqliteCommand cmd, string[] names)
    {
        for (var i = 0; i < names.Length; i++)
        {
            cmd.Parameters.AddWithValue($"$n{i}", names[i]);
        }
    }

    private static SqliteCommand Command(SqliteConnection db, SqliteTransaction? tx, string sql)
    {
        var cmd = db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        return cmd;
    }

    private static void Execute(SqliteConnection db, SqliteTransaction? tx, string sql)
    {
        using var cmd = Command(db, tx, sql);
        cmd.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection db, SqliteTransaction tx, string sql)
    {
        using var cmd = Command(db, tx, sql);
        return cmd.ExecuteScalar();
    }

    /// <summary>One player's figures, kept apart until the whole store has been read.</summary>
    private sealed class PlayerFigures
    {
        public long Events;
        public string? First, Last, Source;
        public long InstallEvents, Sessions;
        public readonly Dictionary<(string format, string step), long> AdSteps = new();
        public readonly Dictionary<(string format, string stage, long code), long> AdFailures = new();
        public readonly Dictionary<(string name, int level), long> LevelEvents = new();
        public readonly Dictionary<(bool complete, string offerId), long> Offers = new();
        public readonly List<(int level, double seconds)> WinSeconds = new();
        public readonly long[] LevelsPerSession = new long[ReportFigures.LevelsPerSessionBuckets];
        public readonly Dictionary<(int level, int line), LineTally> Lines = new();
        public bool RecordsLines;
        public long UnplacedReplies, OtherLines;

        /// <summary>
        /// One reply chosen or one failure, from its parameters in the order of ReplyParameters
        /// (long.MinValue where a value is not a number) and the reply's label.
        /// </summary>
        public void Reply(bool chosen, long?[] values, string? label)
        {
            var (level, line, right, ms, retry) = (values[0], values[1], values[2], values[4], values[5]);
            if (!chosen && line == null)
            {
                // A failure from before the game named its line: the level's count holds it.
                return;
            }
            RecordsLines = true;
            if (level is not (>= 1 and <= MaxLevel) || line is not (>= 1 and <= MaxLine) || (chosen && right is not (0 or 1)))
            {
                UnplacedReplies += chosen ? 1 : 0;
                return;
            }
            var key = ((int)level, (int)line);
            if (!Lines.TryGetValue(key, out var t))
            {
                if (Lines.Count >= ReportFigures.MaxLines)
                {
                    OtherLines++;
                    return;
                }
                Lines[key] = t = new LineTally();
            }
            if (!chosen)
            {
                t.Failures++;
                return;
            }
            if (right == 1 && t.RightLabel == null && ReplyLabels.IsSkill(label))
            {
                t.RightLabel = label;
            }
            if (retry == 1)
            {
                t.RetryRight += right == 1 ? 1 : 0;
                return;
            }
            t.FirstTries++;
            t.FirstRight += right == 1 ? 1 : 0;
            if (ms is >= 0)
            {
                var tenths = (int)Math.Min(ms.Value / 100, LineFigures.MaxTenths);
                t.Hesitation[tenths] = t.Hesitation.GetValueOrDefault(tenths) + 1;
            }
        }

        public void SessionEnded(int plays)
        {
            Sessions++;
            LevelsPerSession[Math.Min(plays, LevelsPerSession.Length - 1)]++;
        }

        public void AddTo(ReportFigures f, string consent)
        {
            f.Players++;
            f.Events += Events;
            f.Sessions += Sessions;
            f.InstallEvents += InstallEvents;
            f.Span(First, Last);
            for (var i = 0; i < LevelsPerSession.Length; i++)
            {
                f.LevelsPerSession[i] += LevelsPerSession[i];
            }
            foreach (var ((format, step), n) in AdSteps)
            {
                var ad = f.Ad(format);
                switch (step)
                {
                    case "request": ad.Requests += n; break;
                    case "load": ad.Loads += n; break;
                    case "show ask": ad.ShowAsks += n; break;
                    case "not loaded": ad.NotLoaded += n; break;
                    case "show": ad.Shows += n; break;
                    case "close": ad.Closes += n; break;
                    case "reward": ad.Rewards += n; break;
                    case "click": ad.Clicks += n; break;
                }
            }
            foreach (var ((format, stage, code), n) in AdFailures)
            {
                var failures = f.Ad(format).Failures;
                var key = (stage, code);
                if (failures.ContainsKey(key) || failures.Count < ReportFigures.MaxKeys)
                {
                    failures[key] = failures.GetValueOrDefault(key) + n;
                }
                else
                {
                    failures[(stage, long.MinValue)] = failures.GetValueOrDefault((stage, long.MinValue)) + n;
                }
            }
            foreach (var level in LevelEvents.Keys.Select(k => k.level).Distinct())
            {
                long Count(string name) => LevelEvents.GetValueOrDefault((name, level));
                var l = f.Level(level);
                var (starts, wins, failures, continues, replays) = (Count(AnalyticsEvents.LevelStart), Count(AnalyticsEvents.LevelWin),
                    Count(AnalyticsEvents.LevelFailed), Count(AnalyticsEvents.LevelContinue), Count(AnalyticsEvents.LevelReplay));
                l.Starts += starts;
                l.Wins += wins;
                l.Failures += failures;
                l.Continues += continues;
                l.Replays += replays;
                // Played: any event of the level, since the game logs no start where it goes straight on to the next.
                var playedIt = starts + wins + failures + continues + replays > 0;
                l.StartedPlayers += playedIt ? 1 : 0;
                l.WonPlayers += wins > 0 ? 1 : 0;
                l.FailedPlayers += failures > 0 ? 1 : 0;
                l.ContinuedPlayers += continues > 0 ? 1 : 0;
                l.ReplayedPlayers += replays > 0 ? 1 : 0;
                l.GaveUpPlayers += playedIt && wins == 0 ? 1 : 0;
            }
            foreach (var (level, seconds) in WinSeconds)
            {
                f.Level(level).WinSeconds.Add(seconds);
            }
            foreach (var ((complete, offerId), n) in Offers)
            {
                var o = f.Offer(offerId);
                if (complete)
                {
                    o.Complete += n;
                }
                else
                {
                    o.Error += n;
                }
            }
            f.LinePlayers += RecordsLines ? 1 : 0;
            f.UnplacedReplies += UnplacedReplies;
            f.OtherLines += OtherLines;
            foreach (var ((level, line), t) in Lines)
            {
                if (f.Line(level, line) is not LineFigures l)
                {
                    f.OtherLines += t.FirstTries + t.Failures;
                    continue;
                }
                l.ReachedPlayers++;
                l.FailedPlayers += t.Failures > 0 ? 1 : 0;
                l.RescuedPlayers += t.Failures > 0 && t.RetryRight > 0 ? 1 : 0;
                l.FirstTries += t.FirstTries;
                l.FirstRight += t.FirstRight;
                l.RetryRight += t.RetryRight;
                l.Failures += t.Failures;
                l.RightLabel ??= t.RightLabel;
                foreach (var (tenths, n) in t.Hesitation)
                {
                    l.Hesitation[tenths] = l.Hesitation.GetValueOrDefault(tenths) + n;
                }
            }
            f.Count(f.Sources, string.IsNullOrEmpty(Source) ? Sources.None : Source);
            f.Count(f.Consent, consent);
        }
    }
}

/// <summary>One line's replies and failures in one store.</summary>
internal sealed class LineTally
{
    public long FirstTries, FirstRight, RetryRight, Failures;
    public string? RightLabel;
    public readonly Dictionary<int, long> Hesitation = new();
}

/// <summary>The ad formats as the report names them.</summary>
internal static class AdFormats
{
    public const string Interstitial = "interstitial";
    public const string Rewarded = "rewarded";
    public const string AppOpen = "app-open";
    public const string Banner = "banner";
    public const string Native = "native";

    public static readonly string[] All = [Interstitial, Rewarded, AppOpen, Banner, Native];
}

/// <summary>The ads choice a player made on the consent window, as the report names it.</summary>
internal static class Consents
{
    public const string General = "general (npa 1)";
    public const string Personalised = "personalised (npa -1)";
    public const string NotAsked = "not asked yet";
    public const string Unreadable = "prefs.json unreadable";
}

/// <summary>Referrer sources.</summary>
internal static class Sources
{
    /// <summary>The store keeps a referrer's src only for offer-wall installs.</summary>
    public const string None = "no src recorded (organic or other)";
}
