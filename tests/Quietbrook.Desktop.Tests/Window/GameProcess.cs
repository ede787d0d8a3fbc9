using System.Diagnostics;

namespace Quietbrook.Desktop.Tests.Window;

/// <summary>Runs the built game as a child process (one window per process, on its own main thread).</summary>
internal static class GameProcess
{
    public static string Executable => Path.Combine(AppContext.BaseDirectory, "quietbrook.dll");

    public static (int code, string stdout, string stderr) Run(TimeSpan timeout, params string[] args) =>
        RunWith(new Dictionary<string, string?>(), timeout, args);

    /// <summary>
    /// Runs it on a virtual screen of its own where xvfb-run is to be had, else on the display the
    /// tests run on: there no other test's window can take its focus or pass under its pointer, for
    /// which a still screen rightly paints again.
    /// </summary>
    public static (int code, string stdout, string stderr) RunOnOwnScreen(TimeSpan timeout, params string[] args) =>
        OnPath("xvfb-run")
            ? RunProgram("xvfb-run", ["-a", "-s", "-screen 0 1280x1024x24", "dotnet", Executable, .. args], new Dictionary<string, string?>(), timeout)
            : Run(timeout, args);

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => d.Length > 0 && File.Exists(Path.Combine(d, program)));

    /// <summary>Runs it with some environment variables changed; a null value removes the variable.</summary>
    public static (int code, string stdout, string stderr) RunWith(IReadOnlyDictionary<string, string?> environment, TimeSpan timeout, params string[] args) =>
        RunProgram("dotnet", [Executable, .. args], environment, timeout);

    /// <summary>
    /// Runs the game with those arguments on a virtual screen of its own (an xvfb-run screen
    /// argument such as "-screen 0 2000x1200x24") where xvfb-run is to be had, else on the display
    /// the tests run on.
    /// </summary>
    public static (int code, string stdout, string stderr) RunOnAScreen(string screen, TimeSpan timeout, params string[] args)
    {
        string[] game = [Executable, .. args];
        var xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => d.Length > 0 && File.Exists(Path.Combine(d, "xvfb-run")));
        return xvfb
            ? RunProgram("xvfb-run", ["-a", "-s", screen, "dotnet", .. game], new Dictionary<string, string?>(), timeout)
            : RunProgram("dotnet", game, new Dictionary<string, string?>(), timeout);
    }

    /// <summary>Runs any program with those arguments and environment changes (in a folder of its own, if given), and waits for it.</summary>
    public static (int code, string stdout, string stderr) RunProgram(string program, IEnumerable<string> args, IReadOnlyDictionary<string, string?> environment, TimeSpan timeout, string? workingDirectory = null)
    {
        var psi = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? "",
        };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        // A first start's word about V is not spoken through the machine's speech unless a test asks for it.
        psi.Environment["QUIETBROOK_VOICING_HINT"] = "off";
        foreach (var (name, value) in environment)
        {
            if (value == null)
            {
                psi.Environment.Remove(name);
            }
            else
            {
                psi.Environment[name] = value;
            }
        }
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {program}");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(program)} did not exit within {timeout.TotalSeconds} s; stderr: {stderr.Result}");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Environment for a run whose links go to a stand-in of the desktop's opener (xdg-open, or open
    /// on macOS, found on PATH) kept in <paramref name="dir"/>: it writes each link it is given as a
    /// line of <paramref name="opened"/>, so the test opens nothing for real, and writes a line to
    /// each of its standard output and error (starting "stand-in opener:").
    /// </summary>
    public static Dictionary<string, string?> StandInOpener(string dir, out string opened)
    {
        opened = Path.Combine(dir, "opened.txt");
        if (OperatingSystem.IsWindows())
        {
            return new Dictionary<string, string?>();
        }
        var bin = Directory.CreateDirectory(Path.Combine(dir, "bin")).FullName;
        foreach (var name in new[] { "xdg-open", "open" })
        {
            var opener = Path.Combine(bin, name);
            // It talks as a real opener may (a browser's warnings): none of that may reach the game's terminal.
            File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s\\n' \"$1\" >> '{opened}'\necho 'stand-in opener: out'\necho 'stand-in opener: err' >&2\n");
            File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        return new Dictionary<string, string?> { ["PATH"] = bin + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH") };
    }

    /// <summary>What a run left in player.log in its data directory: every line, the information ones the terminal leaves out too.</summary>
    public static string PlayerLog(string dataDir) => File.ReadAllText(Path.Combine(dataDir, "player.log"));

    /// <summary>A fresh data directory for one run, deleted with everything in it when disposed.</summary>
    public static TestFolder TempDir() => new();
}
