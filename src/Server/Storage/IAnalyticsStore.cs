namespace Liyuan.Server.Storage;

/// <summary>The analytics sink. Times are Unix milliseconds (UTC).</summary>
internal interface IAnalyticsStore
{
    Task AddEventsAsync(long uid, IReadOnlyList<AnalyticsEventRecord> events, long nowMs, CancellationToken ct);
    Task<IReadOnlyList<EventCount>> CountEventsAsync(long? sinceMs, CancellationToken ct);
}
