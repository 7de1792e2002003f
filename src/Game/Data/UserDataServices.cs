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
public sealed partial class UserDataServices : ServiceBase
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

    // ---- helpers ----

    private long Resource(int id) => userData.playerResource.GetValueOrDefault(id);

    private DateTime ServerTime() => ServerClock.Now(launcher);

    private static int ClampToInt(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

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
}
