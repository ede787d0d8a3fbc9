using System.Diagnostics;
using System.Globalization;

namespace Quietbrook.Desktop.Window;

/// <summary>
/// What <c>--stats</c> prints after a window run: frames run, the process's CPU per frame, bytes
/// allocated per frame on the window's thread, collections, the peak memory, the frames that showed
/// a new picture and the seconds since the last one did (a window showing a still scene draws nothing). Allocations and
/// collections are counted after the first 60 frames, as headless: those hold the game's start-up. A
/// shorter run counts them over all its frames, so that its line says what the run did.
/// </summary>
internal sealed class WindowStats
{
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private long _alloc0 = GC.GetAllocatedBytesForCurrentThread();
    private int _gc0 = GC.CollectionCount(0), _gc1 = GC.CollectionCount(1), _gc2 = GC.CollectionCount(2);
    private const int WarmupFrames = 60;

    /// <summary>Called after each frame; never asks the window to stop.</summary>
    public bool AfterFrame(WindowHost host)
    {
        if (host.Frames == WarmupFrames)
        {
            _alloc0 = GC.GetAllocatedBytesForCurrentThread();
            (_gc0, _gc1, _gc2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        }
        return false;
    }

    /// <summary>The summary line of the run <paramref name="host"/> made.</summary>
    public string Line(WindowHost host)
    {
        using var self = Process.GetCurrentProcess();
        var drawn = host.Frames;
        var frames = Math.Max(1, drawn);
        // The frames the allocations and collections were counted over.
        var counted = Math.Max(1, drawn > WarmupFrames ? drawn - WarmupFrames : drawn);
        var alloc = GC.GetAllocatedBytesForCurrentThread() - _alloc0;
        return string.Create(CultureInfo.InvariantCulture,
            $"frames={drawn} wall_s={_wall.Elapsed.TotalSeconds:F3} cpu_ms_per_frame={self.TotalProcessorTime.TotalMilliseconds / frames:F3} alloc_bytes_per_frame={alloc / counted} gc0={GC.CollectionCount(0) - _gc0} gc1={GC.CollectionCount(1) - _gc1} gc2={GC.CollectionCount(2) - _gc2} peak_mib={self.PeakWorkingSet64 / (1024.0 * 1024.0):F1} presented={host.Presented} still_s={host.SecondsStill:F3}");
    }
}
