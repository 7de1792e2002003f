using System.Globalization;
using System.Text.Json;
using Liyuan.Game.Data;
using Microsoft.Extensions.Logging;

namespace Liyuan.Game.Online;

// Save revisions: which version of each module this device last saw on the server, sent with every upload so that
// the server refuses to let an older save from this device overwrite a newer one from another; the refusal stops
// uploading until the player chooses which save to keep.
public partial class NetWorkScript
{
    /// <summary>Device store key of the revisions this device last saw, one per module.</summary>
    public const string ModuleRevisionsKey = "NetModuleRevisions";

    /// <summary>The server's status code for an upload on a revision that is no longer the stored one.</summary>
    public const int StaleRevisionStatus = 412;

    /// <summary>Title of the choice shown when another device saved since this one last looked.</summary>
    public const string SaveConflictTitle = "存档已在其他设备更新";

    /// <summary>The revision this device last saw of each module, once the server has told it (absent: an older server).</summary>
    public readonly Dictionary<DataModuleType, long> moduleRevisions = new();

    // The server's revision of each module whose upload was refused; the choice to keep this device's save uploads on it.
    private readonly Dictionary<DataModuleType, long> conflictRevisions = new();
    private bool saveConflict;
    // Set once the cloud save is in the device store and the game is about to boot again: nothing of this run may go up.
    private bool cloudReloading;

    /// <summary>True while an upload was refused as stale and the player has not yet chosen which save to keep.</summary>
    public bool SaveConflict => saveConflict;

    /// <summary>
    /// Asks the program to boot the game again (close this run, start a fresh one that downloads the saves), as
    /// choosing the cloud save needs; the program that hosts the game decides how.
    /// </summary>
    public event Action? RestartRequested;

    /// <summary>Takes the revisions from the download's data ("revisions"); an older server sends none.</summary>
    private void ReadRevisions(JsonElement data)
    {
        moduleRevisions.Clear();
        if (data.ValueKind != JsonValueKind.Object || !data.TryGetProperty("revisions", out var revisions)
            || revisions.ValueKind != JsonValueKind.Object) return;
        for (var m = DataModuleType.user; m < DataModuleType.Count; m++)
        {
            if (revisions.TryGetProperty(ModuleName(m), out var r) && r.TryGetInt64(out var n) && n >= 0) moduleRevisions[m] = n;
        }

        // Not written here: each caller writes them in one go with the device copies they describe.
    }

    /// <summary>The "revision" field for an upload of <paramref name="module"/>, when the server keeps revisions.</summary>
    private void AddRevisionField(List<KeyValuePair<string, string>> form, DataModuleType module)
    {
        if (moduleRevisions.TryGetValue(module, out var r)) form.Add(new("revision", r.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>An accepted upload: its reply names the module's new revision.</summary>
    private void TakeUploadRevision(DataModuleType module, JsonElement data)
    {
        if (data.ValueKind != JsonValueKind.Object || !data.TryGetProperty("revision", out var r) || !r.TryGetInt64(out var n)) return;
        moduleRevisions[module] = n;
        SaveRevisions();
    }

    /// <summary>
    /// An upload refused as stale: nothing was stored. Uploading stops (the timed, immediate and closing uploads
    /// all wait) and the player is asked which save to keep.
    /// </summary>
    private void OnStaleUpload(DataModuleType module, JsonElement data)
    {
        var current = data.ValueKind == JsonValueKind.Object && data.TryGetProperty("revision", out var r) && r.TryGetInt64(out var n) ? n : -1;
        Logger.LogWarning("存档已在其他设备更新 模块: {Module} 服务器版本: {Revision}", ModuleName(module), current);
        if (current >= 0) conflictRevisions[module] = current;
        saveConflict = true;
        OpenSaveConflict();
    }

    private void OpenSaveConflict()
    {
        if (UIManager is not { } ui)
        {
            Logger.LogError("面板管理器不存在 无法选择存档");
            return;
        }

        if (ui.GetWindows<UI_SaveConflict>() is { isOpening: true }) return;
        ui.OpenWindows<UI_SaveConflict>();
    }

    /// <summary>
    /// The choice "keep this device's save": the refused modules are uploaded again on the server's revision,
    /// which overwrites what the other device saved.
    /// </summary>
    public void KeepDeviceSave()
    {
        if (!saveConflict) return;
        foreach (var (module, revision) in conflictRevisions)
        {
            moduleRevisions[module] = revision;
            // Whatever text was last known is not what the server holds now: send this device's text whatever it is.
            allNetDataJsonDic[module] = "";
        }

        conflictRevisions.Clear();
        saveConflict = false;
        SaveRevisions();
        Logger.LogInformation("保留本机存档 重新上传");
        netConnectionType = NetConnectionType.Nothing;
        UpLoadAllData(0);
    }

    /// <summary>
    /// The choice "load the cloud save": download every module, put the server's texts and revisions in the
    /// device store in one write, and ask for the game to boot again, which builds every module from them as at
    /// the start. Nothing of this device's changes since the last accepted upload is sent. <paramref name="done"/>
    /// hears whether the download succeeded (on failure the choice is still open).
    /// </summary>
    public void LoadCloudSave(Action<bool>? done = null)
    {
        if (!saveConflict)
        {
            done?.Invoke(false);
            return;
        }

        SetLoadingMask(true);
        var form = NewFormData();
        form.Add(new("type", "1"));
        SendForm(NET_ALLGAMEINFO_ROUTIMG, form, reply =>
        {
            SetLoadingMask(false);
            if (reply.Kind != NetReplyKind.Status || reply.Code != 200)
            {
                LogModuleFailure(reply);
                ShowNAG(ClaimFailedText);
                done?.Invoke(false);
                return;
            }

            ReadModules(reply.Data);
            var changes = new List<KeyValuePair<string, string?>>((int)DataModuleType.Count + 1);
            for (var m = DataModuleType.user; m < DataModuleType.Count; m++)
            {
                var text = allNetDataJsonDic.TryGetValue(m, out var t) ? t : "";
                // A module the server does not hold must not come back from an old device copy either.
                changes.Add(new(ModuleKey(m), text.Length > 1 ? text : null));
            }

            changes.Add(new(ModuleRevisionsKey, RevisionsJson()));
            changes.Add(new(ModuleAckedKey, AckedJson()));
            LocalStore?.SetMany(changes);
            conflictRevisions.Clear();
            cloudReloading = true;
            Logger.LogInformation("载入云端存档 重新启动游戏");
            done?.Invoke(true);
            RestartRequested?.Invoke();
        });
    }

    private void SaveRevisions() =>
        LocalStore?.SetMany([new(ModuleRevisionsKey, RevisionsJson()), new(ModuleAckedKey, AckedJson())]);

    private string RevisionsJson()
    {
        var map = new SortedDictionary<string, long>(StringComparer.Ordinal);
        foreach (var (m, r) in moduleRevisions) map[ModuleName(m)] = r;
        return JsonSerializer.Serialize(map);
    }
}
