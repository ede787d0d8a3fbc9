namespace Quietbrook.Testing;

internal static class ThreadAllocation
{
    /// <summary>
    /// The fewest bytes this thread allocated in any of a few runs of the same work. A collection
    /// started by another test charges the unused rest of this thread's allocation buffer (up to
    /// about 8 KB) to whatever run it falls in; an allocation of the work's own shows in every run.
    /// </summary>
    public static long Least(Action run, int runs = 3)
    {
        var least = long.MaxValue;
        for (var i = 0; i < runs; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            run();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
