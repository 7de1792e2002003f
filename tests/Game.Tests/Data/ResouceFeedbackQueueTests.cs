/*
 * Checks the queue of resource gains waiting to be shown. A gain whose id is already waiting is
 * added to that entry, which keeps its place, so the length is bounded by the number of different
 * ids and not by the number of gains.
 */
using Liyuan.Game.Data;

namespace Liyuan.Game.Tests.Data;

public class ResouceFeedbackQueueTests
{
    [Fact]
    public void AGainOfAWaitingResourceJoinsItsEntryAndKeepsTheFirstArrivalOrder()
    {
        var q = new ResouceFeedbackQueue();
        q.Enqueue(new ResouceFeedbackData(1, 10));
        q.Enqueue(new ResouceFeedbackData(3, 5));
        q.Enqueue(new ResouceFeedbackData(1, 7));
        q.Enqueue(new ResouceFeedbackData(2, 1));
        Assert.Equal([new ResouceFeedbackData(1, 17), new ResouceFeedbackData(3, 5), new ResouceFeedbackData(2, 1)], q);
        Assert.Equal(new ResouceFeedbackData(1, 17), q.Dequeue());
        // Once shown, a new gain of the same resource queues again behind the others.
        q.Enqueue(new ResouceFeedbackData(1, 4));
        Assert.Equal([new ResouceFeedbackData(3, 5), new ResouceFeedbackData(2, 1), new ResouceFeedbackData(1, 4)], q);
    }

    [Fact]
    public void AFloodOfGainsStaysAsLongAsTheNumberOfResourcesAndLosesNoAmount()
    {
        var q = new ResouceFeedbackQueue();
        long total = 0;
        for (var i = 0; i < 10_000; i++)
        {
            // The ids cycle through 1, 2 and 3. total tracks the amounts still waiting, so every
            // amount taken out is subtracted and the final drain must give exactly the rest.
            q.Enqueue(new ResouceFeedbackData(1 + i % 3, i));
            total += i;
            if (i % 50 == 0 && q.TryDequeue(out var shown)) total -= shown.amont;
        }
        Assert.InRange(q.Count, 1, 3);
        long left = 0;
        while (q.TryDequeue(out var g)) left += g.amont;
        Assert.Equal(total, left);
        Assert.False(q.TryDequeue(out _));
        Assert.Throws<InvalidOperationException>(() => q.Dequeue());
    }

    [Fact]
    public void TheRingKeepsOrderAcrossWrapAndGrowth()
    {
        var q = new ResouceFeedbackQueue();
        for (var round = 0; round < 3; round++)
        {
            // Each round uses forty new ids, so nothing merges and forty entries are really held.
            // Draining between rounds moves the start of the ring along before the next fill.
            for (var id = 1; id <= 40; id++) q.Enqueue(new ResouceFeedbackData(id + round * 100, id));
            for (var id = 1; id <= 40; id++) Assert.Equal(id + round * 100, q.Dequeue().id);
        }
        Assert.Equal(0, q.Count);
    }
}
