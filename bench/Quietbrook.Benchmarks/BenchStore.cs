using System.Globalization;
using Microsoft.Data.Sqlite;
using Quietbrook.Platform.Services;

namespace Quietbrook.Benchmarks;

/// <summary>
/// A store with the game's own tables, written in one transaction through prepared inserts, for the
/// benchmarks that generate players' stores. Parameters are name, value pairs; a long is an integer
/// parameter, anything else text.
/// </summary>
internal sealed class BenchStore : IDisposable
{
    private readonly SqliteConnection _db;
    private readonly SqliteTransaction _tx;
    private readonly SqliteCommand _ev, _par;
    private readonly SqliteParameter _evId, _evTime, _evName, _pe, _pp, _pn, _pt, _ptv, _piv;

    /// <summary>Creates the store at <paramref name="path"/>; <paramref name="pragmas"/> are run after the schema.</summary>
    public BenchStore(string path, string pragmas = "")
    {
        _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        _db.Open();
        using (var schema = _db.CreateCommand())
        {
            schema.CommandText = AnalyticsStore.Schema + $"PRAGMA user_version = {AnalyticsStore.SchemaVersion};" + pragmas;
            schema.ExecuteNonQuery();
        }
        _tx = _db.BeginTransaction();
        _ev = _db.CreateCommand();
        _ev.Transaction = _tx;
        _ev.CommandText = "INSERT INTO events (id, time, name, user_id) VALUES ($id, $time, $name, NULL)";
        _evId = _ev.Parameters.Add("$id", SqliteType.Integer);
        _evTime = _ev.Parameters.Add("$time", SqliteType.Text);
        _evName = _ev.Parameters.Add("$name", SqliteType.Text);
        _par = _db.CreateCommand();
        _par.Transaction = _tx;
        _par.CommandText = "INSERT INTO event_parameters (event_id, position, name, type, text_value, int_value) VALUES ($e, $p, $n, $t, $tv, $iv)";
        _pe = _par.Parameters.Add("$e", SqliteType.Integer);
        _pp = _par.Parameters.Add("$p", SqliteType.Integer);
        _pn = _par.Parameters.Add("$n", SqliteType.Text);
        _pt = _par.Parameters.Add("$t", SqliteType.Text);
        _ptv = _par.Parameters.Add("$tv", SqliteType.Text);
        _piv = _par.Parameters.Add("$iv", SqliteType.Integer);
    }

    /// <summary>Adds one event with its parameters.</summary>
    public void Event(long id, DateTime time, string name, object[] parameters)
    {
        _evId.Value = id;
        _evTime.Value = time.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        _evName.Value = name;
        _ev.ExecuteNonQuery();
        for (var i = 0; i < parameters.Length; i += 2)
        {
            _pe.Value = id;
            _pp.Value = i / 2;
            _pn.Value = parameters[i];
            var integer = parameters[i + 1] is long;
            _pt.Value = integer ? "integer" : "text";
            _ptv.Value = integer ? DBNull.Value : parameters[i + 1];
            _piv.Value = integer ? parameters[i + 1] : DBNull.Value;
            _par.ExecuteNonQuery();
        }
    }

    /// <summary>Runs a statement of its own in the store's transaction.</summary>
    public void Execute(string sql)
    {
        using var c = _db.CreateCommand();
        c.Transaction = _tx;
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    /// <summary>Commits what was added.</summary>
    public void Commit() => _tx.Commit();

    public void Dispose()
    {
        _par.Dispose();
        _ev.Dispose();
        _tx.Dispose();
        _db.Dispose();
    }
}
