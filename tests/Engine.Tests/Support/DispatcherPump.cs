using Liyuan.Engine.Time;
using Xunit;

namespace Liyuan.Engine.Tests.Support;

/// <summary>Runs the main-thread queue the way the frame loop would, until a condition holds.</summary>
public static class DispatcherPump
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    public static void Until(MainThreadDispatcher dispatcher, Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "gave up waiting for " + what);
            dispatcher.Drain();
            if (!condition())
            {
                Thread.Sleep(2);
            }
        }
    }

    /// <summary>Waits (without draining) until work is queued for the main thread.</summary>
    public static void UntilPending(MainThreadDispatcher dispatcher, int count)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (dispatcher.Pending < count)
        {
            Assert.True(DateTime.UtcNow < deadline, "gave up waiting for queued work");
            Thread.Sleep(2);
        }
    }
}
