using R3;

namespace Liyuan.Engine.Time;

/// <summary>
/// R3 frame provider driven by the engine loop, so <c>Observable.EveryUpdate</c> and frame-based operators
/// tick once per engine frame on the main thread.
/// </summary>
public sealed class EngineFrameProvider : FrameProvider
{
    private IFrameRunnerWorkItem?[] items = new IFrameRunnerWorkItem?[64];
    private int count;
    private long frame;
    private bool running;
    private readonly List<IFrameRunnerWorkItem> added = new();

    /// <inheritdoc />
    public override long GetFrameCount() => frame;

    /// <summary>Subscriptions currently registered.</summary>
    public int RegisteredCount => count + added.Count;

    /// <inheritdoc />
    public override void Register(IFrameRunnerWorkItem callback)
    {
        if (running) { added.Add(callback); return; }
        Append(callback);
    }

    private void Append(IFrameRunnerWorkItem callback)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = callback;
    }

    /// <summary>Runs every registered item for the given frame; items answering false are dropped.</summary>
    internal void Run(long frameCount, Action<Exception>? onError)
    {
        frame = frameCount;
        running = true;
        var write = 0;
        try
        {
            // PERF: compacts in place so finished items cost nothing and nothing is allocated per frame.
            for (var i = 0; i < count; i++)
            {
                var item = items[i]!;
                bool keep;
                try
                {
                    keep = item.MoveNext(frameCount);
                }
                catch (Exception ex)
                {
                    keep = false;
                    if (onError == null) throw;
                    onError(ex);
                }
                if (keep) items[write++] = item;
            }
            for (var i = write; i < count; i++) items[i] = null;
            count = write;
        }
        finally
        {
            running = false;
        }
        for (var i = 0; i < added.Count; i++) Append(added[i]);
        added.Clear();
    }
}
