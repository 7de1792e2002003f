using System.Text.Json;
using Liyuan.Game.Data;
using Liyuan.Game.Online;
using Liyuan.Game.Tests.Support;

namespace Liyuan.Game.Tests.Online;

/// <summary>The client against a backend that goes away and comes back, a killed game, a damaged store and a full disk.</summary>
[Collection(OnlineCollection.Name)]
public sealed class NetWorkScriptFaultTests : IDisposable
{
    private readonly TempStore store = new();
    private readonly string dbPath;
    private readonly List<OnlineGame> runs = new();

    public NetWorkScriptFaultTests() => dbPath = Path.Combine(store.Directory, "server.db");

    public void Dispose()
    {
        foreach (var run in runs) run.Kill();
        store.Dispose();
    }

    // A run of the game on this test's device folder and server database, as the next start of the program.
    private OnlineGame Start(TempStore? on = null)
    {
        var s = on ?? store;
        s.Reopen();
        var run = OnlineGame.Create(s, dbPath);
        runs.Add(run);
        return run;
    }

    private void Kill(OnlineGame run)
    {
        runs.Remove(run);
        run.Kill();
    }

    private static UserDataServices User(OnlineGame run)
    {
        Assert.True(run.Launcher.TryGetService<UserDataServices>(out var user));
        return user;
    }

    // The gold the server holds for the account of this run, by a download of its own.
    private static int ServerGold(OnlineGame run)
    {
        var form = run.Net.NewFormData();
        form.Add(new("type", "1"));
        int? gold = null;
        run.Net.SendForm(NetWorkScript.NET_ALLGAMEINFO_ROUTIMG, form, reply =>
        {
            Assert.Equal(200, reply.Code);
            var user = reply.Data.GetProperty("data").GetProperty("user");
            gold = user.GetProperty("playerResource").GetProperty("1").GetInt32();
        });
        Assert.True(run.RunUntil(() => gold != null), "no download reply");
        return gold!.Value;
    }

    private static void UploadAndWait(OnlineGame run)
    {
        run.Net.UpLoadAllData(0);
        Assert.True(run.RunUntil(() => run.Net.UploadsOutstanding == 0 && run.Net.ConnectionType == NetConnectionType.Nothing));
    }

    // A booted game whose save went up once; then the server stops and 48 gold more fails to go up: the retry waits.
    private OnlineGame StartWithAnUploadFailing()
    {
        var run = Start().BootAndWait();
        UploadAndWait(run);
        run.StopServer();
        Assert.True(User(run).AddorSubResource(1, 48));
        run.Net.UpLoadAllData(0);
        Assert.True(run.RunUntil(() => run.Launcher.netNeedRetry && run.Net.SecondsToRetry != null));
        return run;
    }

    [Fact]
    public void AServerThatComesBackIsReconnectedByItselfOnTheScheduleAndGetsTheClientsSave()
    {
        var run = StartWithAnUploadFailing();
        // Growing waits, with the countdown on the mask: 2 s, then 5 s, then 10 s.
        foreach (var wait in new[] { 2, 5, 10 })
        {
            Assert.InRange(run.Net.SecondsToRetry!.Value, wait - 0.5, wait);
            Assert.Equal(wait + " 秒后自动重试", run.Launcher.NetMaskCountdown);
            var attempts = run.Net.RetryAttempts;
            run.Game.Seconds(wait + 0.3);
            Assert.True(run.RunUntil(() => run.Net.RetryAttempts == attempts + 1 && run.Launcher.netNeedRetry && run.Net.SecondsToRetry > wait));
        }

        Assert.InRange(run.Net.SecondsToRetry!.Value, 19.5, 20);
        run.RestartServer();
        // Nobody presses anything: the next attempt, at most 20 s away, sends the save and the mask goes.
        run.Game.Seconds(20.3);
        Assert.True(run.RunUntil(() => !run.Launcher.netMaskActive && run.Net.ConnectionType == NetConnectionType.Nothing && run.Net.UploadsOutstanding == 0));
        Assert.Equal(0, run.Net.RetryAttempts);
        Assert.Null(run.Net.SecondsToRetry);
        Assert.Equal(User(run).CurrentMoney, ServerGold(run));
        Assert.Equal(User(run).GetDataJson(), run.Net.allNetDataJsonDic[DataModuleType.user]);
    }

    [Fact]
    public void AFailureWhileTheCountdownRunsDoesNotPushTheRetryBack()
    {
        var run = StartWithAnUploadFailing();
        run.Game.Seconds(0.6);
        var left = run.Net.SecondsToRetry!.Value;
        Assert.InRange(left, 1.0, 1.5);

        // Another upload fails half-way through the countdown: the retry stays where it was.
        Assert.True(User(run).AddorSubResource(1, 5));
        run.Net.UpLoadAllData(0);
        Assert.True(run.RunUntil(() => run.Net.UploadsOutstanding == 0 || run.Net.RetryAttempts > 0));
        Assert.Equal(0, run.Net.RetryAttempts);
        Assert.InRange(run.Net.SecondsToRetry!.Value, 0, left);
        Assert.Equal((int)Math.Ceiling(run.Net.SecondsToRetry!.Value) + " 秒后自动重试", run.Launcher.NetMaskCountdown);
    }

    [Fact]
    public void RetryAtOnceSkipsTheWait()
    {
        var run = Start().BootAndWait();
        run.StopServer();
        User(run).AddorSubResource(1, 7);
        run.Net.UpLoadAllData(0);
        Assert.True(run.RunUntil(() => run.Launcher.netNeedRetry && run.Net.SecondsToRetry != null));
        run.RestartServer();
        run.Launcher.RetryNetWork();
        Assert.True(run.RunUntil(() => !run.Launcher.netMaskActive && run.Net.UploadsOutstanding == 0));
        Assert.Equal(User(run).CurrentMoney, ServerGold(run));
    }

    [Fact]
    public void AChangeReachesTheDeviceCopyWithinTwoSecondsWithoutAnUpload()
    {
        var run = Start().BootAndWait();
        UploadAndWait(run);
        var gold = User(run).CurrentMoney;
        run.Handler.ClearSent();
        User(run).AddorSubResource(1, 21);
        run.Game.Seconds(NetWorkScript.DeviceSaveIntervalSeconds + 0.3);
        Kill(run);
        // What is on disk, read as the next start would.
        var onDisk = store.Reopen().GetString(NetWorkScript.ModuleKey(DataModuleType.user));
        using var doc = JsonDocument.Parse(onDisk);
        Assert.Equal(gold + 21, doc.RootElement.GetProperty("playerResource").GetProperty("1").GetInt32());
    }

    [Fact]
    public void AChangeWhoseDeviceWriteFailedReachesTheDiskOnceItRecoversWithoutAnotherChange()
    {
        var run = Start().BootAndWait();
        UploadAndWait(run);
        run.Game.Seconds(NetWorkScript.DeviceSaveIntervalSeconds + 0.3);
        var gold = User(run).CurrentMoney;
        // The disk refuses the write: a folder stands where the store's file is put.
        var file = Path.Combine(store.Directory, Liyuan.Engine.Storage.KeyValueStore.DefaultFileName);
        File.Delete(file);
        Directory.CreateDirectory(file);
        User(run).AddorSubResource(1, 21);
        run.Game.Seconds(NetWorkScript.DeviceSaveIntervalSeconds + 0.3);
        Assert.True(store.Store.HasUnsavedChanges);
        Directory.Delete(file);
        // Nothing changes any more; the next once-a-second write still carries the change.
        run.Game.Seconds(NetWorkScript.DeviceSaveIntervalSeconds + 0.3);
        Kill(run);
        using var doc = JsonDocument.Parse(store.Reopen().GetString(NetWorkScript.ModuleKey(DataModuleType.user)));
        Assert.Equal(gold + 21, doc.RootElement.GetProperty("playerResource").GetProperty("1").GetInt32());
    }

    [Fact]
    public void ADeviceCopyChangedWhileTheServerWasDownBeatsTheUnchangedServerCopyAtTheNextStart()
    {
        var first = Start().BootAndWait();
        UploadAndWait(first);
        var gold = User(first).CurrentMoney;
        first.StopServer();
        Assert.True(User(first).AddorSubResource(1, 48));
        first.Game.Seconds(1.5);
        Kill(first);

        var second = Start().BootAndWait();
        Assert.Equal(gold + 48, User(second).CurrentMoney);
        // The newer save goes up soon, on the revision the server still holds.
        second.Game.Seconds(1.5);
        Assert.True(second.RunUntil(() => second.Net.UploadsOutstanding == 0 && second.Net.allNetDataJsonDic[DataModuleType.user] == User(second).GetDataJson()));
        Assert.False(second.Net.SaveConflict);
        Assert.Equal(gold + 48, ServerGold(second));
        Kill(second);

        // Once acknowledged, the server copy is the save again: a third start takes it.
        var third = Start().BootAndWait();
        Assert.Equal(gold + 48, User(third).CurrentMoney);
    }

    [Fact]
    public void ADeviceCopyChangedWhileAnotherDeviceSavedOpensTheChoiceInsteadOfOverwriting()
    {
        var first = Start().BootAndWait();
        UploadAndWait(first);
        var gold = User(first).CurrentMoney;
        first.StopServer();
        User(first).AddorSubResource(1, 48);
        first.Game.Seconds(1.5);
        Kill(first);

        // Another device of the same account (the same identity file) saves 1000 more gold meanwhile.
        using var otherFolder = new TempStore();
        File.Copy(Path.Combine(store.Directory, DeviceIdentity.FileName), Path.Combine(otherFolder.Directory, DeviceIdentity.FileName));
        var other = Start(otherFolder).BootAndWait();
        Assert.Equal(gold, User(other).CurrentMoney);
        User(other).AddorSubResource(1, 1000);
        UploadAndWait(other);
        Kill(other);

        // Killed again right after the download, before anything went up: the next start still knows which
        // revision its copy was made on.
        var killedEarly = Start().BootAndWait();
        Kill(killedEarly);

        var again = Start().BootAndWait();
        Assert.Equal(gold + 48, User(again).CurrentMoney);
        again.Game.Seconds(1.5);
        Assert.True(again.RunUntil(() => again.Net.SaveConflict));
        // Nothing was overwritten: the other device's save is still the server's.
        Assert.Equal(gold + 1000, ServerGold(again));
    }

    [Fact]
    public void AnUnchangedDeviceCopyKilledRightAfterDownloadingAnotherDevicesSaveDoesNotBecomeTheNewerSave()
    {
        var first = Start().BootAndWait();
        UploadAndWait(first);
        var gold = User(first).CurrentMoney;
        first.Game.Seconds(1.5);
        Kill(first);

        // Another device of the same account saves 1000 more gold.
        using var otherFolder = new TempStore();
        File.Copy(Path.Combine(store.Directory, DeviceIdentity.FileName), Path.Combine(otherFolder.Directory, DeviceIdentity.FileName));
        var other = Start(otherFolder).BootAndWait();
        User(other).AddorSubResource(1, 1000);
        UploadAndWait(other);
        Kill(other);

        // This device, unchanged since its last upload, downloads that save and dies during the loading screen,
        // before it wrote a device copy of its own.
        var loading = Start().Boot();
        Assert.True(loading.RunUntil(() => loading.Net.allNetDataJsonDic.TryGetValue(DataModuleType.user, out var t) && t.Length > 1));
        Kill(loading);

        var again = Start().BootAndWait();
        Assert.Equal(gold + 1000, User(again).CurrentMoney);
        again.Game.Seconds(1.5);
        Assert.False(again.Net.SaveConflict);
        Assert.Equal(gold + 1000, ServerGold(again));
    }

    [Fact]
    public void AKillRightAfterAnImmediateUploadKeepsWhatItSent()
    {
        var run = Start().BootAndWait();
        UploadAndWait(run);
        run.Game.Seconds(1.5);
        var gold = User(run).CurrentMoney;
        // A purchase sends the profile at once; the game dies as the reply comes, before its next device write.
        User(run).AddorSubResource(1, 250);
        run.Net.UpLoadData(DataModuleType.user, User(run).GetDataJson());
        Assert.True(run.RunUntil(() => run.Net.UploadsOutstanding == 0));
        Kill(run);

        var again = Start().BootAndWait();
        Assert.Equal(gold + 250, User(again).CurrentMoney);
        again.Game.Seconds(1.5);
        Assert.Equal(gold + 250, ServerGold(again));
    }

    [Fact]
    public void WithTheBackendAwayAtStartTheGameCanBePlayedOfflineAndUploadsOnceItAnswers()
    {
        var first = Start().BootAndWait();
        UploadAndWait(first);
        var gold = User(first).CurrentMoney;
        Kill(first);

        var run = Start();
        run.StopServer();
        run.Boot();
        Assert.True(run.RunUntil(() => run.Launcher.OfflinePlayOffered));
        run.Launcher.OfflinePlay();
        Assert.True(run.RunUntil(() => run.Launcher.allProgramLoadDone));
        Assert.True(run.Net.Offline);
        Assert.False(run.Launcher.netMaskActive);
        Assert.Equal(gold, User(run).CurrentMoney);
        User(run).AddorSubResource(1, 30);
        // A full upload while offline only writes the device copies; no mask interrupts the play.
        run.Net.UpLoadAllData(0);
        run.Game.Seconds(3);
        Assert.False(run.Launcher.netMaskActive);
        run.RestartServer();
        run.Game.Seconds(30.5);
        Assert.True(run.RunUntil(() => !run.Net.Offline && run.Net.UploadsOutstanding == 0
            && run.Net.allNetDataJsonDic[DataModuleType.user] == User(run).GetDataJson()),
            string.Join(" | ", run.Game.Logs.Messages(Microsoft.Extensions.Logging.LogLevel.Information).TakeLast(15)));
        Assert.Equal(gold + 30, ServerGold(run));
        Assert.False(run.Net.SaveConflict);
    }

    [Theory]
    [InlineData(true, false, false, true)] // store garbled, identity file readable
    [InlineData(true, true, false, true)] // store garbled, identity file lost, its backup readable
    [InlineData(false, true, true, true)] // identity and backup lost, the store still holds the secret
    [InlineData(true, true, true, false)] // nothing left that knows the secret: a new guest
    public void TheNextStartSignsInToTheSameAccountWhileAnyCopyOfTheSecretIsReadable(bool garbleStore, bool loseFile, bool loseBackup, bool sameAccount)
    {
        var first = Start().BootAndWait();
        var account = first.Net.login_UID;
        Kill(first);
        if (garbleStore) store.Garble([0x7B, 0x22, 0xFF, 0x00, 0x13]);
        if (loseFile) File.Delete(Path.Combine(store.Directory, DeviceIdentity.FileName));
        if (loseBackup) File.Delete(Path.Combine(store.Directory, DeviceIdentity.FileName + ".bak"));

        var second = Start().BootAndWait();
        Assert.Equal(sameAccount, second.Net.login_UID == account);
        // The secret is in both files again for the start after.
        var identity = new DeviceIdentity(Path.Combine(store.Directory, DeviceIdentity.FileName));
        Assert.NotNull(identity.Read());
        Assert.Equal(identity.Read(), JsonDocument.Parse(File.ReadAllText(identity.BackupPath)).RootElement.GetProperty("device_secret").GetString());
    }

    [Fact]
    public void AFullDiskAtTheFirstStartCreatesNoAccountAndTheRetryCreatesOneOnceTheSecretIsKept()
    {
        var run = Start();
        var full = true;
        run.Sdk.Identity!.WriteFile = (path, bytes) =>
        {
            if (full) throw new IOException("No space left on device");
            Liyuan.Engine.Storage.AtomicFile.Write(path, bytes);
        };
        run.Boot();
        Assert.True(run.RunUntil(() => run.Launcher.netNeedRetry));
        Assert.Equal(AccountStandIn.StorageFullText, run.Launcher.NetMaskReason);
        Assert.DoesNotContain(run.Handler.Sent, r => r.StartsWith("account/", StringComparison.Ordinal));
        // The automatic retry while the disk is still full asks for no account either.
        run.Game.Seconds(2.3);
        Assert.True(run.RunUntil(() => run.Net.RetryAttempts == 1 && run.Launcher.netNeedRetry));
        Assert.DoesNotContain(run.Handler.Sent, r => r.StartsWith("account/", StringComparison.Ordinal));
        full = false;
        run.Game.Seconds(5.3);
        Assert.True(run.RunUntil(() => run.Launcher.allProgramLoadDone));
        Assert.NotNull(run.Sdk.Identity.Read());
        var account = run.Net.login_UID;
        Kill(run);
        var again = Start().BootAndWait();
        Assert.Equal(account, again.Net.login_UID);
    }
}
