using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quietbrook.Desktop.Tests.Window;

/// <summary>
/// Key taps through the X server itself, press and release sent back to back (as an assistive tool
/// or a quick finger sends them): each falls between two frames, and each must count.
/// </summary>
[Trait("Tier", "Process")]
public sealed class KeyTapRunTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);
    private readonly TestFolder _dir = GameProcess.TempDir();

    public void Dispose() => _dir.Dispose();

    [WindowFact]
    public void Every_instant_tap_of_v_toggles_self_voicing()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        // A display of its own: on the suite's shared one, other tests' windows open in the same
        // place, and the keys (and the pointer) would reach them.
        using var server = OwnDisplay.Start();
        using var x = XTest.Open(server.name);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = server.name;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        // Off at the start whatever the desktop says of a screen reader, and no first-start word
        // through the machine's speech: the first tap turns it on.
        psi.Environment["QUIETBROOK_VOICING_HINT"] = "off";
        foreach (var a in new[] { GameProcess.Executable, "--data-dir", _dir.path, "--verbose", "--ads", "nofill", "--exit-after", "80", "--self-voicing", "off" })
        {
            psi.ArgumentList.Add(a);
        }
        var lines = new BlockingCollection<string>();
        using var game = Process.Start(psi)!;
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lines.Add(e.Data);
            }
        };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            // The first scene is drawn and its frames read the keys.
            WaitFor(lines, "init");
            for (var tap = 1; tap <= 6; tap++)
            {
                // Over the window (it opens in the middle of the screen), where the key goes.
                x.MovePointer(640, 512);
                x.Tap(XTest.KeyV);
                WaitFor(lines, tap % 2 == 1 ? "Self-voicing is on." : "Self-voicing is off.");
            }
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
            }
            game.WaitForExit();
        }
    }

    // Waits for a line the game writes when it has done what was pressed; gives up after the limit.
    private static void WaitFor(BlockingCollection<string> lines, string expected)
    {
        var wall = Stopwatch.StartNew();
        while (true)
        {
            var left = Limit - wall.Elapsed;
            string? line = null;
            Assert.True(left > TimeSpan.Zero && lines.TryTake(out line, left), $"the game never wrote \"{expected}\"");
            if (line == expected)
            {
                return;
            }
        }
    }

    /// <summary>A virtual X server of the test's own, which says its display number when it is ready.</summary>
    private sealed class OwnDisplay : IDisposable
    {
        private readonly Process _server;

        private OwnDisplay(Process server, string name)
        {
            _server = server;
            this.name = name;
        }

        public string name { get; }

        public static OwnDisplay Start()
        {
            var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
            {
                psi.ArgumentList.Add(a);
            }
            var server = Process.Start(psi)!;
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            var number = server.StandardOutput.ReadLineAsync().WaitAsync(Limit).GetAwaiter().GetResult();
            Assert.False(string.IsNullOrEmpty(number), "the virtual X server did not start");
            return new OwnDisplay(server, ":" + number!.Trim());
        }

        public void Dispose()
        {
            if (!_server.HasExited)
            {
                _server.Kill();
            }
            _server.WaitForExit();
            _server.Dispose();
        }
    }

    /// <summary>The X server's test extension, on a connection of the test's own.</summary>
    private sealed class XTest : IDisposable
    {
        public const ulong KeyV = 0x76;
        private readonly IntPtr _display;

        private XTest(IntPtr display) => _display = display;

        public static XTest Open(string name)
        {
            var display = XOpenDisplay(name);
            Assert.True(display != IntPtr.Zero, "no X display to send keys to");
            return new XTest(display);
        }

        public void MovePointer(int x, int y)
        {
            _ = XTestFakeMotionEvent(_display, -1, x, y, 0);
            _ = XFlush(_display);
        }

        public void Tap(ulong keysym)
        {
            var code = XKeysymToKeycode(_display, (nuint)keysym);
            // Press and release in one flush: they reach the game in the same poll of its window.
            _ = XTestFakeKeyEvent(_display, code, 1, 0);
            _ = XTestFakeKeyEvent(_display, code, 0, 0);
            _ = XFlush(_display);
        }

        public void Dispose() => _ = XCloseDisplay(_display);

        [DllImport("libX11.so.6")]
        private static extern IntPtr XOpenDisplay(string? name);

        [DllImport("libX11.so.6")]
        private static extern int XCloseDisplay(IntPtr display);

        [DllImport("libX11.so.6")]
        private static extern int XFlush(IntPtr display);

        [DllImport("libX11.so.6")]
        private static extern byte XKeysymToKeycode(IntPtr display, nuint keysym);

        [DllImport("libXtst.so.6")]
        private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);

        [DllImport("libXtst.so.6")]
        private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);
    }
}
