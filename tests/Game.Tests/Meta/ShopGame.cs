using Liyuan.Engine.Storage;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Meta;
using Liyuan.Game.Online;
using Liyuan.Game.Tests.Data;
using Liyuan.Game.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Liyuan.Game.Tests.Meta;

/// <summary>
/// The shop service booted with the data services on small fixture tables, with a backend client whose server clock,
/// last upload time and device store the test controls.
/// </summary>
internal sealed class ShopGame : IDisposable
{
    // Three advertisement offers a day, 60 s apart; offers refresh every 6 hours.
    public const string GlobalText = """
        [{"id":11003,"value":5},{"id":11004,"value":3},{"id":13001,"value":2},
         {"id":11005,"value":3},{"id":11006,"value":60},{"id":14001,"value":6}]
        """;

    // Chest 1: two free openings 60 s apart; its draws give gold (drop 30003), its tenth experience (drop 30002).
    // Chest 2: no free openings.
    public const string ChestText = """
        [{"id":1,"times":2,"countdown":60,"name":"补给宝箱","des":"d","onePrice":"[2,10]","tenPrice":"[2,90]","reward":30003,"baseReward":30002},
         {"id":2,"times":0,"countdown":600,"name":"精良宝箱","des":"d","onePrice":"[2,30]","tenPrice":"[2,270]","reward":30003,"baseReward":30002}]
        """;

    // 1 free, 2 advertisement, 3 priced in gold, 4 priced in gold and gems.
    public const string DailyText = """
        [{"id":1,"type":1,"price":"","reward":"[1,100]"},{"id":2,"type":2,"price":"","reward":"[2,5]"},
         {"id":3,"type":3,"price":"[1,50]","reward":"[4,1]"},{"id":4,"type":3,"price":"[1,50];[2,5]","reward":"[4,2]"}]
        """;

    public const string CheckInText = """
        [{"id":1,"reward":"[1,10]","doubleReward":"[2,1];[4,1]"},{"id":2,"reward":"[1,20]","doubleReward":"[2,2]"},
         {"id":3,"reward":"[1,30]","doubleReward":"[2,3]"},{"id":4,"reward":"[1,40]","doubleReward":"[2,4]"},
         {"id":5,"reward":"[1,50]","doubleReward":"[2,5]"},{"id":6,"reward":"[1,60]","doubleReward":"[2,6]"},
         {"id":7,"reward":"[1,70]","doubleReward":"[2,7]"}]
        """;

    public const string GiftText = """
        [{"id":1,"type":1,"name":"助力","need":3,"reward":"[1,500]"},{"id":2,"type":2,"name":"讨伐","need":10001,"reward":"[2,9]"}]
        """;

    public const string BuyGiftText = """[{"rechargeId":2001,"needId":0,"rmb":600,"reward":"[2,60]","dec":"礼包"}]""";

    public const string GamText = """[{"rechargeId":1001,"rmb":600,"money":60,"dec":"钻石"}]""";

    public const string GoldText = """[{"id":1,"name":"一袋金币","pick":"[2,20]","reward":"[1,2000]"}]""";

    public const string FirstGiftText = """[{"rechargeId":3001,"rmb":600,"reward":"[2,300];[1,1000]","dec":"首充"}]""";

    private ShopGame(DataGame data) => Data = data;

    public DataGame Data { get; }

    public NetWorkScript Net => Data.Net;

    public ShopServices Shop => Data.Launcher.Require<ShopServices>();

    public UserDataServices User => Data.User;

    public RecordingLoggerFactory Logs => Data.Logs;

    public static Dictionary<string, string> Tables()
    {
        var tables = DataGame.FixtureTables();
        tables["GlobalConfig"] = GlobalText;
        tables["ShopGiftConfig"] = GiftText;
        tables["ShopBuyGiftConfig"] = BuyGiftText;
        tables["ShopChestConfig"] = ChestText;
        tables["ShopDailyRewardConfig"] = DailyText;
        tables["DailyCheckInConfig"] = CheckInText;
        tables["ShopBuyGamConfig"] = GamText;
        tables["ShopGoldConfig"] = GoldText;
        tables["FirestGiftConfig"] = FirstGiftText;
        return tables;
    }

    /// <summary>
    /// Boots at <paramref name="now"/> (server time). <paramref name="lastUpload"/> is the last upload time the time-away
    /// rules count from (default: now).
    /// </summary>
    public static ShopGame Boot(DateTime now, IKeyValueStore? store = null, DateTime? lastUpload = null,
        Dictionary<string, string>? tables = null, int seed = 3, string? configDirectory = null)
    {
        var data = DataGame.Boot(store, now, configDirectory is null ? tables ?? Tables() : null,
            prepareNet: net => net.SetDataUpdateTime(lastUpload ?? now), configDirectory: configDirectory,
            extraServices: [new("ShopServices", () => new ShopServices(new Random(seed)))]);
        return new ShopGame(data);
    }

    /// <summary>A store holding <paramref name="record"/> as the device copy of the shop module.</summary>
    public static TempStore StoreWith(ShopData record)
    {
        var store = new TempStore();
        store.Store.SetString(ShopServices.ShopDataKey, DataModuleJson.Serialize(record));
        return store;
    }

    /// <summary>Floating messages, which are logged while there is no panel manager.</summary>
    public List<string> Notices() => Logs.Messages(LogLevel.Information).ToList();

    public void Seconds(double seconds) => Data.Game.Seconds(seconds);

    public void Dispose() => Data.Dispose();
}
