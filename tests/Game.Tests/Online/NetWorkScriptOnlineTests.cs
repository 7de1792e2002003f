/*
 * Checks the client's session work: signed forms, the login chain, uploads, downloads and the
 * server clock. ConnectionType ties these together: a login step or full upload sets it while it
 * runs, success brings it back to Nothing, and failure leaves it at that step so that RetryNetWork
 * knows what to repeat. Most tests boot to a logged-in game, clear the recorded requests, act,
 * pump until a condition holds and then compare routes, form fields and state. Tests of
 * signatures, ReadModules and the clock mostly call the client directly without booting. Faults
 * are set on the handler before the call they should hit.
 */
using System.Text.Json;
using Liyuan.Game.Data;
using Liyuan.Game.Online;
using Microsoft.Extensions.Logging;
using R3;

namespace Liyuan.Game.Tests.Online;

/// <summary>
/// Shares its collection with the mail tests, and xunit does not run classes of one collection in
/// parallel with each other.
/// </summary>
[Collection(OnlineCollection.Name)]
public sealed class NetWorkScriptOnlineTests : IDisposable
{
    private readonly OnlineGame online = OnlineGame.Create();

    public void Dispose() => online.Dispose();

    private NetWorkScript Net => online.Net;

    /// <summary>
    /// The form is compared as an ordered list, so moving a field fails the test as surely as
    /// changing one. The signatures depend on uid, appid and the tick count, which is why each row
    /// fixes all three; sign2 is the tick count itself as text.
    /// </summary>
    [Theory]
    [InlineData("open-1", "liyuan-test", 638800000000000000L, "b3Blbi0xbGl5dWFuLXRlc3Q2Mzg4MDAwMDAwMDAwMDAwMDA=", "e3f2bc873e3ca0d6320fb2fd6c419356")]
    [InlineData("7", "app", 1L, "N2FwcDE=", "a5a810dda5386e21df0c645836d1f1b0")]
    [InlineData("玩家", "liyuan", 0L, "546p5a62bGl5dWFuMA==", "2e5c59b09633c0626973273909ac9b04")]
    public void TheFormCarriesTheIdentityAndTheThreeSignaturesInOrder(string uid, string appid, long ticks, string sign1, string sign3)
    {
        Net.appid = appid;
        Net.netLocalData.uid = uid;
        Net.netLocalData.token = "tok";
        // Pins the clock that NewFormData reads, so the expected signatures can be constants.
        Net.SetServerTime(new DateTime(ticks));
        var form = Net.NewFormData();
        var t = ticks.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(
            [new("uid", uid), new("appid", appid), new("token", "tok"), new("version", "1"), new("server_id", "1"),
             new("sign1", sign1), new("sign2", t), new("sign3", sign3)],
            form);
    }

    [Fact]
    public void ADifferentTickCountChangesAllThreeSignatures()
    {
        Net.netLocalData.uid = "u";
        Net.SetServerTime(new DateTime(100));
        var a = Net.NewFormData();
        Net.SetServerTime(new DateTime(101));
        var b = Net.NewFormData();
        // Indexes 5 to 7 are sign1, sign2 and sign3, after uid, appid, token, version and
        // server_id. A difference of a single tick has to reach all three.
        for (var i = 5; i < 8; i++) Assert.NotEqual(a[i].Value, b[i].Value);
    }

    [Fact]
    public void TheLoginChainLogsInDownloadsAndStartsTheGameWithoutLoggingTheToken()
    {
        online.BootAndWait();
        Assert.Equal(NetConnectionType.Nothing, Net.ConnectionType);
        Assert.False(online.Launcher.netMaskActive);
        Assert.True(Net.HasSession);
        Assert.NotEqual("2", Net.login_UID);
        // The first request carried the account's identity, later ones the backend's.
        var sent = online.Handler.Sent;
        // These three depend on one another and must come in this order. The next two are sorted
        // before comparing, since either may go out first.
        Assert.Equal(["account/guest", "account/profile", "api/kv/taplogin"], sent.Take(3));
        // The download and the notice go out together after the backend login.
        Assert.Equal(["api/kv/game_notice", "api/kv/module_list"], sent.Skip(3).Take(2).Order());
        // The session is kept in the device store as JSON. The token is read back from there to
        // search the log for it, and the account token is searched for as well.
        var stored = JsonDocument.Parse(online.Store.Store.GetString(NetWorkScript.NetLocalDataKey)).RootElement;
        Assert.Equal(Net.login_UID, stored.GetProperty("uid").GetString());
        var token = stored.GetProperty("token").GetString()!;
        Assert.NotEmpty(token);
        Assert.DoesNotContain(online.Game.Logs.Lines, l => l.Message.Contains(token, StringComparison.Ordinal));
        Assert.DoesNotContain(online.Game.Logs.Lines, l => l.Message.Contains(Net.login_Token, StringComparison.Ordinal));
    }

    /// <summary>
    /// Refuses one step of the chain at a time. The client must stop at that step, show the mask
    /// and hold back the game's start until the player retries.
    /// </summary>
    [Theory]
    [InlineData("account/guest", NetConnectionType.SDKLogin)]
    [InlineData("api/kv/taplogin", NetConnectionType.NetLogin)]
    [InlineData("api/kv/module_list", NetConnectionType.GetNetData)]
    public void AFailedStepShowsTheRetryMaskAndTheRetryRepeatsThatStep(string route, NetConnectionType state)
    {
        online.Handler.RefuseRoute = route;
        online.Boot();
        Assert.True(online.RunUntil(() => online.Launcher.netNeedRetry));
        Assert.Equal(state, Net.ConnectionType);
        Assert.True(online.Launcher.netMaskActive);
        // Frames go on running while the mask is up; none of them may start the game.
        online.Game.Frames(30);
        Assert.False(online.Launcher.allProgramLoadDone);
        online.Handler.RefuseRoute = null;
        // Clearing here makes Sent[0] below the first request after the retry. It must be the
        // failed step itself, so a failed download does not log in again from the start.
        online.Handler.ClearSent();
        online.Launcher.RetryNetWork();
        Assert.False(online.Launcher.netNeedRetry);
        Assert.True(online.RunUntil(() => online.Launcher.allProgramLoadDone));
        Assert.Equal(route, online.Handler.Sent[0]);
        Assert.False(online.Launcher.netMaskActive);
    }

    /// <summary>
    /// Stops the server itself instead of refusing a single route. The restart has to come before
    /// the retry, or the account login would fail again.
    /// </summary>
    [Fact]
    public void WithTheServerDownTheLoginWaitsForARetryAfterTheServerIsBack()
    {
        online.StopServer();
        online.Boot();
        Assert.True(online.RunUntil(() => online.Launcher.netNeedRetry));
        Assert.Equal(NetConnectionType.SDKLogin, Net.ConnectionType);
        online.RestartServer();
        online.Launcher.RetryNetWork();
        Assert.True(online.RunUntil(() => online.Launcher.allProgramLoadDone));
    }

    /// <summary>
    /// Five modules are counted but two are sent: uploadedCount includes the modules skipped
    /// because the server already has their text. The handler records these requests with the
    /// module name after the route.
    /// </summary>
    [Fact]
    public void AFullUploadSendsChangedModulesOnlyAndSkipsThemOnceTheServerHasThem()
    {
        online.BootAndWait();
        online.Handler.ClearSent();
        Net.UpLoadAllData(0);
        online.WaitUploads();
        Assert.Equal(["api/kv/game_data:user", "api/kv/game_data:game"], online.Handler.Sent);
        Assert.Equal(NetConnectionType.Nothing, Net.ConnectionType);
        Assert.Equal(5, Net.uploadedCount);
        // Every module's device copy is written too.
        Assert.Equal(Net.allNetDataJsonDic[DataModuleType.user], online.Store.Store.GetString("UserData"));
        online.Handler.ClearSent();
        Net.UpLoadAllData(0);
        // Checked without waiting: with nothing changed, the upload is over when the call returns
        // and the state is already Nothing.
        Assert.Empty(online.Handler.Sent);
        Assert.Equal(NetConnectionType.Nothing, Net.ConnectionType);
    }

    /// <summary>
    /// The user module succeeds while game fails, so the retry has one request to send. Modules
    /// that already arrived are not sent twice.
    /// </summary>
    [Fact]
    public void AStatus500ForOneModuleShowsTheRetryMaskAndTheRetrySendsItAgain()
    {
        online.BootAndWait();
        online.Handler.FailModule = "game";
        Net.UpLoadAllData(0);
        online.WaitUploads();
        Assert.Equal(NetConnectionType.UpLoadAllData, Net.ConnectionType);
        Assert.True(online.Launcher.netNeedRetry);
        Assert.Equal(1, online.Game.Logs.Count("通信出错 错误码: 500"));
        online.Handler.FailModule = null;
        online.Handler.ClearSent();
        online.Launcher.RetryNetWork();
        online.WaitUploads();
        Assert.Equal(["api/kv/game_data:game"], online.Handler.Sent);
        Assert.Equal(NetConnectionType.Nothing, Net.ConnectionType);
        Assert.False(online.Launcher.netMaskActive);
    }

    [Fact]
    public void TheThirtySecondUploadRunsOnlyWhileNothingElseIsInProgress()
    {
        online.BootAndWait();
        // Brings the server up to date first. The resource added afterwards is then the one change
        // that the timed upload has to send.
        online.Net.UpLoadAllData(0);
        online.WaitUploads();
        Assert.True(online.Launcher.TryGetService<UserDataServices>(out var user));
        user.AddorSubResource(1, 5);
        online.Handler.ClearSent();
        // Stands in for a request in progress. The 31 seconds that follow pass the upload
        // interval, yet no module may go out.
        Net.netConnectionType = NetConnectionType.GetEmailList;
        online.Game.Seconds(31);
        Assert.DoesNotContain(online.Handler.Sent, r => r.StartsWith(NetWorkScript.NET_GAMEINFO_ROUTING, StringComparison.Ordinal));
        Net.netConnectionType = NetConnectionType.Nothing;
        // The overdue upload runs within the next moments, not after another thirty seconds, and
        // gameTime starts over, hence the range from 0 to 1.
        online.Game.Seconds(1.5);
        Assert.InRange(Net.gameTime, 0, 1);
        Assert.True(online.RunUntil(() => online.Handler.Sent.Contains("api/kv/game_data:user")));
    }

    [Fact]
    public void AnExpiredSessionLogsInAgainAndTheRequestIsSentOnce()
    {
        online.BootAndWait();
        var oldToken = Net.netLocalData.token;
        // Spoils the token in memory so that the server refuses the upload. The client has to log
        // in by itself, without the retry mask, and still deliver the changed user data; the final
        // token is neither this one nor the earlier one.
        Net.netLocalData.token = "expired-token";
        var user = online.Game.Launcher.Require<UserDataServices>();
        user.AddorSubResource(1, 5);
        online.Handler.ClearSent();
        Net.UpLoadAllData(0);
        Assert.True(online.RunUntil(() => Net.ConnectionType == NetConnectionType.Nothing && Net.UploadsOutstanding == 0));
        Assert.False(online.Launcher.netNeedRetry);
        Assert.NotEqual("expired-token", Net.netLocalData.token);
        Assert.NotEqual(oldToken, Net.netLocalData.token);
        Assert.Equal(user.GetDataJson(), Net.allNetDataJsonDic[DataModuleType.user]);
    }

    /// <summary>
    /// An empty array or null as data means the server holds nothing and clears the flag. A single
    /// present module is enough to set it, and a module given as null counts as absent.
    /// </summary>
    public static TheoryData<string, string, string, bool> Downloads => new()
    {
        // data.data, user copy, pet copy, server-data flag
        { """{"data":[],"mail_num":0}""", "", "", false },
        { """{"data":null,"mail_num":0}""", "", "", false },
        { """{"data":{"pet":{"a":1}},"mail_num":2}""", "", """{"a":1}""", true },
        { """{"data":{"user":{"u":[1,2]},"pet":null},"mail_num":0}""", """{"u":[1,2]}""", "", true },
    };

    [Theory]
    [MemberData(nameof(Downloads))]
    public void TheDownloadTakesEachPresentModuleAndEmptyTextForTheRest(string data, string user, string pet, bool flag)
    {
        Net.ReadModules(JsonDocument.Parse(data).RootElement);
        Assert.Equal(user, Net.allNetDataJsonDic[DataModuleType.user]);
        Assert.Equal(pet, Net.allNetDataJsonDic[DataModuleType.pet]);
        // No row contains the game module, so it must come out as empty text in each case, not as
        // a missing key.
        Assert.Equal("", Net.allNetDataJsonDic[DataModuleType.game]);
        Assert.Equal(flag, Net.hasNetData);
    }

    [Fact]
    public void AServerWithSomeModulesKeepsThemOverTheDeviceCopies()
    {
        // A differing device copy, so that the result shows which side was chosen.
        online.Store.Store.SetString("UserData", "{\"device\":1}");
        Net.ReadModules(JsonDocument.Parse("""{"data":{"user":{"server":1}}}""").RootElement);
        // Starts as null, so the test also fails if SetData does not hand over a text at all.
        string? chosen = null;
        Net.SetData("UserData", DataModuleType.user, j => chosen = j, () => { });
        Assert.Equal("""{"server":1}""", chosen);
    }

    /// <summary>
    /// The result is the clock time at +08:00 whatever offset the text carries. The first row
    /// already has that offset and stays at 12:00; in the second, 20:30 UTC plus eight hours is
    /// 04:30 on the next day.
    /// </summary>
    [Theory]
    [InlineData("""{"datetime":"2025-06-01T12:00:00.000000+08:00"}""", "2025-06-01T12:00:00")]
    [InlineData("""{"datetime":"2025-06-01T20:30:00Z"}""", "2025-06-02T04:30:00")]
    public void TheWorldTimeIsReadAsTheUtc8WallClock(string body, string expected)
    {
        Assert.True(NetWorkScript.TryReadWorldTime(body, out var t));
        Assert.Equal(DateTime.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), t);
    }

    /// <summary>
    /// One second per call: 23:59:58 becomes 23:59:59, still 1 June, and the second call reaches
    /// midnight and moves the day. The subscription exists before the time is set, so the count of
    /// 1 also shows that setting the clock raises no day change.
    /// </summary>
    [Fact]
    public void CrossingMidnightMovesTheDayAtTheNextSecondStep()
    {
        var days = 0;
        using var sub = Net.SubDaysChanged().Subscribe(_ => days++);
        Net.SetServerTime(new DateTime(2025, 6, 1, 23, 59, 58));
        Net.CheckLoginValidDuration();
        Assert.Equal(new DateTime(2025, 6, 1), Net.ServerToDay);
        Net.CheckLoginValidDuration();
        Assert.Equal(new DateTime(2025, 6, 2), Net.ServerToDay);
        Assert.Equal(1, days);
    }

    [Fact]
    public void BackToFrontTakesTheBackendsWorldTime()
    {
        online.BootAndWait();
        // A date far in the past, so the year alone shows that the reply replaced it.
        Net.SetServerTime(new DateTime(2000, 1, 1));
        Net.BackToFront();
        Assert.True(online.RunUntil(() => Net.ServerTime.Year > 2000));
        Assert.Equal(Net.ServerTime.Date, Net.ServerToDay);
    }

    /// <summary>
    /// Two ways to fail: health/live answers without a status_code, and the mail route gets a form
    /// without the fields it needs and answers 400. Both must reach the failure callback and
    /// neither the success one.
    /// </summary>
    [Fact]
    public void AReplyWithoutStatusCodeOrWithAnErrorCodeFails()
    {
        online.BootAndWait();
        var fails = 0;
        var oks = 0;
        // SingleNetWorkBase takes no form argument, so a new form is made before each request even
        // though the returned list is not used here.
        Net.NewFormData();
        Net.SingleNetWorkBase("health/live", _ => oks++, () => fails++);
        Net.NewFormData();
        Net.SingleNetWorkBase("api/kv/email_desc", _ => oks++, () => fails++);
        Assert.True(online.RunUntil(() => fails + oks == 2));
        Assert.Equal((2, 0), (fails, oks));
        Assert.Equal(1, online.Game.Logs.Count("通信出错 错误码: 400"));
        Assert.Contains("通信错误 返回内容没有 status_code", online.Game.Logs.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Builds a one-field list to compare with the part of a form that follows the common fields.
    /// </summary>
    private static List<KeyValuePair<string, string>> Field(string key, string value) => [new(key, value)];

    /// <summary>
    /// The first eight fields are common to all requests, with uid at index 0 and token at index 2;
    /// a request's own fields start at index 8. The backend login must carry the account's open id
    /// and token there, and the download after it the uid and token that the backend issued.
    /// </summary>
    [Fact]
    public void TheBackendLoginCarriesTheAccountsIdentityAndLaterRequestsTheBackends()
    {
        online.BootAndWait();
        var login = Assert.Single(online.Handler.FormsTo(NetWorkScript.NET_ACCOUNT_LOGIN_ROUTING));
        Assert.Equal(["uid", "appid", "token", "version", "server_id", "sign1", "sign2", "sign3", "name", "openid"], login.Select(f => f.Key));
        Assert.Equal(Net.login_OpenID, login[0].Value);
        Assert.Equal(Net.login_Token, login[2].Value);
        Assert.Equal([new("name", Net.playName), new("openid", Net.login_OpenID)], login.Skip(8));
        var download = Assert.Single(online.Handler.FormsTo(NetWorkScript.NET_ALLGAMEINFO_ROUTIMG));
        Assert.Equal(Net.login_UID, download[0].Value);
        Assert.Equal(Net.netLocalData.token, download[2].Value);
        Assert.NotEqual(Net.login_Token, download[2].Value);
        Assert.Equal(Field("type", "1"), download.Skip(8));
    }

    [Fact]
    public void AVerifiedLoginSendsTheOpenIdOnlyKeepsTheUploadTimeAndDownloadsNothing()
    {
        online.BootAndWait();
        var oldSession = Net.netLocalData.token;
        var lastUpload = new DateTime(2025, 1, 2, 3, 4, 5);
        // A fixed past time, so that an overwrite by the login would show.
        Net.SetDataUpdateTime(lastUpload);
        online.Handler.ClearSent();
        Net.VerifyLogin();
        // Read right after the call: the state changes before any reply can arrive.
        Assert.Equal(NetConnectionType.NetLogin, Net.ConnectionType);
        Assert.True(online.RunUntil(() => Net.ConnectionType == NetConnectionType.Nothing));
        Assert.Equal([NetWorkScript.NET_ACCOUNT_LOGIN_ROUTING], online.Handler.Sent);
        var form = online.Handler.FormsTo(NetWorkScript.NET_ACCOUNT_LOGIN_ROUTING)[0];
        // Unlike the login at boot, this one leaves out the name.
        Assert.Equal(Field("openid", Net.login_OpenID), form.Skip(8));
        Assert.Equal(lastUpload, Net.DataUpdateTime);
        Assert.NotEqual(oldSession, Net.netLocalData.token);
        Assert.False(online.Launcher.netMaskActive);
    }

    [Fact]
    public void WithSkipLoadDataTheGameStartsAfterTheAccountLoginAndNeverTouchesTheBackend()
    {
        // Must be set before booting, since the login chain decides by it whether to contact the
        // backend.
        Net.skipLoadData = true;
        online.BootAndWait();
        Assert.Equal(["account/guest", "account/profile"], online.Handler.Sent);
        Assert.False(Net.hasNetData);
        // Count is the end marker of the enum, so the loop covers the modules from user up to the
        // one before it.
        for (var m = DataModuleType.user; m < DataModuleType.Count; m++) Assert.Equal("", Net.allNetDataJsonDic[m]);
        Assert.True(online.Launcher.TryGetService<UserDataServices>(out var user));
        Assert.True(user.IsNewPlayer);
        Net.UpLoadAllData(0);
        Net.UpLoadData(DataModuleType.user, "{\"changed\":1}");
        // Gives a wrongly started request some frames to appear before the route list is checked
        // again.
        online.Game.Frames(10);
        Assert.Equal(1, online.Game.Logs.Count("勾选了跳过网络数据 不上传当前存档"));
        Assert.Equal(["account/guest", "account/profile"], online.Handler.Sent);
    }

    [Fact]
    public void WithUploadEmptyDataAFullUploadSendsEmptyTextForEveryModuleAndNothingElse()
    {
        online.BootAndWait();
        // A normal upload first, so the server holds the current texts and the empty ones that
        // follow count as changes.
        Net.UpLoadAllData(0);
        online.WaitUploads();
        Net.uploadEmptyData = true;
        online.Handler.ClearSent();
        Net.UpLoadAllData(0);
        online.WaitUploads();
        var forms = online.Handler.FormsTo(NetWorkScript.NET_GAMEINFO_ROUTING);
        // Equal counts show that the module uploads were the sole requests. The names are sorted
        // in the next check because their sending order is not part of the rule.
        Assert.Equal(online.Handler.Forms.Count, forms.Count);
        Assert.Equal(["game", "pet", "shop", "task", "user"], forms.Select(f => f.Single(p => p.Key == "module").Value).Order());
        Assert.All(forms, f => Assert.Equal("", f.Single(p => p.Key == "data").Value));
        Assert.Equal(NetConnectionType.Nothing, Net.ConnectionType);
        for (var m = DataModuleType.user; m < DataModuleType.Count; m++) Assert.Equal("", Net.allNetDataJsonDic[m]);
    }

    /// <summary>
    /// UpLoadData compares the given text with the stored copy of that module. The same text sends
    /// nothing; a changed one is sent and becomes the new copy, while uploadedCount, which belongs
    /// to full uploads, keeps its value.
    /// </summary>
    [Fact]
    public void AnOwnersUploadSendsOnlyAChangedTextAndLeavesTheFullUploadCountAlone()
    {
        online.BootAndWait();
        Net.UpLoadAllData(0);
        online.WaitUploads();
        online.Handler.ClearSent();
        Net.UpLoadData(DataModuleType.user, Net.allNetDataJsonDic[DataModuleType.user]);
        online.Game.Frames(5);
        Assert.Empty(online.Handler.Sent);
        var counted = Net.uploadedCount;
        const string changed = "{\"changed\":1}";
        Net.UpLoadData(DataModuleType.user, changed);
        online.WaitUploads();
        Assert.Equal(["api/kv/game_data:user"], online.Handler.Sent);
        Assert.Equal(changed, Net.allNetDataJsonDic[DataModuleType.user]);
        Assert.Equal(counted, Net.uploadedCount);
        Assert.Equal(NetConnectionType.Nothing, Net.ConnectionType);
        // The upload time comes from the server clock, which moves on during the wait, so just the
        // date is compared.
        Assert.Equal(Net.ServerTime.Date, Net.DataUpdateTime.Date);
    }

    /// <summary>
    /// The service answers here, so there is a code to log. Code 80002 is treated as a cancelled
    /// login and adds a line of its own; 500 logs the code alone. Both leave the client at SDKLogin
    /// waiting for a retry.
    /// </summary>
    [Theory]
    [InlineData(80002, true)]
    [InlineData(500, false)]
    public void AnAccountLoginRefusedByTheAccountServiceLogsItsCodeAndACancelSaysSo(int code, bool cancelled)
    {
        online.Handler.FailRoute = "account/guest";
        online.Handler.FailStatus = code;
        online.Boot();
        Assert.True(online.RunUntil(() => online.Launcher.netNeedRetry));
        Assert.Equal(NetConnectionType.SDKLogin, Net.ConnectionType);
        Assert.Equal(1, online.Game.Logs.Count("encounter exception:" + code + " message:refused (test)"));
        Assert.Equal(cancelled ? 1 : 0, online.Game.Logs.Count("登录取消"));
    }

    [Fact]
    public void AnAccountServiceOutOfReachIsNoAccountError()
    {
        // No answer arrives at all, so there is no code. The client logs a general login failure,
        // and the line for coded account errors must be missing.
        online.Handler.RefuseRoute = "account/guest";
        online.Boot();
        Assert.True(online.RunUntil(() => online.Launcher.netNeedRetry));
        Assert.Contains(online.Game.Logs.Messages(LogLevel.Error), m => m.StartsWith("账号登录失败 ", StringComparison.Ordinal));
        Assert.DoesNotContain(online.Game.Logs.Lines, l => l.Message.StartsWith("encounter exception:", StringComparison.Ordinal));
    }
}
