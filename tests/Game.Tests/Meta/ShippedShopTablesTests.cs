/*
 * Checks the shop's JSON tables under assets/config, beside the test binaries, for dangling ids
 * and for the numbering, pricing and ranges that the shop is meant to have. Passing that directory
 * to ShopGame.Boot makes it skip its fixture tables, so ShopServices holds the real rows, and each
 * test walks the collections it exposes. xUnit creates a new instance, and with it a new game, for
 * each test, and Dispose tears that game down.
 */
using Liyuan.Game.Meta;

namespace Liyuan.Game.Tests.Meta;

/// <summary>The eight shipped shop tables, read by the service's own loaders, against the item and drop tables.</summary>
public sealed class ShippedShopTablesTests : IDisposable
{
    private static readonly string ConfigDirectory = Path.Combine(AppContext.BaseDirectory, "assets", "config");

    private readonly ShopGame game = ShopGame.Boot(new DateTime(2024, 6, 10, 10, 0, 0), configDirectory: ConfigDirectory);

    public void Dispose() => game.Dispose();

    private ShopServices Shop => game.Shop;

    /// <summary>
    /// Each entry is an [id, count] pair, and an empty list passes. The label goes into the failure
    /// message so that the faulty row can be found.
    /// </summary>
    private void AssertHeld(string what, IEnumerable<int[]> entries)
    {
        Assert.All(entries, e =>
        {
            Assert.True(game.Data.Items.itemConfigDic.ContainsKey(e[0]), $"{what} names unknown id {e[0]}");
            Assert.True(e[1] > 0, $"{what} has an empty entry for {e[0]}");
        });
    }

    [Fact]
    public void EveryShopTableLoadsAndNamesOnlyKnownThings()
    {
        // Comes first because Assert.All accepts an empty collection: the checks below could not
        // tell a table that failed to load from a good one.
        Assert.Empty(game.Data.Launcher.Configs.Errors);
        Assert.All(Shop.ShopGiftConfigs, g => AssertHeld($"gift {g.id}", g.rewards));
        Assert.All(Shop.ShopBuyGiftConfigs, g => AssertHeld($"paid gift {g.rechargeId}", g.realReward));
        Assert.All(Shop.ShopGoldConfigs, g =>
        {
            AssertHeld($"gold {g.id} price", g.realPirce);
            AssertHeld($"gold {g.id}", g.realReward);
        });
        Assert.All(Shop.FirestGiftConfigDic.Values, g => AssertHeld($"first gift {g.rechargeId}", g.realRewards));
        Assert.True(Shop.FirestGiftConfigDic.ContainsKey(ShopServices.FirstGiftId));
        Assert.All(Shop.ShopBuyGamConfigs, g => Assert.True(g.money > 0 && g.rmb > 0));
        // Paid gifts that need another product name one that exists.
        var products = Shop.ShopBuyGiftConfigs.Select(g => g.rechargeId).ToHashSet();
        Assert.All(Shop.ShopBuyGiftConfigs.Where(g => g.needId > 0), g => Assert.Contains(g.needId, products));
    }

    [Fact]
    public void ChestsAreNumberedFromOneAndDrawFromShopDropTablesInGems()
    {
        Assert.Equal(Enumerable.Range(1, Shop.ShopChestIds.Count), Shop.ShopChestIds);
        foreach (var id in Shop.ShopChestIds)
        {
            var chest = Shop.GetShopChestConfig(id)!;
            Assert.Equal([2], chest.tenPrice.Keys);
            Assert.True(chest.tenPrice[2] > chest.onePrice[2], $"chest {id}: ten draws cost more than one");
            foreach (var drop in new[] { chest.reward, chest.baseReward })
            {
                // Both bounds are inclusive. The fixture's drop 30003, for example, would be
                // rejected here.
                Assert.InRange(drop, 34000, 34999);
                Assert.True(game.Data.Items.dropConfigDic.ContainsKey(drop), $"chest {id}: no drop table {drop}");
            }
        }
    }

    [Fact]
    public void DailyOffersAreNumberedWithoutGapsFreeThenAdvertisementThenPriced()
    {
        var offers = Shop.ShopDailyRewardConfigDic;
        // Keys are sorted first, so row order in the table does not matter, but a gap does: 1, 2,
        // 4 is compared with 1, 2, 3 and fails.
        Assert.Equal(Enumerable.Range(1, offers.Count), offers.Keys.Order());
        // Offers 1 and 2 are the free and the advertisement one, so seven rows leave at least five
        // others.
        Assert.True(offers.Count >= 7, "too few priced offers to rotate");
        Assert.Equal((ShopServices.DailyFreeType, ShopServices.DailyADType), (offers[1].type, offers[2].type));
        foreach (var offer in offers.Values)
        {
            AssertHeld($"offer {offer.id}", offer.rewards);
            AssertHeld($"offer {offer.id} price", offer.prices);
            // Compares two booleans, so it fails both for a free or advertisement offer with a
            // price and for another type without one.
            Assert.Equal(offer.type is 1 or 2, offer.prices.Count == 0);
        }
    }

    [Fact]
    public void EveryDayOfTheCheckInCycleHasANormalAndADeluxeReward()
    {
        Assert.Equal(Enumerable.Range(1, 7), Shop.DailyCheckInConfigDic.Keys.Order());
        foreach (var day in Shop.DailyCheckInConfigDic.Values)
        {
            AssertHeld($"check-in {day.id}", day.rewardDic.Select(p => new[] { p.Key, p.Value }));
            AssertHeld($"deluxe check-in {day.id}", day.moreRewardDic.Select(p => new[] { p.Key, p.Value }));
        }
    }

    [Fact]
    public void BoostGiftsNeedALevelOrAMonsterThatExists()
    {
        // Takes the ids from the running EnemyServices if the boot included it, and otherwise
        // parses EnemyConfig.json directly.
        var monsters = game.Data.Launcher.TryGetService<Liyuan.Game.Combat.EnemyServices>(out var enemies)
            ? enemies.enemyConfigDic.Keys.ToHashSet()
            : Liyuan.Game.Framework.ConfigLoader.ParseList<Liyuan.Game.Combat.EnemyConfigJson>("EnemyConfig",
                File.ReadAllText(Path.Combine(ConfigDirectory, "EnemyConfig.json"))).Select(e => e.id).ToHashSet();
        Assert.All(Shop.ShopGiftConfigs, g =>
        {
            // The meaning of need depends on the type: for type 1 it is a player level, bounded by
            // the number of level rows, and for other types a monster id.
            if (g.type == 1) Assert.InRange(g.need, 1, game.User.levelConfigs.Count);
            else Assert.Contains(g.need, monsters);
        });
    }
}
