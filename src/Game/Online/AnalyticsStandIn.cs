using System.Text.Json;
using Liyuan.Engine.Core;
using Microsoft.Extensions.Logging;
using R3;

namespace Liyuan.Game.Online;

/// <summary>
/// Stands in for the analytics SDK: named events with a text payload, queued and sent to the backend's analytics
/// route in batches once the backend session exists. A batch that fails goes back to the queue.
/// </summary>
public sealed class AnalyticsStandIn : IDisposable
{
    /// <summary>The backend route of the batches.</summary>
    public const string Route = "api/kv/analytics";

    /// <summary>Largest batch the backend takes.</summary>
    public const int MaxBatch = 500;

    /// <summary>Events kept at most while the backend cannot be reached; the oldest go first.</summary>
    public const int MaxQueued = 5000;

    private readonly List<AnalyticsEventRecord> queue = new();
    private readonly EngineHost host;
    private readonly ILogger logger;
    private IDisposable? timer;
    private bool sending;

    public AnalyticsStandIn(EngineHost host, ILogger logger)
    {
        this.host = host;
        this.logger = logger;
    }

    /// <summary>The backend client that carries the batches.</summary>
    public NetWorkScript? Net { get; set; }

    /// <summary>Seconds between two sends.</summary>
    public double FlushSeconds { get; set; } = 10;

    /// <summary>A queue this long is sent at once.</summary>
    public int FlushCount { get; set; } = 50;

    /// <summary>App key and channel given at start.</summary>
    public (string AppKey, string Channel) Started { get; private set; }

    /// <summary>Events waiting to be sent.</summary>
    public int Queued => queue.Count;

    /// <summary>Events the backend accepted.</summary>
    public int Accepted { get; private set; }

    /// <summary>Starts with the app key and channel and the periodic send.</summary>
    public void Start(string appKey, string channel)
    {
        Started = (appKey, channel);
        timer?.Dispose();
        timer = Observable.Interval(TimeSpan.FromSeconds(FlushSeconds), host.TimeProvider).Subscribe(this, static (_, self) => self.Flush());
    }

    /// <summary>Queues one event.</summary>
    public void SendEvent(string eventID, string eventData)
    {
        if (queue.Count >= MaxQueued) queue.RemoveAt(0);
        queue.Add(new AnalyticsEventRecord(eventID, eventData, host.TimeProvider.GetUtcNow().ToUnixTimeSeconds()));
        if (queue.Count >= FlushCount) Flush();
    }

    /// <summary>Sends one batch of the queue when the backend session exists.</summary>
    public void Flush()
    {
        if (sending || queue.Count == 0 || Net is not { HasSession: true } net) return;
        var n = Math.Min(MaxBatch, queue.Count);
        var batch = queue.GetRange(0, n);
        queue.RemoveRange(0, n);
        var form = net.NewFormData();
        form.Add(new("events", JsonSerializer.Serialize(batch, AnalyticsEventRecord.Json)));
        sending = true;
        net.SendForm(Route, form, reply =>
        {
            sending = false;
            if (reply.Kind == NetReplyKind.Status && reply.Code == 200)
            {
                Accepted += n;
                return;
            }

            // A refused batch is malformed and would be refused again; anything else is retried later.
            if (reply.Kind == NetReplyKind.Status && reply.Code == 400)
            {
                logger.LogWarning("统计事件被拒绝 丢弃 {Count}", n);
                return;
            }

            queue.InsertRange(0, batch);
            if (queue.Count > MaxQueued) queue.RemoveRange(0, queue.Count - MaxQueued);
        });
    }

    public void Dispose() => timer?.Dispose();
}
