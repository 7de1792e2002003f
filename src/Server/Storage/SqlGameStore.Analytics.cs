/*
 * Appends batches of client events for a player and counts stored events by event id.
 */
namespace Liyuan.Server.Storage;

// The analytics sink.
internal abstract partial class SqlGameStore
{
    /// <summary>
    /// The whole batch shares one transaction and one receive time, so a failing event does not
    /// leave the earlier ones stored.
    /// </summary>
    public Task AddEventsAsync(long uid, IReadOnlyList<AnalyticsEventRecord> events, long nowMs, CancellationToken ct) =>
        WriteAsync(async (c, tx, t) =>
        {
            await using var cmd = Command(c, tx,
                "INSERT INTO analytics_events (uid, event_id, event_data, client_time, received_at) VALUES (@u, @e, @d, @c, @t)",
                SqlArg.Of("u", uid), SqlArg.Of("e", string.Empty), SqlArg.Of("d", string.Empty), SqlArg.Of("c", (long?)null), SqlArg.Of("t", nowMs));
            foreach (var e in events)
            {
                cmd.Parameters[1].Value = e.EventId;
                cmd.Parameters[2].Value = e.Data;
                cmd.Parameters[3].Value = e.ClientTime is { } time ? time : DBNull.Value;
                await cmd.ExecuteNonQueryAsync(t);
            }

            return (true, true);
        }, ct);

    public async Task<IReadOnlyList<EventCount>> CountEventsAsync(long? sinceMs, CancellationToken ct)
    {
        var counts = new List<EventCount>();
        await using var c = await OpenReadAsync(ct);
        // Without a start time the bound is the smallest long, so all events count. An event
        // received exactly at sinceMs is included.
        await using var cmd = Command(c, null,
            "SELECT event_id, COUNT(*) FROM analytics_events WHERE received_at >= @s GROUP BY event_id ORDER BY event_id",
            SqlArg.Of("s", sinceMs ?? long.MinValue));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct))
        {
            counts.Add(new EventCount(r.GetString(0), ToInt64(r.GetValue(1))));
        }

        return counts;
    }
}
