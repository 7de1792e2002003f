/*
 * Checks the login route: the fields of its reply, repeated logins, refused logins and the count
 * of login days, on SQLite and on Postgres. GameClient first obtains a guest identity with an open
 * id and an access token, and then exchanges it for a uid and a session token. LoginAsync does
 * this in one call, while the refusal test splits it to tamper with the form in between. Expected
 * times rest on the server's clock, which the tests set or advance themselves.
 */
using Liyuan.Server.Tests.Support;
using Xunit;

namespace Liyuan.Server.Tests;

public sealed class LoginTests
{
    [Theory, OnSqlite, OnPostgres]
    public async Task LoginReplyCarriesEveryFieldTheClientReads(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var client = new GameClient(server.Http);
        var reply = await client.LoginAsync();
        var d = reply.Data;

        Assert.Equal(200, reply.HttpStatus);
        Assert.True(long.Parse(d.GetProperty("uid").GetString()!) > 0);
        // Base64 text carries 6 bits a character, so 128 bits need 22 characters: 21 would hold
        // only 126.
        Assert.True(d.GetProperty("token").GetString()!.Length >= 22, "session token shorter than 128 bits");
        Assert.Equal(TestBackend.Start.ToUnixTimeSeconds(), d.GetProperty("time").GetInt64());
        Assert.Equal(TestBackend.Start.ToUnixTimeSeconds(), d.GetProperty("create_time").GetInt64());
        Assert.Equal(1, d.GetProperty("days").GetInt32());

        // The client reads token_time as a tick count; it is the session's expiry on the UTC+8 wall clock.
        var expiry = new DateTime(d.GetProperty("token_time").GetInt64());
        // ToOffset keeps the instant and moves the clock reading by eight hours; DateTime then
        // drops the offset, so both sides are compared as plain wall-clock ticks.
        Assert.Equal((TestBackend.Start + new ServerOptions().SessionLifetime).ToOffset(TimeSpan.FromHours(8)).DateTime, expiry);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task SecondLoginKeepsUidAndCreationTimeAndIssuesANewSession(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var client = new GameClient(server.Http);
        var first = await client.LoginAsync();
        // The hour shows up as the 3600 seconds between the two time fields below, while
        // create_time must not move.
        server.Clock.Advance(TimeSpan.FromHours(1));
        var second = await client.LoginAsync();

        Assert.Equal(first.Data.GetProperty("uid").GetString(), second.Data.GetProperty("uid").GetString());
        Assert.Equal(first.Data.GetProperty("create_time").GetInt64(), second.Data.GetProperty("create_time").GetInt64());
        Assert.Equal(first.Data.GetProperty("time").GetInt64() + 3600, second.Data.GetProperty("time").GetInt64());
        Assert.NotEqual(first.Data.GetProperty("token").GetString(), second.Data.GetProperty("token").GetString());
    }

    /// <summary>
    /// Each row holds a fault and the status it must give: 401 where the access token does not
    /// prove the account, 400 where the form itself is wrong. The text must match a case label in
    /// the test exactly, since an unmatched one would send the form without any fault.
    /// </summary>
    public static IEnumerable<object[]> RefusedLogins =>
    [
        ["missing access token", 401],
        ["forged access token", 401],
        ["another account's access token", 401],
        ["expired access token", 401],
        ["openid differs from uid", 400],
        ["no signature fields", 400],
        ["inconsistent sign3", 400],
    ];

    [Theory, OnSqlite(nameof(RefusedLogins)), OnPostgres(nameof(RefusedLogins))]
    public async Task LoginWithoutAValidAccessTokenIsRefused(Backend backend, string fault, int expected)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var client = new GameClient(server.Http);
        // Only the guest step is done here, so no player exists yet for this open id; the last
        // assertion relies on that.
        await client.GuestAsync();
        var other = new GameClient(server.Http);
        await other.GuestAsync();

        // This is the form without a fault. The expiry and signature cases send it on or edit it,
        // and the others replace it with a newly built one.
        var form = client.Form(client.OpenId, client.AccessToken, ("name", client.Name), ("openid", client.OpenId));
        switch (fault)
        {
            case "missing access token":
                form = client.Form(client.OpenId, string.Empty, ("openid", client.OpenId));
                break;
            case "forged access token":
                form = client.Form(client.OpenId, GameClient.RandomSecret(), ("openid", client.OpenId));
                break;
            case "another account's access token":
                // The token is genuine but was issued to the other guest, so it must be tied to
                // the open id and not merely be known.
                form = client.Form(client.OpenId, other.AccessToken, ("openid", client.OpenId));
                break;
            case "expired access token":
                // The token in the form was issued before the clock moves, so lifetime plus one
                // minute puts it just past its expiry.
                server.Clock.Advance(new ServerOptions().AccessTokenLifetime + TimeSpan.FromMinutes(1));
                break;
            case "openid differs from uid":
                form = client.Form(client.OpenId, client.AccessToken, ("openid", other.OpenId));
                break;
            case "no signature fields":
                form.RemoveAll(f => f.Key.StartsWith("sign", StringComparison.Ordinal));
                break;
            case "inconsistent sign3":
                // The entry is replaced in place, so the field is still present with 32 characters
                // and only its value is wrong.
                form[form.FindIndex(f => f.Key == "sign3")] = ("sign3", new string('0', 32));
                break;
        }

        var reply = await client.PostRawAsync("api/kv/taplogin", form);
        Assert.Equal(expected, reply.Status);
        Assert.Equal(System.Text.Json.JsonValueKind.Null, reply.Data.ValueKind);
        // A refusal must also leave no player behind, so the store is asked directly and not only
        // the reply.
        Assert.Null(await server.Store.FindPlayerByOpenIdAsync(client.OpenId, CancellationToken.None));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task DaysCountsDistinctServerDaysInUtcPlusEight(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var client = new GameClient(server.Http);

        // 23:30 on day one in UTC+8 is 15:30 UTC.
        server.Clock.Set(new DateTimeOffset(2025, 6, 1, 15, 30, 0, TimeSpan.Zero));
        Assert.Equal(1, (await client.LoginAsync()).Data.GetProperty("days").GetInt32());
        // 15:50 UTC is 23:50 in UTC+8, still day one, so a second login on the same day adds
        // nothing.
        server.Clock.Set(new DateTimeOffset(2025, 6, 1, 15, 50, 0, TimeSpan.Zero));
        Assert.Equal(1, (await client.LoginAsync()).Data.GetProperty("days").GetInt32());

        // 16:10 UTC is still June 1st in UTC but already June 2nd on the server clock.
        server.Clock.Set(new DateTimeOffset(2025, 6, 1, 16, 10, 0, TimeSpan.Zero));
        Assert.Equal(2, (await client.LoginAsync()).Data.GetProperty("days").GetInt32());
        // 15:59 UTC on June 2nd is 23:59 in UTC+8, the last minute of the second day.
        server.Clock.Set(new DateTimeOffset(2025, 6, 2, 15, 59, 0, TimeSpan.Zero));
        Assert.Equal(2, (await client.LoginAsync()).Data.GetProperty("days").GetInt32());

        // A day without login leaves no count behind: the third login day is June 4th.
        server.Clock.Set(new DateTimeOffset(2025, 6, 3, 20, 0, 0, TimeSpan.Zero));
        // 20:00 UTC on June 3rd is 04:00 on June 4th in UTC+8. June 3rd was skipped there, so the
        // count goes from 2 to 3 and not to 4.
        Assert.Equal(3, (await client.LoginAsync()).Data.GetProperty("days").GetInt32());
    }
}
