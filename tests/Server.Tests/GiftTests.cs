/*
 * Tests gift code redemption end to end: once per player, total caps, expiry, lockout after wrong
 * guesses, and safe repetition of a request by its id. Codes are put straight into the store by
 * NewCodeAsync and redeemed over HTTP; Grants then reads the store to confirm how many rewards
 * were really paid. Several tests fire many requests at once, so the counting and the single
 * payment must hold under concurrency as well as in sequence. Time limits are crossed by advancing
 * the server's test clock.
 */
using Liyuan.Server.Rewards;
using Liyuan.Server.Tests.Support;
using Xunit;

namespace Liyuan.Server.Tests;

public sealed class GiftTests
{
    /// <summary>
    /// Stores one fresh code and returns it. Leaving maxTotal or expires null passes null to the
    /// store, for a code with no total cap or no expiry. Creation time comes from the server's
    /// clock, so it agrees with later clock moves.
    /// </summary>
    private static async Task<string> NewCodeAsync(TestBackend server, string reward = "[1,100];[2,5]", long? maxTotal = null, DateTimeOffset? expires = null)
    {
        var code = GiftCodes.NewCode();
        await server.Store.AddGiftCodesAsync([code], reward, maxTotal, expires?.ToUnixTimeMilliseconds(), server.NowMs, CancellationToken.None);
        return code;
    }

    /// <summary>
    /// Counts payments recorded for this player under the "gift" source and this exact code, so the
    /// code must be given in its stored form, not as a player typed it.
    /// </summary>
    private static Task<int> Grants(TestBackend server, GameClient client, string code) =>
        server.Store.CountGrantsAsync(long.Parse(client.Uid), "gift", code, CancellationToken.None);

    [Theory, OnSqlite, OnPostgres]
    public async Task CodePaysEachPlayerOnce(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var a = await server.NewPlayerAsync();
        var b = await server.NewPlayerAsync();
        var code = await NewCodeAsync(server);

        var first = await a.PostAsync("api/kv/game_user_gift", ("code", code));
        Assert.Equal(200, first.Status);
        Assert.Equal("[1,100];[2,5]", first.Data.GetProperty("gift_content").GetString());
        // The code has no total cap, so this 409 comes from the same player redeeming twice.
        Assert.Equal(409, (await a.PostAsync("api/kv/game_user_gift", ("code", code))).Status);

        // Typed in lower case with a dash and spaces, as players do.
        var typed = " " + code[..5].ToLowerInvariant() + "-" + code[5..] + " ";
        // A code such as 7GK2M9QRT4VWX is sent here as " 7gk2m-9QRT4VWX ", and must be reduced to
        // the stored form before lookup.
        Assert.Equal(200, (await b.PostAsync("api/kv/game_user_gift", ("code", typed))).Status);
        // Player b's grant is found under the stored code, so the typed variant was not recorded
        // as a separate one.
        Assert.Equal((1, 1), (await Grants(server, a, code), await Grants(server, b, code)));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task TotalCapStopsRedemptionsOnceReached(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        // Three players compete for a cap of two, so the third is refused although that player
        // never used the code.
        var code = await NewCodeAsync(server, maxTotal: 2);
        var players = new[] { await server.NewPlayerAsync(), await server.NewPlayerAsync(), await server.NewPlayerAsync() };

        Assert.Equal(200, (await players[0].PostAsync("api/kv/game_user_gift", ("code", code))).Status);
        Assert.Equal(200, (await players[1].PostAsync("api/kv/game_user_gift", ("code", code))).Status);
        Assert.Equal(409, (await players[2].PostAsync("api/kv/game_user_gift", ("code", code))).Status);
        Assert.Equal(0, await Grants(server, players[2], code));

        // The refused attempt left no redemption behind: it was rolled back with the cap check.
        Assert.Equal(409, (await players[2].PostAsync("api/kv/game_user_gift", ("code", code))).Status);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task ExpiredCodeIsRefused(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var client = await server.NewPlayerAsync();
        var code = await NewCodeAsync(server, expires: TestBackend.Start + TimeSpan.FromHours(1));
        var spare = await NewCodeAsync(server, expires: TestBackend.Start + TimeSpan.FromHours(1));

        // An identical code redeemed before the deadline shows that the later refusal is due to
        // time and not to how the code was made.
        Assert.Equal(200, (await client.PostAsync("api/kv/game_user_gift", ("code", spare))).Status);
        // The clock lands exactly on the expiry instant, so the 410 shows a code is valid strictly
        // before that moment and no longer at it.
        server.Clock.Advance(TimeSpan.FromHours(1));
        Assert.Equal(410, (await client.PostAsync("api/kv/game_user_gift", ("code", code))).Status);
        Assert.Equal(0, await Grants(server, client, code));
    }

    /// <summary>
    /// Text that cannot be a code answers 400, while thirteen zeros have a valid shape but match
    /// nothing and answer 404. The Chinese row is also thirteen characters long, so it fails on its
    /// characters and not on its length.
    /// </summary>
    public static IEnumerable<object[]> BadCodes =>
    [
        ["", 400],
        ["' OR '1'='1", 400],
        ["x'; DROP TABLE gift_codes; --", 400],
        ["ABC", 400],
        ["兑换码兑换码兑换码兑换码兑", 400],
        ["0000000000000", 404],
    ];

    [Theory, OnSqlite(nameof(BadCodes)), OnPostgres(nameof(BadCodes))]
    public async Task UnknownOrMalformedCodeIsRefusedAndGrantsNothing(Backend backend, string code, int expected)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var client = await server.NewPlayerAsync();
        // A cap of one makes the final check sensitive: a single stray redemption by the bad input
        // would turn the last 200 into a 409.
        var real = await NewCodeAsync(server, maxTotal: 1);

        Assert.Equal(expected, (await client.PostAsync("api/kv/game_user_gift", ("code", code))).Status);

        // The real code, capped at one, is still there to be had.
        Assert.Equal(200, (await client.PostAsync("api/kv/game_user_gift", ("code", real))).Status);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task RepeatedFailuresLockThePlayerOutUntilTheWindowPasses(Backend backend)
    {
        // A small limit and a known window keep the test short and make the clock step below
        // exact.
        await using var server = await TestBackend.StartAsync(backend, o =>
        {
            o.GiftFailureLimit = 3;
            o.GiftFailureWindow = TimeSpan.FromMinutes(10);
        });
        var guesser = await server.NewPlayerAsync();
        var bystander = await server.NewPlayerAsync();
        var code = await NewCodeAsync(server);
        // Three well-formed but unknown codes use up the limit of 3, and each of them is still
        // looked up and answered 404.
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(404, (await guesser.PostAsync("api/kv/game_user_gift", ("code", GiftCodes.NewCode()))).Status);
        }

        // This code is valid, so the 429 shows that the lockout is decided before the code is
        // looked at. Otherwise a locked-out guesser could still learn which codes work.
        Assert.Equal(429, (await guesser.PostAsync("api/kv/game_user_gift", ("code", code))).Status);
        Assert.Equal(0, await Grants(server, guesser, code));
        // Failures are counted per player: someone else redeems the same code while the guesser is
        // locked out.
        Assert.Equal(200, (await bystander.PostAsync("api/kv/game_user_gift", ("code", code))).Status);

        // One second beyond the ten-minute window, the code refused earlier goes through, so the
        // refusal did not use it up.
        server.Clock.Advance(TimeSpan.FromMinutes(10) + TimeSpan.FromSeconds(1));
        Assert.Equal(200, (await guesser.PostAsync("api/kv/game_user_gift", ("code", code))).Status);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task FiveHundredSimultaneousWrongCodesLetNoMoreThanTheLimitThrough(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var guesser = await server.NewPlayerAsync();
        var code = await NewCodeAsync(server);

        // Task.Run starts the requests on pool threads so that they overlap. If the failure count
        // were read first and raised only after the lookup, many requests could see the same low
        // count and get past the limit.
        var replies = await Task.WhenAll(Enumerable.Range(0, 500)
            .Select(_ => Task.Run(() => guesser.PostAsync("api/kv/game_user_gift", ("code", GiftCodes.NewCode())))));

        // Each wrong code that got to be looked up answered 404; all others were stopped before the lookup.
        Assert.Equal(new ServerOptions().GiftFailureLimit, replies.Count(r => r.Status == 404));
        // With the 404 count fixed at the limit, this leaves no room for any other status: the two
        // numbers add up to all 500 replies.
        Assert.Equal(500 - new ServerOptions().GiftFailureLimit, replies.Count(r => r.Status == 429));
        // The lockout still holds after the burst, even for a real code.
        Assert.Equal(429, (await guesser.PostAsync("api/kv/game_user_gift", ("code", code))).Status);
        Assert.Equal(0, await Grants(server, guesser, code));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task RepeatingARedeemedOrUsedUpCodeDoesNotLockThePlayerOut(Backend backend)
    {
        // With a limit of 3, the twenty refusals below would cause a lockout many times over if
        // they counted as wrong guesses.
        await using var server = await TestBackend.StartAsync(backend, o => o.GiftFailureLimit = 3);
        var player = await server.NewPlayerAsync();
        var other = await server.NewPlayerAsync();
        var redeemed = await NewCodeAsync(server);
        var usedUp = await NewCodeAsync(server, maxTotal: 1);
        var fresh = await NewCodeAsync(server, "[2,7]");
        Assert.Equal(200, (await player.PostAsync("api/kv/game_user_gift", ("code", redeemed))).Status);
        Assert.Equal(200, (await other.PostAsync("api/kv/game_user_gift", ("code", usedUp))).Status);

        // Each round hits both kinds of 409: a code this player already redeemed, and one whose
        // single use went to another player. Neither is a guess at an unknown code.
        for (var i = 0; i < 10; i++)
        {
            Assert.Equal(409, (await player.PostAsync("api/kv/game_user_gift", ("code", redeemed))).Status);
            Assert.Equal(409, (await player.PostAsync("api/kv/game_user_gift", ("code", usedUp))).Status);
        }

        // Reaching 200 with the right reward proves that none of the refusals counted towards the
        // limit.
        var valid = await player.PostAsync("api/kv/game_user_gift", ("code", fresh));
        Assert.Equal(200, valid.Status);
        Assert.Equal("[2,7]", valid.Data.GetProperty("gift_content").GetString());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task RepeatedRequestIdGetsTheOriginalRewardAndGrantsOnce(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var client = await server.NewPlayerAsync();
        var code = await NewCodeAsync(server, "[1,300]");
        var other = await NewCodeAsync(server, "[2,1]");
        // Sixteen random bytes become 32 lowercase hex characters, the shape a request id must
        // have.
        var id = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));

        var first = await client.PostAsync("api/kv/game_user_gift", ("code", code), ("request_id", id));
        Assert.Equal(200, first.Status);
        // The id is repeated in capitals, so ids must be matched without regard to case. A client
        // that lost the first reply can thus ask again and get its reward instead of a 409.
        var again = await client.PostAsync("api/kv/game_user_gift", ("code", code), ("request_id", id.ToUpperInvariant()));
        Assert.Equal(200, again.Status);
        // The repeated answer has to be the same JSON text as the first, while the grant count
        // below stays at 1.
        Assert.Equal(first.Data.GetRawText(), again.Data.GetRawText());
        Assert.Equal(1, await Grants(server, client, code));

        // A new id for the same code is a second redemption; the old id for another code is a mistake.
        Assert.Equal(409, (await client.PostAsync("api/kv/game_user_gift", ("code", code), ("request_id", new string('a', 32)))).Status);
        // The id is already tied to the first code. Returning that reward here would wrongly
        // suggest the second code had been redeemed, so the request is refused and nothing is
        // granted for it.
        Assert.Equal(409, (await client.PostAsync("api/kv/game_user_gift", ("code", other), ("request_id", id))).Status);
        Assert.Equal(0, await Grants(server, client, other));
        Assert.Equal(400, (await client.PostAsync("api/kv/game_user_gift", ("code", other), ("request_id", "not-an-id"))).Status);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task ParallelRepeatsOfOneRequestIdAllGetTheRewardAndGrantOnce(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var client = await server.NewPlayerAsync();
        var code = await NewCodeAsync(server, "[1,300]");
        var id = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));

        // All twenty requests share one id and may arrive before any of them has finished, so
        // those that lose the race must still find the winner's result.
        var replies = await Task.WhenAll(Enumerable.Range(0, 20)
            .Select(_ => Task.Run(() => client.PostAsync("api/kv/game_user_gift", ("code", code), ("request_id", id)))));

        // Every reply has to carry the reward; a refusal such as 409 would have no matching
        // gift_content and fail here.
        Assert.All(replies, r => Assert.Equal("[1,300]", r.Data.GetProperty("gift_content").GetString()));
        Assert.Equal(1, await Grants(server, client, code));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task FiftyParallelRedemptionsByOnePlayerGrantOnce(Backend backend)

    {
        // The failure limit is raised well above 50 so that the limiter cannot answer 429 to
        // requests still in flight; the test then sees only the once-per-player rule.
        await using var server = await TestBackend.StartAsync(backend, o => o.GiftFailureLimit = 1000);
        var client = await server.NewPlayerAsync();
        var code = await NewCodeAsync(server);

        // No request id is sent, so these count as fifty separate attempts and not as repeats of
        // one.
        var replies = await Task.WhenAll(Enumerable.Range(0, 50)
            .Select(_ => Task.Run(() => client.PostAsync("api/kv/game_user_gift", ("code", code)))));

        // Exactly one attempt may win. The others must all be 409, which also rules out server
        // errors caused by colliding writes.
        Assert.Single(replies, r => r.Status == 200);
        Assert.All(replies.Where(r => r.Status != 200), r => Assert.Equal(409, r.Status));
        Assert.Equal(1, await Grants(server, client, code));
    }
}
