/*
 * Checks the events AppHost raises when focus or the minimised state changes and when a link is
 * opened. Each test builds a host over a temporary folder, subscribes handlers that record what
 * they hear, and compares the record with the calls made. Focus and minimise events come from
 * changes of state, so repeating a state adds nothing.
 */
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Platform.Tests.Storage;

public class AppHostFocusTests
{
    [Fact]
    public void LosingAndRegainingFocusIsReportedAsGoingToTheBackgroundAndBack()
    {
        using var temp = new TempDir();
        var dir = temp.path;
        var app = new AppHost(dir, new TextResources(dir), new Preferences(Path.Combine(dir, "prefs.json")), PlatformId.LinuxDesktop);
        var seen = new List<string>();
        app.ApplicationFocus += f => seen.Add($"focus {f}");
        app.ApplicationPause += p => seen.Add($"pause {p}");

        // Nothing is heard from this call, because a new host already counts as focused. The
        // repeated false is silent too, so four calls give two changes, each reported as focus and
        // then as pause with the opposite value.
        app.SetFocus(true);
        app.SetFocus(false);
        app.SetFocus(false);
        app.SetFocus(true);

        Assert.Equal(["focus False", "pause True", "focus True", "pause False"], seen);
    }

    [Fact]
    public void MinimisingAndRestoringAreReportedOnceEach()
    {
        using var temp = new TempDir();
        var dir = temp.path;
        var app = new AppHost(dir, new TextResources(dir), new Preferences(Path.Combine(dir, "prefs.json")), PlatformId.LinuxDesktop);
        var seen = new List<bool>();
        app.ApplicationMinimized += seen.Add;

        // A new host is not minimised, so this first call changes nothing and raises no event.
        app.SetMinimized(false);
        app.SetMinimized(true);
        Assert.True(app.IsMinimized);
        app.SetMinimized(true);
        app.SetMinimized(false);

        Assert.Equal([true, false], seen);
        Assert.False(app.IsMinimized);
    }

    /// <summary>
    /// Acceptance goes by the kind of link: a market link passes as a web page does, while a file
    /// link or plain text reaches neither the listeners nor the opener.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/page", true)]
    [InlineData("market://details?id=a.b", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("not a link", false)]
    public void OnlyALinkPassedToTheOpenerIsReportedAsOpened(string url, bool opened)
    {
        using var temp = new TempDir();
        var dir = temp.path;
        var app = new AppHost(dir, new TextResources(dir), new Preferences(Path.Combine(dir, "prefs.json")), PlatformId.LinuxDesktop);
        var order = new List<string>();
        app.LinkOpened += u => order.Add("heard " + u);
        app.UrlOpener = u => order.Add("opened " + u);

        app.OpenURL(url);

        // The order matters as well: LinkOpened listeners hear the link before the opener receives
        // it.
        Assert.Equal(opened ? ["heard " + url, "opened " + url] : [], order);
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndTheNextStillHearsIt()
    {
        using var cap = Log.Capture();
        using var temp = new TempDir();
        var dir = temp.path;
        var app = new AppHost(dir, new TextResources(dir), new Preferences(Path.Combine(dir, "prefs.json")), PlatformId.LinuxDesktop);
        var paused = false;
        // Subscribed first on purpose: a plain invocation of the event would stop at this
        // exception and never reach the second handler.
        app.ApplicationPause += _ => throw new InvalidOperationException("nope");
        app.ApplicationPause += p => paused = p;

        app.SetFocus(false);

        Assert.True(paused);
        Assert.Contains(cap.Lines, l => l.Contains("nope", StringComparison.Ordinal));
    }
}
