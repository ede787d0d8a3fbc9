/*
 * Runs the events command in process over small stores and checks its JSON Lines and CSV exports
 * value by value. A test writes events into its own temporary folder with Player, calls Events for
 * the exit code and the two captured streams, then parses the output again: JsonDocument for JSON
 * Lines, the strict ParseCsv for CSV. The store has to be written before the command runs, as the
 * two meet only through the folder passed as --data-dir.
 */
using System.Text;
using System.Text.Json;
using Quietbrook.Desktop.Cli;
using Quietbrook.Platform.Services;
using static Quietbrook.Desktop.Tests.Report.ReportFixtures;

namespace Quietbrook.Desktop.Tests.Report;

public sealed class EventExportTests : IDisposable
{
    private readonly TestFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Refused arguments leave this call as an ArgumentException; a missing store comes back as
    /// exit code 1 with its message in error.
    /// </summary>
    private (int code, string output, string error) Events(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = EventsCommand.Run(CommandLine.Parse(["events", .. args, "--data-dir", _dir]), output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>Texts that break a naive writer of each format: separators, quotes, line breaks, formulas, escapes, other scripts.</summary>
    public static TheoryData<string> Awkward => new()
    {
        "plain",
        "a,b",
        "she said \"no\"",
        "two\nlines\r\nand a return",
        "=HYPERLINK(\"http://x\",\"y\")",
        "+1",
        "-2",
        "@sum",
        "back\\slash and \u0001 control",
        "Ünïcödé – 日本語 🙂",
        "",
    };

    /// <summary>
    /// Stores two events a minute apart: the first has four text parameters, two holding the given
    /// text and one empty, the second has the integer -3. One run so covers text, empty text and
    /// number.
    /// </summary>
    private void OneEvent(string text) =>
        Player(_dir, [E(0, "OfferPayError", P("transactionId", text), P("offerId", "quietbrook_1"), P("gaid", ""), P("error", text)),
                      E(1, "LevelWin", P("level", -3))],
            new Dictionary<string, string> { ["x"] = "y" });

    [Theory]
    [MemberData(nameof(Awkward))]
    public void Jsonl_gives_each_event_back_exactly_one_object_a_line(string text)
    {
        OneEvent(text);

        var (code, output, error) = Events("--format", "jsonl");

        Assert.True(code == 0, error);
        // A line break written raw inside a text would add a line here, so the count of two shows
        // that it was escaped.
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        var e = first.RootElement;
        Assert.Equal(1, e.GetProperty("id").GetInt64());
        Assert.Equal("2026-03-01T09:00:00.000Z", e.GetProperty("time").GetString());
        Assert.Equal("OfferPayError", e.GetProperty("name").GetString());
        Assert.Equal(JsonValueKind.Null, e.GetProperty("user_id").ValueKind);
        var p = e.GetProperty("parameters").EnumerateArray().Select(x => (x.GetProperty("name").GetString(), x.GetProperty("value").GetString())).ToList();
        Assert.Equal([("transactionId", text), ("offerId", "quietbrook_1"), ("gaid", ""), ("error", text)], p);
        using var second = JsonDocument.Parse(lines[1]);
        var level = Assert.Single(second.RootElement.GetProperty("parameters").EnumerateArray());
        Assert.Equal(JsonValueKind.Number, level.GetProperty("value").ValueKind);
        Assert.Equal(-3, level.GetProperty("value").GetInt64());
    }

    [Theory]
    [MemberData(nameof(Awkward))]
    public void Csv_gives_each_event_back_as_one_record_with_a_column_per_parameter(string text)
    {
        OneEvent(text);

        var (code, output, error) = Events("--format", "csv");

        Assert.True(code == 0, error);
        var records = ParseCsv(output);
        // The four fixed columns come first, then one per parameter name in the order the names
        // first appear: level is last because only the second event has it.
        Assert.Equal(["id", "time", "name", "user_id", "transactionId", "offerId", "gaid", "error", "level"], records[0]);
        // The CSV puts an apostrophe before a text that starts with =, +, - or @, so +1 is
        // expected as '+1, while a,b stays as it is. The length test comes first because the empty
        // text has no first character.
        var shown = text.Length > 0 && text[0] is '=' or '+' or '-' or '@' ? "'" + text : text;
        Assert.Equal(["1", "2026-03-01T09:00:00.000Z", "OfferPayError", "", shown, "quietbrook_1", "", shown, ""], records[1]);
        // An integer is a number, not a text a spreadsheet could take for a formula.
        Assert.Equal(["2", "2026-03-01T09:01:00.000Z", "LevelWin", "", "", "", "", "", "-3"], records[2]);
        Assert.Equal(3, records.Count);
    }

    [Fact]
    public void A_name_an_event_carries_twice_gets_a_second_column_and_last_takes_the_latest_events()
    {
        Player(_dir, [E(0, "A", P("k", "1")), E(1, "B", P("k", "2"), P("k", "3")), E(2, "C"), E(3, "D", P("m", 4))]);

        var (_, all, _) = Events("--format", "csv");
        // With --last 2 just C and D are exported: the ids stay 3 and 4, and k and k 2 vanish from
        // the header because neither event carries them.
        var (code, latest, error) = Events("--format", "csv", "--last", "2");

        Assert.Equal([["id", "time", "name", "user_id", "k", "k 2", "m"], ["1", "2026-03-01T09:00:00.000Z", "A", "", "1", "", ""],
            ["2", "2026-03-01T09:01:00.000Z", "B", "", "2", "3", ""], ["3", "2026-03-01T09:02:00.000Z", "C", "", "", "", ""],
            ["4", "2026-03-01T09:03:00.000Z", "D", "", "", "", "4"]], ParseCsv(all));
        Assert.True(code == 0, error);
        Assert.Equal([["id", "time", "name", "user_id", "m"], ["3", "2026-03-01T09:02:00.000Z", "C", "", ""], ["4", "2026-03-01T09:03:00.000Z", "D", "", "4"]],
            ParseCsv(latest));
    }

    [Fact]
    public void Without_last_an_export_holds_every_event_not_the_latest_twenty()
    {
        Player(_dir, Enumerable.Range(0, 45).Select(i => E(i, "LevelStart", P("level", i))));

        var (code, output, error) = Events("--format", "jsonl");

        Assert.True(code == 0, error);
        var ids = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("id").GetInt64());
        Assert.Equal(Enumerable.Range(1, 45).Select(i => (long)i), ids);
    }

    [Theory]
    [InlineData("jsonl")]
    [InlineData("csv")]
    public void Without_a_store_it_says_so_and_with_an_empty_one_no_events_yet(string format)
    {
        // This run must come before Player, which creates the store in the folder.
        var (code, _, error) = Events("--format", format);
        Assert.Equal(1, code);
        Assert.Contains("no analytics store at", error, StringComparison.Ordinal);

        Player(_dir, []);
        var (again, output, error2) = Events("--format", format);
        Assert.Equal(0, again);
        // The notice goes to the error stream, so standard output holds nothing but export: no
        // bytes for JSON Lines, the header record alone for CSV.
        Assert.Equal("no events yet" + Environment.NewLine, error2);
        Assert.True(format == "jsonl" ? output.Length == 0 : output == "id,time,name,user_id\r\n", output);
    }

    [Fact]
    public void An_unknown_format_is_refused_with_one_line()
    {
        Player(_dir, [E(0, "A")]);
        var e = Assert.Throws<ArgumentException>(() => Events("--format", "xml"));
        Assert.Equal("option --format needs text, jsonl, csv or parquet, not 'xml'", e.Message);
    }

    /// <summary>RFC 4180, read strictly: quoted fields with doubled quotes, records ending in CRLF.</summary>
    private static List<string[]> ParseCsv(string text)
    {
        // Each turn of the outer loop reads one field, then a comma leads on to the next field or
        // a CRLF closes the record. An empty field before either is kept as an empty string, so
        // column positions hold.
        var records = new List<string[]>();
        var fields = new List<string>();
        var field = new StringBuilder();
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '"')
            {
                i++;
                while (true)
                {
                    Assert.True(i < text.Length, "a quoted field runs to the end");
                    if (text[i] == '"')
                    {
                        // Two quotes in a row stand for one, so "a""b" reads as a"b; a single one
                        // closes the field.
                        if (i + 1 < text.Length && text[i + 1] == '"')
                        {
                            field.Append('"');
                            i += 2;
                            continue;
                        }
                        i++;
                        break;
                    }
                    field.Append(text[i++]);
                }
            }
            else
            {
                while (i < text.Length && text[i] is not (',' or '\r' or '\n'))
                {
                    Assert.NotEqual('"', text[i]);
                    field.Append(text[i++]);
                }
            }
            fields.Add(field.ToString());
            field.Clear();
            if (i < text.Length && text[i] == ',')
            {
                i++;
                continue;
            }
            // Also catches text after a closing quote, as in "a"b, and a lone line feed, where the
            // unquoted loop stops.
            Assert.True(i + 1 < text.Length && text[i] == '\r' && text[i + 1] == '\n', "a record ends in CRLF");
            i += 2;
            records.Add(fields.ToArray());
            fields.Clear();
        }
        return records;
    }
}
