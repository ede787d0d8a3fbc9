using System.Globalization;
using System.Net.Sockets;

namespace Quietbrook.Desktop.Window;

/// <summary>
/// Whether a window can be opened at all. Without a display server the native window code does not
/// fail politely, it takes the process down; so on Linux and the BSDs the game first looks for an X
/// server (DISPLAY) or a Wayland compositor (WAYLAND_DISPLAY) it can connect to.
/// </summary>
internal static class DisplayCheck
{
    public const string DefaultX11SocketDirectory = "/tmp/.X11-unix";
    /// <summary>What <see cref="Missing()"/> says when neither variable is set: no display was asked for at all.</summary>
    public const string NothingSet = "DISPLAY and WAYLAND_DISPLAY are not set";
    private static readonly TimeSpan TcpTimeout = TimeSpan.FromSeconds(2);

    /// <summary>The one line to print when no display can be used; null when one can (or the platform needs none).</summary>
    public static string? Problem() =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
            ? Problem(Environment.GetEnvironmentVariable, DefaultX11SocketDirectory)
            : null;

    /// <summary>The same check over a given environment and X socket folder.</summary>
    public static string? Problem(Func<string, string?> env, string x11SocketDirectory) =>
        Missing(env, x11SocketDirectory) is { } why ? Say(why) : null;

    /// <summary>Why no display can be used, in a few words (the test run gives its own advice); null when one can.</summary>
    public static string? Missing() =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
            ? Missing(Environment.GetEnvironmentVariable, DefaultX11SocketDirectory)
            : null;

    /// <summary>Why no display can be used over a given environment and X socket folder; null when one can.</summary>
    public static string? Missing(Func<string, string?> env, string x11SocketDirectory)
    {
        var display = env("DISPLAY");
        var wayland = env("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display) && string.IsNullOrEmpty(wayland))
        {
            return NothingSet;
        }
        if (!string.IsNullOrEmpty(display) && CanReachX(display, x11SocketDirectory))
        {
            return null;
        }
        if (!string.IsNullOrEmpty(wayland) && CanReachWayland(wayland, env("XDG_RUNTIME_DIR")))
        {
            return null;
        }
        var tried = new List<string>();
        if (!string.IsNullOrEmpty(display))
        {
            tried.Add($"DISPLAY={display}");
        }
        if (!string.IsNullOrEmpty(wayland))
        {
            tried.Add($"WAYLAND_DISPLAY={wayland}");
        }
        return $"nothing answers at {string.Join(" or ", tried)}";
    }

    private static string Say(string why) =>
        $"quietbrook: no display found ({why}); add --headless to run without a window, or start the same command under a virtual display: xvfb-run -a <command>";

    /// <summary>DISPLAY is [host]:number[.screen]; no host (or "unix") means the local socket, a host means TCP port 6000 + number.</summary>
    private static bool CanReachX(string display, string socketDirectory)
    {
        var colon = display.LastIndexOf(':');
        if (colon < 0)
        {
            return false;
        }
        var host = display[..colon];
        var rest = display[(colon + 1)..];
        var dot = rest.IndexOf('.');
        if (!int.TryParse(dot >= 0 ? rest[..dot] : rest, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number > 59535)
        {
            return false;
        }
        if (host.Length == 0 || host == "unix")
        {
            var path = Path.Combine(socketDirectory, "X" + number.ToString(CultureInfo.InvariantCulture));
            // X servers on Linux also listen on the abstract name of the same path.
            return CanConnect(path) || (OperatingSystem.IsLinux() && CanConnect("\0" + path));
        }
        try
        {
            using var client = new TcpClient();
            return client.ConnectAsync(host, 6000 + number).Wait(TcpTimeout) && client.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException)
        {
            return false;
        }
    }

    private static bool CanReachWayland(string name, string? runtimeDirectory)
    {
        if (!Path.IsPathRooted(name))
        {
            if (string.IsNullOrEmpty(runtimeDirectory))
            {
                return false;
            }
            name = Path.Combine(runtimeDirectory, name);
        }
        return CanConnect(name);
    }

    private static bool CanConnect(string socketPath)
    {
        if (OperatingSystem.IsLinux())
        {
            return UnixSocket.CanConnect(socketPath);
        }
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(socketPath));
            return true;
        }
        catch (Exception e) when (e is SocketException or ArgumentException or IOException)
        {
            return false;
        }
    }
}
