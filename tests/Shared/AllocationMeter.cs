namespace Brakmora.Tests.Shared;

/// <summary>
/// Bytes the current thread allocates in the least-allocating of a few runs of an action. An
/// allocation-free action can still read a few kilobytes now and then, when a collection started
/// by another thread retires this thread's allocation buffer mid-run; real allocations show in
/// every run.
/// </summary>
internal static class AllocationMeter
{
    public static long LeastBytes(Action action, int runs = 3)
    {
        var least = long.MaxValue;
        for (var run = 0; run < runs && least > 0; run++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            action();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
