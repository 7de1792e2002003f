/*
 * Runs the admin command line in process against the same database as a running test server, then
 * checks the effect through the game's HTTP routes. RunAsync is the shared entry: it adds the
 * database argument and captures exit code and output. Commands that succeed must exit 0 and be
 * visible to players; refused ones must exit non-zero and leave nothing behind. Codes printed by
 * one command are fed straight into redemption requests, so the output format is part of what is
 * tested.
 */
using Liyuan.Server.Admin;
using Liyuan.Server.Tests.Support;
using Xunit;

namespace Liyuan.Server.Tests;

public sealed class AdminCommandTests
{
    /// <summary>
    /// Appends --db after the given words, so callers list just the command and its options. Both
    /// writers are read only after the command has finished, and the error text is returned
    /// separately so it can't be mistaken for printed codes.
    /// </summary>
    private static async Task<(int Exit, string Output, string Error)> RunAsync(TestBackend server, params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var exit = await AdminCli.RunAsync([.. args, "--db", server.Database], output, error);
        return (exit, output.ToString(), error.ToString());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task GiftCreatePrintsRandomCodesThatRedeemForTheReward(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var a = await server.NewPlayerAsync();
        var b = await server.NewPlayerAsync();

        var (exit, output, _) = await RunAsync(server, "gift", "create", "--reward", "[1, 100];[2,5]", "--count", "3", "--max-uses", "1");
        Assert.Equal(0, exit);
        var codes = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(3, codes.Distinct().Count());
        // The pattern allows the digits and the capital letters except I, L, O and U, exactly 13
        // characters per line.
        Assert.All(codes, c => Assert.Matches("^[0-9A-HJKMNP-TV-Z]{13}$", c));

        var redeemed = await a.PostAsync("api/kv/game_user_gift", ("code", codes[0]));
        // The reward was given as "[1, 100];[2,5]" with a space; the stored form comes back
        // without it.
        Assert.Equal("[1,100];[2,5]", redeemed.Data.GetProperty("gift_content").GetString());
        // With --max-uses 1 the first code is spent by player a, yet the second still works for b:
        // the cap belongs to each code, not to the batch of three.
        Assert.Equal(409, (await b.PostAsync("api/kv/game_user_gift", ("code", codes[0]))).Status);
        Assert.Equal(200, (await b.PostAsync("api/kv/game_user_gift", ("code", codes[1]))).Status);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task GiftCreateWithExpiryWithoutOffsetReadsItAsServerTime(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var client = await server.NewPlayerAsync();

        // The test clock starts at 12:00 in UTC+8; the code lasts until 13:00 there.
        var (exit, output, _) = await RunAsync(server, "gift", "create", "--reward", "[1,1]", "--expires", "2025-06-01T13:00:00");
        Assert.Equal(0, exit);
        // 12:00 plus 59 minutes is 12:59, one minute before expiry.
        server.Clock.Advance(TimeSpan.FromMinutes(59));
        Assert.Equal(200, (await client.PostAsync("api/kv/game_user_gift", ("code", output.Trim()))).Status);

        (exit, output, _) = await RunAsync(server, "gift", "create", "--reward", "[1,1]", "--expires", "2025-06-01T13:00:00");
        // Two more minutes make it 13:01, past the expiry. Had the text been read as UTC, it would
        // mean 21:00 in UTC+8 and this code would still be accepted.
        server.Clock.Advance(TimeSpan.FromMinutes(2));
        Assert.Equal(410, (await client.PostAsync("api/kv/game_user_gift", ("code", output.Trim()))).Status);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task MailSendReachesOnePlayerOrAll(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var a = await server.NewPlayerAsync();
        var b = await server.NewPlayerAsync();

        Assert.Equal(0, (await RunAsync(server, "mail", "send", "--uid", a.Uid, "--title", "专属", "--content", "给你", "--gift", "[3,2]")).Exit);
        Assert.Equal(0, (await RunAsync(server, "mail", "send", "--all", "--title", "全服", "--content", "大家好")).Exit);

        var aMail = (await a.PostAsync("api/kv/email_list")).Data.GetProperty("data").EnumerateArray().ToArray();
        var bMail = (await b.PostAsync("api/kv/email_list")).Data.GetProperty("data").EnumerateArray().ToArray();
        // The mail to everyone was sent second but is expected first, so the list runs newest
        // first. The next assertion's index 1 relies on that order to find the personal mail.
        Assert.Equal(["全服", "专属"], aMail.Select(m => m.GetProperty("email_title").GetString()));
        Assert.Equal("[3,2]", aMail[1].GetProperty("gift_content").GetString());
        Assert.Equal(["全服"], bMail.Select(m => m.GetProperty("email_title").GetString()));
    }

    /// <summary>
    /// Each command is wrapped in an outer array so the test receives the words as one string[]
    /// argument. The mail rows cover no recipient, two conflicting recipients, an unknown uid and a
    /// malformed gift; the gift rows cover an unclosed bracket, a negative amount, an unreadable
    /// date and a zero count; the player rows cover a missing and an unknown player.
    /// </summary>
    public static IEnumerable<object[]> RefusedCommands =>
    [
        [new[] { "mail", "send", "--title", "t", "--content", "c" }],
        [new[] { "mail", "send", "--uid", "1", "--all", "--title", "t", "--content", "c" }],
        [new[] { "mail", "send", "--uid", "999999", "--title", "t", "--content", "c" }],
        [new[] { "mail", "send", "--all", "--title", "t", "--content", "c", "--gift", "gold x100" }],
        [new[] { "gift", "create", "--reward", "[1,100" }],
        [new[] { "gift", "create", "--reward", "[1,-5]" }],
        [new[] { "gift", "create", "--reward", "[1,5]", "--expires", "tomorrow" }],
        [new[] { "gift", "create", "--reward", "[1,5]", "--count", "0" }],
        [new[] { "player", "show" }],
        [new[] { "player", "show", "--uid", "424242" }],
    ];

    [Theory, OnSqlite(nameof(RefusedCommands)), OnPostgres(nameof(RefusedCommands))]
    public async Task BadAdminCommandFailsAndChangesNothing(Backend backend, string[] args)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var client = await server.NewPlayerAsync();

        var (exit, output, _) = await RunAsync(server, args);
        Assert.NotEqual(0, exit);
        // A failed gift command must not print a code that an operator could hand out.
        Assert.DoesNotMatch("^[0-9A-Z]{13}$", output.Trim());
        // The row with --all and a bad gift would show up here if the mail were stored before its
        // gift was checked.
        Assert.Empty((await client.PostAsync("api/kv/email_list")).Data.GetProperty("data").EnumerateArray());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task PlayerShowPrintsTheModulesAndNoticeSetReachesPlayers(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var client = await server.NewPlayerAsync();
        await client.PostAsync("api/kv/game_data", ("type", "1"), ("module", "pet"), ("data", """{"pets":[7]}"""));

        var (exit, output, _) = await RunAsync(server, "player", "show", "--uid", client.Uid);
        Assert.Equal(0, exit);
        Assert.Contains("open id: " + client.OpenId, output);
        Assert.Contains("""module pet: {"pets":[7]}""", output);
        // A module that was never uploaded is still listed, marked as none, so its absence is
        // visible to the operator.
        Assert.Contains("module user: (none)", output);
        // Looking the player up by open id must print exactly the same text as looking up by uid.
        Assert.Equal(output, (await RunAsync(server, "player", "show", "--open-id", client.OpenId)).Output);

        Assert.Equal(0, (await RunAsync(server, "notice", "set", "今晚活动")).Exit);
        Assert.Equal("今晚活动", (await client.PostAsync("api/kv/game_notice")).Data.GetProperty("content").GetString());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task AnalyticsCountsPrintsOneLinePerEventId(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var client = await server.NewPlayerAsync();
        await client.PostAsync("api/kv/analytics", ("events", """[{"id":"pet_click"},{"id":"pet_reward"},{"id":"pet_click"}]"""));

        var (exit, output, _) = await RunAsync(server, "analytics", "counts");
        Assert.Equal(0, exit);
        // Each line is the event id, a tab and the count. Here pet_click comes first both by count
        // and by name, so this data alone does not settle the sort order.
        Assert.Equal(["pet_click\t2", "pet_reward\t1"], output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

        // A start time far in the future leaves no events to count, and the output must then be
        // blank rather than a list of zeros.
        var (_, later, _) = await RunAsync(server, "analytics", "counts", "--since", "2099-01-01T00:00:00+08:00");
        Assert.Equal(string.Empty, later.Trim());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task PlayerRevokeEndsEverySessionAndAccessTokenOfThatPlayerOnly(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var victim = await server.NewPlayerAsync();
        var phone = new GameClient(server.Http);
        // A second login with the same access token opens another session for the same player,
        // which gives the two sessions and one access token expected in the revoke output.
        var second = await phone.TapLoginAsync(victim.OpenId, victim.AccessToken);
        var bystander = await server.NewPlayerAsync();

        var (exit, output, _) = await RunAsync(server, "player", "revoke", "--uid", victim.Uid);
        Assert.Equal(0, exit);
        Assert.Contains("revoked 2 session(s) and 1 access token(s)", output);

        Assert.Equal(401, (await victim.PostAsync("api/kv/module_list", ("type", "1"))).Status);
        // The phone client takes over the uid and token of the second login, so the next request
        // is made in that session and not in the victim's first one.
        phone.Uid = victim.Uid;
        phone.Token = second.Data.GetProperty("token").GetString()!;
        Assert.Equal(401, (await phone.PostAsync("api/kv/module_list", ("type", "1"))).Status);
        // The access token has to die too; otherwise a fresh login with it would undo the
        // revocation at once.
        Assert.Equal(401, (await victim.TapLoginAsync(victim.OpenId, victim.AccessToken)).Status);
        Assert.Equal(200, (await bystander.PostAsync("api/kv/module_list", ("type", "1"))).Status);

        // The account itself stays: its device signs in again and gets its player back.
        await victim.GuestAsync();
        // GuestAsync has just obtained a new access token from the device secret, so this login
        // succeeds where the one above was refused.
        var back = await victim.TapLoginAsync(victim.OpenId, victim.AccessToken);
        Assert.Equal(victim.Uid, back.Data.GetProperty("uid").GetString());

        Assert.Equal(1, (await RunAsync(server, "player", "revoke", "--uid", "999999")).Exit);
    }
}
