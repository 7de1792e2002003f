using System.Globalization;
using Liyuan.Game.Data;
using Microsoft.Extensions.Logging;
using R3;

namespace Liyuan.Game.Meta;

// Day rules: the check-in cycle, the daily offers and their refresh, time away, the one-second tick.
public sealed partial class ShopServices
{
    /// <summary>The number of offers of ids 3 and up put on sale at each refresh, beside offers 1 and 2.</summary>
    public const int RandomOfferCount = 4;

    // ---- check-in ----

    /// <summary>
    /// Counts a new sign-in day when the server day differs from the last one counted; a cycle whose seven normal
    /// rewards are claimed starts again once an eighth day has begun. Also run by the check-in screen on open.
    /// </summary>
    public void CheckSinginTime()
    {
        if (launcher.TimeIsNotSameDay(ServerTime(), shop.lastSingInTime))
        {
            shop.signInCount++;
            shop.lastSingInTime = ServerToDay();
        }

        if (shop.signInCount > 7 && shop.currentCheckInCount > 6)
        {
            shop.signInCount = 1;
            shop.currentCheckInCount = 0;
            shop.currentMoerCheckInCount = 0;
        }
    }

    /// <summary>
    /// Whether a normal (<paramref name="isMore"/> false) or deluxe check-in reward can be claimed: fewer claimed than
    /// days signed in, and the table has the day to claim.
    /// </summary>
    public bool DailyCanGet(bool isMore)
    {
        var count = isMore ? shop.currentMoerCheckInCount : shop.currentCheckInCount;
        // Days past the table's last row (a cycle left unclaimed for weeks) have nothing to give.
        return count < shop.signInCount && dailyCheckInConfigDic.ContainsKey(count + 1);
    }

    /// <summary>Claims the next day's normal or deluxe check-in reward; false (nothing granted) when none is due.</summary>
    public bool GetDailyCheckInReward(bool isMore)
    {
        if (!DailyCanGet(isMore)) return false;
        var day = (isMore ? shop.currentMoerCheckInCount : shop.currentCheckInCount) + 1;
        var row = dailyCheckInConfigDic[day];
        if (isMore) shop.currentMoerCheckInCount = day;
        else shop.currentCheckInCount = day;
        var map = isMore ? row.moreRewardDic : row.rewardDic;
        Grant(map);
        OpenRewardPanel(map);
        dailyCheckInOnChange.OnNext(true);
        return true;
    }

    // ---- time away ----

    /// <summary>
    /// Applies the time since the last upload: chest cool-downs run down (not below 0), the advertisement cool-down
    /// runs down, and on a new day the free chest openings start again. At load and on return to the foreground.
    /// </summary>
    public void BackToFront()
    {
        var net = ServerClock.FindNet(launcher);
        var now = ServerClock.Now(net, launcher.Context.Host.TimeProvider);
        // A clock that went backwards must not lengthen cool-downs.
        var elapsed = (int)Math.Clamp((long)(now - (net?.DataUpdateTime ?? now)).TotalSeconds, 0L, int.MaxValue);
        var newDay = launcher.TimeIsNotSameDay(now, shop.lastDailyUpdateTime);
        if (shop.chestADCountDic.Count > 0)
        {
            foreach (var id in shopChestIds)
            {
                if (newDay && shop.chestADCountDic.ContainsKey(id)) shop.chestADCountDic[id] = shopChestConfigDic[id].times;
                if (shop.chestADCoolDownDic.TryGetValue(id, out var coolDown) && coolDown > 0)
                {
                    shop.chestADCoolDownDic[id] = Math.Max(0, coolDown - elapsed);
                }
            }
        }

        if (shop.dailyGamADCoolDown > 0) shop.dailyGamADCoolDown -= elapsed;
        if (newDay) shop.lastDailyUpdateTime = now;
    }

    // ---- daily offers ----

    /// <summary>Puts up the offers when there are none or their boundary has passed, then starts the one-second tick.</summary>
    public void StartShopDataDailyReward()
    {
        if (shop.dailyRewardDatas.Count == 0 || shop.nextDailyRewardUpdateTime < ServerTime()) UpdateDailyRewardData();
        secondTimer?.Dispose();
        secondTimer = Observable.Interval(TimeSpan.FromSeconds(1), launcher.Context.Host.TimeProvider)
            .Subscribe(this, static (_, self) => self.OnSecond());
    }

    /// <summary>The one-second tick: offers refresh at their boundary, chest and advertisement cool-downs run down.</summary>
    public void OnSecond()
    {
        if (shop.nextDailyRewardUpdateTime < ServerTime())
        {
            UpdateDailyRewardData();
            dailyShopRewardOnChange.OnNext(true);
        }

        foreach (var id in shopChestIds)
        {
            if (shop.chestADCoolDownDic.TryGetValue(id, out var coolDown) && coolDown > 0) shop.chestADCoolDownDic[id] = coolDown - 1;
        }

        if (shop.dailyGamADCoolDown > 0) shop.dailyGamADCoolDown--;
    }

    /// <summary>
    /// Replaces the offers. On a new day the advertisement offers and every taken offer start again; within the day
    /// only the free offer 1 stays taken. Then the next boundary and six new offers: 1, 2 and four drawn from 3 up.
    /// </summary>
    public void UpdateDailyRewardData()
    {
        var now = ServerTime();
        if (launcher.TimeIsNotSameDay(now, shop.nextDailyFreeRewardUpdateTime))
        {
            shop.dailyGamADCount = (int)launcher.GetGlobalValue(AdOfferCountId);
            shop.dailyGamADCoolDown = 0;
            shop.dailyRewardEndIndexDic = new() { [-1] = 0 };
            shop.nextDailyFreeRewardUpdateTime = now;
        }
        else
        {
            shop.dailyRewardEndIndexDic = shop.dailyRewardEndIndexDic.ContainsKey(1) ? new() { [1] = 0 } : new() { [-1] = 0 };
        }

        shop.nextDailyRewardUpdateTime = GetNextDailyRewardTime(now);
        var offers = new List<ShopDailyRewardData>(2 + RandomOfferCount);
        AddOffer(offers, 1);
        AddOffer(offers, 2);
        var count = shopDailyRewardConfigDic.Count;
        if (count >= 3)
        {
            for (var i = 0; i < RandomOfferCount; i++) AddOffer(offers, random.Next(3, count + 1));
        }

        offers.Sort(static (a, b) => a.configKey.CompareTo(b.configKey));
        shop.dailyRewardDatas = offers;
    }

    /// <summary>
    /// The first boundary after <paramref name="now"/>: midnight plus whole periods (global value 14001, hours), at most
    /// as many as fit into a day. When no step of the day lies ahead (a period that does not divide the day), the next
    /// midnight, which starts the next day's offers anyway.
    /// </summary>
    public DateTime GetNextDailyRewardTime(DateTime now)
    {
        var period = launcher.GetGlobalValue(DailyRefreshHoursId);
        if (period <= 0f)
        {
            logger.LogError("每日商店刷新周期配置错误: {Period}", period);
            return now.Date.AddDays(1);
        }

        var time = now.Date;
        var steps = (int)(24f / period);
        for (var i = 0; i < steps; i++)
        {
            time = time.AddHours(period);
            if (time > now) return time;
        }

        // Keeping the passed boundary would refresh the offers on every tick until midnight.
        return now.Date.AddDays(1);
    }

    /// <summary>The time to the next refresh as "hh:mm:ss".</summary>
    public string GetDailyRewardUpdateTime()
    {
        var span = shop.nextDailyRewardUpdateTime - ServerTime();
        if (span < TimeSpan.Zero) span = TimeSpan.Zero;
        return string.Format(CultureInfo.InvariantCulture, Framework.GameLanuncher.STRING_TIMECOUNT_HMS,
            ((int)span.TotalHours).ToString("00", CultureInfo.InvariantCulture),
            span.Minutes.ToString("00", CultureInfo.InvariantCulture),
            span.Seconds.ToString("00", CultureInfo.InvariantCulture));
    }

    /// <summary>Whether the advertisement offer can be claimed now: some left today and its cool-down has run out.</summary>
    public bool DailyADCanGet() => shop.dailyGamADCount > 0 && shop.dailyGamADCoolDown <= 0;

    /// <summary>
    /// Takes offer <paramref name="itemIndex"/>: pays its prices (all or none: "资源不足" when one cannot be paid),
    /// counts it (an advertisement offer by its daily counter and cool-down), grants its rewards and reports the
    /// daily-offer task progress.
    /// </summary>
    public void GetDailyReward(int itemIndex, int configKey, bool shopRewadPanel)
    {
        if ((uint)itemIndex >= (uint)shop.dailyRewardDatas.Count)
        {
            logger.LogError("领取每日商店奖励错误 没有该位置: {Index}", itemIndex);
            return;
        }

        var offer = shop.dailyRewardDatas[itemIndex];
        var config = GetDailyRewardConfig(configKey);
        if (config is null) return;
        var type = config.type;
        // A taken offer, or an advertisement offer not ready, stays as it is: a second claim would grant twice.
        if (type == DailyADType ? !DailyADCanGet() : HaveDailyReward(configKey))
        {
            logger.LogInformation("每日商店奖励已领取或尚未就绪: {Key}", configKey);
            return;
        }

        if (!CanPay(offer.prices))
        {
            ShowNotice(NotEnoughResourceText);
            return;
        }

        for (var i = 0; i < offer.prices.Count; i++) userDataServices.AddorSubResource(offer.prices[i][0], -(long)offer.prices[i][1]);
        if (type == DailyADType)
        {
            shop.dailyGamADCount--;
            shop.dailyGamADCoolDown = (int)launcher.GetGlobalValue(AdOfferCoolDownId);
        }

        if (shop.dailyRewardEndIndexDic.TryGetValue(configKey, out var taken)) shop.dailyRewardEndIndexDic[configKey] = taken + 1;
        else if (type != DailyADType) shop.dailyRewardEndIndexDic[configKey] = 1;
        Grant(offer.rewards);
        if (shopRewadPanel) OpenRewardPanel(offer.rewards);
        dailyShopRewardOnChange.OnNext(true);
        ReportTaskProgress(11, 1, 0);
    }

    /// <summary>Asks for confirmation of priced offer <paramref name="itemIndex"/>; confirming takes it.</summary>
    public void BuyDailyGoods(int itemIndex, int configKey)
    {
        if ((uint)itemIndex >= (uint)shop.dailyRewardDatas.Count) return;
        currentBuyID = itemIndex;
        tempBuyID = configKey;
        var offer = shop.dailyRewardDatas[itemIndex];
        var price = offer.prices.Count > 0 ? offer.prices[0] : [0, 0];
        OpenConfirmPanel(null, price[0], price[1], offer.rewards, BuyDailyGoodsCallBack);
    }

    /// <summary>The confirmation of <see cref="BuyDailyGoods"/>.</summary>
    public void BuyDailyGoodsCallBack() => GetDailyReward(currentBuyID, tempBuyID, false);

    private void AddOffer(List<ShopDailyRewardData> offers, int key)
    {
        if (!shopDailyRewardConfigDic.TryGetValue(key, out var config))
        {
            logger.LogError("每日商店配置错误 没有该ID: {Id}", key);
            return;
        }

        offers.Add(new ShopDailyRewardData
        {
            configKey = key,
            prices = CopyList(config.prices),
            rewards = CopyList(config.rewards),
        });
    }

    private static List<int[]> CopyList(List<int[]> list)
    {
        var copy = new List<int[]>(list.Count);
        for (var i = 0; i < list.Count; i++) copy.Add((int[])list[i].Clone());
        return copy;
    }

    /// <summary>Whether every entry is a resource held in at least that amount.</summary>
    private bool CanPay(List<int[]> prices)
    {
        var held = userDataServices.PlayerResource;
        for (var i = 0; i < prices.Count; i++)
        {
            if (!held.TryGetValue(prices[i][0], out var amount) || amount < prices[i][1]) return false;
        }

        return true;
    }
}
