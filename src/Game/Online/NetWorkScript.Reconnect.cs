using System.Globalization;
using System.Text.Json;
using Liyuan.Game.Data;
using Microsoft.Extensions.Logging;
using R3;

namespace Liyuan.Game.Online;

// The client under faults: a failed step is tried again by itself with growing waits, a start without the backend
// may play on the device copies, every change reaches the device copies within a couple of seconds, and a device
// copy changed since the server last acknowledged it is never replaced by an older server copy.
public partial class NetWorkScript
{
    /// <summary>Seconds before each automatic retry of a failed step; the last wait repeats.</summary>
    public static readonly int[] RetryWaitSeconds = [2, 5, 10, 20, 30];

    /// <summary>Device store key of what the server last acknowledged of each module (a hash of the text).</summary>
    public const string ModuleAckedKey = "NetModuleAcked";

    /// <summary>At most this long passes between a change of a module and its device copy being written.</summary>
    public const double DeviceSaveIntervalSeconds = 1;

    private const double ReconnectTickSeconds = 0.25;

    private IDisposable? reconnectTimer;
    private int retryAttempts;
    private DateTimeOffset? retryDue;
    private double sinceDeviceSave;
    private readonly string?[] deviceCopies = new string?[(int)DataModuleType.Count];
    // Modules whose device copy is newer than the server's (changed since acknowledged, on the revision the server
    // still holds): the game starts on the device copy and sends it.
    private readonly HashSet<DataModuleType> deviceNewer = new();
    private readonly Dictionary<DataModuleType, string> ackedHashes = new();
    private bool offline;

    /// <summary>Automatic retries made since the last success.</summary>
    public int RetryAttempts => retryAttempts;

    /// <summary>Seconds until the next automatic retry, or null when none is waiting.</summary>
    public double? SecondsToRetry => retryDue is { } due ? Math.Max(0, (due - Host.TimeProvider.GetUtcNow()).TotalSeconds) : null;

    /// <summary>True while the game runs on the device copies because the backend could not be reached at start.</summary>
    public bool Offline => offline;

    /// <summary>The wait before automatic retry number <paramref name="attempt"/> (0 = the first).</summary>
    public static int RetryWait(int attempt) => RetryWaitSeconds[Math.Clamp(attempt, 0, RetryWaitSeconds.Length - 1)];

    private void StartReconnectTimer()
    {
        reconnectTimer?.Dispose();
        reconnectTimer = Observable.Interval(TimeSpan.FromSeconds(ReconnectTickSeconds), Host.TimeProvider)
            .Subscribe(this, static (_, self) => self.ReconnectTick());
        LoadAcked();
    }

    private void StopReconnectTimer()
    {
        reconnectTimer?.Dispose();
        reconnectTimer = null;
    }

    // Every change of the mask passes here: a mask with its retry button starts the countdown to the next attempt,
    // an attempt in flight stops it, a hidden mask means the connection is good again.
    private void OnNetMaskChanged(bool active, bool needRetry)
    {
        if (!active)
        {
            retryAttempts = 0;
            CancelRetry();
            return;
        }

        if (!needRetry)
        {
            CancelRetry();
            return;
        }

        var l = LauncherOrNull;
        l?.SetNetMaskReason(netConnectionType == NetConnectionType.SDKLogin ? sdkManager?.LoginFailText : null);
        // Before the game has started, a device copy is enough to play on while the backend is away.
        l?.SetNetMaskOffline(!BootDone && !offline && HasDeviceCopy() ? StartOffline : null);
        // One countdown per attempt: a further failure while it runs (another module of the same round, a request
        // of another feature) must not push the retry back or the countdown on the mask jumps up again.
        if (retryDue != null)
        {
            ShowCountdown();
            return;
        }

        var wait = RetryWait(retryAttempts);
        retryDue = Host.TimeProvider.GetUtcNow().AddSeconds(wait);
        Logger.LogInformation("{Seconds} 秒后自动重试 ({Attempt})", wait, retryAttempts + 1);
        ShowCountdown();
    }

    private void CancelRetry()
    {
        retryDue = null;
        LauncherOrNull?.SetNetMaskCountdown(null);
    }

    private void ShowCountdown()
    {
        if (SecondsToRetry is not { } left) return;
        var seconds = (int)Math.Ceiling(left);
        LauncherOrNull?.SetNetMaskCountdown(seconds.ToString(CultureInfo.InvariantCulture) + " 秒后自动重试");
    }

    private void ReconnectTick()
    {
        sinceDeviceSave += ReconnectTickSeconds;
        if (sinceDeviceSave >= DeviceSaveIntervalSeconds)
        {
            sinceDeviceSave = 0;
            SaveDeviceCopies();
        }

        if (retryDue is not { } due) return;
        if (Host.TimeProvider.GetUtcNow() < due)
        {
            ShowCountdown();
            return;
        }

        retryDue = null;
        retryAttempts++;
        Logger.LogInformation("自动重试 {State}", netConnectionType);
        if (offline && !hasSession) ReconnectOffline();
        else RetryNetWork();
    }

    // ---- offline start ----

    private bool HasDeviceCopy()
    {
        if (LocalStore is not { } store) return false;
        for (var m = DataModuleType.user; m < DataModuleType.Count; m++)
        {
            if (store.HasKey(ModuleKey(m))) return true;
        }

        return false;
    }

    /// <summary>
    /// "离线游玩": the game starts on the device copies; the login and the download go on in the background, and once
    /// the backend answers the full upload sends what changed, on the revisions those copies were read at.
    /// </summary>
    public void StartOffline()
    {
        if (BootDone || offline) return;
        Logger.LogWarning("无法连接服务器 使用本机存档离线游玩");
        offline = true;
        hasNetData = false;
        for (var m = DataModuleType.user; m < DataModuleType.Count; m++) allNetDataJsonDic[m] = "";
        LoadStoredRevisions(moduleRevisions);
        CancelRetry();
        LauncherOrNull?.SetNetMaskOffline(null);
        GetNetDataIsDone();
        // The background reconnect starts after the first wait.
        retryDue = Host.TimeProvider.GetUtcNow().AddSeconds(RetryWait(0));
    }

    // While offline, the mask stays down: the login chain runs quietly until the backend answers.
    private void ReconnectOffline()
    {
        if (sdkManager is not { } sdk) return;
        sdk.UserLoginAsync(msg =>
        {
            if (!TryReadLoginText(msg)) { OfflineAttemptFailed(); return; }
            var form = NewLoginForm();
            SendForm(NET_ACCOUNT_LOGIN_ROUTING, form, reply =>
            {
                if (reply.Kind != NetReplyKind.Status || reply.Code != 200 || !ApplyLoginReply(reply.Root, keepUpdateTime: true))
                {
                    OfflineAttemptFailed();
                    return;
                }

                SaveLocalData();
                DownloadAfterOffline();
            }, mayRelogin: false);
        }, OfflineAttemptFailed);
    }

    private List<KeyValuePair<string, string>> NewLoginForm()
    {
        netLocalData = new NetLocalData { uid = login_OpenID, token = login_Token };
        var form = NewFormData();
        form.Add(new("name", playName));
        form.Add(new("openid", login_OpenID));
        return form;
    }

    private void DownloadAfterOffline()
    {
        var form = NewFormData();
        form.Add(new("type", "1"));
        SendForm(NET_ALLGAMEINFO_ROUTIMG, form, reply =>
        {
            if (reply.Kind != NetReplyKind.Status || reply.Code != 200)
            {
                LogModuleFailure(reply);
                OfflineAttemptFailed();
                return;
            }

            // The game already runs on the device copies: the server's texts only tell the upload what differs,
            // and the revisions stay those the device copies were read at, so a module another device saved since
            // is refused and the player chooses.
            var ranOn = new Dictionary<DataModuleType, long>();
            LoadStoredRevisions(ranOn);
            ReadModules(reply.Data);
            moduleRevisions.Clear();
            foreach (var (m, r) in ranOn) moduleRevisions[m] = r;
            offline = false;
            retryAttempts = 0;
            Logger.LogInformation("服务器已恢复 上传本机存档");
            netConnectionType = NetConnectionType.Nothing;
            UpLoadAllData(0);
        });
    }

    private void OfflineAttemptFailed()
    {
        var wait = RetryWait(retryAttempts);
        retryDue = Host.TimeProvider.GetUtcNow().AddSeconds(wait);
        Logger.LogInformation("离线中 {Seconds} 秒后再次连接", wait);
    }

    // ---- newest save ----

    /// <summary>
    /// Right after the download at start: a module whose device copy changed since the server last acknowledged it
    /// is the newer save when the server still holds the revision this device last saw; the game starts on it and
    /// sends it soon. When the server's revision moved on, the game also starts on the device copy but uploads on
    /// the revision it saw, so the server refuses and the player chooses which save to keep.
    /// </summary>
    private void PreferNewerDeviceCopies(Dictionary<DataModuleType, long> deviceRevisions, HashSet<DataModuleType> changed)
    {
        deviceNewer.Clear();
        for (var m = DataModuleType.user; m < DataModuleType.Count; m++)
        {
            if (!changed.Contains(m)) continue;
            if (!moduleRevisions.TryGetValue(m, out var server) || !deviceRevisions.TryGetValue(m, out var seen)) continue;
            deviceNewer.Add(m);
            if (server == seen) Logger.LogWarning("本机存档比服务器新 使用本机存档并上传: {Module}", ModuleName(m));
            else
            {
                Logger.LogWarning("本机存档有未上传的改动 而服务器存档已被其他设备更新: {Module} 本机版本 {Seen} 服务器版本 {Server}", ModuleName(m), seen, server);
                moduleRevisions[m] = seen;
            }
        }

        // The newer save goes up at the first second of play rather than after the usual half minute.
        if (deviceNewer.Count > 0) gameTime = UploadIntervalSeconds;
    }

    /// <summary>
    /// Right after the download at start, in one write of the store: the server's text as the device copy of every
    /// module the game takes from the server, with the revisions and acknowledgements. A record of the server's
    /// revision and text must never sit beside an older device copy (a crash during the loading screen), or the
    /// next start would take that copy for one changed since and upload it over the newer save; and a device copy
    /// with unsent changes keeps the revision it was made on (set above).
    /// </summary>
    private void KeepDownloadedCopies()
    {
        if (LocalStore is not { } store) return;
        var changes = new List<KeyValuePair<string, string?>>((int)DataModuleType.Count + 2);
        for (var m = DataModuleType.user; m < DataModuleType.Count; m++)
        {
            // The same choice as SetData's.
            if (hasNetData && allNetDataJsonDic.TryGetValue(m, out var server) && server is { Length: > 1 } && !DeviceCopyIsNewer(m))
                changes.Add(new(ModuleKey(m), server));
        }

        changes.Add(new(ModuleRevisionsKey, RevisionsJson()));
        changes.Add(new(ModuleAckedKey, AckedJson()));
        store.SetMany(changes);
    }

    /// <summary>
    /// Modules whose device copy differs from what the server last acknowledged. A copy with no acknowledgement on
    /// record (an older version wrote it) is taken as unchanged, as before.
    /// </summary>
    private HashSet<DataModuleType> DeviceCopiesChangedSinceAcked()
    {
        var changed = new HashSet<DataModuleType>();
        if (LocalStore is not { } store) return changed;
        for (var m = DataModuleType.user; m < DataModuleType.Count; m++)
        {
            if (!store.HasKey(ModuleKey(m)) || !ackedHashes.TryGetValue(m, out var acked)) continue;
            var device = store.GetString(ModuleKey(m));
            if (device.Length > 1 && Hash(device) != acked) changed.Add(m);
        }

        return changed;
    }

    /// <summary>True when the module's device copy is to be used over the server copy (see above).</summary>
    private bool DeviceCopyIsNewer(DataModuleType module) => deviceNewer.Contains(module);

    private void LoadStoredRevisions(Dictionary<DataModuleType, long> into)
    {
        into.Clear();
        if (LocalStore is not { } store || !store.HasKey(ModuleRevisionsKey)) return;
        try
        {
            var map = JsonSerializer.Deserialize<Dictionary<string, long>>(store.GetString(ModuleRevisionsKey));
            if (map is null) return;
            for (var m = DataModuleType.user; m < DataModuleType.Count; m++)
            {
                if (map.TryGetValue(ModuleName(m), out var r)) into[m] = r;
            }
        }
        catch (JsonException)
        {
            Logger.LogWarning("本机存档版本记录无法读取");
        }
    }

    private void LoadAcked()
    {
        ackedHashes.Clear();
        if (LocalStore is not { } store || !store.HasKey(ModuleAckedKey)) return;
        try
        {
            var map = JsonSerializer.Deserialize<Dictionary<string, string>>(store.GetString(ModuleAckedKey));
            if (map is null) return;
            for (var m = DataModuleType.user; m < DataModuleType.Count; m++)
            {
                if (map.TryGetValue(ModuleName(m), out var h)) ackedHashes[m] = h;
            }
        }
        catch (JsonException)
        {
            Logger.LogWarning("本机存档确认记录无法读取");
        }
    }

    /// <summary>Records that the server holds <paramref name="text"/> of the module (downloaded, or accepted).</summary>
    private void MarkAcked(DataModuleType module, string text) => ackedHashes[module] = Hash(text);

    private string AckedJson()
    {
        var map = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (m, h) in ackedHashes) map[ModuleName(m)] = h;
        return JsonSerializer.Serialize(map);
    }

    private static string Hash(string text) => Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text)));

    // ---- device copies ----

    /// <summary>
    /// Writes every module whose text changed since its device copy was last written, all in one write of the
    /// store with the revisions and acknowledgements. Run about once a second, so a crash loses at most that.
    /// </summary>
    public void SaveDeviceCopies()
    {
        if (!BootDone || saveConflict || cloudReloading || skipLoadData || LocalStore is not { } store) return;
        List<KeyValuePair<string, string?>>? changes = null;
        for (var m = DataModuleType.user; m < DataModuleType.Count; m++)
        {
            if (!TryGetModuleJson(m, out var json) || deviceCopies[(int)m] == json) continue;
            deviceCopies[(int)m] = json;
            (changes ??= new((int)DataModuleType.Count + 2)).Add(new(ModuleKey(m), json));
        }

        if (changes is null)
        {
            // A write that failed (a full disk) keeps its changes in memory only: try it again while nothing new
            // comes along, or a player standing still would keep them unsaved.
            if (store.HasUnsavedChanges && store.Save()) LogDeviceSave(0);
            return;
        }

        var count = changes.Count;
        changes.Add(new(ModuleRevisionsKey, RevisionsJson()));
        changes.Add(new(ModuleAckedKey, AckedJson()));
        store.SetMany(changes);
        if (!store.HasUnsavedChanges) LogDeviceSave(count);
    }

    // With the game's own clock, so a log shows how far behind the device copy was at any moment.
    private void LogDeviceSave(int modules)
    {
        if (Logger.IsEnabled(LogLevel.Debug))
            Logger.LogDebug("本机存档已写入 {Count} 个模块 游戏时间 {GameMs}ms", modules, (long)(Host.Time.UnscaledTime * 1000));
    }
}
