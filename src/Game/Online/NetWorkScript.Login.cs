using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Liyuan.Engine.Net;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Microsoft.Extensions.Logging;
using R3;

namespace Liyuan.Game.Online;

// Settings, the signed request, the login chain and the server clock.
public partial class NetWorkScript
{
    public const string NET_ACCOUNT_LOGIN_ROUTING = "api/kv/taplogin";
    public const string NET_ALLGAMEINFO_ROUTIMG = "api/kv/module_list";
    public const string NET_GAMEINFO_ROUTING = "api/kv/game_data";
    public const string NET_EMAILLIST_ROUTING = "api/kv/email_list";
    public const string NET_EMAILDESC_ROUTING = "api/kv/email_desc";
    public const string NET_NOTICE_ROUTING = "api/kv/game_notice";
    public const string NET_GIFT_ROUTING = "api/kv/game_user_gift";
    public const string NET_LOGIN_ROUTING = "api/kv/login";
    public const string NET_USERINFO_ROUTING = "api/kv/user_data";
    public const string NET_CREATE_PAYORDER = "api/kv/order";
    public const string NET_PAYORDER_VERIFY = "api/kv/order_status";

    /// <summary>Key of the local login record in the device store.</summary>
    public const string NetLocalDataKey = "NetLocalData";

    /// <summary>Every request, the world-time one included, gives up after this many seconds.</summary>
    public const double RequestTimeoutSeconds = 3;

    /// <summary>The world-time route the backend offers when no other endpoint is set.</summary>
    public const string DefaultWorldTimeRoute = "api/timezone/Asia/Shanghai";

    // The backend client of the game this flow runs, like the launcher's.
    private static readonly AsyncLocal<NetWorkScript?> ins = new();
    private static readonly DateTime UnixEpochUtc8 = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified).AddHours(8);

    public bool isTest;
    public bool skipLoadData;
    public bool uploadEmptyData;
    public string appid = "";
    public string version = "1";
    public string serverID = "1";
    public long loginValidDuration = 180;
    public string login_UID = "2";
    public string login_Token = "";

    /// <summary>Base URL of the release backend (ends in "/").</summary>
    public string releaseURL = "";

    /// <summary>Base URL of the test backend (ends in "/").</summary>
    public string testURL = "";

    /// <summary>World-time endpoint; empty: the backend's own world-time route.</summary>
    public string worldTimeURL = "";

    public NetLocalData netLocalData = new();
    public NetConnectionType netConnectionType = NetConnectionType.Nothing;
    public List<KeyValuePair<string, string>> formData = new();
    public JsonElement netwrokJson;
    public DateTime dataCreateTime;
    public int loginDay;
    public string login_OpenID = "";
    public string playName = "";

    private IDisposable? secondsTimer;
    private UIManager? uiManager;
    private bool reloginRunning;
    private bool hasSession;

    /// <summary>True once a backend login has given this client a session.</summary>
    public bool HasSession => hasSession;
    private readonly List<CallBack<bool>> reloginWaiters = new();

    /// <summary>The single backend client; set by <see cref="Init"/>.</summary>
    public static NetWorkScript Ins => ins.Value!;

    /// <summary>True when a backend client has been initialised.</summary>
    public static bool HasInstance => ins.Value != null;

    /// <summary>Where requests go; set by the bootstrap.</summary>
    public IHttpService? Http { get; set; }

    /// <summary>The SDK bridge that runs the account login; set by the bootstrap.</summary>
    public SdkManager? sdkManager { get; set; }

    /// <summary>The launcher this client hands control back to; <see cref="GameLanuncher.Ins"/> when not set.</summary>
    public GameLanuncher? Launcher { get; set; }

    /// <summary>Base URL by <see cref="isTest"/>.</summary>
    public string NetURL => isTest ? testURL : releaseURL;

    /// <summary>Account creation time (UTC+8).</summary>
    public DateTime DataCreateTime => dataCreateTime;

    /// <summary>The backend's count of login days.</summary>
    public int LoginDay => loginDay;

    /// <summary>Tick count of the server clock.</summary>
    public long TimeTicks => serverTime.Ticks;

    /// <summary>The state of the connection.</summary>
    public NetConnectionType ConnectionType => netConnectionType;

    /// <summary>The panel manager, looked up on first use.</summary>
    public UIManager? UIManager
    {
        get
        {
            if (uiManager == null && LauncherOrNull is { } l && l.TryGetManager<UIManager>(out var m)) uiManager = m;
            return uiManager;
        }
    }

    private GameLanuncher? LauncherOrNull => Launcher ?? (GameLanuncher.HasInstance ? GameLanuncher.Ins : null);

    private bool BootDone => LauncherOrNull?.allProgramLoadDone == true;

    /// <summary>Starts the client: the streams, the one-second clock, and the account login behind the mask.</summary>
    public void Init()
    {
        ins.Value = this;
        if (LauncherOrNull is { } l && Logger is Microsoft.Extensions.Logging.Abstractions.NullLogger)
            Logger = l.Context.CreateLogger(nameof(NetWorkScript));
        if (!serverTimeSet)
        {
            var device = ServerClock.DeviceTime(Host.TimeProvider);
            if (dataUpdateTime == serverTime) dataUpdateTime = device;
            serverTime = device;
        }
        serverToDay = serverTime.Date;
        secondsTimer?.Dispose();
        secondsTimer = Observable.Interval(TimeSpan.FromSeconds(1), Host.TimeProvider)
            .Where(this, static (_, self) => self.BootDone)
            .Subscribe(this, static (_, self) => self.OnSecondsUpdate(1));
        StartReconnectTimer();
        InitSDK();
    }

    private Liyuan.Engine.Core.EngineHost Host => LauncherOrNull?.Context.Host
        ?? throw new InvalidOperationException("the backend client needs the launcher's host");

    private void InitSDK()
    {
        netConnectionType = NetConnectionType.Nothing;
        SetNetMask(true, false);
        StartSDKLogin();
    }

    protected override void OnDestroy()
    {
        secondsTimer?.Dispose();
        secondsTimer = null;
        StopReconnectTimer();
        netDaysChange.Dispose();
        hasNewEmail.Dispose();
        emailChanged.Dispose();
        if (ins.Value == this) ins.Value = null;
    }

    private const int CommonFieldCount = 8;

    // ---- login ----

    /// <summary>The account login through the SDK bridge.</summary>
    public void StartSDKLogin()
    {
        netConnectionType = NetConnectionType.SDKLogin;
        SetNetMask(true, false);
        if (sdkManager is not { } sdk)
        {
            Logger.LogError("SDK 桥接不存在 无法登录账号");
            SDKLoginFail();
            return;
        }

        sdk.UserLoginAsync(SDKLoginSuccess, SDKLoginFail);
    }

    /// <summary>The account login's text: open id, access token and display name, separated by ";".</summary>
    public void SDKLoginSuccess(string msg)
    {
        if (!TryReadLoginText(msg))
        {
            Logger.LogError("账号登录返回内容不完整");
            SDKLoginFail();
            return;
        }

        if (skipLoadData)
        {
            for (var m = DataModuleType.user; m < DataModuleType.Count; m++) allNetDataJsonDic[m] = "";
            hasNetData = false;
            GetNetDataIsDone();
            return;
        }

        StartLogin();
    }

    private bool TryReadLoginText(string msg)
    {
        var parts = (msg ?? "").Split(';');
        if (parts.Length < 3 || parts[0].Length == 0 || parts[1].Length == 0) return false;
        login_OpenID = parts[0];
        login_Token = parts[1];
        playName = parts[2];
        return true;
    }

    public void SDKLoginFail()
    {
        netConnectionType = NetConnectionType.SDKLogin;
        SetNetMask(true, true);
    }

    /// <summary>The backend login with the account's open id and access token.</summary>
    public void StartLogin()
    {
        Logger.LogInformation("开始后端登录");
        SetNetMask(true, false);
        netConnectionType = NetConnectionType.NetLogin;
        netLocalData = new NetLocalData { uid = login_OpenID, token = login_Token };
        NewFormData();
        formData.Add(new("name", playName));
        formData.Add(new("openid", login_OpenID));
        SingleNetWorkBase(NET_ACCOUNT_LOGIN_ROUTING, NetLoginSuccess, NetLoginFail);
    }

    public void NetLoginSuccess(JsonElement reply)
    {
        if (!ApplyLoginReply(reply, keepUpdateTime: false))
        {
            NetLoginFail();
            return;
        }

        SaveLocalData();
        GetNetData();
        GetNotice();
    }

    public void NetLoginFail()
    {
        Logger.LogError("后端登录失败");
        netConnectionType = NetConnectionType.NetLogin;
        SetNetMask(true, true);
    }

    /// <summary>Logs in again with the account's identity, without downloading.</summary>
    public void VerifyLogin()
    {
        Logger.LogInformation("开始验证登录");
        SetNetMask(true, false);
        netConnectionType = NetConnectionType.NetLogin;
        netLocalData = new NetLocalData { uid = login_OpenID, token = login_Token };
        NewFormData();
        formData.Add(new("openid", login_OpenID));
        SingleNetWorkBase(NET_ACCOUNT_LOGIN_ROUTING, VerifyLoginSuccess, VerifyLoginFail);
    }

    public void VerifyLoginSuccess(JsonElement reply)
    {
        if (!ApplyLoginReply(reply, keepUpdateTime: true))
        {
            VerifyLoginFail();
            return;
        }

        SaveLocalData();
        netConnectionType = NetConnectionType.Nothing;
        SetNetMask(false, false);
    }

    public void VerifyLoginFail()
    {
        netConnectionType = NetConnectionType.VerifyLogin;
        SetNetMask(true, true);
    }

    // A session that ran out during play: fetch a fresh account token, log in again and tell every waiting request.
    private void Relogin(CallBack<bool> done)
    {
        reloginWaiters.Add(done);
        if (reloginRunning) return;
        reloginRunning = true;
        Logger.LogWarning("登录已过期 重新登录");
        if (sdkManager is { } sdk) sdk.UserLoginAsync(msg =>
        {
            if (!TryReadLoginText(msg)) { FinishRelogin(false); return; }
            SendRelogin();
        }, () => FinishRelogin(false));
        else SendRelogin();
    }

    private void SendRelogin()
    {
        netLocalData = new NetLocalData { uid = login_OpenID, token = login_Token };
        var form = NewFormData();
        form.Add(new("name", playName));
        form.Add(new("openid", login_OpenID));
        SendForm(NET_ACCOUNT_LOGIN_ROUTING, form, reply =>
        {
            var ok = reply.Kind == NetReplyKind.Status && reply.Code == 200 && ApplyLoginReply(reply.Root, keepUpdateTime: true);
            if (ok) SaveLocalData();
            else Logger.LogError("后端登录失败");
            FinishRelogin(ok);
        }, mayRelogin: false);
    }

    private void FinishRelogin(bool ok)
    {
        reloginRunning = false;
        var waiters = reloginWaiters.ToArray();
        reloginWaiters.Clear();
        foreach (var w in waiters) w(ok);
    }

    /// <summary>Takes the clock, the login days and the session from a login reply; false when a field is missing.</summary>
    private bool ApplyLoginReply(JsonElement reply, bool keepUpdateTime)
    {
        if (!reply.TryGetProperty("data", out var d) || d.ValueKind != JsonValueKind.Object
            || !TryLong(d, "create_time", out var create) || !TryLong(d, "time", out var now)
            || !TryLong(d, "days", out var days) || !TryText(d, "uid", out var uid)
            || !TryText(d, "token", out var token) || !TryLong(d, "token_time", out var tokenTicks)
            || tokenTicks < DateTime.MinValue.Ticks || tokenTicks > DateTime.MaxValue.Ticks)
        {
            Logger.LogError("登录返回内容缺少字段");
            return false;
        }

        dataCreateTime = UnixEpochUtc8.AddSeconds(create);
        SetServerTime(UnixEpochUtc8.AddSeconds(now));
        loginDay = (int)days;
        var stored = ReadLocalData();
        netLocalData = stored ?? new NetLocalData { lastUpdateTime = serverTime };
        login_UID = uid;
        hasSession = true;
        netLocalData.uid = uid;
        netLocalData.token = token;
        netLocalData.tokenTime = new DateTime(tokenTicks);
        if (!keepUpdateTime) dataUpdateTime = netLocalData.lastUpdateTime;
        return true;
    }

    private static bool TryLong(JsonElement d, string name, out long value)
    {
        value = 0;
        return d.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out value);
    }

    private static bool TryText(JsonElement d, string name, out string value)
    {
        value = "";
        if (!d.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.String) return false;
        value = v.GetString() ?? "";
        return value.Length > 0;
    }

    private NetLocalData? ReadLocalData()
    {
        if (LocalStore is not { } store || !store.HasKey(NetLocalDataKey)) return null;
        try
        {
            return JsonSerializer.Deserialize<NetLocalData>(store.GetString(NetLocalDataKey), LocalDataJson);
        }
        catch (JsonException)
        {
            // A damaged record only costs the last-upload time; the login gives a fresh session.
            Logger.LogWarning("本地登录记录无法读取 重新创建");
            return null;
        }
    }

    private static readonly JsonSerializerOptions LocalDataJson = new() { IncludeFields = true };

    /// <summary>Stores the local login record under "NetLocalData".</summary>
    public void SaveLocalData()
    {
        if (LocalStore is not { } store)
        {
            Logger.LogDebug("没有本地存储 跳过保存登录记录");
            return;
        }

        store.SetString(NetLocalDataKey, JsonSerializer.Serialize(netLocalData, LocalDataJson));
    }

    /// <summary>Hands control back to the launcher once the saved data is in.</summary>
    public void GetNetDataIsDone()
    {
        Logger.LogInformation("网络数据交互完毕 开始执行主逻辑");
        netConnectionType = NetConnectionType.Nothing;
        retryAttempts = 0;
        CancelRetry();
        if (LauncherOrNull is { } l) l.StartMainLogic();
    }

    /// <summary>The retry button: repeats the step of the current state.</summary>
    public void RetryNetWork()
    {
        SetNetMask(true, false);
        switch (netConnectionType)
        {
            case NetConnectionType.Nothing: SetNetMask(false, false); break;
            case NetConnectionType.SDKLogin: StartSDKLogin(); break;
            case NetConnectionType.NetLogin: StartLogin(); break;
            case NetConnectionType.VerifyLogin: VerifyLogin(); break;
            case NetConnectionType.GetNetData: GetNetData(); break;
            case NetConnectionType.UpLoadAllData: UpLoadAllData(0); break;
            case NetConnectionType.GetEmailList: GetEmailList(emailLoadedCallBack); break;
            default:
                Logger.LogDebug("该连接状态没有可重试的步骤: {State}", netConnectionType);
                SetNetMask(false, false);
                break;
        }
    }

    private void SetNetMask(bool active, bool needRetry)
    {
        LauncherOrNull?.SetNetMaskActive(active, needRetry);
        OnNetMaskChanged(active, needRetry);
    }
}
