namespace Liyuan.Server.Storage;

/// <summary>One analytics event as the client sent it; <see cref="ClientTime"/> in Unix seconds when given.</summary>
internal sealed record AnalyticsEventRecord(string EventId, string Data, long? ClientTime);
