/*
 * Tests how HttpGetClient ends requests that get no answer and how it refuses addresses that are
 * not http or https. A loopback listener accepts one connection and stays silent, so the time
 * limit is what ends the request. ManualClock supplies the client's time and fires its timers
 * inside Advance, while socket and thread work runs in real time and is awaited with WaitFor.
 * Results reach the caller during a Runtime frame, so each test runs one before looking.
 */
using System.Net;
using System.Net.Sockets;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services;

namespace Quietbrook.Platform.Tests.Services;

/// <summary>The GET client's own time limit, on a clock the test moves, against a loopback server that never answers.</summary>
public sealed class HttpGetClientTests : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, which Url reads back after Start.
    /// </summary>
    private readonly TcpListener _silent = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Filled on a pool thread and read by the test, hence a concurrent collection. It also keeps
    /// the connection open, since a closed one would end the request early.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentBag<TcpClient> _held = new();
    private readonly ManualClock _clock = new();
    private readonly Runtime _runtime = new();

    public HttpGetClientTests()
    {
        _silent.Start();
        // Takes one connection and holds it without a word; it stops with the test.
        _ = Task.Run(async () =>
        {
            // Stopping the listener in Dispose ends a pending accept with one of these exceptions;
            // catching them lets the task finish quietly when no client connected.
            try
            {
                _held.Add(await _silent.AcceptTcpClientAsync().ConfigureAwait(false));
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
            }
        });
    }

    private string Url => $"http://127.0.0.1:{((IPEndPoint)_silent.LocalEndpoint).Port}/postback";

    [Fact]
    public void A_request_with_no_answer_ends_as_a_failure_after_ten_seconds_not_before()
    {
        using var http = new HttpGetClient(_runtime.Dispatcher, time: _clock);
        HttpGetResult? result = null;
        http.Get(Url, r => result = r);
        // Makes sure the request is on the wire before the clock moves.
        WaitFor(() => _held.Count == 1);

        _clock.Advance(TimeSpan.FromSeconds(9.9));
        // A real pause, so that a failure raised too early on another thread has time to show up
        // in the frame below.
        Thread.Sleep(200);
        _runtime.Frame(1 / 60f);
        Assert.Null(result);
        Assert.Equal(1, http.InFlight);

        // Reaches exactly 10 s, and a timer due at that moment counts as due.
        _clock.Advance(TimeSpan.FromSeconds(0.1));
        // The request ends off the test's thread, so the test waits for that before running the
        // frame that delivers the result.
        WaitFor(() => http.InFlight == 0);
        _runtime.Frame(1 / 60f);

        Assert.NotNull(result);
        Assert.False(result.Success);
        Assert.Equal("no answer within 10 s", result.Error);
    }

    /// <summary>
    /// Covers a missing scheme, two foreign schemes, a relative path and an empty string.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:8080/postback")]
    [InlineData("ftp://127.0.0.1/postback")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/postback/marten")]
    [InlineData("")]
    public void An_address_that_is_not_http_or_https_fails_in_the_next_frame_without_a_request(string url)
    {
        using var http = new HttpGetClient(_runtime.Dispatcher, time: _clock);
        var results = new List<HttpGetResult>();

        http.Get(url, results.Add);
        _runtime.Frame(1 / 60f);
        // A second frame would expose a result delivered twice.
        _runtime.Frame(1 / 60f);

        // One result, a failure, and the caller's postback can end; nothing went on the wire.
        var result = Assert.Single(results);
        Assert.False(result.Success);
        Assert.Equal(0, result.Status);
        Assert.Equal("not an http or https address", result.Error);
        Assert.Equal(0, http.InFlight);
        Assert.Empty(_held);
    }

    private static void WaitFor(Func<bool> condition)
    {
        // Measures real time, because the manual clock would not move during the wait and a stuck
        // test would hang.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(wall.Elapsed < TimeSpan.FromSeconds(20), "gave up waiting");
            Thread.Sleep(5);
        }
    }

    public void Dispose()
    {
        _silent.Stop();
        foreach (var c in _held)
        {
            c.Dispose();
        }
    }

    /// <summary>A clock that moves only when told; its timers fire when it passes their time.</summary>
    private sealed class ManualClock : TimeProvider
    {
        /// <summary>
        /// Armed timers, and also the lock guarding them, as the client may set or dispose timers
        /// on other threads.
        /// </summary>
        private readonly List<ManualTimer> _timers = new();
        private TimeSpan _now;

        public override DateTimeOffset GetUtcNow() => DateTimeOffset.UnixEpoch + _now;

        /// <summary>
        /// One timestamp unit equals one TimeSpan tick, so GetTimestamp can return the ticks
        /// unconverted.
        /// </summary>
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => _now.Ticks;

        public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
        {
            var timer = new ManualTimer(this, callback, state);
            timer.Change(dueTime, period);
            return timer;
        }

        public void Advance(TimeSpan by)
        {
            List<ManualTimer> due;
            lock (_timers)
            {
                _now += by;
                // Copied and removed under the lock but fired after it is released, so a callback
                // can wait for another thread that changes a timer without a deadlock.
                due = _timers.Where(t => t.due <= _now).ToList();
                foreach (var t in due)
                {
                    _timers.Remove(t);
                }
            }
            foreach (var t in due)
            {
                t.Fire();
            }
        }

        private sealed class ManualTimer(ManualClock clock, TimerCallback callback, object? state) : ITimer
        {
            public TimeSpan due { get; private set; }

            public bool Change(TimeSpan dueTime, TimeSpan period)
            {
                lock (clock._timers)
                {
                    // Removing first keeps a re-armed timer from being listed twice; an infinite
                    // due time leaves it disarmed. The period is not used, so a timer fires once
                    // per Change. Set to 10 s at time zero, it stays quiet at 9.9 s.
                    clock._timers.Remove(this);
                    if (dueTime != Timeout.InfiniteTimeSpan)
                    {
                        due = clock._now + dueTime;
                        clock._timers.Add(this);
                    }
                }
                return true;
            }

            public void Fire() => callback(state);

            public void Dispose()
            {
                lock (clock._timers)
                {
                    // Does nothing if the timer has fired or was disposed before.
                    clock._timers.Remove(this);
                }
            }

            public ValueTask DisposeAsync()
            {
                Dispose();
                return ValueTask.CompletedTask;
            }
        }
    }
}
