using System.Collections;

namespace Liyuan.Game.Data;

/// <summary>
/// First-in first-out queue of gains for the main screen's gain stream, which shows one entry every 0.2 seconds.
/// A gain of a resource that already waits in the queue is added to the waiting entry instead of queuing behind it:
/// in a busy fight gains arrive faster than five a second, and a plain queue would grow without end and show them
/// minutes late. The waiting entry keeps its place, so the order of first arrival is kept.
/// </summary>
public sealed class ResouceFeedbackQueue : IEnumerable<ResouceFeedbackData>
{
    // PERF: a ring buffer that only grows; enqueue and dequeue allocate nothing in steady play.
    private ResouceFeedbackData[] items = new ResouceFeedbackData[16];
    private int head;
    private int count;

    /// <summary>Entries waiting to be shown.</summary>
    public int Count => count;

    /// <summary>Queues a gain, or adds it to the waiting entry of the same resource.</summary>
    public void Enqueue(ResouceFeedbackData gain)
    {
        for (var i = 0; i < count; i++)
        {
            ref var waiting = ref items[(head + i) % items.Length];
            if (waiting.id != gain.id) continue;
            waiting.amont += gain.amont;
            return;
        }
        if (count == items.Length)
        {
            var grown = new ResouceFeedbackData[items.Length * 2];
            for (var i = 0; i < count; i++) grown[i] = items[(head + i) % items.Length];
            items = grown;
            head = 0;
        }
        items[(head + count) % items.Length] = gain;
        count++;
    }

    /// <summary>Takes the oldest entry; throws when empty, like <see cref="Queue{T}.Dequeue"/>.</summary>
    public ResouceFeedbackData Dequeue()
    {
        if (!TryDequeue(out var gain)) throw new InvalidOperationException("the gain queue is empty");
        return gain;
    }

    /// <summary>Takes the oldest entry if there is one.</summary>
    public bool TryDequeue(out ResouceFeedbackData gain)
    {
        if (count == 0)
        {
            gain = default;
            return false;
        }
        gain = items[head];
        items[head] = default;
        head = (head + 1) % items.Length;
        count--;
        return true;
    }

    /// <summary>Drops every waiting entry.</summary>
    public void Clear()
    {
        Array.Clear(items);
        head = 0;
        count = 0;
    }

    /// <inheritdoc />
    public IEnumerator<ResouceFeedbackData> GetEnumerator()
    {
        for (var i = 0; i < count; i++) yield return items[(head + i) % items.Length];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
