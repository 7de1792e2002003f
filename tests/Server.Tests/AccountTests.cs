/*
 * Exercises guest sign-in and profile lookup over HTTP, on both SQLite and Postgres. A test starts
 * its own server and talks to it through a GameClient, whose GuestAsync fills in the open id, name
 * and access token that later assertions compare against. Token expiry is reached by moving the
 * server's test clock, not by waiting.
 */
using Liyuan.Server.Tests.Support;
using Xunit;

namespace Liyuan.Server.Tests;

public sealed class AccountTests
{
    [Theory, OnSqlite, OnPostgres]
    public async Task SameDeviceSecretSignsIntoTheSameAccountWithAFreshToken(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var first = new GameClient(server.Http);
        await first.GuestAsync();
        var again = await first.PostRawAsync("account/guest", [("device_secret", first.DeviceSecret)]);

        Assert.Equal(200, again.Status);
        Assert.Equal(first.OpenId, again.Data.GetProperty("open_id").GetString());
        Assert.Equal(first.Name, again.Data.GetProperty("name").GetString());
        // Signing in again must issue a new token while the open id and name stay put, so identity
        // hangs on the device secret alone.
        Assert.NotEqual(first.AccessToken, again.Data.GetProperty("access_token").GetString());
        Assert.True(again.Data.GetProperty("expires_at").GetInt64() > TestBackend.Start.ToUnixTimeSeconds());

        var other = new GameClient(server.Http);
        await other.GuestAsync();
        Assert.NotEqual(first.OpenId, other.OpenId);
        Assert.DoesNotContain(';', first.Name);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task ProfileAnswersForAValidAccessTokenOnly(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var client = new GameClient(server.Http);
        await client.GuestAsync();

        var profile = await client.PostRawAsync("account/profile", [("access_token", client.AccessToken)]);
        Assert.Equal(200, profile.Status);
        Assert.Equal(client.OpenId, profile.Data.GetProperty("open_id").GetString());
        Assert.Equal(client.Name, profile.Data.GetProperty("name").GetString());

        // Swapping the last two characters keeps the length and the rest of the token intact, so a
        // 401 shows the whole value is compared.
        var forged = await client.PostRawAsync("account/profile", [("access_token", client.AccessToken[..^2] + "xx")]);
        Assert.Equal(401, forged.Status);

        // StartAsync got no overrides here, so the default lifetime applies. One second past it,
        // the same token that just answered 200 must answer 401.
        server.Clock.Advance(new ServerOptions().AccessTokenLifetime + TimeSpan.FromSeconds(1));
        var expired = await client.PostRawAsync("account/profile", [("access_token", client.AccessToken)]);
        Assert.Equal(401, expired.Status);
    }

    /// <summary>
    /// Covers empty, 12 characters, 257 characters, and two rows longer than the 12-character one
    /// whose characters are the problem: quotes with spaces, and Chinese text.
    /// </summary>
    public static IEnumerable<object[]> BadSecrets =>
    [
        [""],
        ["short-secret"],
        [new string('a', 257)],
        ["' OR '1'='1' -- padding padding padding"],
        ["秘密秘密秘密秘密秘密秘密秘密秘密秘密秘密秘密秘密秘密秘密秘密秘密"],
    ];

    [Theory, OnSqlite(nameof(BadSecrets)), OnPostgres(nameof(BadSecrets))]
    public async Task MalformedDeviceSecretIsRefused(Backend backend, string secret)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var reply = await new GameClient(server.Http).PostRawAsync("account/guest", [("device_secret", secret)]);
        Assert.Equal(400, reply.Status);
    }
}
