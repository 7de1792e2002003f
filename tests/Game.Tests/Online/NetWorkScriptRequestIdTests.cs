/*
 * Drives mail claims and gift code redemptions through the game's client against an in-process
 * server, while the handler discards chosen replies after the server has produced them. Each test
 * calls Boot first, because the other helpers read the online field it sets. It then sends a
 * claim, settles until nothing is in flight, and compares the request ids the handler recorded,
 * the grants the server counts and the balance the client shows. The handler's records are not
 * cleared here, so an id list covers the whole run since boot.
 */
using System.Text.Json;
using Liyuan.Game.Data;
using Liyuan.Game.Online;
using Liyuan.Game.Tests.Support;

namespace Liyuan.Game.Tests.Online;

/// <summary>Claims and redemptions carry a request id, so a lost reply is asked again and granted once, against the in-process server on either database.</summary>
[Collection(OnlineCollection.Name)]
public sealed class NetWorkScriptRequestIdTests : IDisposable
{
    /// <summary>
    /// Null until Boot assigns it, which is why Dispose uses ?. on a field declared non-null: Boot
    /// can throw while creating the database.
    /// </summary>
    private OnlineGame online = null!;
    private ServerDatabase? database;

    public void Dispose()
    {
        // The game goes first because that stops the server, and only then is the PostgreSQL
        // schema it was using dropped.
        online?.Dispose();
        database?.Dispose();
    }

    private void Boot(string kind)
    {
        var store = new TempStore();
        database = ServerDatabase.Create(kind, store);
        online = OnlineGame.Create(store, database.Database);
        online.BootAndWait();
    }

    private NetWorkScript Net => online.Net;

    private UserDataServices User
    {
        get
        {
            Assert.True(online.Launcher.TryGetService<UserDataServices>(out var user));
            return user;
        }
    }

    private int MailWithGold(int gold)
    {
        // Goes through the admin command into the server's database, so the client learns of the
        // mail only from the list request below. The gift text for 100 gold is [1,100], resource
        // id then amount.
        online.Admin("mail", "send", "--uid", Net.login_UID, "--title", "补偿", "--content", "请查收", "--gift", $"[1,{gold}]");
        var loaded = 0;
        Net.GetEmailList(() => loaded++);
        Assert.True(online.RunUntil(() => loaded > 0));
        online.Settle();
        // Single throws if two mails carry this title, so call this once per test.
        return Net.EmailConfigDic.Values.Single(m => m.email_title == "补偿").id;
    }

    /// <summary>
    /// A form without the field yields a default pair whose Value is null, and the Where drops it.
    /// The ids stay in sending order.
    /// </summary>
    private List<string> RequestIdsSentTo(string route) =>
        online.Handler.FormsTo(route).Select(f => f.SingleOrDefault(p => p.Key == NetWorkScript.RequestIdField).Value).Where(v => v != null).ToList();

    private int ServerGrants(string source, string id) =>
        online.Server.Store.CountGrantsAsync(long.Parse(Net.login_UID), source, id, CancellationToken.None).GetAwaiter().GetResult();

    /// <summary>
    /// Reads the profile from a reopened store, so it sees what was written to the device and not
    /// the value held in memory.
    /// </summary>
    private long DeviceGold()
    {
        using var doc = JsonDocument.Parse(online.Store.Reopen().GetString(NetWorkScript.ModuleKey(DataModuleType.user)));
        return doc.RootElement.GetProperty("playerResource").GetProperty("1").GetInt64();
    }

    [Theory, OnSqliteServer, OnPostgresServer]
    public void AClaimWhoseReplyIsLostAfterTheServerGrantedItIsAskedAgainWithTheSameIdAndGrantedOnce(string kind)
    {
        Boot(kind);
        var id = MailWithGold(100);
        var gold = User.CurrentMoney;
        var dropped = 0;
        // The counter is reached only when the route and type 2 already match. The first claim
        // sees 0 and loses its reply; the retry sees 1 and gets through.
        online.Handler.DropReplyWhen = (route, fields) => route.EndsWith(NetWorkScript.NET_EMAILDESC_ROUTING, StringComparison.Ordinal)
            && fields.Any(f => f.Key == "type" && f.Value == "2") && dropped++ == 0;

        Net.GetEmailReward(id);
        online.Settle();

        var ids = RequestIdsSentTo(NetWorkScript.NET_EMAILDESC_ROUTING);
        Assert.Equal(2, ids.Count);
        Assert.Equal(32, ids[0].Length);
        Assert.Equal(ids[0], ids[1]);
        Assert.Equal(gold + 100, User.CurrentMoney);
        Assert.Equal(1, ServerGrants("mail", id.ToString()));
        Assert.True(Net.EmailConfigDic[id].emailIsGetRewarded);

        // The grant and its record went into the device store together.
        Assert.Empty(Net.Requests.pending);
        Assert.Contains(ids[0], Net.Requests.granted);
        Assert.Equal(gold + 100, DeviceGold());
    }

    [Theory, OnSqliteServer, OnPostgresServer]
    public void AClaimThatNeverHeardBackKeepsItsIdAndTheNextTryGetsTheOriginalGrantOnce(string kind)
    {
        Boot(kind);
        var id = MailWithGold(250);
        var gold = User.CurrentMoney;
        // No type filter and no counter here: replies on this route are lost until the handler is
        // reset to null further down.
        online.Handler.DropReplyWhen = (route, fields) => route.EndsWith(NetWorkScript.NET_EMAILDESC_ROUTING, StringComparison.Ordinal);

        Net.GetEmailReward(id);
        online.Settle();

        // Every try reached the server: the first granted it, the retries were answered with that grant, all lost.
        var tries = RequestIdsSentTo(NetWorkScript.NET_EMAILDESC_ROUTING);
        Assert.Equal(1 + NetWorkScript.RequestRetries, tries.Count);
        Assert.Single(tries.Distinct());
        // The two sides disagree at this point: the server holds one grant while the client's gold
        // is unchanged.
        Assert.Equal(gold, User.CurrentMoney);
        Assert.Equal(1, ServerGrants("mail", id.ToString()));
        var kept = Assert.Single(Net.Requests.pending).Value;
        // The id must also be in the stored text, or a restart would lose it and the next claim
        // would carry a new one.
        Assert.Contains(kept, online.Store.Reopen().GetString(NetWorkScript.RequestIdsKey));

        online.Handler.DropReplyWhen = null;
        Net.GetEmailReward(id);
        online.Settle();

        // The list still holds the earlier tries, so the last entry is the new claim. It reuses
        // the kept id, which is how the client gains 250 while the server's count stays at 1.
        Assert.Equal(kept, RequestIdsSentTo(NetWorkScript.NET_EMAILDESC_ROUTING)[^1]);
        Assert.Equal(gold + 250, User.CurrentMoney);
        Assert.Equal(1, ServerGrants("mail", id.ToString()));
    }

    [Theory, OnSqliteServer, OnPostgresServer]
    public void TwoClaimsOfOneMailInFlightAtOnceGrantOnce(string kind)
    {
        Boot(kind);
        var id = MailWithGold(40);
        var gold = User.CurrentMoney;

        // No frame runs between the two calls, so the second is made before the first can be
        // answered. Both carry one id, and the gold rises by 40, not 80.
        Net.GetEmailReward(id);
        Net.GetEmailReward(id);
        online.Settle();

        var ids = RequestIdsSentTo(NetWorkScript.NET_EMAILDESC_ROUTING);
        Assert.Equal(2, ids.Count);
        Assert.Equal(ids[0], ids[1]);
        Assert.Equal(gold + 40, User.CurrentMoney);
    }

    [Theory, OnSqliteServer, OnPostgresServer]
    public void AGiftCodeWhoseReplyIsLostIsRedeemedAndGrantedOnce(string kind)
    {
        Boot(kind);
        var code = online.Admin("gift", "create", "--reward", "[2,30]").Trim();
        // A player without resource 2 counts as 0, so the later comparison holds with or without
        // an existing entry.
        var gems = User.PlayerResource.GetValueOrDefault(2);
        var dropped = 0;
        online.Handler.DropReplyWhen = (route, _) => route.EndsWith(NetWorkScript.NET_GIFT_ROUTING, StringComparison.Ordinal) && dropped++ == 0;

        // Sent in lower case, while the grant is looked up below under the code as the admin
        // command printed it.
        Net.GetCDKeyReward(code.ToLowerInvariant());
        online.Settle();

        var ids = RequestIdsSentTo(NetWorkScript.NET_GIFT_ROUTING);
        Assert.Equal(2, ids.Count);
        Assert.Equal(ids[0], ids[1]);
        Assert.Equal(gems + 30, User.PlayerResource.GetValueOrDefault(2));
        Assert.Equal(1, ServerGrants("gift", code));
        Assert.Empty(Net.Requests.pending);
    }
}
