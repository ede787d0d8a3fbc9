using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Quietbrook.Platform.Services;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Desktop.Report;

/// <summary>
/// Writes a store's events for other tools, one event a line, oldest first, streamed from a
/// read-only connection: JSON Lines (each event an object with its parameters in order, values as
/// stored) or CSV (RFC 4180, one column per parameter name).
/// </summary>
internal static class EventExport
{
    public const string Jsonl = "jsonl";
    public const string Csv = "csv";

    private static readonly JsonWriterOptions JsonOptions = new()
    {
        // Not HTML: keep the text readable, escaping only what JSON itself requires.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = false,
    };

    /// <summary>
    /// Writes the events with an id from the latest <paramref name="last"/> on (every event when
    /// null). Returns how many it wrote. Throws <see cref="SqliteException"/> when the file is not a
    /// readable store.
    /// </summary>
    public static long Write(string path, string format, int? last, TextWriter output)
    {
        RegularFile.Check(path);
        using var db = new SqliteConnection(AnalyticsStore.ReadOnlyConnectionString(path, 5));
        db.Open();
        using var tx = db.BeginTransaction(deferred: true);
        var first = FirstId(db, tx, last);
        return format == Csv ? WriteCsv(db, tx, first, output) : WriteJsonl(db, tx, first, output);
    }

    internal static long FirstId(SqliteConnection db, SqliteTransaction tx, int? last)
    {
        if (last == null)
        {
            return long.MinValue;
        }
        using var cmd = db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "SELECT MIN(id) FROM (SELECT id FROM events ORDER BY id DESC LIMIT $n)";
        cmd.Parameters.AddWithValue("$n", last.Value);
        return cmd.ExecuteScalar() is long id ? id : long.MaxValue;
    }

    /// <summary>Each event with its parameters, in id order: one row per parameter (or one with none).</summary>
    internal static SqliteDataReader Rows(SqliteConnection db, SqliteTransaction tx, long first, out SqliteCommand cmd)
    {
        cmd = db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = """
            SELECT e.id, e.time, e.name, e.user_id, p.name, p.type, p.text_value, p.int_value
            FROM events e LEFT JOIN event_parameters p ON p.event_id = e.id
            WHERE e.id >= $first ORDER BY e.id, p.position
            """;
        cmd.Parameters.AddWithValue("$first", first);
        return cmd.ExecuteReader();
    }

    private static long WriteJsonl(SqliteConnection db, SqliteTransaction tx, long first, TextWriter output)
    {
        var buffer = new MemoryStream();
        using var json = new Utf8JsonWriter(buffer, JsonOptions);
        long? current = null;
        long count = 0;
        void Close()
        {
            json.WriteEndArray();
            json.WriteEndObject();
            json.Flush();
            output.Write(Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length));
            output.Write('\n');
            buffer.SetLength(0);
            json.Reset();
        }
        using var r = Rows(db, tx, first, out var cmd);
        using (cmd)
        {
            while (r.Read())
            {
                var id = r.GetInt64(0);
                if (id != current)
                {
                    if (current != null)
                    {
                        Close();
                    }
                    current = id;
                    count++;
                    json.WriteStartObject();
                    json.WriteNumber("id", id);
                    WriteText(json, "time", r, 1);
                    WriteText(json, "name", r, 2);
                    WriteText(json, "user_id", r, 3);
                    json.WriteStartArray("parameters");
                }
                if (r.IsDBNull(4) && r.IsDBNull(5))
                {
                    continue;
                }
                json.WriteStartObject();
                WriteText(json, "name", r, 4);
                if (IsInteger(r))
                {
                    json.WriteNumber("value", r.GetInt64(7));
                }
                else
                {
                    WriteText(json, "value", r, 6);
                }
                json.WriteEndObject();
            }
            if (current != null)
            {
                Close();
            }
        }
        return count;
    }

    private static long WriteCsv(SqliteConnection db, SqliteTransaction tx, long first, TextWriter output)
    {
        // The columns: every parameter name the events carry, in the order first met; a name an
        // event carries twice gets a second column ("name 2"), so no value is dropped.
        var columns = new List<string>();
        var index = new Dictionary<(string name, int nth), int>();
        using (var cmd = db.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = """
                SELECT name, nth FROM (
                    SELECT IFNULL(p.name, '') AS name, ROW_NUMBER() OVER (PARTITION BY p.event_id, p.name ORDER BY p.position) AS nth,
                           p.event_id AS event_id, p.position AS position
                    FROM event_parameters p WHERE p.event_id >= $first)
                GROUP BY name, nth ORDER BY MIN(event_id), MIN(position), name, nth
                """;
            cmd.Parameters.AddWithValue("$first", first);
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                var key = (r.GetString(0), (int)r.GetInt64(1));
                index[key] = columns.Count;
                columns.Add(key.Item2 == 1 ? key.Item1 : $"{key.Item1} {key.Item2.ToString(CultureInfo.InvariantCulture)}");
            }
        }
        var header = new List<string> { "id", "time", "name", "user_id" };
        header.AddRange(columns);
        WriteRow(output, header);
        var cells = new string?[columns.Count];
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        string?[]? head = null;
        long count = 0;
        void Flush()
        {
            var row = new List<string?>(head!);
            row.AddRange(cells);
            WriteRow(output, row);
            Array.Clear(cells);
            seen.Clear();
        }
        using var reader = Rows(db, tx, first, out var rowsCmd);
        using (rowsCmd)
        {
            long? current = null;
            while (reader.Read())
            {
                var id = reader.GetInt64(0);
                if (id != current)
                {
                    if (current != null)
                    {
                        Flush();
                    }
                    current = id;
                    count++;
                    head = [id.ToString(CultureInfo.InvariantCulture), Guarded(Text(reader, 1)), Guarded(Text(reader, 2)), Guarded(Text(reader, 3))];
                }
                if (reader.IsDBNull(4) && reader.IsDBNull(5))
                {
                    continue;
                }
                var name = Text(reader, 4) ?? "";
                var nth = seen[name] = seen.GetValueOrDefault(name) + 1;
                if (index.TryGetValue((name, nth), out var column))
                {
                    cells[column] = IsInteger(reader) ? reader.GetInt64(7).ToString(CultureInfo.InvariantCulture) : Guarded(Text(reader, 6) ?? "");
                }
            }
            if (current != null)
            {
                Flush();
            }
        }
        return count;
    }

    // The schema keeps the two apart, but the file is the user's: any SQLite tool can edit it.
    internal static bool IsInteger(SqliteDataReader r) => Text(r, 5) == "integer" && !r.IsDBNull(7) && r.GetValue(7) is long;

    internal static string? Text(SqliteDataReader r, int column) =>
        r.IsDBNull(column) ? null : Convert.ToString(r.GetValue(column), CultureInfo.InvariantCulture);

    private static void WriteText(Utf8JsonWriter json, string name, SqliteDataReader r, int column)
    {
        if (Text(r, column) is string s)
        {
            json.WriteString(name, s);
        }
        else
        {
            json.WriteNull(name);
        }
    }

    /// <summary>
    /// A text value that a spreadsheet would take for a formula (it begins with =, +, -, @, a tab or
    /// a carriage return) gets a leading apostrophe, so that it is shown, never run. Numbers stored
    /// as integers are written as they are.
    /// </summary>
    public static string? Guarded(string? text) =>
        text is { Length: > 0 } && text[0] is '=' or '+' or '-' or '@' or '\t' or '\r' ? "'" + text : text;

    /// <summary>One CSV record: a field with a comma, a quote or a line break is quoted, its quotes doubled.</summary>
    public static void WriteRow(TextWriter output, IReadOnlyList<string?> fields)
    {
        for (var i = 0; i < fields.Count; i++)
        {
            if (i > 0)
            {
                output.Write(',');
            }
            var f = fields[i] ?? "";
            if (f.AsSpan().IndexOfAny(",\"\r\n") >= 0)
            {
                output.Write('"');
                output.Write(f.Replace("\"", "\"\"", StringComparison.Ordinal));
                output.Write('"');
            }
            else
            {
                output.Write(f);
            }
        }
        output.Write("\r\n");
    }
}
