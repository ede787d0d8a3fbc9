using System.Diagnostics;
using System.Text.RegularExpressions;
using Quietbrook.Game.Ads;
using Quietbrook.Game.Core;
using Quietbrook.Game.Persistence;
using Quietbrook.Game.Tests.UI;
using Quietbrook.Platform.Services;

namespace Quietbrook.Game.Tests.Analytics;

/// <summary>
/// Windows and the postback over a real HTTP client. Simulated time stands still while a request
/// is on the wire, so every attempt's moment on the game's clock is exact however slow the machine.
/// </summary>
public sealed class PostbackRig : IDisposable
{
    private static readonly TimeSpan WireLimit = TimeSpan.FromSeconds(30);

    public PostbackRig(string? offerServer, TimeSpan? requestLimit = null, int level = 6)
    {
        world = new WindowWorld(level);
        world.runtime.SetService(new GameSettings(o => o == "--offer-server" ? offerServer : null, _ => null));
        http = new HttpGetClient(world.runtime.Dispatcher, requestLimit);
        world.runtime.SetService(http);
        world.gm.adManager.advertisingID = "ad-id 7";
        world.gm.userData.reffererInfo.parse("src=offerwall&player_id=p 1");
    }

    public WindowWorld world { get; }

    public HttpGetClient http { get; }

    /// <summary>Simulated seconds at which each request left, as seen by <see cref="Step"/>.</summary>
    public List<double> sentAt { get; } = new();

    /// <summary>The server whose requests are timed, if any.</summary>
    public IPostbackServer? server { get; set; }

    public double now => world.runtime.Time.UnscaledTimeAsDouble;

    /// <summary>One frame, once nothing is on the wire.</summary>
    public void Step()
    {
        var wall = Stopwatch.StartNew();
        while (http.InFlight > 0)
        {
            Assert.True(wall.Elapsed < WireLimit, "a request stayed on the wire");
            Thread.Sleep(1);
        }
        var seen = server?.requests.Count ?? 0;
        while (sentAt.Count < seen)
        {
            sentAt.Add(now);
        }
        world.host.Step();
    }

    public void Run(double seconds)
    {
        var frames = (long)Math.Ceiling(seconds * 60 - 1e-6);
        for (long i = 0; i < frames; i++)
        {
            Step();
        }
    }

    public void RunUntil(Func<bool> condition, double seconds = 30)
    {
        for (var i = 0; i < seconds * 60 && !condition(); i++)
        {
            Step();
        }
        Assert.True(condition(), "gave up waiting");
    }

    /// <summary>The analytics events of a name, each as its parameter line.</summary>
    public List<string> Events(string name) => world.events
        .Where(e => e.StartsWith($"event {name} ", StringComparison.Ordinal))
        .ToList();

    public static string TransactionIdIn(string text) =>
        Regex.Match(text, "transactionId=\"?([0-9a-f-]{36})").Groups[1].Value;

    public void Dispose()
    {
        http.Dispose();
        server?.Dispose();
    }
}
