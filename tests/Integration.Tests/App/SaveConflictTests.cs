/*
 * Plays a save conflict through: a second client stores a newer profile for the same account, the
 * game's upload from its older revision is refused, and the player picks which save stays. The
 * test method starts a backend, gives its address to PlayAsync and stops it even when an assertion
 * throws. PlayAsync drives the game through Run frames and the NetWorkScript.Ins static, while
 * OtherDevice speaks plain HTTP and so shows what the server holds regardless of the game's own
 * state. The game has to boot first, because OtherDevice signs in with the device secret from its
 * local store.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.Online;
using Xunit;

namespace Liyuan.Integration.Tests.App;

/// <summary>
/// Classes in one xUnit collection don't run in parallel, which this test needs because the game is
/// reached through statics such as NetWorkScript.Ins and GameLanuncher.Ins.
/// </summary>
[Collection(nameof(GameStatics))]
public sealed class SaveConflictTests : IDisposable
{
    private const long OtherDeviceGold = 123_456;

    /// <summary>
    /// xUnit creates a new instance for each case, so cases never share this folder, while both
    /// boots within one case do.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "liyuan-conflict-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A missing folder or a file still held open raises an IOException, and neither should
        // fail the test.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>A second copy of the game on another device: the same account, signed in over HTTP.</summary>
    private sealed class OtherDevice(HttpClient http, string uid, string token) : IDisposable
    {
        /// <summary>
        /// Signs in twice over: the guest call turns the device secret into an open id and access
        /// token, and the login turns those into the uid and token that later calls carry. The same
        /// secret leads to the same account. The returned object owns the HttpClient and disposes
        /// it.
        /// </summary>
        public static async Task<OtherDevice> SignInAsync(string baseUrl, string deviceSecret)
        {
            var http = new HttpClient { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromSeconds(10) };
            var guest = await PostAsync(http, "account/guest", [("device_secret", deviceSecret)]);
            var openId = guest.GetProperty("data").GetProperty("open_id").GetString()!;
            var access = guest.GetProperty("data").GetProperty("access_token").GetString()!;
            // There is no uid yet, so the open id and access token fill those fields and the
            // signatures are computed over the open id.
            var login = await PostAsync(http, "api/kv/taplogin", Form(openId, access, ("openid", openId), ("name", "另一台设备")));
            var d = login.GetProperty("data");
            return new OtherDevice(http, d.GetProperty("uid").GetString()!, d.GetProperty("token").GetString()!);
        }

        public async Task<(JsonObject User, long Revision)> DownloadUserAsync()
        {
            var list = await PostAsync(http, "api/kv/module_list", Form(uid, token, ("type", "1")));
            var d = list.GetProperty("data");
            // The profile is parsed again into a JsonObject because a JsonElement can't be edited.
            // Its revision comes from the same reply, so the two belong together.
            return (JsonNode.Parse(d.GetProperty("data").GetProperty("user").GetRawText())!.AsObject(),
                d.GetProperty("revisions").GetProperty("user").GetInt64());
        }

        /// <summary>
        /// The revision names the save this upload is based on. The result is the status_code
        /// inside the reply body, not the HTTP status.
        /// </summary>
        public async Task<int> UploadUserAsync(JsonObject user, long revision)
        {
            var reply = await PostAsync(http, "api/kv/game_data",
                Form(uid, token, ("type", "1"), ("module", "user"), ("data", user.ToJsonString()), ("revision", revision.ToString(CultureInfo.InvariantCulture))));
            return reply.GetProperty("status_code").GetInt32();
        }

        public void Dispose() => http.Dispose();

        private static (string, string)[] Form(string uid, string token, params (string, string)[] fields)
        {
            const string appId = "other-device";
            // One timestamp, in UTC+8 ticks, has to serve all three signatures: sign2 sends it as
            // it is, while sign1 and sign3 mix it with the uid and app id in different orders.
            var t = DateTime.UtcNow.AddHours(8).Ticks.ToString(CultureInfo.InvariantCulture);
            return
            [
                ("uid", uid), ("appid", appId), ("token", token), ("version", "1"), ("server_id", "1"),
                ("sign1", Convert.ToBase64String(Encoding.UTF8.GetBytes(uid + appId + t))), ("sign2", t),
                ("sign3", Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(t + uid + appId)))), .. fields,
            ];
        }

        private static async Task<JsonElement> PostAsync(HttpClient http, string route, (string Key, string Value)[] fields)
        {
            using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value)));
            using var response = await http.PostAsync(route, content);
            // Clone detaches the element from its JsonDocument, so it can be returned on its own.
            var root = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();
            return root;
        }
    }

    private static void PumpUntil(OnlineBootTests.Run run, Func<bool> done, string what)
    {
        // The limit is clock time rather than a frame count, because the replies travel over real
        // HTTP.
        var until = DateTime.UtcNow.AddSeconds(15);
        while (!done() && DateTime.UtcNow < until)
        {
            run.Frame();
            Thread.Sleep(1);
        }

        Assert.True(done(), what);
    }

    private static void UploadAll(OnlineBootTests.Run run)
    {
        // A refused upload counts as answered too, so callers check SaveConflict themselves
        // afterwards.
        NetWorkScript.Ins.UpLoadAllData(0);
        PumpUntil(run, () => NetWorkScript.Ins.UploadsOutstanding == 0, "the full upload was not answered");
    }

    private static UI_SaveConflict? OpenPanel() =>
        GameLanuncher.Ins.TryGetManager<UIManager>(out var ui) && ui.GetWindows<UI_SaveConflict>() is { isOpening: true } panel ? panel : null;

    public enum Choice { KeepThisDevice, LoadCloud }

    /// <summary>
    /// Gives two cases on SQLite alone, four when the PostgreSQL variable is set.
    /// </summary>
    public static IEnumerable<object[]> Cases()
    {
        foreach (var choice in new[] { Choice.KeepThisDevice, Choice.LoadCloud })
        {
            yield return [choice, "sqlite"];
            // PostgreSQL only where one is configured (.ci/postgres.sh prints the connection string).
            if (!string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(PostgresVariable))) yield return [choice, "postgres"];
        }
    }

    private const string PostgresVariable = "LIYUAN_TEST_PG";

    /// <summary>A backend of its own for the test (both runs and the other device talk to it), on the named database.</summary>
    private async Task<(Liyuan.Server.ServerHandle Server, string? Schema)> StartBackendAsync(string database)
    {
        // Stays null for SQLite, which tells StopBackendAsync that there is no schema to drop.
        string? schema = null;
        var setting = Path.Combine(root, "backend.db");
        if (database == "postgres")
        {
            schema = "c_" + Guid.NewGuid().ToString("N");
            var pg = Environment.GetEnvironmentVariable(PostgresVariable)!;
            await using (var c = new Npgsql.NpgsqlConnection(pg))
            {
                await c.OpenAsync();
                await using var cmd = new Npgsql.NpgsqlCommand($"CREATE SCHEMA \"{schema}\"", c);
                await cmd.ExecuteNonQueryAsync();
            }

            // The search path makes unqualified table names resolve to this case's schema, apart
            // from other data in that database.
            setting = new Npgsql.NpgsqlConnectionStringBuilder(pg) { SearchPath = schema }.ToString();
        }

        // SQLite creates a missing database file but not its folder.
        Directory.CreateDirectory(root);
        // Port 0 lets the system pick a free port; the real address is read from BaseUrl.
        var server = await Liyuan.Server.ServerHost.StartAsync(new Liyuan.Server.ServerOptions { Urls = "http://127.0.0.1:0", Database = setting });
        return (server, schema);
    }

    private static async Task StopBackendAsync(Liyuan.Server.ServerHandle server, string? schema)
    {
        // The server stops first so that it is no longer using the tables when the schema is
        // dropped.
        await server.StopAsync();
        if (schema is null) return;
        await using var c = new Npgsql.NpgsqlConnection(Environment.GetEnvironmentVariable(PostgresVariable));
        await c.OpenAsync();
        await using var cmd = new Npgsql.NpgsqlCommand($"DROP SCHEMA IF EXISTS \"{schema}\" CASCADE", c);
        await cmd.ExecuteNonQueryAsync();
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task OlderSaveIsRefusedAndThePlayerChoosesWhichSaveToKeep(Choice choice, string database)
    {
        var (server, schema) = await StartBackendAsync(database);
        try
        {
            await PlayAsync(choice, server.BaseUrl.ToString());
        }
        finally
        {
            await StopBackendAsync(server, schema);
        }
    }

    private async Task PlayAsync(Choice choice, string backend)
    {
        var run = new OnlineBootTests.Run(root, backend: backend);
        UploadAll(run);
        using var other = await OtherDevice.SignInAsync(NetWorkScript.Ins.NetURL, NetWorkScript.Ins.LocalStore!.GetString(AccountStandIn.DeviceSecretKey));

        // The other device plays on and saves a newer profile.
        var (user, revision) = await other.DownloadUserAsync();
        user["playerResource"]!["1"] = OtherDeviceGold;
        Assert.Equal(200, await other.UploadUserAsync(user, revision));
        // Read back from the server, so later comparisons match its stored text exactly.
        var newer = (await other.DownloadUserAsync()).User.ToJsonString();

        // This device, still on the older save, changes it and uploads: refused, nothing stored, the choice opens.
        Assert.True(run.User.AddorSubResource(1, 777));
        // Taken after the 777 is added: this is the amount the server must hold if the player
        // keeps this device's save.
        var thisDeviceGold = run.User.CurrentMoney;
        UploadAll(run);
        Assert.True(NetWorkScript.Ins.SaveConflict);
        Assert.Equal(newer, (await other.DownloadUserAsync()).User.ToJsonString());
        PumpUntil(run, () => OpenPanel() != null, "the choice did not open");
        var panel = OpenPanel();
        // Let the opening animation settle so the buttons stand where they are drawn.
        for (var i = 0; i < 60; i++) run.Frame();
        Assert.Equal(NetConnectionType.Nothing, NetWorkScript.Ins.ConnectionType);

        // The timed upload and an owner's immediate one stay quiet while the choice is open.
        for (var i = 0; i < NetWorkScript.UploadIntervalSeconds + 1; i++) NetWorkScript.Ins.OnSecondsUpdate(1);
        run.User.UploadUserData();
        Assert.Equal(0, NetWorkScript.Ins.UploadsOutstanding);

        if (choice == Choice.KeepThisDevice)
        {
            PlayThroughTests.Click(run, panel!.deviceButton.UIRect);
            PumpUntil(run, () => NetWorkScript.Ins.UploadsOutstanding == 0 && !NetWorkScript.Ins.SaveConflict, "this device's save did not go up");
            Assert.Null(OpenPanel());
            var (stored, storedRevision) = await other.DownloadUserAsync();
            Assert.Equal(thisDeviceGold, stored["playerResource"]!["1"]!.GetValue<long>());
            // The other device's save raised the revision by one and the kept save by one more;
            // the refused upload added nothing.
            Assert.Equal(revision + 2, storedRevision);
            run.Close();
            return;
        }

        PlayThroughTests.Click(run, panel!.cloudButton.UIRect);
        // The cloud save is not swapped into the running game; the choice requests a restart,
        // which the test carries out below.
        PumpUntil(run, () => run.Context.RestartRequested, "the cloud save did not ask for a new boot");
        Assert.Equal(newer, (await other.DownloadUserAsync()).User.ToJsonString());
        // Closing this run sends nothing: the server still holds the other device's save.
        run.Close();
        Assert.Equal(newer, (await other.DownloadUserAsync()).User.ToJsonString());

        // Same folder and backend as before, so this boot must show the cloud's gold despite what
        // the first run left locally.
        var again = new OnlineBootTests.Run(root, backend: backend);
        Assert.Equal(OtherDeviceGold, again.User.CurrentMoney);
        Assert.False(NetWorkScript.Ins.SaveConflict);
        using var check = await OtherDevice.SignInAsync(NetWorkScript.Ins.NetURL, NetWorkScript.Ins.LocalStore!.GetString(AccountStandIn.DeviceSecretKey));
        Assert.Equal(newer, (await check.DownloadUserAsync()).User.ToJsonString());

        // The new run uploads on the revision it downloaded, without a conflict.
        Assert.True(again.User.AddorSubResource(1, 1));
        UploadAll(again);
        Assert.False(NetWorkScript.Ins.SaveConflict);
        // 123,456 from the cloud plus the 1 just added gives 123,457.
        Assert.Equal(OtherDeviceGold + 1, (await check.DownloadUserAsync()).User["playerResource"]!["1"]!.GetValue<long>());
        again.Close();
    }
}
