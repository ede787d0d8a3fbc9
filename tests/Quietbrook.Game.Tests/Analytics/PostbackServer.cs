using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Quietbrook.Game.Tests.Analytics;

/// <summary>
/// A small offer server on a free loopback port: it answers each request with the next status of
/// its script (the last one over and over) and writes down the path and query of every request.
/// </summary>
public sealed class PostbackServer : IPostbackServer
{
    private readonly HttpListener _listener = new();
    private readonly int[] _statuses;
    private readonly bool _silent;
    private readonly ConcurrentQueue<string> _requests = new();
    private readonly List<HttpListenerContext> _held = new();
    private readonly string? _body;
    private int _answered;

    /// <param name="statuses">The status of each answer in turn; the last repeats.</param>
    /// <param name="silent">Take requests and never answer them.</param>
    /// <param name="body">The text of every answer; by default "ok" or "failed" and the status.</param>
    public PostbackServer(int[]? statuses = null, bool silent = false, string? body = null)
    {
        _body = body;
        _statuses = statuses is { Length: > 0 } ? statuses : [200];
        _silent = silent;
        port = FreePort();
        baseUrl = $"http://127.0.0.1:{port}";
        _listener.Prefixes.Add(baseUrl + "/");
        _listener.Start();
        _ = Serve();
    }

    public int port { get; }

    /// <summary>Scheme, host and port, without a closing slash.</summary>
    public string baseUrl { get; }

    /// <summary>The path and query of every request so far, in order.</summary>
    public List<string> requests => _requests.ToList();

    /// <summary>A loopback port that nothing listens on (for a server that is down).</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var p = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return p;
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            _requests.Enqueue(context.Request.RawUrl ?? "");
            if (_silent)
            {
                lock (_held)
                {
                    _held.Add(context);
                }
                continue;
            }
            var n = Interlocked.Increment(ref _answered) - 1;
            var status = _statuses[Math.Min(n, _statuses.Length - 1)];
            context.Response.StatusCode = status;
            var body = System.Text.Encoding.UTF8.GetBytes(_body ?? (status < 400 ? "ok" : "failed " + status));
            context.Response.OutputStream.Write(body);
            context.Response.Close();
        }
    }

    public void Dispose()
    {
        lock (_held)
        {
            foreach (var c in _held)
            {
                c.Response.Abort();
            }
        }
        _listener.Close();
    }
}

/// <summary>What a test reads of an offer server: the requests it was sent.</summary>
public interface IPostbackServer : IDisposable
{
    /// <summary>The path and query of every request so far, in order.</summary>
    List<string> requests { get; }

    /// <summary>Scheme, host and port, without a closing slash.</summary>
    string baseUrl { get; }
}
