using System.Runtime.InteropServices;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (a kill, Ctrl+C, a closed terminal or a logout) end the game as the
/// exit window's Leave does: what waits to be written is written, then the game quits after its
/// frame. By default the runtime would end the process on the spot and the save of the last won
/// level, still in the storage writer's queue, would be lost. A second signal while the first is
/// being handled ends the process at once, once the writes in hand are on the disk.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private readonly Runtime _runtime;
    private readonly AppHost _app;
    private int _received;

    public QuitSignals(Runtime runtime, AppHost app)
    {
        _runtime = runtime;
        _app = app;
        foreach (var signal in (PosixSignal[])[PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP])
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, Handle));
            }
            catch (PlatformNotSupportedException)
            {
                // A system without this signal cannot send it.
            }
        }
    }

    private void Handle(PosixSignalContext context)
    {
        var first = Interlocked.Increment(ref _received) == 1;
        // Written here, on the signal's thread: the main thread may be in the middle of a long frame,
        // and a second signal (or a kill -9 after a timeout) may come before it gets to quit.
        _app.Storage?.Flush();
        if (!first)
        {
            return;
        }
        context.Cancel = true;
        var name = context.Signal.ToString();
        _runtime.Dispatcher.Post(() =>
        {
            Log.Info($"Leaving the game from the signal {name}.");
            _app.Quit();
        });
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }
        _registrations.Clear();
    }
}
