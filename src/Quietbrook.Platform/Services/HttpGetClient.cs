using System.Net.Sockets;
using System.Runtime.CompilerServices;
using System.Threading;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.Services;

/// <summary>
/// Plain GET requests over the .NET HTTP client, each ending in one <see cref="HttpGetResult"/>
/// handed to the main thread. One call is one request on the wire: the client never sends it again
/// on its own (not even when the server closes the connection without answering) and never follows
/// a redirect. Each request has a time limit, so a server that never answers ends as a failure
/// instead of a wait without end; whatever goes wrong ends as a failure too, never as an exception.
/// </summary>
public sealed class HttpGetClient : IDisposable
{
    /// <summary>How long a request may take when not told otherwise.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The most of a response body that is kept; the rest is not read.</summary>
    public const int MaxBodyChars = 4096;

    // Marks the request whose one connection has been opened; a second would be the stack's own resend.
    private static readonly HttpRequestOptionsKey<StrongBox<bool>> Connected = new("Quietbrook.Connected");

    private readonly MainThreadDispatcher _dispatcher;
    private readonly TimeSpan _timeout;
    private readonly TimeProvider _time;
    private int _inFlight;

    /// <param name="dispatcher">Where results are delivered.</param>
    /// <param name="timeout">The limit of one request; <see cref="DefaultTimeout"/> when null.</param>
    /// <param name="time">The clock the limit runs on (tests fix it); the system's when null.</param>
    public HttpGetClient(MainThreadDispatcher dispatcher, TimeSpan? timeout = null, TimeProvider? time = null)
    {
        _dispatcher = dispatcher;
        _timeout = timeout ?? DefaultTimeout;
        _time = time ?? TimeProvider.System;
    }

    /// <summary>Requests sent whose result has not been posted yet.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>Sends one GET; <paramref name="done"/> runs on the main thread in a later frame, exactly once.</summary>
    public void Get(string url, Action<HttpGetResult> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            _dispatcher.Post(() => done(new HttpGetResult(false, 0, "", "not an http or https address")));
            return;
        }
        Interlocked.Increment(ref _inFlight);
        _ = Send(uri, done);
    }

    /// <summary>
    /// Opens the one connection a request may have. The stack resends a request on a fresh
    /// connection when the server closed the first without answering; that second connection is
    /// refused here, so the server sees the request once and the caller hears of the failure.
    /// </summary>
    private static async ValueTask<Stream> ConnectOnce(SocketsHttpConnectionContext context, CancellationToken token)
    {
        var request = context.InitialRequestMessage;
        if (!request.Options.TryGetValue(Connected, out var connected))
        {
            connected = new StrongBox<bool>();
            request.Options.Set(Connected, connected);
        }
        lock (connected)
        {
            if (connected.Value)
            {
                throw new HttpRequestException("the server closed the connection without an answer");
            }
            connected.Value = true;
        }
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, token).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    private async Task Send(Uri uri, Action<HttpGetResult> done)
    {
        HttpGetResult result;
        using var limit = new CancellationTokenSource(_timeout, _time);
        // A client of its own for each request (they are few): no pooled connection from an earlier
        // one that the server may have closed, so the one connection it opens is the only one allowed.
        using var http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, ConnectCallback = ConnectOnce })
        {
            // The limit covers the whole exchange, body included, so it is kept here rather than in the client.
            Timeout = Timeout.InfiniteTimeSpan,
        };
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            var body = await ReadBody(response, limit.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            // Any answer below 400 is a success, a redirect among them: it answers this one request,
            // and it is never followed (that would be a second request, to an address of its choosing).
            result = new HttpGetResult(status < 400, status, body, "");
        }
        catch (OperationCanceledException) when (limit.IsCancellationRequested)
        {
            result = new HttpGetResult(false, 0, "", string.Create(System.Globalization.CultureInfo.InvariantCulture, $"no answer within {_timeout.TotalSeconds:0.#} s"));
        }
        catch (Exception e)
        {
            // Whatever else went wrong (a refused connection, a broken answer, a strange address in
            // the stack's hands) ends this request as a failure; the caller decides what follows.
            result = new HttpGetResult(false, 0, "", Describe(e));
        }
        _dispatcher.Post(() => done(result));
        Interlocked.Decrement(ref _inFlight);
    }

    private static string Describe(Exception e)
    {
        var message = e.Message;
        for (var inner = e.InnerException; inner != null; inner = inner.InnerException)
        {
            message = message + " (" + inner.Message + ")";
        }
        return message;
    }

    private static async Task<string> ReadBody(HttpResponseMessage response, CancellationToken token)
    {
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var reader = new StreamReader(stream);
        var buffer = new char[MaxBodyChars];
        var n = 0;
        while (n < buffer.Length)
        {
            var read = await reader.ReadAsync(buffer.AsMemory(n), token).ConfigureAwait(false);
            if (read == 0)
            {
                break;
            }
            n += read;
        }
        return new string(buffer, 0, n);
    }

    /// <summary>Nothing is held between requests; each closes its own connection when it ends.</summary>
    public void Dispose()
    {
    }
}
