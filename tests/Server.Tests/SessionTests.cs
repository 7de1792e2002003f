/*
 * Tests who may use the game routes and for how long: faulty credentials, session expiry,
 * signature fields, and the cap of five on access tokens and on sessions. An account sign-in
 * yields an access token, and the login exchanges that token for the session token which game
 * requests carry. Each test starts its own server, whose clock moves only by Advance, so expiry
 * needs no waiting. GameClient keeps the current uid and token as settable state, and tests swap
 * them to act with an older session.
 */
using Liyuan.Server.Rewards;
using Liyuan.Server.Storage;
using Liyuan.Server.Tests.Support;
using Xunit;

namespace Liyuan.Server.Tests;

public sealed class SessionTests
{
    /// <summary>
    /// Each text is matched by the switch in the test below. A row without a case there would send
    /// valid credentials and fail on the expected 401.
    /// </summary>
    public static IEnumerable<object[]> Faults =>
    [
        ["missing session token"],
        ["forged session token"],
        ["another player's session token"],
        ["the account access token instead of the session token"],
        ["expired session"],
        ["uid that is not a number"],
    ];

    [Theory, OnSqlite(nameof(Faults)), OnPostgres(nameof(Faults))]
    public async Task EveryGameRouteRefusesWithoutTheSessionOfItsUidAndChangesNothing(Backend backend, string fault)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var victim = await server.NewPlayerAsync();
        var other = await server.NewPlayerAsync();
        var uid = long.Parse(victim.Uid);
        // Mail with an attachment and an unused gift code give the refused requests something they
        // could change, which the checks at the end would reveal.
        await server.Store.SendMailAsync(uid, "礼物", "内容", "[1,100]", server.NowMs, CancellationToken.None);
        var mailId = (await server.Store.ListMailAsync(uid, CancellationToken.None))[0].Id;
        var code = GiftCodes.NewCode();
        await server.Store.AddGiftCodesAsync([code], "[2,5]", null, null, server.NowMs, CancellationToken.None);

        // Starts from the valid pair, and each case spoils one thing, so a 401 can be traced to
        // that fault.
        var (formUid, formToken) = (victim.Uid, victim.Token);
        switch (fault)
        {
            case "missing session token":
                formToken = string.Empty;
                break;
            case "forged session token":
                formToken = victim.Token[..^4] + "AAAA";
                break;
            case "another player's session token":
                formToken = other.Token;
                break;
            case "the account access token instead of the session token":
                formToken = victim.AccessToken;
                break;
            case "expired session":
                // One second past the default lifetime, which the server uses because this test
                // starts it without changing options.
                server.Clock.Advance(new ServerOptions().SessionLifetime + TimeSpan.FromSeconds(1));
                break;
            case "uid that is not a number":
                // Starts with the real uid, so a lenient parser that stops at the first non-digit
                // would let it through.
                formUid = victim.Uid + " OR 1=1";
                break;
        }

        (string Route, (string, string)[] Fields)[] requests =
        [
            ("api/kv/module_list", [("type", "1")]),
            ("api/kv/game_data", [("type", "1"), ("module", "user"), ("data", """{"stolen":true}""")]),
            ("api/kv/email_list", []),
            ("api/kv/email_list", [("type", "3")]),
            ("api/kv/email_desc", [("id", mailId.ToString()), ("type", "1")]),
            ("api/kv/email_desc", [("id", mailId.ToString()), ("type", "2")]),
            ("api/kv/game_notice", []),
            ("api/kv/game_user_gift", [("code", code)]),
            ("api/kv/analytics", [("events", """[{"id":"x","data":"y"}]""")]),
        ];
        foreach (var (route, fields) in requests)
        {
            // Form computes the signature fields from the uid it is given, so they agree even for
            // the spoiled uid and the reply is 401, not the 400 of inconsistent signatures.
            var reply = await victim.PostRawAsync(route, victim.Form(formUid, formToken, fields));
            Assert.True(reply.Status == 401, $"{route}: {reply.Raw}");
        }

        Assert.Empty(await server.Store.GetModulesAsync(uid, CancellationToken.None));
        var mail = Assert.Single(await server.Store.ListMailAsync(uid, CancellationToken.None));
        // Both values must be as they were sent: opening the mail would change the first, claiming
        // its gift the second.
        Assert.Equal((MailRecord.Unread, MailRecord.GiftToClaim), (mail.Status, mail.GiftStatus));
        Assert.Equal(0, await server.Store.CountGrantsAsync(uid, "gift", code, CancellationToken.None));
        Assert.Empty(await server.Store.CountEventsAsync(null, CancellationToken.None));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task SessionStaysValidUntilItsLifetimeEnds(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var client = await server.NewPlayerAsync();
        server.Clock.Advance(new ServerOptions().SessionLifetime - TimeSpan.FromMinutes(1));
        Assert.Equal(200, (await client.PostAsync("api/kv/game_notice")).Status);
        // The total is now the lifetime plus one minute. The successful request one minute before
        // the end did not extend the session, or this one would still get 200.
        server.Clock.Advance(TimeSpan.FromMinutes(2));
        Assert.Equal(401, (await client.PostAsync("api/kv/game_notice")).Status);

        // A new login is the way back in.
        await client.LoginAsync();
        // LoginAsync skips the account step because OpenId is already set, so the old access token
        // must still be good after the session has ended.
        Assert.Equal(200, (await client.PostAsync("api/kv/game_notice")).Status);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task InconsistentSignatureFieldsAreRefusedEvenWithAValidSession(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var client = await server.NewPlayerAsync();
        var form = client.Form(client.Uid, client.Token, ("type", "1"));
        // Changes sign2 alone, while sign1 and sign3 still encode the original ticks. The session
        // is valid, so the answer is 400 and not 401.
        form[form.FindIndex(f => f.Key == "sign2")] = ("sign2", "12345");

        Assert.Equal(400, (await client.PostRawAsync("api/kv/module_list", form)).Status);

        // Any tick text works as long as the three fields agree: they carry no secret.
        client.Ticks = 1;
        Assert.Equal(200, (await client.PostAsync("api/kv/module_list", ("type", "1"))).Status);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task SixthSignInRevokesTheFirstAccessTokenOnly(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        // A bare client has not signed in yet, so the loop makes exactly six sign-ins. All of them
        // send the same device secret and so belong to one account.
        var device = new GameClient(server.Http);
        var tokens = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            await device.GuestAsync();
            tokens.Add(device.AccessToken);
        }

        Assert.Equal(6, tokens.Distinct().Count());
        Assert.Equal(401, (await device.TapLoginAsync(device.OpenId, tokens[0])).Status);
        foreach (var live in tokens.Skip(1))
        {
            Assert.Equal(200, (await device.TapLoginAsync(device.OpenId, live)).Status);
        }
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task SixthLoginEndsTheFirstSessionOnly(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var device = new GameClient(server.Http);
        var sessions = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            // Only the first pass signs in to the account; the other five reuse its access token.
            // Sessions therefore reach the cap while the access tokens do not.
            await device.LoginAsync();
            sessions.Add(device.Token);
        }

        var uid = device.Uid;
        device.Token = sessions[0];
        Assert.Equal(401, (await device.PostAsync("api/kv/module_list", ("type", "1"))).Status);
        foreach (var live in sessions.Skip(1))
        {
            device.Token = live;
            Assert.Equal(200, (await device.PostAsync("api/kv/module_list", ("type", "1"))).Status);
        }

        Assert.Equal(uid, device.Uid);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task ManySimultaneousSignInsStillLeaveAtMostTheCap(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var device = new GameClient(server.Http);
        await device.LoginAsync();
        var guests = await Task.WhenAll(Enumerable.Range(0, 30).Select(_ => Task.Run(async () =>
        {
            // Calls the route directly because GuestAsync would overwrite the client's shared
            // OpenId and AccessToken from 30 tasks at once.
            var reply = await device.PostRawAsync("account/guest", [("device_secret", device.DeviceSecret)]);
            return reply.Data.GetProperty("access_token").GetString()!;
        })));
        var logins = await Task.WhenAll(guests.Select(t => Task.Run(() => device.TapLoginAsync(device.OpenId, t))));

        // With the first login's token, 31 were issued, and only five of the 30 tried here may
        // still work. Exactly five also rules out parallel sign-ins that revoke too many.
        Assert.Equal(5, logins.Count(r => r.Status == 200));
        var sessions = logins.Where(r => r.Status == 200).Select(r => r.Data.GetProperty("token").GetString()!).ToList();
        var live = 0;
        // One at a time, because PostAsync reads the shared Token. The first login plus these five
        // make six sessions, so the earliest has to go for all five to be live.
        foreach (var token in sessions)
        {
            device.Token = token;
            live += (await device.PostAsync("api/kv/module_list", ("type", "1"))).Status == 200 ? 1 : 0;
        }

        Assert.Equal(5, live);
    }
}
