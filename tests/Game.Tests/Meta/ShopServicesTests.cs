/*
 * Checks the shop service from the outside: a test boots a ShopGame at a chosen server time, calls
 * the shop, then reads the shop record, the player's balances, the notices or the task reports. A
 * test either boots without a store, which gives a new record, or builds one with Record, may
 * alter it, and passes it through Saved into Boot to be loaded. SetServerTime moves the clock, and
 * the shop acts on it at a tick run by Seconds or in a call such as BackToFront or
 * CheckSinginTime. Games and stores share one list, which Dispose walks backwards.
 */
using System.Globalization;
using Liyuan.Game.Data;
using Liyuan.Game.Meta;
using Liyuan.Game.Tests.Support;
using Microsoft.Extensions.Logging;
using R3;

namespace Liyuan.Game.Tests.Meta;

public sealed class ShopServicesTests : IDisposable
{
    // A Monday at 10:00 of the server clock, years before the device clock.
    private static readonly DateTime Day = new(2024, 6, 10, 10, 0, 0);

    /// <summary>
    /// Games are appended and stores are put at the front; Dispose depends on that order.
    /// </summary>
    private readonly List<IDisposable> owned = new();

    public void Dispose()
    {
        for (var i = owned.Count - 1; i >= 0; i--) owned[i].Dispose();
    }

    /// <summary>
    /// Without a store the game starts on a new record. lastUpload is the moment from which time
    /// away is counted, and tables replaces the fixture tables, for example to get another refresh
    /// period.
    /// </summary>
    private ShopGame Boot(DateTime now, TempStore? store = null, DateTime? lastUpload = null, Dictionary<string, string>? tables = null)
    {
        var game = ShopGame.Boot(now, store?.Store, lastUpload, tables);
        owned.Add(game);
        return game;
    }

    private TempStore Saved(ShopData record)
    {
        var store = ShopGame.StoreWith(record);
        // Placed at the front so that the backward loop in Dispose reaches the store after the
        // games that use it, whichever was created first.
        owned.Insert(0, store);
        return store;
    }

    /// <summary>A record as a new player of <paramref name="day"/> would have it, offers already up until the next boundary.</summary>
    private static ShopData Record(DateTime day) => new()
    {
        lastSingInTime = day.Date,
        lastDailyUpdateTime = day,
        signInCount = 1,
        chestADCountDic = new() { [1] = 2, [2] = 0 },
        chestADCoolDownDic = new() { [1] = 0, [2] = 0 },
        dailyGamADCount = 3,
        nextDailyRewardUpdateTime = day.Date.AddHours(12),
        nextDailyFreeRewardUpdateTime = day,
        dailyRewardEndIndexDic = new() { [-1] = 0 },
        dailyRewardDatas =
        [
            new() { configKey = 1, rewards = [[1, 100]] },
            new() { configKey = 2, rewards = [[2, 5]] },
            new() { configKey = 3, prices = [[1, 50]], rewards = [[4, 1]] },
            new() { configKey = 4, prices = [[1, 50], [2, 5]], rewards = [[4, 2]] },
        ],
        payedDic = new() { ["-1"] = 1 },
        payedGamProductDic = new() { ["-1"] = 1 },
        payedIssuedRewardDic = new() { ["-1"] = 1 },
    };

    /// <summary>
    /// GetDailyReward wants the position as well as the key, and positions shift when offers are
    /// rebuilt. The first match is returned, since a priced key can be up more than once; a key
    /// that is not up gives -1.
    /// </summary>
    private static int IndexOf(ShopServices shop, int key) => shop.ShopData.dailyRewardDatas.FindIndex(o => o.configKey == key);

    // ---- new and loaded records ----

    [Fact]
    public void ANewRecordCountsEveryChestAndPutsUpSixSortedOffersFromTheServerClock()
    {
        // Booting at 10:20 puts the next boundary at 12:00, which is the 01:40:00 expected below.
        var game = Boot(Day.AddMinutes(20));
        var data = game.Shop.ShopData;
        Assert.Equal(Day.Date, data.lastSingInTime);
        Assert.Equal(1, data.signInCount);
        Assert.Equal(new Dictionary<int, int> { [1] = 2, [2] = 0 }, data.chestADCountDic);
        Assert.Equal(new Dictionary<int, int> { [1] = 0, [2] = 0 }, data.chestADCoolDownDic);
        Assert.Equal(3, data.dailyGamADCount);
        var keys = data.dailyRewardDatas.Select(o => o.configKey).ToList();
        Assert.Equal(6, keys.Count);
        Assert.Equal(keys.Order().ToList(), keys);
        Assert.Equal([1, 2], keys.Take(2));
        // Keys 1 and 2 take the first two places, so the other four are drawn from two priced keys
        // and at least one of them repeats.
        Assert.All(keys.Skip(2), k => Assert.InRange(k, 3, 4));
        Assert.Equal(Day.Date.AddHours(12), data.nextDailyRewardUpdateTime);
        Assert.Equal("01:40:00", game.Shop.GetDailyRewardUpdateTime());
        // The offers are copies: taking one must not change the table.
        data.dailyRewardDatas[0].rewards[0][1] = 1;
        Assert.Equal(100, game.Shop.ShopDailyRewardConfigDic[1].rewards[0][1]);
    }

    [Fact]
    public void LoadingRepairsTheRecordAndAppliesTheNewDayAndTheTimeAway()
    {
        var record = Record(Day.AddDays(-1));
        // A stored count of 0 has to end as 2: loading raises it to 1, and the new day adds one
        // more.
        record.signInCount = 0;
        record.chestADCountDic[1] = 0;
        record.chestADCoolDownDic[1] = 60;
        // The 100 seconds away are taken off in full, 60 - 100 = -40, and a negative cool-down
        // still counts as ready. The chest's cool-down, by contrast, must end at 0.
        record.dailyGamADCoolDown = 60;
        // Loading must put the -1 placeholder back into an empty map as well as a null one, so
        // both kinds are prepared here.
        record.dailyRewardEndIndexDic = new();
        record.payedDic = null!;
        record.payedIssuedRewardDic = new();
        // Offers still good: the start must not rebuild them, so the repaired map is what loading left.
        record.nextDailyRewardUpdateTime = Day.AddHours(2);
        record.nextDailyFreeRewardUpdateTime = Day;
        var game = Boot(Day, Saved(record), lastUpload: Day.AddSeconds(-100));
        var data = game.Shop.ShopData;
        Assert.Equal(2, data.signInCount);
        Assert.Equal(Day.Date, data.lastSingInTime);
        Assert.Equal(2, data.chestADCountDic[1]);
        Assert.Equal(0, data.chestADCoolDownDic[1]);
        Assert.Equal(-40, data.dailyGamADCoolDown);
        Assert.True(game.Shop.DailyADCanGet());
        Assert.Equal(Day, data.lastDailyUpdateTime);
        Assert.Equal(new Dictionary<int, int> { [-1] = 0 }, data.dailyRewardEndIndexDic);
        Assert.Equal(new Dictionary<string, int> { ["-1"] = 1 }, data.payedDic);
        Assert.Equal(new Dictionary<string, int> { ["-1"] = 1 }, data.payedIssuedRewardDic);
        // Four offers are the ones from the record; a rebuild would have left six.
        Assert.Equal(4, data.dailyRewardDatas.Count);
    }

    [Fact]
    public void TimeAwayOnTheSameDayRunsCoolDownsDownButKeepsTheDaysCounts()
    {
        var record = Record(Day);
        record.chestADCountDic[1] = 1;
        record.chestADCoolDownDic[1] = 60;
        // Half of the 60 seconds has passed. The count must stay at 1, because a new day would
        // have raised it to 2.
        var game = Boot(Day.AddSeconds(30), Saved(record), lastUpload: Day);
        Assert.Equal(1, game.Shop.ShopData.chestADCountDic[1]);
        Assert.Equal(30, game.Shop.ShopData.chestADCoolDownDic[1]);
    }

    [Fact]
    public void ReturningToTheForegroundAppliesTheTimeSinceTheLastUpload()
    {
        var game = Boot(Day);
        // Set after the start, so that only the time applied by BackToFront can change it.
        game.Shop.ShopData.chestADCoolDownDic[1] = 500;
        game.Net.SetServerTime(Day.AddSeconds(200));
        // The time away runs from the last upload and not from the boot: 200 - 50 = 150 seconds,
        // so 500 becomes 350.
        game.Net.SetDataUpdateTime(Day.AddSeconds(50));
        game.Shop.BackToFront();
        Assert.Equal(350, game.Shop.ShopData.chestADCoolDownDic[1]);
    }

    // ---- check-in ----

    [Theory]
    [InlineData(1, 1, 0, 1, 1)] // same day: nothing new to claim
    [InlineData(3, 3, 1, 4, 3)] // next day: one more day to claim
    [InlineData(3, 3, 3, 4, 3)] // missed days count as one sign-in day
    [InlineData(7, 7, 1, 1, 0)] // all seven claimed: a new cycle
    [InlineData(7, 6, 1, 8, 6)] // six claimed: the cycle goes on
    [InlineData(8, 6, 1, 9, 6)]
    public void SignInDaysFollowTheServerDayAcrossRestarts(int signIn, int claimed, int daysLater, int expectedSignIn, int expectedClaimed)
    {
        var record = Record(Day);
        record.signInCount = signIn;
        record.currentCheckInCount = claimed;
        record.currentMoerCheckInCount = claimed;
        // The restart is at 01:00, so one day later means just 15 hours after the record was
        // written. A sign-in day is therefore a change of date, not 24 hours gone by.
        var game = Boot(Day.AddDays(daysLater).AddHours(-9), Saved(record));
        var data = game.Shop.ShopData;
        Assert.Equal((expectedSignIn, expectedClaimed, expectedClaimed), (data.signInCount, data.currentCheckInCount, data.currentMoerCheckInCount));
        // Sign-in days may run past seven while claims stop there: 9 signed in with 6 claimed
        // leaves one to claim, and 1 with 1 leaves none.
        Assert.Equal(expectedClaimed < expectedSignIn && expectedClaimed < 7, game.Shop.DailyCanGet(false));
    }

    [Fact]
    public void NormalAndDeluxeRewardsAreClaimedDayByDayAndRefusedWhenNoneIsDue()
    {
        var game = Boot(Day);
        var shop = game.Shop;
        var changes = 0;
        // Counts successful claims. The refused claim and the check for a new day must publish
        // nothing, so three events are expected at the end.
        using var sub = shop.SubDailyCheckInOnChangeed().Subscribe(_ => changes++);
        Assert.True(shop.GetDailyCheckInReward(false));
        Assert.False(shop.GetDailyCheckInReward(false));
        Assert.Equal(10, game.User.CurrentMoney);
        Assert.True(shop.GetDailyCheckInReward(true));
        // The deluxe row has its own claim count and its own rewards, so it is still open after
        // the normal row was claimed, and it leaves the gold at 10.
        Assert.Equal((1L, 1L), (game.User.CurrentGam, game.User.PlayerResource[4]));
        Assert.False(shop.DailyCanGet(true));

        // The screen opening on the next server day counts it.
        game.Net.SetServerTime(Day.AddHours(14));
        shop.CheckSinginTime();
        Assert.Equal(2, shop.ShopData.signInCount);
        Assert.True(shop.GetDailyCheckInReward(false));
        // Day 2 pays 20 on top of the 10 from day 1.
        Assert.Equal(30, game.User.CurrentMoney);
        Assert.Equal((2, 1), (shop.ShopData.currentCheckInCount, shop.ShopData.currentMoerCheckInCount));
        Assert.Equal(3, changes);
    }

    [Fact]
    public void ADayPastTheTablesLastRowHasNothingToClaimAndCountsNothing()
    {
        // A cycle that grew to nine days: day 7 is the last that can be claimed before the next day starts a new cycle.
        var record = Record(Day);
        record.signInCount = 9;
        record.currentCheckInCount = 6;
        var game = Boot(Day, Saved(record));
        Assert.True(game.Shop.GetDailyCheckInReward(false));
        // With 7 claimed and 9 signed in, a plain comparison of the two counts would still offer a
        // reward; the limit of seven has to stop it.
        Assert.False(game.Shop.DailyCanGet(false));
        Assert.False(game.Shop.GetDailyCheckInReward(false));
        Assert.Equal(7, game.Shop.ShopData.currentCheckInCount);
        Assert.Equal(70, game.User.CurrentMoney);
    }

    // ---- daily offers ----

    [Theory]
    [InlineData("2024-06-10T13:20:00", "2024-06-10T18:00:00")]
    [InlineData("2024-06-10T23:30:00", "2024-06-11T00:00:00")]
    [InlineData("2024-06-10T00:00:00", "2024-06-10T06:00:00")]
    [InlineData("2024-06-10T18:00:00", "2024-06-11T00:00:00")]
    public void TheNextRefreshIsMidnightPlusWholePeriods(string now, string expected)
    {
        // The boot time plays no part, since the time to start from is passed in. With a period of
        // six hours 13:20 gives 18:00, and a time right on a boundary moves to the following one,
        // so 18:00 gives midnight.
        var game = Boot(Day);
        Assert.Equal(DateTime.Parse(expected, CultureInfo.InvariantCulture), game.Shop.GetNextDailyRewardTime(DateTime.Parse(now, CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void APeriodThatDoesNotDivideTheDayRefreshesAtMidnightAfterItsLastStep()
    {
        var tables = ShopGame.Tables();
        // Raises the period from 6 to 7 hours by editing the table text. If the fixture were
        // written differently the replacement would find nothing, the period would stay 6, and
        // 08:00 would give 12:00 instead of 14:00.
        tables["GlobalConfig"] = ShopGame.GlobalText.Replace("\"value\":6}", "\"value\":7}");
        var game = Boot(Day, tables: tables);
        Assert.Equal(Day.Date.AddHours(14), game.Shop.GetNextDailyRewardTime(Day.Date.AddHours(8)));
        // The steps are 07:00, 14:00 and 21:00. The next would be 28 hours after midnight, so the
        // day's end takes its place.
        Assert.Equal(Day.Date.AddDays(1), game.Shop.GetNextDailyRewardTime(Day.Date.AddHours(22)));
    }

    [Fact]
    public void ARefreshWithinTheDayKeepsTheFreeOfferTakenAndClearsThePricedOnes()
    {
        var game = Boot(Day, Saved(Record(Day)));
        var shop = game.Shop;
        // Enough for the 50 gold of offer 3, so it is marked as taken and not refused for lack of
        // gold.
        game.User.AddorSubResource(1, 100);
        shop.GetDailyReward(IndexOf(shop, 1), 1, false);
        shop.GetDailyReward(IndexOf(shop, 3), 3, false);
        Assert.True(shop.HaveDailyReward(1) && shop.HaveDailyReward(3));
        var published = 0;
        // Subscribed after both offers were taken, so the count covers the refresh alone.
        using var sub = shop.SubDailyRewardOnChangeed().Subscribe(_ => published++);

        // Noon is the boundary; the tick after it puts up new offers.
        game.Net.SetServerTime(Day.Date.AddHours(12).AddSeconds(1));
        // Runs just over one second, enough for the shop to notice the passed boundary once.
        game.Seconds(1.05);
        Assert.Equal(1, published);
        Assert.True(shop.HaveDailyReward(1));
        Assert.False(shop.HaveDailyReward(3));
        // The next boundary follows from the new time, 12:00 plus six hours.
        Assert.Equal(Day.Date.AddHours(18), shop.ShopData.nextDailyRewardUpdateTime);
        Assert.Equal(6, shop.ShopData.dailyRewardDatas.Count);

        // The next day everything, the advertisement offers included, starts again.
        shop.GetDailyReward(IndexOf(shop, 2), 2, false);
        // Crossing midnight, unlike crossing noon, also clears the mark on the free offer.
        game.Net.SetServerTime(Day.Date.AddDays(1).AddSeconds(1));
        game.Seconds(1.05);
        Assert.False(shop.HaveDailyReward(1));
        Assert.Equal((3, 0), (shop.ShopData.dailyGamADCount, shop.ShopData.dailyGamADCoolDown));
    }

    [Fact]
    public void ABoundaryPassedWhileAwayPutsUpNewOffersAtStart()
    {
        // A record of the day before has its boundary at noon of that day, long past when the game
        // boots.
        var record = Record(Day.AddDays(-1));
        // A single offer makes the rebuild visible, as the list must grow from one to six.
        record.dailyRewardDatas = [new() { configKey = 3, prices = [[1, 50]], rewards = [[4, 1]] }];
        // Both a free and a priced offer are marked as taken. The date has changed too, so both
        // marks must go and just the placeholder stays.
        record.dailyRewardEndIndexDic = new() { [-1] = 0, [1] = 1, [3] = 1 };
        var game = Boot(Day, Saved(record));
        var data = game.Shop.ShopData;
        Assert.Equal(6, data.dailyRewardDatas.Count);
        Assert.Equal(Day.Date.AddHours(12), data.nextDailyRewardUpdateTime);
        Assert.Equal(new Dictionary<int, int> { [-1] = 0 }, data.dailyRewardEndIndexDic);
    }

    [Fact]
    public void TheFreeOfferIsGrantedOnceADayAndCountsTheDailyOfferTask()
    {
        var game = Boot(Day, Saved(Record(Day)));
        var shop = game.Shop;
        // In the prepared record the offer with key k stands at position k - 1, so position 0 goes
        // with key 1.
        shop.GetDailyReward(0, 1, false);
        shop.GetDailyReward(0, 1, false);
        Assert.Equal(100, game.User.CurrentMoney);
        // The refused second call must not report either; a report reads as the check point type
        // followed by its two values.
        Assert.Equal(1, game.Data.TaskReports().Count(r => r == "11 1 0"));
    }

    [Fact]
    public void AdvertisementOffersAreLimitedByTheDailyCountAndTheCoolDown()
    {
        var game = Boot(Day, Saved(Record(Day)));
        var shop = game.Shop;
        shop.GetDailyReward(1, 2, true);
        Assert.Equal((2, 60), (shop.ShopData.dailyGamADCount, shop.ShopData.dailyGamADCoolDown));
        // Refused because 60 seconds still have to pass: the gems stay at 5 and the count at 2.
        shop.GetDailyReward(1, 2, true);
        Assert.Equal(5, game.User.CurrentGam);
        // Advertisement offers are not marked as taken; the count and the cool-down limit them,
        // which is why the same offer can be taken again.
        Assert.False(shop.HaveDailyReward(2));

        game.Seconds(60.05);
        Assert.True(shop.DailyADCanGet());
        shop.GetDailyReward(1, 2, true);
        game.Seconds(60.05);
        shop.GetDailyReward(1, 2, true);
        game.Seconds(60.05);
        // The cool-down has run out here, so the refusal comes from the count, which is down to 0
        // after three takings of 5 gems.
        Assert.False(shop.DailyADCanGet());
        shop.GetDailyReward(1, 2, true);
        Assert.Equal(15, game.User.CurrentGam);
        Assert.Equal(0, shop.ShopData.dailyGamADCount);
    }

    [Theory]
    [InlineData(3, 49, 0)]  // gold short
    [InlineData(4, 50, 4)]  // gold enough, gems short: the gold is not taken either
    public void AnOfferThatCannotBePaidShowsTheNoticeAndSpendsGrantsAndCountsNothing(int key, int gold, int gems)
    {
        var game = Boot(Day, Saved(Record(Day)));
        var shop = game.Shop;
        // Offer 3 costs 50 gold, and offer 4 costs 50 gold and 5 gems, so both rows are one unit
        // short.
        game.User.AddorSubResource(1, gold);
        game.User.AddorSubResource(2, gems);
        shop.GetDailyReward(IndexOf(shop, key), key, false);
        Assert.Contains("资源不足", game.Notices());
        // In the second row the gold alone would do, so an unchanged 50 shows that no price is
        // taken unless all of them can be paid.
        Assert.Equal((gold, gems, 0L), (game.User.CurrentMoney, game.User.CurrentGam, game.User.PlayerResource[4]));
        Assert.False(shop.HaveDailyReward(key));
        Assert.DoesNotContain("11 1 0", game.Data.TaskReports());
    }

    [Fact]
    public void APricedOfferPaysEveryPriceOncePerRefreshWindow()
    {
        var game = Boot(Day, Saved(Record(Day)));
        var shop = game.Shop;
        // Twice the price of offer 4, so the second call could be paid as well. Its refusal comes
        // from the mark on the offer and not from a lack of resources.
        game.User.AddorSubResource(1, 100);
        game.User.AddorSubResource(2, 10);
        shop.GetDailyReward(3, 4, false);
        shop.GetDailyReward(3, 4, false);
        Assert.Equal((50L, 5L, 2L), (game.User.CurrentMoney, game.User.CurrentGam, game.User.PlayerResource[4]));
        Assert.True(shop.HaveDailyReward(4));
    }

    // ---- chests ----

    [Fact]
    public void ATenChestDrawRollsTenTimesTheLastFromTheBaseRewardAndCountsTen()
    {
        var game = Boot(Day);
        // Ten draws cost 90 gems against 10 for a single one, so the balance ends at exactly 0.
        game.User.AddorSubResource(2, 90);
        game.Shop.OpenChest(1, false, true);
        // rewards and rewardAmounts run in parallel: position i of one belongs to position i of
        // the other. Nine draws give 25 gold each, 225 in all, and the last gives 40 experience.
        Assert.Equal(Enumerable.Repeat(1, 9).Append(3), game.Shop.rewards);
        Assert.Equal(Enumerable.Repeat(25, 9).Append(40), game.Shop.rewardAmounts);
        Assert.Equal((0L, 225L, 40L), (game.User.CurrentGam, game.User.CurrentMoney, game.User.CurrentExp));
        Assert.Contains("10 10 0", game.Data.TaskReports());
    }

    [Theory]
    [InlineData(true, 89)]
    [InlineData(false, 9)]
    public void AChestDrawWithTooFewGemsShowsTheNoticeAndGrantsAndCountsNothing(bool ten, int gems)
    {
        var game = Boot(Day);
        // Both rows are one gem below the price, 89 for 90 and 9 for 10.
        game.User.AddorSubResource(2, gems);
        game.Shop.OpenChest(1, false, ten);
        Assert.Contains("钻石不足", game.Notices());
        Assert.Equal((gems, 0L), (game.User.CurrentGam, game.User.CurrentMoney));
        Assert.Empty(game.Shop.rewards);
        // Matching the start of the report, space included, rules out a chest report of any
        // amount.
        Assert.DoesNotContain(game.Data.TaskReports(), r => r.StartsWith("10 ", StringComparison.Ordinal));
    }

    [Fact]
    public void ASingleDrawWithExactlyThePriceOpens()
    {
        var game = Boot(Day);
        // Together with the row of 9 gems above, this fixes the comparison: a balance equal to the
        // price is enough.
        game.User.AddorSubResource(2, 10);
        game.Shop.OpenChest(1, false, false);
        Assert.Equal((0L, 25L), (game.User.CurrentGam, game.User.CurrentMoney));
        Assert.Contains("10 1 0", game.Data.TaskReports());
    }

    [Fact]
    public void FreeOpeningsRunOutForTheDayAndWaitForTheirCoolDown()
    {
        var game = Boot(Day);
        var shop = game.Shop;
        shop.OpenChest(1, true);
        Assert.Equal((1, 60), (shop.ShopData.chestADCountDic[1], shop.ShopData.chestADCoolDownDic[1]));
        // One free opening is left, but the cool-down has just begun, so the gold must stay at 25.
        shop.OpenChest(1, true);
        Assert.Equal(25, game.User.CurrentMoney);
        game.Seconds(60.05);
        Assert.True(shop.ChestFreeCanOpen(1));
        shop.OpenChest(1, true);
        game.Seconds(60.05);
        // With the cool-down at 0, only the used-up count can explain why the chest no longer
        // opens for free.
        Assert.Equal(0, shop.ShopData.chestADCoolDownDic[1]);
        Assert.False(shop.ChestFreeCanOpen(1));
        shop.OpenChest(1, true);
        // Chest 2 has no free openings at all, so it refuses on the first try.
        shop.OpenChest(2, true);
        // Two of the five calls opened a chest, at 25 gold each.
        Assert.Equal(50, game.User.CurrentMoney);
        Assert.Equal(2, game.Data.TaskReports().Count(r => r == "10 1 0"));
    }

    [Fact]
    public void AnUnknownChestIsLoggedAndNothingHappens()
    {
        var game = Boot(Day);
        // Enough for ten draws, so a lack of gems cannot be what stops the opening.
        game.User.AddorSubResource(2, 90);
        game.Shop.OpenChest(9, false, true);
        Assert.Contains(game.Logs.Messages(LogLevel.Error), m => m == "打开宝箱错误 没有该配置ID: 9");
        Assert.Equal(90, game.User.CurrentGam);
    }

    // ---- gold, gifts and real-money products ----

    [Theory]
    [InlineData(20, 2000, 0)]
    [InlineData(19, 0, 19)]
    public void AGoldPackIsPaidInGemsWhenConfirmed(int gems, int expectedGold, int expectedGems)
    {
        var game = Boot(Day);
        game.User.AddorSubResource(2, gems);
        game.Shop.BuyGold(1);
        // Takes no pack number, so it depends on the BuyGold call before it. The pack costs 20
        // gems and gives 2000 gold; with 19 gems nothing changes hands.
        game.Shop.ConfirmBuyGold();
        Assert.Equal((expectedGold, expectedGems), (game.User.CurrentMoney, game.User.CurrentGam));
    }

    [Fact]
    public void AFreeGiftIsGrantedOnceAndRecorded()
    {
        var game = Boot(Day);
        game.Shop.GetGiftReward(1);
        // The repeated call must add nothing: one grant is 500 gold.
        game.Shop.GetGiftReward(1);
        Assert.Equal(500, game.User.CurrentMoney);
        Assert.True(game.User.HaveGiftReward(1));
    }

    [Fact]
    public void RealMoneyButtonsShowTheNoticeAndGrantOrRecordNothing()
    {
        var game = Boot(Day);
        // The whole record is compared as text, so a change to any saved field would show, not
        // just to the payment maps.
        var before = game.Shop.GetDataJson();
        game.Shop.BuyGam(1001);
        game.Shop.BuyGift(2001);
        game.Shop.BuyFirstGift(3001);
        Assert.Equal(3, game.Notices().Count(n => n == "功能未开放 敬请期待"));
        Assert.Equal(0, game.User.CurrentGam);
        Assert.Equal(before, game.Shop.GetDataJson());
        // The product keeps its doubled first purchase, since the attempt must not count as one.
        Assert.True(game.Shop.GamProductIsDouble(1001));
        Assert.False(game.Shop.HavePayID(2001));
    }

    [Fact]
    public void AGemProductsFirstPurchaseGrantsTwiceItsGems()
    {
        var game = Boot(Day);
        var published = false;
        using var sub = game.Shop.SubBuyGamSuccess().Subscribe(v => published = v);
        // BuyGamSuccess has no parameter and works on this field, so it has to be set first. The
        // product gives 60 gems, doubled to 120.
        game.Shop.currentPayID = 1001;
        game.Shop.BuyGamSuccess();
        Assert.Equal(120, game.User.CurrentGam);
        Assert.True(published);
    }
}
