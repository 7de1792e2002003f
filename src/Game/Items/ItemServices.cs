using System.Globalization;
using System.Numerics;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Liyuan.Game.Items;

/// <summary>
/// The catalogue of everything the player can hold: items and resources, skins, equipment with its stats, the six
/// equipment level tables, the merge mapping and the drop tables. Rolls drops and performs the equipment level-up
/// step; what the player owns lives in <see cref="UserDataServices"/> and is changed only through it.
/// </summary>
public sealed class ItemServices : ServiceBase
{
    /// <summary>Asset keys of the six equipment level tables, indexed by slot kind (entry 0 unused).</summary>
    public static readonly string[] EquipLevelTableKeys =
    [
        "", "WeaponLevelConfig", "ClothesLevelConfig", "ShoeLevelConfig", "HelmetLevelConfig", "RingLevelConfig",
        "NecklaceLevelConfig",
    ];

    /// <summary>Number of tables loaded in <see cref="Init"/>.</summary>
    public const int TableCount = 11;

    /// <summary>Item and resource rows by id.</summary>
    public Dictionary<int, ItemConfig> itemConfigDic = new();

    /// <summary>Skin rows by id, in table order.</summary>
    public Dictionary<int, SkinConfig> skinConfigDic = new();

    /// <summary>Equipment rows by id.</summary>
    public Dictionary<int, EquipItemConfig> equipItemConfigDic = new();

    /// <summary>Drop tables by id.</summary>
    public Dictionary<int, ItemDropConfig> dropConfigDic = new();

    /// <summary>Merge results: equipment id → the equipment produced.</summary>
    public Dictionary<int, int> compositeConfigDic = new();

    /// <summary>Slot kind (1 to 6) → its level list; row L describes level L. Built at start.</summary>
    public Dictionary<int, List<EquipLevelConfig>> equipLevelConfigDic = new();

    private readonly List<EquipLevelConfig>[] levelTables = new List<EquipLevelConfig>[7];
    private readonly Random random;
    private GameLanuncher launcher = null!;
    private ILogger logger = NullLogger.Instance;
    private UserDataServices userDataServices = null!;
    private DropConfig lastDrop;

    /// <summary>Creates the service; <paramref name="random"/> draws the drop rolls (a seeded one makes them repeatable).</summary>
    public ItemServices(Random? random = null)
    {
        this.random = random ?? new Random();
    }

    /// <summary>The level lists by slot kind.</summary>
    public Dictionary<int, List<EquipLevelConfig>> EquipLevelConfigDic => equipLevelConfigDic;

    /// <summary>The result of the last drop roll.</summary>
    public DropConfig LastDrop => lastDrop;

    /// <inheritdoc/>
    public override void Init()
    {
        launcher = GameLanuncher.Ins;
        logger = launcher.Context.CreateLogger(nameof(ItemServices));
        asyncLoadDone = false;
        maxLoadedCount = TableCount;
        var configs = launcher.Configs;
        configs.LoadConfigDic<DropJson, ItemDropConfig>("DropConfig", ConvertDrop, static r => r.id, dic =>
        {
            dropConfigDic = dic;
            CheckAsyncLoadDone();
        });
        configs.LoadConfigDic<ItemConfig>("ItemConfig", static r => r.id, dic =>
        {
            itemConfigDic = dic;
            CheckAsyncLoadDone();
        });
        configs.LoadConfigDic<SkinConfig, SkinConfig>("SkinConfig", ConvertSkin, static r => r.id, dic =>
        {
            skinConfigDic = dic;
            CheckAsyncLoadDone();
        });
        configs.LoadConfigDic<EquipItemConfigJson, EquipItemConfig>("EquipItemConfig", ConvertEquip, static r => r.id, dic =>
        {
            equipItemConfigDic = dic;
            CheckAsyncLoadDone();
        });
        configs.LoadConfigDic<EquipCompositeConfig>("CompositeConfig", static r => r.id, dic =>
        {
            compositeConfigDic = new Dictionary<int, int>(dic.Count);
            foreach (var row in dic.Values) compositeConfigDic.Add(row.id, row.endId);
            CheckAsyncLoadDone();
        });
        for (var kind = 1; kind < EquipLevelTableKeys.Length; kind++)
        {
            var slotKind = kind;
            configs.LoadConfig<EquipLevelConfigJson, EquipLevelConfig>(EquipLevelTableKeys[kind], ConvertLevel, list =>
            {
                levelTables[slotKind] = list;
                CheckAsyncLoadDone();
            });
        }
    }

    /// <inheritdoc/>
    public override void OnStart()
    {
        userDataServices = launcher.Require<UserDataServices>();
        // What a player brings into the run is not new to them.
        MarkBagSeen();
        equipLevelConfigDic = new Dictionary<int, List<EquipLevelConfig>>(6);
        for (var kind = 1; kind < levelTables.Length; kind++)
        {
            equipLevelConfigDic[kind] = levelTables[kind] ?? new List<EquipLevelConfig>();
        }
    }

    // PERF: built once per item and shared by every pick-up copy.
    private readonly Dictionary<int, string> fallingKeys = new();

    /// <summary>Asset key of the model an item shows lying in the world: its icon key followed by the falling suffix.</summary>
    public string FallingKey(ItemConfig item)
    {
        if (!fallingKeys.TryGetValue(item.id, out var key)) fallingKeys[item.id] = key = item.icon + GameLanuncher.String_DropEquipSuffix;
        return key;
    }

    /// <summary>The item or resource row; an unknown id is logged and gives an empty row (id 0).</summary>
    public ItemConfig GetItemConfig(int id)
    {
        if (itemConfigDic.TryGetValue(id, out var config)) return config;
        logger.LogError("获取道具配置失败 物品列表中不存在该ID: {Id}", id);
        return new ItemConfig();
    }

    /// <summary>The skin row; an unknown id is logged and gives an all-zero row.</summary>
    public SkinConfig GetSkinConfig(int skin_id)
    {
        if (skinConfigDic.TryGetValue(skin_id, out var config)) return config;
        logger.LogError("获取皮肤配置错误 列表中不存在该ID: {Id}", skin_id);
        return new SkinConfig { propertyConfig = new PropertyConfig { propertyDic = new Dictionary<int, float>() } };
    }

    /// <summary>The equipment row; an unknown id is logged and gives an empty row (slot kind 0).</summary>
    public EquipItemConfig GetEquipItemConfig(int id)
    {
        if (equipItemConfigDic.TryGetValue(id, out var config)) return config;
        logger.LogError("获取装备配置失败 物品列表中不存在该ID: {Id}", id);
        return new EquipItemConfig { id = id, propertyConfig = new PropertyConfig { propertyDic = new Dictionary<int, float>() } };
    }

    /// <summary>The equipment produced by merging <paramref name="id"/>; 0 (logged) for one without a merge row.</summary>
    public int GetEquipCompositeProductionID(int id)
    {
        if (compositeConfigDic.TryGetValue(id, out var endId)) return endId;
        logger.LogError("获取合成配置失败 合成列表中不存在该ID: {Id}", id);
        return 0;
    }

    /// <summary>The level row of slot kind <paramref name="equipType"/> at <paramref name="level"/>, or null when there is none.</summary>
    public EquipLevelConfig? GetEquipLevelConfig(int equipType, int level)
    {
        if (!equipLevelConfigDic.TryGetValue(equipType, out var list) && (uint)equipType < (uint)levelTables.Length)
        {
            list = levelTables[equipType];
        }

        if (list is null || (uint)level >= (uint)list.Count)
        {
            logger.LogError("获取装备等级配置失败 类型: {Type} 等级: {Level}", equipType, level);
            return null;
        }

        return list[level];
    }

    /// <summary>The equipment's value of one stat at one level: its own value plus the level row's.</summary>
    public float GetEquipPropetryValue(EquipItemConfig baseConfig, EquipLevelConfig levelConfig, int key) =>
        baseConfig.propertyConfig.propertyDic[key] + levelConfig.propertyConfig.propertyDic[key];

    /// <summary>One roll of a drop table; nothing is granted. <see cref="DropConfig.dropItemID"/> −1 means nothing.</summary>
    public DropConfig GetDrop(int dropID) => RollDrop(dropID, random.NextSingle() * 100f);

    /// <summary>The roll of <see cref="GetDrop"/> with a given draw <paramref name="r"/> from [0, 100].</summary>
    // PERF: rolled for every kill; walks the outcome array without allocating.
    internal DropConfig RollDrop(int dropID, float r)
    {
        if (!dropConfigDic.TryGetValue(dropID, out var table))
        {
            logger.LogError("掉落获取错误 掉落配置表中没有该ID: {Id}", dropID);
            lastDrop = new DropConfig(-1, 0, 0);
            return lastDrop;
        }

        var sum = 0f;
        var drops = table.dropConfigs;
        for (var i = 0; i < drops.Length; i++)
        {
            sum += drops[i].weights;
            if (r < sum)
            {
                lastDrop = drops[i];
                return lastDrop;
            }
        }

        lastDrop = new DropConfig(-1, 0, 0);
        return lastDrop;
    }

    /// <summary>Rolls a drop table for a kill and leaves the result as a pick-up at <paramref name="dropPos"/>.</summary>
    public DropConfig Drop(int dropID, Vector3 dropPos)
    {
        var result = GetDrop(dropID);
        if (result.dropItemID > 0) userDataServices.AddorSubResource(result.dropItemID, result.amount, dropPos);
        return result;
    }

    /// <summary>Rolls a drop table and credits the result at once (chests).</summary>
    public DropConfig Drop(int dropID)
    {
        var result = GetDrop(dropID);
        if (result.dropItemID > 0) userDataServices.AddorSubResource(result.dropItemID, (long)result.amount);
        return result;
    }

    /// <summary>
    /// One level up for the bag entry or slot at <paramref name="index"/>: pays the price of the entry's current level
    /// row and raises the level. Nothing happens at the last row, and nothing is taken when any entry of the price
    /// cannot be paid in full (a partly paid price would otherwise give the level away or take gold for nothing).
    /// </summary>
    public bool EquipLevelUp(int index, bool isEquiping)
    {
        var entry = userDataServices.GetItemDataForIndex(index, isEquiping);
        var equip = GetEquipItemConfig(entry.id);
        if (!equipLevelConfigDic.TryGetValue(equip.equipType, out var levels) || entry.level >= levels.Count - 1) return false;
        var costs = levels[entry.level].costs;
        var held = userDataServices.PlayerResource;
        for (var i = 0; i < costs.Count; i++)
        {
            if (!held.TryGetValue((int)costs[i][0], out var have) || have < costs[i][1]) return false;
        }
        for (var i = 0; i < costs.Count; i++)
        {
            userDataServices.AddorSubResource((int)costs[i][0], -costs[i][1]);
        }

        userDataServices.EquipItemLevelUp(index, isEquiping);
        return true;
    }

    /// <summary>
    /// The price of an entry's next level as the screens show it: gold held and asked, the chip held and asked (the
    /// last non-gold entry; its id in <see cref="EquipLevelUpPrice.costID"/>, slot kind + 3 when the row names none),
    /// whether the entry is at its last row, and whether every entry of the price can be paid.
    /// </summary>
    public EquipLevelUpPrice GetLevelUpPrice(UserItemData entry)
    {
        var equip = GetEquipItemConfig(entry.id);
        var price = new EquipLevelUpPrice { costID = equip.equipType + 3, chip = userDataServices.CurrentMoney };
        if (!equipLevelConfigDic.TryGetValue(equip.equipType, out var levels) || (uint)entry.level >= (uint)levels.Count)
        {
            price.isTopLevel = true;
            return price;
        }
        price.isTopLevel = entry.level >= levels.Count - 1;
        price.canPay = !price.isTopLevel;
        var costs = levels[entry.level].costs;
        var held = userDataServices.PlayerResource;
        for (var i = 0; i < costs.Count; i++)
        {
            var id = (int)costs[i][0];
            if (!held.TryGetValue(id, out var have))
            {
                price.canPay = false;
                continue;
            }
            if (have < costs[i][1]) price.canPay = false;
            if (id == UserDataServices.GoldId)
            {
                price.money = have;
                price.costMoney = costs[i][1];
            }
            else
            {
                price.chip = have;
                price.costChip = costs[i][1];
                price.costID = id;
                price.hasChip = true;
            }
        }
        return price;
    }

    // ---- what the bag has shown ----

    private readonly Dictionary<int, int> seenCopies = new();

    /// <summary>Takes the bag as it is now as seen: only copies that arrive later count as new.</summary>
    public void MarkBagSeen()
    {
        seenCopies.Clear();
        var bag = userDataServices.ItemDatas;
        for (var i = 0; i < bag.Count; i++) seenCopies[bag[i].id] = seenCopies.GetValueOrDefault(bag[i].id) + 1;
    }

    /// <summary>Fills <paramref name="unseen"/> with, per item id, the copies held beyond those last seen.</summary>
    public void CountUnseenCopies(Dictionary<int, int> unseen)
    {
        unseen.Clear();
        var bag = userDataServices.ItemDatas;
        for (var i = 0; i < bag.Count; i++) unseen[bag[i].id] = unseen.GetValueOrDefault(bag[i].id) + 1;
        foreach (var (id, seen) in seenCopies)
        {
            if (unseen.TryGetValue(id, out var n)) unseen[id] = n - seen;
        }
    }

    private PropertyConfig StatBlock(List<float[]> entries)
    {
        var block = new PropertyConfig();
        launcher.SetPropertyConfig(entries, ref block);
        return block;
    }

    private ItemDropConfig ConvertDrop(DropJson row, ConfigCells cells)
    {
        var triples = cells.JsonStringSpile_ValueArray("dropReward", row.dropReward);
        var drops = new DropConfig[triples.Count];
        for (var i = 0; i < triples.Count; i++)
        {
            var t = triples[i];
            cells.Check("dropReward", t.Length == 3, $"第 {i + 1} 项应为 [物品ID,数量,权重]");
            cells.Check("dropReward", int.TryParse(t[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id), $"物品ID不是整数 {t[0]}");
            cells.Check("dropReward", int.TryParse(t[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var amount), $"数量不是整数 {t[1]}");
            cells.Check("dropReward",
                float.TryParse(t[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var weight),
                $"权重不是数字 {t[2]}");
            drops[i] = new DropConfig(id, amount, weight);
        }

        return new ItemDropConfig { id = row.id, dropConfigs = drops };
    }

    private SkinConfig ConvertSkin(SkinConfig row, ConfigCells cells)
    {
        row.propertyConfig = StatBlock(cells.JsonToProperty_All_Float("attr", row.attr));
        return row;
    }

    private EquipItemConfig ConvertEquip(EquipItemConfigJson row, ConfigCells cells)
    {
        var attr = cells.JsonToProperty_All_Float("attr", row.attr);
        var start = new Dictionary<int, float>();
        for (var i = 0; i < attr.Count; i++)
        {
            cells.Check("attr", attr[i].Length >= 2, $"第 {i + 1} 项缺少数值");
            var key = (int)attr[i][0];
            cells.Check("attr", start.TryAdd(key, attr[i][1]), $"属性重复 {key}");
        }

        foreach (var key in launcher.GlobalPropertyConfigDic.Keys) start.TryAdd(key, 0f);
        return new EquipItemConfig
        {
            id = row.id,
            equipType = row.type,
            propertyConfig = StatBlock(attr),
            startPropertysDic = start,
            skill = row.skill,
        };
    }

    private EquipLevelConfig ConvertLevel(EquipLevelConfigJson row, ConfigCells cells)
    {
        var costs = cells.JsonToProperty_All_long("consume", row.consume);
        // The reader gives one empty entry for an empty text; the top level simply has no price.
        costs.RemoveAll(static c => c.Length == 0);
        for (var i = 0; i < costs.Count; i++)
        {
            cells.Check("consume", costs[i].Length >= 2, $"第 {i + 1} 项应为 [资源ID,数量]");
        }

        var returns = cells.JsonToProperty_All("returnRewards", row.returnRewards);
        for (var i = 0; i < returns.Count; i++)
        {
            cells.Check("returnRewards", returns[i].Length >= 2, $"第 {i + 1} 项应为 [ID,数量]");
        }

        return new EquipLevelConfig
        {
            level = row.level,
            costs = costs,
            returnRewards = returns,
            propertyConfig = StatBlock(cells.JsonToProperty_All_Float("attr", row.attr)),
        };
    }
}
