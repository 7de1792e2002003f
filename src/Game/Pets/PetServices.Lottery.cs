using Liyuan.Game.Data;
using Microsoft.Extensions.Logging;
using R3;

namespace Liyuan.Game.Pets;

// The hourly lottery: the cycle's clock on server time, the three offers and the weighted draw.
public sealed partial class PetServices
{
    /// <summary>Server time; the device clock only stands in when there is no backend client at all.</summary>
    public DateTime ServerTime => ServerClock.Now(netWorkScript, launcher?.Context.Host.TimeProvider ?? TimeProvider.System);

    private DateTime ServerToDay => netWorkScript?.ServerToDay ?? ServerTime.Date;

    /// <summary>
    /// When the cycle has expired, moves its expiry to the next full hour of the server day after the server time
    /// and returns true; otherwise false.
    /// </summary>
    public bool ReSetLotteryUpdateTime()
    {
        var now = ServerTime;
        if (petData.petLotteryUpdateTime >= now) return false;
        var day = ServerToDay;
        for (var h = 1; h <= 24; h++)
        {
            var t = day.AddHours(h);
            if (t > now)
            {
                petData.petLotteryUpdateTime = t;
                return true;
            }
        }
        // A server day that does not hold the server time (a clock just set): the next full hour of the time itself.
        petData.petLotteryUpdateTime = now.Date.AddHours(now.Hour + 1);
        return true;
    }

    /// <summary>At start: a new cycle when the saved one has expired, then the one-second lottery clock.</summary>
    public void CheckPetLotteryUpdate()
    {
        if (ReSetLotteryUpdateTime()) ResetPetLotteryConfigForPool(currentLotteryPool);
        UpdateLotterySeconds();
        lotteryClock?.Dispose();
        lotteryClock = Observable.Interval(TimeSpan.FromSeconds(1), launcher.Context.Host.TimeProvider)
            .Subscribe(this, static (_, self) => self.LotteryClockTick());
    }

    /// <summary>One second of the lottery clock: the seconds left, and a new cycle once the server time passes the expiry.</summary>
    public void LotteryClockTick()
    {
        if (ServerTime > petData.petLotteryUpdateTime && ReSetLotteryUpdateTime()) ResetPetLotteryConfigForPool(currentLotteryPool);
        UpdateLotterySeconds();
    }

    private void UpdateLotterySeconds()
    {
        var left = (petData.petLotteryUpdateTime - ServerTime).TotalSeconds;
        petLotteryUpdateTime = left <= 0 ? 0 : left >= int.MaxValue ? int.MaxValue : (int)left;
    }

    /// <summary>Sets the current pool and returns its offered prizes in offer order.</summary>
    public List<PetLotteryConfig> GetPetLotteryConfigForPool(int pool)
    {
        currentLotteryPool = pool;
        var list = new List<PetLotteryConfig>(OfferCount);
        if (!petData.poolLotteryIDDic.TryGetValue(pool, out var ids)) return list;
        for (var i = 0; i < ids.Count; i++)
        {
            var prize = FindPrize(pool, ids[i]);
            if (prize != null) list.Add(prize);
        }
        return list;
    }

    /// <summary>Starts a new cycle of <paramref name="pool"/>: count 0, three prizes drawn without replacement, uploaded.</summary>
    public void ResetPetLotteryConfigForPool(int pool)
    {
        currentLotteryPool = pool;
        petData.currentLotteryCount = 0;
        var drawn = ListOf(petData.alreadyLotteryIDDic, pool);
        var offered = ListOf(petData.poolLotteryIDDic, pool);
        var left = ListOf(petData.poolLotteryIndexs, pool);
        drawn.Clear();
        offered.Clear();
        left.Clear();
        if (!petLotteryConfigDic.TryGetValue(pool, out var prizes) || prizes.Count < OfferCount)
        {
            logger.LogError("宠物抽奖奖池配置错误 奖品不足三个: {Pool}", pool);
            return;
        }
        var copy = new List<PetLotteryConfig>(prizes);
        for (var i = 0; i < OfferCount; i++)
        {
            var k = random.Next(0, copy.Count);
            offered.Add(copy[k].id);
            left.Add(i);
            copy.RemoveAt(k);
        }
        UpLoadPetData(false);
    }

    /// <summary>One draw in the current pool; see <see cref="LotterReward(out int, out PetLotteryConfig)"/>.</summary>
    public bool LotterReward(out int index) => LotterReward(out index, out _);

    /// <summary>
    /// One draw in the current pool: pays the price of this draw of the cycle, wins one of the offers not drawn yet by
    /// weight, refills the offer after the last one, grants the prize and uploads. False, with nothing changed, when
    /// the price cannot be paid.
    /// </summary>
    public bool LotterReward(out int index, out PetLotteryConfig result)
    {
        var pool = currentLotteryPool;
        index = 0;
        result = petLotteryConfigDic.TryGetValue(pool, out var prizes) && prizes.Count > 0 ? prizes[0] : new PetLotteryConfig();
        var offered = ListOf(petData.poolLotteryIDDic, pool);
        var left = ListOf(petData.poolLotteryIndexs, pool);
        if (offered.Count == 0 || left.Count == 0)
        {
            logger.LogError("宠物抽奖没有可抽的奖品: {Pool}", pool);
            return false;
        }
        var user = userDataServices;
        if (user == null) return false;
        if (!TryGetPrice(pool, petData.currentLotteryCount, out var price)) return false;
        if (!user.AddorSubResource((int)price[0], -price[1])) return false;

        totalWeight = 0f;
        for (var i = 0; i < offered.Count; i++)
        {
            if (left.Contains(i)) totalWeight += FindPrize(pool, offered[i])?.weight ?? 0f;
        }
        randomWeight = (float)(random.NextDouble() * totalWeight);
        index = FindLotteryIndex(pool, randomWeight);
        result = FindPrize(pool, offered[index]) ?? result;

        petData.currentLotteryCount++;
        ListOf(petData.alreadyLotteryIDDic, pool).Add(offered[index]);
        left.Remove(index);
        if (petData.currentLotteryCount >= offered.Count) ResetPetLotteryConfigForPool(pool);
        user.AddorSubResource(result.realReward[0], result.realReward[1]);
        UpLoadPetData(false);
        return true;
    }

    /// <summary>
    /// The offer position won by <paramref name="value"/>: walking the offers not drawn yet in offer order and adding
    /// up their weights, the first whose running sum reaches the value. A value past the sum (rounding) wins the last
    /// offer not drawn yet rather than one already drawn.
    /// </summary>
    public int FindLotteryIndex(int pool, float value)
    {
        var offered = ListOf(petData.poolLotteryIDDic, pool);
        var left = ListOf(petData.poolLotteryIndexs, pool);
        currentWeight = 0f;
        var lastLeft = -1;
        for (var i = 0; i < offered.Count; i++)
        {
            if (!left.Contains(i)) continue;
            lastLeft = i;
            currentWeight += FindPrize(pool, offered[i])?.weight ?? 0f;
            if (value <= currentWeight) return i;
        }
        return Math.Max(0, lastLeft);
    }

    /// <summary>The price of draw number <paramref name="count"/> (0-based) of a cycle in <paramref name="pool"/>.</summary>
    public bool TryGetPrice(int pool, int count, out long[] price)
    {
        price = [0, 0];
        if (!petLotteryCostConfigDic.TryGetValue(pool, out var cost) || cost.realCost.Count == 0 || cost.realCost[0].Length < 2)
        {
            logger.LogError("宠物抽奖价格配置错误 没有该奖池: {Pool}", pool);
            return false;
        }
        // A price list shorter than the offer keeps its last price rather than reading past its end.
        price = cost.realCost[Math.Clamp(count, 0, cost.realCost.Count - 1)];
        return price.Length >= 2;
    }

    /// <summary>The prize <paramref name="id"/> of <paramref name="pool"/>, or null.</summary>
    public PetLotteryConfig? FindPrize(int pool, int id)
    {
        if (!petLotteryConfigDic.TryGetValue(pool, out var prizes)) return null;
        for (var i = 0; i < prizes.Count; i++)
        {
            if (prizes[i].id == id) return prizes[i];
        }
        return null;
    }

    private static List<int> ListOf(Dictionary<int, List<int>> dic, int pool)
    {
        if (!dic.TryGetValue(pool, out var list)) dic[pool] = list = new List<int>();
        return list;
    }
}
