/*
 * Checks that a batch of analytics events sent as one JSON form field is either stored completely
 * or refused completely. Requests go through the HTTP route, while results are read back directly
 * from the server's store, so a reply that claims success or failure is compared with what was
 * really kept.
 */
using Liyuan.Server.Tests.Support;
using Xunit;

namespace Liyuan.Server.Tests;

public sealed class AnalyticsTests
{
    [Theory, OnSqlite, OnPostgres]
    public async Task BatchIsStoredAndCountedPerEventId(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var client = await server.NewPlayerAsync();
        // One id appears twice and just one event carries a time, so the batch shows both that
        // repeats add up and that time may be left out.
        const string batch = """
            [{"id":"loading_point","data":"loading界面","time":1748750400},
             {"id":"loaded_1","data":"load完毕1秒后"},
             {"id":"loading_point","data":"loading界面"}]
            """;

        var reply = await client.PostAsync("api/kv/analytics", ("events", batch));
        Assert.Equal(200, reply.Status);
        Assert.Equal(3, reply.Data.GetProperty("accepted").GetInt32());

        var counts = await server.Store.CountEventsAsync(null, CancellationToken.None);
        // The comparison is ordered: loaded_1 with 1 comes before loading_point with 2, so counts
        // are not sorted largest first.
        Assert.Equal([("loaded_1", 1L), ("loading_point", 2L)], counts.Select(c => (c.EventId, c.Count)));
    }

    /// <summary>
    /// The first value only labels the case. In the "missing id" row the first event is valid,
    /// which catches code that stores events before the whole batch is checked. The \n in the
    /// control character row is a JSON escape, since raw strings leave it alone, and becomes a
    /// newline once parsed.
    /// </summary>
    public static IEnumerable<object[]> BadBatches =>
    [
        ["not JSON", "[{"],
        ["an object, not an array", """{"id":"a"}"""],
        ["empty array", "[]"],
        ["more events than allowed", """[{"id":"a"},{"id":"b"},{"id":"c"},{"id":"d"}]"""],
        ["missing id", """[{"id":"a"},{"data":"x"}]"""],
        ["id not text", """[{"id":5}]"""],
        ["id too long", "[{\"id\":\"" + new string('e', 65) + "\"}]"],
        ["id with a control character", """[{"id":"a\nb"}]"""],
        ["data not text", """[{"id":"a","data":{"x":1}}]"""],
        ["negative time", """[{"id":"a","time":-5}]"""],
        ["time not a number", """[{"id":"a","time":"now"}]"""],
        ["no events field", null!],
    ];

    [Theory, OnSqlite(nameof(BadBatches)), OnPostgres(nameof(BadBatches))]
    public async Task MalformedBatchIsRefusedWhole(Backend backend, string why, string? batch)
    {
        // A limit of 3 lets the four-event row go over it with a short literal.
        await using var server = await TestBackend.StartAsync(backend, o => o.MaxAnalyticsEvents = 3);
        var client = await server.NewPlayerAsync();

        // A null batch means the field is left out of the form altogether, which differs from
        // sending it empty.
        var reply = batch is null ? await client.PostAsync("api/kv/analytics") : await client.PostAsync("api/kv/analytics", ("events", batch));
        Assert.True(reply.Status == 400, why);
        Assert.Empty(await server.Store.CountEventsAsync(null, CancellationToken.None));
    }
}
