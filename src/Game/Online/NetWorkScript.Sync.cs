using System.Text.Json;
using Liyuan.Game.Data;
using Liyuan.Game.Meta;
using Microsoft.Extensions.Logging;
using R3;

namespace Liyuan.Game.Online;

// The cloud save: download after the login, immediate, full and timed uploads, clearing.
public partial class NetWorkScript
{
    /// <summary>Seconds of play between two timed full uploads.</summary>
    public const int UploadIntervalSeconds = 30;

    /// <summary>Modules settled in the current full upload (unchanged ones and answered ones).</summary>
    public int uploadedCount;

    /// <summary>Seconds counted since the last full upload.</summary>
    public int gameTime;

    /// <summary>Unread mail count from the last reply that carried it.</summary>
    public int newEmailCount;

    private readonly Subject<bool> hasNewEmail = new();

    // Each full upload gets its own number, so replies of an owner's immediate upload or of an earlier round never
    // count towards the round in progress.
    private int uploadRound;
    private int uploadsOutstanding;
    private bool roundFailed;
    private readonly HashSet<DataModuleType> uploadInFlight = new();
    private readonly Dictionary<DataModuleType, (string Data, int Round)> uploadWaiting = new();

    /// <summary>Whether there is unread mail, on every reply that carries the count.</summary>
    public Observable<bool> SubHasNewEmail() => hasNewEmail;

    /// <summary>Module uploads sent and not yet answered.</summary>
    public int UploadsOutstanding => uploadsOutstanding;

    /// <summary>The module names on the wire, by value.</summary>
    public static string ModuleName(DataModuleType module) => module switch
    {
        DataModuleType.user => "user",
        DataModuleType.game => "game",
        DataModuleType.shop => "shop",
        DataModuleType.task => "task",
        DataModuleType.pet => "pet",
        _ => throw new ArgumentOutOfRangeException(nameof(module)),
    };

    /// <summary>The device store key of each module.</summary>
    public static string ModuleKey(DataModuleType module) => module switch
    {
        DataModuleType.user => "UserData",
        DataModuleType.game => "GameData",
        DataModuleType.shop => "ShopData",
        DataModuleType.task => "TaskData",
        DataModuleType.pet => "PetData",
        _ => throw new ArgumentOutOfRangeException(nameof(module)),
    };

    // ---- download ----

    /// <summary>Downloads every module (after the login, and on a retry in <see cref="NetConnectionType.GetNetData"/>).</summary>
    public void GetNetData()
    {
        netConnectionType = NetConnectionType.GetNetData;
        allNetDataJsonDic.Clear();
        LoadAllNetData();
    }

    private void LoadAllNetData()
    {
        var form = NewFormData();
        form.Add(new("type", "1"));
        SendForm(NET_ALLGAMEINFO_ROUTIMG, form, reply =>
        {
            if (reply.Kind == NetReplyKind.Status && reply.Code == 200)
            {
                var deviceRevisions = new Dictionary<DataModuleType, long>();
                LoadStoredRevisions(deviceRevisions);
                var changed = DeviceCopiesChangedSinceAcked();
                ReadModules(reply.Data);
                PreferNewerDeviceCopies(deviceRevisions, changed);
                KeepDownloadedCopies();
                GetNetDataIsDone();
                return;
            }

            LogModuleFailure(reply);
            SetNetMask(true, true);
        });
    }

    /// <summary>
    /// Takes the server copies from the download's data. The server-data flag is set when any module came back:
    /// a server that holds some modules must not have them all passed over for the device copies just because the
    /// last one is missing.
    /// </summary>
    internal void ReadModules(JsonElement data)
    {
        var items = data.ValueKind == JsonValueKind.Object && data.TryGetProperty("data", out var d) ? d : default;
        var any = false;
        for (var m = DataModuleType.user; m < DataModuleType.Count; m++)
        {
            if (items.ValueKind == JsonValueKind.Object && items.TryGetProperty(ModuleName(m), out var v)
                && v.ValueKind != JsonValueKind.Null)
            {
                allNetDataJsonDic[m] = v.GetRawText();
                any = true;
            }
            else
            {
                allNetDataJsonDic[m] = "";
            }
        }

        hasNetData = any;
        for (var m = DataModuleType.user; m < DataModuleType.Count; m++)
        {
            if (allNetDataJsonDic[m].Length > 0) MarkAcked(m, allNetDataJsonDic[m]);
        }

        ReadRevisions(data);
        ReadMailCount(data);
    }

    private void ReadMailCount(JsonElement data)
    {
        if (data.ValueKind != JsonValueKind.Object || !data.TryGetProperty("mail_num", out var n) || !n.TryGetInt32(out var count)) return;
        newEmailCount = count;
        hasNewEmail.OnNext(count > 0);
    }

    private void LogModuleFailure(NetReply reply)
    {
        switch (reply.Kind)
        {
            case NetReplyKind.Status: Logger.LogError("通信出错 错误码: {Code}", reply.Code); break;
            case NetReplyKind.NoStatus: Logger.LogError("错误 返回内容没有 status_code"); break;
            default: Logger.LogError("{Error}", reply.Error); break;
        }
    }

    // ---- uploads ----

    /// <summary>An owner's immediate upload: sent only when the text differs from the server copy.</summary>
    public void UpLoadData(DataModuleType module, string data)
    {
        ArgumentNullException.ThrowIfNull(data);
        dataUpdateTime = serverTime;
        netLocalData.lastUpdateTime = serverTime;
        SaveLocalData();
        if (skipLoadData || offline) return;
        if (saveConflict || cloudReloading)
        {
            Logger.LogWarning("存档冲突未处理 暂停上传: {Module}", ModuleName(module));
            return;
        }

        if (allNetDataJsonDic.TryGetValue(module, out var server) && server == data) return;
        // On the device before it is sent: the acknowledgement its reply records must never name a text newer than
        // the device copy, or a crash before the next device write would leave an older copy that looks changed.
        LocalStore?.SetString(ModuleKey(module), data);
        UpLoadNetData(module, data, -1);
    }

    /// <summary>
    /// The full upload: every module whose text differs from its server copy is sent, and every module's device
    /// copy is written. From the 30-second timer, on going to the background, on closing, and on a retry.
    /// </summary>
    public void UpLoadAllData(long _)
    {
        if (skipLoadData)
        {
            Logger.LogInformation("勾选了跳过网络数据 不上传当前存档");
            return;
        }

        if (!BootDone || cloudReloading) return;
        if (offline)
        {
            // Nothing can go up yet: the device copies keep the progress until the backend answers.
            gameTime = 0;
            SaveDeviceCopies();
            return;
        }

        if (saveConflict)
        {
            // Nothing goes up, nor into the device copies, until the player has chosen which save to keep.
            gameTime = 0;
            OpenSaveConflict();
            return;
        }

        uploadedCount = 0;
        uploadRound++;
        roundFailed = false;
        netConnectionType = NetConnectionType.UpLoadAllData;
        dataUpdateTime = serverTime;
        netLocalData.lastUpdateTime = serverTime;
        SaveLocalData();
        if (uploadEmptyData)
        {
            CleanAllData();
            return;
        }

        // Every device copy, with the revisions they were read at, in one write of the store.
        var copies = new List<KeyValuePair<string, string?>>((int)DataModuleType.Count + 1);
        var texts = new string?[(int)DataModuleType.Count];
        for (var m = DataModuleType.user; m < DataModuleType.Count; m++)
        {
            if (!TryGetModuleJson(m, out var json)) continue;
            texts[(int)m] = json;
            copies.Add(new(ModuleKey(m), json));
        }

        if (copies.Count > 0)
        {
            copies.Add(new(ModuleRevisionsKey, RevisionsJson()));
            copies.Add(new(ModuleAckedKey, AckedJson()));
            LocalStore?.SetMany(copies);
        }

        for (var m = DataModuleType.user; m < DataModuleType.Count; m++)
        {
            if (texts[(int)m] is not { } json)
            {
                // No owner in the game yet: nothing of it can have changed.
                uploadedCount++;
                continue;
            }

            if (allNetDataJsonDic.TryGetValue(m, out var server) && server == json) uploadedCount++;
            else UpLoadNetData(m, json, uploadRound);
        }

        Logger.LogInformation("开始上传数据 {Count}", uploadedCount);
        gameTime = 0;
        if (uploadedCount >= (int)DataModuleType.Count)
        {
            netConnectionType = NetConnectionType.Nothing;
            // A retry that finds everything already on the server is a success too: its mask goes.
            SetNetMask(false, false);
        }
    }

    /// <summary>Empties every module on the server.</summary>
    public void CleanAllData()
    {
        uploadedCount = 0;
        Logger.LogInformation("清理服务器所有数据 ");
        for (var m = DataModuleType.user; m < DataModuleType.Count; m++) UpLoadNetData(m, "", uploadRound);
    }

    private void UpLoadNetData(DataModuleType module, string data, int round)
    {
        if (uploadInFlight.Contains(module))
        {
            // One upload per module at a time: each names the revision the one before it produced, so two of this
            // device's own uploads never refuse each other. The latest text waits; a waiting slot of the running
            // round keeps counting for that round.
            if (uploadWaiting.TryGetValue(module, out var waiting) && waiting.Round == uploadRound && waiting.Round > 0) round = waiting.Round;
            uploadWaiting[module] = (data, round);
            return;
        }

        uploadInFlight.Add(module);
        var form = NewFormData();
        form.Add(new("type", "1"));
        form.Add(new("module", ModuleName(module)));
        form.Add(new("data", data));
        AddRevisionField(form, module);
        uploadsOutstanding++;
        SendForm(NET_GAMEINFO_ROUTING, form, reply =>
        {
            uploadsOutstanding--;
            uploadInFlight.Remove(module);
            OnUploadReply(module, data, round, reply);
            SendWaitingUpload(module);
        });
    }

    private void SendWaitingUpload(DataModuleType module)
    {
        if (!uploadWaiting.Remove(module, out var waiting)) return;
        if (!saveConflict)
        {
            UpLoadNetData(module, waiting.Data, waiting.Round);
            return;
        }

        // Refused as stale: the waiting text is not sent, but its slot in the round is settled.
        if (waiting.Round != uploadRound || waiting.Round <= 0) return;
        uploadedCount++;
        if (uploadedCount >= (int)DataModuleType.Count && !roundFailed && netConnectionType == NetConnectionType.UpLoadAllData)
            netConnectionType = NetConnectionType.Nothing;
    }

    private void OnUploadReply(DataModuleType module, string data, int round, NetReply reply)
    {
        if (reply.Kind == NetReplyKind.Status)
        {
            var stale = reply.Code == StaleRevisionStatus;
            if (reply.Code == 200)
            {
                ReadMailCount(reply.Data);
                MarkAcked(module, data);
                TakeUploadRevision(module, reply.Data);
            }
            else if (!stale) Logger.LogError("通信出错 错误码: {Code}", reply.Code);

            if (round == uploadRound && round > 0)
            {
                uploadedCount++;
                // A stale module is settled: retrying cannot help, the choice panel takes over.
                if (reply.Code != 200 && !stale) roundFailed = true;
                // A module refused earlier in the round keeps the retry mask up even if the last reply is a success.
                if (uploadedCount == (int)DataModuleType.Count && !roundFailed)
                {
                    SetNetMask(false, false);
                    netConnectionType = NetConnectionType.Nothing;
                    Logger.LogInformation("数据上传完了");
                }
            }

            dataUpdateTime = serverTime;
            if (reply.Code == 200)
            {
                allNetDataJsonDic[module] = data;
                return;
            }

            if (stale)
            {
                OnStaleUpload(module, reply.Data);
                return;
            }
        }
        else if (reply.Kind == NetReplyKind.NoStatus)
        {
            if (round == uploadRound) roundFailed = true;
            Logger.LogError("错误 返回内容没有 status_code");
            dataUpdateTime = serverTime;
        }
        else
        {
            if (round == uploadRound) roundFailed = true;
            Logger.LogError("{Error}", reply.Error);
        }

        netConnectionType = NetConnectionType.UpLoadAllData;
        SetNetMask(true, true);
    }

    /// <summary>The 30-second upload check, run by the one-second step.</summary>
    public void ForMinutesUpLoadData()
    {
        gameTime++;
        if (gameTime >= UploadIntervalSeconds && netConnectionType == NetConnectionType.Nothing) UpLoadAllData(0);
    }

    /// <summary>The owner's current text of a module; false when its owner is not in the game.</summary>
    public bool TryGetModuleJson(DataModuleType module, out string json)
    {
        json = "";
        if (LauncherOrNull is not { } l) return false;
        switch (module)
        {
            case DataModuleType.user when l.TryGetService<UserDataServices>(out var user):
                json = user.GetDataJson();
                return true;
            case DataModuleType.game when l.TryGetService<GameServices>(out var game):
                json = game.GetDataJson();
                return true;
            case DataModuleType.shop when l.TryGetService<ShopServices>(out var shop):
                json = shop.GetDataJson();
                return true;
            case DataModuleType.task when l.TryGetService<TaskServices>(out var task):
                json = task.GetDataJson();
                return true;
            case DataModuleType.pet when l.TryGetService<Pets.PetServices>(out var pet):
                json = pet.GetDataJson();
                return true;
            default:
                Logger.LogDebug("数据模块的服务不存在 跳过上传: {Module}", ModuleName(module));
                return false;
        }
    }
}
