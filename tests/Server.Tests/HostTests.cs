/*
 * Checks how the host starts, where it listens, and what survives a restart, on SQLite and on
 * Postgres. Two tests call ServerHost directly on a database they create themselves, because they
 * need to stop or restart the host while the database stays; they drop it in a finally block. The
 * base path test needs no such control and uses TestBackend with changed options.
 */
using Liyuan.Server.Tests.Support;
using Xunit;

namespace Liyuan.Server.Tests;

public sealed class HostTests
{
    [Theory, OnSqlite, OnPostgres]
    public async Task PortZeroBindsAFreeLoopbackPortAndStopClosesIt(Backend backend)
    {
        var (database, schema, directory) = await TestBackend.CreateDatabaseAsync(backend);
        try
        {
            var handle = await ServerHost.StartAsync(new ServerOptions { Urls = "http://127.0.0.1:0", Database = database });
            using var http = new HttpClient { BaseAddress = handle.BaseUrl };
            Assert.Equal("127.0.0.1", handle.BaseUrl.Host);
            Assert.NotEqual(0, handle.BaseUrl.Port);
            Assert.EndsWith("/", handle.BaseUrl.AbsolutePath);
            // A success before the stop shows that the later failure comes from stopping and not
            // from a wrong address.
            Assert.True((await http.GetAsync("/health/live")).IsSuccessStatusCode);

            await handle.StopAsync();
            // With nothing listening on the port the connection itself fails, which HttpClient
            // reports as an exception and not as a status code.
            await Assert.ThrowsAsync<HttpRequestException>(() => http.GetAsync("/health/live"));
        }
        finally
        {
            await TestBackend.DropDatabaseAsync(schema, directory);
        }
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task GameRoutesLiveUnderTheBasePath(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend, o => o.BasePath = "liyuan");
        Assert.EndsWith("/liyuan/", server.Handle.BaseUrl.AbsolutePath);

        var client = await server.NewPlayerAsync();
        Assert.Equal(200, (await client.PostAsync("api/kv/game_notice")).Status);
        // The leading slash makes the path resolve from the host root and drops /liyuan/, while
        // the relative path used by the client above stays below it.
        using var outside = await server.Http.PostAsync("/api/kv/game_notice", new FormUrlEncodedContent([]));
        Assert.Equal(System.Net.HttpStatusCode.NotFound, outside.StatusCode);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task RestartOnTheSameDatabaseKeepsEverything(Backend backend)
    {
        var (database, schema, directory) = await TestBackend.CreateDatabaseAsync(backend);
        try
        {
            var options = new ServerOptions { Urls = "http://127.0.0.1:0", Database = database };
            GameClient client;
            // The block disposes the first host before the second one starts, so the two never
            // share the database at the same time.
            await using (var first = await ServerHost.StartAsync(options))
            {
                using var http = new HttpClient { BaseAddress = first.BaseUrl };
                client = new GameClient(http);
                await client.LoginAsync();
                await client.PostAsync("api/kv/game_data", ("type", "1"), ("module", "game"), ("data", """{"kept":1}"""));
            }

            await using var second = await ServerHost.StartAsync(options);
            using var http2 = new HttpClient { BaseAddress = second.BaseUrl };
            // Uid and token are carried over without a new login, so the 200 below shows that the
            // session was kept as well as the module data.
            var again = new GameClient(http2) { Uid = client.Uid, Token = client.Token };
            var list = await again.PostAsync("api/kv/module_list", ("type", "1"));
            Assert.Equal(200, list.Status);
            Assert.Equal("""{"kept":1}""", list.Data.GetProperty("data").GetProperty("game").GetRawText());
        }
        finally
        {
            await TestBackend.DropDatabaseAsync(schema, directory);
        }
    }
}
