using System.Globalization;
using Liyuan.Game.Framework;
using Microsoft.Extensions.Logging;
using R3;

namespace Liyuan.Game.Meta;

// Chests, gold packs, free gifts and the real-money products, and the panels they open.
public sealed partial class ShopServices
{
    /// <summary>Draws in a ten-chest draw; the last one rolls the chest's base reward.</summary>
    public const int TenDrawCount = 10;

    // ---- chests ----

    /// <summary>Whether the chest's free opening is available: openings left today and its cool-down run out.</summary>
    public bool ChestFreeCanOpen(int chestID) =>
        shop.chestADCountDic.GetValueOrDefault(chestID) > 0 && shop.chestADCoolDownDic.GetValueOrDefault(chestID) <= 0;

    /// <summary>
    /// Opens a chest: free (after a video; counts down the day's openings and starts the cool-down), single paid, or a
    /// ten-chest draw whose tenth roll is the base reward. A price that cannot be paid shows "钻石不足" and nothing is
    /// granted or counted. The results are granted by the drop rolls and shown on the chest reward panel.
    /// </summary>
    public void OpenChest(int chestID, bool isFree, bool isTenReward = false)
    {
        if (!shopChestConfigDic.TryGetValue(chestID, out var chest))
        {
            logger.LogError("打开宝箱错误 没有该配置ID: {Id}", chestID);
            return;
        }

        rewards = new List<int>();
        rewardAmounts = new List<int>();
        int currency = 0;
        foreach (var key in chest.tenPrice.Keys)
        {
            currency = key;
            break;
        }

        if (isTenReward)
        {
            if (!userDataServices.AddorSubResource(currency, -(long)chest.tenPrice[currency]))
            {
                ShowNotice(NotEnoughGamText);
                return;
            }

            for (var i = 0; i < TenDrawCount; i++) Roll(i < TenDrawCount - 1 ? chest.reward : chest.baseReward);
            ReportTaskProgress(10, TenDrawCount, 0);
        }
        else if (isFree)
        {
            // The screen offers the free opening only when it is available; a second press must not open twice.
            if (!ChestFreeCanOpen(chestID))
            {
                logger.LogInformation("宝箱免费次数未就绪: {Id}", chestID);
                return;
            }

            shop.chestADCountDic[chestID]--;
            shop.chestADCoolDownDic[chestID] = chest.countdown;
            Roll(chest.reward);
            ReportTaskProgress(10, 1, 0);
        }
        else
        {
            if (!chest.onePrice.TryGetValue(currency, out var price)
                || !userDataServices.AddorSubResource(currency, -(long)price))
            {
                ShowNotice(NotEnoughGamText);
                return;
            }

            Roll(chest.reward);
            ReportTaskProgress(10, 1, 0);
        }

        OpenChestRewardPanel(chestID, rewards, rewardAmounts);
    }

    private void Roll(int dropID)
    {
        var result = itemServices.Drop(dropID);
        // A roll that gave nothing has nothing to show.
        if (result.dropItemID <= 0) return;
        rewards.Add(result.dropItemID);
        rewardAmounts.Add(result.amount);
    }

    // ---- gold ----

    /// <summary>Asks for confirmation of gold pack <paramref name="id"/>.</summary>
    public void BuyGold(int id)
    {
        var config = FindGold(id);
        if (config is null) return;
        currentBuyID = id;
        var price = config.realPirce.Count > 0 ? config.realPirce[0] : [0, 0];
        OpenConfirmPanel(config.name, price[0], price[1], config.realReward, ConfirmBuyGold);
    }

    /// <summary>The confirmation of <see cref="BuyGold"/>: pays the price and grants the gold.</summary>
    public void ConfirmBuyGold()
    {
        var config = FindGold(currentBuyID);
        if (config is null) return;
        // The panel compares only the first currency; a pack priced in more than one must not be half paid.
        if (!CanPay(config.realPirce))
        {
            ShowNotice(NotEnoughResourceText);
            return;
        }

        for (var i = 0; i < config.realPirce.Count; i++) userDataServices.AddorSubResource(config.realPirce[i][0], -(long)config.realPirce[i][1]);
        Grant(config.realReward);
    }

    private ShopGoldConfig? FindGold(int id)
    {
        foreach (var row in shopGoldConfigs)
        {
            if (row.id == id) return row;
        }

        logger.LogError("获取金币商品配置错误 没有该ID: {Id}", id);
        return null;
    }

    // ---- free gifts ----

    /// <summary>Grants a free boost gift and records it as claimed; a gift claimed before gives nothing.</summary>
    public void GetGiftReward(int giftID)
    {
        if (userDataServices.HaveGiftReward(giftID)) return;
        foreach (var gift in shopGiftConfigs)
        {
            if (gift.id != giftID) continue;
            Grant(gift.rewards);
            userDataServices.RecordHaveGiftReward(giftID);
            return;
        }

        logger.LogError("获取商店礼包配置错误 没有该ID: {Id}", giftID);
    }

    /// <summary>Whether a free gift's condition holds: level ≥ need (type 1), or enemy need killed once.</summary>
    public bool GiftIsReady(ShopGiftConfig gift) => gift.type == 1
        ? userDataServices.CurrentLevel >= gift.need
        : userDataServices.IsKilledEnemy(gift.need);

    // ---- real-money products ----

    /// <summary>A paid gift's button. There is no payment in this game: the notice, nothing granted or recorded.</summary>
    public void BuyGift(int giftID)
    {
        currentPayID = giftID;
        ShowNotice(NotOpenText);
    }

    /// <summary>A gem product's button. There is no payment in this game: the notice, nothing granted or recorded.</summary>
    public void BuyGam(int id)
    {
        currentPayID = id;
        ShowNotice(NotOpenText);
    }

    /// <summary>The first gift's button. There is no payment in this game: the notice, nothing granted or recorded.</summary>
    public void BuyFirstGift(int giftID)
    {
        currentPayID = giftID;
        ShowNotice(NotOpenText);
    }

    /// <summary>Reports a recorded payment.</summary>
    public void RecordPayed() => payedSuccess.OnNext(true);

    /// <summary>A completed payment of first gift <see cref="currentPayID"/>: its rewards, then both modules uploaded.</summary>
    public void BuyFirstGiftSuccess()
    {
        if (!firestGiftConfigDic.TryGetValue(currentPayID, out var gift))
        {
            logger.LogError("获取首充礼包配置错误 没有该ID: {Id}", currentPayID);
            return;
        }

        Grant(gift.realRewards);
        OpenRewardPanel(gift.realRewards);
        buyFirstGiftSuccess.OnNext(true);
        UploadAfterPurchase();
    }

    /// <summary>A completed payment of paid gift <see cref="currentPayID"/>: its rewards, then both modules uploaded.</summary>
    public void BuyGiftSuccess()
    {
        ShopBuyGiftConfig? config = null;
        foreach (var row in shopBuyGiftConfigs)
        {
            if (row.rechargeId != currentPayID) continue;
            config = row;
            break;
        }

        if (config is null)
        {
            logger.LogError("获取付费礼包配置错误 没有该ID: {Id}", currentPayID);
            return;
        }

        Grant(config.realReward);
        buyGiftSuccess.OnNext(true);
        OpenRewardPanel(config.realReward);
        UploadAfterPurchase();
    }

    /// <summary>
    /// A completed payment of gem product <see cref="currentPayID"/>: its gems (twice on the first purchase), then both
    /// modules uploaded.
    /// </summary>
    public void BuyGamSuccess()
    {
        ShopBuyGamConfig? config = null;
        foreach (var row in shopBuyGamConfigs)
        {
            if (row.rechargeId != currentPayID) continue;
            config = row;
            break;
        }

        if (config is null)
        {
            logger.LogError("获取钻石商品配置错误 没有该ID: {Id}", currentPayID);
            return;
        }

        var amount = GamProductIsDouble(currentPayID) ? config.money * 2 : config.money;
        userDataServices.AddorSubResource(Data.UserDataServices.GamId, (long)amount);
        buyGamSuccess.OnNext(true);
        OpenRewardPanel(new Dictionary<int, int> { [Data.UserDataServices.GamId] = amount });
        UploadAfterPurchase();
    }

    /// <summary>The id text a product is recorded under in the pay dictionaries.</summary>
    public static string PayKey(int id) => id.ToString(CultureInfo.InvariantCulture);

    private void UploadAfterPurchase()
    {
        UpLoadShopData(true);
        userDataServices.UploadUserData();
    }

    // ---- panels ----

    private void OpenRewardPanel(List<int[]> list)
    {
        if (uIManager != null) Meta.UI.UI_ShopReward.ShowRewards(uIManager, list);
    }

    private void OpenRewardPanel(Dictionary<int, int> map)
    {
        if (uIManager != null) Meta.UI.UI_ShopReward.ShowRewardDic(uIManager, map);
    }

    private void OpenChestRewardPanel(int chestID, List<int> ids, List<int> amounts)
    {
        // The panel gets the chest and its items before it opens.
        uIManager?.OpenWindowsAsync<Meta.UI.UI_ShopChestReward>().Subscribe((chestID, ids, amounts), static (panel, s) =>
        {
            panel.SetChestIndex(s.chestID);
            panel.SetRewards(s.ids, s.amounts);
        });
    }

    private void OpenConfirmPanel(string? title, int currency, long amount, List<int[]> list, CallBack confirm)
    {
        uIManager?.OpenWindowsAsync<Meta.UI.UI_Shop_ConfirmBuy>().Subscribe((title, currency, amount, list, confirm), static (panel, s) =>
        {
            panel.SetTitle(s.title);
            panel.SetPrice(s.currency, s.amount);
            panel.SetRewards(s.list);
            panel.SetConfirmBuyCallBack(s.confirm);
        });
    }
}
