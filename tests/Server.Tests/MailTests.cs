/*
 * Checks the mail routes: listing, reading, claiming attachments, deleting read mail and mail to
 * all players, on SQLite and on Postgres. Mail enters through the store, since the tests send it
 * as the server side would, and players then act on it over HTTP. The email_desc route reads with
 * type 1 and claims with type 2, and email_list deletes read mail with type 3. Claims are checked
 * twice, by the reply and by the number of grants in the store, because a refused or repeated
 * claim must not add a grant.
 */
using System.Text.Json;
using Liyuan.Server.Storage;
using Liyuan.Server.Tests.Support;
using Xunit;

namespace Liyuan.Server.Tests;

public sealed class MailTests
{
    /// <summary>
    /// Sends one mail through the store and finds its id by listing the player's mail and taking
    /// the first entry, which works because the list is newest first. Call it one at a time for a
    /// player: with two sends in parallel the first entry could be the other mail. An empty gift
    /// makes a mail without an attachment.
    /// </summary>
    private static async Task<long> SendAsync(TestBackend server, GameClient to, string title, string gift = "")
    {
        var uid = long.Parse(to.Uid);
        await server.Store.SendMailAsync(uid, title, title + "的内容", gift, server.NowMs, CancellationToken.None);
        return (await server.Store.ListMailAsync(uid, CancellationToken.None))[0].Id;
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task ListShowsNewestFirstWithTheFieldsTheClientReads(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var client = await server.NewPlayerAsync();
        var plain = await SendAsync(server, client, "欢迎");
        // The five minutes give the second mail a later time, seen below as 12:05:00, and leave no
        // doubt about which is newer.
        server.Clock.Advance(TimeSpan.FromMinutes(5));
        var gift = await SendAsync(server, client, "补偿", "[1,100];[2,5]");

        var reply = await client.PostAsync("api/kv/email_list");
        Assert.Equal(200, reply.Status);
        var mails = reply.Data.GetProperty("data").EnumerateArray().ToArray();
        Assert.Equal(2, mails.Length);
        // mail_num counts unread mail, and neither of the two has been opened yet.
        Assert.Equal(2, reply.Data.GetProperty("mail_num").GetInt32());

        var g = mails[0];
        Assert.Equal(gift, g.GetProperty("id").GetInt64());
        Assert.Equal("2025-06-01 12:05:00", g.GetProperty("created_at").GetString());
        Assert.Equal("补偿", g.GetProperty("email_title").GetString());
        Assert.Equal("补偿的内容", g.GetProperty("email_content").GetString());
        Assert.Equal(1, g.GetProperty("email_status").GetInt32());
        Assert.NotEqual(0, g.GetProperty("gift_id").GetInt64());
        // gift_status is 0 without an attachment, 1 while it waits to be claimed and 2 once it has
        // been claimed.
        Assert.Equal(1, g.GetProperty("gift_status").GetInt32());
        Assert.Equal("[1,100];[2,5]", g.GetProperty("gift_content").GetString());

        var p = mails[1];
        Assert.Equal(plain, p.GetProperty("id").GetInt64());
        Assert.Equal(0, p.GetProperty("gift_id").GetInt64());
        Assert.Equal(0, p.GetProperty("gift_status").GetInt32());
        Assert.Equal(string.Empty, p.GetProperty("gift_content").GetString());

        // The unread count also arrives with the module download and every upload.
        Assert.Equal(2, (await client.PostAsync("api/kv/module_list", ("type", "1"))).Data.GetProperty("mail_num").GetInt32());
        Assert.Equal(2, (await client.PostAsync("api/kv/game_data", ("type", "1"), ("module", "task"), ("data", "{}"))).Data.GetProperty("mail_num").GetInt32());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task ReadingMarksTheMailReadAndLowersTheUnreadCount(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var client = await server.NewPlayerAsync();
        var first = await SendAsync(server, client, "一");
        await SendAsync(server, client, "二");

        var read = await client.PostAsync("api/kv/email_desc", ("id", first.ToString()), ("type", "1"));
        Assert.Equal(200, read.Status);
        // email_status goes from 1 to 2 on reading, and the unread count in the same reply already
        // leaves this mail out: two sent, one read, one left.
        Assert.Equal(2, read.Data.GetProperty("email_status").GetInt32());
        Assert.Equal(1, read.Data.GetProperty("mail_num").GetInt32());

        // Reading it again changes nothing further.
        var again = await client.PostAsync("api/kv/email_desc", ("id", first.ToString()), ("type", "1"));
        Assert.Equal(1, again.Data.GetProperty("mail_num").GetInt32());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task AttachmentIsClaimedOnceAndTheClaimMarksTheMailRead(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var client = await server.NewPlayerAsync();
        var id = await SendAsync(server, client, "礼包", "[3,7]");

        // The mail is claimed without being read first, so the mail_num of 0 below can only come
        // from the claim marking it read.
        var claim = await client.PostAsync("api/kv/email_desc", ("id", id.ToString()), ("type", "2"));
        Assert.Equal(200, claim.Status);
        Assert.Equal(id, claim.Data.GetProperty("id").GetInt64());
        Assert.Equal("[3,7]", claim.Data.GetProperty("gift_content").GetString());
        Assert.Equal(2, claim.Data.GetProperty("gift_status").GetInt32());
        Assert.Equal(0, claim.Data.GetProperty("mail_num").GetInt32());

        var twice = await client.PostAsync("api/kv/email_desc", ("id", id.ToString()), ("type", "2"));
        Assert.Equal(409, twice.Status);
        // Grants are looked up by player, the kind "mail" and the mail id as text; the refused
        // second claim must leave the count at one.
        Assert.Equal(1, await server.Store.CountGrantsAsync(long.Parse(client.Uid), "mail", id.ToString(), CancellationToken.None));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task MailWithoutAttachmentHasNothingToClaim(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var client = await server.NewPlayerAsync();
        var id = await SendAsync(server, client, "通知");

        // Having no attachment gives the same 409 as one already claimed, and it records no grant.
        Assert.Equal(409, (await client.PostAsync("api/kv/email_desc", ("id", id.ToString()), ("type", "2"))).Status);
        Assert.Equal(0, await server.Store.CountGrantsAsync(long.Parse(client.Uid), "mail", id.ToString(), CancellationToken.None));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task AnotherPlayersMailCanNeitherBeReadNorClaimed(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var owner = await server.NewPlayerAsync();
        var thief = await server.NewPlayerAsync();
        var id = await SendAsync(server, owner, "私信", "[1,1000]");

        // Mail of another player is answered with 404, the same as an id that does not exist, for
        // reading and claiming alike.
        Assert.Equal(404, (await thief.PostAsync("api/kv/email_desc", ("id", id.ToString()), ("type", "1"))).Status);
        Assert.Equal(404, (await thief.PostAsync("api/kv/email_desc", ("id", id.ToString()), ("type", "2"))).Status);
        // The owner's mail is read from the store to show that the two refused requests changed
        // neither its read state nor its attachment.
        var mail = Assert.Single(await server.Store.ListMailAsync(long.Parse(owner.Uid), CancellationToken.None));
        Assert.Equal((MailRecord.Unread, MailRecord.GiftToClaim), (mail.Status, mail.GiftStatus));
        Assert.Empty((await thief.PostAsync("api/kv/email_list")).Data.GetProperty("data").EnumerateArray());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task DeletingReadMailKeepsUnreadMailAndUnclaimedAttachments(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var client = await server.NewPlayerAsync();
        // The four mails cover the cases that matter: unread, read without attachment, read with
        // the attachment still waiting, and claimed.
        var unread = await SendAsync(server, client, "未读");
        var readPlain = await SendAsync(server, client, "已读");
        var readUnclaimed = await SendAsync(server, client, "已读未领", "[1,1]");
        var claimed = await SendAsync(server, client, "已领", "[1,2]");
        await client.PostAsync("api/kv/email_desc", ("id", readPlain.ToString()), ("type", "1"));
        await client.PostAsync("api/kv/email_desc", ("id", readUnclaimed.ToString()), ("type", "1"));
        // The claim is the only request for this mail; it also marks it read, which makes it ready
        // for deletion.
        await client.PostAsync("api/kv/email_desc", ("id", claimed.ToString()), ("type", "2"));

        var reply = await client.PostAsync("api/kv/email_list", ("type", "3"));
        Assert.Equal(200, reply.Status);
        var left = reply.Data.GetProperty("data").EnumerateArray().Select(m => m.GetProperty("id").GetInt64()).ToArray();
        // The read mail without attachment and the claimed one are gone. The rest stays newest
        // first, so the third mail sent comes before the first.
        Assert.Equal([readUnclaimed, unread], left);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task MailToAllReachesEveryPlayer(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var players = new[] { await server.NewPlayerAsync(), await server.NewPlayerAsync(), await server.NewPlayerAsync() };

        // A null uid addresses all players, and the return value is the number of mails made, here
        // one for each of the three.
        Assert.Equal(3, await server.Store.SendMailAsync(null, "全服", "维护补偿", "[2,50]", server.NowMs, CancellationToken.None));
        foreach (var p in players)
        {
            var mail = Assert.Single((await p.PostAsync("api/kv/email_list")).Data.GetProperty("data").EnumerateArray());
            Assert.Equal("全服", mail.GetProperty("email_title").GetString());
        }
    }

    /// <summary>
    /// Each row holds id, type and expected status. Malformed values give 400: text, zero, a
    /// negative number, or 99999999999999999999, which is beyond the range of a long. 987654 is
    /// well formed but belongs to no mail in the new database, hence 404. The last rows use a real
    /// mail, so only the type can be the cause of the refusal.
    /// </summary>
    public static IEnumerable<object[]> BadDescRequests =>
    [
        ["", "1", 400],
        ["abc", "1", 400],
        ["1 OR 1=1", "2", 400],
        ["-1", "2", 400],
        ["0", "1", 400],
        ["99999999999999999999", "1", 400],
        ["987654", "1", 404],
        ["987654", "2", 404],
        ["{id}", "", 400],
        ["{id}", "5", 400],
        ["{id}", "2; DELETE FROM mails", 400],
    ];

    [Theory, OnSqlite(nameof(BadDescRequests)), OnPostgres(nameof(BadDescRequests))]
    public async Task MalformedOrUnknownMailRequestIsRefusedAndChangesNothing(Backend backend, string id, string type, int expected)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var client = await server.NewPlayerAsync();
        var real = await SendAsync(server, client, "信", "[1,1]");

        // The test replaces {id} with the id of the mail just sent, which is not known when the
        // rows are listed; other ids pass unchanged.
        var reply = await client.PostAsync("api/kv/email_desc", ("id", id.Replace("{id}", real.ToString())), ("type", type));
        Assert.Equal(expected, reply.Status);
        // The mail must still be unread and claimable, which shows that the type was checked
        // before anything was written.
        var mail = Assert.Single(await server.Store.ListMailAsync(long.Parse(client.Uid), CancellationToken.None));
        Assert.Equal((MailRecord.Unread, MailRecord.GiftToClaim), (mail.Status, mail.GiftStatus));
        Assert.Equal(400, (await client.PostAsync("api/kv/email_list", ("type", "9"))).Status);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task RepeatedClaimRequestIdReturnsTheSameAttachmentAndGrantsOnce(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var client = await server.NewPlayerAsync();
        var id = await SendAsync(server, client, "补偿", "[1,100];[2,5]");
        var other = await SendAsync(server, client, "另一封", "[3,9]");
        // 16 random bytes become 32 lowercase hex characters, the same length as the second
        // request id used further down.
        var requestId = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));

        var first = await client.PostAsync("api/kv/email_desc", ("id", id.ToString()), ("type", "2"), ("request_id", requestId));
        Assert.Equal(200, first.Status);
        // The same mail and request id are sent again, as a client would after losing the first
        // reply. This must give 200 again and not the 409 of a second claim.
        var replay = await client.PostAsync("api/kv/email_desc", ("id", id.ToString()), ("type", "2"), ("request_id", requestId));
        Assert.Equal(200, replay.Status);
        foreach (var field in new[] { "id", "email_status", "gift_status", "gift_content" })
        {
            // Raw JSON text is compared, so the replay must match in type as well as in value.
            Assert.Equal(first.Data.GetProperty(field).GetRawText(), replay.Data.GetProperty(field).GetRawText());
        }

        Assert.Equal("[1,100];[2,5]", replay.Data.GetProperty("gift_content").GetString());
        var grants = await server.Store.CountGrantsAsync(long.Parse(client.Uid), "mail", id.ToString(), CancellationToken.None);
        Assert.Equal(1, grants);

        // A new id on the claimed mail is a second claim; the used id on another mail claims nothing.
        Assert.Equal(409, (await client.PostAsync("api/kv/email_desc", ("id", id.ToString()), ("type", "2"), ("request_id", new string('b', 32)))).Status);
        // The request id already belongs to the first mail, so it must neither claim this one nor
        // return the first attachment. The grant count of 0 below confirms that nothing was given
        // out.
        Assert.Equal(409, (await client.PostAsync("api/kv/email_desc", ("id", other.ToString()), ("type", "2"), ("request_id", requestId))).Status);
        Assert.Equal(0, await server.Store.CountGrantsAsync(long.Parse(client.Uid), "mail", other.ToString(), CancellationToken.None));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task ParallelRepeatsOfOneClaimRequestIdAllGetTheAttachmentAndGrantOnce(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var client = await server.NewPlayerAsync();
        var id = await SendAsync(server, client, "补偿", "[1,100]");
        var requestId = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));

        // Task.Run puts the calls on pool threads so that they overlap, and they all carry the
        // same request id. A check for an earlier claim made apart from the write could let two of
        // them through.
        var replies = await Task.WhenAll(Enumerable.Range(0, 20)
            .Select(_ => Task.Run(() => client.PostAsync("api/kv/email_desc", ("id", id.ToString()), ("type", "2"), ("request_id", requestId)))));

        // Repeats that lose the race must still get the attachment, unlike the parallel claims
        // without a request id in the next test.
        Assert.All(replies, r => Assert.Equal("[1,100]", r.Data.GetProperty("gift_content").GetString()));
        Assert.Equal(1, await server.Store.CountGrantsAsync(long.Parse(client.Uid), "mail", id.ToString(), CancellationToken.None));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task FiftyParallelClaimsOfOneAttachmentGrantOnce(Backend backend)

    {
        await using var server = await TestBackend.StartAsync(backend);
        var client = await server.NewPlayerAsync();
        var id = await SendAsync(server, client, "抢", "[2,100]");

        // No request id is sent, so the server sees fifty separate claims and cannot take any of
        // them for a repeat.
        var replies = await Task.WhenAll(Enumerable.Range(0, 50)
            .Select(_ => Task.Run(() => client.PostAsync("api/kv/email_desc", ("id", id.ToString()), ("type", "2")))));

        Assert.Single(replies, r => r.Status == 200);
        // The other 49 must be refused as already claimed; a server error caused by contention on
        // the database would fail here.
        Assert.All(replies.Where(r => r.Status != 200), r => Assert.Equal(409, r.Status));
        Assert.Equal(1, await server.Store.CountGrantsAsync(long.Parse(client.Uid), "mail", id.ToString(), CancellationToken.None));
    }
}
