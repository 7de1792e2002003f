/*
 * Checks the notice route against texts set directly in the store: id 0 means there is no notice,
 * a new text gets a higher id, and empty text brings the id back to 0.
 */
using Liyuan.Server.Tests.Support;
using Xunit;

namespace Liyuan.Server.Tests;

public sealed class NoticeTests
{
    [Theory, OnSqlite, OnPostgres]
    public async Task NoticeIdIsZeroUntilOneIsSetAndGrowsWithEachNewText(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var client = await server.NewPlayerAsync();

        var none = await client.PostAsync("api/kv/game_notice");
        Assert.Equal(200, none.Status);
        Assert.Equal(0, none.Data.GetProperty("id").GetInt64());

        // The line break is a real newline, which has to survive both storage and JSON encoding.
        await server.Store.SetNoticeAsync("停服维护\n明日 10:00", server.NowMs, CancellationToken.None);
        var first = await client.PostAsync("api/kv/game_notice");
        Assert.NotEqual(0, first.Data.GetProperty("id").GetInt64());
        Assert.Equal("停服维护\n明日 10:00", first.Data.GetProperty("content").GetString());

        // Text the client unescapes itself passes through untouched.
        await server.Store.SetNoticeAsync(@"新版本 \u4E00", server.NowMs, CancellationToken.None);
        var second = await client.PostAsync("api/kv/game_notice");
        Assert.True(second.Data.GetProperty("id").GetInt64() > first.Data.GetProperty("id").GetInt64());
        // GetString undoes one layer of JSON escaping, so the backslash must be escaped on the
        // wire; otherwise the client would receive the decoded character.
        Assert.Equal(@"新版本 \u4E00", second.Data.GetProperty("content").GetString());

        await server.Store.SetNoticeAsync(string.Empty, server.NowMs, CancellationToken.None);
        Assert.Equal(0, (await client.PostAsync("api/kv/game_notice")).Data.GetProperty("id").GetInt64());
    }
}
