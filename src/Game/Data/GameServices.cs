using Liyuan.Game.Framework;
using Liyuan.Game.Items;
using Liyuan.Game.Meta;
using Liyuan.Game.World;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using R3;

namespace Liyuan.Game.Data;

/// <summary>
/// Small game-wide rules: the daily ad counters and what they pay (main-screen ads, world-chest ads, the ad-gift
/// ladder), building and function unlocks, sound clip names, and the damage formula with the stat display helpers.
/// Owns the game data module.
/// </summary>
public sealed class GameServices : ServiceBase
{
    /// <summary>Key of the game module in the device store.</summary>
    public static readonly string GameDataKey = "GameData";

    /// <summary>The home building, unlocked from the start.</summary>
    public const int HomeBuildingId = 101;

    /// <summary>Global constants read here.</summary>
    public const int MainAdLimitId = 11003, WorldChestAdLimitId = 11004;

    /// <summary>Number of tables loaded in <see cref="Init"/>.</summary>
    public const int TableCount = 4;

    /// <summary>Player level → the possible main-screen ad rewards at that level.</summary>
    public Dictionary<int, List<int[]>> mainADSConfigDic = new();

    /// <summary>Gift number (from 1) → its reward list.</summary>
    public Dictionary<int, List<int[]>> watchADSGiftConfigDic = new();

    /// <summary>Row i is the condition of the main screen's i-th function button.</summary>
    public List<FunctionUnlockConfig> functionUnlockConfigs = new();

    /// <summary>Sound clip names by id.</summary>
    public Dictionary<int, AudioConfig> audioConfigDic = new();

    /// <summary>The main-screen ad reward drawn last.</summary>
    public int[] currentMainADSRewards = [];

    // Scratch of the display helpers and the damage formula: main thread only, not re-entrant.
    public int forCount;
    public Dictionary<int, GlobalPropertyConfig> propertyConfigDic = new();
    public List<int> propertyConfigDicKeys = new();
    public GlobalPropertyConfig? config;
    public bool isShow, isRate, isReserveBase;
    public float endCritRate, endCritFixDamage, baseDamage_Float, endDamage;

    /// <summary>The guide chain's position when the task service is not in the game (tests).</summary>
    internal Func<int>? guideTaskIndexOf;

    private GameData gameData = null!;
    private Subject<bool> ADSGiftOnChange = null!;
    private Subject<bool> playerPropertyOnChange = null!;
    private readonly Random random;
    private GameLanuncher launcher = null!;
    private ILogger logger = NullLogger.Instance;
    private UserDataServices userDataServices = null!;
    private TaskServices? taskServices;
    private AreaServices? areaServices;
    private IDisposable? daysChanged;

    /// <summary>Creates the service; <paramref name="random"/> draws critical hits and ad rewards.</summary>
    public GameServices(Random? random = null)
    {
        this.random = random ?? new Random();
    }

    /// <summary>The module record.</summary>
    public GameData GameData => gameData;

    /// <summary>An ad was counted toward the ad gift, or a gift was claimed.</summary>
    public Observable<bool> SubADSGiftOnChangeed() => ADSGiftOnChange;

    /// <summary>The player's stats were recomputed.</summary>
    public Observable<bool> SubPlayerPropertyOnChange() => playerPropertyOnChange;

    // ---- start-up and module ----

    /// <inheritdoc/>
    public override void Init()
    {
        launcher = GameLanuncher.Ins;
        logger = launcher.Context.CreateLogger(nameof(GameServices));
        ADSGiftOnChange = new Subject<bool>();
        playerPropertyOnChange = new Subject<bool>();
        LoadGameData();
        daysChanged = ServerClock.FindNet(launcher)?.SubDaysChanged().Subscribe(this, static (_, self) => self.UpdateWatchADSGiftCount());
        asyncLoadDone = false;
        maxLoadedCount = TableCount;
        var configs = launcher.Configs;
        configs.LoadConfigDic<MainADSConfigJson, RewardRow>("MainADSConfig",
            static (row, cells) => new RewardRow(row.id, Rewards(cells, row.reward)), static r => r.Id, dic =>
            {
                mainADSConfigDic = ToRewardDic(dic);
                CheckAsyncLoadDone();
            });
        configs.LoadConfig<FunctionUnlockConfig>("FunctionUnlockConfig", list =>
        {
            functionUnlockConfigs = list;
            CheckAsyncLoadDone();
        });
        configs.LoadConfigDic<WatchADSGiftJson, RewardRow>("WatchADSGift",
            static (row, cells) => new RewardRow(row.id, Rewards(cells, row.reward)), static r => r.Id, dic =>
            {
                watchADSGiftConfigDic = ToRewardDic(dic);
                CheckAsyncLoadDone();
            });
        configs.LoadConfigDic<AudioConfig>("AudioConfig", static r => r.id, dic =>
        {
            audioConfigDic = dic;
            CheckAsyncLoadDone();
        });
    }

    /// <inheritdoc/>
    public override void OnDestroy()
    {
        daysChanged?.Dispose();
        // Null until Init when a test table leaves the service out of the boot.
        ADSGiftOnChange?.Dispose();
        playerPropertyOnChange?.Dispose();
    }

    /// <inheritdoc/>
    public override void OnStart()
    {
        userDataServices = launcher.Require<UserDataServices>();
        if (!launcher.TryGetService<TaskServices>(out var tasks)) logger.LogDebug("任务服务不存在 引导进度与任务进度不可用");
        taskServices = tasks;
        if (!launcher.TryGetService<AreaServices>(out var area)) logger.LogDebug("区域服务不存在 没有建筑可以解锁");
        areaServices = area;
    }

    /// <summary>Obtains the module: server copy, device copy, or a new record.</summary>
    public void LoadGameData()
    {
        var net = ServerClock.FindNet(launcher);
        if (net is null)
        {
            logger.LogDebug("后端客户端不存在 创建新的游戏数据");
            NewGameData();
            return;
        }

        net.SetData(GameDataKey, DataModuleType.game, SetGameData, NewGameData);
    }

    /// <summary>Reads a stored record, then applies the daily reset.</summary>
    public void SetGameData(string json)
    {
        gameData = DataModuleJson.Deserialize<GameData>(json);
        // Home is unlocked from the start; a record without the map would lose every unlock check.
        gameData.unlockBuilding ??= new Dictionary<int, int>();
        gameData.unlockBuilding.TryAdd(HomeBuildingId, 1);
        UpdateWatchADSGiftCount();
    }

    /// <summary>Builds the record of a new player.</summary>
    public void NewGameData()
    {
        gameData = new GameData
        {
            lastSinginTime = ServerTime(),
            watchADSGiftIndex = 0,
            hasWatchADSGiftIndex = 0,
            toDayWatchADSCount = 0,
            unlockBuilding = new() { [HomeBuildingId] = 1 },
            mainADCount = 0,
            worldChestADCount = 0,
            areaFogUnlockIndex = 1,
        };
    }

    /// <summary>Applies the daily reset at start.</summary>
    public void StartGameData() => UpdateWatchADSGiftCount();

    /// <summary>The record's current module text.</summary>
    public string GetDataJson() => DataModuleJson.Serialize(gameData);

    /// <summary>Writes the module text under its key in the device store.</summary>
    public void SaveGameData()
    {
        var store = ServerClock.FindNet(launcher)?.LocalStore;
        if (store is null)
        {
            logger.LogDebug("没有本地存储 跳过保存游戏数据");
            return;
        }

        store.SetString(GameDataKey, GetDataJson());
    }

    /// <summary>The daily reset: on a new day of the server clock the day's ad counters start again.</summary>
    public void UpdateWatchADSGiftCount()
    {
        var now = ServerTime();
        if (!launcher.TimeIsNotSameDay(now, gameData.lastSinginTime)) return;
        if (gameData.hasWatchADSGiftIndex < gameData.watchADSGiftIndex) gameData.hasWatchADSGiftIndex++;
        gameData.toDayWatchADSCount = 0;
        gameData.mainADCount = 0;
        gameData.worldChestADCount = 0;
        gameData.lastSinginTime = now;
    }

    /// <summary>Nothing to catch up when the application returns to the foreground.</summary>
    public void BackToFront() { }

    // ---- ads ----

    /// <summary>True when today's main-screen ad rewards are used up.</summary>
    public bool MainADIsOver() => gameData.mainADCount >= launcher.GetGlobalValue(MainAdLimitId);

    /// <summary>Counts a main-screen ad reward taken.</summary>
    public void WatchMainAD() => gameData.mainADCount++;

    /// <summary>Draws one of the main-screen ad rewards of the player's level and keeps it for the grant.</summary>
    public int[] SiphonMainADSReward()
    {
        var level = (int)userDataServices.CurrentLevel;
        if (!mainADSConfigDic.TryGetValue(level, out var rewards) || rewards.Count == 0)
        {
            logger.LogError("获取主界面广告奖励失败 没有该等级: {Level}", level);
            currentMainADSRewards = [];
            return currentMainADSRewards;
        }

        currentMainADSRewards = rewards[random.Next(rewards.Count)];
        return currentMainADSRewards;
    }

    /// <summary>Grants the main-screen ad reward drawn last.</summary>
    public void GetMainADSReward()
    {
        if (currentMainADSRewards.Length < 2) return;
        userDataServices.AddorSubResource(currentMainADSRewards[0], (long)currentMainADSRewards[1]);
    }

    /// <summary>True when today's world-chest ads are used up.</summary>
    public bool WorldChestADIsOver() => gameData.worldChestADCount >= launcher.GetGlobalValue(WorldChestAdLimitId);

    /// <summary>Counts a world-chest ad.</summary>
    public void WatchWorldChestAD() => gameData.worldChestADCount++;

    /// <summary>Counts an ad toward the ad gift.</summary>
    public void RecordWatchADS()
    {
        gameData.toDayWatchADSCount++;
        ADSGiftOnChange.OnNext(true);
    }

    /// <summary>The reward list of the next ad gift.</summary>
    public List<int[]> GetCurrentWatchADSGiftConfig() => GetWatchADSGiftConfig(gameData.watchADSGiftIndex + 1);

    /// <summary>The reward list of gift <paramref name="key"/>; a missing gift is logged and gives an empty list.</summary>
    public List<int[]> GetWatchADSGiftConfig(int key)
    {
        if (watchADSGiftConfigDic.TryGetValue(key, out var rewards)) return rewards;
        logger.LogError("获取广告礼包配置失败 没有该ID: {Key}", key);
        return new List<int[]>();
    }

    /// <summary>Grants the next ad gift and moves the ladder on.</summary>
    public void GetCurrentWatchADSGiftReward()
    {
        var rewards = GetCurrentWatchADSGiftConfig();
        for (var i = 0; i < rewards.Count; i++) userDataServices.AddorSubResource(rewards[i][0], (long)rewards[i][1]);
        gameData.watchADSGiftIndex++;
        ADSGiftOnChange.OnNext(true);
    }

    // ---- buildings and functions ----

    /// <summary>
    /// Unlocks a building whose condition holds, recording it once (with a task report the first time).
    /// False when the building has no row or its condition does not hold; true also when it was unlocked before.
    /// </summary>
    public bool UnlockBuilding(int buildingID)
    {
        if (areaServices is null || !areaServices.buildingUnlockConfigs.TryGetValue(buildingID, out var row)
            || !BuildingIsNeedUnLock(row.type, row.open))
        {
            return false;
        }

        if (gameData.unlockBuilding.TryAdd(buildingID, 1)) ReportTaskProgress(12, buildingID, 1);
        return true;
    }

    /// <summary>Whether the building is unlocked.</summary>
    public bool BuildingIsUnlock(int buildingID) => gameData.unlockBuilding.ContainsKey(buildingID);

    /// <summary>Whether an unlock condition holds: 1 level ≥ value, 2 guide index ≥ value, 3 enemy killed; others never.</summary>
    public bool BuildingIsNeedUnLock(int type, int value) => type switch
    {
        1 => userDataServices.CurrentLevel >= value,
        2 => GuideTaskIndex() is { } index && index >= value,
        3 => userDataServices.IsKilledEnemy(value),
        _ => false,
    };

    /// <summary>The clip name of a sound id; a missing id is logged and gives an empty name.</summary>
    public string GetAudioClipName(int id)
    {
        if (audioConfigDic.TryGetValue(id, out var row)) return row.name;
        logger.LogError("获取音频配置失败 没有该ID: {Id}", id);
        return "";
    }

    // ---- stats ----

    /// <summary>Reports that the player's stats were recomputed.</summary>
    public void PlayerPropertyOnChange() => playerPropertyOnChange.OnNext(true);

    /// <summary>
    /// Damage dealt by attacker block <paramref name="config_A"/> to defender block <paramref name="config_B"/>:
    /// attack against defense, a critical draw, the damage bonus clamped to [0.5, 1.5], flat extra damage, the
    /// skill multiplier, at least 1, rounded up.
    /// </summary>
    // PERF: runs on every hit; dictionary reads and float arithmetic only, intermediate values in fields.
    public long DamageCompute(PropertyConfig config_A, PropertyConfig config_B, out bool isCrit)
    {
        var a = config_A.propertyDic;
        var b = config_B.propertyDic;
        baseDamage_Float = config_A.baseAttack * (a[16] + 100f) * 0.01f - config_B.baseDefense * (b[17] + 100f) * 0.01f;
        endCritRate = a[7] - b[8];
        isCrit = endCritRate >= random.Next(0, 101);
        endCritFixDamage = isCrit ? (a[9] + 100f - b[10]) * 0.01f * baseDamage_Float : baseDamage_Float;
        var multiplier = Math.Clamp((a[11] + 100f - b[12]) * 0.01f, 0.5f, 1.5f);
        endDamage = MathF.Max(a[13] - b[14], 0f) + endCritFixDamage * multiplier;
        if (config_A.skillMult > 0f) endDamage *= config_A.skillMult;
        endDamage = MathF.Max(endDamage, 1f);
        return (long)MathF.Ceiling(endDamage);
    }

    /// <summary>The equipment's value of one stat at one level: its own value plus the level row's.</summary>
    public float GetEquipPropetryValue(EquipItemConfig baseConfig, EquipLevelConfig levelConfig, int key) =>
        baseConfig.propertyConfig.propertyDic[key] + levelConfig.propertyConfig.propertyDic[key];

    /// <summary>Fills display rows with the equipment's stats at a level; rows beyond the shown stats are hidden.</summary>
    public void ShowPropertyConfig(IReadOnlyList<IPropertyInfoRow> items, EquipItemConfig baseConfig, EquipLevelConfig levelConfig) =>
        ShowRows(items, baseConfig, levelConfig);

    /// <summary>Fills display rows with the equipment's start values.</summary>
    public void ShowPropertyConfig(IReadOnlyList<IPropertyInfoRow> items, EquipItemConfig baseConfig) =>
        ShowRows(items, baseConfig, null);

    /// <summary>Names and formatted start values of the equipment's shown stats, in table order.</summary>
    public void GetPropertyNameOrValue(EquipItemConfig baseConfig, out List<string> names, out List<string> values)
    {
        names = new List<string>();
        values = new List<string>();
        foreach (var stat in launcher.GlobalPropertyConfigDic.Values)
        {
            if (stat.show != 1) continue;
            names.Add(stat.name);
            var value = baseConfig.startPropertysDic[stat.id];
            values.Add(stat.type == 1 ? launcher.ConvertToPercentage(value) : launcher.ConvertToUniversalStr(value, false));
        }
    }

    private void ShowRows(IReadOnlyList<IPropertyInfoRow> items, EquipItemConfig baseConfig, EquipLevelConfig? levelConfig)
    {
        CacheStatKeys();
        forCount = Math.Max(items.Count, propertyConfigDicKeys.Count);
        for (var i = 0; i < forCount; i++)
        {
            if (i < propertyConfigDicKeys.Count)
            {
                config = propertyConfigDic[propertyConfigDicKeys[i]];
                isShow = config.show == 1;
                isRate = config.type == 1;
                isReserveBase = config.id == 7;
            }
            else
            {
                config = null;
                isShow = false;
            }

            if (i >= items.Count) continue;
            if (!isShow)
            {
                items[i].SetRowActive(false);
                continue;
            }

            var value = levelConfig is null
                ? baseConfig.startPropertysDic[config!.id]
                : GetEquipPropetryValue(baseConfig, levelConfig, config!.id);
            items[i].SetRowActive(true);
            items[i].UpdateInfo(config.name, value, isRate, isReserveBase);
        }
    }

    private void CacheStatKeys()
    {
        var table = launcher.GlobalPropertyConfigDic;
        if (ReferenceEquals(propertyConfigDic, table) && propertyConfigDicKeys.Count == table.Count) return;
        propertyConfigDic = table;
        propertyConfigDicKeys.Clear();
        propertyConfigDicKeys.AddRange(table.Keys);
    }

    // ---- helpers ----

    private DateTime ServerTime() => ServerClock.Now(launcher);

    private int? GuideTaskIndex()
    {
        if (taskServices is { } tasks) return tasks.GuideTaskIndex;
        if (guideTaskIndexOf is { } lookup) return lookup();
        // Unknown progress unlocks nothing.
        logger.LogDebug("任务服务不存在 无法读取引导进度");
        return null;
    }

    private void ReportTaskProgress(int type, int valueX, int valueY)
    {
        if (taskServices is { } tasks)
        {
            tasks.TaskCheckPoint(type, valueX, valueY);
            return;
        }

        logger.LogDebug("任务服务不存在 跳过任务进度: {Type} {X} {Y}", type, valueX, valueY);
    }

    private static List<int[]> Rewards(ConfigCells cells, string text)
    {
        var rewards = cells.JsonToProperty_All("reward", text);
        for (var i = 0; i < rewards.Count; i++)
        {
            cells.Check("reward", rewards[i].Length >= 2, $"第 {i + 1} 项应为 [ID,数量]");
        }

        return rewards;
    }

    private static Dictionary<int, List<int[]>> ToRewardDic(Dictionary<int, RewardRow> rows)
    {
        var dic = new Dictionary<int, List<int[]>>(rows.Count);
        foreach (var row in rows.Values) dic.Add(row.Id, row.Rewards);
        return dic;
    }

    private sealed record RewardRow(int Id, List<int[]> Rewards);
}
