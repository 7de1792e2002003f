namespace Liyuan.Engine.Tests.Support;

/// <summary>
/// Measures what a piece of code allocates on the current thread. The runtime itself may allocate now and then while the
/// suite runs in parallel (tiering, caches), so the code runs several times and the least is reported: code that
/// allocates on every run still shows, a one-off runtime allocation does not.
/// </summary>
public static class AllocationProbe
{
    public static long Least(Action run, int attempts = 4)
    {
        var least = long.MaxValue;
        for (var i = 0; i < attempts; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            run();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            if (least == 0) break;
        }
        return least;
    }
}
