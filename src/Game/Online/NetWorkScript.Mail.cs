using System.Text.Json;
using System.Text.RegularExpressions;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Meta.UI;
using Liyuan.Game.Online.UI;
using Microsoft.Extensions.Logging;
using R3;

namespace Liyuan.Game.Online;

// Mail (list, read, claim one, claim all, delete read), the notice and gift codes.
public partial class NetWorkScript
{
    public const string ClaimFailedText = "操作失败 请稍后重试";
    public const string NoClaimableMailText = "没有未领取邮件";
    public const string InvalidGiftCodeText = "无效的兑换码";
    public const string NoNoticeText = "暂时没有公告";
    public const string NoticeFailedText = "获取公告出错";

    /// <summary>The mail of the last list, by id, in the order the server listed them.</summary>
    public Dictionary<int, EmailConfig> emailConfigDic = new();
    public int currentEmailID;
    /// <summary>Claim requests a claim-all still expects an answer to (a failure lowers it).</summary>
    public int getRewardEmailCount;
    /// <summary>Mail ids a claim-all's replies confirmed.</summary>
    public List<int> getRewardSuccessEmails = new();
    public CallBack? emailLoadedCallBack;
    public string noticeContent = "";
    private CallBack? cdKeyRedeemedCallBack;

    private readonly Subject<bool> emailChanged = new();
    private int claimAllReplies;
    private int claimAllSent;
    private bool claimAllRunning;

    private static readonly JsonSerializerOptions MailJson = new() { IncludeFields = true };

    private static readonly Regex UnicodeEscape = new(@"\\u([0-9A-F]{4})", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    /// <summary>The mail of the last list, in the server's order.</summary>
    public Dictionary<int, EmailConfig> EmailConfigDic => emailConfigDic;

    /// <summary>Whether there is unread mail.</summary>
    public bool HasNewEmail => newEmailCount > 0;

    /// <summary>The notice text (after the login's notice request).</summary>
    public string NoticeContent => noticeContent;

    /// <summary>Publishes whenever the mail list changed here (read, claimed, deleted); the mail panels redraw.</summary>
    public Observable<bool> SubEmailChanged() => emailChanged;

    // ---- list ----

    /// <summary>Loads the mail list behind the loading mask, then runs <paramref name="cb"/> once.</summary>
    public void GetEmailList(CallBack? cb)
    {
        // The list only marks the connection while nothing else does, so a running upload keeps its state.
        if (netConnectionType == NetConnectionType.Nothing) netConnectionType = NetConnectionType.GetEmailList;
        emailConfigDic = new Dictionary<int, EmailConfig>();
        emailLoadedCallBack = cb;
        SetLoadingMask(true);
        NewFormData();
        SingleNetWorkBase(NET_EMAILLIST_ROUTING, GetEmailListSuccess, GetEmailListFail);
    }

    public void GetEmailListSuccess(JsonElement reply)
    {
        SetLoadingMask(false);
        emailConfigDic = ReadEmails(DataOf(reply));
        // The list knows of mail that came after the last upload, so its count is the latest.
        ReadMailCount(DataOf(reply));
        EndEmailListState();
        var cb = emailLoadedCallBack;
        emailLoadedCallBack = null;
        cb?.Invoke();
    }

    public void GetEmailListFail()
    {
        SetLoadingMask(false);
        EndEmailListState();
    }

    private void EndEmailListState()
    {
        if (netConnectionType == NetConnectionType.GetEmailList) netConnectionType = NetConnectionType.Nothing;
    }

    /// <summary>Reads data.data into mails keyed by id, in order, with the three device fields worked out.</summary>
    internal Dictionary<int, EmailConfig> ReadEmails(JsonElement data)
    {
        var result = new Dictionary<int, EmailConfig>();
        if (data.ValueKind != JsonValueKind.Object || !data.TryGetProperty("data", out var list) || list.ValueKind != JsonValueKind.Array)
            return result;
        foreach (var element in list.EnumerateArray())
        {
            EmailConfig? mail;
            try
            {
                mail = element.Deserialize<EmailConfig>(MailJson);
            }
            catch (JsonException)
            {
                mail = null;
            }

            if (mail == null)
            {
                Logger.LogError("邮件内容无法读取: {Mail}", element.GetRawText());
                continue;
            }

            mail.created_at ??= "";
            mail.email_title ??= "";
            mail.email_content ??= "";
            mail.gift_content ??= "";
            mail.emailIsReaded = mail.email_status == EmailConfig.ReadStatus;
            mail.emailIsGetRewarded = mail.gift_status is EmailConfig.ClaimedStatus or 0;
            mail.emailRewards = mail.gift_id != 0 ? DecodeRewards(mail.gift_content, mail.id) : new List<int[]>();
            result[mail.id] = mail;
        }

        return result;
    }

    private List<int[]> DecodeRewards(string? text, int id)
    {
        try
        {
            var list = PropertyListParser.Entries(text);
            list.RemoveAll(static e => e.Length < 2);
            return list;
        }
        catch (FormatException)
        {
            Logger.LogError("邮件附件格式错误: {Id}", id);
            return new List<int[]>();
        }
    }

    // ---- read ----

    /// <summary>Marks a mail read on the server; nothing for a mail already read.</summary>
    public void ReadEmail(int emailID)
    {
        if (!emailConfigDic.TryGetValue(emailID, out var mail) || mail.emailIsReaded) return;
        currentEmailID = emailID;
        SetLoadingMask(true);
        NewFormData();
        formData.Add(new("id", emailID.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        formData.Add(new("type", "1"));
        SingleNetWorkBase(NET_EMAILDESC_ROUTING, ReadEmailSuccess, ReadEmailFail);
    }

    public void ReadEmailSuccess(JsonElement reply)
    {
        SetLoadingMask(false);
        if (DataOf(reply) is { ValueKind: JsonValueKind.Object } d && d.TryGetProperty("id", out var idValue)
            && idValue.TryGetInt32(out var id)) currentEmailID = id;
        if (emailConfigDic.TryGetValue(currentEmailID, out var mail) && !mail.emailIsReaded) MarkRead(mail);
        PublishUnread();
        emailChanged.OnNext(true);
    }

    public void ReadEmailFail() => SetLoadingMask(false);

    private void MarkRead(EmailConfig mail)
    {
        mail.email_status = EmailConfig.ReadStatus;
        mail.emailIsReaded = true;
        if (!mail.HasGift) mail.emailIsGetRewarded = true;
        // The count never goes below zero, whatever mail arrived since the last count.
        if (newEmailCount > 0) newEmailCount--;
    }

    private void PublishUnread() => hasNewEmail.OnNext(newEmailCount > 0);

    // ---- claim one ----

    /// <summary>Claims one mail's attachment; the grant and the reward popup follow the server's confirmation.</summary>
    public void GetEmailReward(int emailID)
    {
        currentEmailID = emailID;
        SetLoadingMask(true);
        NewFormData();
        formData.Add(new("id", emailID.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        formData.Add(new("type", "2"));
        SendOnce(NET_EMAILDESC_ROUTING, MailTarget(emailID), formData, GetEmailRewardSuccess, GetEmailRewardFail, () =>
        {
            // Granted here already (a repeat of the same claim): the mail only needs to show as claimed.
            SetLoadingMask(false);
            if (emailConfigDic.TryGetValue(emailID, out var mail)) mail.emailIsGetRewarded = true;
            emailChanged.OnNext(true);
        });
    }

    public void GetEmailRewardSuccess(JsonElement reply)
    {
        SetLoadingMask(false);
        if (!emailConfigDic.TryGetValue(currentEmailID, out var mail))
        {
            Logger.LogError("领取的邮件不在列表中: {Id}", currentEmailID);
            return;
        }

        Grant(mail.emailRewards);
        CommitGrants([MailTarget(mail.id)]);
        mail.emailIsGetRewarded = true;
        mail.gift_status = EmailConfig.ClaimedStatus;
        // The server marks a claimed mail read.
        if (!mail.emailIsReaded) MarkRead(mail);
        PublishUnread();
        emailChanged.OnNext(true);
        SaveGrants();
        OpenRewardPopup(mail.emailRewards, CloseEmailContent);
    }

    public void GetEmailRewardFail()
    {
        SetLoadingMask(false);
        ShowNAG(ClaimFailedText);
    }

    // ---- claim all ----

    /// <summary>Claims every mail with something left to claim, and shows the totals in one popup.</summary>
    public void GetAllEmailReward()
    {
        if (emailConfigDic.Count == 0) return;
        SetLoadingMask(true);
        getRewardSuccessEmails.Clear();
        getRewardEmailCount = 0;
        claimAllReplies = 0;
        claimAllSent = 0;
        claimAllRunning = true;
        foreach (var mail in emailConfigDic.Values)
        {
            if (mail.emailIsGetRewarded) continue;
            getRewardEmailCount++;
            claimAllSent++;
            NewFormData();
            formData.Add(new("id", mail.id.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            formData.Add(new("type", "2"));
            // A repeat of a claim this device already granted counts as not granted in this round.
            SendOnce(NET_EMAILDESC_ROUTING, MailTarget(mail.id), formData, GetAllEmailRewardSuccess, GetAllEmailRewardFail, GetAllEmailRewardFail);
        }

        if (claimAllSent > 0) return;
        claimAllRunning = false;
        SetLoadingMask(false);
        ShowNAG(NoClaimableMailText);
    }

    public void GetAllEmailRewardSuccess(JsonElement reply)
    {
        claimAllReplies++;
        if (DataOf(reply) is { ValueKind: JsonValueKind.Object } d && d.TryGetProperty("id", out var idValue)
            && idValue.TryGetInt32(out var id)) getRewardSuccessEmails.Add(id);
        else getRewardEmailCount--;
        RealGetAllEmailReward();
    }

    public void GetAllEmailRewardFail()
    {
        claimAllReplies++;
        getRewardEmailCount--;
        RealGetAllEmailReward();
    }

    /// <summary>Once every claim has answered: grant the confirmed mails, total them per item and show one popup.</summary>
    public void RealGetAllEmailReward()
    {
        if (!claimAllRunning || getRewardSuccessEmails.Count < getRewardEmailCount || claimAllReplies < claimAllSent) return;
        claimAllRunning = false;
        SetLoadingMask(false);
        var totals = new Dictionary<int, int>();
        var order = new List<int>();
        var granted = new List<string>();
        foreach (var id in getRewardSuccessEmails)
        {
            if (!emailConfigDic.TryGetValue(id, out var mail) || mail.emailIsGetRewarded) continue;
            granted.Add(MailTarget(id));
            // Only an unread mail lowers the unread count.
            if (!mail.emailIsReaded) MarkRead(mail);
            foreach (var entry in mail.emailRewards)
            {
                GrantOne(entry);
                if (totals.TryGetValue(entry[0], out var sum)) totals[entry[0]] = sum + entry[1];
                else
                {
                    totals[entry[0]] = entry[1];
                    order.Add(entry[0]);
                }
            }

            mail.emailIsGetRewarded = true;
            mail.gift_status = EmailConfig.ClaimedStatus;
        }

        CommitGrants(granted);
        PublishUnread();
        emailChanged.OnNext(true);
        if (getRewardSuccessEmails.Count == 0)
        {
            // Every claim was refused: nothing was granted, so no popup claims otherwise.
            ShowNAG(ClaimFailedText);
            return;
        }

        SaveGrants();
        var list = new List<int[]>(order.Count);
        foreach (var id in order) list.Add([id, totals[id]]);
        OpenRewardPopup(list, null);
    }

    // ---- delete read ----

    /// <summary>Deletes every read mail with nothing left to claim, and takes the remaining list.</summary>
    public void DeleteAllReadedEamil()
    {
        if (emailConfigDic.Count == 0) return;
        SetLoadingMask(true);
        NewFormData();
        formData.Add(new("type", "3"));
        SingleNetWorkBase(NET_EMAILLIST_ROUTING, DeleteAllEmailSuccess, DeleteAllEmailFail);
    }

    public void DeleteAllEmailSuccess(JsonElement reply)
    {
        SetLoadingMask(false);
        emailConfigDic = ReadEmails(DataOf(reply));
        ReadMailCount(DataOf(reply));
        emailChanged.OnNext(true);
    }

    public void DeleteAllEmailFail()
    {
        SetLoadingMask(false);
        ShowNAG(ClaimFailedText);
    }

    // The code of the redemption whose reply is awaited, for recording its grant.
    private string pendingGiftTarget = "";

    // ---- helpers ----

    private static JsonElement DataOf(JsonElement reply) =>
        reply.ValueKind == JsonValueKind.Object && reply.TryGetProperty("data", out var d) ? d : default;

    private void Grant(List<int[]> rewards)
    {
        foreach (var entry in rewards) GrantOne(entry);
    }

    private void GrantOne(int[] entry)
    {
        if (LauncherOrNull is { } l && l.TryGetService<UserDataServices>(out var user)) user.AddorSubResource(entry[0], entry[1]);
        else Logger.LogError("玩家数据服务不存在 奖励无法发放: {Id}", entry[0]);
    }

    // The server has marked the claim done: the profile goes up at once rather than with the next timed upload, so a
    // closed window cannot lose what the server will never give again.
    private void SaveGrants()
    {
        if (LauncherOrNull is { } l && l.TryGetService<UserDataServices>(out var user)) user.UploadUserData();
    }

    // The popup hands itself over before it opens; a caller that waits for it (the claim of one mail) acts then.
    private void OpenRewardPopup(List<int[]> rewards, CallBack? delivered)
    {
        if (UIManager is not { } ui)
        {
            Logger.LogDebug("界面管理器不存在 跳过奖励弹窗");
            return;
        }

        ui.OpenWindowsAsync<UI_ShopReward>().Subscribe((rewards, delivered), static (popup, state) =>
        {
            popup.SetRewards(state.rewards);
            state.delivered?.Invoke();
        });
    }

    private void CloseEmailContent()
    {
        if (UIManager is { } ui && ui.GetWindows<UI_EmailContent>() is { isOpening: true }) ui.CloseWindows<UI_EmailContent>();
    }

    private void SetLoadingMask(bool active) => UIManager?.SetLoadingMaskActive(active);

    private void ShowNAG(string text)
    {
        if (UIManager is { } ui) ui.ShowNAG(text);
        else Logger.LogInformation("{Text}", text);
    }
}
