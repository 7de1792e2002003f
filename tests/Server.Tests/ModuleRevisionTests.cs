/*
 * Checks the revision number that guards each stored module against being overwritten by an older
 * save, on SQLite and on Postgres. An upload that names a revision is applied only if that is the
 * current one, and is otherwise refused with 412; each applied upload raises the number by one.
 * UploadAsync and DownloadAsync wrap the two routes so that the tests can compare text and
 * revision together. SecondDeviceAsync gives a second session on the same account, to play the
 * device that has fallen behind.
 */
using System.Text.Json;
using Liyuan.Server.Tests.Support;
using Xunit;

namespace Liyuan.Server.Tests;

public sealed class ModuleRevisionTests
{
    /// <summary>
    /// With a null revision the field is left out altogether. That differs from sending it empty,
    /// which the server refuses with 400.
    /// </summary>
    private static Task<Reply> UploadAsync(GameClient client, string module, string text, long? revision) =>
        revision is { } r
            ? client.PostAsync("api/kv/game_data", ("type", "1"), ("module", module), ("data", text), ("revision", r.ToString()))
            : client.PostAsync("api/kv/game_data", ("type", "1"), ("module", module), ("data", text));

    /// <summary>
    /// Takes text and revision from one reply, so the two belong together. A JSON null, given for a
    /// module never written or cleared, becomes an empty string; the revision tells the two apart,
    /// being 0 only for the first.
    /// </summary>
    private static async Task<(string Text, long Revision)> DownloadAsync(GameClient client, string module)
    {
        var list = await client.PostAsync("api/kv/module_list", ("type", "1"));
        Assert.Equal(200, list.Status);
        var value = list.Data.GetProperty("data").GetProperty(module);
        return (value.ValueKind == JsonValueKind.Null ? string.Empty : value.GetRawText(), list.Data.GetProperty("revisions").GetProperty(module).GetInt64());
    }

    /// <summary>A second device signed in to the same account: a backend login of its own with the account's access token.</summary>
    private static async Task<GameClient> SecondDeviceAsync(TestBackend server, GameClient first)
    {
        var other = new GameClient(server.Http);
        var reply = await other.TapLoginAsync(first.OpenId, first.AccessToken);
        Assert.Equal(200, reply.Status);
        // The uid and session token from the reply are set by hand, so that later calls on this
        // client act for the account.
        other.Uid = reply.Data.GetProperty("uid").GetString()!;
        other.Token = reply.Data.GetProperty("token").GetString()!;
        Assert.Equal(first.Uid, other.Uid);
        return other;
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task OlderUploadFromASecondDeviceIsRefusedWithTheCurrentRevisionAndStoresNothing(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var phone = await server.NewPlayerAsync();
        var laptop = await SecondDeviceAsync(server, phone);

        // Both start from the same download: no module yet, revision 0.
        Assert.Equal((string.Empty, 0L), await DownloadAsync(phone, "user"));
        Assert.Equal((string.Empty, 0L), await DownloadAsync(laptop, "user"));

        var first = await UploadAsync(phone, "user", """{"gold":10}""", 0);
        Assert.Equal(200, first.Status);
        Assert.Equal(1, first.Data.GetProperty("revision").GetInt64());
        var second = await UploadAsync(phone, "user", """{"gold":500}""", 1);
        Assert.Equal(2, second.Data.GetProperty("revision").GetInt64());

        // The laptop still holds revision 0 and an older save.
        var stale = await UploadAsync(laptop, "user", """{"gold":1}""", 0);
        Assert.Equal(412, stale.Status);
        Assert.Equal(2, stale.Data.GetProperty("revision").GetInt64());
        Assert.Equal("user", stale.Data.GetProperty("module").GetString());
        // Revision 1 did exist once, but it must equal the current one, so being closer does not
        // help.
        var staleSeen = await UploadAsync(laptop, "user", """{"gold":1}""", 1);
        Assert.Equal(412, staleSeen.Status);

        Assert.Equal(("""{"gold":500}""", 2L), await DownloadAsync(laptop, "user"));

        // Told the current revision, the laptop may choose to write over it.
        var kept = await UploadAsync(laptop, "user", """{"gold":1}""", 2);
        Assert.Equal(200, kept.Status);
        Assert.Equal(("""{"gold":1}""", 3L), await DownloadAsync(phone, "user"));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task UploadWithoutARevisionReplacesWhateverIsStoredAsBefore(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var client = await server.NewPlayerAsync();
        Assert.Equal(200, (await UploadAsync(client, "game", """{"v":1}""", 0)).Status);
        Assert.Equal(200, (await UploadAsync(client, "game", """{"v":2}""", 1)).Status);

        // Without a revision there is no check, but the write still counts, from 2 to 3, so
        // devices that do send one will notice the change.
        var old = await UploadAsync(client, "game", """{"v":"old client"}""", null);
        Assert.Equal(200, old.Status);
        Assert.Equal(3, old.Data.GetProperty("revision").GetInt64());
        Assert.Equal(("""{"v":"old client"}""", 3L), await DownloadAsync(client, "game"));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task ClearedModuleKeepsCountingSoAnOldRevisionNeverMatchesAgain(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var client = await server.NewPlayerAsync();
        await UploadAsync(client, "pet", """{"p":1}""", 0);
        // An empty text clears the module and counts as a write, taking the revision from 1 to 2.
        var clear = await UploadAsync(client, "pet", string.Empty, 1);
        Assert.Equal(200, clear.Status);
        Assert.Equal((string.Empty, 2L), await DownloadAsync(client, "pet"));

        // A device that saw revision 1 (before the clear) or none at all cannot write.
        Assert.Equal(412, (await UploadAsync(client, "pet", """{"p":"stale"}""", 1)).Status);
        // The module reads as empty again, yet 0 is refused: had the clear reset the counter, a
        // device that never saw the first save could write here.
        Assert.Equal(412, (await UploadAsync(client, "pet", """{"p":"stale"}""", 0)).Status);
        Assert.Equal(200, (await UploadAsync(client, "pet", """{"p":3}""", 2)).Status);
        Assert.Equal(("""{"p":3}""", 3L), await DownloadAsync(client, "pet"));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task OfTwentyParallelUploadsOnOneRevisionExactlyOneIsApplied(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var client = await server.NewPlayerAsync();
        // This brings the module to revision 1, which the parallel uploads then name. The value -1
        // is not among their 0 to 19, so it cannot be mistaken for one of them.
        await UploadAsync(client, "shop", """{"n":-1}""", 0);

        var replies = await Task.WhenAll(Enumerable.Range(0, 20)
            .Select(i => Task.Run(() => UploadAsync(client, "shop", $$"""{"n":{{i}}}""", 1))));

        // WhenAll returns replies in the order of the tasks, so the index of the only 200 is also
        // the number that upload sent.
        var winner = Assert.Single(Enumerable.Range(0, replies.Length), i => replies[i].Status == 200);
        Assert.All(replies.Where(r => r.Status != 200), r => Assert.Equal(412, r.Status));
        Assert.Equal(2, replies[winner].Data.GetProperty("revision").GetInt64());
        // The stored text must be the winner's; a refused upload that had written anyway would
        // show another number.
        Assert.Equal(("{\"n\":" + winner + "}", 2L), await DownloadAsync(client, "shop"));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task MalformedRevisionIsRefused(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        var client = await server.NewPlayerAsync();
        // Covers empty, negative, fractional and non-numeric text, and a number too large for a
        // long.
        foreach (var bad in new[] { "", "-1", "1.5", "x", "99999999999999999999" })
        {
            var reply = await client.PostAsync("api/kv/game_data", ("type", "1"), ("module", "user"), ("data", "{}"), ("revision", bad));
            // The message names the value and the raw reply, since a bare failure inside the loop
            // would not tell which one was accepted.
            Assert.True(reply.Status == 400, bad + ": " + reply.Raw);
        }

        Assert.Empty(await server.Store.GetModulesAsync(long.Parse(client.Uid), CancellationToken.None));
    }
}
