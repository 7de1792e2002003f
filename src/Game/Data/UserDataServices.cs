using System.Numerics;
using Liyuan.Game.Framework;
using Liyuan.Game.Items;
using Liyuan.Game.Meta;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using R3;

namespace Liyuan.Game.Data;

/// <summary>
/// The player profile: resources, level, bag and the six equipment slots, skins, kill records, boss countdowns,
/// claimed gifts and the sound switches. Every grant and payment of the game goes through
/// <see cref="AddorSubResource(int, long)"/>. Owns the user data module.
/// </summary>
public sealed class UserDataServices : ServiceBase
{
    /// <summary>Key of the user module in the device store.</summary>
    public static readonly string UserDataKey = "UserData";

    /// <summary>Resource ids with their own handling.</summary>
    public const int GoldId = 1, GamId = 2, ExpId = 3, NoAdsId = 8, ChallengeIntegralId = 9;

    /// <summary>The skin every player owns.</summary>
    public const int DefaultSkinId = 50000;

    /// <summary>The tutorial enemy, whose first-kill record survives the daily reset.</summary>
    public const int GuideEnemyId = 19999;

    /// <summary>Grants to a resource above this amount are ignored.</summary>
    public const long ResourceCap = 9_999_999_998;

    /// <summary>Number of equipment slots; slot i holds slot kind i + 1.</summary>
    public const int SlotCount = 6;

    /// <summary>Current row of the level list.</summary>
    public int levelIndex;

    /// <summary>The row before <see cref="levelIndex"/>; −1 below the first threshold.</summary>
    public int lateLevelIndex = -1;

    /// <summary>The level list, in file order.</summary>
    public List<LevelConfig> levelConfigs = new();

    /// <summary>The last gain taken from the feedback queue by the main screen.</summary>
    public ResouceFeedbackData feedbackData;

    /// <summary>Scratch stat blocks of the player's base stats.</summary>
    public PropertyConfig tempPropertyConfig, levelPropertyConfig, skinPropertyConfig;

    /// <summary>Scratch of <see cref="AddorSubResource(int, long)"/>.</summary>
    public long resourceValue;

    /// <summary>The bag item being equipped, kept between <see cref="EquipItem"/> and <see cref="ReplaceEquipItem"/>.</summary>
    public UserItemData tempItemData;

    /// <summary>The bag position of <see cref="tempItemData"/>.</summary>
    public int tempItemIndex;

    /// <summary>
    /// Stands where the monster table's lookup goes until the monster service is in the game: an enemy's
    /// <c>monsterType</c> by id. While null, no enemy counts as a boss.
    /// </summary>
    internal Func<int, int>? monsterTypeOf;

    private UserData userData = null!;
    private Subject<bool> userMoneyOnChange = null!, userGamOnChange = null!, userLevelOnChange = null!, userExpOnChange = null!;
    private Subject<bool> itemDataOnChange = null!, equipDataOnChange = null!, skinOnChange = null!, bossRebirthTimeOnChange = null!;
    private ResouceFeedbackQueue resouceFeedbackQueue = new();
    private readonly List<int> keyScratch = new();
    private GameLanuncher launcher = null!;
    private ILogger logger = NullLogger.Instance;
    private ItemServices itemServices = null!;
    private TaskServices? taskServices;
    private readonly List<int> qualityTargets = new();

    /// <summary>The module record.</summary>
    public UserData UserData => userData;

    /// <summary>True only in a record made for a new player during this run.</summary>
    public bool IsNewPlayer => userData.isNewPlayer;

    /// <summary>Gold held.</summary>
    public long CurrentMoney => Resource(GoldId);

    /// <summary>Gems held.</summary>
    public long CurrentGam => Resource(GamId);

    /// <summary>The experience total.</summary>
    public long CurrentExp => Resource(ExpId);

    /// <summary>Challenge points held.</summary>
    public long ChallengeIntegral => Resource(ChallengeIntegralId);

    /// <summary>The player level.</summary>
    public long CurrentLevel => userData.level;

    /// <summary>Music switch.</summary>
    public bool MusicOpen => userData.musicOpen;

    /// <summary>Sound-effect switch.</summary>
    public bool SourceOpen => userData.sourceOpen;

    /// <summary>Skin in use.</summary>
    public int CurrentApplySkin => userData.applySkin;

    /// <summary>Boss enemy id → seconds left until it respawns.</summary>
    public Dictionary<int, int> BossUpdateTimeDic => userData.bossRebirthTimeDic;

    /// <summary>The bag.</summary>
    public List<UserItemData> ItemDatas
    {
        get => userData.itemDatas;
        set => userData.itemDatas = value;
    }

    /// <summary>The six equipment slots.</summary>
    public List<UserItemData> EquipItemDatas
    {
        get => userData.equipItemDatas;
        set => userData.equipItemDatas = value;
    }

    /// <summary>Amount held of every resource.</summary>
    public Dictionary<int, long> PlayerResource => userData.playerResource;

    /// <summary>Skin id → owned count.</summary>
    public Dictionary<int, int> SkinDic => userData.skinDic;

    /// <summary>Gains not yet shown by the main screen, oldest first.</summary>
    public ResouceFeedbackQueue ResouceFeedbackQueue => resouceFeedbackQueue;

    // ---- change streams ----

    /// <summary>Gold changed.</summary>
    public Observable<bool> SubUserMoneyOnChangeed() => userMoneyOnChange;

    /// <summary>Gems changed.</summary>
    public Observable<bool> SubUserGamOnChangeed() => userGamOnChange;

    /// <summary>The level went up.</summary>
    public Observable<bool> SubUserLevelOnChangeed() => userLevelOnChange;

    /// <summary>Experience changed below the last level row.</summary>
    public Observable<bool> SubUserExpOnChangeed() => userExpOnChange;

    /// <summary>The bag changed; true after an item was added.</summary>
    public Observable<bool> SubItemDataOnChangeed() => itemDataOnChange;

    /// <summary>An equipment slot changed, an item was levelled in a slot, or an item was reset.</summary>
    public Observable<bool> SubEquipDataOnChangeed() => equipDataOnChange;

    /// <summary>The skin in use changed.</summary>
    public Observable<bool> SubSkinOnChanged() => skinOnChange;

    /// <summary>The boss countdowns were advanced by the time away.</summary>
    public Observable<bool> SubBossRebirthTimeOnChanged() => bossRebirthTimeOnChange;

    // ---- start-up ----

    /// <inheritdoc/>
    public override void Init()
    {
        launcher = GameLanuncher.Ins;
        logger = launcher.Context.CreateLogger(nameof(UserDataServices));
        userMoneyOnChange = new Subject<bool>();
        userGamOnChange = new Subject<bool>();
        userLevelOnChange = new Subject<bool>();
        userExpOnChange = new Subject<bool>();
        itemDataOnChange = new Subject<bool>();
        equipDataOnChange = new Subject<bool>();
        skinOnChange = new Subject<bool>();
        bossRebirthTimeOnChange = new Subject<bool>();
        resouceFeedbackQueue = new ResouceFeedbackQueue();
        asyncLoadDone = false;
        maxLoadedCount = 1;
        LoadLevelConfig();
    }

    /// <inheritdoc/>
    public override void OnAwake()
    {
        itemServices = launcher.Require<ItemServices>();
        // The monster table says which kills are bosses (their first rewards come back every day).
        if (monsterTypeOf is null && launcher.TryGetService<Combat.EnemyServices>(out var enemies))
        {
            monsterTypeOf = id => enemies.enemyConfigDic.TryGetValue(id, out var c) ? c.monsterType : 0;
        }
        else if (monsterTypeOf is null)
        {
            logger.LogDebug("怪物服务不存在 首领判定暂不可用");
        }
        LoadUserDatas();
    }

    /// <inheritdoc/>
    public override void OnDestroy()
    {
        userMoneyOnChange?.Dispose();
        userGamOnChange?.Dispose();
        userLevelOnChange?.Dispose();
        userExpOnChange?.Dispose();
        itemDataOnChange?.Dispose();
        equipDataOnChange?.Dispose();
        skinOnChange?.Dispose();
        bossRebirthTimeOnChange?.Dispose();
    }

    /// <inheritdoc/>
    public override void OnStart()
    {
        StartLevel();
        if (!launcher.TryGetService<TaskServices>(out var tasks)) logger.LogDebug("任务服务不存在 任务进度不会上报");
        taskServices = tasks;
    }

    /// <summary>Loads "LevelConfig" into <see cref="levelConfigs"/>.</summary>
    public void LoadLevelConfig()
    {
        launcher.Configs.LoadConfig<LevelJson, LevelConfig>("LevelConfig", (row, cells) =>
        {
            var block = new PropertyConfig();
            launcher.SetPropertyConfig(cells.JsonToProperty_All_Float("attr", row.attr), ref block);
            return new LevelConfig { level = row.level, exp = row.exp, propertyConfig = block };
        }, list =>
        {
            levelConfigs = list;
            CheckAsyncLoadDone();
        });
    }

    // ---- module ----

    /// <summary>Obtains the module: server copy, device copy, or a new record.</summary>
    public void LoadUserDatas()
    {
        var net = ServerClock.FindNet(launcher);
        if (net is null)
        {
            logger.LogDebug("后端客户端不存在 创建新的玩家数据");
            NewUserData();
            return;
        }

        net.SetData(UserDataKey, DataModuleType.user, SetUserData, NewUserData);
    }

    /// <summary>Reads a stored record and repairs it: placeholders, skins, resources, the daily boss reset, time away.</summary>
    public void SetUserData(string json)
    {
        userData = DataModuleJson.Deserialize<UserData>(json);
        userData.isNewPlayer = false;
        if (userData.haveGiftDic is null || userData.haveGiftDic.Count == 0) userData.haveGiftDic = new() { [-1] = 0 };
        RepairSkins();
        RepairResources();
        if (userData.toDayKilledBossDic is null || userData.toDayKilledBossDic.Count == 0)
        {
            userData.toDayKilledBossDic = new() { [-1] = 1 };
        }

        if (userData.firstBloodEnemysDic is null || userData.firstBloodEnemysDic.Count == 0)
        {
            userData.firstBloodEnemysDic = new() { [-1] = 1 };
        }

        var now = ServerTime();
        if (launcher.TimeIsNotSameDay(userData.toDaykilledBossUpdateTime, now))
        {
            ClearTodayBosses();
            userData.toDaykilledBossUpdateTime = now;
        }

        if (userData.bossRebirthTimeDic is null || userData.bossRebirthTimeDic.Count == 0)
        {
            userData.bossRebirthTimeDic = new() { [-1] = 0 };
        }

        userData.itemDatas ??= new List<UserItemData>();
        RepairSlots();
        BackToFront();
    }

    /// <summary>Builds the record of a new player from the item and skin tables.</summary>
    public void NewUserData()
    {
        var resources = new Dictionary<int, long>();
        foreach (var item in itemServices.itemConfigDic.Values)
        {
            if (item.type == 1) resources[item.id] = 0;
        }

        var skins = new Dictionary<int, int>();
        var first = 0;
        foreach (var id in itemServices.skinConfigDic.Keys)
        {
            if (skins.Count == 0) first = id;
            skins[id] = skins.Count == 0 ? 1 : 0;
        }

        var slots = new List<UserItemData>(SlotCount);
        for (var i = 1; i <= SlotCount; i++) slots.Add(new UserItemData(0, 0, i, 1, 1));
        userData = new UserData
        {
            playerResource = resources,
            applySkin = first,
            level = 0,
            firstBloodEnemysDic = new() { [-1] = 1 },
            toDayKilledBossDic = new() { [-1] = 1 },
            toDaykilledBossUpdateTime = ServerTime(),
            bossRebirthTimeDic = new() { [-1] = 0 },
            haveGiftDic = new() { [-1] = 0 },
            itemDatas = new List<UserItemData>(),
            equipItemDatas = slots,
            skinDic = skins,
            musicOpen = true,
            sourceOpen = true,
            isNewPlayer = true,
        };
    }

    /// <summary>The record's current module text.</summary>
    public string GetDataJson() => DataModuleJson.Serialize(userData);

    /// <summary>
    /// Hands the module to the backend for immediate upload, after an event that must not be lost, and keeps the
    /// device copy with it so the event also survives a run without the backend.
    /// </summary>
    public void UploadUserData()
    {
        SaveUserData();
        var net = ServerClock.FindNet(launcher);
        if (net is null)
        {
            logger.LogDebug("后端客户端不存在 跳过上传玩家数据");
            return;
        }

        net.UpLoadData(DataModuleType.user, GetDataJson());
    }

    /// <summary>Writes the module text under its key in the device store.</summary>
    public void SaveUserData()
    {
        var store = ServerClock.FindNet(launcher)?.LocalStore;
        if (store is null)
        {
            logger.LogDebug("没有本地存储 跳过保存玩家数据");
            return;
        }

        store.SetString(UserDataKey, GetDataJson());
    }

    // ---- resources ----

    /// <summary>
    /// Grants (<paramref name="amount"/> &gt; 0) or pays (&lt; 0) a resource, or routes a skin or item grant.
    /// A payment larger than the balance is refused: false, balance unchanged, no task progress.
    /// </summary>
    public bool AddorSubResource(int id, long amount)
    {
        if (userData.playerResource.TryGetValue(id, out var v))
        {
            // Above the cap grants are ignored; a payment still has to be paid, or it would be free.
            if (v > ResourceCap && amount >= 0) return true;
            var result = true;
            resourceValue = v;
            if (amount > 0)
            {
                resourceValue = v + amount;
                resouceFeedbackQueue.Enqueue(new ResouceFeedbackData(id, amount));
            }
            else if (amount < 0)
            {
                if (v >= -amount) resourceValue = v + amount;
                else result = false;
            }

            userData.playerResource[id] = resourceValue;
            // One line per change with the game's own clock, so what a run held at any moment (a crash, a
            // player's report) can be read back from its log.
            if (resourceValue != v && logger.IsEnabled(LogLevel.Debug))
                logger.LogDebug("资源变化 {Id} {Change} 现有 {Value} 游戏时间 {GameMs}ms", id, resourceValue - v, resourceValue, GameMilliseconds());
            if (id == GoldId)
            {
                userMoneyOnChange.OnNext(true);
            }
            else if (id == GamId)
            {
                userGamOnChange.OnNext(true);
            }
            else if (id == ExpId)
            {
                if (levelIndex >= levelConfigs.Count - 1) return result;
                if (resourceValue >= levelConfigs[levelIndex].exp)
                {
                    levelIndex++;
                    lateLevelIndex++;
                    userData.level = levelConfigs[levelIndex].level;
                    ReportTaskProgress(9, userData.level, 0);
                    userLevelOnChange.OnNext(true);
                }

                userExpOnChange.OnNext(true);
            }

            if (!result) return false;
        }
        else if (userData.skinDic.ContainsKey(id))
        {
            userData.skinDic[id] += ClampToInt(amount);
        }
        else
        {
            // An item is never taken back this way: reporting such a payment as made would give things away.
            if (amount < 0) return false;
            AddItem(id, 0, ClampToInt(amount));
        }

        if (amount > 0) ReportTaskProgress(3, id, ClampToInt(amount));
        else ReportTaskProgress(4, id, ClampToInt(-amount));
        return true;
    }

    private long GameMilliseconds() => (long)(launcher.Context.Host.Time.UnscaledTime * 1000);

    /// <summary>
    /// Grants a resource at a world position: experience is credited at once, anything else becomes a pick-up
    /// there and is credited when the player collects it.
    /// </summary>
    public void AddorSubResource(int id, int amount, Vector3 position)
    {
        if (id == ExpId)
        {
            AddorSubResource(id, (long)amount);
            return;
        }

        SpawnDropObject(position, id, amount);
    }

    // ---- items ----

    /// <summary>Appends <paramref name="amount"/> bag entries of an item and re-sorts the bag.</summary>
    public void AddItem(int itemid, int level, int amount)
    {
        if (amount <= 0) return;
        var config = itemServices.GetItemConfig(itemid);
        if (config.id != itemid) return;
        for (var i = 0; i < amount; i++)
        {
            userData.itemDatas.Add(new UserItemData(itemid, level, config.type, config.quality, amount));
        }

        UpdateUserItemDataSort(true);
        ForcedGuideAfterAddItem();
    }

    /// <summary>Removes one entry without refunding its level: a bag entry at once, or empties a slot.</summary>
    public void SubItemForIndex(int index, bool isEquiping)
    {
        if (isEquiping)
        {
            var slot = userData.equipItemDatas[index];
            slot.id = 0;
            slot.level = 0;
            userData.equipItemDatas[index] = slot;
            equipDataOnChange.OnNext(true);
            return;
        }

        userData.itemDatas.RemoveAt(index);
        UpdateUserItemDataSort(false);
    }

    /// <summary>
    /// Consumes several entries (merging), refunding each entry's level. Indexes refer to positions before any
    /// removal; element i of <paramref name="isEquiping"/> says whether index i is a slot.
    /// </summary>
    public void SubItemForIndex(int[] indexs, bool[] isEquiping)
    {
        ArgumentNullException.ThrowIfNull(indexs);
        ArgumentNullException.ThrowIfNull(isEquiping);
        if (indexs.Length != isEquiping.Length) throw new ArgumentException("位置与装备标记的数量不一致", nameof(isEquiping));
        for (var i = 0; i < indexs.Length; i++)
        {
            var list = isEquiping[i] ? userData.equipItemDatas : userData.itemDatas;
            var entry = list[indexs[i]];
            if (entry.level > 0) GrantLevelRefund(entry);
            if (isEquiping[i])
            {
                entry.id = 0;
                entry.level = 0;
                list[indexs[i]] = entry;
                equipDataOnChange.OnNext(true);
            }
            else
            {
                entry.id = -1;
                list[indexs[i]] = entry;
            }
        }

        userData.itemDatas.RemoveAll(static e => e.id < 0);
        UpdateUserItemDataSort(false);
    }

    /// <summary>
    /// Equips the bag entry at <paramref name="index"/> into the first slot of its kind: into an empty slot the
    /// entry leaves the bag; into a full one the two items swap.
    /// </summary>
    public void EquipItem(int index, bool isEquiping)
    {
        tempItemData = userData.itemDatas[index];
        tempItemIndex = index;
        var equipType = itemServices.GetEquipItemConfig(tempItemData.id).equipType;
        var slotIndex = -1;
        for (var i = 0; i < userData.equipItemDatas.Count; i++)
        {
            if (userData.equipItemDatas[i].type == equipType)
            {
                slotIndex = i;
                break;
            }
        }

        if (slotIndex < 0)
        {
            ManualReplaceEquip();
            return;
        }

        var old = userData.equipItemDatas[slotIndex];
        var slot = old;
        slot.id = tempItemData.id;
        slot.level = tempItemData.level;
        slot.quality = tempItemData.quality;
        userData.equipItemDatas[slotIndex] = slot;
        equipDataOnChange.OnNext(true);
        if (old.id == 0)
        {
            userData.itemDatas.RemoveAt(tempItemIndex);
        }
        else
        {
            userData.itemDatas[tempItemIndex] = new UserItemData(old.id, old.level, tempItemData.type, old.quality, tempItemData.amount);
        }

        ReportEquipQualityTasks();
        UpdateUserItemDataSort(false);
    }

    /// <summary>Raises the level of an entry by one after its price was paid (the item service's level-up).</summary>
    public void EquipItemLevelUp(int index, bool isEquiping)
    {
        ReportTaskProgress(7, 1, 0);
        var list = isEquiping ? userData.equipItemDatas : userData.itemDatas;
        var entry = list[index];
        entry.level++;
        list[index] = entry;
        if (isEquiping) equipDataOnChange.OnNext(true);
        else itemDataOnChange.OnNext(true);
    }

    /// <summary>Puts the item kept by <see cref="EquipItem"/> into slot <paramref name="index"/>, chosen by the player.</summary>
    public void ReplaceEquipItem(int index)
    {
        var old = userData.equipItemDatas[index];
        var slot = old;
        slot.id = tempItemData.id;
        slot.level = tempItemData.level;
        slot.quality = tempItemData.quality;
        userData.equipItemDatas[index] = slot;
        equipDataOnChange.OnNext(true);
        userData.itemDatas.Remove(tempItemData);
        if (old.id > 0) AddItem(old.id, old.level, 1);
    }

    /// <summary>Takes the item out of slot <paramref name="index"/> and back into the bag.</summary>
    public void RemoveEquipItem(int index)
    {
        var old = userData.equipItemDatas[index];
        userData.equipItemDatas[index] = new UserItemData(0, 0, old.type, 1, old.amount);
        equipDataOnChange.OnNext(true);
        if (old.id > 0) AddItem(old.id, old.level, 1);
    }

    /// <summary>Breaks an entry down to level 0, paying back its level's refund; the item is kept.</summary>
    public void ResetItem(int index, bool isEquiping)
    {
        var list = isEquiping ? userData.equipItemDatas : userData.itemDatas;
        var entry = list[index];
        if (entry.level > 0)
        {
            GrantLevelRefund(entry);
            entry.level = 0;
            list[index] = entry;
        }

        equipDataOnChange.OnNext(true);
    }

    /// <summary>The entry at a slot (<paramref name="isEquiping"/>) or bag position.</summary>
    public UserItemData GetItemDataForIndex(int index, bool isEquiping) =>
        isEquiping ? userData.equipItemDatas[index] : userData.itemDatas[index];

    /// <summary>Sorts the bag (quality, then level, high first; then id, low first) and reports it.</summary>
    public void UpdateUserItemDataSort(bool isNew)
    {
        userData.itemDatas.Sort(ForQualitySort);
        itemDataOnChange.OnNext(isNew);
    }

    /// <summary>Bag order: higher quality first, then higher level, then lower id.</summary>
    public int ForQualitySort(UserItemData x, UserItemData y)
    {
        if (x.quality != y.quality) return y.quality.CompareTo(x.quality);
        if (x.level != y.level) return y.level.CompareTo(x.level);
        return x.id.CompareTo(y.id);
    }

    // ---- level ----

    /// <summary>Computes the level row from the experience total (at start; gains move one row per call).</summary>
    public void StartLevel()
    {
        levelIndex = 0;
        lateLevelIndex = -1;
        if (levelConfigs.Count == 0) return;
        var total = CurrentExp;
        for (var i = 0; i < levelConfigs.Count - 1; i++)
        {
            if (total >= levelConfigs[i].exp)
            {
                levelIndex = Math.Min(i + 1, levelConfigs.Count - 1);
                lateLevelIndex = i;
            }
        }

        userData.level = levelConfigs[levelIndex].level;
    }

    /// <summary>The experience label: total "/" the current row's threshold.</summary>
    public string GetExpText() => $"{CurrentExp}/{levelConfigs[levelIndex].exp}";

    /// <summary>The text of <see cref="GetExpText"/> written into <paramref name="destination"/> (at least 41 characters); returns its length.</summary>
    public int WriteExpText(Span<char> destination)
    {
        // PERF: the bar's text changes with every experience gain; no string is made.
        CurrentExp.TryFormat(destination, out var n, default, System.Globalization.CultureInfo.InvariantCulture);
        destination[n++] = '/';
        levelConfigs[levelIndex].exp.TryFormat(destination[n..], out var m, default, System.Globalization.CultureInfo.InvariantCulture);
        return n + m;
    }

    /// <summary>Fill of the experience bar within the current level.</summary>
    public float GetExpSchedule()
    {
        float threshold = levelConfigs[levelIndex].exp;
        if (threshold == 0) return 1f;
        float total = CurrentExp;
        if (total == 0) return 0f;
        if (levelIndex == 0) return total / threshold;
        float previous = levelConfigs[lateLevelIndex].exp;
        return (total - previous) / (threshold - previous);
    }

    /// <summary>The player's base stats: the level row's block with the applied skin's stats added key by key.</summary>
    public PropertyConfig GetPlayerProperty()
    {
        levelPropertyConfig = levelConfigs[levelIndex].propertyConfig;
        tempPropertyConfig = levelPropertyConfig.Clone();
        skinPropertyConfig = itemServices.GetSkinConfig(userData.applySkin).propertyConfig;
        if (skinPropertyConfig.propertyDic is { } skin)
        {
            foreach (var (key, value) in skin)
            {
                tempPropertyConfig.propertyDic[key] = tempPropertyConfig.propertyDic.GetValueOrDefault(key) + value;
            }
        }

        return tempPropertyConfig;
    }

    // ---- skins ----

    /// <summary>Wears an owned skin; a skin not owned is ignored.</summary>
    public void ApplySkin(int skin_id)
    {
        if (!SkinIsUnlock(skin_id)) return;
        userData.applySkin = skin_id;
        skinOnChange.OnNext(true);
    }

    /// <summary>True when the skin is owned.</summary>
    public bool SkinIsUnlock(int skin_id) => userData.skinDic.TryGetValue(skin_id, out var count) && count > 0;

    // ---- enemy records ----

    /// <summary>Counts a kill; true on the first kill of that enemy ever.</summary>
    public bool IsFirstBloodEnemys(int enemyID)
    {
        if (userData.firstBloodEnemysDic.TryGetValue(enemyID, out var count))
        {
            userData.firstBloodEnemysDic[enemyID] = count + 1;
            return false;
        }

        userData.firstBloodEnemysDic[enemyID] = 1;
        return true;
    }

    /// <summary>Whether the enemy has been killed at least once.</summary>
    public bool IsKilledEnemy(int enemyID) => userData.firstBloodEnemysDic.ContainsKey(enemyID);

    /// <summary>True on the first kill of that boss today, recording it.</summary>
    public bool IsFirstKilledBoss(int enemyID) => userData.toDayKilledBossDic.TryAdd(enemyID, 1);

    /// <summary>True while today's first-kill reward of the enemy is still open.</summary>
    public bool IsKilledEnemyHasFirstReward(int enemy_id) => !userData.toDayKilledBossDic.ContainsKey(enemy_id);

    /// <summary>Keeps a boss's respawn countdown so it survives restarts; ordinary enemies are not kept.</summary>
    public void RecordBossRebirthTime(int enemy_id, int time)
    {
        if (time <= 0 || MonsterType(enemy_id) <= 1) return;
        userData.bossRebirthTimeDic[enemy_id] = time;
    }

    /// <summary>Updates a kept countdown: removed at 0 or less; unknown enemies are ignored.</summary>
    public void SetBossRebirthTime(int enemy_id, int time)
    {
        if (!userData.bossRebirthTimeDic.ContainsKey(enemy_id)) return;
        if (time <= 0) userData.bossRebirthTimeDic.Remove(enemy_id);
        else userData.bossRebirthTimeDic[enemy_id] = time;
    }

    /// <summary>
    /// Advances every boss countdown by the time since the last upload, so countdowns run while the game is closed.
    /// </summary>
    public void BackToFront()
    {
        var net = ServerClock.FindNet(launcher);
        var now = ServerClock.Now(net, launcher.Context.Host.TimeProvider);
        var last = net?.DataUpdateTime ?? now;
        // A clock that went backwards must not lengthen countdowns.
        var elapsed = Math.Max(0L, (long)(now - last).TotalSeconds);
        keyScratch.Clear();
        keyScratch.AddRange(userData.bossRebirthTimeDic.Keys);
        foreach (var key in keyScratch)
        {
            userData.bossRebirthTimeDic[key] = (int)Math.Max(0L, userData.bossRebirthTimeDic[key] - elapsed);
        }

        bossRebirthTimeOnChange.OnNext(true);
    }

    // ---- gifts and switches ----

    /// <summary>Whether the gift has been claimed.</summary>
    public bool HaveGiftReward(int gitfID) => userData.haveGiftDic.ContainsKey(gitfID);

    /// <summary>Records a claimed gift.</summary>
    public void RecordHaveGiftReward(int gitfID) => userData.haveGiftDic.TryAdd(gitfID, 1);

    /// <summary>Stores the music switch; the sound manager applies it.</summary>
    public void SetMusicState(bool isOn) => userData.musicOpen = isOn;

    /// <summary>Stores the sound-effect switch.</summary>
    public void SetSourceState(bool isOn) => userData.sourceOpen = isOn;

    // ---- helpers ----

    private long Resource(int id) => userData.playerResource.GetValueOrDefault(id);

    private DateTime ServerTime() => ServerClock.Now(launcher);

    private static int ClampToInt(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    private void GrantLevelRefund(UserItemData entry)
    {
        var equipType = itemServices.GetEquipItemConfig(entry.id).equipType;
        var row = itemServices.GetEquipLevelConfig(equipType, entry.level);
        if (row is null) return;
        var rewards = row.returnRewards;
        for (var i = 0; i < rewards.Count; i++) AddorSubResource(rewards[i][0], (long)rewards[i][1]);
    }

    private void RepairSkins()
    {
        var table = itemServices.skinConfigDic;
        var first = 0;
        foreach (var id in table.Keys)
        {
            first = id;
            break;
        }

        if (userData.skinDic is null)
        {
            userData.skinDic = new Dictionary<int, int>(table.Count);
            foreach (var id in table.Keys) userData.skinDic[id] = 0;
            userData.applySkin = first;
        }
        else if (userData.skinDic.Count != table.Count)
        {
            if (!table.ContainsKey(userData.applySkin)) userData.applySkin = first;
            foreach (var id in table.Keys)
            {
                if (!userData.skinDic.ContainsKey(id)) userData.skinDic[id] = id == first ? 1 : 0;
            }
        }

        if (userData.skinDic.TryGetValue(DefaultSkinId, out var count) && count <= 0) userData.skinDic[DefaultSkinId] = 1;
    }

    private void RepairResources()
    {
        userData.playerResource ??= new Dictionary<int, long>();
        foreach (var id in itemServices.skinConfigDic.Keys) userData.playerResource.Remove(id);
        // A resource added to the table after the save was made would otherwise be taken for a bag item.
        foreach (var item in itemServices.itemConfigDic.Values)
        {
            if (item.type == 1) userData.playerResource.TryAdd(item.id, 0);
        }
    }

    private void RepairSlots()
    {
        if (userData.equipItemDatas is { Count: SlotCount }) return;
        var slots = new List<UserItemData>(SlotCount);
        for (var kind = 1; kind <= SlotCount; kind++)
        {
            var found = false;
            if (userData.equipItemDatas is { } old)
            {
                for (var i = 0; i < old.Count; i++)
                {
                    if (old[i].type != kind) continue;
                    slots.Add(old[i]);
                    found = true;
                    break;
                }
            }

            if (!found) slots.Add(new UserItemData(0, 0, kind, 1, 1));
        }

        userData.equipItemDatas = slots;
    }

    private void ClearTodayBosses()
    {
        keyScratch.Clear();
        foreach (var id in userData.toDayKilledBossDic.Keys)
        {
            if (id >= 0 && id != GuideEnemyId && MonsterType(id) > 1) keyScratch.Add(id);
        }

        foreach (var id in keyScratch) userData.toDayKilledBossDic.Remove(id);
    }

    private int MonsterType(int enemyId)
    {
        if (monsterTypeOf is { } lookup) return lookup(enemyId);
        logger.LogDebug("怪物服务不存在 无法判定首领: {Id}", enemyId);
        return 0;
    }

    // ---- calls into other parts, each skipped when its owner is absent ----

    private void ReportTaskProgress(int type, int valueX, int valueY)
    {
        if (taskServices is { } tasks)
        {
            tasks.TaskCheckPoint(type, valueX, valueY);
            return;
        }

        logger.LogDebug("任务服务不存在 跳过任务进度: {Type} {X} {Y}", type, valueX, valueY);
    }

    private void ForcedGuideAfterAddItem()
    {
        if (taskServices is not { } tasks) return;
        if (tasks.IsForcedGuideing && tasks.ForcedGuideIsTirgger() && tasks.IsForcedGuideAddItem()) tasks.ForcedGuideToNext();
    }

    private void ReportEquipQualityTasks()
    {
        if (taskServices is not { } tasks)
        {
            logger.LogDebug("任务服务不存在 跳过穿戴品质任务进度");
            return;
        }

        // The targets first: a report that completes a task takes it out of the list being walked.
        qualityTargets.Clear();
        foreach (var task in tasks.ExecuteingChallengeTasks)
        {
            if (task.taskType == 5 && task.maxValues is { Length: > 0 }) qualityTargets.Add(task.maxValues[0]);
        }

        foreach (var target in qualityTargets) ReportTaskProgress(5, target, CountEquippedOfQuality(target));
    }

    /// <summary>Equipped items whose item quality is at least <paramref name="quality"/>.</summary>
    internal int CountEquippedOfQuality(int quality)
    {
        var count = 0;
        foreach (var slot in userData.equipItemDatas)
        {
            if (slot.id > 0 && itemServices.GetItemConfig(slot.id).quality >= quality) count++;
        }

        return count;
    }

    private void ManualReplaceEquip()
    {
        // The bag lets the player pick the slot, then calls ReplaceEquipItem.
        var bag = launcher.TryGetManager<Framework.UI.UIManager>(out var ui) ? ui.GetWindows<Items.UI.UI_Bag>() : null;
        if (bag != null && bag.isOpening) bag.ManualReplaceEquip();
        else logger.LogError("背包未打开 无法选择替换槽位: {Id}", tempItemData.id);
    }

    private void SpawnDropObject(Vector3 position, int id, int amount)
    {
        // The pick-up credits the resource when the player collects it.
        if (launcher.TryGetManager<PoolManager>(out var pools)) pools.SetDropObject(position, id, amount);
        else logger.LogDebug("对象池管理器不存在 跳过掉落物: {Id} {Amount} {Position}", id, amount, position);
    }
}
