/*
 * Boots the game on the shipped config files instead of test tables and checks rules that tie the
 * tables together: ids that must exist elsewhere, ranges, growth from row to row and prices
 * against refunds. The last two tests build a new and a played profile from those tables, save,
 * boot again from the reopened store and compare. A failure in the table tests usually points at a
 * data row, and many messages name its id.
 */
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Items;
using Liyuan.Game.Tests.Support;

namespace Liyuan.Game.Tests.Data;

/// <summary>The shipped tables of the profile, the game state and the item catalogue, read with the real loaders.</summary>
public sealed class ShippedDataTablesTests : IDisposable
{
    /// <summary>
    /// The tables are read from the folder beside the test assembly, so the build has to copy them
    /// there.
    /// </summary>
    private static readonly string ConfigDirectory = Path.Combine(AppContext.BaseDirectory, "assets", "config");

    private readonly TempStore store = new();
    private DataGame game;

    public ShippedDataTablesTests()
    {
        game = DataGame.Boot(store.Store, configDirectory: ConfigDirectory);
    }

    public void Dispose()
    {
        game.Dispose();
        store.Dispose();
    }

    private ItemServices Items => game.Items;

    private GameServices Games => game.Games;

    private UserDataServices User => game.User;

    /// <summary>
    /// Indexed by slot kind, giving the resource that levels that slot besides gold: kind 1 uses 4
    /// and kind 6 uses 11. Kinds start at 1, so entry 0 is only filler.
    /// </summary>
    private static readonly int[] ChipOfSlot = [0, 4, 5, 6, 7, 10, 11];

    /// <summary>
    /// Look here first when several tests of this class fail, because a table that did not load
    /// also breaks the checks built on it.
    /// </summary>
    [Fact]
    public void EveryTableLoadsWithoutADataError()
    {
        Assert.Null(game.Launcher.bootError);
        Assert.Empty(game.Launcher.Configs.Errors);
    }

    [Fact]
    public void ResourcesHaveTheirFixedIds()
    {
        // Type 1 marks a resource, which the player holds as a balance, unlike the equipment and
        // skins of other types. Code and tables refer to these ids by number, so a row must not be
        // renumbered.
        int[] resources = [1, 2, 3, 8, 9, 4, 5, 6, 7, 10, 11];
        Assert.All(resources, id => Assert.Equal(1, Items.GetItemConfig(id).type));
        Assert.All(Items.itemConfigDic.Values, r => Assert.False(string.IsNullOrWhiteSpace(r.name), $"{r.id} has no name"));
        Assert.All(Items.itemConfigDic.Values, r => Assert.False(string.IsNullOrWhiteSpace(r.des), $"{r.id} has no description"));
        Assert.All(Items.itemConfigDic.Values, r => Assert.InRange(r.quality, 0, 10));
        Assert.All(Items.itemConfigDic.Values, r => Assert.False(string.IsNullOrWhiteSpace(r.icon), $"{r.id} has no icon"));
        Assert.All(Items.itemConfigDic.Values, r => Assert.True(ContainsChinese(r.name), $"{r.id} name is not Chinese"));
    }

    [Fact]
    public void EquipmentRowsMatchTheirItemRows()
    {
        foreach (var equip in Items.equipItemConfigDic.Values)
        {
            Assert.InRange(equip.id, 20000, 29999);
            Assert.InRange(equip.equipType, 1, 6);
            Assert.True(Items.itemConfigDic.TryGetValue(equip.id, out var item), $"{equip.id} has no ItemConfig row");
            Assert.NotEqual(1, item!.type);
        }

        // The opposite direction of the loop above: an item that is neither a resource nor a skin
        // must have an equipment row, or it would be a bag item without slot or stats.
        foreach (var item in Items.itemConfigDic.Values)
        {
            if (item.type == 1 || Items.skinConfigDic.ContainsKey(item.id)) continue;
            Assert.True(Items.equipItemConfigDic.ContainsKey(item.id), $"bag item {item.id} has no EquipItemConfig row");
        }

        Assert.Equal(1, Items.GetEquipItemConfig(21001).equipType);
    }

    [Fact]
    public void EverySlotKindHasSixItemsAcrossQualitiesAndEveryWeaponType()
    {
        for (var kind = 1; kind <= 6; kind++)
        {
            var qualities = Items.equipItemConfigDic.Values.Where(e => e.equipType == kind)
                .Select(e => Items.GetItemConfig(e.id).quality).ToList();
            // Counts items, not different qualities, so several items of one quality are fine. The
            // two checks below only demand that the lowest quality, 0, and the highest, 10, are
            // present.
            Assert.True(qualities.Count >= 6, $"slot kind {kind} has {qualities.Count} items");
            Assert.Contains(0, qualities);
            Assert.Contains(10, qualities);
        }

        // Stat 20 holds the weapon type plus one, so values 1, 2 and 3 give types 0, 1 and 2. That
        // leaves 0 to mean no weapon type, which the other slot kinds must carry.
        var weaponTypes = Items.equipItemConfigDic.Values.Where(e => e.equipType == 1)
            .Select(e => (int)e.propertyConfig.propertyDic[20] - 1).Distinct().Order();
        Assert.Equal([0, 1, 2], weaponTypes);
        Assert.All(Items.equipItemConfigDic.Values.Where(e => e.equipType != 1), e => Assert.Equal(0f, e.propertyConfig.propertyDic[20]));
    }

    [Fact]
    public void StatKeysOfEveryTableAreGlobalStatKeys()
    {
        var global = game.Launcher.GlobalPropertyConfigDic;
        // The label goes into the failure message, so a stat key missing from the global table can
        // be traced to its row.
        void Check(string where, PropertyConfig block) =>
            Assert.All(block.propertyDic.Keys, k => Assert.True(global.ContainsKey(k), $"{where} uses stat {k} unknown to GlobalPropertyConfig"));
        foreach (var e in Items.equipItemConfigDic.Values) Check($"EquipItemConfig {e.id}", e.propertyConfig);
        foreach (var s in Items.skinConfigDic.Values) Check($"SkinConfig {s.id}", s.propertyConfig);
        foreach (var (kind, rows) in Items.EquipLevelConfigDic)
        {
            foreach (var row in rows) Check($"{ItemServices.EquipLevelTableKeys[kind]} {row.level}", row.propertyConfig);
        }

        foreach (var row in User.levelConfigs) Check($"LevelConfig {row.level}", row.propertyConfig);
    }

    [Fact]
    public void MergeChainsClimbOneQualityWithinTheSlotAndTheTopQualityHasNone()
    {
        // Each entry maps an item to what it merges into. A step keeps the slot kind and weapon
        // type and adds exactly one quality, so a chain cannot loop.
        foreach (var (id, endId) in Items.compositeConfigDic)
        {
            var from = Items.GetEquipItemConfig(id);
            var to = Items.GetEquipItemConfig(endId);
            Assert.Equal(from.equipType, to.equipType);
            Assert.Equal(Items.GetItemConfig(id).quality + 1, Items.GetItemConfig(endId).quality);
            Assert.Equal(from.propertyConfig.propertyDic[20], to.propertyConfig.propertyDic[20]);
        }

        foreach (var equip in Items.equipItemConfigDic.Values)
        {
            // Exactly one of the two must be true: the item has quality 10, or it has a merge
            // entry. A missing merge at quality 9 fails just as an extra one at 10 does.
            var top = Items.GetItemConfig(equip.id).quality == 10;
            Assert.True(top != Items.compositeConfigDic.ContainsKey(equip.id), $"{equip.id}: quality 10 never merges, every other quality does");
        }
    }

    [Fact]
    public void SkinsStartWithTheDefaultAndDifferInStats()
    {
        Assert.Equal(50000, Items.skinConfigDic.Keys.First());
        Assert.True(Items.skinConfigDic.Count >= 4);
        // Turns each skin's stats into one text and compares the texts. Zero values are left out,
        // so two skins that differ only in listed zeros count as equal.
        var stats = Items.skinConfigDic.Values.Select(s => string.Join(";", s.propertyConfig.propertyDic.Where(p => p.Value != 0).Select(p => $"{p.Key}={p.Value}"))).ToList();
        Assert.Equal(stats.Count, stats.Distinct().Count());
        Assert.All(Items.skinConfigDic.Values, s =>
        {
            Assert.InRange(s.id, 50000, 50099);
            Assert.True(Items.itemConfigDic.TryGetValue(s.id, out var item) && item.type != 1, $"skin {s.id} needs a non-resource ItemConfig row");
            Assert.False(string.IsNullOrWhiteSpace(s.mod));
            Assert.True(ContainsChinese(s.name) && ContainsChinese(s.dec));
        });
    }

    [Fact]
    public void LevelTablesPriceGoldAndTheSlotsChipAndRefundWhatWasPaid()
    {
        for (var kind = 1; kind <= 6; kind++)
        {
            var rows = Items.EquipLevelConfigDic[kind];
            Assert.True(rows.Count >= 20, $"{ItemServices.EquipLevelTableKeys[kind]} has {rows.Count} rows");
            // Running total per resource of what the rows so far have cost. Each row's refund is
            // compared before its own cost is added, so row 0 must refund nothing, and if rows 0
            // and 1 cost 100 and 150 gold, row 2 must refund 250.
            var paid = new Dictionary<int, long>();
            for (var level = 0; level < rows.Count; level++)
            {
                var row = rows[level];
                Assert.Equal(level, row.level);
                // ToDictionary throws when a refund lists the same resource twice, so each
                // resource needs a single summed entry.
                var refund = row.returnRewards.ToDictionary(r => r[0], r => (long)r[1]);
                Assert.Equal(paid.Where(p => p.Value > 0).OrderBy(p => p.Key), refund.OrderBy(p => p.Key));
                // A row's costs are the price of leaving that level, so the last row has none.
                if (level == rows.Count - 1)
                {
                    Assert.Empty(row.costs);
                    break;
                }

                Assert.Contains(row.costs, c => c[0] == 1 && c[1] > 0);
                Assert.All(row.costs, c => Assert.True(c[0] == 1 || c[0] == ChipOfSlot[kind], $"slot kind {kind} level {level} costs resource {c[0]}"));
                // The first upgrade may cost gold alone; from level 1 on the slot's own chip is
                // required as well.
                if (level > 0) Assert.Contains(row.costs, c => c[0] == ChipOfSlot[kind] && c[1] > 0);
                foreach (var c in row.costs) paid[(int)c[0]] = paid.GetValueOrDefault((int)c[0]) + c[1];
            }
        }
    }

    [Fact]
    public void PlayerLevelsHaveGrowingThresholdsAndGrowingStats()
    {
        var rows = User.levelConfigs;
        Assert.InRange(rows.Count, 55, 70);
        for (var i = 0; i < rows.Count; i++)
        {
            Assert.Equal(i + 1, rows[i].level);
            if (i == 0) continue;
            Assert.True(rows[i].exp > rows[i - 1].exp, $"row {i} threshold does not grow");
            // Each step must be at least as large as the one before, with 0 taken as the threshold
            // before the first row. Thresholds 100, 250, 400 pass with steps 100, 150, 150, while
            // 100, 250, 390 fail because 140 is below 150.
            Assert.True(rows[i].exp - rows[i - 1].exp >= rows[i - 1].exp - (i > 1 ? rows[i - 2].exp : 0), $"row {i} step shrinks");
            foreach (var key in new[] { 1, 2, 3 }) Assert.True(rows[i].propertyConfig.propertyDic[key] > rows[i - 1].propertyConfig.propertyDic[key]);
        }
    }

    [Fact]
    public void DropTablesNameHeldThingsWithPositiveWeights()
    {
        Assert.NotEmpty(Items.dropConfigDic);
        foreach (var table in Items.dropConfigDic.Values)
        {
            Assert.InRange(table.id, 30000, 39999);
            Assert.NotEmpty(table.dropConfigs);
            Assert.All(table.dropConfigs, d =>
            {
                Assert.True(Items.itemConfigDic.ContainsKey(d.dropItemID), $"drop {table.id} names unknown id {d.dropItemID}");
                Assert.True(d.amount > 0 && d.weights > 0, $"drop {table.id} has an empty outcome");
            });
            // Bounds the sum of a table's weights; it may stay below 100 but not exceed it.
            Assert.InRange(table.dropConfigs.Sum(d => d.weights), 1f, 100f);
        }
    }

    [Fact]
    public void AdTablesCoverEveryLevelAndPayHeldThings()
    {
        // The main ad reward is drawn from the row of the player's level, so a level without a row
        // would have nothing to draw.
        foreach (var level in User.levelConfigs)
        {
            Assert.True(Games.mainADSConfigDic.TryGetValue(level.level, out var rewards), $"MainADSConfig has no row for level {level.level}");
            Assert.NotEmpty(rewards!);
        }

        var gifts = Games.watchADSGiftConfigDic;
        // Gifts are claimed one after another by id, so the ids must run from 1 without a gap.
        Assert.Equal(Enumerable.Range(1, gifts.Count), gifts.Keys.Order());
        foreach (var rewards in Games.mainADSConfigDic.Values.Concat(gifts.Values))
        {
            Assert.All(rewards, r => Assert.True(Items.itemConfigDic.ContainsKey(r[0]) && r[1] > 0, $"reward [{r[0]},{r[1]}]"));
        }
    }

    [Fact]
    public void FunctionRowsAreTheNineEntrancesWithValidConditions()
    {
        var rows = Games.functionUnlockConfigs;
        Assert.Equal(["背包", "商店", "功能栏", "签到", "挑战", "广告礼包", "传送", "地图", "更多设置"], rows.Select(r => r.name));
        Assert.All(rows, r => Assert.InRange(r.type, 1, 3));
        Assert.Equal(1, rows[0].type);
        Assert.Equal(1, rows[0].open);
        // An entrance of type 3 opens when its enemy has been killed. If no area places that
        // enemy, the entrance could never open, so each such id is looked up among the monsters of
        // every area.
        var area = game.Launcher.Require<Liyuan.Game.World.AreaServices>();
        var placed = area.areaConfigs.SelectMany(a => a.monsterid).ToHashSet();
        Assert.All(rows.Where(r => r.type == 3), r => Assert.True(placed.Contains(r.open), $"{r.name} waits for enemy {r.open}, placed in no area"));
    }

    [Fact]
    public void EverySoundTheCodePlaysHasAClip()
    {
        // A fixed list of ids: it does not follow the code by itself, so a newly played sound has
        // to be added here.
        foreach (var id in new[] { 2, 3, 5, 6, 8, 9 })
        {
            Assert.False(string.IsNullOrWhiteSpace(Games.GetAudioClipName(id)), $"sound {id}");
        }

        // No two ids may share a clip name.
        Assert.Equal(Games.audioConfigDic.Count, Games.audioConfigDic.Values.Select(a => a.name).Distinct().Count());
    }

    [Fact]
    public void ANewProfileFromTheShippedTablesSurvivesTheDeviceStoreUnchanged()
    {
        Assert.True(User.IsNewPlayer);
        Assert.Equal(Items.itemConfigDic.Values.Where(i => i.type == 1).Select(i => i.id), User.PlayerResource.Keys);
        Assert.Equal(1, User.SkinDic[50000]);
        Assert.Equal(50000, User.CurrentApplySkin);
        Assert.Equal([1, 2, 3, 4, 5, 6], User.EquipItemDatas.Select(s => s.type));
        Assert.Equal(1, User.CurrentLevel);
        User.SaveUserData();
        Games.SaveGameData();
        // A detached copy taken through JSON, because the live data belongs to the game that is
        // disposed next.
        var user = DataModuleJson.Deserialize<UserData>(User.GetDataJson());
        var gameText = Games.GetDataJson();

        game.Dispose();
        game = DataGame.Boot(store.Reopen(), configDirectory: ConfigDirectory);
        Assert.False(User.IsNewPlayer);
        // The flag is true only on the boot that creates the profile. The saved copy still says
        // true, so it is adjusted before the comparison.
        user.isNewPlayer = false;
        RecordAssert.Equal(user, User.UserData);
        Assert.Equal(gameText, Games.GetDataJson());
    }

    [Fact]
    public void APlayedProfileSurvivesTheDeviceStoreUnchanged()
    {
        // Touches many parts of the profile before saving: gold, resource 3, two copies of a bag
        // item, an equipped and upgraded weapon, a second skin and a kill. The upgrade costs 100
        // gold, which is why 4900 of the 5000 remain after the reload.
        User.AddorSubResource(1, 5000);
        User.AddorSubResource(3, 100);
        User.AddorSubResource(21001, 2);
        User.EquipItem(0, false);
        Items.EquipLevelUp(0, true);
        User.AddorSubResource(50002, 1);
        User.ApplySkin(50002);
        User.IsFirstBloodEnemys(10001);
        User.SaveUserData();
        var before = User.GetDataJson();
        game.Dispose();
        game = DataGame.Boot(store.Reopen(), configDirectory: ConfigDirectory);
        // Only the new player flag may change. The replacement matches the exact JSON text, so a
        // different spacing in the serializer's output would make this comparison fail.
        Assert.Equal(before.Replace("\"isNewPlayer\":true", "\"isNewPlayer\":false"), User.GetDataJson());
        Assert.Equal(4900, User.CurrentMoney);
        Assert.Equal(1, User.EquipItemDatas[0].level);
    }

    private static bool ContainsChinese(string text)
    {
        foreach (var c in text)
        {
            // The range is the Unicode block of CJK Unified Ideographs. One such character is
            // enough, so mixed text passes, while text with only Chinese punctuation does not.
            if (c >= 0x4E00 && c <= 0x9FFF) return true;
        }

        return false;
    }
}
