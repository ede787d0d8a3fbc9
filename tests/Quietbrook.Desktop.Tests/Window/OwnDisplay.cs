using System.Diagnostics;

namespace Quietbrook.Desktop.Tests.Window;

/// <summary>
/// A virtual X server of the test's own, which says its display number when it is ready: on the
/// suite's shared one, other tests' windows open in the same place, and keys and the pointer sent
/// to one game would reach them.
/// </summary>
internal sealed class OwnDisplay : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);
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
