using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Quietbrook.Desktop.Tests;

/// <summary>
/// An offer server on a free loopback port: it answers each request with one status, after an
/// optional delay, serves a bounded number of requests and stops with the test.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private const int MostRequests = 40;
    private readonly HttpListener _listener;
    private readonly ConcurrentQueue<string> _requests = new();

    /// <param name="holdFirst">Take the first request and never answer it (a game stopped mid-request); answer the rest.</param>
    public LoopbackServer(int status = 200, TimeSpan delay = default, bool holdFirst = false)
    {
        (_listener, baseUrl) = Listen();
        _ = Task.Run(async () =>
        {
            for (var n = 0; n < MostRequests && _listener.IsListening; n++)
            {
                try
                {
                    var c = await _listener.GetContextAsync();
                    _requests.Enqueue(c.Request.RawUrl ?? "");
                    if (holdFirst && n == 0)
                    {
                        continue;
                    }
                    if (delay > TimeSpan.Zero)
                    {
                        await Task.Delay(delay);
                    }
                    c.Response.StatusCode = status;
                    if (status is >= 300 and < 400)
                    {
                        // Back to the same page: a client that followed it would ask again.
                        c.Response.RedirectLocation = baseUrl + (c.Request.RawUrl ?? "/");
                    }
                    c.Response.Close();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                    return;
                }
            }
        });
    }

    public string baseUrl { get; }

    // A port the system says is free; another test may take it before the listener does, so a
    // few are tried.
    private static (HttpListener, string) Listen()
    {
        for (var attempt = 1; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            var url = $"http://127.0.0.1:{port}";
            var listener = new HttpListener();
            listener.Prefixes.Add(url + "/");
            try
            {
                listener.Start();
                return (listener, url);
            }
            catch (HttpListenerException) when (attempt < 10)
            {
                listener.Close();
            }
        }
    }

    public List<string> requests => _requests.ToList();

    public void Dispose() => _listener.Close();
}
