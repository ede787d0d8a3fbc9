using System.Runtime.ExceptionServices;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Game.Persistence;

/// <summary>
/// Reads the player's save on a worker while the title card shows, so deciphering a large save
/// never freezes a frame; the result reaches the main thread through the dispatcher. The storage
/// module waits for it before it says it is ready, so the game never plays on a record it has not
/// read. Without this service (headless runs, tests) the save is read at once, on the main thread.
/// </summary>
public sealed class SaveReadAhead
{
    private Task<DatabaseManagerMobile.SaveReading>? _reading;
    private DatabaseManagerMobile.SaveReading? _read;
    private ExceptionDispatchInfo? _failed;
    private Action<DatabaseManagerMobile.SaveReading>? _then;
    private Action<Exception>? _onFailed;

    /// <summary>True once the reading has reached the main thread.</summary>
    public bool delivered => _read != null || _failed != null;

    /// <summary>Starts the reading on a worker, once; later calls change nothing.</summary>
    public void Begin(SaveState saver, MainThreadDispatcher dispatcher)
    {
        if (_reading != null)
        {
            return;
        }
        _reading = Task.Run(() => DatabaseManagerMobile.Read(saver));
        _reading.ContinueWith(t => dispatcher.Post(() => Deliver(t)), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>
    /// Calls <paramref name="then"/> on the main thread with the reading: now when it is in, else
    /// when it arrives; a reading that failed goes to <paramref name="onFailed"/> instead, the same way.
    /// </summary>
    public void WhenRead(Action<DatabaseManagerMobile.SaveReading> then, Action<Exception> onFailed)
    {
        if (_read != null)
        {
            then(_read);
            return;
        }
        if (_failed != null)
        {
            onFailed(_failed.SourceException);
            return;
        }
        _then = then;
        _onFailed = onFailed;
    }

    private void Deliver(Task<DatabaseManagerMobile.SaveReading> reading)
    {
        if (reading.IsFaulted)
        {
            _failed = ExceptionDispatchInfo.Capture(reading.Exception!.InnerException ?? reading.Exception);
        }
        else
        {
            _read = reading.Result;
        }
        var then = _then;
        var onFailed = _onFailed;
        _then = null;
        _onFailed = null;
        if (then == null)
        {
            return;
        }
        if (_read != null)
        {
            then(_read);
            return;
        }
        onFailed!(_failed!.SourceException);
    }
}
