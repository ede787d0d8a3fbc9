/*
 * Tests DisplayCheck.Problem against sockets opened here, so no display server has to run. A case
 * writes its environment as "NAME=value;NAME=value", which the Problem helper turns into a lookup,
 * and expects null when a socket answers or a message naming what was tried. Unix sockets lie in a
 * temporary folder and stay open until Dispose, which closes them before it deletes the folder.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Quietbrook.Desktop.Window;

namespace Quietbrook.Desktop.Tests.Window;

public sealed class DisplayCheckTests : IDisposable
{
    private readonly TestFolder _dir = new();
    private readonly List<IDisposable> _listeners = [];

    public void Dispose()
    {
        foreach (var l in _listeners)
        {
            l.Dispose();
        }
        _dir.Dispose();
    }

    /// <summary>A listening Unix socket at that path, as a display server would have.</summary>
    private void Listen(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        s.Bind(new UnixDomainSocketEndPoint(path));
        // Nothing ever accepts: a client's connect completes while it waits in the backlog, so
        // listening is enough to count as an answer.
        s.Listen(1);
        _listeners.Add(s);
    }

    private string? Problem(string pairs)
    {
        // Each pair is cut at its first '=' only, so "DISPLAY=" gives an empty value, and an empty
        // string gives no variables. A name given twice would throw in ToDictionary.
        var map = pairs.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1].Replace("{dir}", _dir, StringComparison.Ordinal));
        // A name missing from the map reads as null, so the variables of the machine running the
        // tests play no part. The x11 folder is where the X sockets are looked for.
        return DisplayCheck.Problem(n => map.TryGetValue(n, out var v) ? v : null, Path.Combine(_dir, "x11"));
    }

    /// <summary>
    /// Takes the text between the first pair of brackets, the reason alone; null, for no problem,
    /// stays null.
    /// </summary>
    private static string? Why(string? problem) =>
        problem == null ? null : problem[(problem.IndexOf('(') + 1)..problem.IndexOf(')')];

    /// <summary>
    /// An empty DISPLAY counts as not set, and when both variables fail the reason names both,
    /// DISPLAY first.
    /// </summary>
    [Theory]
    [InlineData("", "DISPLAY and WAYLAND_DISPLAY are not set")]
    [InlineData("DISPLAY=", "DISPLAY and WAYLAND_DISPLAY are not set")]
    [InlineData("DISPLAY=:7", "nothing answers at DISPLAY=:7")]
    [InlineData("DISPLAY=nonsense", "nothing answers at DISPLAY=nonsense")]
    [InlineData("DISPLAY=:x", "nothing answers at DISPLAY=:x")]
    [InlineData("WAYLAND_DISPLAY=wayland-7;XDG_RUNTIME_DIR={dir}", "nothing answers at WAYLAND_DISPLAY=wayland-7")]
    [InlineData("WAYLAND_DISPLAY=wayland-3", "nothing answers at WAYLAND_DISPLAY=wayland-3")]
    [InlineData("DISPLAY=:7;WAYLAND_DISPLAY=wayland-7", "nothing answers at DISPLAY=:7 or WAYLAND_DISPLAY=wayland-7")]
    public void Without_a_server_to_talk_to_it_says_what_it_tried_and_what_to_do(string env, string why)
    {
        // A socket of another number, and a Wayland socket where no runtime folder is named, must not count.
        Listen(Path.Combine(_dir, "x11", "X8"));
        Listen(Path.Combine(_dir, "wayland-3"));

        var problem = Problem(env);

        Assert.Equal($"quietbrook: no display found ({why}); add --headless to run without a window, or start the same command under a virtual display: xvfb-run -a <command>", problem);
    }

    /// <summary>
    /// The first three forms all lead to the socket X7. In the fourth nothing listens for :99, so
    /// the Wayland socket must be tried as well; the last is a full path and needs no runtime
    /// folder.
    /// </summary>
    [Theory]
    [InlineData("DISPLAY=:7")]
    [InlineData("DISPLAY=:7.0")]
    [InlineData("DISPLAY=unix:7")]
    [InlineData("DISPLAY=:99;WAYLAND_DISPLAY=wayland-3;XDG_RUNTIME_DIR={dir}")]
    [InlineData("WAYLAND_DISPLAY={dir}/wayland-3")]
    public void A_server_that_answers_is_enough(string env)
    {
        Listen(Path.Combine(_dir, "x11", "X7"));
        Listen(Path.Combine(_dir, "wayland-3"));

        Assert.Null(Problem(env));
    }

    [Fact]
    public void A_display_on_another_host_is_reached_over_tcp()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // Ports handed out by the system lie far above 6000, the first display's.
        var number = ((IPEndPoint)listener.LocalEndpoint).Port - 6000;
        var env = $"DISPLAY=127.0.0.1:{number.ToString(CultureInfo.InvariantCulture)}";
        try
        {
            Assert.Null(Problem(env));
        }
        finally
        {
            listener.Stop();
        }
        // A port held bound but not listening refuses, and no other program on the machine can take it meanwhile.
        using var held = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        held.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var closed = $"DISPLAY=127.0.0.1:{(((IPEndPoint)held.LocalEndPoint!).Port - 6000).ToString(CultureInfo.InvariantCulture)}";
        Assert.Equal($"nothing answers at {closed}", Why(Problem(closed)));
    }
}
