using System.Text.Json;
using System.Text.RegularExpressions;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Meta.UI;
using Liyuan.Game.Online.UI;
using Microsoft.Extensions.Logging;

namespace Liyuan.Game.Online;

// Gift codes: one redemption per code, its rewards granted once.
public partial class NetWorkScript
{
    // ---- gift codes ----

    /// <summary>Redeems a gift code; every refusal shows "无效的兑换码".</summary>
    public void GetCDKeyReward(string cdKey) => GetCDKeyReward(cdKey, null);

    /// <summary>Redeems a gift code; <paramref name="redeemed"/> runs once the reward is granted (the field clears).</summary>
    public void GetCDKeyReward(string cdKey, CallBack? redeemed)
    {
        cdKeyRedeemedCallBack = redeemed;
        var code = (cdKey ?? "").Trim();
        if (code.Length == 0)
        {
            // An empty field is refused here: it would only count as a failed attempt on the server.
            ShowNAG(InvalidGiftCodeText);
            return;
        }

        SetLoadingMask(true);
        NewFormData();
        formData.Add(new("code", code));
        pendingGiftTarget = GiftTarget(code);
        SendOnce(NET_GIFT_ROUTING, pendingGiftTarget, formData, VerifyCDKeySuccess, VerifyCDKeyFail, () => SetLoadingMask(false));
    }

    public void VerifyCDKeySuccess(JsonElement reply)
    {
        SetLoadingMask(false);
        var d = DataOf(reply);
        var text = d.ValueKind == JsonValueKind.Object && d.TryGetProperty("gift_content", out var g) && g.ValueKind == JsonValueKind.String
            ? g.GetString() : null;
        List<int[]> rewards;
        try
        {
            rewards = PropertyListParser.Entries(text);
            rewards.RemoveAll(static e => e.Length < 2);
        }
        catch (FormatException)
        {
            rewards = new List<int[]>();
        }

        if (rewards.Count == 0)
        {
            Logger.LogError("兑换码奖励内容错误: {Content}", text ?? "");
            ShowNAG(InvalidGiftCodeText);
            return;
        }

        Grant(rewards);
        CommitGrants([pendingGiftTarget]);
        SaveGrants();
        OpenRewardPopup(rewards, null);

        var done = cdKeyRedeemedCallBack;
        cdKeyRedeemedCallBack = null;
        done?.Invoke();
    }

    public void VerifyCDKeyFail()
    {
        cdKeyRedeemedCallBack = null;
        SetLoadingMask(false);
        ShowNAG(InvalidGiftCodeText);
    }
}
