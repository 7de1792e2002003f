using System.Collections.Concurrent;

namespace Liyuan.Engine.Time;

/// <summary>
/// Queue of work posted from any thread (asset loads, HTTP replies, SDK callbacks) and run on the main thread
/// at one fixed point of the frame, in posting order.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> queue = new();
    private readonly int mainThreadId;

    /// <summary>Creates a dispatcher owned by the calling thread, which becomes the main thread.</summary>
    public MainThreadDispatcher()
    {
        mainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>True when called on the thread that created the dispatcher.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>Number of actions waiting for the next drain.</summary>
    public int Pending => queue.Count;

    /// <summary>Queues an action; safe from any thread. It runs at the next drain, never inline.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
    }

    /// <summary>
    /// Runs what was queued before this call. Work posted while draining waits for the next frame, so a callback
    /// that re-posts itself cannot stall the frame.
    /// </summary>
    public int Drain(Action<Exception>? onError = null)
    {
        var count = queue.Count;
        var ran = 0;
        while (ran < count && queue.TryDequeue(out var action))
        {
            ran++;
            try
            {
                action();
            }
            catch (Exception ex) when (onError != null)
            {
                onError(ex);
            }
        }
        return ran;
    }
}
