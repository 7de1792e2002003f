/*
 * Checks the item services over a booted data game with small fixture tables: drop rolls,
 * level-ups, catalogue lookups and the errors a bad table raises at boot. Tests act through Items
 * and read the results back from User, from the log lines and from the task reports, all of which
 * belong to the one booted game. A drop that yields nothing has the id -1, while a failed lookup
 * gives an entry whose id is 0.
 */
using System.Numerics;
using Liyuan.Game.Data;
using Liyuan.Game.Items;
using Liyuan.Game.Tests.Data;

namespace Liyuan.Game.Tests.Items;

public sealed class ItemServicesTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the bad-table test disposes this game and boots another in its place.
    /// xUnit makes a new instance of the class for each test case, so balances, bag and logs start
    /// fresh.
    /// </summary>
    private DataGame game = DataGame.Boot();

    public void Dispose() => game.Dispose();

    private ItemServices Items => game.Items;

    private UserDataServices User => game.User;

    [Theory]
    [InlineData(0f, 1, 100)]
    [InlineData(49.999f, 1, 100)]
    [InlineData(50f, 21001, 1)]
    [InlineData(59.999f, 21001, 1)]
    [InlineData(60f, -1, 0)]
    [InlineData(100f, -1, 0)]
    public void DropRollsWalkTheWeightsInOrder(float roll, int id, int amount)
    {
        // The roll is compared with running sums of the weights, 50 and then 10, and each upper
        // bound is exclusive. So 49.999 gives id 1, 50 gives 21001, and 60 is past the sum and
        // gives -1.
        var drop = Items.RollDrop(30001, roll);
        Assert.Equal(id, drop.dropItemID);
        if (id > 0) Assert.Equal(amount, drop.amount);
        // RollDrop also stores its result, including the empty one, in LastDrop.
        Assert.Equal(drop, Items.LastDrop);
    }

    [Fact]
    public void AFullRowYieldsSomethingBelowItsSum()
    {
        // The weights of 30002 add up to 100, so no roll under 100 comes out empty; 100 itself is
        // already outside.
        Assert.Equal(3, Items.RollDrop(30002, 99.99f).dropItemID);
        Assert.Equal(-1, Items.RollDrop(30002, 100f).dropItemID);
    }

    [Fact]
    public void AMissingDropTableIsLoggedAndYieldsNothing()
    {
        // GetDrop only picks a result, while Drop also credits it. Both must get through a missing
        // table without throwing, and Drop must not report to the tasks.
        Assert.Equal(-1, Items.GetDrop(39999).dropItemID);
        Assert.Contains(game.Logs.Lines, l => l.Message == "掉落获取错误 掉落配置表中没有该ID: 39999");
        Assert.Equal(-1, Items.Drop(39999).dropItemID);
        Assert.Empty(game.TaskReports());
    }

    [Fact]
    public void SeededRollsHitBothOutcomesAndNothing()
    {
        var seen = new Dictionary<int, int>();
        for (var i = 0; i < 1000; i++)
        {
            // Weights of 50 and 10 out of 100 make about 500, 100 and 400 hits in 1000 rolls; the
            // ranges below leave room for a change of seed.
            var id = Items.GetDrop(30001).dropItemID;
            seen[id] = seen.GetValueOrDefault(id) + 1;
        }

        Assert.InRange(seen[1], 430, 570);
        Assert.InRange(seen[21001], 60, 140);
        Assert.InRange(seen[-1], 330, 470);
    }

    [Fact]
    public void DropWithoutPositionCreditsAtOnce()
    {
        var drop = Items.Drop(30003);
        // The three values are item id, amount and weight. The weight of 100 makes this drop
        // certain, so the exact balance can be checked.
        Assert.Equal(new DropConfig(1, 25, 100), drop);
        Assert.Equal(25, User.CurrentMoney);
    }

    [Fact]
    public void DropAtAPositionCreditsExperienceAtOnceAndLeavesGoldAsAPickUp()
    {
        Items.Drop(30002, new Vector3(3, 0, 4));
        Assert.Equal(40, User.CurrentExp);
        Items.Drop(30003, new Vector3(3, 0, 4));
        // Gold dropped at a position waits to be picked up, so the balance stays at 0. This data
        // game has no object pool manager, so the pick-up is skipped with a log line instead of
        // being spawned.
        Assert.Equal(0, User.CurrentMoney);
        Assert.Contains(game.Logs.Lines, l => l.Message.StartsWith("对象池管理器不存在 跳过掉落物: 1 25", StringComparison.Ordinal));
    }

    [Fact]
    public void LevelUpPaysTheCurrentRowAndStopsAtTheLastRow()
    {
        User.PlayerResource[1] = 1_000_000;
        User.PlayerResource[4] = 1_000;
        // The arguments are id, level and count. EquipItem then moves bag entry 0 into the worn
        // slot, which the true in EquipLevelUp addresses.
        User.AddItem(21001, 0, 1);
        User.EquipItem(0, false);
        // Twelve tries against nine possible steps: the last three meet the final row and must
        // neither charge nor report.
        for (var i = 0; i < 12; i++) Items.EquipLevelUp(0, true);
        Assert.Equal(9, User.EquipItemDatas[0].level);
        // Levels 0..8 cost 100 × (L + 1) gold and L chips each.
        Assert.Equal(1_000_000 - 4500, User.CurrentMoney);
        // The chips follow the level being left: 0 + 1 + ... + 8 = 36.
        Assert.Equal(1_000 - 36, User.PlayerResource[4]);
        // Nine reports of task type 7, one for each level gained, so the three refused tries leave
        // no trace.
        Assert.Equal(Enumerable.Repeat("7 1 0", 9), game.TaskReports().Where(r => r.StartsWith('7')));
    }

    [Fact]
    public void LevelUpOfABagEntryRaisesTheItemStreamWithoutResorting()
    {
        User.PlayerResource[1] = 500;
        User.AddItem(22003, 0, 1);
        User.AddItem(22001, 0, 1);
        var events = new List<bool>();
        // Subscribed after both items are added, so the list holds events of the level-up alone.
        using var sub = R3.ObservableSubscribeExtensions.Subscribe(User.SubItemDataOnChangeed(), events.Add);
        Items.EquipLevelUp(1, false);
        Assert.Equal(1, User.ItemDatas[1].level);
        // The entry must still be at index 1 after the level-up, because callers address bag
        // entries by index.
        Assert.Equal(22001, User.ItemDatas[1].id);
        Assert.Equal(450, User.CurrentMoney);
        Assert.Equal([true], events);
    }

    [Fact]
    public void LevelRowsAreKeptPerSlotKindWithPricesRefundsAndStats()
    {
        var weapon = Items.EquipLevelConfigDic[1];
        Assert.Equal(10, weapon.Count);
        Assert.Equal([[1L, 300L], [4L, 2L]], weapon[2].costs);
        // The refund of a level is the sum of what the levels below it cost: 100 + 200 gold and 0
        // + 1 chips for level 2.
        Assert.Equal([[1, 300], [4, 1]], weapon[2].returnRewards);
        // An empty cost list marks the last level, and level 0 has nothing to refund.
        Assert.Empty(weapon[9].costs);
        Assert.Empty(weapon[0].returnRewards);
        Assert.Equal(6f, weapon[2].propertyConfig.propertyDic[2]);
        Assert.Equal(0f, weapon[2].propertyConfig.propertyDic[1]);
        Assert.All(Enumerable.Range(1, 6), kind => Assert.True(Items.EquipLevelConfigDic.ContainsKey(kind)));
    }

    [Fact]
    public void LookupsOfMissingIdsAreLoggedAndEmpty()
    {
        // Lookups hand back an empty entry instead of null, so callers can read its fields; the
        // log line is the sign of the failure.
        Assert.Equal(0, Items.GetItemConfig(77).id);
        Assert.Equal(0, Items.GetEquipItemConfig(77).equipType);
        Assert.Equal(0, Items.GetSkinConfig(77).id);
        Assert.Empty(Items.GetSkinConfig(77).propertyConfig.propertyDic);
        // 21002 is known but merges into nothing in the fixture, which also reads as 0.
        Assert.Equal(0, Items.GetEquipCompositeProductionID(21002));
        Assert.Contains(game.Logs.Lines, l => l.Message == "获取道具配置失败 物品列表中不存在该ID: 77");
        Assert.Contains(game.Logs.Lines, l => l.Message == "获取装备配置失败 物品列表中不存在该ID: 77");
        Assert.Contains(game.Logs.Lines, l => l.Message == "获取皮肤配置错误 列表中不存在该ID: 77");
    }

    [Fact]
    public void CatalogueLookups()
    {
        Assert.Equal("破损手枪", Items.GetItemConfig(21001).name);
        Assert.Equal(21002, Items.GetEquipCompositeProductionID(21001));
        Assert.Equal(3f, Items.GetSkinConfig(50001).propertyConfig.propertyDic[7]);
        Assert.Equal(1, Items.GetEquipItemConfig(21002).equipType);
    }

    [Theory]
    [InlineData("EquipItemConfig", """[{"id":21001,"type":1,"attr":"[2,10];[2,3]"}]""", "配置表 EquipItemConfig 第 1 行 字段 attr: 属性重复 2")]
    [InlineData("DropConfig", """[{"id":30001,"dropReward":"[1,100]"}]""", "配置表 DropConfig 第 1 行 字段 dropReward: 第 1 项应为 [物品ID,数量,权重]")]
    [InlineData("DropConfig", """[{"id":30001,"dropReward":"[1,1.5,10]"}]""", "配置表 DropConfig 第 1 行 字段 dropReward: 数量不是整数 1.5")]
    [InlineData("WeaponLevelConfig", """[{"level":0,"consume":"[1];","attr":"","returnRewards":""}]""", "配置表 WeaponLevelConfig 第 1 行 字段 consume")]
    [InlineData("ItemConfig", """[{"id":1,"type":1},{"id":1,"type":2}]""", "配置表 ItemConfig 第 2 行 字段 id")]
    public void ABadCellStopsTheBootNamingTableRowAndField(string table, string text, string message)
    {
        // The default game is released first, because the field is about to be replaced. When Boot
        // throws, the field still holds the disposed game, so Dispose runs on it a second time
        // after the test.
        game.Dispose();
        var tables = DataGame.FixtureTables();
        tables[table] = text;
        var error = Assert.ThrowsAny<Exception>(() => game = DataGame.Boot(tables: tables));
        // Rows are counted from 1: in the duplicate id case the second entry is blamed, as row 2.
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void ARollAllocatesNothing()
    {
        // One roll before measuring keeps first-call allocations out of the count.
        Items.GetDrop(30001);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) Items.GetDrop(30001);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
