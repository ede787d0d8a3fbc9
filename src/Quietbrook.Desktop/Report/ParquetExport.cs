using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Parquet;
using Parquet.Schema;
using Quietbrook.Game.Analytics;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Desktop.Report;

/// <summary>
/// Writes a store's events as one Apache Parquet file, one row per event, oldest first, in row
/// groups of <see cref="RowGroupRows"/>: so that thousands of players' files load straight into an
/// engine that reads Parquet. Typed columns for what every event has and for each parameter the
/// game logs; every parameter, in order and as stored, also in one JSON column, so nothing a store
/// holds is lost. The schema is written down in docs/analytics-export.md.
/// </summary>
internal static class ParquetExport
{
    public const string Format = "parquet";

    /// <summary>Rows held in memory before they are written out as one row group.</summary>
    public const int RowGroupRows = 65_536;

    /// <summary>The integer columns a parameter of that name fills, in schema order after level and line.</summary>
    public static readonly string[] IntegerParameters =
    [
        AnalyticsEvents.ParameterRight, AnalyticsEvents.ParameterMs, AnalyticsEvents.ParameterRetry, AnalyticsEvents.ParameterErrorCodeAd,
    ];

    /// <summary>The text columns a parameter of that name fills, in schema order after the integer ones.</summary>
    public static readonly string[] TextParameters =
    [
        AnalyticsEvents.ParameterLabel, AnalyticsEvents.ParameterUnitID, AnalyticsEvents.ParameterErrorMessageAd,
        AnalyticsEvents.ParameterTransactionId, AnalyticsEvents.ParameterOfferId, AnalyticsEvents.ParameterGaid, AnalyticsEvents.ParameterError,
    ];

    private static readonly JsonWriterOptions JsonOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static readonly DataField Id = new DataField<long>("id");
    private static readonly DataField Time = new DateTimeDataField("time", DateTimeFormat.Timestamp, isAdjustedToUTC: true, unit: DateTimeTimeUnit.Millis, isNullable: true);
    private static readonly DataField Player = new DataField<string>("player", true);
    private static readonly DataField Session = new DataField<int>("session");
    private static readonly DataField Name = new DataField<string>("name");
    private static readonly DataField Level = new DataField<long?>("level");
    private static readonly DataField Line = new DataField<long?>("line");
    private static readonly DataField[] Integers = IntegerParameters.Select(n => (DataField)new DataField<long?>(n)).ToArray();
    private static readonly DataField[] Texts = TextParameters.Select(n => (DataField)new DataField<string>(n, true)).ToArray();
    private static readonly DataField Parameters = new DataField<string>("parameters");

    public static readonly ParquetSchema Schema = new([Id, Time, Player, Session, Name, Level, Line, .. Integers, .. Texts, Parameters]);

    /// <summary>
    /// Writes every event of the store at <paramref name="store"/> (from the latest
    /// <paramref name="last"/> on when given) to <paramref name="outPath"/>, whole or not at all.
    /// Returns how many it wrote. Throws <see cref="SqliteException"/> when the store is not readable.
    /// </summary>
    public static long Write(string store, int? last, string outPath)
    {
        long written = 0;
        AtomicFile.Write(outPath, stream => written = Write(store, last, stream));
        return written;
    }

    private static long Write(string store, int? last, Stream stream)
    {
        RegularFile.Check(store);
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = store,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString());
        db.Open();
        using var tx = db.BeginTransaction(deferred: true);
        var first = EventExport.FirstId(db, tx, last);
        var writer = ParquetWriter.CreateAsync(Schema, stream).GetAwaiter().GetResult();
        try
        {
            var rows = new Rows();
            long count = 0;
            var buffer = new MemoryStream();
            using var json = new Utf8JsonWriter(buffer, JsonOptions);
            long? current = null;
            DateTime? previous = null;
            var session = 0;
            var seen = new HashSet<string>(StringComparer.Ordinal);
            void Ended()
            {
                json.WriteEndArray();
                json.Flush();
                rows.Parameters[rows.Count] = Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
                buffer.SetLength(0);
                json.Reset();
                seen.Clear();
                if (++rows.Count == RowGroupRows)
                {
                    rows.WriteTo(writer);
                }
            }
            using var r = EventExport.Rows(db, tx, first, out var cmd);
            using (cmd)
            {
                while (r.Read())
                {
                    var id = r.GetInt64(0);
                    if (id != current)
                    {
                        if (current != null)
                        {
                            Ended();
                        }
                        current = id;
                        count++;
                        var i = rows.Count;
                        rows.Clear(i);
                        rows.Id[i] = id;
                        var time = ParseTime(EventExport.Text(r, 1));
                        // The report's rule: a pause of more than half an hour starts a session; an
                        // event without a readable time stays in the session it stands in.
                        if (session == 0 || (time != null && previous != null && time - previous > StoreReader.SessionGap))
                        {
                            session++;
                        }
                        previous = time ?? previous;
                        rows.Time[i] = time;
                        rows.Session[i] = session;
                        rows.Name[i] = EventExport.Text(r, 2) ?? "";
                        rows.Player[i] = EventExport.Text(r, 3);
                        json.WriteStartArray();
                    }
                    if (r.IsDBNull(4) && r.IsDBNull(5))
                    {
                        continue;
                    }
                    var name = EventExport.Text(r, 4) ?? "";
                    var integer = EventExport.IsInteger(r);
                    json.WriteStartObject();
                    json.WriteString("name", name);
                    if (integer)
                    {
                        json.WriteNumber("value", r.GetInt64(7));
                    }
                    else if (EventExport.Text(r, 6) is string text)
                    {
                        json.WriteString("value", text);
                    }
                    else
                    {
                        json.WriteNull("value");
                    }
                    json.WriteEndObject();
                    // Each typed column holds the first parameter of its name, as the report reads them.
                    if (seen.Add(name))
                    {
                        rows.Set(name, integer ? r.GetInt64(7) : null, integer ? null : EventExport.Text(r, 6));
                    }
                }
                if (current != null)
                {
                    Ended();
                }
            }
            if (rows.Count > 0 || count == 0)
            {
                // An empty store still gives a file with the schema, which every reader opens.
                rows.WriteTo(writer);
            }
            return count;
        }
        finally
        {
            writer.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>The store's UTC text time, or null where it is not one.</summary>
    public static DateTime? ParseTime(string? text) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t)
            ? DateTime.SpecifyKind(t, DateTimeKind.Utc) : null;

    /// <summary>One row group's columns, filled a row at a time and reused.</summary>
    private sealed class Rows
    {
        public int Count;
        public readonly long[] Id = new long[RowGroupRows];
        public readonly DateTime?[] Time = new DateTime?[RowGroupRows];
        public readonly string?[] Player = new string?[RowGroupRows];
        public readonly int[] Session = new int[RowGroupRows];
        public readonly string[] Name = new string[RowGroupRows];
        public readonly long?[] Level = new long?[RowGroupRows];
        public readonly long?[] Line = new long?[RowGroupRows];
        public readonly long?[][] Integers = IntegerParameters.Select(_ => new long?[RowGroupRows]).ToArray();
        public readonly string?[][] Texts = TextParameters.Select(_ => new string?[RowGroupRows]).ToArray();
        public readonly string[] Parameters = new string[RowGroupRows];

        public void Clear(int i)
        {
            Level[i] = Line[i] = null;
            foreach (var column in Integers)
            {
                column[i] = null;
            }
            foreach (var column in Texts)
            {
                column[i] = null;
            }
        }

        /// <summary>The row's typed column of that parameter name, when it has one and the value is of its type.</summary>
        public void Set(string parameter, long? integer, string? text)
        {
            var i = Count;
            if (parameter == AnalyticsEvents.ParameterLevel)
            {
                // LevelStart from the start window carries its level as text: a whole number all the same.
                Level[i] = integer ?? WholeNumber(text);
            }
            else if (parameter == AnalyticsEvents.ParameterLine)
            {
                Line[i] = integer ?? WholeNumber(text);
            }
            else if (Array.IndexOf(IntegerParameters, parameter) is var n and >= 0)
            {
                Integers[n][i] = integer;
            }
            else if (Array.IndexOf(TextParameters, parameter) is var m and >= 0)
            {
                Texts[m][i] = text;
            }
        }

        private static long? WholeNumber(string? text) =>
            text is { Length: > 0 and < 10 } && text.All(char.IsAsciiDigit) ? long.Parse(text, CultureInfo.InvariantCulture) : null;

        public void WriteTo(ParquetWriter writer)
        {
            using (var group = writer.CreateRowGroup())
            {
                Column(group, ParquetExport.Id, Id);
                Column(group, ParquetExport.Time, Time);
                group.WriteAsync(ParquetExport.Player, new ArraySegment<string?>(Player, 0, Count)!).GetAwaiter().GetResult();
                Column(group, ParquetExport.Session, Session);
                group.WriteAsync(ParquetExport.Name, new ArraySegment<string>(Name, 0, Count)).GetAwaiter().GetResult();
                Column(group, ParquetExport.Level, Level);
                Column(group, ParquetExport.Line, Line);
                for (var c = 0; c < Integers.Length; c++)
                {
                    Column(group, ParquetExport.Integers[c], Integers[c]);
                }
                for (var c = 0; c < Texts.Length; c++)
                {
                    group.WriteAsync(ParquetExport.Texts[c], new ArraySegment<string?>(Texts[c], 0, Count)!).GetAwaiter().GetResult();
                }
                group.WriteAsync(ParquetExport.Parameters, new ArraySegment<string>(Parameters, 0, Count)).GetAwaiter().GetResult();
                group.CompleteValidate();
            }
            Count = 0;
        }

        private void Column<T>(ParquetRowGroupWriter group, DataField field, T[] values) where T : struct =>
            group.WriteAsync<T>(field, new ReadOnlyMemory<T>(values, 0, Count)).GetAwaiter().GetResult();

        private void Column<T>(ParquetRowGroupWriter group, DataField field, T?[] values) where T : struct =>
            group.WriteAsync<T>(field, new ReadOnlyMemory<T?>(values, 0, Count)).GetAwaiter().GetResult();
    }
}
