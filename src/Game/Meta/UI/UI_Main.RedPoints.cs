using Liyuan.Engine.Core;
using Liyuan.Game.Framework;

namespace Liyuan.Game.Meta.UI;

/// <summary>
/// The red dots. Each dot has one rule method that computes its state from the services and one place where it is
/// refreshed; a dot whose data lives in a service that is not in the game stays hidden.
/// </summary>
public sealed partial class UI_Main
{
    public GameObject shopRedPoint = null!, bagRedPoint = null!, checkinRedPoint = null!, challengeRedPoint = null!,
        adsGiftRedPoint = null!, toggleRedPoint = null!, moreSettingRedPoint = null!, emailRedPoint = null!;

    public bool bagHasNewItem, equipItemCanLevelUp, checkInRedPointActive, challengeRedPointActive, adsGiftRedPointActive;

    /// <summary>Global constant: videos needed per ad gift box.</summary>
    public const int AdsGiftVideosId = 13001;

    public void UpdateAllRedPoints()
    {
        UpdateShopRedPoint();
        UpdateBagRedPoint();
        UpdateCheckInRedPoint();
        UpdateChallengeRedPoint();
        UpdateAdsGiftRedPoint();
        UpdateMailRedPoints(GameLanuncher.Ins.netWorkScript?.HasNewEmail ?? false);
    }

    /// <summary>The shop's dot: today's free daily offer is still to take.</summary>
    public void UpdateShopRedPoint() => shopRedPoint.SetActive(ShopHasFreeDailyReward());

    /// <summary>New items in the bag, or an affordable equipment upgrade.</summary>
    public void UpdateBagRedPoint()
    {
        equipItemCanLevelUp = EquipItemCanLevelUp();
        bagRedPoint.SetActive(bagHasNewItem || equipItemCanLevelUp);
    }

    /// <summary>The check-in's dot: a normal check-in reward is due.</summary>
    public void UpdateCheckInRedPoint()
    {
        checkInRedPointActive = shopServices != null && shopServices.DailyCanGet(false);
        checkinRedPoint.SetActive(checkInRedPointActive);
        UpdateToggleRedPoint();
    }

    public void UpdateChallengeRedPoint()
    {
        challengeRedPointActive = ChallengeHasReward();
        challengeRedPoint.SetActive(challengeRedPointActive);
        UpdateToggleRedPoint();
    }

    public void UpdateAdsGiftRedPoint()
    {
        adsGiftRedPointActive = AdsGiftCanClaim();
        adsGiftRedPoint.SetActive(adsGiftRedPointActive);
        UpdateToggleRedPoint();
    }

    /// <summary>The folded switch tells of a dot inside the group.</summary>
    public void UpdateToggleRedPoint() =>
        toggleRedPoint.SetActive(!r_ButtonRootToggle.IsOn && (checkInRedPointActive || challengeRedPointActive || adsGiftRedPointActive));

    /// <summary>The more-settings and mail dots follow the backend's new-mail report.</summary>
    public void UpdateMailRedPoints(bool hasNewMail)
    {
        moreSettingRedPoint.SetActive(hasNewMail);
        emailRedPoint.SetActive(hasNewMail);
    }

    // ---- rules ----

    /// <summary>Some occupied equipment slot's upgrade price row is fully covered by the resources held (an empty row counts).</summary>
    public bool EquipItemCanLevelUp()
    {
        if (userDataServices == null || itemServices == null) return false;
        var slots = userDataServices.EquipItemDatas;
        var held = userDataServices.PlayerResource;
        for (var i = 0; i < slots.Count; i++)
        {
            if (slots[i].id <= 0) continue;
            var row = itemServices.GetEquipLevelConfig(i + 1, slots[i].level);
            if (row == null) continue;
            var affordable = true;
            for (var c = 0; c < row.costs.Count && affordable; c++)
            {
                var cost = row.costs[c];
                if (cost.Length < 2 || held.GetValueOrDefault((int)cost[0]) < cost[1]) affordable = false;
            }
            if (affordable) return true;
        }
        return false;
    }

    /// <summary>No offer taken in the shop data is a free daily offer (type 1) of the offer table.</summary>
    public bool ShopHasFreeDailyReward()
    {
        if (shopServices == null) return false;
        var configs = shopServices.ShopDailyRewardConfigDic;
        foreach (var key in shopServices.ShopData.dailyRewardEndIndexDic.Keys)
        {
            if (configs.TryGetValue(key, out var row) && row.type == ShopServices.DailyFreeType) return false;
        }
        return true;
    }

    /// <summary>A completed challenge not yet claimed, or enough points for the next point chest.</summary>
    public bool ChallengeHasReward()
    {
        if (taskServices == null) return false;
        var data = taskServices.TaskData;
        if (data.completedChallenges != null)
        {
            foreach (var claimed in data.completedChallenges.Values)
            {
                if (!claimed) return true;
            }
        }
        var chests = taskServices.ChallengeRewardConfigs;
        var next = data.receiveChallengReward;
        return userDataServices != null && next >= 0 && next < chests.Count && userDataServices.ChallengeIntegral >= chests[next].integral;
    }

    /// <summary>Today's videos reach the box count and fewer boxes are claimed than days logged in.</summary>
    public bool AdsGiftCanClaim()
    {
        if (gameServices == null) return false;
        var data = gameServices.GameData;
        var launcher = GameLanuncher.Ins;
        var loginDay = (launcher.netWorkScript ?? Liyuan.Game.Data.ServerClock.FindNet(launcher))?.LoginDay ?? 0;
        return data.toDayWatchADSCount >= launcher.GetGlobalValue(AdsGiftVideosId) && data.watchADSGiftIndex < loginDay;
    }
}
