using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.Items;
using Liyuan.Game.Online;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using R3;

namespace Liyuan.Game.Meta;

/// <summary>
/// Everything shop-like: the daily check-in, the daily offers (free, advertisement-paid and priced), the shop chests
/// with their free openings, gold packs, free boost gifts and the bookkeeping of real-money products. Owns the shop
/// data module and the eight shop tables; every day rule reads the server clock.
/// </summary>
public sealed partial class ShopServices : ServiceBase
{
    /// <summary>Key of the shop module in the device store.</summary>
    public static readonly string ShopDataKey = "ShopData";

    /// <summary>Global constants read here.</summary>
    public const int AdOfferCountId = 11005, AdOfferCoolDownId = 11006, DailyRefreshHoursId = 14001;

    /// <summary>Number of tables loaded in <see cref="Init"/>.</summary>
    public const int TableCount = 8;

    /// <summary>The short notices of the shop.</summary>
    public const string NotEnoughResourceText = "资源不足", NotEnoughGamText = "钻石不足", NotOpenText = "功能未开放 敬请期待";

    /// <summary>The offer kinds of <see cref="ShopDailyRewardConfig.type"/>.</summary>
    public const int DailyFreeType = 1, DailyADType = 2;

    /// <summary>The first gift offered by the first-gift screen.</summary>
    public const int FirstGiftId = 3001;

    /// <summary>Product being bought (set by the purchase buttons, read by the success handlers).</summary>
    public int currentPayID;

    /// <summary>Offer index, or gold config id, being confirmed.</summary>
    public int currentBuyID;

    /// <summary>Config id of the offer being confirmed.</summary>
    public int tempBuyID;

    /// <summary>Item ids of the last chest opening, for the chest reward screen.</summary>
    public List<int> rewards = new();

    /// <summary>Amounts of the last chest opening, for the chest reward screen.</summary>
    public List<int> rewardAmounts = new();

    private List<ShopGiftConfig> shopGiftConfigs = new();
    private List<ShopBuyGiftConfig> shopBuyGiftConfigs = new();
    private Dictionary<int, ShopChestConfig> shopChestConfigDic = new();
    private List<int> shopChestIds = new();
    private Dictionary<int, ShopDailyRewardConfig> shopDailyRewardConfigDic = new();
    private Dictionary<int, DailyCheckInConfig> dailyCheckInConfigDic = new();
    private List<ShopBuyGamConfig> shopBuyGamConfigs = new();
    private List<ShopGoldConfig> shopGoldConfigs = new();
    private Dictionary<int, FirestGiftConfig> firestGiftConfigDic = new();

    private ShopData shop = null!;
    private Subject<bool> dailyShopRewardOnChange = null!, dailyCheckInOnChange = null!, payedSuccess = null!;
    private Subject<bool> buyFirstGiftSuccess = null!, buyGiftSuccess = null!, buyGamSuccess = null!;
    private readonly Random random;
    private GameLanuncher launcher = null!;
    private ILogger logger = NullLogger.Instance;
    private UserDataServices userDataServices = null!;
    private TaskServices? taskServices;
    private ItemServices itemServices = null!;
    private UIManager? uIManager;
    private IDisposable? secondTimer;

    /// <summary>Creates the service; <paramref name="random"/> draws the priced daily offers.</summary>
    public ShopServices(Random? random = null)
    {
        this.random = random ?? new Random();
    }

    // ---- readers ----

    /// <summary>The module record.</summary>
    public ShopData ShopData => shop;

    public List<ShopGiftConfig> ShopGiftConfigs => shopGiftConfigs;
    public List<ShopBuyGiftConfig> ShopBuyGiftConfigs => shopBuyGiftConfigs;
    public List<ShopBuyGamConfig> ShopBuyGamConfigs => shopBuyGamConfigs;
    public List<ShopGoldConfig> ShopGoldConfigs => shopGoldConfigs;
    public Dictionary<int, ShopDailyRewardConfig> ShopDailyRewardConfigDic => shopDailyRewardConfigDic;
    public Dictionary<int, FirestGiftConfig> FirestGiftConfigDic => firestGiftConfigDic;
    public Dictionary<int, DailyCheckInConfig> DailyCheckInConfigDic => dailyCheckInConfigDic;

    /// <summary>The chest ids in file order.</summary>
    public List<int> ShopChestIds => shopChestIds;

    /// <summary>The chest row, or null (logged) when there is none.</summary>
    public ShopChestConfig? GetShopChestConfig(int chestID)
    {
        if (shopChestConfigDic.TryGetValue(chestID, out var row)) return row;
        logger.LogError("获取商店宝箱配置错误 没有该ID: {Id}", chestID);
        return null;
    }

    /// <summary>The daily offer row, or null (logged) when there is none.</summary>
    public ShopDailyRewardConfig? GetDailyRewardConfig(int key)
    {
        if (shopDailyRewardConfigDic.TryGetValue(key, out var row)) return row;
        logger.LogError("获取每日商店配置错误 没有该ID: {Id}", key);
        return null;
    }

    /// <summary>The check-in row of a day, or null (logged) when there is none.</summary>
    public DailyCheckInConfig? GetDailyCheckInRewardConfig(int key)
    {
        if (dailyCheckInConfigDic.TryGetValue(key, out var row)) return row;
        logger.LogError("获取签到配置错误 没有该ID: {Id}", key);
        return null;
    }

    /// <summary>Whether the offer of that config id is taken in the current refresh window.</summary>
    public bool HaveDailyReward(int key) => shop.dailyRewardEndIndexDic.ContainsKey(key);

    /// <summary>The backend's login day count.</summary>
    public double GetFirstCheckInDays() => ServerClock.FindNet(launcher)?.LoginDay ?? 0;

    /// <summary>Whether a paid product was bought.</summary>
    public bool HavePayID(int id) => shop.payedDic.ContainsKey(id.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Whether the next purchase of a gem product counts double (it was never bought).</summary>
    public bool GamProductIsDouble(int id) =>
        !shop.payedGamProductDic.ContainsKey(id.ToString(System.Globalization.CultureInfo.InvariantCulture));

    // ---- change streams ----

    /// <summary>The daily offers changed (taken, refreshed).</summary>
    public Observable<bool> SubDailyRewardOnChangeed() => dailyShopRewardOnChange;

    /// <summary>A check-in reward was claimed.</summary>
    public Observable<bool> SubDailyCheckInOnChangeed() => dailyCheckInOnChange;

    public Observable<bool> SubBuyGiftSuccess() => buyGiftSuccess;
    public Observable<bool> SubBuyGamSuccess() => buyGamSuccess;
    public Observable<bool> SubBuyFirstGiftSuccess() => buyFirstGiftSuccess;
    public Observable<bool> SubPayedSuccess() => payedSuccess;

    // ---- start-up ----

    /// <inheritdoc/>
    public override void Init()
    {
        launcher = GameLanuncher.Ins;
        logger = launcher.Context.CreateLogger(nameof(ShopServices));
        dailyShopRewardOnChange = new Subject<bool>();
        dailyCheckInOnChange = new Subject<bool>();
        payedSuccess = new Subject<bool>();
        buyFirstGiftSuccess = new Subject<bool>();
        buyGiftSuccess = new Subject<bool>();
        buyGamSuccess = new Subject<bool>();
        asyncLoadDone = false;
        maxLoadedCount = TableCount;
        LoadTables();
    }

    /// <inheritdoc/>
    public override void OnAwake() => LoadShopData();

    /// <inheritdoc/>
    public override void OnDestroy()
    {
        secondTimer?.Dispose();
        dailyShopRewardOnChange?.Dispose();
        dailyCheckInOnChange?.Dispose();
        payedSuccess?.Dispose();
        buyFirstGiftSuccess?.Dispose();
        buyGiftSuccess?.Dispose();
        buyGamSuccess?.Dispose();
    }

    /// <inheritdoc/>
    public override void OnStart()
    {
        userDataServices = launcher.Require<UserDataServices>();
        itemServices = launcher.Require<ItemServices>();
        if (!launcher.TryGetService<TaskServices>(out var tasks)) logger.LogDebug("任务服务不存在 商店的任务进度不会上报");
        taskServices = tasks;
        if (!launcher.TryGetManager<UIManager>(out var ui)) logger.LogDebug("界面管理器不存在 商店的提示与奖励界面不会打开");
        uIManager = ui;
        StartShopDataDailyReward();
    }

    private void LoadTables()
    {
        var configs = launcher.Configs;
        configs.LoadConfig<ShopGiftConfigJson, ShopGiftConfig>("ShopGiftConfig", static (row, cells) => new ShopGiftConfig
        {
            id = row.id, type = row.type, name = row.name, need = row.need, reward = row.reward,
            rewards = RewardList(cells, "reward", row.reward),
        }, list => Loaded(() => shopGiftConfigs = list));
        configs.LoadConfig<ShopBuyGiftConfigJson, ShopBuyGiftConfig>("ShopBuyGiftConfig", static (row, cells) => new ShopBuyGiftConfig
        {
            rechargeId = row.rechargeId, needId = row.needId, rmb = row.rmb, reward = row.reward, dec = row.dec,
            realReward = RewardList(cells, "reward", row.reward),
        }, list => Loaded(() => shopBuyGiftConfigs = list));
        configs.LoadConfig<ShopChestConfigJson, ShopChestConfig>("ShopChestConfig", static (row, cells) =>
        {
            var one = RewardMap(cells, "onePrice", row.onePrice);
            var ten = RewardMap(cells, "tenPrice", row.tenPrice);
            // Both draws are priced in the ten-chest draw's currency.
            cells.Check("tenPrice", ten.Count > 0, "十连价格不能为空");
            foreach (var currency in ten.Keys)
            {
                cells.Check("onePrice", one.ContainsKey(currency), "单抽价格应包含十连价格的货币");
                break;
            }

            return new ShopChestConfig
            {
                id = row.id, times = row.times, countdown = row.countdown, name = row.name, des = row.des,
                onePrice = one, tenPrice = ten, reward = row.reward, baseReward = row.baseReward,
            };
        }, list => Loaded(() =>
        {
            shopChestConfigDic = ConfigLoader.ToDictionary("ShopChestConfig", list, static r => r.id);
            shopChestIds = new List<int>(list.Count);
            foreach (var row in list) shopChestIds.Add(row.id);
        }));
        configs.LoadConfigDic<ShopDailyRewardConfigJson, ShopDailyRewardConfig>("ShopDailyRewardConfig", static (row, cells) =>
            new ShopDailyRewardConfig
            {
                id = row.id, type = row.type,
                prices = RewardList(cells, "price", row.price),
                rewards = RewardList(cells, "reward", row.reward),
            }, static r => r.id, dic => Loaded(() => shopDailyRewardConfigDic = dic));
        configs.LoadConfigDic<DailyCheckInConfigJson, DailyCheckInConfig>("DailyCheckInConfig", static (row, cells) =>
            new DailyCheckInConfig
            {
                id = row.id,
                rewardDic = RewardMap(cells, "reward", row.reward),
                moreRewardDic = RewardMap(cells, "doubleReward", row.doubleReward),
            }, static r => r.id, dic => Loaded(() => dailyCheckInConfigDic = dic));
        configs.LoadConfig<ShopBuyGamConfig>("ShopBuyGamConfig", list => Loaded(() => shopBuyGamConfigs = list));
        configs.LoadConfig<ShopGoldConfigJson, ShopGoldConfig>("ShopGoldConfig", static (row, cells) => new ShopGoldConfig
        {
            id = row.id, name = row.name, pick = row.pick, reward = row.reward,
            realPirce = RewardList(cells, "pick", row.pick),
            realReward = RewardList(cells, "reward", row.reward),
        }, list => Loaded(() => shopGoldConfigs = list));
        configs.LoadConfigDic<FirestGiftConfigJson, FirestGiftConfig>("FirestGiftConfig", static (row, cells) => new FirestGiftConfig
        {
            rechargeId = row.rechargeId, rmb = row.rmb, reward = row.reward, dec = row.dec,
            realRewards = RewardList(cells, "reward", row.reward),
        }, static r => r.rechargeId, dic => Loaded(() => firestGiftConfigDic = dic));
    }

    private void Loaded(Action store)
    {
        store();
        CheckAsyncLoadDone();
    }

    // ---- module ----

    /// <summary>Obtains the module: server copy, device copy, or a new record.</summary>
    public void LoadShopData()
    {
        var net = ServerClock.FindNet(launcher);
        if (net is null)
        {
            logger.LogDebug("后端客户端不存在 创建新的商店数据");
            NewShopData();
            return;
        }

        net.SetData(ShopDataKey, DataModuleType.shop, SetShopData, NewShopData);
    }

    /// <summary>Reads a stored record and repairs it: the sign-in day, time away, placeholders and missing maps.</summary>
    public void SetShopData(string json)
    {
        shop = DataModuleJson.Deserialize<ShopData>(json);
        if (shop.signInCount == 0) shop.signInCount = 1;
        // A record from before a chest was added still needs every chest counted.
        shop.chestADCountDic ??= new Dictionary<int, int>();
        shop.chestADCoolDownDic ??= new Dictionary<int, int>();
        shop.dailyRewardDatas ??= new List<ShopDailyRewardData>();
        CheckSinginTime();
        BackToFront();
        if (shop.dailyRewardEndIndexDic is null || shop.dailyRewardEndIndexDic.Count == 0) shop.dailyRewardEndIndexDic = new() { [-1] = 0 };
        if (shop.payedDic is null || shop.payedDic.Count == 0) shop.payedDic = new() { ["-1"] = 1 };
        if (shop.payedGamProductDic is null || shop.payedGamProductDic.Count == 0) shop.payedGamProductDic = new() { ["-1"] = 1 };
        if (shop.payedIssuedRewardDic is null || shop.payedIssuedRewardDic.Count == 0) shop.payedIssuedRewardDic = new() { ["-1"] = 1 };
    }

    /// <summary>Builds the record of a new player: every chest at its free openings, the day's advertisement offers.</summary>
    public void NewShopData()
    {
        var day = ServerToDay();
        var counts = new Dictionary<int, int>();
        var coolDowns = new Dictionary<int, int>();
        foreach (var id in shopChestIds)
        {
            counts[id] = shopChestConfigDic[id].times;
            coolDowns[id] = 0;
        }

        shop = new ShopData
        {
            lastSingInTime = day,
            lastDailyUpdateTime = day,
            signInCount = 1,
            currentCheckInCount = 0,
            currentMoerCheckInCount = 0,
            chestADCountDic = counts,
            chestADCoolDownDic = coolDowns,
            dailyGamADCount = (int)launcher.GetGlobalValue(AdOfferCountId),
            dailyGamADCoolDown = 0,
            nextDailyRewardUpdateTime = DateTime.MinValue,
            nextDailyFreeRewardUpdateTime = DateTime.MinValue,
            dailyRewardEndIndexDic = new() { [-1] = 0 },
            dailyRewardDatas = new List<ShopDailyRewardData>(),
            payedDic = new() { ["-1"] = 1 },
            payedGamProductDic = new() { ["-1"] = 1 },
            payedIssuedRewardDic = new() { ["-1"] = 1 },
        };
    }

    /// <summary>The record's current module text.</summary>
    public string GetDataJson() => DataModuleJson.Serialize(shop);

    /// <summary>
    /// Hands the module to the backend for immediate upload after an event that must not be lost, and keeps the
    /// device copy with it, as the profile does.
    /// </summary>
    public void UpLoadShopData(bool _ = true)
    {
        var net = ServerClock.FindNet(launcher);
        if (net is null)
        {
            logger.LogDebug("后端客户端不存在 跳过上传商店数据");
            return;
        }

        net.LocalStore?.SetString(ShopDataKey, GetDataJson());
        net.UpLoadData(DataModuleType.shop, GetDataJson());
    }

    // ---- helpers ----

    private DateTime ServerTime() => ServerClock.Now(launcher);

    private DateTime ServerToDay() => ServerClock.FindNet(launcher)?.ServerToDay ?? ServerTime().Date;

    private void ShowNotice(string text)
    {
        if (uIManager != null) uIManager.ShowNAG(text);
        else logger.LogInformation("{Text}", text);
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

    private void Grant(List<int[]> list)
    {
        for (var i = 0; i < list.Count; i++) userDataServices.AddorSubResource(list[i][0], (long)list[i][1]);
    }

    private void Grant(Dictionary<int, int> map)
    {
        foreach (var (id, amount) in map) userDataServices.AddorSubResource(id, (long)amount);
    }

    private static List<int[]> RewardList(ConfigCells cells, string field, string text)
    {
        var list = cells.JsonToProperty_All(field, text);
        for (var i = 0; i < list.Count; i++) cells.Check(field, list[i].Length >= 2, $"第 {i + 1} 项应为 [ID,数量]");
        return list;
    }

    private static Dictionary<int, int> RewardMap(ConfigCells cells, string field, string text)
    {
        var list = RewardList(cells, field, text);
        var map = new Dictionary<int, int>(list.Count);
        for (var i = 0; i < list.Count; i++) cells.Check(field, map.TryAdd(list[i][0], list[i][1]), $"重复的 ID {list[i][0]}");
        return map;
    }
}
