using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.Services;

/// <summary>
/// The desktop's analytics client: a SQLite file in the data directory that holds every event with
/// its time, name and typed parameters, the user id and the user properties, for any SQLite tool to
/// read. Names and values are always bound as SQL parameters, never written into SQL text.
/// Main thread only, like every caller of the client.
/// </summary>
/// <remarks>
/// Until the readiness check has opened the file and collection is switched on, events wait in
/// memory (up to <see cref="MaxPendingEvents"/>) and the latest user id and properties are kept,
/// so nothing logged during start-up is lost. Once a check has failed, events are dropped.
/// </remarks>
public sealed class AnalyticsStore : IAnalyticsClient, IDisposable
{
    /// <summary>The store's file name in the data directory.</summary>
    public const string FileName = "analytics.db";

    /// <summary>The layout version written to PRAGMA user_version.</summary>
    public const int SchemaVersion = 1;

    /// <summary>Events held in memory while the store is not yet open or collection is off.</summary>
    public const int MaxPendingEvents = 1000;

    /// <summary>
    /// Free space the store leaves on the disk for the save: below it, events are dropped instead
    /// of written. The save and its copies take a few kilobytes, and one write may grow the store by
    /// a whole write-ahead log when it is moved in; a won level is worth more than any event.
    /// </summary>
    public const long ReserveBytes = 160 * 1024;

    /// <summary>The most the store's file may hold; past it the oldest events are dropped.</summary>
    public const long MaxStoreBytes = 16 * 1024 * 1024;

    // Pages the write-ahead log may gather before they are moved into the store, and the size it is
    // cut back to then: without both it grows to megabytes and stays that size.
    private const int CheckpointPages = 16;
    private const long WalSizeLimit = 64 * 1024;

    // How many writes pass between two looks at the store's size.
    private const int WritesPerSizeCheck = 50;

    /// <summary>The tables, created when missing. Kept readable: plain columns, UTC text times.</summary>
    public const string Schema = """
        CREATE TABLE IF NOT EXISTS events (
            id       INTEGER PRIMARY KEY AUTOINCREMENT,
            time     TEXT NOT NULL,
            name     TEXT NOT NULL,
            user_id  TEXT
        );
        CREATE TABLE IF NOT EXISTS event_parameters (
            event_id    INTEGER NOT NULL REFERENCES events(id) ON DELETE CASCADE,
            position    INTEGER NOT NULL,
            name        TEXT NOT NULL,
            type        TEXT NOT NULL CHECK (type IN ('text', 'integer')),
            text_value  TEXT,
            int_value   INTEGER,
            PRIMARY KEY (event_id, position),
            CHECK ((type = 'text' AND text_value IS NOT NULL AND int_value IS NULL)
                OR (type = 'integer' AND int_value IS NOT NULL AND text_value IS NULL))
        );
        CREATE TABLE IF NOT EXISTS user_properties (
            name     TEXT PRIMARY KEY,
            value    TEXT NOT NULL,
            updated  TEXT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS user (
            id       INTEGER PRIMARY KEY CHECK (id = 1),
            user_id  TEXT,
            updated  TEXT NOT NULL
        );
        """;

    private readonly MainThreadDispatcher _dispatcher;
    private readonly TimeProvider _clock;
    private readonly List<PendingEvent> _pending = new();
    private readonly Dictionary<string, PropertyValue> _properties = new(StringComparer.Ordinal);
    private readonly HashSet<string> _dirtyProperties = new(StringComparer.Ordinal);
    private SqliteConnection? _db;
    private bool _failed;
    private bool _collecting;
    private bool _disposed;
    private bool _overflowReported;
    private string? _userId;
    private bool _userIdSet;
    private string _userIdTime = "";
    private bool _userIdDirty;
    private bool _roomReported;
    // Set while the store waits for room to open: nothing is created on a disk the save needs.
    private bool _waitingForRoom;
    private bool _capReported;
    private int _writesSinceSizeCheck;

    /// <param name="path">The database file; its folder is created when missing.</param>
    /// <param name="dispatcher">Where the readiness continuation is delivered.</param>
    /// <param name="clock">The clock for event times (tests fix it).</param>
    public AnalyticsStore(string path, MainThreadDispatcher dispatcher, TimeProvider? clock = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        _dispatcher = dispatcher;
        _clock = clock ?? TimeProvider.System;
        freeBytes = () => FreeBytesAt(System.IO.Path.GetDirectoryName(this.Path)!);
    }

    /// <summary>The free space on the store's disk, or null where it cannot be told (tests give their own).</summary>
    internal Func<long?> freeBytes { get; init; }

    /// <summary>The store's size cap; <see cref="MaxStoreBytes"/> unless a test sets a smaller one.</summary>
    internal long maxBytes { get; init; } = MaxStoreBytes;

    /// <summary>The store in a data directory, under <see cref="FileName"/>.</summary>
    public static AnalyticsStore InDataDirectory(string dataDirectory, MainThreadDispatcher dispatcher, TimeProvider? clock = null) =>
        new(System.IO.Path.Combine(dataDirectory, FileName), dispatcher, clock);

    /// <summary>The database file.</summary>
    public string Path { get; }

    /// <summary>True while the file is open.</summary>
    public bool IsOpen => _db != null;

    /// <summary>True while events are written to the file.</summary>
    public bool IsCollecting => _collecting && _db != null;

    /// <summary>Events waiting in memory for the store to open and collection to start.</summary>
    public int PendingEvents => _pending.Count;

    /// <inheritdoc />
    public void CheckAndFixDependencies(Action<DependencyStatus> continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        var status = Open();
        _dispatcher.Post(() => continuation(status));
    }

    /// <inheritdoc />
    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        _collecting = enabled;
        if (IsCollecting)
        {
            Flush();
        }
    }

    /// <inheritdoc />
    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        if (_failed || _disposed)
        {
            return;
        }
        if (_waitingForRoom && !OpenOnceThereIsRoom())
        {
            return;
        }
        var ev = new PendingEvent(Now(), name, _userId, parameters?.ToArray() ?? []);
        if (!IsCollecting)
        {
            Hold(ev);
            return;
        }
        Write(tx => InsertEvent(tx, ev), $"event '{name}'");
    }

    /// <inheritdoc />
    public void SetUserId(string? userId)
    {
        if (_disposed || (_userIdSet && _userId == userId))
        {
            return;
        }
        _userIdSet = true;
        _userId = userId;
        _userIdTime = Now();
        _userIdDirty = true;
        if (IsCollecting)
        {
            Flush();
        }
    }

    /// <inheritdoc />
    public void SetUserProperty(string name, string? value)
    {
        if (_disposed)
        {
            return;
        }
        if (_properties.TryGetValue(name, out var old) && old.Value == value)
        {
            // Pushed before every event: only changes reach the file.
            return;
        }
        _properties[name] = new PropertyValue(value, Now());
        _dirtyProperties.Add(name);
        if (IsCollecting)
        {
            Flush();
        }
    }

    /// <summary>Closes the file. Events still waiting in memory are dropped.</summary>
    public void Dispose()
    {
        _disposed = true;
        _pending.Clear();
        _db?.Dispose();
        _db = null;
    }

    private static string TextOr(SqliteDataReader r, int column, string missing) => r.IsDBNull(column) ? missing : r.GetString(column);

    /// <summary>
    /// The latest <paramref name="count"/> events of a store file, oldest first, read without
    /// changing the file. Throws <see cref="FileNotFoundException"/> when there is no store and
    /// <see cref="SqliteException"/> when the file is not a readable store.
    /// </summary>
    public static IReadOnlyList<StoredEvent> ReadLatest(string path, int count)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"no analytics store at {path}", path);
        }
        using var db = new SqliteConnection(ReadOnlyConnectionString(path, 1));
        db.Open();
        if (Scalar(db, "SELECT 1 FROM sqlite_master WHERE type = 'table' AND name = 'events'") == null)
        {
            // A game killed while it made the store leaves it without tables; the next start makes them.
            return [];
        }
        var heads = new List<(long id, string time, string name, string? user)>();
        using (var cmd = db.CreateCommand())
        {
            cmd.CommandText = "SELECT id, time, name, user_id FROM events ORDER BY id DESC LIMIT $count";
            cmd.Parameters.AddWithValue("$count", Math.Max(0, count));
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                heads.Add((r.GetInt64(0), TextOr(r, 1, "(no time)"), TextOr(r, 2, "(no name)"), r.IsDBNull(3) ? null : r.GetString(3)));
            }
        }
        heads.Reverse();
        var parameters = new Dictionary<long, List<AnalyticsParameter>>();
        if (heads.Count > 0)
        {
            using var cmd = db.CreateCommand();
            cmd.CommandText = """
                SELECT event_id, name, type, text_value, int_value FROM event_parameters
                WHERE event_id >= $first ORDER BY event_id, position
                """;
            cmd.Parameters.AddWithValue("$first", heads[0].id);
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                var id = r.GetInt64(0);
                if (!parameters.TryGetValue(id, out var list))
                {
                    parameters[id] = list = new List<AnalyticsParameter>();
                }
                // The schema forbids most gaps, but the file is the user's and any SQLite tool can edit it.
                var name = TextOr(r, 1, "(no name)");
                list.Add(TextOr(r, 2, "") == "integer" && !r.IsDBNull(4)
                    ? new AnalyticsParameter(name, r.GetInt64(4))
                    : new AnalyticsParameter(name, TextOr(r, 3, "")));
            }
        }
        return heads
            .Select(h => new StoredEvent(h.id, h.time, h.name, h.user,
                parameters.TryGetValue(h.id, out var p) ? p : (IReadOnlyList<AnalyticsParameter>)[]))
            .ToList();
    }

    private DependencyStatus Open()
    {
        if (_disposed)
        {
            return DependencyStatus.UnavailableOther;
        }
        if (_db != null)
        {
            return DependencyStatus.Available;
        }
        if (NoRoomForTheSave())
        {
            // Opening makes the store, its log and its 32 KB shared-memory file: room the save needs.
            // Events are dropped until there is room; the properties and user id wait in memory.
            _waitingForRoom = true;
            return DependencyStatus.Available;
        }
        _waitingForRoom = false;
        SqliteConnection? db = null;
        // What this attempt finds already there is left as it is, whatever happens.
        var found = OwnFiles().Where(File.Exists).ToHashSet(StringComparer.Ordinal);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            db = new SqliteConnection(ConnectionString(Path, SqliteOpenMode.ReadWriteCreate));
            db.Open();
            var version = Convert.ToInt64(Scalar(db, "PRAGMA user_version"), CultureInfo.InvariantCulture);
            if (version > SchemaVersion)
            {
                // Written by a newer build: leave it as it is rather than guess at its layout.
                Log.Error($"The analytics store {Path} has layout version {version}; this build knows {SchemaVersion} and leaves it untouched.");
                db.Dispose();
                _failed = true;
                return DependencyStatus.UnavailableInvalid;
            }
            // WAL lets a SQLite tool read while the game writes; NORMAL keeps the file sound on a
            // crash without a disk flush on every event.
            Scalar(db, "PRAGMA journal_mode = WAL");
            Scalar(db, "PRAGMA synchronous = NORMAL");
            Scalar(db, "PRAGMA foreign_keys = ON");
            Scalar(db, $"PRAGMA wal_autocheckpoint = {CheckpointPages.ToString(CultureInfo.InvariantCulture)}");
            Scalar(db, $"PRAGMA journal_size_limit = {WalSizeLimit.ToString(CultureInfo.InvariantCulture)}");
            using (var tx = db.BeginTransaction())
            {
                Execute(db, tx, Schema);
                // A pragma takes no bound parameters; the value is this build's constant.
                Execute(db, tx, $"PRAGMA user_version = {SchemaVersion.ToString(CultureInfo.InvariantCulture)}");
                tx.Commit();
            }
            _db = db;
            _failed = false;
            if (IsCollecting)
            {
                Flush();
            }
            return DependencyStatus.Available;
        }
        catch (SqliteException e)
        {
            db?.Dispose();
            RemoveMadeSince(found);
            return Fail(e.SqliteErrorCode switch
            {
                11 or 26 => DependencyStatus.UnavailableInvalid, // SQLITE_CORRUPT, SQLITE_NOTADB
                3 or 8 or 14 => DependencyStatus.UnavailablePermission, // SQLITE_PERM, SQLITE_READONLY, SQLITE_CANTOPEN
                _ => DependencyStatus.UnavailableOther,
            }, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            db?.Dispose();
            RemoveMadeSince(found);
            return Fail(DependencyStatus.UnavailablePermission, e.Message);
        }
    }

    private IEnumerable<string> OwnFiles() => [Path, Path + "-wal", Path + "-shm", Path + "-journal"];

    // A store that could not be opened holds nothing: the files the attempt made would only take
    // the room of what can still be written (the save first).
    private void RemoveMadeSince(HashSet<string> found)
    {
        foreach (var file in OwnFiles())
        {
            if (found.Contains(file))
            {
                continue;
            }
            try
            {
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The analytics store's file {file} could not be removed after the failed open: {e.Message}");
            }
        }
    }

    private bool OpenOnceThereIsRoom()
    {
        if (NoRoomForTheSave())
        {
            return false;
        }
        Open();
        return _db != null;
    }

    private bool NoRoomForTheSave()
    {
        if (freeBytes() is not long free || free >= ReserveBytes)
        {
            return false;
        }
        if (!_roomReported)
        {
            _roomReported = true;
            Log.Warning($"The disk holding {Path} has less than {ReserveBytes / 1024} KB free; analytics events are dropped so that the save keeps its room.");
        }
        return true;
    }

    private DependencyStatus Fail(DependencyStatus status, string reason)
    {
        Log.Error($"The analytics store {Path} could not be opened: {reason}");
        _failed = true;
        _pending.Clear();
        return status;
    }

    private void Hold(PendingEvent ev)
    {
        if (_pending.Count < MaxPendingEvents)
        {
            _pending.Add(ev);
            return;
        }
        if (!_overflowReported)
        {
            _overflowReported = true;
            Log.Warning($"Analytics is not collecting yet; more than {MaxPendingEvents} events are waiting, later ones are dropped.");
        }
    }

    private void Flush()
    {
        if (_pending.Count == 0 && _dirtyProperties.Count == 0 && !_userIdDirty)
        {
            return;
        }
        var events = _pending.ToArray();
        var names = _dirtyProperties.ToArray();
        var userIdDirty = _userIdDirty;
        Write(tx =>
        {
            if (userIdDirty)
            {
                WriteUserId(tx);
            }
            foreach (var n in names)
            {
                WriteProperty(tx, n, _properties[n]);
            }
            foreach (var ev in events)
            {
                InsertEvent(tx, ev);
            }
        }, events.Length > 0 ? $"{events.Length} event(s)" : "user properties");
        // What failed to write is not retried: a store that refuses one write usually refuses the next.
        _pending.Clear();
        _dirtyProperties.Clear();
        _userIdDirty = false;
    }

    private void Write(Action<SqliteTransaction> work, string what)
    {
        var db = _db!;
        // The save comes first: what the store would take now may be what the next save needs.
        if (NoRoomForTheSave())
        {
            return;
        }
        try
        {
            using var tx = db.BeginTransaction();
            work(tx);
            tx.Commit();
        }
        catch (SqliteException e)
        {
            Log.Error($"Analytics could not store {what} in {Path}: {e.Message}");
            return;
        }
        if (++_writesSinceSizeCheck >= WritesPerSizeCheck)
        {
            _writesSinceSizeCheck = 0;
            KeepUnderCap(db);
        }
    }

    /// <summary>Drops the oldest tenth of the events while the store is past its cap; the file's freed pages are used again.</summary>
    private void KeepUnderCap(SqliteConnection db)
    {
        try
        {
            for (var round = 0; round < 10 && StoreBytes(db) > maxBytes; round++)
            {
                var total = Convert.ToInt64(Scalar(db, "SELECT count(*) FROM events"), CultureInfo.InvariantCulture);
                if (total == 0)
                {
                    return;
                }
                using (var tx = db.BeginTransaction())
                {
                    using var cmd = db.CreateCommand();
                    cmd.Transaction = tx;
                    cmd.CommandText = "DELETE FROM events WHERE id IN (SELECT id FROM events ORDER BY id LIMIT $n)";
                    cmd.Parameters.AddWithValue("$n", Math.Max(1, total / 10));
                    cmd.ExecuteNonQuery();
                    tx.Commit();
                }
                if (!_capReported)
                {
                    _capReported = true;
                    Log.Warning($"The analytics store {Path} has reached {maxBytes / 1024} KB; its oldest events are dropped to keep it there.");
                }
            }
        }
        catch (SqliteException e)
        {
            Log.Error($"Analytics could not drop old events in {Path}: {e.Message}");
        }
    }

    // The pages in use: pages freed by dropped events are reused before the file grows again.
    private static long StoreBytes(SqliteConnection db) =>
        (Convert.ToInt64(Scalar(db, "PRAGMA page_count"), CultureInfo.InvariantCulture)
            - Convert.ToInt64(Scalar(db, "PRAGMA freelist_count"), CultureInfo.InvariantCulture))
        * Convert.ToInt64(Scalar(db, "PRAGMA page_size"), CultureInfo.InvariantCulture);

    private static long? FreeBytesAt(string directory)
    {
        try
        {
            return new DriveInfo(directory).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Gives the disk back what a store left behind when the disk was full: a write-ahead log that
    /// could not be moved into the store is moved in now, or, when the disk is still too full for
    /// that, the whole store is dropped (a log cut off halfway into its store leaves it unsound, so
    /// the log alone is never removed). Returns true when it freed space. The game calls it at
    /// start-up when the data directory cannot be written (the save comes first), before its log
    /// is open: what there is to say comes back in <paramref name="said"/>.
    /// </summary>
    public static bool GiveBackRoom(string dataDirectory, out string? said)
    {
        said = null;
        var path = System.IO.Path.Combine(dataDirectory, FileName);
        var wal = path + "-wal";
        if (!File.Exists(path) || !File.Exists(wal) || new FileInfo(wal).Length == 0)
        {
            return false;
        }
        var before = new FileInfo(wal).Length;
        try
        {
            using var db = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadWrite));
            db.Open();
            Scalar(db, "PRAGMA wal_checkpoint(TRUNCATE)");
        }
        catch (SqliteException)
        {
            // Judged by what is left on the disk below.
        }
        if (!File.Exists(wal) || new FileInfo(wal).Length == 0)
        {
            said = $"Moved the {before / 1024} KB of analytics left in {wal} into the store.";
            return true;
        }
        try
        {
            var size = new FileInfo(path).Length + before;
            File.Delete(wal);
            File.Delete(path + "-shm");
            File.Delete(path);
            said = $"The disk is full: dropped the analytics store {path} ({size / 1024} KB) to make room for the save.";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            said = $"Could not drop the analytics store {path} to make room for the save: {e.Message}";
            return false;
        }
    }

    private void InsertEvent(SqliteTransaction tx, PendingEvent ev)
    {
        long id;
        using (var cmd = tx.Connection!.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT INTO events (time, name, user_id) VALUES ($time, $name, $user) RETURNING id";
            cmd.Parameters.AddWithValue("$time", ev.Time);
            cmd.Parameters.AddWithValue("$name", ev.Name ?? "");
            cmd.Parameters.AddWithValue("$user", (object?)ev.UserId ?? DBNull.Value);
            id = Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
        }
        if (ev.Parameters.Length == 0)
        {
            return;
        }
        using var p = tx.Connection!.CreateCommand();
        p.Transaction = tx;
        p.CommandText = """
            INSERT INTO event_parameters (event_id, position, name, type, text_value, int_value)
            VALUES ($event, $position, $name, $type, $text, $int)
            """;
        var pEvent = p.Parameters.Add("$event", SqliteType.Integer);
        var pPosition = p.Parameters.Add("$position", SqliteType.Integer);
        var pName = p.Parameters.Add("$name", SqliteType.Text);
        var pType = p.Parameters.Add("$type", SqliteType.Text);
        var pText = p.Parameters.Add("$text", SqliteType.Text);
        var pInt = p.Parameters.Add("$int", SqliteType.Integer);
        pEvent.Value = id;
        for (var i = 0; i < ev.Parameters.Length; i++)
        {
            var a = ev.Parameters[i];
            var integer = a.Kind == AnalyticsValueKind.Integer;
            pPosition.Value = i;
            pName.Value = a.Name ?? "";
            pType.Value = integer ? "integer" : "text";
            pText.Value = integer ? DBNull.Value : a.TextValue ?? "";
            pInt.Value = integer ? a.IntegerValue : DBNull.Value;
            p.ExecuteNonQuery();
        }
    }

    private void WriteUserId(SqliteTransaction tx)
    {
        using var cmd = tx.Connection!.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = """
            INSERT INTO user (id, user_id, updated) VALUES (1, $user, $time)
            ON CONFLICT (id) DO UPDATE SET user_id = excluded.user_id, updated = excluded.updated
            """;
        cmd.Parameters.AddWithValue("$user", (object?)_userId ?? DBNull.Value);
        cmd.Parameters.AddWithValue("$time", _userIdTime);
        cmd.ExecuteNonQuery();
    }

    private static void WriteProperty(SqliteTransaction tx, string name, PropertyValue v)
    {
        using var cmd = tx.Connection!.CreateCommand();
        cmd.Transaction = tx;
        if (v.Value == null)
        {
            cmd.CommandText = "DELETE FROM user_properties WHERE name = $name";
        }
        else
        {
            cmd.CommandText = """
                INSERT INTO user_properties (name, value, updated) VALUES ($name, $value, $time)
                ON CONFLICT (name) DO UPDATE SET value = excluded.value, updated = excluded.updated
                """;
            cmd.Parameters.AddWithValue("$value", v.Value);
            cmd.Parameters.AddWithValue("$time", v.Time);
        }
        cmd.Parameters.AddWithValue("$name", name);
        cmd.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private static void Execute(SqliteConnection db, SqliteTransaction tx, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// How a reading tool opens a store so that it leaves the folder as it found it and reads on a
    /// read-only mount or in a folder it may not write. A store at rest (no write-ahead log beside
    /// it: the game closed it) is opened as unchanging, which needs no lock and no shared-memory
    /// file; a store with its log beside it (a game is running, or was stopped) is read with that
    /// log, whose files are already there.
    /// </summary>
    public static string ReadOnlyConnectionString(string path, int timeoutSeconds)
    {
        var atRest = !File.Exists(path + "-wal");
        return new SqliteConnectionStringBuilder
        {
            DataSource = atRest ? ImmutableUri(path) : path,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
            DefaultTimeout = timeoutSeconds,
        }.ToString();
    }

    // A "file:" address of the path, each byte other than a letter, a digit, "-._~" or "/"
    // written as "%XX", so no character of a folder's name ("?", "#", "%") is read as part of the address.
    private static string ImmutableUri(string path)
    {
        var full = System.IO.Path.GetFullPath(path).Replace('\\', '/');
        var sb = new StringBuilder("file:", full.Length + 24);
        if (!full.StartsWith('/'))
        {
            sb.Append('/');
        }
        foreach (var b in Encoding.UTF8.GetBytes(full))
        {
            if (b is >= (byte)'a' and <= (byte)'z' or >= (byte)'A' and <= (byte)'Z' or >= (byte)'0' and <= (byte)'9'
                or (byte)'-' or (byte)'.' or (byte)'_' or (byte)'~' or (byte)'/')
            {
                sb.Append((char)b);
            }
            else
            {
                sb.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
            }
        }
        return sb.Append("?immutable=1").ToString();
    }

    private static string ConnectionString(string path, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        // One connection for the life of the game; pooling would keep the file open after Dispose.
        Pooling = false,
        // A SQLite tool holding a write lock must not freeze the game for long.
        DefaultTimeout = 1,
    }.ToString();

    private string Now() => _clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    private sealed record PendingEvent(string Time, string Name, string? UserId, AnalyticsParameter[] Parameters);

    private readonly record struct PropertyValue(string? Value, string Time);
}
