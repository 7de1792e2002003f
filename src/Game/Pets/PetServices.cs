using Liyuan.Game.Combat;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Online;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using R3;

namespace Liyuan.Game.Pets;

/// <summary>
/// The pets: the four pet tables, the pet module (levels, the two equip slots, the lottery cycle), the sum of the
/// stats pets give the player, level-ups paid with resources, and the hourly lottery with three offered prizes and a
/// weighted draw. Screens and the player follow the three change streams.
/// </summary>
public sealed partial class PetServices : ServiceBase
{
    /// <summary>Key of the pet module in the device store.</summary>
    public static readonly string PetDataKey = "PetData";

    /// <summary>Prizes offered per cycle.</summary>
    public const int OfferCount = 3;

    public Dictionary<int, PetConfig> petConfigDic = new();
    public Dictionary<int, List<PetLevelConfig>> petLevelConfigDic = new();
    public Dictionary<int, List<PetLotteryConfig>> petLotteryConfigDic = new();
    public Dictionary<int, PetLotteryCostConfig> petLotteryCostConfigDic = new();

    /// <summary>Whole seconds left in the lottery cycle, for display.</summary>
    public int petLotteryUpdateTime;

    /// <summary>The pool the lottery works on; 1 after start.</summary>
    public int currentLotteryPool;

    /// <summary>Draw scratch.</summary>
    public float totalWeight, currentWeight, randomWeight;

    /// <summary>Sum of the stats pets give the player; its dictionary is made once and filled in place.</summary>
    public PropertyConfig totalPetPropertyConfig;

    private PetData petData = null!;
    private Subject<bool> petLevelUp = new();
    private Subject<bool> petEquipChange = new();
    private Subject<bool> petPropertyChange = new();
    private NetWorkScript? netWorkScript;
    private UserDataServices? userDataServices;
    private GameLanuncher launcher = null!;
    private ILogger logger = NullLogger.Instance;
    private readonly Random random;
    private IDisposable? lotteryClock;

    /// <summary>A service drawing with <paramref name="random"/> (tests seed it), else a fresh generator.</summary>
    public PetServices(Random? random = null) => this.random = random ?? new Random();

    /// <summary>The pet module record.</summary>
    public PetData PetData => petData;

    // ---- change streams ----

    /// <summary>True on every equip, false on every unequip.</summary>
    public Observable<bool> SubPetEquipOnCahange() => petEquipChange;

    /// <summary>True after every level-up.</summary>
    public Observable<bool> SubPetOnLevelUp() => petLevelUp;

    /// <summary>True after every recomputation of the pets' stats.</summary>
    public Observable<bool> SubPropertyOnChange() => petPropertyChange;

    // ---- start-up ----

    /// <inheritdoc/>
    public override void Init()
    {
        launcher = GameLanuncher.Ins;
        logger = launcher.Context.CreateLogger(nameof(PetServices));
        petLevelUp = new Subject<bool>();
        petEquipChange = new Subject<bool>();
        petPropertyChange = new Subject<bool>();
        asyncLoadDone = false;
        maxLoadedCount = 4;
        LoadPetConfig();
        LoadPetLevelConfig();
        LoadPetLotteryConfig();
        LoadPetLotteryCostConfig();
    }

    /// <inheritdoc/>
    public override void OnAwake()
    {
        netWorkScript = ServerClock.FindNet(launcher);
        LoadPetData();
        StartTotalPetPropertyConfig();
    }

    /// <inheritdoc/>
    public override void OnDestroy()
    {
        lotteryClock?.Dispose();
        petLevelUp.Dispose();
        petEquipChange.Dispose();
        petPropertyChange.Dispose();
    }

    /// <inheritdoc/>
    public override void OnStart()
    {
        if (!launcher.TryGetService<UserDataServices>(out var user)) logger.LogDebug("玩家数据服务不存在 宠物升级与抽奖无法付费");
        userDataServices = user;
        currentLotteryPool = 1;
        CheckPetLotteryUpdate();
    }

    // ---- data module ----

    /// <summary>Obtains the module: server copy, device copy, or a new record.</summary>
    public void LoadPetData()
    {
        if (netWorkScript == null)
        {
            logger.LogDebug("后端客户端不存在 创建新的宠物数据");
            NewPetData();
            return;
        }
        netWorkScript.SetData(PetDataKey, DataModuleType.pet, SetPetData, NewPetData);
    }

    /// <summary>Reads a stored record and repairs it: slots, pets added to the table since, the lottery dictionaries.</summary>
    public void SetPetData(string json)
    {
        petData = DataModuleJson.Deserialize<PetData>(json);
        petData.equipPets ??= new List<int>();
        while (petData.equipPets.Count < 2) petData.equipPets.Add(0);
        petData.petLevelIndexDic ??= new Dictionary<int, int>();
        foreach (var id in petConfigDic.Keys)
        {
            // A pet added to the table after the save was made starts at the first level, like every pet.
            petData.petLevelIndexDic.TryAdd(id, 0);
            var levels = LevelsOf(id);
            // A saved index beyond a shortened level list would read past its end.
            if (levels.Count > 0 && petData.petLevelIndexDic[id] >= levels.Count) petData.petLevelIndexDic[id] = levels.Count - 1;
            if (petData.petLevelIndexDic[id] < 0) petData.petLevelIndexDic[id] = 0;
        }
        if (petData.petLevelIndexDic.Count == 0) petData.petLevelIndexDic[-1] = 0;
        petData.alreadyLotteryIDDic = RepairLotteryDic(petData.alreadyLotteryIDDic);
        petData.poolLotteryIDDic = RepairLotteryDic(petData.poolLotteryIDDic);
        petData.poolLotteryIndexs = RepairLotteryDic(petData.poolLotteryIndexs);
    }

    /// <summary>Builds the record of a new player: empty slots, every pet at level index 0, an expired lottery cycle.</summary>
    public void NewPetData()
    {
        var levels = new Dictionary<int, int>();
        foreach (var id in petConfigDic.Keys) levels[id] = 0;
        if (levels.Count == 0) levels[-1] = 0;
        petData = new PetData
        {
            equipPets = [0, 0],
            petLevelIndexDic = levels,
            petLotteryUpdateTime = DateTime.MinValue,
            currentLotteryCount = 0,
            alreadyLotteryIDDic = new() { [-1] = new List<int>() },
            poolLotteryIDDic = new() { [-1] = new List<int>() },
            poolLotteryIndexs = new() { [-1] = new List<int>() },
        };
    }

    private static Dictionary<int, List<int>> RepairLotteryDic(Dictionary<int, List<int>>? dic)
    {
        dic ??= new Dictionary<int, List<int>>();
        if (!dic.ContainsKey(-1)) dic[-1] = new List<int>();
        foreach (var key in dic.Keys)
        {
            if (dic[key] == null) dic[key] = new List<int>();
        }
        return dic;
    }

    /// <summary>The record's current module text.</summary>
    public string GetDataJson() => DataModuleJson.Serialize(petData);

    /// <summary>
    /// Hands the module to the backend for immediate upload, after a draw or a new cycle, and keeps the device copy
    /// with it so the event also survives a run without the backend. <paramref name="next"/> is ignored.
    /// </summary>
    public void UpLoadPetData(bool next)
    {
        SavePetData();
        if (netWorkScript == null)
        {
            logger.LogDebug("后端客户端不存在 跳过上传宠物数据");
            return;
        }
        netWorkScript.UpLoadData(DataModuleType.pet, GetDataJson());
    }

    /// <summary>Writes the module text under its key in the device store.</summary>
    public void SavePetData()
    {
        var store = netWorkScript?.LocalStore;
        if (store == null)
        {
            logger.LogDebug("没有本地存储 跳过保存宠物数据");
            return;
        }
        store.SetString(PetDataKey, GetDataJson());
    }

    // ---- look-ups ----

    /// <summary>The pet's record; a missing id is an error of the caller (logged, null).</summary>
    public PetConfig? GetPetConfig(int petID)
    {
        if (petConfigDic.TryGetValue(petID, out var c)) return c;
        logger.LogError("获取宠物配置错误 没有该ID: {Id}", petID);
        return null;
    }

    /// <summary>The pet's level index (0 for a pet the module does not know).</summary>
    public int GetPetLevelIndex(int petID) => petData.petLevelIndexDic.TryGetValue(petID, out var i) ? i : 0;

    /// <summary>The level list of a pet; empty when the table has none.</summary>
    public List<PetLevelConfig> LevelsOf(int petID) =>
        petLevelConfigDic.TryGetValue(petID, out var list) ? list : EmptyLevels;

    private static readonly List<PetLevelConfig> EmptyLevels = new();

    /// <summary>The pet's current level record, or null when the table has no level for it.</summary>
    public PetLevelConfig? GetCurrentLevelConfig(int petID)
    {
        var levels = LevelsOf(petID);
        if (levels.Count == 0) return null;
        var i = Math.Clamp(GetPetLevelIndex(petID), 0, levels.Count - 1);
        return levels[i];
    }

    /// <summary>Amount of a resource the player holds; 0 without the profile.</summary>
    public long HeldAmount(int resourceID) =>
        userDataServices != null && userDataServices.PlayerResource.TryGetValue(resourceID, out var v) ? v : 0;

    // ---- equip slots ----

    /// <summary>Puts <paramref name="petID"/> into slot <paramref name="equipIndex"/>; the equip stream emits true.</summary>
    public void EquipPet(int petID, int equipIndex)
    {
        if ((uint)equipIndex >= (uint)petData.equipPets.Count)
        {
            logger.LogError("宠物装备位错误 没有该位置: {Index}", equipIndex);
            return;
        }
        // One pet cannot stand in both slots: taking it into one empties the other.
        for (var i = 0; i < petData.equipPets.Count; i++)
        {
            if (i != equipIndex && petData.equipPets[i] == petID) petData.equipPets[i] = 0;
        }
        petData.equipPets[equipIndex] = petID;
        petEquipChange.OnNext(true);
    }

    /// <summary>Empties slot <paramref name="equipIndex"/>; the equip stream emits false.</summary>
    public void UnEquopPet(int equipIndex)
    {
        if ((uint)equipIndex >= (uint)petData.equipPets.Count)
        {
            logger.LogError("宠物装备位错误 没有该位置: {Index}", equipIndex);
            return;
        }
        petData.equipPets[equipIndex] = 0;
        petEquipChange.OnNext(false);
    }

    /// <summary>True when the pet stands in one of the slots.</summary>
    public bool IsEquiped(int petID) => petID > 0 && petData.equipPets.Contains(petID);

    // ---- levels ----

    /// <summary>
    /// Raises the pet by one level when it is below its last level and every cost of its current level is held;
    /// pays the costs and emits on the level-up stream. False, and nothing spent, otherwise.
    /// </summary>
    public bool PetLevelUp(int petID)
    {
        var levels = LevelsOf(petID);
        var i = GetPetLevelIndex(petID);
        if (i + 1 >= levels.Count) return false;
        if (!CostCovered(levels[i].cost)) return false;
        var user = userDataServices;
        if (user == null) return false;
        var cost = levels[i].cost;
        for (var k = 0; k < cost.Count; k++)
        {
            if (cost[k].Length < 2) continue;
            user.AddorSubResource((int)cost[k][0], -cost[k][1]);
        }
        petData.petLevelIndexDic[petID] = i + 1;
        petLevelUp.OnNext(true);
        return true;
    }

    /// <summary>True when the player holds every [id, amount] of <paramref name="cost"/> (amounts of one id added up).</summary>
    public bool CostCovered(List<long[]> cost)
    {
        for (var k = 0; k < cost.Count; k++)
        {
            if (cost[k].Length < 2) continue;
            var id = (int)cost[k][0];
            long need = 0;
            // A price naming one resource twice must be covered as a whole, or the second payment could fail halfway.
            for (var m = 0; m < cost.Count; m++)
            {
                if (cost[m].Length >= 2 && (int)cost[m][0] == id) need += cost[m][1];
            }
            if (HeldAmount(id) < need) return false;
        }
        return true;
    }

    // ---- stats ----

    /// <summary>The total block emptied, every stat key at 0, then filled.</summary>
    public void StartTotalPetPropertyConfig()
    {
        totalPetPropertyConfig = default;
        totalPetPropertyConfig.propertyDic = new Dictionary<int, float>(launcher.globalPropertyConfigDic.Count);
        foreach (var id in launcher.globalPropertyConfigDic.Keys) totalPetPropertyConfig.propertyDic[id] = 0f;
        UpdatePetPropertyConfig(true);
    }

    /// <summary>
    /// Recomputes the pets' stats: the equipped pets' <c>upAttr</c>, then every pet's <c>addAttr</c>, each at its current
    /// level; the property stream emits true.
    /// </summary>
    public void UpdatePetPropertyConfig(bool isStart)
    {
        var total = totalPetPropertyConfig.propertyDic;
        if (!isStart)
        {
            foreach (var key in total.Keys) total[key] = 0f;
        }
        for (var s = 0; s < petData.equipPets.Count; s++)
        {
            var id = petData.equipPets[s];
            if (id <= 0) continue;
            var level = GetCurrentLevelConfig(id);
            if (level?.upAttr.propertyDic is { } up) Add(total, up);
        }
        foreach (var id in petConfigDic.Keys)
        {
            if (id <= 0) continue;
            var level = GetCurrentLevelConfig(id);
            if (level?.addAttr.propertyDic is { Count: > 0 } add) Add(total, add);
        }
        petPropertyChange.OnNext(true);
    }

    private static void Add(Dictionary<int, float> total, Dictionary<int, float> block)
    {
        foreach (var (key, value) in block) total[key] = total.GetValueOrDefault(key) + value;
    }

    // ---- tables ----

    private void LoadPetConfig() =>
        launcher.Configs.LoadConfigDic<PetConfig>("PetConfig", static r => r.id, dic =>
        {
            petConfigDic = dic;
            CheckAsyncLoadDone();
        });

    private void LoadPetLevelConfig() =>
        launcher.Configs.LoadConfig<PetLevelJson, PetLevelConfig>("PetLevelConfig", ConvertLevel, list =>
        {
            petLevelConfigDic = GroupContiguous("PetLevelConfig", "petId", list, static r => r.petId);
            CheckAsyncLoadDone();
        });

    private void LoadPetLotteryConfig() =>
        launcher.Configs.LoadConfig<PetLotteryJson, PetLotteryConfig>("PetLotteryConfig", static (row, cells) =>
        {
            var reward = cells.JsonToProperty_All("reward", row.reward);
            cells.Check("reward", reward.Count >= 1 && reward[0].Length >= 2, "需要一项 [资源ID,数量]");
            cells.Check("weight", row.weight >= 0f, "权重不能为负");
            return new PetLotteryConfig
            {
                id = row.id,
                type = row.type,
                petId = row.petId,
                reward = row.reward,
                realReward = [reward[0][0], reward[0][1]],
                weight = row.weight,
            };
        }, list =>
        {
            petLotteryConfigDic = GroupContiguous("PetLotteryConfig", "type", list, static r => r.type);
            CheckAsyncLoadDone();
        });

    private void LoadPetLotteryCostConfig() =>
        launcher.Configs.LoadConfigDic<PetLotteryCostJson, PetLotteryCostConfig>("PetLotteryCostConfig", static (row, cells) =>
        {
            var cost = cells.JsonToProperty_All_long("cost", row.cost);
            for (var i = 0; i < cost.Count; i++) cells.Check("cost", cost[i].Length >= 2, $"第 {i + 1} 项缺少数量");
            return new PetLotteryCostConfig { id = row.id, name = row.name, pool = row.pool, cost = row.cost, realCost = cost };
        }, static r => r.pool, dic =>
        {
            petLotteryCostConfigDic = dic;
            CheckAsyncLoadDone();
        });

    private PetLevelConfig ConvertLevel(PetLevelJson row, ConfigCells cells)
    {
        var config = new PetLevelConfig
        {
            id = row.id,
            petId = row.petId,
            level = row.level,
            skillDamage = row.skillDamage,
            dec = row.dec,
            skillDec = row.skillDec,
        };
        config.cost = row.cost.Length <= 1 ? new List<long[]>() : cells.JsonToProperty_All_long("cost", row.cost);
        for (var i = 0; i < config.cost.Count; i++) cells.Check("cost", config.cost[i].Length >= 2, $"第 {i + 1} 项缺少数量");
        launcher.SetPropertyConfig(cells.JsonToProperty_All_Float("upAttr", row.upAttr), ref config.upAttr);
        if (row.addAttr.Length <= 1) config.addAttr = new PropertyConfig { propertyDic = new Dictionary<int, float>() };
        else launcher.SetPropertyConfig(cells.JsonToProperty_All_Float("addAttr", row.addAttr), ref config.addAttr);

        var skills = cells.JsonToProperty("skill", row.skill);
        var types = cells.JsonToProperty("skillType", row.skillType);
        var parameters = cells.JsonToProperty_All_Float("parameters", row.parameters);
        var cds = cells.JsonToProperty("skillCD", row.skillCD);
        var mults = cells.JsonToProperty("skillMult", row.skillMult);
        var n = skills.Length;
        cells.Check("skillType", types.Length >= n, "比技能列表短");
        cells.Check("parameters", parameters.Count >= n, "比技能列表短");
        cells.Check("skillCD", cds.Length >= n, "比技能列表短");
        cells.Check("skillMult", mults.Length >= n, "比技能列表短");
        config.skillDatas = new List<SkillData>(n);
        for (var i = 0; i < n; i++)
        {
            // Element 0 is the wind-up every skill starts with.
            cells.Check("parameters", parameters[i].Length >= 1, $"第 {i + 1} 项为空");
            config.skillDatas.Add(new SkillData(skills[i], types[i], parameters[i], cds[i], mults[i]));
        }
        return config;
    }

    /// <summary>Rows grouped by key in row order; the rows of one key must be contiguous.</summary>
    private static Dictionary<int, List<T>> GroupContiguous<T>(string table, string field, List<T> rows, Func<T, int> key)
    {
        var dic = new Dictionary<int, List<T>>();
        var last = int.MinValue;
        for (var i = 0; i < rows.Count; i++)
        {
            var k = key(rows[i]);
            if (k != last && dic.ContainsKey(k))
                throw new ConfigTableException(new ConfigError(table, i + 1, field, $"同一 {field} 的行必须连续: {k}"));
            if (!dic.TryGetValue(k, out var list)) dic[k] = list = new List<T>();
            list.Add(rows[i]);
            last = k;
        }
        return dic;
    }
}
