using Liyuan.Game.Data;
using Liyuan.Game.Online;
using Liyuan.Game.Tests.Support;

namespace Liyuan.Game.Tests.Online;

/// <summary>Save revisions sent by the backend client, against the in-process server on either database.</summary>
[Collection(OnlineCollection.Name)]
public sealed class NetWorkScriptRevisionTests : IDisposable
{
    private OnlineGame online = null!;
    private ServerDatabase? database;

    public void Dispose()
    {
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

    private UserDataServices User
    {
        get
        {
            Assert.True(online.Launcher.TryGetService<UserDataServices>(out var user));
            return user;
        }
    }

    private List<string> UserRevisionsSent() =>
        online.Handler.FormsTo(NetWorkScript.NET_GAMEINFO_ROUTING)
            .Where(f => f.Any(p => p.Key == "module" && p.Value == "user"))
            .Select(f => f.Single(p => p.Key == "revision").Value).ToList();

    private string StoredUser() =>
        online.Server.Store.GetModulesAsync(long.Parse(online.Net.login_UID), CancellationToken.None).GetAwaiter().GetResult()["user"];

    [Theory, OnSqliteServer, OnPostgresServer]
    public void OverlappingUploadsOfOneModuleGoOneAfterTheOtherOnTheNewRevision(string kind)
    {
        Boot(kind);
        online.Net.UpLoadAllData(0);
        online.WaitUploads();
        online.Settle();
        online.Handler.ClearSent();
        var before = online.Net.moduleRevisions[DataModuleType.user];

        // An owner's immediate upload, a full upload and another immediate one, all before any reply.
        User.AddorSubResource(1, 5);
        User.UploadUserData();
        User.AddorSubResource(1, 6);
        online.Net.UpLoadAllData(0);
        User.AddorSubResource(1, 7);
        User.UploadUserData();
        online.WaitUploads();
        online.Settle();

        Assert.False(online.Net.SaveConflict);
        var sent = UserRevisionsSent();
        // The first went at once; the later texts waited and the newest one went on the revision the first produced.
        Assert.Equal([before.ToString(), (before + 1).ToString()], sent);
        Assert.Equal(before + 2, online.Net.moduleRevisions[DataModuleType.user]);
        Assert.Equal(User.GetDataJson(), StoredUser());
        Assert.Equal(NetConnectionType.Nothing, online.Net.ConnectionType);
    }
}
