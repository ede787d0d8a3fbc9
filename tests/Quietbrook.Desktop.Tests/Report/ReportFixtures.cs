using System.Net;
using System.Text.RegularExpressions;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services;

namespace Quietbrook.Desktop.Tests.Report;

/// <summary>A clock that reads whatever a test sets.</summary>
internal sealed class SetClock : TimeProvider
{
    public DateTimeOffset now = new(2026, 3, 1, 9, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => now;
}

/// <summary>Stores written through the game's own analytics client, at the times a test chooses, and the page's tables read back.</summary>
internal static class ReportFixtures
{
    public static readonly DateTimeOffset Start = new(2026, 3, 1, 9, 0, 0, TimeSpan.Zero);

    /// <summary>One event: minutes after <see cref="Start"/>, its name, its parameters.</summary>
    public static (double minutes, string name, AnalyticsParameter[] parameters) E(double minutes, string name, params AnalyticsParameter[] parameters) =>
        (minutes, name, parameters);

    public static AnalyticsParameter P(string name, string value) => new(name, value);

    public static AnalyticsParameter P(string name, long value) => new(name, value);

    /// <summary>A player's folder with a store holding those events (and those user properties).</summary>
    public static string Player(string folder, IEnumerable<(double minutes, string name, AnalyticsParameter[] parameters)> events, IReadOnlyDictionary<string, string>? properties = null)
    {
        Directory.CreateDirectory(folder);
        var clock = new SetClock();
        using var store = AnalyticsStore.InDataDirectory(folder, new Runtime().Dispatcher, clock);
        store.CheckAndFixDependencies(_ => { });
        store.SetAnalyticsCollectionEnabled(true);
        foreach (var (name, value) in properties ?? new Dictionary<string, string>())
        {
            store.SetUserProperty(name, value);
        }
        foreach (var (minutes, name, parameters) in events)
        {
            clock.now = Start.AddMinutes(minutes);
            store.LogEvent(name, parameters);
        }
        return folder;
    }

    /// <summary>The body rows of the page's table with that id, each a list of its cells' texts.</summary>
    public static List<string[]> Table(string html, string id)
    {
        var table = Regex.Match(html, $"<table id=\"{Regex.Escape(id)}\">(.*?)</table>", RegexOptions.Singleline);
        Assert.True(table.Success, $"the page has no table {id}");
        var body = Regex.Match(table.Groups[1].Value, "<tbody>(.*?)</tbody>", RegexOptions.Singleline).Groups[1].Value;
        return Regex.Matches(body, "<tr>(.*?)</tr>", RegexOptions.Singleline)
            .Select(r => Regex.Matches(r.Groups[1].Value, "<td[^>]*>(.*?)</td>", RegexOptions.Singleline)
                .Select(c => WebUtility.HtmlDecode(Regex.Replace(c.Groups[1].Value, "<[^>]+>", ""))).ToArray())
            .ToList();
    }

    /// <summary>The text of the page's fact with that id.</summary>
    public static string Fact(string html, string id)
    {
        var m = Regex.Match(html, $"<dd id=\"{Regex.Escape(id)}\">(.*?)</dd>", RegexOptions.Singleline);
        Assert.True(m.Success, $"the page has no fact {id}");
        return WebUtility.HtmlDecode(m.Groups[1].Value);
    }
}
