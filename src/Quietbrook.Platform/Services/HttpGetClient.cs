using System.Threading;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.Services;

/// <summary>
/// Plain GET requests over the .NET HTTP client, each ending in one <see cref="HttpGetResult"/>
/// handed to the main thread. It never retries on its own; each request has a time limit, so a
/// server that never answers ends as a failure instead of a wait without end.
/// </summary>
public sealed class HttpGetClient : IDisposable
{
    /// <summary>How long a request may take when not told otherwise.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The most of a response body that is kept; the rest is not read.</summary>
    public const int MaxBodyChars = 4096;

    private readonly MainThreadDispatcher _dispatcher;
    private readonly HttpClient _http;
    private readonly TimeSpan _timeout;
    private int _inFlight;

    /// <param name="dispatcher">Where results are delivered.</param>
    /// <param name="timeout">The limit of one request; <see cref="DefaultTimeout"/> when null.</param>
    public HttpGetClient(MainThreadDispatcher dispatcher, TimeSpan? timeout = null)
    {
        _dispatcher = dispatcher;
        _timeout = timeout ?? DefaultTimeout;
        // The limit covers the whole exchange, body included, so it is kept here rather than in the client.
        _http = new HttpClient { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>Requests sent whose result has not been posted yet.</summary>
    public int inFlight => Volatile.Read(ref _inFlight);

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

    private async Task Send(Uri uri, Action<HttpGetResult> done)
    {
        HttpGetResult result;
        using var limit = new CancellationTokenSource(_timeout);
        try
        {
            using var response = await _http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            var body = await ReadBody(response, limit.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            result = new HttpGetResult(status < 400, status, body, "");
        }
        catch (OperationCanceledException)
        {
            result = new HttpGetResult(false, 0, "", string.Create(System.Globalization.CultureInfo.InvariantCulture, $"no answer within {_timeout.TotalSeconds:0.#} s"));
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            result = new HttpGetResult(false, 0, "", e.Message);
        }
        _dispatcher.Post(() => done(result));
        Interlocked.Decrement(ref _inFlight);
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

    public void Dispose() => _http.Dispose();
}
