/*
 * Sends an accepted, a refused and a query-string request, then searches the lines captured by the
 * server's LogSink for what must and must not be there.
 */
using Liyuan.Server.Tests.Support;
using Xunit;

namespace Liyuan.Server.Tests;

public sealed class RequestLogTests
{
    [Theory, OnSqlite, OnPostgres]
    public async Task RequestsAreLoggedWithoutTokensOrBodies(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var client = await server.NewPlayerAsync();
        const string marker = "SAVE-TEXT-MARKER-7f3a";
        Assert.Equal(200, (await client.PostAsync("api/kv/game_data", ("type", "1"), ("module", "user"), ("data", $$"""{"m":"{{marker}}"}"""))).Status);
        // Puts the marker in the token field, so a refused token is covered as well as the
        // accepted body above.
        Assert.Equal(401, (await client.PostRawAsync("api/kv/module_list", client.Form(client.Uid, "forged-" + marker, ("type", "1")))).Status);
        // Only the log matters here, so the reply is not checked; the token sits in the URL, where
        // logging the full address would reveal it.
        using var withQuery = await server.Http.PostAsync($"api/kv/game_notice?token={client.Token}", new FormUrlEncodedContent([]));

        var lines = server.Logs.Lines.ToArray();
        Assert.Contains(lines, l => l.Contains("/api/kv/game_data", StringComparison.Ordinal) && l.Contains("Status=200", StringComparison.Ordinal)
            && l.Contains("Uid=" + client.Uid, StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("/api/kv/module_list", StringComparison.Ordinal) && l.Contains("Status=401", StringComparison.Ordinal));
        // An empty string is contained in every line, so a secret the client never obtained fails
        // the test instead of passing unnoticed.
        foreach (var secret in new[] { client.Token, client.AccessToken, client.DeviceSecret, marker })
        {
            Assert.DoesNotContain(lines, l => l.Contains(secret, StringComparison.Ordinal));
        }
    }
}
