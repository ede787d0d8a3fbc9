using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quietbrook.Game.Tests.Analytics;

/// <summary>
/// An offer server that misbehaves at the socket: on 127.0.0.1 only, it reads each request's head
/// and answers with the raw text its script gives for that request (null: close the connection
/// without a word). It takes at most <see cref="MaxConnections"/> connections and stops by itself
/// after <see cref="Lifetime"/>, so a client that loops cannot keep it, or the test, going.
/// </summary>
public sealed class RawPostbackServer : IPostbackServer
{
    public const int MaxConnections = 40;
    private const int MaxHeadBytes = 16 * 1024;
    private static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(60);

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<int, string?> _answer;
    private readonly ConcurrentQueue<string> _requests = new();
    private readonly ConcurrentQueue<string> _heads = new();
    private readonly CancellationTokenSource _stop = new(Lifetime);

    /// <param name="answer">The raw response to the n-th request (from 0), or null to drop the connection.</param>
    public RawPostbackServer(Func<int, string?> answer)
    {
        _answer = answer;
        _listener.Start();
        port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        baseUrl = $"http://127.0.0.1:{port}";
        _ = Serve();
    }

    public int port { get; }

    public string baseUrl { get; }

    /// <summary>The request target (path and query) of every request so far, in order.</summary>
    public List<string> requests => _requests.ToList();

    /// <summary>The whole head (request line and header lines) of every request so far, in order.</summary>
    public List<string> heads => _heads.ToList();

    /// <summary>A response with a status, the given extra header lines and a short body.</summary>
    public static string Response(int status, string headers = "", string body = "")
    {
        var sb = new StringBuilder();
        sb.Append("HTTP/1.1 ").Append(status).Append(" X\r\n");
        sb.Append(headers);
        if (status is not (204 or 304))
        {
            sb.Append("Content-Length: ").Append(Encoding.UTF8.GetByteCount(body)).Append("\r\n");
        }
        sb.Append("Connection: close\r\n\r\n");
        if (status is not (204 or 304))
        {
            sb.Append(body);
        }
        return sb.ToString();
    }

    private async Task Serve()
    {
        using var _ = _stop.Token.Register(() => _listener.Stop());
        for (var n = 0; n < MaxConnections && !_stop.IsCancellationRequested; n++)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException or InvalidOperationException)
            {
                return;
            }
            using (client)
            {
                await Answer(client, n).ConfigureAwait(false);
            }
        }
        _listener.Stop();
    }

    private async Task Answer(TcpClient client, int n)
    {
        try
        {
            var stream = client.GetStream();
            var head = new List<byte>();
            var buffer = new byte[1024];
            while (head.Count < MaxHeadBytes && !EndsHead(head))
            {
                var read = await stream.ReadAsync(buffer, _stop.Token).ConfigureAwait(false);
                if (read == 0)
                {
                    return;
                }
                head.AddRange(buffer.AsSpan(0, read));
            }
            var text = Encoding.ASCII.GetString(head.ToArray());
            _heads.Enqueue(text);
            var firstLine = text.Split("\r\n")[0].Split(' ');
            _requests.Enqueue(firstLine.Length > 1 ? firstLine[1] : "");
            var answer = _answer(n);
            if (answer == null)
            {
                // Gone without a word: a reset, so the client cannot mistake it for an empty answer.
                client.Client.LingerState = new LingerOption(true, 0);
                return;
            }
            await stream.WriteAsync(Encoding.UTF8.GetBytes(answer), _stop.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The client went away; the next connection is served as usual.
        }
    }

    private static bool EndsHead(List<byte> head) =>
        head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n';

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }
}
