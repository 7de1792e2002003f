/*
 * Checks the pet lottery: prices, weighted choice, refusal when a draw cannot be paid, uploads,
 * and the hourly cycle. Each test boots its own PetGame, sets resources with Hold and calls the
 * pet service directly. A pool's state is a list of three offered ids plus a list of the positions
 * still open; a draw removes a position but leaves the ids where they are, and a refill replaces
 * both. Uploads and their replies need a few frames, so tests step the game before counting them.
 */
using System.Globalization;
using Liyuan.Game.Data;
using Liyuan.Game.Pets;
using Liyuan.Game.Tests.Support;

namespace Liyuan.Game.Tests.Pets;

public class PetLotteryTests
{
    [Fact]
    public void ThreeDrawsPayTheClimbingPricesWinDifferentOffersAndTheThirdRefillsTheCycle()
    {
        using var g = PetGame.Boot();
        var pets = g.Pets;
        g.Hold(1, 1000);
        g.Hold(2, 100);
        // Copied, because the third draw refills the pool and the original offers are still needed
        // for the comparison at the end.
        var offered = new List<int>(pets.PetData.poolLotteryIDDic[1]);
        Assert.Equal(3, offered.Count);
        Assert.Equal(3, offered.Distinct().Count());
        var won = new List<int>();
        var spent = new List<(long gold, long gems)>();
        for (var draw = 0; draw < 3; draw++)
        {
            var (gold, gems) = (g.User.CurrentMoney, g.User.CurrentGam);
            // Prices use resources 1 and 2 and prizes are items 12 to 14, so the two changes can
            // be measured separately.
            var held = HeldPrizes(g);
            Assert.True(pets.LotterReward(out var index, out var result));
            Assert.Equal(offered[index], result.id);
            won.Add(result.id);
            // The prize is paid out on top of the price.
            var after = HeldPrizes(g);
            // realReward holds the item id first and the amount second: [12,10] must raise item 12
            // by exactly 10.
            Assert.Equal(held[result.realReward[0]] + result.realReward[1], after[result.realReward[0]]);
            spent.Add((gold - g.User.CurrentMoney, gems - g.User.CurrentGam));
            // After the third draw the cycle has already been refilled, so its intermediate state
            // can be checked for the first two draws alone.
            if (draw < 2)
            {
                Assert.Equal(draw + 1, pets.PetData.currentLotteryCount);
                Assert.DoesNotContain(index, pets.PetData.poolLotteryIndexs[1]);
                Assert.Contains(result.id, pets.PetData.alreadyLotteryIDDic[1]);
            }
        }

        Assert.Equal([(100L, 0L), (0L, 10L), (0L, 30L)], spent);
        Assert.Equal(offered.OrderBy(i => i), won.OrderBy(i => i));
        // The third draw started a fresh cycle at once.
        Assert.Equal(0, pets.PetData.currentLotteryCount);
        Assert.Empty(pets.PetData.alreadyLotteryIDDic[1]);
        Assert.Equal([0, 1, 2], pets.PetData.poolLotteryIndexs[1]);
        Assert.Equal(3, pets.PetData.poolLotteryIDDic[1].Distinct().Count());
        Assert.Equal(100L, g.User.CurrentGam + 40);
    }

    /// <summary>
    /// Takes a snapshot of the amounts, so a draw made later does not alter it.
    /// </summary>
    private static Dictionary<int, long> HeldPrizes(PetGame g) => new()
    {
        [12] = g.User.PlayerResource[12], [13] = g.User.PlayerResource[13], [14] = g.User.PlayerResource[14],
    };

    [Fact]
    public void EveryDrawWinsARemainingOfferInProportionToItsWeight()
    {
        // The fixed seed makes the frequencies below the same on every run, so the ranges cannot
        // fail by chance.
        using var g = PetGame.Boot(seed: 11);
        var pets = g.Pets;
        pets.ResetPetLotteryConfigForPool(2);
        var wins = new Dictionary<int, int> { [11] = 0, [12] = 0, [13] = 0 };
        var second = new Dictionary<int, int> { [11] = 0, [12] = 0, [13] = 0 };
        const int Trials = 4000;
        for (var i = 0; i < Trials; i++)
        {
            // A fresh cycle per trial puts all three offers back, so each first draw is made
            // against the full weight of 4.
            pets.ResetPetLotteryConfigForPool(2);
            Assert.True(pets.LotterReward(out _, out var first));
            wins[first.id]++;
            Assert.True(pets.LotterReward(out var index, out var next));
            Assert.NotEqual(first.id, next.id);
            // The index refers to the full offer list even after one offer is gone; it is not a
            // position among those left.
            Assert.Equal(pets.PetData.poolLotteryIDDic[2][index], next.id);
            second[next.id]++;
        }

        // Weights 1, 1 and 2: the heavy prize wins half of the first draws.
        Assert.InRange(wins[13] / (double)Trials, 0.47, 0.53);
        // One part in four is 0.25, about 1000 of 4000 draws. The margin of 0.03 is roughly four
        // standard deviations.
        Assert.InRange(wins[11] / (double)Trials, 0.22, 0.28);
        Assert.InRange(wins[12] / (double)Trials, 0.22, 0.28);
        // Second draws: P(13) = P(first is 11)·2/3 + P(first is 12)·2/3 = 1/3.
        Assert.InRange(second[13] / (double)Trials, 0.30, 0.37);
    }

    /// <summary>
    /// The chosen offer is the first whose running sum reaches the value. Weights 1, 1 and 2 give
    /// the sums 1, 2 and 4, so a value of exactly 1 still picks position 0 and 1.0001 picks
    /// position 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 0)]
    [InlineData(1.0001f, 1)]
    [InlineData(2f, 1)]
    [InlineData(2.0001f, 2)]
    [InlineData(4f, 2)]
    // A value past the sum (rounding) wins the last offer left, never an empty slot.
    [InlineData(4.5f, 2)]
    public void TheRunningSumOfTheRemainingWeightsPicksTheOffer(float value, int expected)
    {
        using var g = PetGame.Boot();
        var data = g.Pets.PetData;
        // Boot fills the pool in a random order; writing the lists by hand ties each position to a
        // known weight.
        data.poolLotteryIDDic[2] = [11, 12, 13];
        data.poolLotteryIndexs[2] = [0, 1, 2];
        Assert.Equal(expected, g.Pets.FindLotteryIndex(2, value));
    }

    [Fact]
    public void ADrawnOfferIsSkippedByTheRunningSum()
    {
        using var g = PetGame.Boot();
        var data = g.Pets.PetData;
        data.poolLotteryIDDic[2] = [11, 12, 13];
        data.poolLotteryIndexs[2] = [1, 2];
        // With position 0 drawn, the remaining sums are 1 and 3: 0.5 falls to position 1 and 1.5
        // to position 2. The result is the position in the offer list, not in the shortened list
        // of open ones.
        Assert.Equal(1, g.Pets.FindLotteryIndex(2, 0.5f));
        Assert.Equal(2, g.Pets.FindLotteryIndex(2, 1.5f));
    }

    /// <summary>
    /// In both rows the currency asked for is one short while the other is plentiful: 99 of 100
    /// gold for the first draw, then 9 of 10 gems for the second. A refused draw must not fall back
    /// on the other currency.
    /// </summary>
    [Theory]
    [InlineData(0, 99L, 100L)]
    [InlineData(1, 1000L, 9L)]
    public void ADrawThatCannotBePaidChangesNothing(int drawsBefore, long gold, long gems)
    {
        using var g = PetGame.Boot();
        var pets = g.Pets;
        // Enough to pay the draws made beforehand; the amounts under test are set afterwards.
        g.Hold(1, 100);
        g.Hold(2, 10);
        for (var i = 0; i < drawsBefore; i++) Assert.True(pets.LotterReward(out _));
        // Uploads of one module go one at a time; let those of the paid draws finish first.
        g.Game.Frames(2);
        g.Hold(1, gold);
        g.Hold(2, gems);
        var before = pets.GetDataJson();
        var user = g.User.GetDataJson();
        var uploads = g.Http.Uploads("pet").Count;
        Assert.False(pets.LotterReward(out _, out _));
        Assert.Equal(before, pets.GetDataJson());
        Assert.Equal(user, g.User.GetDataJson());
        // Gives a wrongly started upload time to be posted before the count is compared.
        g.Game.Frames(2);
        Assert.Equal(uploads, g.Http.Uploads("pet").Count);
    }

    [Fact]
    public void ADrawAndANewCycleAreUploadedAtOnce()
    {
        using var store = new TempStore();
        using var g = PetGame.Boot(store.Store);
        var pets = g.Pets;
        g.Game.Frames(2);
        // The expired cycle of a new player was refilled and sent during the start.
        var atStart = g.Http.Uploads("pet");
        Assert.Single(atStart);
        Assert.Equal(pets.GetDataJson(), atStart[0]);
        g.Hold(1, 100);
        Assert.True(pets.LotterReward(out _));
        g.Game.Frames(2);
        Assert.Equal(pets.GetDataJson(), g.Http.Uploads("pet")[^1]);
        Assert.Equal(pets.GetDataJson(), store.Store.GetString(PetServices.PetDataKey));
        pets.ResetPetLotteryConfigForPool(1);
        g.Game.Frames(2);
        // One upload each for the refill at start, the draw and the reset.
        Assert.Equal(3, g.Http.Uploads("pet").Count);
        Assert.Equal(pets.GetDataJson(), g.Net.allNetDataJsonDic[DataModuleType.pet]);
    }

    /// <summary>
    /// The expiry is strictly later than now: at exactly 15:00:00 it is 16:00, not 15:00. The 23:30
    /// row also crosses into the next day.
    /// </summary>
    [Theory]
    [InlineData("2024-06-10T14:20:00", "2024-06-10T15:00:00")]
    [InlineData("2024-06-10T14:59:59", "2024-06-10T15:00:00")]
    [InlineData("2024-06-10T15:00:00", "2024-06-10T16:00:00")]
    [InlineData("2024-06-10T23:30:00", "2024-06-11T00:00:00")]
    [InlineData("2024-06-10T00:00:00", "2024-06-10T01:00:00")]
    public void AnExpiredCycleRunsToTheNextFullHourOfServerTime(string now, string expiry)
    {
        using var g = PetGame.Boot(serverTime: DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(DateTime.Parse(expiry, System.Globalization.CultureInfo.InvariantCulture), g.Pets.PetData.petLotteryUpdateTime);
        // Two members share this name: the one in PetData is the moment of expiry, the one on the
        // service is the whole seconds left, for example 1 at 14:59:59 and 2400 at 14:20:00.
        Assert.Equal((int)(DateTime.Parse(expiry, CultureInfo.InvariantCulture) - DateTime.Parse(now, CultureInfo.InvariantCulture)).TotalSeconds, g.Pets.petLotteryUpdateTime);
    }

    /// <summary>
    /// Three games run one after another on the same store, so what the second and third find is
    /// what the one before them saved.
    /// </summary>
    [Fact]
    public void TheCycleChangesOnTheServerClockOnlyAndSurvivesARestartWithinTheHour()
    {
        using var store = new TempStore();
        var start = new DateTime(2024, 6, 10, 14, 20, 0);
        List<int> offers;
        using (var g = PetGame.Boot(store.Store, start))
        {
            g.Hold(1, 100);
            Assert.True(g.Pets.LotterReward(out _));
            offers = new List<int>(g.Pets.PetData.poolLotteryIDDic[1]);
            // Two hours of play with the server clock held: no refresh (the device's time is not the lottery's).
            g.Game.Seconds(2 * 3600, dt: 1f);
            Assert.Equal(1, g.Pets.PetData.currentLotteryCount);
            Assert.Equal(offers, g.Pets.PetData.poolLotteryIDDic[1]);
            // Still the full span from 14:20 to 15:00, since the countdown follows the held server
            // clock and not the time played.
            Assert.Equal(2400, g.Pets.petLotteryUpdateTime);
            g.Game.Frames(2);
        }

        // Back at 14:50 the same cycle goes on, with its one draw.
        using (var g = PetGame.Boot(store.Store, start.AddMinutes(30)))
        {
            Assert.Equal(1, g.Pets.PetData.currentLotteryCount);
            Assert.Equal(offers, g.Pets.PetData.poolLotteryIDDic[1]);
            Assert.Equal(new DateTime(2024, 6, 10, 15, 0, 0), g.Pets.PetData.petLotteryUpdateTime);
            Assert.Equal(600, g.Pets.petLotteryUpdateTime);
            // The server clock passes the hour while the game runs: the one-second tick refills the cycle.
            g.Net.SetServerTime(new DateTime(2024, 6, 10, 15, 0, 1));
            // 1.1 seconds in steps of 0.1 is enough for the one-second tick to fire once.
            g.Game.Seconds(1.1, dt: 0.1f);
            Assert.Equal(0, g.Pets.PetData.currentLotteryCount);
            Assert.Equal(new DateTime(2024, 6, 10, 16, 0, 0), g.Pets.PetData.petLotteryUpdateTime);
            Assert.Equal([0, 1, 2], g.Pets.PetData.poolLotteryIndexs[1]);
            // One draw is made in the new cycle so that the saved count is 1; the 0 found after
            // the next start then proves a refill.
            g.Hold(1, 100);
            Assert.True(g.Pets.LotterReward(out _));
            g.Game.Frames(2);
        }

        // Away for more than an hour: a new cycle, expiring at the next full hour after the server time.
        using (var g = PetGame.Boot(store.Store, new DateTime(2024, 6, 10, 18, 10, 0)))
        {
            Assert.Equal(0, g.Pets.PetData.currentLotteryCount);
            // The stored expiry was 16:00. The new one is counted from the current 18:10, not by
            // adding an hour to the old value, which would give 17:00.
            Assert.Equal(new DateTime(2024, 6, 10, 19, 0, 0), g.Pets.PetData.petLotteryUpdateTime);
        }
    }
}
